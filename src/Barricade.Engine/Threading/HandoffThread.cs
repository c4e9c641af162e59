using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Barricade.Engine.Threading;

/// <summary>
/// A thread of its own that runs one job at a time for its owner: the owner hands a job over and
/// goes on with its own work; the next hand-over (or <see cref="Wait"/>) first waits for the job
/// before, and an exception that job threw is thrown there, on the owner's thread. The window
/// issues a frame's GL calls on one while the game runs its next update. Both sides look for
/// the other for a short while (<see cref="SpinTime"/>) before they sleep: hand-overs come once a
/// frame, and waking a sleeping thread on a busy machine took 0.6-1.2 ms each way, a frame's
/// drawing left idle.
/// </summary>
public sealed class HandoffThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim _idle = new(true);
    private Action? _job;
    private volatile bool _handed;
    private Exception? _error;
    private volatile bool _stopping;
    private bool _disposed;

    /// <summary>Starts the thread, named <paramref name="name"/>; it waits for its first job.</summary>
    public HandoffThread(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>How long the thread looks for its next job, and the owner for the end of the last, before sleeping.</summary>
    public TimeSpan SpinTime { get; set; } = TimeSpan.FromMilliseconds(5);

    /// <summary>True while a job handed over has not finished.</summary>
    public bool Busy => !_idle.IsSet;

    /// <summary>True when called on the thread itself (from inside a job).</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>
    /// Waits for the job before (throwing what it threw), then hands <paramref name="job"/> over
    /// and returns at once.
    /// </summary>
    /// <exception cref="ObjectDisposedException">After <see cref="Dispose"/>.</exception>
    /// <exception cref="InvalidOperationException">Called from inside a job: it would wait for itself.</exception>
    public void Run(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Wait();
        _idle.Reset();
        _job = job;
        _handed = true;
        _go.Release();
    }

    /// <summary>Waits until the job handed over last has finished; throws what it threw (once).</summary>
    /// <exception cref="InvalidOperationException">Called from inside a job: it would wait for itself.</exception>
    public void Wait()
    {
        if (IsCurrent)
            throw new InvalidOperationException("a job cannot wait for its own thread");
        if (!_idle.IsSet)
        {
            SpinFor(static self => self._idle.IsSet);
            _idle.Wait();
        }
        if (Interlocked.Exchange(ref _error, null) is { } error)
            ExceptionDispatchInfo.Capture(error).Throw();
    }

    // Looks for the condition for up to SpinTime, yielding now and then to the machine's other threads.
    private void SpinFor(Func<HandoffThread, bool> done)
    {
        var from = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!done(this) && Stopwatch.GetElapsedTime(from) < SpinTime)
            spin.SpinOnce(sleep1Threshold: -1);
    }

    private void Loop()
    {
        while (true)
        {
            // a job handed over while looking is taken without sleeping (the release is waiting)
            SpinFor(static self => self._handed);
            _go.Wait();
            _handed = false;
            if (_stopping)
                return;
            try
            {
                _job!();
            }
            catch (Exception e)
            {
                _error = e;
            }
            finally
            {
                _job = null;
                _idle.Set();
            }
        }
    }

    /// <summary>
    /// Waits for the last job, stops the thread and joins it; what that job threw is dropped
    /// (call <see cref="Wait"/> first to see it). A second call does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside a job: it would wait for itself.</exception>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (IsCurrent)
            throw new InvalidOperationException("a job cannot stop its own thread");
        _disposed = true;
        _idle.Wait();
        _stopping = true;
        _handed = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _idle.Dispose();
    }
}
