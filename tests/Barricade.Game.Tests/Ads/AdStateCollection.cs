namespace Barricade.Game.Tests.Ads;

/// <summary>
/// Tests that touch the ad manager's class-wide state (its instance and interstitial) run in this
/// collection, one at a time and apart from every other collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdStateCollection
{
    public const string Name = "ad manager class-wide state";
}
