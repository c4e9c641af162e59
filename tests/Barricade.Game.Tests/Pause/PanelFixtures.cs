using System.Numerics;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Tests.Pause;

/// <summary>Stands in for the first-person controller: its two switches.</summary>
public sealed class ControllerStandIn : Component
{
    public readonly List<string> Calls = new();

    public bool On { get; private set; } = true;

    public void en()
    {
        On = true;
        Calls.Add("en");
    }

    public void en2()
    {
        On = false;
        Calls.Add("en2");
    }
}

/// <summary>A panel toggle that tells its listeners when the player flips it.</summary>
public sealed class ToggleStandIn : Component, IPanelToggle
{
    private readonly List<Action<bool>> _listeners = new();

    public bool isOn;

    public void AddValueChangedListener(Action<bool> listener) => _listeners.Add(listener);

    public void Flip(bool on)
    {
        if (on == isOn)
            return;
        isOn = on;
        foreach (var l in _listeners)
            l(on);
    }
}

/// <summary>A panel's screen placement.</summary>
public sealed class PanelTransformStandIn : Component, IPanelTransform
{
    public Vector3 position { get; set; }
}
