using Barricade.Engine.Scene;

namespace Barricade.Game.Options;

/// <summary>The OPTIONS panel's "ALL OPTIONS" button calls <see cref="Open"/>.</summary>
public sealed class OptionsOpener : Component
{
    public void Open() => OptionsScreen.Open(World);
}
