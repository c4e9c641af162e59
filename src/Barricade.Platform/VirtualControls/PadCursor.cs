using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Platform.VirtualControls;

/// <summary>
/// Makes every menu usable with a gamepad: while the game does not capture the cursor (menus,
/// pause), the left stick or the pad's arrows move a pointer and the South button (A) clicks
/// with it, as the left mouse button would. Moving the real mouse hands the pointer back.
/// </summary>
public sealed class PadCursor : Component, IInputFeeder
{
    /// <summary>Screen heights a second at full deflection.</summary>
    public const float Speed = 0.9f;

    private Vector2 _position = new(-1, -1);
    private bool _padMode;
    private bool _clicking;

    /// <summary>True while a screen that reads the pad itself is open (the options screen).</summary>
    public bool Suspended { get; set; }

    /// <summary>True while the pad drives the pointer (the cursor ring is drawn).</summary>
    public bool PadMode => _padMode;

    /// <summary>The pad's pointer, origin bottom-left.</summary>
    public Vector2 Position => _position;

    protected override void OnLoad() => World.AddInputFeeder(this);

    protected override void OnDestroyed() => World.RemoveInputFeeder(this);

    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!IsActiveAndEnabled)
            return;
        if (!input.PadConnected || input.CursorCaptured || Suspended)
        {
            Release(input);
            _padMode = false;
            return;
        }
        if (input.PointerDelta != Vector2.Zero)
            _padMode = false;
        float w = World.ScreenWidth, h = World.ScreenHeight;
        if (_position.X < 0)
            _position = new Vector2(w / 2, h / 2);
        var move = BindingMapping.DeadZone(new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY)), ControlSettings.Of(World).PadDeadZone);
        move += new Vector2(
            (input.GetPadButton(PadButton.DpadRight) ? 1 : 0) - (input.GetPadButton(PadButton.DpadLeft) ? 1 : 0),
            (input.GetPadButton(PadButton.DpadUp) ? 1 : 0) - (input.GetPadButton(PadButton.DpadDown) ? 1 : 0));
        var click = input.GetPadButton(PadButton.South);
        if (move != Vector2.Zero || click)
        {
            if (!_padMode)
                _position = input.PointerPosition;
            _padMode = true;
        }
        if (!_padMode)
            return;
        _position += move * Speed * h * World.Time.UnscaledDeltaTime;
        _position = Vector2.Clamp(_position, Vector2.Zero, new Vector2(w - 1, h - 1));
        input.PointerPosition = _position;
        if (click)
        {
            input.SetMouseButton(MouseButton.Left, true);
            _clicking = true;
        }
        else
            Release(input);
    }

    private void Release(InputState input)
    {
        if (!_clicking)
            return;
        _clicking = false;
        input.SetMouseButton(MouseButton.Left, false);
    }

    protected override void OnGui(GuiPass gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (!_padMode || World.Input.CursorCaptured || Suspended)
            return;
        var r = MathF.Max(6f, 0.012f * gui.ScreenHeight);
        var c = new Vector2(_position.X, gui.ScreenHeight - _position.Y);
        gui.Depth = int.MinValue + 1;
        gui.Color = Color.Black.WithAlpha(0.7f);
        gui.FillRect(new Rect(c.X - r - 2, c.Y - r - 2, 2 * r + 4, 2 * r + 4));
        gui.Color = new Color(1f, 0.85f, 0.2f);
        gui.FillRect(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r));
    }
}
