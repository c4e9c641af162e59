/*
 * Turns JSON text into a settings record whose values have been checked together before a caller
 * sees them. Load reads the embedded resource and hands its text to Parse, which deserializes it
 * and runs Check on the result before returning it. Malformed JSON and broken rules both surface
 * as InvalidDataException, prefixed with the source name passed to Parse. A record built directly
 * with an initializer skips Check, and its default weapon list would not pass.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Barricade.Game.Combat;

/// <summary>
/// The arena's combat balance from the tuning file (an embedded resource): the six weapon records
/// and the barricade repair price. Bad data fails loudly at load with the file, the record and the field.
/// </summary>
public sealed record CombatTuning
{
    public const string ResourceName = "Barricade.Game.arena.tuning.json";

    /// <summary>The reload routine's wait; reload animations must end before it.</summary>
    public const float ReloadWaitSeconds = 2f;

    /// <summary>
    /// Keys must match these property names exactly, including case. The serializer skips an
    /// unknown key and the default stays, so renaming a property without the file silently loses
    /// its value.
    /// </summary>
    public int repairCost { get; init; } = 100;

    /// <summary>The most zombies alive at once: the spawner's bursts wait at this ceiling.</summary>
    public int zombieCeiling { get; init; } = Zombies.zombie_spawner.DefaultMaxAlive;

    /// <summary>
    /// Leaving the key out keeps this empty array, which Check then rejects as "found 0".
    /// </summary>
    public WeaponTuning[] weapons { get; init; } = [];

    /// <summary>
    /// Weapon types must be written by name, as a number raises a JsonException. Comments and
    /// trailing commas are accepted.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter<weaponType>(allowIntegerValues: false) },
    };

    /// <summary>The tuning file built into the game.</summary>
    public static CombatTuning Load()
    {
        using var stream = typeof(CombatTuning).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"the tuning file {ResourceName} is not built into the game");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "arena.tuning.json");
    }

    /// <summary>Reads and checks tuning text; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static CombatTuning Parse(string json, string source = "tuning")
    {
        CombatTuning? tuning;
        try
        {
            tuning = JsonSerializer.Deserialize<CombatTuning>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
        // Only the JSON literal null gets here; blank text already fails as a JsonException above.
        if (tuning is null)
            throw new InvalidDataException($"{source}: the file is empty");
        tuning.Check(source);
        return tuning;
    }

    private void Check(string source)
    {
        // Throws every time, so only the first problem is reported and later checks can rely on
        // earlier ones, such as weapons being non-null in the loop.
        void Fail(string what) => throw new InvalidDataException($"{source}: {what}");
        if (weapons is null || weapons.Length != 6)
            Fail($"the arena needs six weapon records (keys 1 to 6), found {weapons?.Length ?? 0}");
        if (repairCost < 0)
            Fail("repairCost must not be negative");
        if (zombieCeiling < 1)
            Fail($"zombieCeiling must be at least 1, found {zombieCeiling}");
        var inHand = 0;
        for (var i = 0; i < weapons!.Length; i++)
        {
            var w = weapons[i];
            var at = string.Create(CultureInfo.InvariantCulture, $"weapons[{i}] ({w.name})");
            if (string.IsNullOrWhiteSpace(w.name) || string.IsNullOrWhiteSpace(w.tagName))
                Fail($"{at}: name and tagName are required");
            if (!Enum.IsDefined(w.type))
                Fail($"{at}: unknown type {w.type}");
            if (w.cost < 0 || w.ammoCost < 0 || w.clipSize < 0 || w.clips < 0)
                Fail($"{at}: prices and ammunition must not be negative");
            // An empty magazine is valid: with maxClipSize 30, a clipSize of 0 or 30 passes and 31
            // fails.
            if (w.maxClipSize < 1 || w.clipSize > w.maxClipSize)
                Fail($"{at}: clipSize {w.clipSize} must lie within a magazine of maxClipSize {w.maxClipSize} (at least 1)");
            if (w.clips > w.maxClips)
                Fail($"{at}: clips {w.clips} is above maxClips {w.maxClips}");
            // The negated comparison also rejects NaN, which "fireRate <= 0" would let through.
            if (!(w.fireRate > 0) || w.fireRadius < 0 || w.damage < 0 || w.bulletsPerShot < 1)
                Fail($"{at}: fireRate must be above 0, fireRadius and damage not negative, bulletsPerShot at least 1");
            if (!(w.readyLength > 0) || !(w.fireLength > 0))
                Fail($"{at}: readyLength and fireLength must be above 0");
            if (w.type == weaponType.shotgun)
            {
                // Shells are timed one by one, so the limit applies to a whole magazine: with
                // maxClipSize 8, a shellLength of 0.24 gives 1.92 s and passes, while 0.25 gives
                // exactly 2 s and fails.
                if (!(w.shellLength > 0) || w.shellLength * w.maxClipSize >= ReloadWaitSeconds)
                    Fail($"{at}: shellLength × maxClipSize must lie between 0 and {ReloadWaitSeconds} s, so a full reload ends before the wait");
            }
            else if (!(w.reloadLength > 0) || w.reloadLength >= ReloadWaitSeconds)
                Fail($"{at}: reloadLength must lie between 0 and {ReloadWaitSeconds} s, so the reload state ends before the wait");
            if (w.enabled && w.current)
                inHand++;
            else if (w.current)
                Fail($"{at}: a weapon in hand at start must be owned");
        }
        if (inHand == 0)
            Fail("one weapon must be owned and in hand at start");
        // Tags compare by ordinal, so two that differ only in case count as different.
        var tags = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in weapons)
        {
            if (!tags.Add(w.tagName))
                Fail($"two weapons share the stand tag \"{w.tagName}\"");
        }
    }
}
