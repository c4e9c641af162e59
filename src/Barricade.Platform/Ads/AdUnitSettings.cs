namespace Barricade.Platform.Ads;

/// <summary>
/// The ad unit identifiers the game asks the ad SDK for: one for the top banner, one for the
/// interstitial, and how often an interstitial may show. Built-in defaults name our own house ads;
/// the settings file and the command line may replace them.
/// </summary>
public sealed record AdUnitSettings
{
    public const string DefaultBannerId = "barricade-house-banner-top";
    public const string DefaultInterstitialId = "barricade-house-interstitial";

    public string BannerId { get; init; } = DefaultBannerId;

    public string InterstitialId { get; init; } = DefaultInterstitialId;

    public const double DefaultInterstitialIntervalSeconds = 180;

    /// <summary>
    /// The frequency cap: an interstitial starts loading no sooner than this many seconds after the
    /// last one was shown, so most pauses show the pause menu and not an ad.
    /// </summary>
    public double InterstitialIntervalSeconds { get; init; } = DefaultInterstitialIntervalSeconds;

    public static AdUnitSettings Default { get; } = new();
}
