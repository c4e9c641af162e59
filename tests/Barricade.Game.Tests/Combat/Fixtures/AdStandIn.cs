using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>Stands in for the kept ad manager: counts interstitial requests.</summary>
public sealed class AdStandIn : Component, IInterstitialRequester
{
    public int Requests;

    public void RequestInterstitial() => Requests++;
}
