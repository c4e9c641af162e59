/*
 * Pins the spawner's timetable to exact physics steps: when bursts come, how many make a wave,
 * when the next wave starts and how the level rises. SpawnerRig builds a bare arena, lets a test
 * tune the spawner while the scene is being built, and records burst steps and wave starts as
 * RunSteps advances. Steps must go through RunSteps, because wave starts are noted there. The
 * remaining tests cover missing spawn points and a missing template.
 */
using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Spawner;

public class WaveTests
{
    [Fact]
    public void First_burst_comes_on_step_2001_with_one_zombie_per_point_in_array_order()
    {
        using var rig = new SpawnerRig(points: [new(3f, 0f, 4f), new(-7f, 1f, 2f), new(0f, 0f, 9f)]);
        // One point sits under a moved and turned parent: its world position counts.
        var parent = rig.Host.Scene.CreateObject("gate");
        // A quarter turn about Y takes the local offset (0, 0, 2) to (2, 0, 0), so this point ends
        // up near (22, 0, 0) in the world.
        parent.SetPose(new Vector3(20f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        rig.Points[1].SetParent(parent);
        rig.Points[1].LocalPosition = new Vector3(0f, 0f, 2f);

        rig.RunSteps(2000);
        Assert.Equal(0, rig.ZombiesAlive);

        rig.RunSteps(1);
        Assert.Equal([2001L], rig.BurstSteps);
        var spawned = rig.Log.Spawned.Select(s => s.Zombie).ToList();
        Assert.Equal(rig.Points.Length, spawned.Count);
        for (var i = 0; i < spawned.Count; i++)
        {
            AssertNear(rig.Points[i].Position, spawned[i].Position);
            Assert.Equal(Quaternion.Identity, spawned[i].Rotation);
            Assert.Equal("zombie(Clone)", spawned[i].Name);
            Assert.Equal("zombie", spawned[i].Tag);
            Assert.NotNull(spawned[i].FindChild("mesh_Head"));
        }
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void Wave_one_has_five_bursts_2001_steps_apart_then_wave_two_starts_11_steps_later_at_level_4()
    {
        using var rig = new SpawnerRig();
        // Wave one ends with the burst on step 5 * 2001 = 10005, wave two starts 11 steps later on
        // 10016, and its first burst follows 1701 steps after that, on 11717. At level 4 the wait
        // is thus 300 steps shorter than at level 1.
        rig.RunSteps(5 * 2001 + 11 + 1701);

        Assert.Equal([1L, 10016L], rig.WaveStarts);
        Assert.Equal([2001L, 4002L, 6003L, 8004L, 10005L, 11717L], rig.BurstSteps);
        Assert.Equal(4, rig.Spawner.spawnLevel);
        Assert.Equal(6 * rig.Points.Length, rig.ZombiesAlive);
        var waveSounds = rig.Host.Sounds.Where(s => s.Clip == "lvl_up").ToList();
        Assert.All(waveSounds, s => Assert.Equal(SpawnerRig.SpawnerAt, s.Position));
    }

    // With no interval every burst comes on the next step, so the level sequence shows in the
    // number of bursts per wave (one burst per level unit).
    [Theory]
    [InlineData(1, new[] { 1, 4, 7, 10, 13, 16, 19, 22, 22, 22 })]
    [InlineData(19, new[] { 19, 22, 22 })]
    [InlineData(20, new[] { 20, 20, 20 })]
    [InlineData(22, new[] { 22, 22 })]
    public void The_level_rises_by_3_while_it_is_19_or_less_then_repeats(int startLevel, int[] burstsPerWave)
    {
        using var rig = new SpawnerRig(s =>
        {
            s.spawnLevel = startLevel;
            s.zmMultiplayer = 1;
            s.maxSpawnSpeed = 0f;
            s.speedDecrement = 0f;
        });
        // Each wave: its bursts, 10 steps of pause and the step that starts the next one.
        rig.RunSteps(burstsPerWave.Sum(b => b + 11));

        // The last step run already starts one more wave, which has no bursts yet, so Take drops
        // that extra entry. From level 22, for example, 66 steps give counts of 22, 22 and 0.
        Assert.Equal(burstsPerWave, rig.BurstsPerWave().Take(burstsPerWave.Length));
        Assert.Equal(burstsPerWave.Sum() * rig.Points.Length, rig.ZombiesAlive);
    }

    [Fact]
    public void From_level_22_the_interval_is_negative_and_a_burst_comes_on_every_step()
    {
        using var rig = new SpawnerRig(s => s.spawnLevel = 22);
        rig.RunSteps(2 * (110 + 11));

        // Level 22 gives 110 bursts, five per level unit. They fill steps 1 to 110, the next wave
        // starts on step 121, and its bursts fill steps 122 to 231.
        var expected = Enumerable.Range(1, 110).Concat(Enumerable.Range(122, 110)).Select(s => (long)s);
        Assert.Equal(expected, rig.BurstSteps);
        Assert.Equal([1L, 121L, 242L], rig.WaveStarts);
        // Nothing limits the crowd: every zombie of both waves is still there.
        Assert.Equal(220 * rig.Points.Length, rig.ZombiesAlive);
    }

    [Fact]
    public void Empty_and_removed_spawn_points_create_nothing_while_the_waves_go_on()
    {
        using var rig = new SpawnerRig(s =>
        {
            s.zmMultiplayer = 1;
            s.maxSpawnSpeed = 0f;
            s.speedDecrement = 0f;
        });
        rig.Spawner.spawnPoints = [null, rig.Points[1], rig.Points[0]];
        rig.Host.Scene.Destroy(rig.Points[0]);

        // Level 1 bursts on step 1, wave two starts on step 12, and level 4 bursts on steps 13 to
        // 16. With one usable point that makes 1 + 4 = 5 zombies.
        rig.RunSteps(1 + 11 + 4);

        Assert.Equal([1L, 12L], rig.WaveStarts);
        Assert.Equal(5, rig.ZombiesAlive);
        Assert.All(rig.Log.Spawned, s => Assert.Equal(rig.Points[1].Position, s.Zombie.Position));
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void Without_a_template_bursts_create_nothing_and_log_nothing()
    {
        using var rig = new SpawnerRig(s => s.zombie = null);
        // Step 2001 is when the first burst falls due, so a shorter run would prove nothing.
        rig.RunSteps(2001);
        Assert.Equal(0, rig.ZombiesAlive);
        Assert.Empty(rig.Host.Log.Errors);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
