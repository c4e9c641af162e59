using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// A retained-mode panel: a background with controls (buttons, toggles, labels, drag grips)
/// that keep their state between frames and call bound handlers when used. It reads the pointer
/// (mouse or first finger) every frame and draws itself through the GUI pass. Its
/// <see cref="Position"/> is its lower-left corner in pointer coordinates (origin bottom-left),
/// so a drag can move it by the pointer directly.
/// </summary>
public sealed class UiPanel : Component
{
    private readonly List<UiControl> _controls = new();
    private UiControl? _pressed;
    private int? _finger;
    private Vector2 _grab;

    /// <summary>Lower-left corner, in screen pixels with the origin at the bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Width and height in screen pixels.</summary>
    public Vector2 Size { get; set; } = new(400, 300);

    /// <summary>The panel's picture, or null for a plain box of <see cref="BackgroundColor"/>.</summary>
    public Rendering.Texture2D? Background { get; set; }

    /// <summary>The panel's colour (tints <see cref="Background"/> when there is one).</summary>
    public Color BackgroundColor { get; set; } = new(0.08f, 0.08f, 0.1f, 0.9f);

    /// <summary>GUI depth of the panel; lower draws in front.</summary>
    public int GuiDepth { get; set; } = -10;

    /// <summary>The controls in the order added (later ones draw on top and are hit first).</summary>
    public IReadOnlyList<UiControl> Controls => _controls;

    /// <summary>The panel's rectangle in GUI coordinates (origin top-left, y down).</summary>
    public Rect ScreenRect => new(Position.X, World.ScreenHeight - Position.Y - Size.Y, Size.X, Size.Y);

    /// <summary>Adds a control and returns it; a toggle learns its panel here.</summary>
    public T Add<T>(T control) where T : UiControl
    {
        ArgumentNullException.ThrowIfNull(control);
        _controls.Add(control);
        if (control is UiToggle t)
            t.Panel = this;
        return control;
    }

    /// <summary>The first control with the name, or null.</summary>
    public UiControl? FindControl(string name) => _controls.Find(c => c.Name == name);

    /// <summary>The control under a pointer position (origin bottom-left), topmost first.</summary>
    public UiControl? ControlAt(Vector2 pointer)
    {
        var r = ScreenRect;
        var gx = pointer.X - r.X;
        var gy = World.ScreenHeight - pointer.Y - r.Y;
        for (var i = _controls.Count - 1; i >= 0; i--)
        {
            var c = _controls[i];
            if (c.Visible && c.TakesPointer && c.Bounds.Contains(gx, gy))
                return c;
        }
        return null;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var input = World.Input;
        if (_pressed is null)
        {
            if (input.GetMouseButtonDown(0))
                Press(input.PointerPosition, null);
            else
            {
                foreach (var t in input.Touches)
                {
                    if (t.Phase == TouchPhase.Began)
                    {
                        Press(t.Position, t.FingerId);
                        break;
                    }
                }
            }
            return;
        }
        var at = input.PointerPosition;
        var released = false;
        if (_finger is { } id)
        {
            foreach (var t in input.Touches)
            {
                if (t.FingerId != id)
                    continue;
                at = t.Position;
                released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            }
        }
        else
            released = input.GetMouseButtonUp(0) || !input.GetMouseButton(0);
        // A grip that moves its panel keeps the point it grabbed under the pointer.
        if (_pressed is UiDragArea { MovesPanel: true })
            Position = at - _grab;
        if (released)
            Release(at);
    }

    private void Press(Vector2 at, int? finger)
    {
        var c = ControlAt(at);
        if (c is null)
            return;
        _pressed = c;
        _finger = finger;
        _grab = at - Position;
        c.Pressed = true;
        c.PointerDown();
    }

    private void Release(Vector2 at)
    {
        var c = _pressed!;
        _pressed = null;
        _finger = null;
        c.Pressed = false;
        c.PointerUp(ControlAt(at) == c);
    }

    /// <inheritdoc />
    protected override void OnGui(GuiPass gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        gui.Depth = GuiDepth;
        var r = ScreenRect;
        gui.Color = BackgroundColor;
        if (Background is not null)
            gui.DrawTexture(r, Background);
        else
            gui.FillRect(r);
        gui.Color = Color.White;
        foreach (var c in _controls)
        {
            if (c.Visible)
                c.Draw(gui, new Rect(r.X + c.Bounds.X, r.Y + c.Bounds.Y, c.Bounds.Width, c.Bounds.Height));
        }
    }

    /// <inheritdoc />
    protected override void OnActiveChanged(bool active)
    {
        if (active || _pressed is null)
            return;
        _pressed.Pressed = false;
        _pressed = null;
        _finger = null;
    }

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UiPanel)source;
        Position = s.Position;
        Size = s.Size;
        Background = s.Background;
        BackgroundColor = s.BackgroundColor;
        GuiDepth = s.GuiDepth;
        _controls.Clear();
        foreach (var c in s._controls)
            Add(c.Clone(map));
    }
}
