using Barricade.Engine.Hosting;
using Barricade.Game.Bench;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Playthrough;

/// <summary>The measured fight: a death every frame, corpses removed after 10 s, the dead replaced up to the crowd's size.</summary>
[Collection(AdStateCollection.Name)]
public sealed class FightBenchTests : IDisposable
{
    private const int Crowd = 60;
    private readonly GameHost _host = GameHost.CreateHeadless(new HostOptions { FrameTime = 0.02, Seed = 17 });

    public FightBenchTests()
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        GameScenes.RegisterAll(_host.World);
        _host.LoadScene(GameScenes.Arena);
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        _host.Dispose();
    }

    private int Corpses() => _host.Scene.FindAllWithTag("zombie").Count(o => o.Parent is null && o.GetComponent<zombie_controller>() is { health: < 1 });

    [Fact]
    public void One_zombie_dies_a_frame_the_dead_are_replaced_and_corpses_go_after_ten_seconds()
    {
        var marksman = ArenaFightBench.Prepare(_host.World, Crowd, seed: 17);
        var spawner = _host.Scene.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!;
        Assert.Equal(Crowd, spawner.AliveCount);

        _host.RunFrames(600);

        // A shot may meet a log now and then; nearly every frame has its death.
        Assert.InRange(marksman.Kills, 590, 600);
        // Bursts of one zombie per spawn point come as soon as there is room for one.
        Assert.InRange(spawner.AliveCount, Crowd - ArenaLayout.SpawnPoints.Count, Crowd);
        // Ten seconds of game time are 500 frames of one step: older corpses are gone.
        Assert.InRange(Corpses(), 480, 505);
        Assert.True(_host.Scene.Find("Player")!.GetComponent<Barricade.Game.Combat.weapon_controller>()!.hp > 0);
        Assert.Empty(_host.Log.Errors);
    }
}
