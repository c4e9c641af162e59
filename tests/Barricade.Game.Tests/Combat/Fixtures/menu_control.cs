using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>Stands in for the escape-menu component that defeat switches off (found by its class name).</summary>
public sealed class menu_control : Component
{
}
