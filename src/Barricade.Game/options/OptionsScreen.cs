using Barricade.Engine.Input;
using Barricade.Engine.Scene;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Options;

/// <summary>
/// The options screen: Controls, Sound, Display and Interface, each with "Reset to defaults",
/// over whatever screen opened it. Mouse, touch, keyboard (arrows, Enter, Escape, Tab) and the
/// gamepad (pad arrows or left stick, A, B, LB/RB) all work it. Every change applies and is
/// stored at once. While it is open the game below gets no input; it closes once the key or
/// button that closed it is let go, so that press reaches nothing below either.
/// </summary>
public sealed partial class OptionsScreen : Component, IInputFeeder
{
    public const string ObjectName = "options_screen";
    public const string Tag = "tag_options";

    private static readonly OptionSection[] Sections = Enum.GetValues<OptionSection>();
    // made once: the capture and the closing screen look through them every frame
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private OptionSection _section;
    private int _focus;
    private int _column;
    private int _scroll;
    private BindingSlot? _capture;
    private (BindingSlot slot, InputBinding binding, BindingSlot holder)? _conflict;
    private string _message = "";
    private bool _closing;
    private OptionDefinition? _dragging;
    private int? _dragFinger;

    /// <summary>The section shown.</summary>
    public OptionSection Section => _section;

    /// <summary>The line under the rows: what a key press did, a refusal, the capture prompt.</summary>
    public string Message => _message;

    /// <summary>The slot waiting for a key, a mouse button, the wheel or a pad button; null when none.</summary>
    public BindingSlot? Capturing => _capture;

    /// <summary>The action whose bindings row has the focus; null on any other row.</summary>
    public InputAction? FocusedAction => FocusedRow()?.Action;

    /// <summary>The prefs key of the option whose row has the focus; null on any other row.</summary>
    public string? FocusedOption => FocusedRow()?.Option?.Key;

    /// <summary>The bindings column with the focus: 0 and 1 keys and mouse, 2 the pad.</summary>
    public int FocusedColumn => _column;

    /// <summary>True while a refused binding waits for swap or keep.</summary>
    public bool OffersSwap => _conflict is not null;

    /// <summary>The options screen's rows are at these rectangles on a screen of this size (for tests and pointer hits).</summary>
    internal static OptionsLayout LayoutFor(float width, float height) => new(width, height);

