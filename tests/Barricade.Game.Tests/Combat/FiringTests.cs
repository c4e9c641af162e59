/*
 * Fires the weapon in hand at a zombie or the floor and checks damage, lost limbs, the corpse's
 * motion, effects and the conditions for a shot. A typical test starts the arena, waits until the
 * weapon is ready, calls Rig for known damage without spread or kick, aims, and presses "Attack"
 * for a frame. The shot then shows in the zombie's health, the magazine, the spawned objects and
 * the sound list. A second shot needs another WaitReady, since the fire state locks the weapon.
 */
using System.Numerics;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Tests.Combat.Fixtures;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Combat;

public class FiringTests : ArenaTest
{
    /// <summary>
    /// Six units along +Z, the way the player faces from the origin.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 6f);

    /// <summary>
    /// The zombie's agent is off by default in ArenaSwitches, so it is still at its starting point
    /// when WaitReady returns.
    /// </summary>
    private void StartWithZombie()
    {
        Start(new ArenaSwitches { ZombieAt = Ahead });
        WaitReady();
    }

    /// <summary>
    /// The fraction is dropped before the zone's factor applies: 7.9 becomes 7, giving 70 for the
    /// head (ten times), 14 for the torso (twice), 7 for the thigh and 3 for an arm (half, rounded
    /// down). Multiplying first would give 79 for the head and 15 for the torso.
    /// </summary>
    public static TheoryData<string, float, int> ZoneDamage => new()
    {
        { "mesh_Head", 25f, 250 },
        { "mesh_Head", 7.9f, 70 },
        { "mesh_Torso", 7.9f, 14 },
        { "mesh_L_UpperArm", 7.9f, 3 },
        { "mesh_R_Forearm", 7.9f, 3 },
        { "mesh_L_Thigh", 7.9f, 7 },
    };

    [Theory]
    [MemberData(nameof(ZoneDamage))]
    public void Each_zone_turns_the_damage_into_its_own_amount(string part, float damage, int dealt)
    {
        StartWithZombie();
        // Enough health to outlast the largest hit, 250, so the loss can be read as a plain
        // difference.
        Zombie!.health = 1000;
        Rig(damage);
        AimAt(part);
        Shoot();
        Assert.Equal(1000 - dealt, Zombie.health);
        Assert.Equal(1, SoundCount("zombie_hit"));
        // The preferences hold each zone's index under its name, in the order of ZoneNames.
        Assert.Equal([0, 1, 2, 3, 4], weapon_controller.ZoneNames.Select(Host.Prefs.GetInt));
    }

    [Theory]
    [InlineData(19.9f, weaponType.rifle, false)]
    [InlineData(20.0f, weaponType.rifle, true)]
    [InlineData(60f, weaponType.pistol, false)]
    [InlineData(20.0f, weaponType.sniper, true)]
    public void Heads_and_arms_come_off_from_20_damage_but_never_to_a_pistol(float damage, weaponType type, bool off)
    {
        StartWithZombie();
        // The zombie must live through both shots, or the death would blur what the hits did to
        // the parts.
        Zombie!.health = 100_000;
        foreach (var part in new[] { "mesh_Head", "mesh_L_Hand" })
        {
            Rig(damage, type);
            AimAt(part);
            Host.Input.PressButton("Attack");
            Host.RunFrame();
            // The second part can be shot only after the fire state has released the lock.
            WaitReady();
        }
        Assert.Equal(!off, zombie_controller.IsShown(Zombie.head));
        Assert.Equal(!off, zombie_controller.IsShown(Zombie.leftHand));
        // A head that comes off also moves to the Npcs layer, while one that stays on keeps the
        // default layer.
        Assert.Equal(off ? Layers.Npcs : Layers.Default, Zombie.Owner.FindChild("mesh_Head")!.Layer);
        // The right hand is not shot at, so it must stay whatever happens to the left.
        Assert.True(zombie_controller.IsShown(Zombie.rightHand));
    }

    [Fact]
    public void A_shot_off_head_takes_nothing_and_bleeds_nothing_but_is_still_pushed()
    {
        StartWithZombie();
        Zombie!.health = 100_000;
        // 25 is over the limit of 20 and Rig's default type is rifle, so the first shot takes the
        // head off.
        Rig(25f);
        AimAt("mesh_Head");
        Shoot();
        Assert.False(zombie_controller.IsShown(Zombie.head));
        // Health and blood are read after the first shot, so the checks below measure the second
        // one alone.
        var health = Zombie.health;
        var blood = World.FindAll("blood_hit(Clone)").Count;
        // A loose part with a free body shows the push (a living zombie's parts have none).
        var head = Zombie.Owner.FindChild("mesh_Head")!.AddComponent<Rigidbody>();
        // Without gravity, a velocity on the head can be put down to the shot and not to falling.
        head.UseGravity = false;
        WaitReady();
        AimAt("mesh_Head");
        Host.Input.PressButton("Attack");
        Host.RunFrame();
        Assert.Equal(health, Zombie.health);
        Assert.Equal(blood, World.FindAll("blood_hit(Clone)").Count);
        Assert.NotEqual(Vector3.Zero, head.Velocity);
    }

