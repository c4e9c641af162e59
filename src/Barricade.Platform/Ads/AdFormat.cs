namespace Barricade.Platform.Ads;

/// <summary>The kind of advertisement a load is for.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
}
