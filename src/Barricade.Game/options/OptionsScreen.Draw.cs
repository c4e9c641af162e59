/*
 * Paints the options screen from the state the input code leaves behind: section, focus, scroll,
 * capture, conflict and message. OnGui places the parts through OptionsLayout, the same geometry
 * the pointer code tests hits against, so a part moved there moves for both. It works from back to
 * front: backdrop, panel, tabs, the rows in view, then the message line and the buttons. Option
 * values and bindings are read as they are drawn, so a change shows on the next pass without any
 * notice. The only field of the screen written here is the cached set of text styles.
 */
using Barricade.Engine.Gui;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Options;

public sealed partial class OptionsScreen
{
    /// <summary>In front of every menu; only a shown interstitial is drawn over it.</summary>
    public const int GuiDepth = -1000;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.03f, 0.9f);
    private static readonly Color PanelColor = new(0.1f, 0.085f, 0.08f, 0.97f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.05f);
    /// <summary>
    /// Used as it is for a focused row and the shown section's tab; focused buttons and a focused
    /// tab strip raise the alpha to 0.9.
    /// </summary>
    private static readonly Color FocusColor = new(0.85f, 0.2f, 0.12f, 0.55f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);
    private static readonly Color FillColor = new(0.95f, 0.55f, 0.2f);
    private static readonly Color CellColor = new(1f, 1f, 1f, 0.1f);
    private static readonly Color Accent = new(1f, 0.85f, 0.45f);
    private Styles? _styles;

    private sealed record Styles(float Height, TextStyle Title, TextStyle Hint, TextStyle Label, TextStyle Value, TextStyle Button, TextStyle Message);

    /// <summary>
    /// Font sizes depend on the height alone, so a window that only gets wider keeps its styles. A
    /// size that came to depend on the width would need the width in this check too.
    /// </summary>
    private Styles StylesFor(OptionsLayout layout)
    {
        if (_styles is { } s && s.Height == layout.Height)
            return s;
        // Sizes are cut to whole numbers: at a height of 1080, f is 34.56, which gives 55 for the
        // title, 24 for the hint, 34 for labels and 27 for messages.
        var f = layout.FontSize;
        return _styles = new Styles(
            layout.Height,
            new TextStyle { FontSize = (int)(f * 1.6f), Color = Accent, Alignment = TextAnchor.MiddleLeft, Bold = true },
            new TextStyle { FontSize = (int)(f * 0.7f), Color = Color.White.WithAlpha(0.6f), Alignment = TextAnchor.MiddleRight },
            new TextStyle { FontSize = (int)f, Color = Color.White, Alignment = TextAnchor.MiddleLeft },
            new TextStyle { FontSize = (int)(f * 0.9f), Color = Color.White, Alignment = TextAnchor.MiddleCenter },
            new TextStyle { FontSize = (int)f, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Bold = true },
            new TextStyle { FontSize = (int)(f * 0.8f), Color = Accent, Alignment = TextAnchor.MiddleLeft, WordWrap = true });
    }

    protected override void OnGui(GuiPass gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        var layout = new OptionsLayout(gui.ScreenWidth, gui.ScreenHeight);
        var st = StylesFor(layout);
        gui.Depth = GuiDepth;
        // A colour stays in force for the calls after it, so each part sets its own before it
        // draws.
        gui.Color = Backdrop;
        gui.FillRect(new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight));
        gui.Color = PanelColor;
        gui.FillRect(layout.Panel);
        gui.Color = Color.White;
        var title = layout.Title;
        gui.Label(new Rect(title.X + 0.03f * title.Width, title.Y, title.Width * 0.4f, title.Height), "OPTIONS", st.Title);
        gui.Label(new Rect(title.X + 0.35f * title.Width, title.Y, title.Width * 0.62f, title.Height),
            "Arrows: choose  ·  Enter: change  ·  Tab: section  ·  Esc: back", st.Hint);

        for (var i = 0; i < Sections.Length; i++)
        {
            var tab = layout.Tab(i, Sections.Length);
            // A _focus of -1 means the tab strip has the focus; the stronger tint tells that apart
            // from a focus further down.
            gui.Color = Sections[i] == _section ? (_focus == -1 ? FocusColor with { A = 0.9f } : FocusColor) : RowColor;
            gui.FillRect(tab);
            gui.Color = Sections[i] == _section ? Color.White : Color.White.WithAlpha(0.65f);
            gui.Label(tab, Sections[i].ToString(), st.Button);
        }

        var rows = Rows;
        // i counts slots on the screen, _scroll + i counts rows of the section, and _focus is the
        // latter kind. With _scroll 3 and _focus 5, the slot at i = 2 lights up.
        for (var i = 0; i < layout.VisibleRows && _scroll + i < rows.Count; i++)
            DrawRow(gui, st, rows[_scroll + i], layout.Row(i), _scroll + i == _focus);
        if (rows.Count > layout.VisibleRows)
            DrawScrollBar(gui, layout, rows.Count);
        if (_section == OptionSection.Sound)
        {
            gui.Color = Color.White.WithAlpha(0.75f);
            // Row takes a slot on the screen, so rows.Count is the first free slot under the rows.
            // That holds only while the section fits unscrolled, with two slots to spare for the
            // doubled height.
            var below = layout.Row(rows.Count);
            var muted = World.Audio.MasterVolume == 0f;
            gui.Label(below with { Height = below.Height * 2 },
                (muted ? "Sound is switched off. " : "Sound is on. ") + "The SOUND button of the SETTINGS panel mutes and unmutes everything, on top of these sliders.",
                st.Message with { Color = Color.White });
        }

        gui.Color = Color.White;
        if (_message.Length > 0)
        {
            var m = layout.Message;
            // The text starts 0.02 of the panel's width in, so a width of 0.58 ends it at 0.60,
            // short of the Swap button at 0.62.
            var width = _conflict is null ? m.Width : 0.58f * layout.PanelWidth;
            gui.Label(m with { Width = width }, _message, st.Message);
        }
        if (_conflict is not null)
        {
            // The highlight is fixed and does not follow _focus: while a conflict is open, Enter
            // or the pad's South button takes the swap.
            DrawButton(gui, st, layout.SwapButton, "Swap", true);
            DrawButton(gui, st, layout.KeepButton, "Keep", false);
        }
        // The footer buttons follow the rows in the focus order: with 8 rows, Reset is 8 and Back
        // is 9.
        DrawButton(gui, st, layout.ResetButton, "Reset to defaults", _focus == ResetIndex);
        DrawButton(gui, st, layout.BackButton, "Back", _focus == BackIndex);
    }

    private static void DrawButton(GuiPass gui, Styles st, Rect r, string text, bool focused)
    {
        gui.Color = focused ? FocusColor with { A = 0.9f } : new Color(1f, 1f, 1f, 0.12f);
        gui.FillRect(r);
        gui.Color = Color.White;
        gui.Label(r, text, st.Button);
    }

    /// <summary>
    /// Indexed by binding slot, so it needs one title for each slot from 0 to PadSlot, in that
    /// order.
    /// </summary>
    private static readonly string[] ColumnTitles = ["Key or mouse", "Alternate", "Gamepad"];

    private void DrawRow(GuiPass gui, Styles st, OptionsRow row, Rect rect, bool focused)
    {
        // Returns before the background is filled, as a heading takes no focus. The titles use the
        // binding rows' cell rectangles, which keeps them lined up with the columns.
        if (row.IsHeading)
        {
            gui.Color = Accent;
            gui.Label(OptionsLayout.LabelOf(rect), "Bindings", st.Label);
            for (var s = 0; s <= InputBindings.PadSlot; s++)
                gui.Label(OptionsLayout.CellOf(rect, s), ColumnTitles[s], st.Value);
            return;
        }
        gui.Color = focused ? FocusColor : RowColor;
        gui.FillRect(rect);
        gui.Color = Color.White;
        if (row.Action is { } action)
        {
            gui.Label(OptionsLayout.LabelOf(rect), InputBindings.NameOf(action), st.Label);
            for (var s = 0; s <= InputBindings.PadSlot; s++)
            {
                var cell = OptionsLayout.CellOf(rect, s);
                // With no capture running, _capture is null and this is false for each cell.
                var waiting = _capture == new BindingSlot(action, s);
                gui.Color = waiting ? Accent : focused && s == _column ? Color.White.WithAlpha(0.35f) : CellColor;
                gui.FillRect(cell);
                gui.Color = waiting ? Color.Black : Color.White;
                gui.Label(cell, waiting ? "press…" : Options.Bindings.Get(action, s).Label, st.Value);
            }
            return;
        }
        // Headings and action rows have returned by now, so the option is set.
        var option = row.Option!;
        var value = Options.Get(option.Key);
        gui.Label(OptionsLayout.LabelOf(rect), option.Label, st.Label);
        var control = OptionsLayout.ControlOf(rect);
        switch (option.Kind)
        {
            case OptionKind.Slider:
                var track = OptionsLayout.TrackOf(control);
                // The share of the track to fill: 0.25 on a track 200 wide fills 50 and centres
                // the knob there.
                var t = option.Position(value);
                gui.Color = TrackColor;
                gui.FillRect(track);
                gui.Color = FillColor;
                gui.FillRect(track with { Width = track.Width * t });
                // The knob is half as wide as it is high and starts a quarter of its height left
                // of the value, which centres it. In a control 40 high it is 28 high and 14 wide,
                // and starts 7 to the left.
                var knob = control.Height * 0.7f;
                gui.Color = Color.White;
                gui.FillRect(new Rect(track.X + track.Width * t - knob * 0.25f, control.Y + (control.Height - knob) / 2, knob * 0.5f, knob));
                gui.Label(new Rect(track.XMax, control.Y, control.XMax - track.XMax, control.Height), option.Format(value), st.Value);
                break;
            case OptionKind.Toggle:
                var box = new Rect(control.X, control.Y, control.Width * 0.3f, control.Height);
                gui.Color = value == 1 ? FillColor : TrackColor;
                gui.FillRect(box);
                gui.Color = Color.White;
                gui.Label(box, option.Format(value), st.Value);
                break;
            // The arrows match PressRow, where the left half of the control steps back and the
            // right half forward.
            default:
                gui.Color = CellColor;
                gui.FillRect(control);
                gui.Color = Color.White;
                gui.Label(control, "<   " + option.Format(value) + "   >", st.Value);
                // The value is an index into CrosshairColors, so the option's range has to stay
                // within that list.
                if (option.Key == OptionKeys.CrosshairColor)
                {
                    var side = control.Height * 0.6f;
                    gui.Color = OptionTable.CrosshairColors[value].Color;
                    gui.FillRect(new Rect(control.X + control.Height * 0.3f, control.Y + (control.Height - side) / 2, side, side));
                }
                break;
        }
    }

    /// <summary>
    /// Called only when the rows outnumber the slots, so rowCount is above zero and the thumb is
    /// shorter than its track.
    /// </summary>
    private void DrawScrollBar(GuiPass gui, OptionsLayout layout, int rowCount)
    {
        var top = layout.ListTop;
        var height = layout.VisibleRows * layout.RowHeight;
        var x = layout.PanelX + 0.985f * layout.PanelWidth;
        var w = 0.006f * layout.PanelWidth;
        gui.Color = TrackColor;
        gui.FillRect(new Rect(x, top, w, height));
        gui.Color = FillColor;
        // With 16 rows, 10 visible and _scroll 4, the thumb starts at 0.25 of the track and covers
        // 0.625. At the last scroll, 6, it starts at 0.375 and so ends at the bottom.
        gui.FillRect(new Rect(x, top + height * _scroll / rowCount, w, height * layout.VisibleRows / rowCount));
    }
}
