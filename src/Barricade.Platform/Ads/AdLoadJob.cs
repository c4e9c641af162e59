namespace Barricade.Platform.Ads;

/// <summary>
/// One ad load handed to a loader. <see cref="Finish"/> may be called from any thread; only the
/// first call counts, and a job whose ad was destroyed or reloaded meanwhile is ignored.
/// </summary>
public sealed class AdLoadJob
{
    private readonly Action<bool> _finish;
    private int _finished;

    internal AdLoadJob(string adUnitId, AdFormat format, AdRequest request, CancellationToken cancellation, Action<bool> finish)
    {
        AdUnitId = adUnitId;
        Format = format;
        Request = request;
        Cancellation = cancellation;
        _finish = finish;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public AdRequest Request { get; }

    /// <summary>Cancelled when the ad is destroyed or loaded again before this job finished.</summary>
    public CancellationToken Cancellation { get; }

    public bool IsFinished => Volatile.Read(ref _finished) != 0;

    /// <summary>Reports the load's end: filled true when an ad is ready to show.</summary>
    public void Finish(bool filled)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0 || Cancellation.IsCancellationRequested)
            return;
        _finish(filled);
    }
}
