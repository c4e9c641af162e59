using System.Text.Json;
using System.Text.Json.Serialization;
using Barricade.Platform.Ads;

namespace Barricade;

/// <summary>
/// The settings file: controls and graphics now, and room for the portal addresses, the ignored
/// domains and the ad unit identifiers. Unknown keys are kept so later settings survive.
/// </summary>
public sealed class GameSettings
{
    [JsonPropertyName("mouseSensitivity")]
    public float MouseSensitivity { get; set; } = 1f;

    [JsonPropertyName("invertLook")]
    public bool InvertLook { get; set; }

    /// <summary>Graphics quality 0 (low), 1 (medium) or 2 (high).</summary>
    [JsonPropertyName("quality")]
    public int Quality { get; set; } = 2;

    [JsonPropertyName("fullscreen")]
    public bool Fullscreen { get; set; }

    [JsonPropertyName("vsync")]
    public bool VSync { get; set; } = true;

    [JsonPropertyName("portalHomeUrl")]
    public string? PortalHomeUrl { get; set; }

    [JsonPropertyName("accountHomeUrl")]
    public string? AccountHomeUrl { get; set; }

    [JsonPropertyName("ignoredDomains")]
    public List<string> IgnoredDomains { get; set; } = new();

    [JsonPropertyName("bannerAdUnitId")]
    public string? BannerAdUnitId { get; set; }

    [JsonPropertyName("interstitialAdUnitId")]
    public string? InterstitialAdUnitId { get; set; }

    /// <summary>Seconds after an interstitial was shown before the next may load.</summary>
    [JsonPropertyName("interstitialIntervalSeconds")]
    public double InterstitialIntervalSeconds { get; set; } = AdUnitSettings.DefaultInterstitialIntervalSeconds;

    /// <summary>The keys the file gave; only these override the player's stored options.</summary>
    [JsonIgnore]
    public HashSet<string> GivenKeys { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Keys this version does not know, kept as they were.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Other { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="OptionsException">When the file is missing, unreadable or holds bad values.</exception>
    public static GameSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"cannot read the settings file {path}: {e.Message}", e);
        }
        GameSettings? s;
        try
        {
            s = JsonSerializer.Deserialize<GameSettings>(text, Json);
        }
        catch (JsonException e)
        {
            throw new OptionsException($"the settings file {path} is not valid: {e.Message}", e);
        }
        if (s is null)
            throw new OptionsException($"the settings file {path} is empty");
        using (var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            s.GivenKeys = doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal) : new(StringComparer.Ordinal);
        s.Validate(path);
        return s;
    }

    private void Validate(string path)
    {
        if (!float.IsFinite(MouseSensitivity) || MouseSensitivity <= 0 || MouseSensitivity > 20)
            throw new OptionsException($"{path}: mouseSensitivity must be above 0 and at most 20, not {MouseSensitivity}");
        if (Quality is < 0 or > 2)
            throw new OptionsException($"{path}: quality must be 0, 1 or 2, not {Quality}");
        if (!double.IsFinite(InterstitialIntervalSeconds) || InterstitialIntervalSeconds < 0)
            throw new OptionsException($"{path}: interstitialIntervalSeconds must be 0 or more, not {InterstitialIntervalSeconds}");
    }
}
