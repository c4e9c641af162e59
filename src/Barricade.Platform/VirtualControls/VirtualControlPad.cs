/*
 * Merges the bound inputs with touches on the screen, and draws the on-screen controls. Once
 * loaded, the component is registered as an input feeder, and Feed applies the bindings first and
 * the touches after them. A finger gets its role from where it lands and keeps it until it lifts;
 * _fingers carries that between calls. Hit testing uses input coordinates, with y up from the
 * bottom, while the layout values and the drawing have y down, so a position taken from one to the
 * other must be flipped.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Platform.VirtualControls;

/// <summary>
/// The virtual controls: named buttons ("Attack", "Buy", "Change", "Reload", "Pause", "Jump") and
/// axes ("Horizontal", "Vertical", "THorizontal", "TVertical") fed from the keyboard and mouse and
/// from on-screen sticks and buttons for touch (with "Zoom", which holds the right mouse button
/// for the sniper's scope), plus the "TouchPad" swipe look on the right half of the screen. The on-screen controls are drawn only once touch input is used.
/// </summary>
public sealed class VirtualControlPad : Component, IInputFeeder
{
    /// <summary>An on-screen button: its name, centre as fractions of the screen (GUI frame) and radius as a fraction of the shorter side.</summary>
    public readonly record struct PadButton(string Name, float X, float Y, float Radius, string Label);

    /// <summary>
    /// Classify takes the first entry whose circle holds the touch, so where two circles overlap
    /// the earlier one wins.
    /// </summary>
    public static readonly IReadOnlyList<PadButton> Buttons =
    [
        new(ControlNames.Attack, 0.87f, 0.70f, 0.11f, "FIRE"),
        new(ControlNames.Jump, 0.95f, 0.45f, 0.065f, "JUMP"),
        new(ControlNames.Reload, 0.73f, 0.86f, 0.065f, "R"),
        new(ControlNames.Change, 0.95f, 0.88f, 0.065f, "SWAP"),
        new(ControlNames.Buy, 0.73f, 0.62f, 0.065f, "BUY"),
        new(ControlNames.Pause, 0.95f, 0.08f, 0.05f, "II"),
        new(ControlNames.Zoom, 0.73f, 0.40f, 0.065f, "ZOOM"),
    ];

    /// <summary>Centre of the walking stick (GUI frame fractions) and its radius (fraction of the shorter side).</summary>
    public static readonly Vector3 Stick = new(0.15f, 0.74f, 0.16f);

    private enum Role { None, Stick, Pad, Button }

    /// <summary>
    /// Keyed by finger id. A swipe is measured from last, the position at the previous Feed; button
    /// is set only for Role.Button.
    /// </summary>
    private readonly Dictionary<int, (Role role, string? button, Vector2 last)> _fingers = new();
    private Vector2 _stickValue;
    private Vector2 _stickKnob;
    /// <summary>
    /// Shared by all instances and made on first use in OnGui, so a session without touch never
    /// builds the textures.
    /// </summary>
    private static readonly Lazy<(Texture2D disc, Texture2D ring)> Art = new(MakeArt);

    /// <summary>Whether swipes on the right half look around (the first-person controller switches it).</summary>
    public bool TouchPadEnabled { get; set; } = true;

    protected override void OnLoad() => World.AddInputFeeder(this);

    protected override void OnDestroyed() => World.RemoveInputFeeder(this);

    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!IsActiveAndEnabled)
            return;
        var settings = ControlSettings.Of(World);
        // Bindings go first: the touches after them only add to axes and press buttons, never
        // release one.
        BindingMapping.Apply(input, settings, InputBindings.Of(World), World.Time.UnscaledDeltaTime);
        FeedTouches(input, settings, World.ScreenWidth, World.ScreenHeight);
    }

    private void FeedTouches(InputState input, ControlSettings settings, int w, int h)
    {
        var shorter = MathF.Min(w, h);
        // Flips the layout's y into input coordinates: on a 1280x720 screen the centre is (192,
        // 187.2) and the radius 115.2.
        var stickCenter = new Vector2(Stick.X * w, h - Stick.Y * h);
        var stickRadius = Stick.Z * shorter;
        _stickValue = Vector2.Zero;
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
                _fingers[touch.FingerId] = Classify(touch.Position, w, h, stickCenter, stickRadius);
            // A finger whose landing was missed, for instance while the component was disabled,
            // has no role and is ignored.
            if (!_fingers.TryGetValue(touch.FingerId, out var finger))
                continue;
            // A lifting finger is dropped before the switch, so it adds no last movement or press.
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _fingers.Remove(touch.FingerId);
                continue;
            }
            switch (finger.role)
            {
                case Role.Stick:
                    // Inside the radius the tilt is proportional, beyond it only the direction
                    // counts: with radius 115.2, 57.6 pixels to the right gives (0.5, 0) and 230.4
                    // gives (1, 0).
                    var off = (touch.Position - stickCenter) / stickRadius;
                    if (off.LengthSquared() > 1)
                        off = Vector2.Normalize(off);
                    // Assigned, not summed: of two stick fingers the later in the list wins, and
                    // the length stays within 1.
                    _stickValue = off;
                    break;
                case Role.Pad when TouchPadEnabled:
                    var delta = touch.Position - finger.last;
                    var k = ControlNames.LookPerPixel * settings.TouchSensitivity;
                    input.AddAxis(ControlNames.LookHorizontal, delta.X * k);
                    input.AddAxis(ControlNames.LookVertical, delta.Y * k * (settings.InvertLook ? -1f : 1f));
                    break;
                case Role.Button:
                    // The name is not null here, because Classify gives one with Role.Button.
                    input.SetButton(finger.button!, true);
                    // the game zooms on the right mouse button: the bindings say it is held
                    if (finger.button == ControlNames.Zoom)
                        input.OverrideMouseButton(MouseButton.Right, true);
                    break;
            }
            // Updated even while TouchPadEnabled is false, so switching it on in mid-swipe
            // measures from the latest position instead of jumping.
            _fingers[touch.FingerId] = finger with { last = touch.Position };
        }
        if (_stickValue != Vector2.Zero)
        {
            input.AddAxis(ControlNames.Horizontal, _stickValue.X);
            input.AddAxis(ControlNames.Vertical, _stickValue.Y);
        }
        _stickKnob = _stickValue;
    }

    /// <summary>
    /// Buttons are tried first, with a touch circle 15% wider than the drawn one: on 1280x720 FIRE
    /// is drawn with radius 79.2 and answers within about 91 pixels. A touch that misses them walks
    /// when it is left of 40% of the width (x below 512 here), and otherwise looks around.
    /// </summary>
    private static (Role, string?, Vector2) Classify(Vector2 p, int w, int h, Vector2 stickCenter, float stickRadius)
    {
        var shorter = MathF.Min(w, h);
        foreach (var b in Buttons)
        {
            var c = new Vector2(b.X * w, h - b.Y * h);
            if (Vector2.Distance(p, c) <= b.Radius * shorter * 1.15f)
                return (Role.Button, b.Name, p);
        }
        if (Vector2.Distance(p, stickCenter) <= stickRadius * 1.5f || p.X < w * 0.4f)
            return (Role.Stick, null, p);
        return (Role.Pad, null, p);
    }

    protected override void OnGui(GuiPass gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (!World.Input.TouchInUse)
            return;
        var (disc, ring) = Art.Value;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        var shorter = MathF.Min(w, h);
        gui.Depth = 5;
        var r = Stick.Z * shorter;
        var c = new Vector2(Stick.X * w, Stick.Y * h);
        gui.Color = new Color(1, 1, 1, 0.35f);
        gui.DrawTexture(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), ring);
        // The value has y up and the GUI y down, hence the minus. Full tilt moves the knob's
        // centre by 0.6 of the radius.
        var knob = c + new Vector2(_stickKnob.X, -_stickKnob.Y) * r * 0.6f;
        gui.Color = new Color(1, 1, 1, 0.5f);
        gui.DrawTexture(new Rect(knob.X - r * 0.45f, knob.Y - r * 0.45f, r * 0.9f, r * 0.9f), disc);
        var style = new TextStyle { FontSize = (int)(shorter * 0.03f), Alignment = TextAnchor.MiddleCenter, Bold = true };
        foreach (var b in Buttons)
        {
            var br = b.Radius * shorter;
            var rect = new Rect(b.X * w - br, b.Y * h - br, 2 * br, 2 * br);
            gui.Color = new Color(1, 1, 1, World.Input.GetButton(b.Name) ? 0.6f : 0.3f);
            gui.DrawTexture(rect, disc);
            gui.Color = new Color(1, 1, 1, 0.8f);
            gui.Label(rect, b.Label, style);
        }
    }

    private static (Texture2D, Texture2D) MakeArt()
    {
        const int size = 96;
        var disc = new Texture2D("pad_disc", size, size);
        var ring = new Texture2D("pad_ring", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // d is 0 at the centre and 1 at the rim, so (1 - d) * 48 is the distance inside
                // the rim in pixels, and clamping it gives a soft edge one pixel wide.
                var a = Math.Clamp((1 - d) * size / 2, 0, 1);
                disc.SetPixel(x, y, 255, 255, 255, (byte)(a * (0.6f + 0.4f * (1 - d)) * 255));
                // The line peaks at d = 0.93 and fades out 2 pixels to either side, over a faint
                // fill. The sum can pass 1, so it is clamped before the cast to byte.
                var ringA = Math.Clamp(1 - MathF.Abs(d - 0.93f) * size / 4, 0, 1) + 0.15f * a;
                ring.SetPixel(x, y, 255, 255, 255, (byte)(Math.Clamp(ringA, 0, 1) * 255));
            }
        }
        return (disc, ring);
    }
}
