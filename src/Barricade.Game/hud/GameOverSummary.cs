using System.Globalization;
using Barricade.Engine.Gui;
using Barricade.Game.Core;
using Barricade.Game.Zombies;

namespace Barricade.Game.Hud;

/// <summary>
/// At defeat, beside the end-of-game menu's column: the kills, the wave reached, the time
/// survived (game time from the arena's start, pauses left out) and the best kill count on this
/// machine, kept in prefs, with "New best!" when this game beat it.
/// </summary>
public sealed class GameOverSummary : HudLayer
{
    private static readonly TextStyle TitleStyle = new() { FontSize = 36, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.35f, 0.2f), Bold = true };
    private static readonly TextStyle LabelStyle = new() { FontSize = 24, Alignment = TextAnchor.MiddleLeft, Color = new Color(0.9f, 0.88f, 0.82f) };
    private static readonly TextStyle ValueStyle = new() { FontSize = 24, Alignment = TextAnchor.MiddleRight, Color = Color.White, Bold = true };
    private static readonly TextStyle BestStyle = new() { FontSize = 28, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.85f, 0.25f), Bold = true };

    private readonly ScaledStyle _title = new(TitleStyle);
    private readonly ScaledStyle _label = new(LabelStyle);
    private readonly ScaledStyle _value = new(ValueStyle);
    private readonly ScaledStyle _best = new(BestStyle);
    private double _startTime;
    private IEndOfGameFlag? _flag;
    // The panel's label and value texts, made once at defeat.
    private (string label, string value)[] _lines = [];

    /// <summary>Set at defeat; null while the fight goes on.</summary>
    public GameSummary? Summary { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        _startTime = World.Time.Time;
        _flag = World.Find("button_submit")?.GetComponent<IEndOfGameFlag>();
    }

    protected override void OnFrame()
    {
        if (Summary is not null || _flag is null || _flag.now != 1)
            return;
        var kills = World.Find("score_text")?.GetComponent<score_text_s>()?.score ?? 0;
        var wave = SceneLookups.FindOnRoots<zombie_spawner>(World)?.Wave ?? 0;
        var prefs = World.Prefs;
        var best = prefs.GetInt(HudLayerSwitches.BestKillsKey);
        var beaten = kills > best;
        if (beaten)
            prefs.SetInt(HudLayerSwitches.BestKillsKey, kills);
        var summary = new GameSummary(kills, wave, World.Time.Time - _startTime, Math.Max(best, kills), beaten);
        _lines =
        [
            ("Kills", summary.Kills.ToString(CultureInfo.InvariantCulture)),
            ("Wave reached", summary.Wave.ToString(CultureInfo.InvariantCulture)),
            ("Time survived", FormatTime(summary.SecondsSurvived)),
            ("Best on this machine", summary.BestKills.ToString(CultureInfo.InvariantCulture)),
        ];
        Summary = summary;
    }

    /// <summary>Whole minutes and seconds, "m:ss".</summary>
    public static string FormatTime(double seconds)
    {
        var s = (long)Math.Max(0, Math.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    protected override void OnGui(GuiPass gui)
    {
        if (Summary is not { } s)
            return;
        gui.Depth = LayerDepth;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        // right of the menu's column (2% to 22% of the width, from 31% of the height down)
        var panel = new Rect(0.26f * w, 0.25f * h, MathF.Min(0.4f * w, 0.75f * h), 0.5f * h);
        gui.Color = new Color(0.05f, 0.03f, 0.03f, 0.72f);
        gui.FillRect(panel);
        gui.Color = Color.White;
        var row = panel.Height / 7f;
        var pad = panel.Width * 0.07f;
        var inner = new Rect(panel.X + pad, panel.Y, panel.Width - 2 * pad, row);
        var title = _title.At(row * 0.62f);
        ShadowedLabel(gui, inner with { Y = panel.Y + row * 0.2f }, "GAME OVER", title.Text, title.Shadow);
        var label = _label.At(row * 0.42f);
        var value = _value.At(row * 0.42f);
        for (var i = 0; i < _lines.Length; i++)
        {
            var r = inner with { Y = panel.Y + row * (1.4f + i) };
            ShadowedLabel(gui, r, _lines[i].label, label.Text, label.Shadow);
            ShadowedLabel(gui, r, _lines[i].value, value.Text, value.Shadow);
        }
        if (s.NewBest)
        {
            var best = _best.At(row * 0.55f);
            ShadowedLabel(gui, inner with { Y = panel.Y + row * 5.6f }, "New best!", best.Text, best.Shadow);
        }
    }
}
