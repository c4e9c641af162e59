using System.Numerics;
using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Hud;

/// <summary>A retained panel's place on screen, as the window drag moves it.</summary>
public sealed class PanelTransformLink : Component, IPanelTransform
{
    public UiPanel? Panel;

    public Vector3 position
    {
        get => Panel is null ? Vector3.Zero : new Vector3(Panel.Position, 0f);
        set
        {
            if (Panel is not null)
                Panel.Position = new Vector2(value.X, value.Y);
        }
    }
}
