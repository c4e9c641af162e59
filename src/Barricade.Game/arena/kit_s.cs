using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>
/// The pulse of a supply kit: over 240 physics steps its own material's colour rises towards a
/// dull yellow, fades, then snaps to black and starts again.
/// </summary>
public sealed class kit_s : Component
{
    public MeshRenderer? my_rend;
    public float c1;
    public int rel;

    protected override void OnStart() => my_rend = Owner.GetComponent<MeshRenderer>();

    protected override void OnFixedStep()
    {
        rel++;
        if (rel < 120)
            c1 -= (c1 - 0.2f) / 50f;
        else
            c1 -= c1 / 50f;
        if (rel >= 240)
        {
            c1 = 0f;
            rel = 0;
        }
        // The kit's own copy, so each kit pulses on its own count.
        my_rend?.OwnMaterial().SetColor(Material.ColorProperty, new Color(c1, c1, 0f, 1f));
    }
}
