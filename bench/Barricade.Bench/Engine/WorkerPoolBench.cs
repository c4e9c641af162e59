using Barricade.Engine.Threading;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>
/// One pass of the frame's worker pool: a short one of 2-3 chunks like the small passes of a
/// frame, and a long one of 48. Chunks of about a microsecond each, so the figure is mostly the
/// pool's own cost. "Asleep" sends the workers to sleep after every pass, so each pass pays for
/// the wakes it makes; otherwise they are still looking when the next pass begins.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorkerPoolBench
{
    private WorkerPool _pool = null!;
    private Action<int> _chunk = null!;
    private readonly double[] _sums = new double[64 * 8];

    [Params(2, 3, 48)]
    public int Chunks;

    [Params(false, true)]
    public bool Asleep;

    [GlobalSetup]
    public void Setup()
    {
        _pool = new WorkerPool(WorkerPool.SharedWorkers);
        if (Asleep)
            _pool.SpinTime = TimeSpan.Zero;
        _chunk = Chunk;
    }

    [GlobalCleanup]
    public void Cleanup() => _pool.Dispose();

    [Benchmark]
    public void Pass() => _pool.For(Chunks, _chunk);

    // About a microsecond of arithmetic, each chunk on a cache line of its own.
    private void Chunk(int i)
    {
        var s = 0.0;
        for (var k = 1; k <= 300; k++)
            s += 1.0 / k;
        _sums[i * 8] = s;
    }
}
