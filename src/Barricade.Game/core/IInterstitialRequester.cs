namespace Barricade.Game.Core;

/// <summary>
/// Asks the advertising manager for a full-screen interstitial. The ad manager's component
/// implements it (forwarding to the one manager in charge); callers find it among the scene's
/// top-level objects, where the kept ad manager lives.
/// </summary>
public interface IInterstitialRequester
{
    void RequestInterstitial();
}
