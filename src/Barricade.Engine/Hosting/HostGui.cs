using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Hosting;

/// <summary>The host's view of the GUI: the draw list of the last drawing pass.</summary>
public sealed class HostGui
{
    private readonly World _world;

    internal HostGui(World world) => _world = world;

    /// <summary>The last drawing pass, in draw order (back to front).</summary>
    public GuiDrawList LastPass => _world.GuiDrawList;
}
