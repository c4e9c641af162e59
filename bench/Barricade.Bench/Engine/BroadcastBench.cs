using Barricade.Engine.Hosting;
using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;
using Barricade.Game.Bench;
using Barricade.Game.Scenes;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>
/// The HUD's step broadcast: "set_hp" to every object tagged "zombie" in the arena, with a crowd
/// made from the arena's own zombie template (a root that answers and thirteen parts that do
/// not), against the plain loop over the tag's objects that it stands for.
/// </summary>
[MemoryDiagnoser]
public class BroadcastBench
{
    private static readonly MessageName SetHp = MessageName.Of("set_hp");
    private GameHost _host = null!;
    private World _world = null!;

    [Params(100, 2000)]
    public int Zombies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions { FrameTime = 0.02 });
        GameScenes.RegisterAll(_host.World);
        _host.LoadScene(GameScenes.Arena);
        _host.RunFrames(2);
        _world = _host.World;
        ArenaYard.Fill(_world, Zombies);
        // A few frames, so the crowd's objects sit where a running fight has them.
        _host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SendToTag() => _world.SendMessageToTag("zombie", SetHp, MessageArg.From(1f));

    [Benchmark]
    public int LoopOverTag()
    {
        var delivered = 0;
        var arg = MessageArg.From(1f);
        foreach (var o in _world.FindAllWithTag("zombie"))
            delivered += o.SendOptional(SetHp, arg);
        return delivered;
    }
}
