using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Hud;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Options;

/// <summary>
/// The player's options: read from the prefs store when installed (before the first frame), a
/// damaged or out-of-range value falling back to its default with one log line; applied to the
/// controls, the bindings, the audio, the window and the scenes at once when changed, and
/// stored as they change. A launch-time override (the settings file, the command line) wins for
/// the run without being stored. Fullscreen and quality changed elsewhere (the SETTINGS panel,
/// the OPTIONS panel) are remembered too.
/// </summary>
public sealed class GameOptions : IEngineSystem
{
    /// <summary>The HUD's drawing components, which the HUD scale grows and shrinks.</summary>
    public static readonly IReadOnlyList<string> HudComponents =
    [
        nameof(my_gui_s), nameof(score_text_s), nameof(BuyPromptText), nameof(BuyPromptButton),
        nameof(HitMarkerLayer), nameof(DamageDirectionLayer), nameof(KillPopupLayer), nameof(WaveCounterLayer),
    ];

    private readonly World _world;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _seenFullscreen;
    private int _seenQuality;

    private GameOptions(World world)
    {
        _world = world;
        Controls = world.GetOrAddSystem(static _ => new ControlSettings());
        Bindings = world.GetOrAddSystem(static _ => new InputBindings());
    }

    public ControlSettings Controls { get; }

    public InputBindings Bindings { get; }

