namespace Barricade.Platform.Ads;

/// <summary>
/// Fetches advertisements in the background. A loader calls <see cref="AdLoadJob.Finish"/> once per
/// job, from any thread, when the ad is ready (or could not be filled); the game only polls.
/// </summary>
public interface IAdLoader
{
    void BeginLoad(AdLoadJob job);

    /// <summary>Called on the main thread once a frame with the host's real seconds so far, for loaders that finish by time.</summary>
    void Tick(double realTime)
    {
    }
}
