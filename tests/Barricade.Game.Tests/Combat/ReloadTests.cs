/*
 * Follows reloads from the key press or last shot to the moment the change lock opens again,
 * checking how many rounds move from reserve to magazine and when. Ready puts a weapon in hand
 * with a chosen magazine and reserve, and RunReload then steps physics until Player.canChange
 * returns. Magazine rifles and pistols move their rounds in one go, while the shotgun inserts
 * shell by shell. Pausing, an empty reserve and an attack in mid-reload are covered too.
 */
using Barricade.Engine.Input;
using Barricade.Game.Combat;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class ReloadTests : ArenaTest
{
    private Weapon Ready(string name, int clip, int reserve)
    {
        Start();
        var w = name == "m1911" ? Pistol : TakeUp(name);
        WaitReady();
        // The counts are set last, after the wait, so that the test begins with an unlocked weapon
        // and exactly these numbers.
        w.clipSize = clip;
        w.clips = reserve;
        return w;
    }

    /// <summary>Runs the reload to its end, tracking the lowest reserve seen on the way.</summary>
    private int RunReload(Weapon w)
    {
        var lowest = w.clips;
        Host.RunUntil(() =>
        {
            lowest = Math.Min(lowest, w.clips);
            return Player.canChange;
        }, maxSteps: 300);
        // Runs on past the unlock so that a late second transfer would show up in the counts or
        // push the lowest reserve below zero.
        Host.RunPhysicsSteps(100);
        return Math.Min(lowest, w.clips);
    }

    [Fact]
    public void R_with_a_full_magazine_does_nothing()
    {
        var w = Ready("ak47", 30, 90);
        Host.Input.Press(Key.R);
        Host.RunFrame();
        Assert.True(Player.canChange);
        Assert.Equal((30, 90), (w.clipSize, w.clips));
    }

    /// <summary>
    /// Each row moves the smaller of gap and reserve. For 12 of 30 with 90 in reserve the gap is
    /// 18, giving 30 and 72; with only 5 in reserve all 5 move, giving 17 and 0.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Reloads => new()
    {
        // weapon, magazine, reserve → magazine, reserve after
        { "ak47", 12, 90, 30, 72 },
        { "ak47", 0, 10, 10, 0 },
        { "ak47", 12, 5, 17, 0 },
        { "m4", 29, 1, 30, 0 },
        { "mp5", 3, 20, 23, 0 },
        { "sniper", 1, 2, 3, 0 },
        { "m1911", 2, 4, 6, 0 },
        { "m1911", 0, 32, 8, 24 },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_reload_moves_the_gap_or_the_whole_smaller_reserve_exactly_once(string name, int clip, int reserve, int clipAfter, int reserveAfter)
    {
        var w = Ready(name, clip, reserve);
        Host.Input.Press(Key.R);
        Host.RunFrame();
        Assert.False(Player.canChange);
        // Rounds still owed plus rounds already inserted must equal the planned amount, so the
        // check holds even if the first frame has already moved some.
        Assert.Equal(Math.Min(w.maxClipSize - clip, reserve), w.need + (w.clipSize - clip));
        var lowest = RunReload(w);
        Assert.Equal((clipAfter, reserveAfter), (w.clipSize, w.clips));
        Assert.True(lowest >= 0);
        Assert.True(Player.canChange);
    }

    [Fact]
    public void The_reload_holds_the_lock_while_its_state_plays_and_stands_still_while_paused()
    {
        var w = Ready("ak47", 12, 90);
        Host.Input.Press(Key.R);
        Host.RunFrame();
        // The ak47's reload state lasts 1.6 s, 80 steps.
        Host.RunPhysicsSteps(70);
        Assert.False(Player.canChange);
        Assert.Equal(12, w.clipSize);
        // Owning the pistol gives the 1 key a weapon to switch to, so only the lock can be what
        // refuses the change.
        Pistol.enabled = true;
        Host.Input.Press(Key.Alpha1);
        Host.RunFrame();
        Assert.Same(w, Player.currentWeapon);
        Host.Time.Scale = 0f;
        Host.RunFrames(600);
        Assert.False(Player.canChange);
        Host.Time.Scale = 1f;
        // 70 steps before the pause and 14 after make 84, just past the 80 of the reload state;
        // the 600 paused frames must add nothing.
        Host.RunPhysicsSteps(14);
        Assert.True(Player.canChange);
        Assert.Equal(30, w.clipSize);
    }

    [Fact]
    public void The_last_shot_starts_the_reload_in_the_same_frame_and_keeps_the_gap_as_need()
    {
        var w = Ready("ak47", 1, 12);
        Shoot();
        Assert.Equal(0, w.clipSize);
        Assert.False(Player.canChange);
        // The gap is 30 but the reserve only 12, so need is 12. It has to stay 12 on the following
        // frames instead of being counted again.
        Assert.Equal(12, w.need);
        Host.RunFrames(2);
        Assert.Equal(12, w.need);
        RunReload(w);
        Assert.Equal((12, 0), (w.clipSize, w.clips));
    }

    [Fact]
    public void An_empty_reserve_keeps_the_weapon_locked_until_ammunition_is_bought()
    {
        Start(new ArenaSwitches { Stands = true, Coins = 500 });
        WaitReady();
        Pistol.clipSize = 1;
        Pistol.clips = 0;
        Shoot();
        Host.RunPhysicsSteps(300);
        Assert.False(Player.canChange);
        Assert.Equal(0, Pistol.clipSize);
        LookAtFromFront(World.Find("stand_m1911")!.FindChild("stand_body")!);
        Host.Input.Press(Key.E);
        Host.RunFrame();
        // Checked after a single frame, while the bought magazine is still in the reserve; the
        // waiting reload then moves it into the weapon and releases the lock.
        Assert.Equal(Pistol.maxClipSize, Pistol.clips);
        Host.RunUntil(() => Player.canChange && Pistol.clipSize == Pistol.maxClipSize, maxSteps: 300);
        Assert.Equal(0, Pistol.clips);
    }

    [Fact]
    public void A_shotgun_at_3_of_6_inserts_three_shells_and_stops_its_loop()
    {
        var w = Ready("shotgun", 3, 10);
        var before = SoundCount("shotgun_reload");
        Host.Input.Press(Key.R);
        Host.RunFrame();
        Assert.Equal(3, w.need);
        RunReload(w);
        Assert.Equal((6, 7, 0), (w.clipSize, w.clips, w.need));
        // One sound for each shell: the gap is 6 - 3 = 3, which also leaves 10 - 3 = 7 in reserve.
        Assert.Equal(3, SoundCount("shotgun_reload") - before);
        Assert.True(Player.canChange);
    }

    [Fact]
    public void A_shotgun_with_two_shells_in_reserve_inserts_both_and_stays_unlocked_after_the_wait()
    {
        // The gap is 6 but only 2 shells exist, so the loop has to end on an empty reserve rather
        // than a full magazine.
        var w = Ready("shotgun", 0, 2);
        Host.Input.Press(Key.R);
        Host.RunFrame();
        RunReload(w);
        Assert.Equal((2, 0), (w.clipSize, w.clips));
        Host.RunPhysicsSteps(200);
        Assert.True(Player.canChange);
    }

    [Fact]
    public void Attack_during_the_shotgun_reload_ends_the_loop_and_the_wait_moves_the_rest()
    {
        var w = Ready("shotgun", 0, 24);
        Host.Input.Press(Key.R);
        Host.RunFrame();
        Host.RunUntil(() => w.clipSize == 1, maxSteps: 100);
        var before = SoundCount("shotgun_reload");
        Shoot();
        // The attack fires nothing, or the magazine would be back at 0. The five shells still
        // missing then arrive together, giving 6 and 24 - 6 = 18 with at most one more insert
        // sound.
        Assert.Equal(1, w.clipSize);
        RunReload(w);
        Assert.Equal((6, 18), (w.clipSize, w.clips));
        Assert.True(SoundCount("shotgun_reload") - before <= 1);
    }

    [Fact]
    public void No_reload_while_paused()
    {
        var w = Ready("ak47", 12, 90);
        Host.Time.Scale = 0f;
        Host.Input.Press(Key.R);
        Host.RunFrames(3);
        Assert.True(Player.canChange);
        Assert.Equal(12, w.clipSize);
    }
}
