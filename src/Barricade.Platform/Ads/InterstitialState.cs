namespace Barricade.Platform.Ads;

/// <summary>Where an interstitial is in its life.</summary>
public enum InterstitialState
{
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Closed,
    Destroyed,
}
