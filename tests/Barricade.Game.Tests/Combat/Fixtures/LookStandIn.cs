using Barricade.Engine.Scene;
using Barricade.Game.Core;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>Stands in for the first-person controller on "Player": the look's kick and the switches en/en2.</summary>
public sealed class LookStandIn : Component, ILookKick
{
    public float kick { get; set; }

    public void en() => Enabled = true;

    public void en2() => Enabled = false;
}
