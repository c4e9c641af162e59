using System.Numerics;

namespace Barricade.Engine.Input;

/// <summary>
/// What the player is doing this frame: keys, mouse buttons, pointer, touches and the named
/// virtual buttons and axes. Sampled once at the start of every frame; "down" means it went down
/// in this frame. Pointer and touch positions have their origin bottom-left with y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.PageDown + 1;
    private const int MouseCount = MouseButton.Count;
    private const int PadButtonCount = (int)PadButton.DpadRight + 1;
    private const int PadAxisCount = (int)PadAxis.RightTrigger + 1;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _prevRawKeys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[MouseCount];
    private readonly bool[] _prevMouse = new bool[MouseCount];
    private readonly bool[] _prevRawMouse = new bool[MouseCount];
    // What the bindings say the game's own keys and mouse buttons are this frame (see OverrideKey).
    private readonly bool[] _keyOverridden = new bool[KeyCount];
    private readonly bool[] _keyOverride = new bool[KeyCount];
    private readonly bool[] _mouseOverridden = new bool[MouseCount];
    private readonly bool[] _mouseOverride = new bool[MouseCount];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _prevPad = new bool[PadButtonCount];
    private readonly float[] _padAxes = new float[PadAxisCount];
    // The physical state at a withhold, so raw edges stay true across withheld frames.
    private readonly bool[] _withheldKeys = new bool[KeyCount];
    private readonly bool[] _withheldMouse = new bool[MouseCount];
    private readonly bool[] _withheldPad = new bool[PadButtonCount];
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouchPositions = new();
    private readonly List<(int id, Vector2 pos)> _rawTouches = new();
    private readonly System.Text.StringBuilder _typed = new();

    private sealed class ButtonState
    {
        public bool Held;
        public bool WasHeld;
    }

    /// <summary>Pointer position, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement since the last frame in pixels, y up (for mouse look).</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Mouse wheel movement this frame (positive away from the player).</summary>
    public float Wheel { get; set; }

    /// <summary>True while the cursor is captured for mouse look.</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>Set when the last input came from touches, so on-screen controls show.</summary>
    public bool TouchInUse { get; set; }

    /// <summary>Characters typed this frame, in order (Backspace and Enter come as keys, not here).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Key held, as the game sees it: a key the bindings speak for reads what they say.</summary>
    public bool GetKey(Key key) => _keyOverridden[(int)key] ? _keyOverride[(int)key] : _keys[(int)key];

    /// <summary>Whether the key (as the game sees it) went down this frame.</summary>
    public bool GetKeyDown(Key key) => GetKey(key) && !_prevKeys[(int)key];

    /// <summary>Whether the key (as the game sees it) came up this frame.</summary>
    public bool GetKeyUp(Key key) => !GetKey(key) && _prevKeys[(int)key];

    /// <summary>The physical key, whatever the bindings say (menus and key capture read this).</summary>
    public bool GetRawKey(Key key) => _keys[(int)key];

    /// <summary>Whether the physical key went down this frame.</summary>
    public bool GetRawKeyDown(Key key) => _keys[(int)key] && !_prevRawKeys[(int)key];

    /// <summary>
    /// Says for this frame whether a key the game reads by name is held, in place of the physical
    /// key: the bindings move an action the game reads as a key (a weapon slot, reload) to another
    /// input. Set after sampling; it lasts one frame.
    /// </summary>
    public void OverrideKey(Key key, bool held)
    {
        _keyOverridden[(int)key] = true;
        _keyOverride[(int)key] = held;
    }

    /// <summary>As <see cref="OverrideKey"/>, for a mouse button the game reads (the zoom's right button).</summary>
    public void OverrideMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseCount)
            return;
        _mouseOverridden[button] = true;
        _mouseOverride[button] = held;
    }

    /// <summary>Key held, by the game's lower-case name ("escape", "p"); unknown names are never held.</summary>
    public bool GetKey(string name) => KeyNames.TryParse(name, out var k) && GetKey(k);

    /// <summary>Whether the named key went down this frame; unknown names never do.</summary>
    public bool GetKeyDown(string name) => KeyNames.TryParse(name, out var k) && GetKeyDown(k);

    /// <summary>True while the mouse button (0 primary, 1 secondary, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseCount && (_mouseOverridden[button] ? _mouseOverride[button] : _mouse[button]);

    /// <summary>Whether the mouse button went down this frame; false for an unknown button.</summary>
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && !_prevMouse[button];

    /// <summary>Whether the mouse button came up this frame; false for an unknown button.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < MouseCount && !GetMouseButton(button) && _prevMouse[button];

    /// <summary>The physical mouse button, whatever the bindings say.</summary>
    public bool GetRawMouseButton(int button) => (uint)button < MouseCount && _mouse[button];

    /// <summary>Whether the physical mouse button went down this frame.</summary>
    public bool GetRawMouseButtonDown(int button) => (uint)button < MouseCount && _mouse[button] && !_prevRawMouse[button];

    /// <summary>True while a gamepad is plugged in (the first one found); sampled every frame.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The connected pad's name as the system reports it; empty without one.</summary>
    public string PadName { get; set; } = "";

    /// <summary>Whether the pad button is held.</summary>
    public bool GetPadButton(PadButton button) => _pad[(int)button];

    /// <summary>Whether the pad button went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => _pad[(int)button] && !_prevPad[(int)button];

    /// <summary>Whether the pad button came up this frame.</summary>
    public bool GetPadButtonUp(PadButton button) => !_pad[(int)button] && _prevPad[(int)button];

    /// <summary>A stick axis (-1 to 1, y up) or a trigger (0 to 1); 0 without a pad.</summary>
    public float GetPadAxis(PadAxis axis) => _padAxes[(int)axis];

    /// <summary>Touches this frame, ended ones included.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0..<see cref="TouchCount"/>-1).</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>This frame's touches.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Named virtual button held (set by the virtual controls or a test).</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>Whether the named virtual button went down this frame.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Held && !b.WasHeld;

    /// <summary>Whether the named virtual button came up this frame.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && !b.Held && b.WasHeld;

    /// <summary>Named virtual axis, usually -1..1; absent axes read 0.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    // ---- writers: the backend's input source, the virtual controls and test scripts ----

    /// <summary>Sets the physical key's state (the backend's input source and tests).</summary>
    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>Sets the physical mouse button's state; an unknown button is ignored.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseCount)
            _mouse[button] = held;
    }

    /// <summary>Sets a pad button's state.</summary>
    public void SetPadButton(PadButton button, bool held) => _pad[(int)button] = held;

    /// <summary>Sets a pad axis, clamped to -1..1; a value that is not finite reads 0.</summary>
    public void SetPadAxis(PadAxis axis, float value) => _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Holds or releases a virtual button for this frame; OR-ed with other writers.</summary>
    public void SetButton(string name, bool held)
    {
        if (!_buttons.TryGetValue(name, out var b))
            _buttons[name] = b = new ButtonState();
        b.Held |= held;
    }

    /// <summary>Sets a virtual axis for this frame, replacing what other writers added.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Adds to an axis for this frame (keyboard and stick feed the same axis).</summary>
    public void AddAxis(string name, float value) => _axes[name] = GetAxis(name) + value;

    /// <summary>Adds characters typed this frame; control characters are dropped.</summary>
    public void AddTypedText(string text)
    {
        foreach (var ch in text ?? "")
        {
            if (!char.IsControl(ch))
                _typed.Append(ch);
        }
    }

    /// <summary>Reports a finger down at a position (bottom-left origin) for this frame.</summary>
    public void SetRawTouch(int fingerId, Vector2 position) => _rawTouches.Add((fingerId, position));

    /// <summary>
    /// Takes this frame's input away from the game: no keys, buttons, pointer presses, touches,
    /// axes or movement. Something covering the whole screen (an interstitial) calls it after
    /// reading what it needs itself.
    /// </summary>
    public void Withhold()
    {
        if (!WithheldThisFrame)
        {
            Array.Copy(_keys, _withheldKeys, KeyCount);
            Array.Copy(_mouse, _withheldMouse, MouseCount);
            Array.Copy(_pad, _withheldPad, PadButtonCount);
        }
        Array.Clear(_keys);
        Array.Clear(_prevKeys);
        Array.Clear(_mouse);
        Array.Clear(_prevMouse);
        Array.Clear(_keyOverridden);
        Array.Clear(_mouseOverridden);
        Array.Clear(_pad);
        Array.Clear(_prevPad);
        Array.Clear(_padAxes);
        foreach (var b in _buttons.Values)
            b.Held = b.WasHeld = false;
        foreach (var name in _axes.Keys)
            _axes[name] = 0f;
        _touches.Clear();
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        WithheldThisFrame = true;
    }

    /// <summary>True when the frame's input was withheld from the game.</summary>
    public bool WithheldThisFrame { get; private set; }

    /// <summary>Starts a frame: remembers last frame's state so edges can be told.</summary>
    public void BeginFrame()
    {
        var withheld = WithheldThisFrame;
        WithheldThisFrame = false;
        // The game's edges are told from what it saw last frame (overrides included), the raw
        // ones from the physical state.
        for (var k = 0; k < KeyCount; k++)
            _prevKeys[k] = GetKey((Key)k);
        for (var b = 0; b < MouseCount; b++)
            _prevMouse[b] = GetMouseButton(b);
        Array.Copy(withheld ? _withheldKeys : _keys, _prevRawKeys, KeyCount);
        Array.Copy(withheld ? _withheldMouse : _mouse, _prevRawMouse, MouseCount);
        Array.Copy(withheld ? _withheldPad : _pad, _prevPad, PadButtonCount);
        // The pad is sampled afresh every frame, so one pulled out reads as nothing at once.
        Array.Clear(_pad);
        Array.Clear(_padAxes);
        PadConnected = false;
        Array.Clear(_keyOverridden);
        Array.Clear(_mouseOverridden);
        foreach (var b in _buttons.Values)
        {
            b.WasHeld = b.Held;
            b.Held = false;
        }
        foreach (var name in _axes.Keys)
            _axes[name] = 0f;
        _rawTouches.Clear();
        _typed.Clear();
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
    }

    /// <summary>Turns this frame's raw finger list into touches with phases.</summary>
    public void EndSampling()
    {
        TypedText = _typed.ToString();
        _touches.Clear();
        foreach (var (id, pos) in _rawTouches)
        {
            TouchPhase phase;
            if (!_lastTouchPositions.TryGetValue(id, out var last))
                phase = TouchPhase.Began;
            else
                phase = last == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(id, pos, phase));
        }
        // A finger that lifted shows once more with the Ended phase.
        foreach (var (id, pos) in _lastTouchPositions)
        {
            if (!_rawTouches.Exists(t => t.id == id))
                _touches.Add(new Touch(id, pos, TouchPhase.Ended));
        }
        _lastTouchPositions.Clear();
        foreach (var (id, pos) in _rawTouches)
            _lastTouchPositions[id] = pos;
        if (_rawTouches.Count > 0)
            TouchInUse = true;
    }
}
