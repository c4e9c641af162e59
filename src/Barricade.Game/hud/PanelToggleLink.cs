using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Hud;

/// <summary>Hands one toggle of a retained panel to the handlers that listen to it.</summary>
public sealed class PanelToggleLink : Component, IPanelToggle
{
    public UiToggle? Toggle;

    public void AddValueChangedListener(Action<bool> listener) =>
        Toggle?.OnValueChanged.AddListener(v => listener(v is true));
}