    /// <summary>The options of a world, loaded and applied the first time they are asked for.</summary>
    public static GameOptions Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<GameOptions>() is { } existing)
            return existing;
        var options = new GameOptions(world);
        world.AddSystem(options);
        options.Load();
        foreach (var option in OptionTable.All)
            options.Apply(option.Key);
        world.SceneLoaded += _ => options.ApplyToScene();
        return options;
    }


    public int Get(string key) => _values[key];

    /// <summary>Sets, applies and stores an option.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When the value is not one the option takes.</exception>
    public void Set(string key, int value)
    {
        var option = OptionTable.Get(key);
        if (!option.IsValid(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{key} takes {option.RangeText}");
        _values[key] = value;
        Store(option, value);
        Apply(key);
    }

    /// <summary>Sets an option for this run only (a launch-time override); an out-of-range value is brought into range with a log line.</summary>
    public void Override(string key, int value)
    {
        var option = OptionTable.Get(key);
        if (!option.IsValid(value))
        {
            var fixedValue = option.Kind == OptionKind.Slider ? Math.Clamp(value, option.Min, option.Max) : option.Default;
            _world.Log.Write($"options: the launch setting for {key} ({value}) is outside {option.RangeText}; using {fixedValue}");
            value = fixedValue;
        }
        _values[key] = value;
        Apply(key);
    }

    /// <summary>Every option of a section back to its default (the Controls section's bindings too).</summary>
    public void Reset(OptionSection section)
    {
        foreach (var option in OptionTable.All.Where(s => s.Section == section))
            Set(option.Key, option.Default);
        if (section != OptionSection.Controls)
            return;
        Bindings.ResetDefaults();
        StoreBindings();
    }

    /// <summary>Binds an input unless another action has it (see <see cref="InputBindings.TryBind"/>), and stores the bindings.</summary>
    public bool TryBind(BindingSlot slot, InputBinding binding, out BindingSlot? holder)
    {
        if (!Bindings.TryBind(slot, binding, out holder))
            return false;
        StoreBindings();
        return true;
    }

    /// <summary>Binds an input and gives the slot's old input to the action that had it; stores the bindings.</summary>
    public void Swap(BindingSlot slot, InputBinding binding)
    {
        Bindings.Swap(slot, binding);
        StoreBindings();
    }

    private void Store(OptionDefinition option, int value)
    {
        if (option.TextValues is { } texts)
            _world.Prefs.SetString(option.Key, texts[OptionDefinition.IndexIn(option.Choices, value)]);
        else
            _world.Prefs.SetInt(option.Key, value);
    }

    private void StoreBindings()
    {
        foreach (var action in InputBindings.Actions)
        {
            var id = InputBindings.IdOf(action);
            _world.Prefs.SetString(OptionKeys.KeysOf(id), $"{Bindings.Get(action, 0)},{Bindings.Get(action, 1)}");
            _world.Prefs.SetString(OptionKeys.PadOf(id), Bindings.Get(action, InputBindings.PadSlot).ToString());
        }
    }

    private void Load()
    {
        var prefs = _world.Prefs;
        foreach (var option in OptionTable.All)
        {
            _values[option.Key] = option.Default;
            if (!prefs.HasKey(option.Key))
                continue;
            if (Read(option) is { } value && option.IsValid(value))
                _values[option.Key] = value;
            else
                _world.Log.Write($"options: the stored {option.Key} ({Stored(option.Key)}) is not {option.RangeText}; using the default {option.Format(option.Default)}");
        }
        LoadBindings();
    }

    // A choice kept as text is looked up; any other option is an integer (a text there is damage).
    private int? Read(OptionDefinition option)
    {
        var prefs = _world.Prefs;
        if (option.TextValues is { } texts)
        {
            var i = OptionDefinition.IndexIn(texts, prefs.GetString(option.Key));
            return i < 0 ? null : option.Choices[i];
        }
        var value = prefs.GetInt(option.Key);
        return value == 0 && prefs.GetString(option.Key).Length > 0 ? null : value;
    }

    private string Stored(string key)
    {
        var text = _world.Prefs.GetString(key);
        return text.Length > 0 ? $"\"{text}\"" : _world.Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void LoadBindings()
    {
        var prefs = _world.Prefs;
        foreach (var action in InputBindings.Actions)
        {
            var id = InputBindings.IdOf(action);
            var keys = OptionKeys.KeysOf(id);
            if (prefs.HasKey(keys))
            {
                var parts = prefs.GetString(keys).Split(',');
                if (parts.Length == 2 && TryRead(action, 0, parts[0], out var first) && TryRead(action, 1, parts[1], out var second))
                {
                    Bindings.Set(new BindingSlot(action, 0), first);
                    Bindings.Set(new BindingSlot(action, 1), second);
                }
                else
                    _world.Log.Write($"options: the stored {keys} ({Stored(keys)}) is not two bindings such as \"key:w,key:up\"; using the default");
            }
            var pad = OptionKeys.PadOf(id);
            if (prefs.HasKey(pad))
            {
                if (TryRead(action, InputBindings.PadSlot, prefs.GetString(pad), out var button))
                    Bindings.Set(new BindingSlot(action, InputBindings.PadSlot), button);
                else
                    _world.Log.Write($"options: the stored {pad} ({Stored(pad)}) is not a pad button such as \"pad:rt\"; using the default");
            }
        }
        if (FirstClash() is { } clash)
        {
            _world.Log.Write($"options: the stored bindings give {clash.binding.Label} to both {InputBindings.NameOf(clash.a.Action)} and {InputBindings.NameOf(clash.b.Action)}; using the default bindings");
            Bindings.ResetDefaults();
        }
    }

    private static bool TryRead(InputAction action, int slot, string text, out InputBinding binding) =>
        InputBinding.TryParse(text, out binding) && InputBindings.Unbindable(new BindingSlot(action, slot), binding) is null;

    private (BindingSlot a, BindingSlot b, InputBinding binding)? FirstClash()
    {
        foreach (var action in InputBindings.Actions)
        {
            for (var s = 0; s <= InputBindings.PadSlot; s++)
            {
                var here = new BindingSlot(action, s);
                var b = Bindings.Get(here);
                if (Bindings.FindHolder(b, except: here) is { } other)
                    return (here, other, b);
            }
        }
        return null;
    }

    private float Hundredths(string key) => _values[key] / 100f;

    private void Apply(string key)
    {
        var platform = _world.Platform;
        var audio = _world.Audio;
        switch (key)
        {
            case OptionKeys.MouseSensitivity: Controls.MouseSensitivity = Hundredths(key); break;
            case OptionKeys.VerticalFactor: Controls.VerticalFactor = Hundredths(key); break;
            case OptionKeys.InvertLook: Controls.InvertLook = _values[key] == 1; break;
            case OptionKeys.TouchSensitivity: Controls.TouchSensitivity = Hundredths(key); break;
            case OptionKeys.PadSensitivity: Controls.PadSensitivity = Hundredths(key); break;
            case OptionKeys.PadDeadZone: Controls.PadDeadZone = Hundredths(key); break;
            case OptionKeys.PadInvertLook: Controls.PadInvertLook = _values[key] == 1; break;
            case OptionKeys.MasterVolume: audio.MasterLevel = Hundredths(key); break;
            case OptionKeys.EffectsVolume: audio.EffectsVolume = Hundredths(key); break;
            case OptionKeys.MusicVolume: audio.MusicVolume = Hundredths(key); break;
            case OptionKeys.Fullscreen: platform.Fullscreen = _seenFullscreen = _values[key] == 1; break;
            case OptionKeys.VSync: platform.VSync = _values[key] == 1; break;
            case OptionKeys.FrameRateCap: platform.FrameRateLimit = _values[key]; break;
            case OptionKeys.Quality:
                platform.QualityLevel = _seenQuality = _values[key];
                ViewOptions.ShowQuality(_world, _values[key]);
                break;
            case OptionKeys.WindowSize: platform.WindowSize = OptionTable.WindowSizes[_values[key]]; break;
            case OptionKeys.HudScale:
                foreach (var hud in HudComponents)
                    _world.SetGuiScale(hud, _values[key] / 100f);
                break;
            case OptionKeys.FieldOfView or OptionKeys.CrosshairColor:
                ApplyToScene();
                break;
        }
    }

    /// <summary>The options that live in a scene's objects: the player's field of view and the crosshair's colour.</summary>
    private void ApplyToScene()
    {
        ViewOptions.ApplyFieldOfView(_world, _values[OptionKeys.FieldOfView]);
        ViewOptions.ApplyCrosshair(_world, OptionTable.CrosshairColors[_values[OptionKeys.CrosshairColor]].Color);
    }

    // Fullscreen and quality can be changed by the SETTINGS and OPTIONS panels too; the choice is kept.
    void IEngineSystem.Frame(float dt)
    {
        var platform = _world.Platform;
        if (platform.Fullscreen != _seenFullscreen)
            Set(OptionKeys.Fullscreen, platform.Fullscreen ? 1 : 0);
        if (platform.QualityLevel != _seenQuality)
            Set(OptionKeys.Quality, platform.QualityLevel);
    }
}
