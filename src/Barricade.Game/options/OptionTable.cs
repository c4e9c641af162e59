/*
 * Describes each option's key, section, default and permitted values as data for GameOptions to
 * load, check, apply and reset. GameOptions walks the whole table when it is installed, and Get
 * finds one definition when an option is set or overridden. WindowSizes and CrosshairColors serve
 * twice: they supply choices and labels here, and GameOptions indexes them by the option's value.
 * A new option needs a key in OptionKeys and, unless storing it is enough, a case in
 * GameOptions.Apply.
 */
using Barricade.Engine.Gui;

namespace Barricade.Game.Options;

/// <summary>Every option of the options screen but the key bindings, in screen order.</summary>
public static class OptionTable
{
    /// <summary>The window sizes offered when windowed.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The crosshair colours: high-contrast against the arena's browns and greys.</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> CrosshairColors =
    [
        ("white", Color.White),
        ("green", new Color(0.2f, 1f, 0.25f)),
        ("yellow", new Color(1f, 0.95f, 0.1f)),
        ("cyan", new Color(0.1f, 1f, 1f)),
        ("magenta", new Color(1f, 0.2f, 1f)),
    ];

    /// <summary>
    /// Must stay below WindowSizes and CrosshairColors: static initialisers run in textual order,
    /// and entries here read both lists. Those two options hold an index in memory but text in the
    /// prefs, so window size 2 means 1280 x 720 and is stored as "1280x720". Reordering the sizes
    /// therefore keeps saved choices right but changes what the default picks. The frame-rate cap
    /// lists 0 last, so a step up from 144 reaches Unlimited.
    /// </summary>
    public static readonly IReadOnlyList<OptionDefinition> All =
    [
        Slider(OptionKeys.MouseSensitivity, "Mouse sensitivity", OptionSection.Controls, 100, 10, 1000, 1, hundredths: true, log: true),
        Slider(OptionKeys.VerticalFactor, "Vertical look factor", OptionSection.Controls, 100, 10, 200, 5, hundredths: true),
        Toggle(OptionKeys.InvertLook, "Invert vertical look", OptionSection.Controls, 0),
        Slider(OptionKeys.TouchSensitivity, "Touch look sensitivity", OptionSection.Controls, 100, 10, 1000, 1, hundredths: true, log: true),
        Slider(OptionKeys.PadSensitivity, "Pad look sensitivity", OptionSection.Controls, 100, 10, 1000, 1, hundredths: true, log: true),
        Slider(OptionKeys.PadDeadZone, "Pad stick dead zone", OptionSection.Controls, 15, 0, 50, 1, unit: "%"),
        Toggle(OptionKeys.PadInvertLook, "Invert pad vertical look", OptionSection.Controls, 0),

        Slider(OptionKeys.MasterVolume, "Master volume", OptionSection.Sound, 100, 0, 100, 5),
        Slider(OptionKeys.EffectsVolume, "Effects volume", OptionSection.Sound, 100, 0, 100, 5),
        Slider(OptionKeys.MusicVolume, "Music volume", OptionSection.Sound, 80, 0, 100, 5),

        Slider(OptionKeys.FieldOfView, "Field of view", OptionSection.Display, 65, 60, 110, 1, unit: "°"),
        Toggle(OptionKeys.Fullscreen, "Fullscreen", OptionSection.Display, 0),
        Toggle(OptionKeys.VSync, "Vertical sync", OptionSection.Display, 1),
        new OptionDefinition
        {
            Key = OptionKeys.FrameRateCap, Label = "Frame-rate cap", Section = OptionSection.Display, Kind = OptionKind.Choice,
            Default = 0, Choices = [30, 60, 120, 144, 0], ChoiceLabels = ["30", "60", "120", "144", "Unlimited"],
        },
        new OptionDefinition
        {
            Key = OptionKeys.Quality, Label = "Graphics quality", Section = OptionSection.Display, Kind = OptionKind.Choice,
            Default = 2, Choices = [0, 1, 2], ChoiceLabels = ["Low", "Good", "Best"],
        },
        new OptionDefinition
        {
            Key = OptionKeys.WindowSize, Label = "Window size (windowed)", Section = OptionSection.Display, Kind = OptionKind.Choice,
            Default = 2, Choices = Enumerable.Range(0, WindowSizes.Count).ToList(),
            ChoiceLabels = WindowSizes.Select(s => $"{s.Width} x {s.Height}").ToList(),
            TextValues = WindowSizes.Select(s => $"{s.Width}x{s.Height}").ToList(),
        },

        Toggle(OptionKeys.HitMarkers, "Hit markers", OptionSection.Interface, 1),
        Toggle(OptionKeys.DamageDirection, "Damage direction", OptionSection.Interface, 1),
        Toggle(OptionKeys.KillPopups, "\"+25\" pop-ups", OptionSection.Interface, 1),
        Toggle(OptionKeys.WaveCounter, "Wave counter", OptionSection.Interface, 1),
        new OptionDefinition
        {
            Key = OptionKeys.CrosshairColor, Label = "Crosshair colour", Section = OptionSection.Interface, Kind = OptionKind.Choice,
            Default = 0, Choices = Enumerable.Range(0, CrosshairColors.Count).ToList(),
            ChoiceLabels = CrosshairColors.Select(c => char.ToUpperInvariant(c.Name[0]) + c.Name[1..]).ToList(),
            TextValues = CrosshairColors.Select(c => c.Name).ToList(),
        },
        Slider(OptionKeys.HudScale, "HUD scale", OptionSection.Interface, 100, 75, 150, 5, unit: "%"),
    ];

    /// <summary>
    /// Scans for an exact key match, so the first entry would win if a key were repeated; an
    /// unknown key throws rather than giving null.
    /// </summary>
    public static OptionDefinition Get(string key) => All.FirstOrDefault(o => o.Key == key) ?? throw new ArgumentException($"no option {key}", nameof(key));

    /// <summary>
    /// Min and Max keep their initial 0 and 1, and the number passed is the default state, 1 for
    /// on.
    /// </summary>
    private static OptionDefinition Toggle(string key, string label, OptionSection section, int value) =>
        new() { Key = key, Label = label, Section = section, Kind = OptionKind.Toggle, Default = value };

    /// <summary>
    /// The numbers run default, min, max, step. A log slider needs a min above zero, since its
    /// position divides by it. Mouse sensitivity (100, 10, 1000) starts at log 10 / log 100 = 0.5,
    /// the middle of the track, shown as 1.00; one nudge up moves to 0.525, which gives 112.
    /// </summary>
    private static OptionDefinition Slider(string key, string label, OptionSection section, int value, int min, int max, int step, bool hundredths = false, string unit = "", bool log = false) =>
        new() { Key = key, Label = label, Section = section, Kind = OptionKind.Slider, Default = value, Min = min, Max = max, Step = step, Hundredths = hundredths, Unit = unit, LogScale = log };
}
