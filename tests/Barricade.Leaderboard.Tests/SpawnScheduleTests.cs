namespace Barricade.Leaderboard.Tests;

public sealed class SpawnScheduleTests
{
    private static readonly SpawnSchedule Arena = new();

    [Theory]
    // The first burst, one zombie at each of the six points, comes 2,001 steps in; bursts of wave 1 are 2,001 apart.
    [InlineData(0, 0, 1)]
    [InlineData(2000, 0, 1)]
    [InlineData(2001, 6, 1)]
    [InlineData(4002, 12, 1)]
    [InlineData(10005, 30, 1)]
    // Ten steps of pause, then the level change on the eleventh starts wave 2 (level 4).
    [InlineData(10015, 30, 1)]
    [InlineData(10016, 30, 2)]
    public void The_schedule_counts_as_the_spawner_does(long steps, long zombies, long wave)
    {
        Assert.Equal(zombies, Arena.MaxZombies(steps));
        Assert.Equal(wave, Arena.WaveAt(steps));
    }

    [Fact]
    public void Past_the_level_cap_every_wave_repeats_one_burst_a_step()
    {
        // Find where wave 9 starts and check the repeats stay 110 bursts and 121 steps apart.
        long start = 0;
        while (Arena.WaveAt(start) < 9)
            start += 1;
        for (var k = 0; k < 3; k++)
        {
            var s = start + k * 121L;
            Assert.Equal(9 + k, Arena.WaveAt(s));
            Assert.Equal(9 + k - 1, Arena.WaveAt(s - 1));
            Assert.Equal(6 * 110, Arena.MaxZombies(s + 121) - Arena.MaxZombies(s));
        }
        Assert.Equal(Arena.MaxZombies(start) + 6 * 110 * 1000L, Arena.MaxZombies(start + 121 * 1000L));
    }

    [Fact]
    public void No_spawn_points_send_nothing_while_the_waves_go_on()
    {
        var empty = new SpawnSchedule(spawnPoints: 0);
        Assert.Equal(0, empty.MaxZombies(1_000_000));
        Assert.Equal(Arena.WaveAt(1_000_000), empty.WaveAt(1_000_000));
    }
}
