namespace Barricade.Platform.Ads;

/// <summary>
/// A loader that fills every ad from our house ads after a wait on the thread pool, as a network
/// fetch on its own thread would. The wait is injectable so tests decide when it ends. The SDK's
/// default is <see cref="ClockAdLoader"/>, which keeps runs repeatable.
/// </summary>
public sealed class DelayedAdLoader : IAdLoader
{
    public static readonly TimeSpan DefaultDelay = TimeSpan.FromSeconds(1.5);

    private readonly TimeSpan _delay;
    private readonly Func<TimeSpan, CancellationToken, Task> _wait;

    public DelayedAdLoader(TimeSpan? delay = null, Func<TimeSpan, CancellationToken, Task>? wait = null)
    {
        _delay = delay ?? DefaultDelay;
        _wait = wait ?? Task.Delay;
    }

    public void BeginLoad(AdLoadJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        _ = Task.Run(() => RunAsync(job));
    }

    private async Task RunAsync(AdLoadJob job)
    {
        try
        {
            await _wait(_delay, job.Cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A wait that breaks is a load that failed, as a lost connection would be.
            job.Finish(filled: false);
            return;
        }
        job.Finish(filled: true);
    }
}
