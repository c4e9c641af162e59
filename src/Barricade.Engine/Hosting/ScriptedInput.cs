using System.Numerics;
using Barricade.Engine.Input;

namespace Barricade.Engine.Hosting;

/// <summary>
/// Input a test (or a scripted window run) plays into the host. A press goes down in the next
/// frame and up in the one after; a hold stays until released. Pointer and touch positions use
/// the input's convention: origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInput
{
    // made once: a scripted pad is fed every frame
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] AllPadAxes = Enum.GetValues<PadAxis>();

    private readonly HashSet<Key> _heldKeys = new();
    private readonly HashSet<Key> _tapKeys = new();
    private readonly HashSet<Key> _releaseKeys = new();
    private readonly bool[] _mouse = new bool[MouseButton.Count];
    private readonly bool[] _tapMouse = new bool[MouseButton.Count];
    private readonly bool[] _releaseMouse = new bool[MouseButton.Count];
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padTaps = new();
    private readonly Dictionary<PadAxis, float> _padAxes = new();
    private bool _padConnected;
    private readonly HashSet<string> _heldButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tapButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _tapTouches = new();
    private Vector2? _pointer;
    private Vector2 _pointerDelta;
    private float _wheel;
    private string _typed = "";

    /// <summary>Key down in the next frame, up in the one after.</summary>
    public void Press(Key key) => _tapKeys.Add(key);

    /// <summary>Holds a key down from the next frame until <see cref="Release"/>.</summary>
    public void Hold(Key key) => _heldKeys.Add(key);

    /// <summary>Lets go of a held key in the next frame; a key not held is ignored.</summary>
    public void Release(Key key)
    {
        if (_heldKeys.Remove(key))
            _releaseKeys.Add(key);
    }

    /// <summary>Text typed in the next frame, as the keyboard's characters would arrive.</summary>
    public void Type(string text) => _typed += text;

    /// <summary>Moves the pointer (origin bottom-left, y up).</summary>
    public void PointerAt(float x, float y) => _pointer = new Vector2(x, y);

    /// <summary>Mouse movement for the next frame (mouse look).</summary>
    public void MoveMouse(float dx, float dy) => _pointerDelta += new Vector2(dx, dy);

    /// <summary>Turns the mouse wheel by <paramref name="amount"/> in the next frame (positive away from the player).</summary>
    public void Scroll(float amount) => _wheel += amount;

    /// <summary>Primary button down in the next frame and up in the one after, at the given point.</summary>
    public void Click(float x, float y, int button = 0)
    {
        PointerAt(x, y);
        _tapMouse[button] = true;
    }

    /// <summary>Holds a mouse button (0 left, 1 right, 2 middle) from the next frame until <see cref="MouseUp"/>.</summary>
    public void MouseDown(int button = 0) => _mouse[button] = true;

    /// <summary>Lets go of a mouse button in the next frame.</summary>
    public void MouseUp(int button = 0)
    {
        _mouse[button] = false;
        _releaseMouse[button] = true;
    }

    /// <summary>A virtual button held for one frame.</summary>
    public void PressButton(string name) => _tapButtons.Add(name);

    /// <summary>Holds a virtual button from the next frame until <see cref="ReleaseButton"/>.</summary>
    public void HoldButton(string name) => _heldButtons.Add(name);

    /// <summary>Lets go of a held virtual button.</summary>
    public void ReleaseButton(string name) => _heldButtons.Remove(name);

    /// <summary>Holds a virtual axis at a value until it is set again.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Puts a finger down (or moves it) and keeps it there until <see cref="EndTouch"/>.</summary>
    public void Touch(int fingerId, float x, float y) => _touches[fingerId] = new Vector2(x, y);

    /// <summary>Lifts a finger put down by <see cref="Touch"/>.</summary>
    public void EndTouch(int fingerId) => _touches.Remove(fingerId);

    /// <summary>A finger down for one frame, lifted in the next.</summary>
    public void Tap(int fingerId, float x, float y)
    {
        _touches[fingerId] = new Vector2(x, y);
        _tapTouches.Add(fingerId);
    }

    /// <summary>Plugs a fake gamepad in (or pulls it out, which lets go of its buttons and sticks).</summary>
    public void ConnectPad(bool connected = true)
    {
        _padConnected = connected;
        if (connected)
            return;
        _padHeld.Clear();
        _padTaps.Clear();
        _padAxes.Clear();
    }

    /// <summary>A pad button down in the next frame and up in the one after (plugs the pad in).</summary>
    public void PressPad(PadButton button)
    {
        _padConnected = true;
        _padTaps.Add(button);
    }

    /// <summary>Holds a pad button from the next frame until <see cref="ReleasePad"/> (plugs the pad in).</summary>
    public void HoldPad(PadButton button)
    {
        _padConnected = true;
        _padHeld.Add(button);
    }

    /// <summary>Lets go of a held pad button.</summary>
    public void ReleasePad(PadButton button) => _padHeld.Remove(button);

    /// <summary>Holds a pad stick or trigger at a value until set again (plugs the pad in).</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        _padConnected = true;
        _padAxes[axis] = value;
    }

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        _heldKeys.Clear();
        _tapKeys.Clear();
        Array.Clear(_mouse);
        Array.Clear(_tapMouse);
        _heldButtons.Clear();
        _tapButtons.Clear();
        _axes.Clear();
        _touches.Clear();
        _tapTouches.Clear();
        _typed = "";
        _padHeld.Clear();
        _padTaps.Clear();
        _padAxes.Clear();
    }

    internal void Apply(InputState input)
    {
        foreach (var k in _releaseKeys)
        {
            if (!_heldKeys.Contains(k))
                input.SetKey(k, false);
        }
        _releaseKeys.Clear();
        foreach (var k in _heldKeys)
            input.SetKey(k, true);
        foreach (var k in _tapKeys)
        {
            input.SetKey(k, true);
            _releaseKeys.Add(k);
        }
        _tapKeys.Clear();

        for (var b = 0; b < MouseButton.Count; b++)
        {
            if (_releaseMouse[b])
            {
                _releaseMouse[b] = false;
                if (!_mouse[b])
                    input.SetMouseButton(b, false);
            }
            if (_mouse[b])
                input.SetMouseButton(b, true);
            if (_tapMouse[b])
            {
                input.SetMouseButton(b, true);
                _tapMouse[b] = false;
                _releaseMouse[b] = true;
            }
        }

        if (_pointer is { } p)
            input.PointerPosition = p;
        if (_pointerDelta != Vector2.Zero)
            input.PointerDelta += _pointerDelta;
        _pointerDelta = Vector2.Zero;
        if (_wheel != 0)
            input.Wheel += _wheel;
        _wheel = 0;

        if (_typed.Length > 0)
            input.AddTypedText(_typed);
        _typed = "";

        foreach (var b in _heldButtons)
            input.SetButton(b, true);
        foreach (var b in _tapButtons)
            input.SetButton(b, true);
        _tapButtons.Clear();
        foreach (var (name, v) in _axes)
            input.AddAxis(name, v);

        if (_padConnected)
        {
            input.PadConnected = true;
            input.PadName = "scripted pad";
            foreach (var b in AllPadButtons)
                input.SetPadButton(b, _padHeld.Contains(b) || _padTaps.Contains(b));
            _padTaps.Clear();
            foreach (var a in AllPadAxes)
                input.SetPadAxis(a, _padAxes.GetValueOrDefault(a));
        }

        foreach (var (id, pos) in _touches)
            input.SetRawTouch(id, pos);
        foreach (var id in _tapTouches)
            _touches.Remove(id);
        _tapTouches.Clear();
    }
}
