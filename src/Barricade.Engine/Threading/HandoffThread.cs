using System.Runtime.ExceptionServices;

namespace Barricade.Engine.Threading;

/// <summary>
/// A thread of its own that runs one job at a time for its owner: the owner hands a job over and
/// goes on with its own work; the next hand-over (or <see cref="Wait"/>) first waits for the job
/// before, and an exception that job threw is thrown there, on the owner's thread. The window
/// issues a frame's GL calls on one while the game runs its next update.
/// </summary>
public sealed class HandoffThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim _idle = new(true);
    private Action? _job;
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
        _go.Release();
    }

    /// <summary>Waits until the job handed over last has finished; throws what it threw (once).</summary>
    /// <exception cref="InvalidOperationException">Called from inside a job: it would wait for itself.</exception>
    public void Wait()
    {
        if (IsCurrent)
            throw new InvalidOperationException("a job cannot wait for its own thread");
        _idle.Wait();
        if (Interlocked.Exchange(ref _error, null) is { } error)
            ExceptionDispatchInfo.Capture(error).Throw();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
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
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _idle.Dispose();
    }
}
