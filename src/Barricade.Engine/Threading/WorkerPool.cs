using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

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
    // Passes take turns between two sets of words: a set just ended is still in the workers'
    // caches and written on by threads leaving it, and reusing it at once slowed a long pass by
    // a third. Any number of sets is safe, since a thread can only take an index of the pass its
    // set serves while that pass is open.
    private readonly Pass[] _turns = [new(), new()];
    private Pass _current;
    private long _opened;
    private long _wakes;
    private volatile bool _disposed;

    /// <summary>How long a worker that ran out of chunks keeps looking for the next pass.</summary>
    public TimeSpan SpinTime { get; set; } = TimeSpan.FromMilliseconds(0.3);

    /// <summary>Starts <paramref name="workers"/> background threads; with 0 every pass runs on the caller. Throws for a negative count.</summary>
    public WorkerPool(int workers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        _current = _turns[0];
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
            // Nothing is left to hand out in this set since its last pass ended, so these are
            // written before anyone can take an index.
            var pass = _turns[(int)(_opened & 1)];
            pass.Body = body;
            pass.Error = null;
            pass.Words.Done = 0;
            Volatile.Write(ref pass.Words.Count, count);
            Volatile.Write(ref _current, pass);
            // A full fence: a worker that went to sleep before this is seen asleep below, and one
            // that goes to sleep after it sees the pass open and stays.
            Interlocked.Exchange(ref pass.Words.Left, count);
            Volatile.Write(ref _opened, _opened + 1);
            WakeFor(count - 1);
            var previous = _workerOf;
            _workerOf = this;
            try
            {
                Work(pass);
            }
            finally
            {
                _workerOf = previous;
            }
            var spin = new SpinWait();
            while (Volatile.Read(ref pass.Words.Done) < count)
                spin.SpinOnce(sleep1Threshold: -1);
            error = pass.Error;
            pass.Error = null;
            pass.Body = null;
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

    // Takes and runs indices of the pass until none is left; false when there was none.
    // Taking one counts the indices left down by one: what a thread gets is a real index of
    // the pass the set serves at that moment or nothing, so a worker late for a pass that ended
    // can only take part in the set's next one, and that pass cannot end (nor its body and count
    // change) before the index it took is done.
    private static bool Work(Pass pass)
    {
        if (Volatile.Read(ref pass.Words.Left) <= 0)
            return false;
        var worked = false;
        while (true)
        {
            var left = Interlocked.Decrement(ref pass.Words.Left);
            if (left < 0)
                return worked;
            worked = true;
            try
            {
                if (Volatile.Read(ref pass.Error) is null)
                    pass.Body!(Volatile.Read(ref pass.Words.Count) - 1 - left);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref pass.Error, e, null);
            }
            finally
            {
                Interlocked.Increment(ref pass.Words.Done);
            }
        }
    }

    // Whether a pass is open with an index still to hand out.
    private bool Open() => Volatile.Read(ref Volatile.Read(ref _current).Words.Left) > 0;

    private void WorkerLoop(Worker w)
    {
        _workerOf = this;
        var seen = 0L;
        var look = true;
        var idleSince = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!_disposed)
        {
            // Idle, it watches the count of passes opened, not the busy words of a pass.
            var opened = Volatile.Read(ref _opened);
            if (look || opened != seen)
            {
                seen = opened;
                look = false;
                if (Work(Volatile.Read(ref _current)))
                {
                    idleSince = Stopwatch.GetTimestamp();
                    spin.Reset();
                    look = true;
                }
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
            // The pass that woke us may be open before its number is written.
            look = true;
            idleSince = Stopwatch.GetTimestamp();
        }
    }

    // One set of a pass's words, reused pass after pass.
    private sealed class Pass
    {
        public Action<int>? Body;
        public Exception? Error;
        public Counters Words;
    }

    // The words a pass's threads write, on a cache line apart from everything else.
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Counters
    {
        // Indices not handed out yet; below zero once threads found none left.
        [FieldOffset(64)]
        public int Left;

        [FieldOffset(68)]
        public int Count;

        // Indices run to the end: the caller waits for all of them.
        [FieldOffset(72)]
        public int Done;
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
