namespace Barricade.Platform.Ads;

/// <summary>What an ad load asks for. The default request has no keywords, no targeting and no extras.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public IReadOnlyList<string> Keywords { get; } = [];

    public IReadOnlyDictionary<string, string> Extras { get; } = new Dictionary<string, string>();

    /// <summary>A new request with the SDK's defaults.</summary>
    public static AdRequest CreateDefault() => new();
}
