/*
 * Tests the loading of the combat tuning data. One test reads the built-in data and checks its
 * weapons; the others feed CombatTuning.Parse damaged or empty input and expect an
 * InvalidDataException whose message leads to the fault. The damaged inputs are made from the
 * built-in text by replacing one phrase, so everything else in them stays valid.
 */
using Barricade.Game.Combat;

namespace Barricade.Game.Tests.Combat;

public class TuningTests
{
    [Fact]
    public void The_built_in_file_holds_the_six_weapons_with_the_pistol_owned_and_in_hand()
    {
        var t = CombatTuning.Load();
        Assert.Equal(["m1911", "ak47", "m4", "mp5", "shotgun", "sniper"], t.weapons.Select(w => w.name));
        Assert.Equal([weaponType.pistol, weaponType.rifle, weaponType.rifle, weaponType.rifle, weaponType.shotgun, weaponType.sniper], t.weapons.Select(w => w.type));
        var inHand = Assert.Single(t.weapons, w => w.current);
        Assert.Equal("m1911", inHand.name);
        Assert.True(inHand.enabled);
        Assert.All(t.weapons.Skip(1), w => Assert.False(w.enabled));
    }

    private static string Good
    {
        // Reads the raw text from the resource embedded in the game assembly, since the edits work
        // on text and not on the parsed records.
        get
        {
            using var stream = typeof(CombatTuning).Assembly.GetManifestResourceStream(CombatTuning.ResourceName)!;
            return new StreamReader(stream).ReadToEnd();
        }
    }

    /// <summary>
    /// Where the JSON itself can't be read, as with the doubled comma or the unknown weapon type,
    /// the message is only required to name the source; the other rows expect a record, field,
    /// value or rule.
    /// </summary>
    public static TheoryData<string, string, string> BadEdits => new()
    {
        // text replaced, replacement, words the error must name
        { "\"maxClipSize\": 8,", "\"maxClipSize\": 4,", "weapons[0] (m1911)" },
        { "\"reloadLength\": 1.6", "\"reloadLength\": 2.5", "weapons[1] (ak47)" },
        { "\"shellLength\": 0.25", "\"shellLength\": 0.4", "shellLength" },
        { "\"type\": \"sniper\"", "\"type\": \"laser\"", "arena.tuning.json" },
        { "\"enabled\": true, \"current\": true", "\"enabled\": false, \"current\": true", "must be owned" },
        { "\"tagName\": \"m4\"", "\"tagName\": \"ak47\"", "\"ak47\"" },
        { "\"bulletsPerShot\": 8", "\"bulletsPerShot\": 0", "bulletsPerShot" },
        { "\"repairCost\": 100,", "\"repairCost\": 100,,", "arena.tuning.json" },
        { "\"zombieCeiling\": 10000", "\"zombieCeiling\": 0", "zombieCeiling" },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void Bad_data_fails_with_a_line_naming_the_record_and_field(string from, string to, string named)
    {
        // Guards the edit: if the phrase were missing, Replace would return the text unchanged and
        // no bad data would be tested.
        Assert.Contains(from, Good);
        var e = Assert.Throws<InvalidDataException>(() => CombatTuning.Parse(Good.Replace(from, to, StringComparison.Ordinal), "arena.tuning.json"));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_arena_needs_six_weapon_records()
    {
        var e = Assert.Throws<InvalidDataException>(() => CombatTuning.Parse("{ \"weapons\": [] }"));
        Assert.Contains("six weapon records", e.Message, StringComparison.Ordinal);
    }
}
