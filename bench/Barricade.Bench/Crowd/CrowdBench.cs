using Barricade.Engine.Hosting;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Crowd;

/// <summary>
/// One physics step plus one frame of an arena with a large crowd of zombies. The crowd closes in
/// on the player as frames run, so every iteration starts from a fresh, spread-out arena.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(50)]
public class CrowdBench
{
    private GameHost? _host;

    [Params(500, 2_000)]
    public int Zombies;

    [IterationSetup]
    public void Setup()
    {
        _host = CrowdArena.Create(Zombies);
        // Let the crowd get moving before measuring.
        _host.RunFrames(50);
    }

    [IterationCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void StepAndFrame() => _host!.RunFrame();
}
