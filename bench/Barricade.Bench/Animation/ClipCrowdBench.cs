using System.Numerics;
using Barricade.Bench.Physics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Game.Zombies;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Animation;

/// <summary>
/// A crowd of zombies playing their clips as the fight does: most walk, a moving share of them
/// fades to "attack" and back, and every zombie asks for its clip every frame (as the pursuit
/// does), on worker threads or not. Goal: the animation frame under 1.5 ms for 2,000 zombies.
/// </summary>
[MemoryDiagnoser]
public class ClipCrowdBench
{
    private GameHost _host = null!;
    private AnimationSystem _animation = null!;
    private ClipAnimation[] _clips = [];
    private int _frame;

    [Params(2000)]
    public int Zombies { get; set; }

    [Params(true, false)]
    public bool Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScenes.Load(w =>
        {
            var template = BenchScenes.ZombieTemplate(w);
            for (var i = 0; i < Zombies; i++)
                w.Instantiate(template, new Vector3(i % 50, 0, i / 50), Quaternion.Identity);
        });
        _host.RunFrames(1);
        _animation = _host.World.Animation();
        _animation.MultiThreaded = Threads;
        _clips = _host.World.FindAllWithTag("zombie").Select(z => z.GetComponent<ClipAnimation>()!).ToArray();
        for (var i = 0; i < 300; i++)
            Frame();
    }

    // About a fifth of the crowd is in reach of the player at any time, each for 40 frames.
    private static string ClipOf(int zombie, int frame) =>
        (frame + zombie * 7) % 200 < 40 ? ZombieClips.Attack : ZombieClips.Walk;

    /// <summary>Every zombie asks for its clip, then the clips advance one frame.</summary>
    [Benchmark]
    public void Frame()
    {
        CrossFades();
        _animation.Advance(0.02f);
    }

    /// <summary>Only the asking: a cross-fade to the clip that already plays or fades in.</summary>
    [Benchmark]
    public void CrossFades()
    {
        var f = _frame++;
        for (var i = 0; i < _clips.Length; i++)
            _clips[i].CrossFade(ClipOf(i, f));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
