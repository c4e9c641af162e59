namespace Barricade.Game.Core;

/// <summary>A toggle control of the retained-mode panels.</summary>
public interface IPanelToggle
{
    /// <summary>Calls the listener with the toggle's new state whenever it changes.</summary>
    void AddValueChangedListener(Action<bool> listener);
}
