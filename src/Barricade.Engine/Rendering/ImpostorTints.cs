using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>
/// How a member recolours its picture: a colour multiplier for each of its sheet's tint slots
/// (<see cref="ImpostorSheet.TintSlots"/>), applied where that slot's material shows. Each channel
/// is kept to 1/64 steps up to 3.98 when drawn.
/// </summary>
public readonly record struct ImpostorTints(Vector3 First, Vector3 Second, Vector3 Third)
{
    /// <summary>The sheet's own colours.</summary>
    public static ImpostorTints None => new(Vector3.One, Vector3.One, Vector3.One);

    /// <summary>The multiplier of a slot (0 to 2).</summary>
    public Vector3 this[int slot] => slot switch
    {
        0 => First,
        1 => Second,
        2 => Third,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };
}
