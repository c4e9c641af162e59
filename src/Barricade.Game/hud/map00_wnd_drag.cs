using System.Numerics;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Hud;

/// <summary>
/// Moves a panel with the pointer between <see cref="startDrag"/> and <see cref="stopDrag"/>,
/// keeping the grabbed point under the pointer.
/// </summary>
public sealed class map00_wnd_drag : Component
{
    public float x;
    public float y;
    public Component? trn;
    public bool drag;

    public void startDrag()
    {
        if (trn is not IPanelTransform panel)
            return;
        var pointer = World.Input.PointerPosition;
        drag = true;
        x = pointer.X - panel.position.X;
        y = pointer.Y - panel.position.Y;
    }

    public void stopDrag() => drag = false;

    protected override void OnFrame()
    {
        if (!drag || trn is not IPanelTransform panel)
            return;
        var pointer = World.Input.PointerPosition;
        panel.position = new Vector3(pointer.X - x, pointer.Y - y, 0f);
    }
}
