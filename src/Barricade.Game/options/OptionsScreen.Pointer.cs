/*
 * Turns mouse and touch input into focus moves, scrolling, value changes and button presses. Feed
 * calls Pointer unless a binding is being captured or the screen is closing. A mouse click goes
 * straight to Press; a finger either takes hold of a slider at once or reaches Press as a tap on
 * lifting. _dragging is the slider in hand and _dragFinger the finger holding it, null meaning the
 * mouse, while _swipe follows a finger that began anywhere else. Slider changes from both end in
 * SetSlider.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Options;

public sealed partial class OptionsScreen
{
    // A finger on the rows that is not on a slider: a tap when lifted where it began, a scroll when it moves.
    private (int finger, Vector2 start, int scroll, bool scrolling)? _swipe;

    // Mouse and touch: a click acts where it lands, the wheel scrolls, a slider follows the
    // pointer while held; a finger taps on lifting and scrolls the rows when it moves.
    private void Pointer(InputState input, OptionsLayout layout)
    {
        var h = World.ScreenHeight;
        var mouse = input.PointerPosition;
        // Input counts y from the bottom and the layout from the top: on a screen 1080 high, 1000
        // becomes 80.
        var gui = new Vector2(mouse.X, h - mouse.Y);
        // Only a moving pointer takes the focus, so a mouse at rest does not pull it back from the
        // arrow keys.
        if (input.PointerDelta != Vector2.Zero && _dragging is null)
            Hover(gui, layout);
        // One row a frame, however far the wheel turned; wheel up goes towards the first row.
        if (input.Wheel != 0 && _dragging is null)
            ScrollTo(_scroll - Math.Sign(input.Wheel), layout);

        if (input.GetRawMouseButtonDown(MouseButton.Left))
        {
            // Cleared before Press, so a slider that Press picks up belongs to the mouse and is
            // followed by the mouse branch below.
            _dragFinger = null;
            Press(gui, layout);
        }
        foreach (var t in input.Touches)
            Finger(t, new Vector2(t.Position.X, h - t.Position.Y), layout);
        if (_dragFinger is null && _dragging is not null)
        {
            if (input.GetRawMouseButton(MouseButton.Left))
                Drag(gui, layout);
            else
                _dragging = null;
        }
    }

    private void Finger(Touch t, Vector2 at, OptionsLayout layout)
    {
        // One finger at a time: a touch that begins during a drag or swipe is not recorded, and
        // its later phases match neither.
        if (t.Phase == TouchPhase.Began && _dragging is null && _swipe is null)
        {
            if (SliderAt(at, layout) is { } slider)
            {
                _dragFinger = t.FingerId;
                _dragging = slider;
                Drag(at, layout);
            }
            else
                _swipe = (t.FingerId, at, _scroll, false);
            return;
        }
        if (t.FingerId == _dragFinger)
        {
            // Ended and Canceled both let go, and the slider keeps the last value set.
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
                Drag(at, layout);
            else
                (_dragging, _dragFinger) = (null, null);
            return;
        }
        if (_swipe is not { } swipe || swipe.finger != t.FingerId)
            return;
        var dy = at.Y - swipe.start.Y;
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _swipe = null;
            // A tap acts where the finger came down, not where it lifted; a cancelled touch or one
            // that scrolled presses nothing.
            if (!swipe.scrolling && t.Phase == TouchPhase.Ended)
                Press(swipe.start, layout);
            return;
        }
        // Half a row of travel makes it a scroll, and it stays one even if the finger comes back,
        // so it cannot end as a tap.
        if (swipe.scrolling || MathF.Abs(dy) > layout.RowHeight * 0.5f)
        {
            _swipe = swipe with { scrolling = true };
            // Counted from the scroll at touch-down, so rounding does not add up over frames. With
            // rows 65 high, a start at 5 and the finger 130 up, dy is -130 and the scroll becomes
            // 7.
            ScrollTo(swipe.scroll - (int)MathF.Round(dy / layout.RowHeight), layout);
        }
    }

    // The slider whose control lies under a point, if any.
    private OptionDefinition? SliderAt(Vector2 p, OptionsLayout layout)
    {
        var rows = Rows;
        for (var i = 0; i < layout.VisibleRows && _scroll + i < rows.Count; i++)
        {
            if (rows[_scroll + i].Option is { Kind: OptionKind.Slider } option && OptionsLayout.ControlOf(layout.Row(i)).Contains(p.X, p.Y))
                return option;
        }
        return null;
    }

    // Scrolls the rows and keeps the focus on a row in view.
    private void ScrollTo(int scroll, OptionsLayout layout)
    {
        var rows = Rows;
        var visible = layout.VisibleRows;
        // With 14 rows and 10 visible the range is 0 to 4; a list that fits stays at 0.
        _scroll = Math.Clamp(scroll, 0, Math.Max(0, rows.Count - visible));
        // The tabs (-1) and the footer buttons keep the focus while the rows scroll.
        if (_focus < 0 || _focus >= rows.Count)
            return;
        _focus = Math.Clamp(_focus, _scroll, Math.Min(rows.Count, _scroll + visible) - 1);
        // A heading takes no focus, so the row below gets it, or the row above when the heading is
        // the last one in view.
        if (rows[_focus].IsHeading)
            _focus = _focus + 1 < Math.Min(rows.Count, _scroll + visible) ? _focus + 1 : _focus - 1;
    }

    private void Hover(Vector2 p, OptionsLayout layout)
    {
        var rows = Rows;
        for (var i = 0; i < layout.VisibleRows && _scroll + i < rows.Count; i++)
        {
            var row = layout.Row(i);
            if (!row.Contains(p.X, p.Y) || rows[_scroll + i].IsHeading)
                continue;
            _focus = _scroll + i;
            if (rows[_focus].Action is not null)
            {
                // Over the label no cell matches, and the column stays as it was.
                for (var s = 0; s <= InputBindings.PadSlot; s++)
                {
                    if (OptionsLayout.CellOf(row, s).Contains(p.X, p.Y))
                        _column = s;
                }
            }
            return;
        }
        if (layout.ResetButton.Contains(p.X, p.Y))
            _focus = ResetIndex;
        else if (layout.BackButton.Contains(p.X, p.Y))
            _focus = BackIndex;
    }

    private void Press(Vector2 p, OptionsLayout layout)
    {
        // An open conflict takes the whole press: anywhere but Swap counts as Keep, and nothing
        // underneath is pressed.
        if (_conflict is not null)
        {
            if (layout.SwapButton.Contains(p.X, p.Y))
                AcceptSwap();
            else
                KeepBindings();
            return;
        }
        for (var i = 0; i < Sections.Length; i++)
        {
            if (layout.Tab(i, Sections.Length).Contains(p.X, p.Y))
            {
                ShowSection(Sections[i]);
                return;
            }
        }
        if (layout.ResetButton.Contains(p.X, p.Y))
        {
            _focus = ResetIndex;
            ResetSection();
            return;
        }
        if (layout.BackButton.Contains(p.X, p.Y))
        {
            _focus = BackIndex;
            Close();
            return;
        }
        var rows = Rows;
        for (var i = 0; i < layout.VisibleRows && _scroll + i < rows.Count; i++)
        {
            var rect = layout.Row(i);
            if (!rect.Contains(p.X, p.Y) || rows[_scroll + i].IsHeading)
                continue;
            _focus = _scroll + i;
            PressRow(rows[_focus], rect, p);
            return;
        }
    }

    private void PressRow(OptionsRow row, Rect rect, Vector2 p)
    {
        if (row.Action is { } action)
        {
            // A press on the label only moves the focus; a press on a cell starts waiting for its
            // new input.
            for (var s = 0; s <= InputBindings.PadSlot; s++)
            {
                if (OptionsLayout.CellOf(rect, s).Contains(p.X, p.Y))
                {
                    _column = s;
                    BeginCapture(new BindingSlot(action, s));
                }
            }
            return;
        }
        var option = row.Option!;
        var control = OptionsLayout.ControlOf(rect);
        switch (option.Kind)
        {
            // A toggle flips from anywhere on its row; a choice or slider needs the press on its
            // control.
            case OptionKind.Toggle:
                Options.Set(option.Key, option.Nudge(Options.Get(option.Key), 1));
                break;
            case OptionKind.Choice when control.Contains(p.X, p.Y):
                var direction = p.X < control.X + control.Width / 2 ? -1 : 1;
                Options.Set(option.Key, option.Nudge(Options.Get(option.Key), direction));
                break;
            case OptionKind.Slider when control.Contains(p.X, p.Y):
                // The value is set at once, so a click without movement also moves the slider.
                _dragging = option;
                SetSlider(option, OptionsLayout.TrackOf(control), p.X);
                break;
        }
    }

    private void Drag(Vector2 p, OptionsLayout layout)
    {
        if (_dragging is not { } option)
            return;
        var rows = Rows;
        // Looked up on each call because the row's place depends on the scroll. A slider not in
        // the section shown gives -1, which is below _scroll and ends the call. Only x is used
        // afterwards, so the pointer may stray above or below the row.
        var index = rows.ToList().FindIndex(r => r.Option == option);
        if (index < _scroll || index >= _scroll + layout.VisibleRows)
            return;
        SetSlider(option, OptionsLayout.TrackOf(OptionsLayout.ControlOf(layout.Row(index - _scroll))), p.X);
    }

    private void SetSlider(OptionDefinition option, Rect track, float x)
    {
        // On a track from 100 to 300, x = 150 gives 0.25. A pointer past the end gives more than 1
        // (320 gives 1.1), so ValueAt must accept fractions outside 0 to 1.
        var value = option.ValueAt((x - track.X) / track.Width);
        // A held slider comes here each frame, and each Set is applied and stored, so an unchanged
        // value is skipped.
        if (value != Options.Get(option.Key))
            Options.Set(option.Key, value);
    }
}
