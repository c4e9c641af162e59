using System.Globalization;
using Barricade.Engine.Input;

namespace Barricade.Platform.VirtualControls;

/// <summary>
/// One input an action is bound to: a key, a mouse button, the wheel (either way or one way) or
/// a pad button. Its text form ("key:w", "mouse:right", "wheel:up", "pad:rt", "none") is what the
/// prefs store keeps.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code = 0)
{
    public static InputBinding None => default;

    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);

    public static InputBinding OfMouse(int button) => new(BindingKind.Mouse, button);

    public static InputBinding Of(PadButton button) => new(BindingKind.Pad, (int)button);

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>True for pad buttons; the others are keyboard and mouse inputs.</summary>
    public bool IsPad => Kind == BindingKind.Pad;

    private static readonly string[] MouseNames = ["left", "right", "middle", "back", "forward"];
    private static readonly string[] MouseLabels = ["Left mouse", "Right mouse", "Middle mouse", "Mouse back", "Mouse forward"];

    private static readonly Dictionary<PadButton, (string id, string label)> PadNames = new()
    {
        [PadButton.South] = ("a", "Pad A"),
        [PadButton.East] = ("b", "Pad B"),
        [PadButton.West] = ("x", "Pad X"),
        [PadButton.North] = ("y", "Pad Y"),
        [PadButton.LeftShoulder] = ("lb", "Pad LB"),
        [PadButton.RightShoulder] = ("rb", "Pad RB"),
        [PadButton.LeftTrigger] = ("lt", "Pad LT"),
        [PadButton.RightTrigger] = ("rt", "Pad RT"),
        [PadButton.Back] = ("back", "Pad Back"),
        [PadButton.Start] = ("start", "Pad Start"),
        [PadButton.LeftStick] = ("ls", "Pad L-stick"),
        [PadButton.RightStick] = ("rs", "Pad R-stick"),
        [PadButton.DpadUp] = ("up", "Pad Up"),
        [PadButton.DpadDown] = ("down", "Pad Down"),
        [PadButton.DpadLeft] = ("left", "Pad Left"),
        [PadButton.DpadRight] = ("right", "Pad Right"),
    };

    /// <summary>The text kept in the prefs store.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => "key:" + KeyNames.NameOf((Key)Code),
        BindingKind.Mouse => "mouse:" + MouseNames[Code],
        BindingKind.WheelUp => "wheel:up",
        BindingKind.WheelDown => "wheel:down",
        BindingKind.Wheel => "wheel",
        BindingKind.Pad => "pad:" + PadNames[(PadButton)Code].id,
        _ => "none",
    };

    /// <summary>What the options screen shows: "W", "Left mouse", "Wheel up", "Pad RT", "-".</summary>
    public string Label => Kind switch
    {
        BindingKind.Key => KeyLabel((Key)Code),
        BindingKind.Mouse => MouseLabels[Code],
        BindingKind.WheelUp => "Wheel up",
        BindingKind.WheelDown => "Wheel down",
        BindingKind.Wheel => "Wheel",
        BindingKind.Pad => PadNames[(PadButton)Code].label,
        _ => "-",
    };

    /// <summary>Reads the text form; false for anything it does not know.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        text = text?.Trim() ?? "";
        if (text == "none")
            return true;
        if (text == "wheel")
        {
            binding = new InputBinding(BindingKind.Wheel);
            return true;
        }
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
            return false;
        var (kind, name) = (text[..colon], text[(colon + 1)..]);
        switch (kind)
        {
            case "key" when KeyNames.TryParse(name, out var key) && key != Key.None:
                binding = Of(key);
                return true;
            case "mouse" when Array.IndexOf(MouseNames, name) is var m and >= 0:
                binding = OfMouse(m);
                return true;
            case "wheel" when name is "up" or "down":
                binding = new InputBinding(name == "up" ? BindingKind.WheelUp : BindingKind.WheelDown);
                return true;
            case "pad":
                foreach (var (button, (id, _)) in PadNames)
                {
                    if (id == name)
                    {
                        binding = Of(button);
                        return true;
                    }
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>True while the input is held this frame (the wheel: moved this frame). Reads the physical input.</summary>
    public bool IsHeld(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Kind switch
        {
            BindingKind.Key => input.GetRawKey((Key)Code),
            BindingKind.Mouse => input.GetRawMouseButton(Code),
            BindingKind.WheelUp => input.Wheel > 0,
            BindingKind.WheelDown => input.Wheel < 0,
            BindingKind.Wheel => input.Wheel != 0,
            BindingKind.Pad => input.GetPadButton((PadButton)Code),
            _ => false,
        };
    }

    /// <summary>True when this input and the other one would both fire on one press (the wheel either way overlaps each way).</summary>
    public bool Overlaps(InputBinding other)
    {
        if (IsNone || other.IsNone)
            return false;
        if (this == other)
            return true;
        static bool IsWheel(BindingKind k) => k is BindingKind.Wheel or BindingKind.WheelUp or BindingKind.WheelDown;
        return IsWheel(Kind) && IsWheel(other.Kind) && (Kind == BindingKind.Wheel || other.Kind == BindingKind.Wheel);
    }

    private static string KeyLabel(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.A and <= Key.Z => key.ToString(),
        Key.Enter => "Enter",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        _ => KeyNames.NameOf(key) is { Length: 1 } symbol ? symbol : CultureInfo.InvariantCulture.TextInfo.ToTitleCase(KeyNames.NameOf(key)),
    };
}
