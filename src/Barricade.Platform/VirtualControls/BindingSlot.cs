namespace Barricade.Platform.VirtualControls;

/// <summary>
/// One place an input can be bound: an action's keyboard-and-mouse slot 0 or 1, or its pad slot
/// (<see cref="InputBindings.PadSlot"/>).
/// </summary>
public readonly record struct BindingSlot(InputAction Action, int Slot)
{
    public bool IsPad => Slot == InputBindings.PadSlot;
}
