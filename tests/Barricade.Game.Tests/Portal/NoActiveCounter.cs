using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.PortalTests;

/// <summary>A more-games entry that counts the "no_active" it gets, per frame.</summary>
public sealed class NoActiveCounter : Component
{
    public int count;

    public void no_active() => count++;
}
