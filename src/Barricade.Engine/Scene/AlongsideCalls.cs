using Barricade.Engine.Threading;

namespace Barricade.Engine.Scene;

/// <summary>
/// The components whose per-step (or per-frame) call has a part that runs beside the others:
/// that part for all of them in one pass, shared out over the worker pool for a crowd, then the
/// game-thread call for those that asked for one, in the order they started. The same happens
/// on one thread, in the same order, when the pass is small or threads are turned off, so a
/// fight plays out alike either way.
/// </summary>
internal sealed class AlongsideCalls
{
    // Fewer than this run on the calling thread: handing out a small pass costs more than it saves.
    private const int ParallelFrom = 512;
    private const int Chunk = 128;

    private readonly bool _step;
    private readonly Action<int> _runChunk;
    private bool[] _follow = [];
    private int _count;

    public AlongsideCalls(bool step)
    {
        _step = step;
        _runChunk = RunChunk;
    }

    /// <summary>The started components, removed ones skipped until the world squeezes them out.</summary>
    public List<World.Listed> List { get; } = new();

    /// <summary>Runs the pass; components added during it run from the next one on.</summary>
    public void Run(bool threads)
    {
        _count = List.Count;
        if (_count == 0)
            return;
        if (_follow.Length < _count)
            _follow = new bool[Math.Max(_count, _follow.Length * 2)];
        var chunks = (_count + Chunk - 1) / Chunk;
        if (threads && _count >= ParallelFrom)
            WorkerPool.Shared.For(chunks, _runChunk);
        else
        {
            for (var c = 0; c < chunks; c++)
                RunChunk(c);
        }
        var follow = _follow;
        for (var i = 0; i < _count; i++)
        {
            if (!follow[i])
                continue;
            follow[i] = false;
            // A follow-up before this one may have switched it off.
            var e = List[i];
            if (!e.IsLive || !e.Component.IsActiveAndEnabled)
                continue;
            if (_step)
                e.Component.CallFixedStep();
            else
                e.Component.CallFrame();
        }
    }

    private void RunChunk(int chunk)
    {
        var list = List;
        var follow = _follow;
        var end = Math.Min(_count, (chunk + 1) * Chunk);
        for (var i = chunk * Chunk; i < end; i++)
        {
            var e = list[i];
            if (!e.IsLive || !e.Component.IsActiveAndEnabled)
                continue;
            follow[i] = _step ? e.Component.CallFixedStepAlongside() : e.Component.CallFrameAlongside();
        }
    }
}
