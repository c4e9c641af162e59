namespace Barricade.Platform.VirtualControls;

/// <summary>What kind of input a binding is.</summary>
public enum BindingKind
{
    None,
    Key,
    Mouse,
    WheelUp,
    WheelDown,
    Wheel,
    Pad,
}
