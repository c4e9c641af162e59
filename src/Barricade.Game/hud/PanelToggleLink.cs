using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Hud;

/// <summary>Hands one toggle of a retained panel to the handlers that listen to it.</summary>
public sealed class PanelToggleLink : Component, IPanelToggle
{
    public UiToggle? toggle;

    public void AddValueChangedListener(Action<bool> listener) =>
        toggle?.OnValueChanged.AddListener(v => listener(v is true));
}
