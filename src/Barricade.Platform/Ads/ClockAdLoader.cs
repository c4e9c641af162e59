namespace Barricade.Platform.Ads;

/// <summary>
/// The SDK's own loader: every ad is filled from our house ads a short while after it was asked
/// for, as a network fetch would be. It counts the host's frame time on the main thread, with no
/// worker and no wall clock, so two headless runs with the same input see the same ads.
/// </summary>
public sealed class ClockAdLoader : IAdLoader
{
    public static readonly TimeSpan DefaultDelay = TimeSpan.FromSeconds(1.5);

    private readonly double _delay;
    private readonly List<(AdLoadJob Job, double? Due)> _jobs = new();

    public ClockAdLoader(TimeSpan? delay = null)
    {
        var d = delay ?? DefaultDelay;
        _delay = d > TimeSpan.Zero ? d.TotalSeconds : 0;
    }

    /// <summary>Loads asked for and not finished yet.</summary>
    public int Waiting => _jobs.Count;

    public void BeginLoad(AdLoadJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        // The clock starts at the next tick, so a load asked for mid-frame waits its full delay.
        _jobs.Add((job, null));
    }

    public void Tick(double realTime)
    {
        for (var i = 0; i < _jobs.Count; i++)
        {
            var (job, due) = _jobs[i];
            if (job.Cancellation.IsCancellationRequested || job.IsFinished)
            {
                _jobs.RemoveAt(i--);
                continue;
            }
            if (due is null)
                _jobs[i] = (job, realTime + _delay);
            else if (realTime >= due)
            {
                _jobs.RemoveAt(i--);
                job.Finish(filled: true);
            }
        }
    }
}