    /// <summary>Opens the options screen over the current one; one at a time.</summary>
    public static OptionsScreen Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindWithTag(Tag)?.GetComponent<OptionsScreen>() is { } open)
            return open;
        GameOptions.Install(world);
        var o = world.CreateObject(ObjectName);
        o.Tag = Tag;
        return o.AddComponent<OptionsScreen>();
    }

    private GameOptions Options => GameOptions.Install(World);

    private IReadOnlyList<OptionsRow> Rows => OptionsRow.Of(_section);

    protected override void OnLoad()
    {
        World.AddInputFeeder(this);
        SuspendPadCursors(true);
    }

    protected override void OnDestroyed()
    {
        World.RemoveInputFeeder(this);
        SuspendPadCursors(false);
    }

    private void SuspendPadCursors(bool suspended)
    {
        foreach (var feeder in World.InputFeeders)
        {
            if (feeder is PadCursor cursor)
                cursor.Suspended = suspended;
        }
    }

    /// <summary>Shows a section (tab).</summary>
    public void ShowSection(OptionSection section)
    {
        _section = section;
        _focus = 0;
        _column = 0;
        _scroll = 0;
        CancelCapture();
        _message = "";
    }

    /// <summary>Starts waiting for an input to bind to a slot.</summary>
    public void BeginCapture(BindingSlot slot)
    {
        _conflict = null;
        _capture = slot;
        _message = slot.IsPad
            ? $"Press a pad button for {InputBindings.NameOf(slot.Action)} (Back or Escape cancels)"
            : $"Press a key, a mouse button or the wheel for {InputBindings.NameOf(slot.Action)} (Escape cancels)";
    }

    private void CancelCapture()
    {
        _capture = null;
        _conflict = null;
    }

    /// <summary>Closes the screen (once the closing input is let go).</summary>
    public void Close()
    {
        CancelCapture();
        _closing = true;
    }

    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Owner.IsDestroyed)
            return;
        if (_closing)
        {
            if (!AnythingHeld(input))
                World.Destroy(Owner);
            input.Withhold();
            return;
        }
        var layout = new OptionsLayout(World.ScreenWidth, World.ScreenHeight);
        if (_capture is { } slot)
            Capture(input, slot);
        else
        {
            Pointer(input, layout);
            Keys(input);
        }
        KeepFocusVisible(layout);
        input.Withhold();
    }

    private static bool AnythingHeld(InputState input)
    {
        foreach (var k in AllKeys)
        {
            if (k != Key.None && input.GetRawKey(k))
                return true;
        }
        for (var b = 0; b < MouseButton.Count; b++)
        {
            if (input.GetRawMouseButton(b))
                return true;
        }
        foreach (var b in AllPadButtons)
        {
            if (input.GetPadButton(b))
                return true;
        }
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return true;
        }
        return false;
    }

    // ---- binding capture ----

    private void Capture(InputState input, BindingSlot slot)
    {
        if (input.GetRawKeyDown(Key.Escape) || (slot.IsPad && input.GetPadButtonDown(PadButton.Back)))
        {
            CancelCapture();
            _message = "Binding left as it was.";
            return;
        }
        if (Pressed(input, slot.IsPad) is { } binding)
            Bind(slot, binding);
    }

    /// <summary>The first input that went down this frame: a pad button for the pad column, else a key, a mouse button or the wheel.</summary>
    private static InputBinding? Pressed(InputState input, bool pad)
    {
        if (pad)
        {
            foreach (var b in AllPadButtons)
            {
                if (input.GetPadButtonDown(b))
                    return InputBinding.Of(b);
            }
            return null;
        }
        foreach (var k in AllKeys)
        {
            if (k != Key.None && input.GetRawKeyDown(k))
                return InputBinding.Of(k);
        }
        for (var b = 0; b < MouseButton.Count; b++)
        {
            if (input.GetRawMouseButtonDown(b))
                return InputBinding.OfMouse(b);
        }
        if (input.Wheel != 0)
            return new InputBinding(input.Wheel > 0 ? BindingKind.WheelUp : BindingKind.WheelDown);
        return null;
    }

    /// <summary>Binds an input to a slot, or refuses with the reason or the action that has it and offers a swap.</summary>
    public void Bind(BindingSlot slot, InputBinding binding)
    {
        _capture = null;
        if (InputBindings.Unbindable(slot, binding) is { } why)
        {
            _message = why;
            return;
        }
        if (Options.TryBind(slot, binding, out var holder))
        {
            _message = $"{InputBindings.NameOf(slot.Action)}: {binding.Label}";
            return;
        }
        _conflict = (slot, binding, holder!.Value);
        _message = $"{binding.Label} is already bound to {InputBindings.NameOf(holder.Value.Action)}. Swap them?";
    }

    /// <summary>Takes the offered swap: the slot gets the input, the action that had it gets the slot's old one.</summary>
    public void AcceptSwap()
    {
        if (_conflict is not { } c)
            return;
        Options.Swap(c.slot, c.binding);
        _conflict = null;
        _message = $"{InputBindings.NameOf(c.slot.Action)}: {c.binding.Label}; {InputBindings.NameOf(c.holder.Action)}: {Options.Bindings.Get(c.holder).Label}";
    }

    /// <summary>Turns the offered swap down: both bindings stay as they were.</summary>
    public void KeepBindings()
    {
        _conflict = null;
        _message = "Bindings left as they were.";
    }

    // ---- keyboard and pad ----

    private void Keys(InputState input)
    {
        var pad = input.PadConnected;
        var stickY = pad ? input.GetPadAxis(PadAxis.LeftY) : 0f;
        var stickX = pad ? input.GetPadAxis(PadAxis.LeftX) : 0f;
        if (_conflict is not null)
        {
            if (input.GetRawKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.South))
                AcceptSwap();
            else if (input.GetRawKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.East))
                KeepBindings();
            return;
        }
        if (input.GetRawKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.East))
        {
            Close();
            return;
        }
        var shift = input.GetRawKey(Key.LeftShift) || input.GetRawKey(Key.RightShift);
        if ((input.GetRawKeyDown(Key.Tab) && !shift) || input.GetRawKeyDown(Key.PageDown) || input.GetPadButtonDown(PadButton.RightShoulder))
            ShowSection(Sections[((int)_section + 1) % Sections.Length]);
        else if ((input.GetRawKeyDown(Key.Tab) && shift) || input.GetRawKeyDown(Key.PageUp) || input.GetPadButtonDown(PadButton.LeftShoulder))
            ShowSection(Sections[((int)_section + Sections.Length - 1) % Sections.Length]);

        var vertical = Repeat(input, Key.Down, Key.Up, PadButton.DpadDown, PadButton.DpadUp, -stickY, 0);
        if (vertical != 0)
            MoveFocus(vertical);
        var horizontal = Repeat(input, Key.Right, Key.Left, PadButton.DpadRight, PadButton.DpadLeft, stickX, 1);
        if (horizontal != 0)
            Sideways(horizontal);
        if (input.GetRawKeyDown(Key.Enter) || input.GetRawKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South))
            Activate();
        if ((input.GetRawKeyDown(Key.Delete) || input.GetRawKeyDown(Key.Backspace) || input.GetPadButtonDown(PadButton.West))
            && FocusedRow() is { Action: { } action })
            Bind(new BindingSlot(action, _column), InputBinding.None);
    }

    // Held arrows repeat after a short wait, as menus do; one direction at a time per axis.
    private readonly float[] _axisWait = new float[2];
    private readonly int[] _axisDirection = new int[2];

    private int Repeat(InputState input, Key plus, Key minus, PadButton padPlus, PadButton padMinus, float stick, int axis)
    {
        var dir = 0;
        if (input.GetRawKey(plus) || input.GetPadButton(padPlus) || stick > 0.6f)
            dir = 1;
        else if (input.GetRawKey(minus) || input.GetPadButton(padMinus) || stick < -0.6f)
            dir = -1;
        if (dir == 0)
        {
            _axisDirection[axis] = 0;
            return 0;
        }
        if (dir != _axisDirection[axis])
        {
            _axisDirection[axis] = dir;
            _axisWait[axis] = 0.4f;
            return dir;
        }
        _axisWait[axis] -= World.Time.UnscaledDeltaTime;
        if (_axisWait[axis] > 0)
            return 0;
        _axisWait[axis] = 0.07f;
        return dir;
    }

    private int ItemCount => Rows.Count + 2;

    private int ResetIndex => Rows.Count;

    private int BackIndex => Rows.Count + 1;

    private OptionsRow? FocusedRow() => _focus >= 0 && _focus < Rows.Count ? Rows[_focus] : null;

    private void MoveFocus(int direction)
    {
        _focus = Math.Clamp(_focus + direction, -1, ItemCount - 1);
        if (FocusedRow() is { IsHeading: true })
            _focus = Math.Clamp(_focus + direction, -1, ItemCount - 1);
        if (FocusedRow() is { Action: null })
            _column = 0;
    }

    private void Sideways(int direction)
    {
        if (_focus == -1)
        {
            ShowSection(Sections[Math.Clamp((int)_section + direction, 0, Sections.Length - 1)]);
            _focus = -1;
            return;
        }
        if (_focus == ResetIndex || _focus == BackIndex)
        {
            _focus = direction > 0 ? BackIndex : ResetIndex;
            return;
        }
        if (FocusedRow() is { } row)
        {
            if (row.Option is { } option)
                Options.Set(option.Key, option.Nudge(Options.Get(option.Key), direction));
            else
                _column = Math.Clamp(_column + direction, 0, InputBindings.PadSlot);
        }
    }

    private void Activate()
    {
        if (_focus == -1)
            return;
        if (_focus == ResetIndex)
        {
            ResetSection();
            return;
        }
        if (_focus == BackIndex)
        {
            Close();
            return;
        }
        if (FocusedRow() is not { } row)
            return;
        if (row.Action is { } action)
            BeginCapture(new BindingSlot(action, _column));
        else if (row.Option is { Kind: not OptionKind.Slider } option)
            Options.Set(option.Key, option.Nudge(Options.Get(option.Key), 1));
    }

    /// <summary>Puts every option of the section shown back to its default.</summary>
    public void ResetSection()
    {
        Options.Reset(_section);
        _message = $"{_section} options reset to their defaults.";
    }

    private void KeepFocusVisible(OptionsLayout layout)
    {
        var visible = layout.VisibleRows;
        var rows = Rows.Count;
        if (_focus >= 0 && _focus < rows)
        {
            if (_focus < _scroll)
                _scroll = _focus;
            if (_focus >= _scroll + visible)
                _scroll = _focus - visible + 1;
        }
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, rows - visible));
    }
}