    [Theory]
    [InlineData("mesh_Head")]
    [InlineData("mesh_Torso")]
    public void A_killing_shot_throws_the_corpse_back_without_flinging_it_and_it_comes_to_rest(string part)
    {
        StartWithZombie();
        Rig(60f, weaponType.sniper);
        AimAt(part);
        // Kept from before the shot, to measure how far the corpse travels.
        var start = Zombie!.Owner.Position;
        Shoot();
        Assert.True(Zombie.health < 1);
        var ragdoll = Zombie.Owner.GetComponent<Ragdoll>()!;
        var hit = Zombie.Owner.FindChild(part)!.GetComponent<Rigidbody>()!;
        // The push (60,000 N for a step) is felt along the shot, but no part flies off.
        Host.RunPhysicsSteps(1);
        Assert.True(hit.Velocity.Z > 1f, $"{part} at {hit.Velocity}");
        Assert.All(ragdoll.Bodies, rb => Assert.True(rb.Velocity.Length() < zombie_controller.CorpsePushSpeed + 1f, $"{rb.Owner.Name} at {rb.Velocity}"));
        // Starts at one because a step has already run above. The cap of 200 ends the loop for a
        // corpse that never freezes, and the range check then fails.
        var steps = 1;
        while (!ragdoll.IsFrozen && steps < 200)
        {
            Host.RunPhysicsSteps(1);
            steps++;
        }
        Assert.InRange(steps, 40, 80);
        var torso = Zombie.Owner.FindChild("mesh_Torso")!.Position;
        Assert.True(torso.Y < 0.5f, $"torso at {torso}");
        Assert.InRange(torso.Z - start.Z, 0.2f, 3f);
    }

    [Fact]
    public void A_shot_spends_a_cartridge_flashes_sounds_kicks_and_restarts_the_interval()
    {
        StartWithZombie();
        var w = Player.currentWeapon!;
        var clip = w.clipSize;
        Shoot();
        Assert.Equal(clip - 1, w.clipSize);
        // _fireRate counts up towards fireRate, so a value below it means the shot restarted the
        // wait.
        Assert.True(w._fireRate < w.fireRate);
        Assert.Equal(1, SoundCount("m1911_fire"));
        Assert.Equal(w.backKick, Look.kick);
        Assert.Single(World.FindAll("muzzle_flash(Clone)"));
        // Being a child of the muzzle, the flash moves with the weapon.
        Assert.Same(w.muzzlePosition, World.Find("muzzle_flash(Clone)")!.Parent);
        Assert.False(Player.canChange);
    }

    [Fact]
    public void Shotgun_pellets_each_cast_and_damage_on_their_own()
    {
        StartWithZombie();
        Zombie!.health = 100_000;
        var w = Rig(5f, weaponType.shotgun, pellets: 8);
        AimAt("mesh_Torso");
        Shoot();
        // Eight pellets of 5, doubled by the torso, take 80 and leave 99,920; Rig sets the spread
        // to zero, so they all strike the same part.
        Assert.Equal(100_000 - 8 * 10, Zombie.health);
        Assert.Equal(8, SoundCount("zombie_hit"));
        Assert.Equal(w.maxClipSize - 1, w.clipSize);
    }

    [Fact]
    public void A_shot_at_a_plain_surface_leaves_dirt_and_effects_fade_away()
    {
        Start();
        WaitReady();
        // The floor's top lies at height 0, so this aims down from the eye at a spot four units
        // ahead.
        AimAt(new Vector3(0f, 0f, 4f));
        Shoot();
        Assert.Single(World.FindAll("dirt_hit(Clone)"));
        Assert.Empty(World.FindAll("blood_hit(Clone)"));
        Host.RunPhysicsSteps(100);
        Assert.Empty(World.FindAll("dirt_hit(Clone)"));
        Assert.Empty(World.FindAll("muzzle_flash(Clone)"));
    }

    public static TheoryData<weaponType, bool> TriggerCases => new()
    {
        // type, fires again while "Attack" stays held
        { weaponType.pistol, true },
        { weaponType.rifle, true },
        { weaponType.shotgun, false },
        { weaponType.sniper, false },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Held_attack_repeats_for_pistol_and_rifle_only(weaponType type, bool repeats)
    {
        Start();
        WaitReady();
        var w = Rig(1f, type);
        // A full magazine of 8 makes shots countable: one leaves 7, so anything below 7 proves a
        // repeat.
        w.clipSize = w.maxClipSize = 8;
        Host.Input.HoldButton("Attack");
        Host.RunPhysicsSteps(100);
        Host.Input.ReleaseButton("Attack");
        Assert.Equal(repeats, w.clipSize < 7);
        Assert.True(w.clipSize < 8);
    }

    [Fact]
    public void Knife_has_no_attack()
    {
        Start();
        WaitReady();
        var w = Rig(1f, weaponType.knife);
        var clip = w.clipSize;
        Shoot();
        Assert.Equal(clip, w.clipSize);
    }

    [Fact]
    public void No_shot_while_the_fire_state_holds_the_lock_though_the_interval_has_elapsed()
    {
        Start();
        WaitReady();
        var w = Player.currentWeapon!;
        w.fireRate = 0.1f;
        Host.Input.HoldButton("Attack");
        Host.RunFrame();
        var after = w.clipSize;
        // The interval is one step; the fire state lasts longer and keeps the weapon locked.
        Host.RunPhysicsSteps(3);
        // Shows that the interval is over, which leaves the lock as what holds back the next shot.
        Assert.True(w._fireRate >= w.fireRate);
        Assert.Equal(after, w.clipSize);
    }

    [Fact]
    public void No_shot_while_paused()
    {
        Start();
        WaitReady();
        var clip = Pistol.clipSize;
        Host.Time.Scale = 0f;
        Shoot();
        // More frames at zero time scale, so a shot that came late would still be noticed.
        Host.RunFrames(3);
        Assert.Equal(clip, Pistol.clipSize);
    }
}
