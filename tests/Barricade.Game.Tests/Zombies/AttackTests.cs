/*
 * Checks when a zombie strikes, whom it strikes, and which clip and target its pursuit picks. Most
 * tests start the arena with the zombie far off, move it to a chosen distance and count physics
 * steps, reading the blows from the player's lost hp. The reach is 3 units and the pursuit range
 * 60, both inclusive. The barricade tests place the zombie at a door, where logs and player
 * compete for its blows.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Navigation;
using Barricade.Game.Arena;
using Barricade.Game.Tests.Combat.Fixtures;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Zombies;

public class AttackTests : ArenaTest
{
    /// <summary>
    /// Must match the hp the player starts with, since Blows subtracts from it. It is large enough
    /// that no run here kills the player.
    /// </summary>
    private const int Health = 1_000_000;

    // The zombie waits out of everyone's reach until a test moves it.
    private zombie_controller StartAway(bool barricades = false)
    {
        Start(new ArenaSwitches { ZombieAt = new Vector3(30f, 0f, -30f), Barricades = barricades });
        Host.RunPhysicsSteps(5);
        return Zombie!;
    }

    /// <summary>
    /// A blow costs 10 hp, so 999,980 hp left means two blows. The division drops any smaller loss.
    /// </summary>
    private int Blows => (Health - Player.hp) / 10;

    [Fact]
    public void In_reach_of_the_player_the_first_blow_lands_after_100_steps_then_every_100()
    {
        var z = StartAway();
        z.Owner.Position = new Vector3(0f, 0f, 3f);
        // Splitting the run into 99 steps and 1 fixes the blow to step 100 exactly; a countdown
        // one step off fails on one side or the other.
        Host.RunPhysicsSteps(99);
        Assert.Equal(0, Blows);
        Host.RunPhysicsSteps(1);
        Assert.Equal(1, Blows);
        Host.RunPhysicsSteps(99);
        Assert.Equal(1, Blows);
        Host.RunPhysicsSteps(1);
        Assert.Equal(2, Blows);
    }

    [Fact]
    public void The_countdown_keeps_its_place_out_of_reach()
    {
        var z = StartAway();
        z.Owner.Position = new Vector3(0f, 0f, 2f);
        Host.RunPhysicsSteps(60);
        z.Owner.Position = new Vector3(0f, 0f, 3.01f);
        // The 200 steps at 3.01 units neither advance nor reset the countdown: 60 steps before and
        // 40 after add up to the 100 a blow needs.
        Host.RunPhysicsSteps(200);
        Assert.Equal(0, Blows);
        z.Owner.Position = new Vector3(0f, 0f, 1f);
        Host.RunPhysicsSteps(39);
        Assert.Equal(0, Blows);
        Host.RunPhysicsSteps(1);
        Assert.Equal(1, Blows);
    }

    [Fact]
    public void In_reach_of_a_log_and_the_player_the_player_is_struck_every_50_steps_and_the_log_never()
    {
        var z = StartAway(barricades: true);
        z.Owner.Position = DoorA + new Vector3(0f, 0f, -2f);
        // The player is 2 units from the zombie and so within reach together with a log. The wait
        // drops from 100 steps to 50, and the blows go to the player.
        PlayerObject.Position = DoorA + new Vector3(0f, 0f, -4f);
        Host.RunPhysicsSteps(49);
        Assert.Equal(0, Blows);
        Host.RunPhysicsSteps(1);
        Assert.Equal(1, Blows);
        Host.RunPhysicsSteps(50);
        Assert.Equal(2, Blows);
        Assert.All(Barricade("LogCase").logs, l => Assert.Equal(100, l!.hp));
        // A zombie whose target is its own object stands still.
        Assert.Same(z.Owner, z.Owner.GetComponent<zombie_move>()!.target);
    }

    [Fact]
    public void At_a_log_alone_the_zombie_stands_and_beats_one_log_every_100_steps()
    {
        var z = StartAway(barricades: true);
        z.Owner.Position = DoorA + new Vector3(0f, 0f, -2f);
        Host.RunPhysicsSteps(1);
        Assert.Same(z.Owner, z.Owner.GetComponent<zombie_move>()!.target);
        Host.RunPhysicsSteps(99);
        var logs = Barricade("LogCase").logs;
        // One blow takes 25 from a single log: three logs of 100 hp fall from 300 to 275 in all.
        Assert.Equal(275, logs.Sum(l => l!.hp));
        Assert.Single(logs, l => l!.hp == 75);
        Assert.Equal(1, SoundCount("wood_hit"));
        // Four blows have now landed, and all 100 hp came off the same log, so the zombie finishes
        // one log before it turns to another.
        Host.RunPhysicsSteps(300);
        Assert.Equal(200, logs.Sum(l => l!.hp));
        Assert.Single(logs, l => l!.hp == 0);
        Assert.Equal(0, Blows);
    }

    [Fact]
    public void With_the_logs_gone_or_out_of_reach_the_zombie_heads_for_the_player()
    {
        var z = StartAway(barricades: true);
        var move = z.Owner.GetComponent<zombie_move>()!;
        move.target = null;
        Host.RunPhysicsSteps(1);
        Assert.Same(PlayerObject, move.target);
        // The search result is copied first, so breaking logs inside the loop cannot disturb the
        // enumeration.
        foreach (var log in World.FindAllWithTag("Log").ToArray())
            log.GetComponent<log_control>()!.applyDamage(100);
        z.Owner.Position = DoorA + new Vector3(0f, 0f, -2f);
        Host.RunFrame();
        Host.RunPhysicsSteps(1);
        Assert.Same(PlayerObject, move.target);
    }

    [Fact]
    public void A_dead_zombie_strikes_no_more()
    {
        var z = StartAway();
        z.Owner.Position = new Vector3(0f, 0f, 2f);
        z.applyDamage(500);
        // A living zombie at this distance would land three blows in 300 steps.
        Host.RunPhysicsSteps(300);
        Assert.Equal(0, Blows);
    }

    public static TheoryData<float, string> ClipByDistance => new()
    {
        { 3f, "attack" },
        { 3.01f, "walk" },
        { 60f, "walk" },
        { 60.5f, "idle" },
    };

    [Theory]
    [MemberData(nameof(ClipByDistance))]
    public void Pursuit_picks_the_clip_by_distance_inclusively(float distance, string clip)
    {
        var z = StartAway();
        z.Owner.Position = new Vector3(0f, 0f, distance);
        // Thirty frames give the blend between clips time to end, so the chosen clip has the full
        // weight of 1.
        Host.RunFrames(30);
        var clips = z.Owner.GetComponent<ClipAnimation>()!;
        Assert.Equal(1f, clips.GetWeight(clip));
        var agent = z.Owner.GetComponent<NavAgent>()!;
        // Beyond 60 units the agent's destination is the zombie's own position, which keeps it
        // where it is.
        Assert.Equal(distance <= 60f ? PlayerObject.Position : z.Owner.Position, agent.Destination);
    }

    [Fact]
    public void Out_of_range_without_an_idle_clip_the_last_clip_goes_on()
    {
        Start();
        var template = ZombieTemplate.GetComponent<ClipAnimation>()!;
        var bare = World.CreateObject("bare_zombie");
        bare.Position = new Vector3(0f, 0f, 10f);
        var clips = bare.AddComponent<ClipAnimation>();
        // Leaves out the idle clip, so at 70 units the pursuit has nothing to switch to and walk
        // must keep its full weight.
        foreach (var clip in template.Clips.Where(c => c.Name != "idle"))
            clips.AddClip(clip);
        var move = bare.AddComponent<zombie_move>();
        Host.RunFrames(30);
        Assert.Equal(1f, clips.GetWeight("walk"));
        bare.Position = new Vector3(0f, 0f, 70f);
        Host.RunFrames(30);
        Assert.Equal(1f, clips.GetWeight("walk"));
        Assert.Same(PlayerObject, move.target);
    }

    [Fact]
    public void A_walking_zombie_comes_for_the_player_and_stops_within_reach()
    {
        Start(new ArenaSwitches { ZombieAt = new Vector3(0f, 0f, 12f), ZombieWalks = true });
        Host.RunUntil(() => Vector3.Distance(Zombie!.Owner.Position, PlayerObject.Position) <= 3f, maxSteps: 1000);
        // Long enough for a blow to fall due within reach, and for a zombie that fails to stop to
        // come closer than 1 unit.
        Host.RunPhysicsSteps(200);
        var d = Vector3.Distance(Zombie!.Owner.Position, PlayerObject.Position);
        Assert.InRange(d, 1f, 3f);
        Assert.True(Blows >= 1);
    }
}
