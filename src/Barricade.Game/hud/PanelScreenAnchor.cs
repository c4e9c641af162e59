using System.Numerics;
using Barricade.Engine.Gui.Panels;
using Barricade.Engine.Scene;

namespace Barricade.Game.Hud;

/// <summary>
/// Keeps a retained panel at the same distance from the screen's top-right corner when the
/// screen changes size, hidden or shown, so a panel placed (or dragged) there stays in view.
/// </summary>
public sealed class PanelScreenAnchor : Component
{
    private UiPanel? _panel;
    private int _width;
    private int _height;

    /// <summary>Follows the panel from now on; its place was set for the current screen size.</summary>
    public void Keep(UiPanel panel)
    {
        _panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _width = World.ScreenWidth;
        _height = World.ScreenHeight;
    }

    protected override void OnFrame()
    {
        if (_panel is null || (_width == World.ScreenWidth && _height == World.ScreenHeight))
            return;
        // The panel's place is its lower-left corner from the bottom-left, so both edges move by the change.
        _panel.Position += new Vector2(World.ScreenWidth - _width, World.ScreenHeight - _height);
        _width = World.ScreenWidth;
        _height = World.ScreenHeight;
    }
}
