/*
 * Turns hits that killed and paid into short-lived texts, held in one list with the oldest first.
 * The feedback event subscribed in the base class adds entries, OnFrame counts their remaining
 * seconds down, and OnGui works out height and opacity from that time alone. Ageing goes on while
 * drawing is switched off or the fight is hidden, so old pop-ups do not reappear later.
 */
using Barricade.Engine.Gui;
using Barricade.Game.Combat;

namespace Barricade.Game.Hud;

/// <summary>
/// "+25" (the coins a kill paid) rising from just above and right of the crosshair and fading
/// out; kills close together stack their pop-ups.
/// </summary>
public sealed class KillPopupLayer : HudLayer
{
    public const float ShowSeconds = 1.1f;
    private const int MaxShown = 6;

    private static readonly TextStyle Style = new() { FontSize = 24, Alignment = TextAnchor.MiddleLeft, Color = new Color(1f, 0.85f, 0.25f), Bold = true };

    private readonly List<(string text, float left, int row)> _popups = new();
    private readonly ScaledStyle _style = new(Style);

    /// <summary>The texts that show now.</summary>
    public IEnumerable<string> Texts => _popups.Select(p => p.text);

    protected override void OnZombieHit(ZombieHit hit)
    {
        if (!hit.Killed || hit.Paid <= 0)
            return;
        // Dropping the oldest first also frees its row for the search below, which ends by row 5
        // because at most five entries remain.
        if (_popups.Count == MaxShown)
            _popups.RemoveAt(0);
        // a new pop-up takes the lowest row no young one holds, so quick kills do not overlap
        var row = 0;
        while (RowHeldByYoung(row))
            row++;
        _popups.Add(("+" + hit.Paid, ShowSeconds, row));
    }

    private bool RowHeldByYoung(int row)
    {
        foreach (var p in _popups)
        {
            // Young means more than 0.55 s left: with row 0 at 0.4 s and row 1 at 0.6 s, a new
            // kill takes row 0.
            if (p.row == row && p.left > ShowSeconds * 0.5f)
                return true;
        }
        return false;
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        // Runs backwards so that RemoveAt shifts only entries already aged.
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var p = _popups[i];
            if (p.left - dt <= 0f)
                _popups.RemoveAt(i);
            else
                _popups[i] = p with { left = p.left - dt };
        }
    }

    protected override void OnGui(GuiPass gui)
    {
        if (_popups.Count == 0 || !FightShown || !HudLayerSwitches.KillPopups(World.Prefs))
            return;
        gui.Depth = LayerDepth;
        var shorter = Shorter(gui);
        var style = _style.At(shorter * 0.05f);
        var lineHeight = shorter * 0.06f;
        foreach (var (text, left, row) in _popups)
        {
            var age = 1f - left / ShowSeconds;
            var x = gui.ScreenWidth / 2 + shorter * 0.06f;
            var y = gui.ScreenHeight / 2 - shorter * 0.07f - row * lineHeight - age * shorter * 0.08f;
            // Stays opaque until 0.44 s are left, then fades evenly: 0.22 s gives 0.5.
            gui.Color = Color.White.WithAlpha(Math.Clamp(left / ShowSeconds * 2.5f, 0f, 1f));
            ShadowedLabel(gui, new Rect(x, y - lineHeight / 2, shorter * 0.3f, lineHeight), text, style.Text, style.Shadow);
        }
        gui.Color = Color.White;
    }
}
