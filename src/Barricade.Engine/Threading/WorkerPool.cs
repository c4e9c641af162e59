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

    // The pass's hand-out word: the pass's number in the high half, the next index in the low
    // half. Between passes the low half is Closed, above any count, so nothing can be taken
    // while the next pass's body and count are written. A worker takes an index by swapping the
    // word it read for the one after it: a worker late from an earlier pass holds a word with
    // an older number and its swap fails, so it can never take an index of the pass after.
    private const long Closed = int.MaxValue;

    private readonly Worker[] _workers;
    private readonly object _gate = new();
    private long _ticket = Closed;
    private int _count;
    private Action<int>? _body;
    private int _done;
    private Exception? _error;
    private long _wakes;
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

    /// <summary>Sleeping workers woken by passes so far (not by <see cref="Dispose"/>).</summary>
    internal long Wakes => Interlocked.Read(ref _wakes);

    /// <summary>
    /// Called on a worker going to sleep: with 0 while it is still looking, with 1 once it is
    /// marked asleep and before it looks once more. Lets tests hold it in either moment.
    /// </summary>
    internal Action<int>? Settling { get; set; }

    /// <summary>
    /// Runs <paramref name="body"/> for every index below <paramref name="count"/>, on the caller
    /// and the workers, and returns when all are done. Indices are handed out in rising order, but
    /// may run in any order and at once, so each must touch only what is its own. The first
    /// exception a chunk throws is thrown here once every chunk has finished. Called from inside a
    /// pass, or while another thread runs one, the chunks run in order on the calling thread.
    /// A pass wakes no more sleeping workers than it has chunks beside the caller's, and allocates nothing.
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
        Exception? error;
        try
        {
            // Closed since the last pass ended, so these are written before anyone can take an index.
            _body = body;
            _done = 0;
            _error = null;
            Volatile.Write(ref _count, count);
            var pass = (Volatile.Read(ref _ticket) >> 32) + 1;
            // A full fence: a worker that went to sleep before this sees the pass as asleep below,
            // and one that goes to sleep after it sees the pass open and stays.
            Interlocked.Exchange(ref _ticket, pass << 32);
            WakeFor(count - 1);
            var previous = _workerOf;
            _workerOf = this;
            try
            {
                Work();
            }
            finally
            {
                _workerOf = previous;
            }
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < count)
                spin.SpinOnce(sleep1Threshold: -1);
            Interlocked.Exchange(ref _ticket, (pass << 32) | Closed);
            error = _error;
            _error = null;
            _body = null;
        }
        finally
        {
            Monitor.Exit(_gate);
        }
        if (error is not null)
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

    // Wakes sleeping workers for the chunks the workers still looking will not cover. A worker
    // that changes state in between may be counted twice or not at all: one helper more or
    // fewer, never a chunk lost, since the caller itself takes every chunk nobody else does.
    private void WakeFor(int helpers)
    {
        foreach (var w in _workers)
        {
            if (Volatile.Read(ref w.State) == Worker.Looking)
                helpers--;
        }
        for (var i = 0; i < _workers.Length && helpers > 0; i++)
        {
            var w = _workers[i];
            if (Volatile.Read(ref w.State) != Worker.Sleeping)
                continue;
            helpers--;
            if (Interlocked.Exchange(ref w.State, Worker.Looking) == Worker.Sleeping)
            {
                _wakes++;
                w.Wake.Release();
            }
        }
    }

    // Takes and runs indices of the open pass until none is left; false when there was none.
    private bool Work()
    {
        var worked = false;
        while (true)
        {
            var ticket = Volatile.Read(ref _ticket);
            var index = (int)(ticket & uint.MaxValue);
            // Read after the word: a count written for a later pass means this word is stale and the swap fails.
            if (index >= Volatile.Read(ref _count))
                return worked;
            if (Interlocked.CompareExchange(ref _ticket, ticket + 1, ticket) != ticket)
                continue;
            worked = true;
            // The pass cannot end before this index is done, so body and error are still the pass's own.
            try
            {
                if (Volatile.Read(ref _error) is null)
                    _body!(index);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, e, null);
            }
            finally
            {
                Interlocked.Increment(ref _done);
            }
        }
    }

    // Whether the pass now open still has an index to hand out.
    private bool Open() => (int)(Volatile.Read(ref _ticket) & uint.MaxValue) < Volatile.Read(ref _count);

    private void WorkerLoop(Worker w)
    {
        _workerOf = this;
        var idleSince = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!_disposed)
        {
            if (Work())
            {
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
            // Asleep until a pass wakes us: the caller swaps Sleeping for Looking and releases.
            Settling?.Invoke(0);
            if (Interlocked.CompareExchange(ref w.State, Worker.Sleeping, Worker.Looking) == Worker.Looking)
            {
                Settling?.Invoke(1);
                if (_disposed || Open())
                {
                    // A pass began while we were settling down; take it back unless the caller
                    // already saw us asleep and woke us, in which case its release is waiting for us.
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
}
