namespace Barricade.Platform.Ads;

/// <summary>
/// A loader that finishes nothing by itself: loads wait until <see cref="CompleteAll"/> says they
/// are done. Tests use it to choose "loaded" or "not yet" exactly.
/// </summary>
public sealed class ManualAdLoader : IAdLoader
{
    private readonly List<AdLoadJob> _jobs = new();
    private readonly object _gate = new();

    /// <summary>Loads asked for so far, finished or not.</summary>
    public int Started
    {
        get
        {
            lock (_gate)
                return _jobs.Count;
        }
    }

    public void BeginLoad(AdLoadJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (_gate)
            _jobs.Add(job);
    }

    /// <summary>Loads still waiting (neither finished nor cancelled), optionally of one format.</summary>
    public IReadOnlyList<AdLoadJob> Pending(AdFormat? format = null)
    {
        lock (_gate)
            return _jobs.Where(j => IsWaiting(j) && (format is null || j.Format == format)).ToArray();
    }

    /// <summary>Finishes every waiting load (of one format when given); returns how many.</summary>
    public int CompleteAll(AdFormat? format = null, bool filled = true)
    {
        var due = Pending(format);
        foreach (var job in due)
            job.Finish(filled);
        return due.Count;
    }

    private static bool IsWaiting(AdLoadJob j) => !j.IsFinished && !j.Cancellation.IsCancellationRequested;
}
