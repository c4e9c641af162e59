/*
 * Turns the preferences of PrefsStore into UTF-8 JSON bytes and back. Read first applies checks
 * that condemn the whole input (encoding, syntax, top-level object, repeated keys), returning no
 * values and Whole set. Only then does it go entry by entry, where damage costs just the bad entry
 * and Whole stays false. Write sorts the values into the two sections by their runtime type, which
 * is how Read tells them apart again.
 */
using System.Text.Json;
using System.Text.Unicode;

namespace Barricade.Engine.Storage;

/// <summary>
/// The prefs file's text: { "version": 1, "ints": { key: int32 }, "texts": { key: text } }.
/// Reading never throws: a file that is not such an object is damaged as a whole; an entry of the
/// wrong shape is left out and named, and the good entries are kept.
/// </summary>
internal static class PrefsFileFormat
{
    /// <summary>
    /// Nesting deeper than this makes the parse throw, which Read reports as damage; it also bounds
    /// the recursion in DuplicateKey.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>What a file held: the good values, and the damage found (null when none).</summary>
    internal sealed record Reading(Dictionary<string, object> Values, string? Damage, bool Whole);

    public static Reading Read(ReadOnlySpan<byte> bytes)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // The parser rejects a byte order mark in a byte array, so its three bytes are dropped
        // first.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (!Utf8.IsValid(bytes))
            return new Reading(values, "it is not UTF-8 text", true);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), Options);
        }
        catch (JsonException e)
        {
            return new Reading(values, "it is not JSON: " + e.Message, true);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new Reading(values, "the top level is not an object", true);
            // Must come before the values are copied: the indexer below would silently keep the
            // last of two equal keys.
            if (DuplicateKey(root) is { } dup)
                return new Reading(values, $"the key \"{dup}\" appears twice", true);
            var bad = new List<string>();
            foreach (var p in root.EnumerateObject())
            {
                // Other top-level names, "version" among them, are skipped without counting as
                // damage.
                if (p.Name is not ("ints" or "texts"))
                    continue;
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    bad.Add($"\"{p.Name}\" is not an object");
                    continue;
                }
                foreach (var e in p.Value.EnumerateObject())
                {
                    // TryGetInt32 fails on fractions and on numbers out of range, so 1.5 and
                    // 2147483648 both end up in the bad list.
                    if (p.Name == "ints" && e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out var i))
                        values[e.Name] = i;
                    else if (p.Name == "texts" && e.Value.ValueKind == JsonValueKind.String)
                        values[e.Name] = e.Value.GetString()!;
                    else
                        bad.Add($"{p.Name} \"{e.Name}\" is not {(p.Name == "ints" ? "a whole number" : "a text")}");
                }
            }
            if (bad.Count == 0)
                return new Reading(values, null, false);
            // Names at most three entries to keep the log line short: five bad ones give three and
            // "and 2 more".
            var shown = string.Join(", ", bad.Take(3)) + (bad.Count > 3 ? $" and {bad.Count - 3} more" : "");
            return new Reading(values, shown, false);
        }
    }

    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        // This inner using ends before ToArray, because disposing the writer flushes its last
        // bytes into the buffer.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            // Ordinal order makes equal sets of values give equal bytes, whatever order the
            // dictionary yields.
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v is int i)
                    w.WriteNumber(k, i);
            }
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v is string s)
                    w.WriteString(k, s);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // The first key that an object anywhere in the document holds twice.
    private static string? DuplicateKey(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // Each object gets its own set, so one key may stand in both "ints" and "texts";
                // Read then keeps the value of whichever section comes later.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                {
                    if (!seen.Add(p.Name))
                        return p.Name;
                    if (DuplicateKey(p.Value) is { } inner)
                        return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (DuplicateKey(item) is { } inner)
                        return inner;
                }
                return null;
            default:
                return null;
        }
    }
}
