/*
 * Follows a zombie's body from its template through damage, loss of limbs and death to its
 * removal. StartWithZombie puts one in the arena and hands back its controller; the tests then
 * call the controller directly and read health, visible parts, sounds, coins and the journal.
 * Death is the central state: it must pay once, switch off movement and ambient sound, and hand
 * the parts over to physics. The last test reaches the same reward through a real shot.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Audio;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Tests.Combat.Fixtures;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Zombies;

public class ZombieBodyTests : ArenaTest
{
    /// <summary>
    /// The default of 20 units keeps the zombie out of striking reach and beyond the 10 units of
    /// its ambient sound, so neither interferes with a test.
    /// </summary>
    private zombie_controller StartWithZombie(float distance = 20f)
    {
        Start(new ArenaSwitches { ZombieAt = new Vector3(0f, 0f, distance) });
        Host.RunFrame();
        return Zombie!;
    }

    /// <summary>
    /// Counts the score calls noted in the journal, which shows a reward given twice even where the
    /// coins alone might not.
    /// </summary>
    private int Scores => Journal.Entries.Count(e => e == "score_text.add_score");

    [Fact]
    public void The_template_holds_the_parts_and_zones_with_bodies_only_at_death()
    {
        var z = StartWithZombie();
        var o = z.Owner;
        Assert.Equal(("zombie(Clone)", "zombie"), (o.Name, o.Tag));
        Assert.NotNull(o.GetComponent<CapsuleCollider>());
        Assert.NotNull(o.GetComponent<NavAgent>());
        Assert.True(new[] { "idle", "walk", "attack" }.All(o.GetComponent<ClipAnimation>()!.HasClip));
        Assert.NotNull(z.sound);
        foreach (var name in new[] { "mesh_Head", "mesh_L_UpperArm", "mesh_L_Forearm", "mesh_L_Hand", "mesh_R_UpperArm", "mesh_R_Forearm", "mesh_R_Hand" })
        {
            var part = o.FindChild(name)!;
            Assert.Equal("zombie", part.Tag);
            // A living zombie's parts answer rays only; the ragdoll's bodies come when it falls.
            Assert.Null(part.GetComponent<Rigidbody>());
            Assert.NotNull(part.GetComponent<Collider>());
        }
        Assert.Equal(("mesh_Head", "zm_head"), (z.head!.Name, z.head.GetComponent<HitZone>()!.Zone));
        Assert.Same(o.FindChild("mesh_L_Hand"), z.leftHand3);
        Assert.Same(PlayerObject, z.player);
    }

    [Fact]
    public void A_blow_of_250_kills_silently_rewards_once_and_lets_the_body_fall()
    {
        var z = StartWithZombie();
        z.applyDamage(250);
        // Health starts at 100, so the first blow leaves -150. The second must change nothing:
        // -400, a second score or 50 coins would mean that the dead can still be hit.
        z.applyDamage(250);
        Host.RunFrame();
        Assert.Equal(-150, z.health);
        Assert.Equal(1, Scores);
        Assert.Equal(25, Player.coins);
        Assert.Equal(1, SoundCount("zombie_hit"));
        Assert.Equal(0, SoundCount("zombie_death"));
        Assert.False(z.Owner.GetComponent<zombie_move>()!.Enabled);
        Assert.False(z.Owner.GetComponent<NavAgent>()!.Enabled);
        Assert.False(z.Owner.GetComponent<AudioSource>()!.Enabled);
        // The capsule that stood for the whole living body is gone, and the parts, now
        // non-kinematic and on their own layer, fall by physics.
        Assert.Null(z.Owner.GetComponent<CapsuleCollider>());
        Assert.All(z.Owner.Children, c => Assert.Equal(Layers.PlayerIgnore, c.Layer));
        Assert.All(z.Owner.GetComponentsInChildren<Rigidbody>(), rb => Assert.False(rb.IsKinematic));
        Assert.Equal(Layers.IgnoreRaycast, z.Owner.Layer);
    }

    [Fact]
    public void Two_blows_of_99_hit_then_kill_with_the_death_sound()
    {
        var z = StartWithZombie();
        // 99 leaves 1 health, which is still alive; the next 99 brings it to -98. Unlike the
        // single blow of 250, this death has its sound.
        z.applyDamage(99);
        Assert.Equal((1, 0), (SoundCount("zombie_hit"), Scores));
        z.applyDamage(99);
        Assert.Equal(1, SoundCount("zombie_death"));
        Assert.Equal(1, Scores);
    }

    [Fact]
    public void The_dead_zombie_is_removed_ten_game_seconds_later_and_not_while_paused()
    {
        var z = StartWithZombie();
        z.applyDamage(500);
        // Ten seconds are about 500 physics steps, so the body must still be there after 490 and
        // gone within 20 more.
        Host.RunPhysicsSteps(490);
        Host.Time.Scale = 0f;
        // With the time scale at 0 these frames add no game time, so the removal must not come any
        // closer.
        Host.RunFrames(1000);
        Assert.False(z.Owner.IsDestroyed);
        Host.Time.Scale = 1f;
        Host.RunUntil(() => z.Owner.IsDestroyed, maxSteps: 20);
        Assert.Null(World.Find("zombie(Clone)"));
    }

    [Fact]
    public void Only_the_first_health_bonus_counts()
    {
        var z = StartWithZombie();
        foreach (var bonus in new[] { 3, 4, 5 })
            z.Owner.SendMessage("set_hp", (float)bonus, required: false);
        // Only the 3 is added to 100; adding all three bonuses would give 112.
        Assert.Equal(103, z.health);
    }

    [Fact]
    public void The_left_arm_comes_off_whole_and_only_once()
    {
        var z = StartWithZombie();
        z.leftHandRush();
        // The second call finds the arm already off, so it must not play the sound again.
        z.leftHandRush();
        Assert.False(zombie_controller.IsShown(z.leftHand));
        Assert.False(zombie_controller.IsShown(z.leftHand2));
        Assert.False(zombie_controller.IsShown(z.leftHand3));
        Assert.True(zombie_controller.IsShown(z.rightHand) && zombie_controller.IsShown(z.head));
        Assert.Equal(1, SoundCount("zombie_rush"));
    }

    [Fact]
    public void A_head_removal_after_death_still_hides_the_head_silently()
    {
        var z = StartWithZombie();
        z.applyDamage(300);
        // Hiding the part does not depend on the zombie being alive, but the sound does.
        z.headRush();
        Assert.False(zombie_controller.IsShown(z.head));
        Assert.Equal(0, SoundCount("zombie_rush"));
    }

    [Fact]
    public void No_part_comes_off_a_zombie_that_is_not_destructive()
    {
        var z = StartWithZombie();
        // With this flag off, the removal calls leave the parts shown.
        z.distructive = false;
        z.headRush();
        z.rightHandRush();
        Assert.True(zombie_controller.IsShown(z.head) && zombie_controller.IsShown(z.rightHand));
    }

    [Fact]
    public void The_ambient_sound_plays_within_ten_units_and_stays_off_after_death()
    {
        var z = StartWithZombie(10.5f);
        var ambient = z.Owner.GetComponent<AudioSource>()!;
        Host.RunPhysicsSteps(2);
        Assert.False(ambient.IsPlaying);
        z.Owner.Position = new Vector3(0f, 0f, 10f);
        Host.RunPhysicsSteps(2);
        Assert.True(ambient.IsPlaying);
        z.Owner.Position = new Vector3(0f, 0f, 10.5f);
        Host.RunPhysicsSteps(2);
        Assert.False(ambient.IsPlaying);
        // Moved well inside the range first, so the silence that follows can only come from death
        // and not from distance.
        z.Owner.Position = new Vector3(0f, 0f, 5f);
        z.applyDamage(500);
        Host.RunPhysicsSteps(5);
        Assert.False(ambient.IsPlaying);
    }

    [Fact]
    public void A_killing_shot_through_the_game_pays_once_for_two_pellets()
    {
        Start(new ArenaSwitches { ZombieAt = new Vector3(0f, 0f, 6f) });
        WaitReady();
        // Both pellets belong to one shot, so a reward paid per pellet would show here as two
        // scores and 50 coins.
        Rig(30f, weaponType.shotgun, pellets: 2);
        AimAt("mesh_Torso");
        Shoot();
        Assert.True(Zombie!.health < 1);
        Assert.Equal(1, Scores);
        Assert.Equal(25, Player.coins);
    }
}
