using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Barricade.Engine.Threading;

/// <summary>
/// Long-lived worker threads for the frame's parallel passes (navigation, animation, the crowd's
/// query grid, the renderer's merge). A pass is a handful of chunks that take well under a
/// millisecond, and the passes of a frame follow each other closely: the thread pool lets its
/// workers fall asleep between them and waking them costs more than the work. Here a worker
/// that has just finished keeps looking for the next pass for a short while (<see cref="SpinTime"/>)
/// before it sleeps, so the passes of one frame find it awake and an idle game costs nothing.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    // A frame's pass waits for its slowest chunk, and a worker the system puts aside while it
    // holds one stalls the whole pass for a time slice. With a worker on every core, on a busy
    // machine (other programs, the physics library's own threads, the window's drawing threads)
    // some worker nearly always is: the frame's slowest 5% ran at twice the median. A few
    // workers keep most of the gain of the parallel passes and seldom stall them.
    private const int MostSharedWorkers = 6;

    private static readonly Lazy<WorkerPool> SharedPool = new(() => new WorkerPool(SharedWorkers));

    /// <summary>
    /// The workers of <see cref="Shared"/>: one for every core but the caller's, at most six;
    /// the physics step uses as many threads beside its caller.
    /// </summary>
    public static int SharedWorkers { get; } = Math.Clamp(Environment.ProcessorCount - 1, 0, MostSharedWorkers);

    /// <summary>One pool for the whole process, with <see cref="SharedWorkers"/> workers.</summary>
    public static WorkerPool Shared => SharedPool.Value;

    [ThreadStatic]
    private static WorkerPool? _workerOf;

    private readonly Worker[] _workers;
    private readonly object _gate = new();
    private Job? _current;
    private volatile bool _disposed;

    /// <summary>How long a worker that ran out of chunks keeps looking for the next pass.</summary>
    public TimeSpan SpinTime { get; set; } = TimeSpan.FromMilliseconds(0.3);

    /// <summary>Starts <paramref name="workers"/> background threads; with 0 every pass runs on the caller. Throws for a negative count.</summary>
    public WorkerPool(int workers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        _workers = new Worker[workers];
        for (var i = 0; i < workers; i++)
        {
            var w = new Worker();
            _workers[i] = w;
            w.Thread = new Thread(() => WorkerLoop(w))
            {
                IsBackground = true,
                Name = $"Barricade worker {i + 1}",
            };
            w.Thread.Start();
        }
    }

    /// <summary>Threads working beside the caller.</summary>
    public int Workers => _workers.Length;

    /// <summary>
    /// Runs <paramref name="body"/> for every index below <paramref name="count"/>, on the caller
    /// and the workers, and returns when all are done. Indices are handed out in rising order, but
    /// may run in any order and at once, so each must touch only what is its own. The first
    /// exception a chunk throws is thrown here once every chunk has finished. Called from inside a
    /// pass, or while another thread runs one, the chunks run in order on the calling thread.
    /// </summary>
    public void For(int count, Action<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (count <= 0)
            return;
        if (count == 1 || _workers.Length == 0 || _disposed || _workerOf == this || !Monitor.TryEnter(_gate))
        {
            for (var i = 0; i < count; i++)
                body(i);
            return;
        }
        Job job;
        try
        {
            job = new Job(body, count);
            Volatile.Write(ref _current, job);
            foreach (var w in _workers)
            {
                if (Interlocked.Exchange(ref w.State, Worker.Looking) == Worker.Sleeping)
                    w.Wake.Release();
            }
            var previous = _workerOf;
            _workerOf = this;
            try
            {
                job.Work();
            }
            finally
            {
                _workerOf = previous;
            }
            var spin = new SpinWait();
            while (Volatile.Read(ref job.Done) < count)
                spin.SpinOnce(sleep1Threshold: -1);
            Volatile.Write(ref _current, null);
        }
        finally
        {
            Monitor.Exit(_gate);
        }
        if (job.Error is { } error)
            ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>Wakes and joins the workers; later passes run on the caller. A second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var w in _workers)
        {
            if (Interlocked.Exchange(ref w.State, Worker.Looking) == Worker.Sleeping)
                w.Wake.Release();
        }
        foreach (var w in _workers)
            w.Thread!.Join();
        foreach (var w in _workers)
            w.Wake.Dispose();
    }

    private void WorkerLoop(Worker w)
    {
        _workerOf = this;
        Job? last = null;
        var idleSince = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!_disposed)
        {
            var job = Volatile.Read(ref _current);
            if (job is not null && job != last)
            {
                last = job;
                job.Work();
                idleSince = Stopwatch.GetTimestamp();
                spin.Reset();
                continue;
            }
            if (Stopwatch.GetElapsedTime(idleSince) < SpinTime)
            {
                // Yields now and then, so a busy machine's other threads are not kept waiting.
                spin.SpinOnce(sleep1Threshold: -1);
                continue;
            }
            // Asleep until a pass starts: the caller swaps Looking for Sleeping and releases.
            if (Interlocked.CompareExchange(ref w.State, Worker.Sleeping, Worker.Looking) == Worker.Looking)
            {
                var started = Volatile.Read(ref _current);
                if (_disposed || (started is not null && started != last))
                {
                    // A pass began while we were settling down; take it back unless the caller
                    // already saw us asleep, in which case its release is waiting for us.
                    if (Interlocked.CompareExchange(ref w.State, Worker.Looking, Worker.Sleeping) != Worker.Sleeping)
                        w.Wake.Wait();
                }
                else
                    w.Wake.Wait();
            }
            idleSince = Stopwatch.GetTimestamp();
        }
    }

    private sealed class Worker
    {
        public const int Looking = 0;
        public const int Sleeping = 1;

        public int State;
        public readonly SemaphoreSlim Wake = new(0);
        public Thread? Thread;
    }

    // One pass: a worker that still holds it after it ended finds no index left to take.
    private sealed class Job(Action<int> body, int count)
    {
        private int _next = -1;
        public int Done;
        public Exception? Error;

        public void Work()
        {
            while (true)
            {
                var i = Interlocked.Increment(ref _next);
                if (i >= count)
                    return;
                try
                {
                    if (Volatile.Read(ref Error) is null)
                        body(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref Error, e, null);
                }
                finally
                {
                    Interlocked.Increment(ref Done);
                }
            }
        }
    }
}
