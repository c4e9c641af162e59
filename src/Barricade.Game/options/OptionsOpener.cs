using Barricade.Engine.Scene;

namespace Barricade.Game.Options;

/// <summary>The OPTIONS panel's "ALL OPTIONS" button calls <see cref="open"/>.</summary>
public sealed class OptionsOpener : Component
{
    public void open() => OptionsScreen.Open(World);
}
