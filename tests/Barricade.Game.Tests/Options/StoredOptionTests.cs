/*
 * Checks that options and bindings are written to the prefs, read back by a new host, and replaced
 * by defaults when the stored value is unusable. The restart test runs two hosts in turn on one
 * prefs file in a temporary folder. The other tests put bad values straight into a fresh host's
 * prefs, start the menu and expect the defaults plus a single "options:" log line.
 */
using Barricade.Game.Options;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Tests.Options;

[Collection(AdStateCollection.Name)]
public sealed class StoredOptionTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, removed with all its contents in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("barricade-options-").FullName;

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Options_and_bindings_survive_a_restart_and_are_in_place_before_the_first_frame()
    {
        // The block disposes the first host before the second opens the same file, as a real
        // restart would.
        using (var first = new OptionsHost(prefsPath: PrefsFile))
        {
            first.StartArena();
            first.Options.Set(OptionKeys.MouseSensitivity, 250);
            first.Options.Set(OptionKeys.FieldOfView, 100);
            first.Options.Set(OptionKeys.EffectsVolume, 35);
            // Window size and crosshair colour are set by position in their lists: 4 is 1920 x
            // 1080 and 2 is yellow, as the second host shows below.
            first.Options.Set(OptionKeys.WindowSize, 4);
            first.Options.Set(OptionKeys.CrosshairColor, 2);
            Assert.True(first.Options.TryBind(new BindingSlot(InputAction.Attack, 1), InputBinding.Of(Engine.Input.Key.F), out _));
        }

        using var second = new OptionsHost(prefsPath: PrefsFile);
        second.Host.Prefs.SetInt("sound", 1);
        // Loaded directly and not through StartArena, which runs frames: the checks below must
        // hold before the first one.
        second.Host.LoadScene(Scenes.GameScenes.Arena);
        Assert.Equal(2.5f, second.Options.Controls.MouseSensitivity);
        Assert.Equal(100f, second.Camera.FieldOfView);
        Assert.Equal(0.35f, second.Host.World.Audio.EffectsVolume, 4);
        Assert.Equal((1920, 1080), second.Host.World.Platform.WindowSize);
        Assert.Equal(InputBinding.Of(Engine.Input.Key.F), second.Options.Bindings.Get(InputAction.Attack, 1));
        Assert.Equal("yellow", second.Host.Prefs.GetString(OptionKeys.CrosshairColor));
        // Values the game wrote itself must be read back without a fallback line.
        Assert.DoesNotContain(second.Host.Log.Lines, l => l.StartsWith("options:", StringComparison.Ordinal));
    }

    // A stored value that is damaged (text for a number, an unknown name) or out of range.
    public static TheoryData<string, object, string> BadValues => new()
    {
        { OptionKeys.FieldOfView, 300, "65°" },
        { OptionKeys.FieldOfView, 59, "65°" },
        { OptionKeys.MouseSensitivity, 0, "1.00" },
        { OptionKeys.MouseSensitivity, "fast", "1.00" },
        { OptionKeys.InvertLook, 2, "Off" },
        { OptionKeys.FrameRateCap, 75, "Unlimited" },
        { OptionKeys.HudScale, 400, "100%" },
        { OptionKeys.WindowSize, "12x5", "1280 x 720" },
        { OptionKeys.CrosshairColor, "plaid", "White" },
        { OptionKeys.MasterVolume, -5, "100" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_line(string key, object stored, string shown)
    {
        using var arena = new OptionsHost();
        // Numbers and text are stored as their own type, so a row such as "fast" puts text where a
        // number is expected.
        if (stored is int i)
            arena.Host.Prefs.SetInt(key, i);
        else
            arena.Host.Prefs.SetString(key, (string)stored);
        // The bad value has to be in the prefs before the menu starts and before the test first
        // uses arena.Options.
        arena.StartMenu();

        var option = OptionTable.Get(key);
        Assert.Equal(option.Default, arena.Options.Get(key));
        Assert.Equal(shown, option.Format(arena.Options.Get(key)));
        // Exactly one line, so a bad value is neither passed over in silence nor reported again on
        // later reads.
        var line = Assert.Single(arena.Host.Log.Lines, l => l.StartsWith("options:", StringComparison.Ordinal));
        Assert.Contains(key, line);
        Assert.Contains("using the default " + shown, line);
        Assert.Empty(arena.Host.Log.Errors);
    }

    /// <summary>
    /// The rows are an unknown key name, a single entry where the others have two, a pad button
    /// among the keys, a key in the pad slot, and a valid key that clashes with another action.
    /// </summary>
    [Theory]
    [InlineData("opt_bind_attack", "key:nope,none")]
    [InlineData("opt_bind_attack", "mouse:left")]
    [InlineData("opt_bind_attack", "pad:rt,none")]
    [InlineData("opt_pad_jump", "key:space")]
    [InlineData("opt_bind_jump", "key:w,none")]
    public void Damaged_or_clashing_stored_bindings_fall_back_with_one_line(string key, string stored)
    {
        using var arena = new OptionsHost();
        arena.Host.Prefs.SetString(key, stored);
        arena.StartMenu();

        var bindings = arena.Options.Bindings;
        // Every action and slot is compared, PadSlot being the last, so a fallback that disturbed
        // another action's binding would show too.
        foreach (var action in InputBindings.Actions)
        {
            for (var slot = 0; slot <= InputBindings.PadSlot; slot++)
                Assert.Equal(InputBindings.DefaultOf(new BindingSlot(action, slot)), bindings.Get(action, slot));
        }
        Assert.Single(arena.Host.Log.Lines, l => l.StartsWith("options:", StringComparison.Ordinal));
    }
}
