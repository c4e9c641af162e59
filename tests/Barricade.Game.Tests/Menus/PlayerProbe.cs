using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Menus;

/// <summary>Stands in for the first-person controller: counts "en" and "en2".</summary>
public sealed class PlayerProbe : Component
{
    public int on;
    public int off;

    public void en() => on++;

    public void en2() => off++;
}
