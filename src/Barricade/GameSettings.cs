using System.Text.Json;
using System.Text.Unicode;
using Barricade.Engine.Diagnostics;
using Barricade.Platform.Ads;

namespace Barricade;

/// <summary>
/// The settings file: controls and graphics now, and room for the portal addresses, the ignored
/// domains and the ad unit identifiers. Unknown keys are kept so later settings survive. Every
/// known key is checked for its type and range; a bad one is refused with one plain line that
/// names the key and what it must be.
/// </summary>
public sealed class GameSettings
{
    /// <summary>A settings file larger than this is refused rather than read into memory.</summary>
    public const int MaxFileBytes = 1 << 20;

    public float MouseSensitivity { get; set; } = 1f;

    public bool InvertLook { get; set; }

    /// <summary>Graphics quality 0 (low), 1 (medium) or 2 (high).</summary>
    public int Quality { get; set; } = 2;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    public string? PortalHomeUrl { get; set; }

    public string? AccountHomeUrl { get; set; }

    public List<string> IgnoredDomains { get; set; } = new();

    /// <summary>The shared leaderboard service (http or https); unset keeps accounts and scores on this machine.</summary>
    public string? LeaderboardUrl { get; set; }

    public string? BannerAdUnitId { get; set; }

    public string? InterstitialAdUnitId { get; set; }

    /// <summary>Seconds after an interstitial was shown before the next may load.</summary>
    public double InterstitialIntervalSeconds { get; set; } = AdUnitSettings.DefaultInterstitialIntervalSeconds;

    /// <summary>The keys the file gave; only these override the player's stored options.</summary>
    public HashSet<string> GivenKeys { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Keys this version does not know, kept as they were.</summary>
    public Dictionary<string, JsonElement> Other { get; set; } = new();

    // Each known key: what it must be (said in the error line) and how it is read. A reader
    // returns false when the value does not fit; text keys take null as "not set".
    private static readonly Dictionary<string, (string expected, Func<GameSettings, JsonElement, bool> read)> Keys = new(StringComparer.Ordinal)
    {
        ["mouseSensitivity"] = ("above 0 and at most 20", (s, v) => Number(v, out var f) && f > 0 && f <= 20 && Set(() => s.MouseSensitivity = f)),
        ["invertLook"] = ("true or false", (s, v) => Bool(v, out var b) && Set(() => s.InvertLook = b)),
        ["quality"] = ("0, 1 or 2", (s, v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var q) && q is >= 0 and <= 2 && Set(() => s.Quality = q)),
        ["fullscreen"] = ("true or false", (s, v) => Bool(v, out var b) && Set(() => s.Fullscreen = b)),
        ["vsync"] = ("true or false", (s, v) => Bool(v, out var b) && Set(() => s.VSync = b)),
        ["portalHomeUrl"] = ("a text in double quotes", (s, v) => Text(v, out var t) && Set(() => s.PortalHomeUrl = t)),
        ["accountHomeUrl"] = ("a text in double quotes", (s, v) => Text(v, out var t) && Set(() => s.AccountHomeUrl = t)),
        ["bannerAdUnitId"] = ("a text in double quotes", (s, v) => Text(v, out var t) && Set(() => s.BannerAdUnitId = t)),
        ["interstitialAdUnitId"] = ("a text in double quotes", (s, v) => Text(v, out var t) && Set(() => s.InterstitialAdUnitId = t)),
        ["interstitialIntervalSeconds"] = ("0 or more (seconds)", (s, v) => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0 && Set(() => s.InterstitialIntervalSeconds = d)),
        ["leaderboardUrl"] = ("an http or https address", (s, v) => Text(v, out var t) && (t is null || LeaderboardAddress(t) is not null) && Set(() => s.LeaderboardUrl = t)),
        ["ignoredDomains"] = ("a list of texts, such as [\"example.com\"]", (s, v) => TextList(v, out var l) && Set(() => s.IgnoredDomains = l)),
    };

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    /// <exception cref="OptionsException">When the file is missing, unreadable or holds bad values.</exception>
    public static GameSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = LogText.OneLine(path);
        if (path.Length == 0)
            throw new OptionsException("the settings file path is empty");
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
                throw new OptionsException($"the settings file {shown} is a folder, not a file");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > MaxFileBytes)
                throw new OptionsException($"the settings file {shown} is larger than {MaxFileBytes / 1024} KB");
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OptionsException($"cannot read the settings file {shown}: {LogText.OneLine(e.Message)}", e);
        }
        return Parse(bytes, shown);
    }

    /// <summary>Reads settings from the bytes of a file; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="OptionsException">When the bytes are not a settings object or a key holds a bad value.</exception>
    public static GameSettings Parse(ReadOnlyMemory<byte> bytes, string source)
    {
        // a byte-order mark is allowed before the text
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
            throw new OptionsException($"the settings file {source} is empty");
        // the parser checks the text of a string only when it is read
        if (!Utf8.IsValid(bytes.Span))
            throw new OptionsException($"the settings file {source} is not UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new OptionsException($"the settings file {source} is not valid JSON: {LogText.OneLine(e.Message)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new OptionsException($"the settings file {source} must hold one object in braces {{ }}, not {Describe(root)}");
            var s = new GameSettings();
            var seen = s.GivenKeys;
            foreach (var p in root.EnumerateObject())
            {
                var key = LogText.OneLine(p.Name, 60);
                if (!seen.Add(p.Name))
                    throw new OptionsException($"{source}: the key \"{key}\" appears twice");
                if (!Keys.TryGetValue(p.Name, out var k))
                {
                    s.Other[p.Name] = p.Value.Clone();
                    continue;
                }
                if (!k.read(s, p.Value))
                    throw new OptionsException($"{source}: {key} must be {k.expected}, not {Describe(p.Value)}");
            }
            return s;
        }
    }

    /// <summary>The service address as a base for its paths (ending in '/'), or null when it is not an http or https address.</summary>
    public static Uri? LeaderboardAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return null;
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    private static bool Set(Action assign)
    {
        assign();
        return true;
    }

    private static bool Number(JsonElement v, out float value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && float.IsFinite(value = (float)d);
    }

    private static bool Bool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static bool Text(JsonElement v, out string? value)
    {
        value = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
    }

    private static bool TextList(JsonElement v, out List<string> value)
    {
        value = new List<string>();
        if (v.ValueKind != JsonValueKind.Array)
            return false;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                return false;
            value.Add(item.GetString()!);
        }
        return true;
    }

    // What a value is, in plain words, for an error line.
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Object => "an object { … }",
        JsonValueKind.Array => v.EnumerateArray().Any(i => i.ValueKind != JsonValueKind.String) ? "a list holding something other than texts" : "a list",
        JsonValueKind.String => $"the text \"{LogText.OneLine(v.GetString(), 40)}\"",
        _ => LogText.OneLine(v.GetRawText(), 40),
    };
}
