using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Platform.VirtualControls;

/// <summary>
/// Which inputs each action is bound to: two keyboard-and-mouse slots and one pad slot per
/// action. An input is bound to one slot at most: a bind that would give it a second one is
/// refused and names the slot that has it, so the caller can offer to swap. Escape is kept for
/// menus and pause, and cannot be bound.
/// </summary>
public sealed class InputBindings : IEngineSystem
{
    /// <summary>The slot index of an action's pad button.</summary>
    public const int PadSlot = 2;

    private const int Slots = 3;
    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();
    private readonly InputBinding[,] _slots = new InputBinding[AllActions.Length, Slots];

    public InputBindings() => ResetDefaults();

    public static IReadOnlyList<InputAction> Actions => AllActions;

    /// <summary>The bindings registered with the world, or the defaults.</summary>
    public static InputBindings Of(World world) => world?.GetSystem<InputBindings>() ?? Defaults;

    /// <summary>The default binding of a slot.</summary>
    public static InputBinding DefaultOf(BindingSlot slot) => DefaultTable[slot.Action][slot.Slot];

    private static readonly Dictionary<InputAction, InputBinding[]> DefaultTable = new()
    {
        [InputAction.WalkForward] = [InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(PadButton.DpadUp)],
        [InputAction.WalkBack] = [InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(PadButton.DpadDown)],
        [InputAction.WalkLeft] = [InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft)],
        [InputAction.WalkRight] = [InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(PadButton.DpadRight)],
        [InputAction.Jump] = [InputBinding.Of(Key.Space), InputBinding.None, InputBinding.Of(PadButton.South)],
        [InputAction.Attack] = [InputBinding.OfMouse(MouseButton.Left), InputBinding.None, InputBinding.Of(PadButton.RightTrigger)],
        [InputAction.Zoom] = [InputBinding.OfMouse(MouseButton.Right), InputBinding.None, InputBinding.Of(PadButton.LeftTrigger)],
        [InputAction.Reload] = [InputBinding.Of(Key.R), InputBinding.None, InputBinding.Of(PadButton.West)],
        [InputAction.Buy] = [InputBinding.Of(Key.E), InputBinding.None, InputBinding.Of(PadButton.North)],
        [InputAction.NextWeapon] = [InputBinding.Of(Key.Q), new InputBinding(BindingKind.Wheel), InputBinding.Of(PadButton.RightShoulder)],
        [InputAction.Weapon1] = [InputBinding.Of(Key.Alpha1), InputBinding.None, InputBinding.None],
        [InputAction.Weapon2] = [InputBinding.Of(Key.Alpha2), InputBinding.None, InputBinding.None],
        [InputAction.Weapon3] = [InputBinding.Of(Key.Alpha3), InputBinding.None, InputBinding.None],
        [InputAction.Weapon4] = [InputBinding.Of(Key.Alpha4), InputBinding.None, InputBinding.None],
        [InputAction.Weapon5] = [InputBinding.Of(Key.Alpha5), InputBinding.None, InputBinding.None],
        [InputAction.Weapon6] = [InputBinding.Of(Key.Alpha6), InputBinding.None, InputBinding.None],
        [InputAction.Pause] = [InputBinding.Of(Key.P), InputBinding.None, InputBinding.Of(PadButton.Start)],
    };

    // After the table: static fields are set in the order they are written.
    private static readonly InputBindings Defaults = new();

    /// <summary>The player's name of an action, as the options screen lists it.</summary>
    public static string NameOf(InputAction action) => action switch
    {
        InputAction.WalkForward => "Walk forward",
        InputAction.WalkBack => "Walk back",
        InputAction.WalkLeft => "Walk left",
        InputAction.WalkRight => "Walk right",
        InputAction.Jump => "Jump",
        InputAction.Attack => "Attack",
        InputAction.Zoom => "Zoom",
        InputAction.Reload => "Reload",
        InputAction.Buy => "Buy / repair",
        InputAction.NextWeapon => "Next weapon",
        InputAction.Pause => "Pause",
        _ => "Weapon " + (action - InputAction.Weapon1 + 1),
    };

    /// <summary>The action's part of its prefs keys: "walk_forward", "attack", "weapon_1" …</summary>
    public static string IdOf(InputAction action) => action switch
    {
        InputAction.WalkForward => "walk_forward",
        InputAction.WalkBack => "walk_back",
        InputAction.WalkLeft => "walk_left",
        InputAction.WalkRight => "walk_right",
        InputAction.NextWeapon => "next_weapon",
        >= InputAction.Weapon1 and <= InputAction.Weapon6 => "weapon_" + (action - InputAction.Weapon1 + 1),
        _ => action.ToString().ToLowerInvariant(),
    };

    public InputBinding Get(BindingSlot slot) => _slots[(int)slot.Action, slot.Slot];

    public InputBinding Get(InputAction action, int slot) => _slots[(int)action, slot];

    /// <summary>True while any input bound to the action is held.</summary>
    public bool IsHeld(InputAction action, InputState input)
    {
        for (var s = 0; s < Slots; s++)
        {
            if (_slots[(int)action, s].IsHeld(input))
                return true;
        }
        return false;
    }

    /// <summary>Why a binding cannot go where it was asked to; null when it can.</summary>
    public static string? Unbindable(BindingSlot slot, InputBinding binding)
    {
        if (binding.IsNone)
            return null;
        if (binding.IsPad != slot.IsPad)
            return slot.IsPad ? "This column takes pad buttons only." : "This column takes keys and mouse buttons; pad buttons go in the pad column.";
        if (binding is { Kind: BindingKind.Key, Code: (int)Key.Escape })
            return "Escape is kept for the menus and pause.";
        return null;
    }

    /// <summary>
    /// Binds an input to a slot unless another slot has it: then nothing changes and
    /// <paramref name="holder"/> names that slot. Binding "none" clears the slot.
    /// </summary>
    /// <exception cref="ArgumentException">When the input cannot go in that slot (see <see cref="Unbindable"/>).</exception>
    public bool TryBind(BindingSlot slot, InputBinding binding, out BindingSlot? holder)
    {
        if (Unbindable(slot, binding) is { } why)
            throw new ArgumentException(why, nameof(binding));
        holder = FindHolder(binding, except: slot);
        if (holder is not null)
            return false;
        _slots[(int)slot.Action, slot.Slot] = binding;
        return true;
    }

    /// <summary>Binds the input to the slot and gives the slot's old input to the slot that had this one.</summary>
    public void Swap(BindingSlot slot, InputBinding binding)
    {
        if (Unbindable(slot, binding) is { } why)
            throw new ArgumentException(why, nameof(binding));
        var old = Get(slot);
        if (FindHolder(binding, except: slot) is { } holder)
            _slots[(int)holder.Action, holder.Slot] = Unbindable(holder, old) is null ? old : InputBinding.None;
        _slots[(int)slot.Action, slot.Slot] = binding;
    }

    /// <summary>The slot, other than <paramref name="except"/>, whose input would fire with this one.</summary>
    public BindingSlot? FindHolder(InputBinding binding, BindingSlot? except = null)
    {
        foreach (var action in AllActions)
        {
            for (var s = 0; s < Slots; s++)
            {
                var here = new BindingSlot(action, s);
                if (here != except && _slots[(int)action, s].Overlaps(binding))
                    return here;
            }
        }
        return null;
    }

    /// <summary>Every slot back to its default.</summary>
    public void ResetDefaults()
    {
        foreach (var action in AllActions)
        {
            for (var s = 0; s < Slots; s++)
                _slots[(int)action, s] = DefaultTable[action][s];
        }
    }

    /// <summary>Sets a slot without the conflict check (loading what was stored, which is checked as a whole).</summary>
    public void Set(BindingSlot slot, InputBinding binding) => _slots[(int)slot.Action, slot.Slot] = binding;
}
