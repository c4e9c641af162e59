using Barricade.Engine.Scene;
using Barricade.Platform.Ads;

namespace Barricade.Game.Ads;

/// <summary>
/// The one ad manager of the game, on a kept object: a banner at the top for the whole game and an
/// interstitial shown when the player pauses or dies. A later copy (the menu scene loaded again)
/// refreshes the interstitial, adds its banner and removes its own object.
/// </summary>
public sealed class AdmobManager : Component, Barricade.Game.Core.IInterstitialRequester
{
    public static AdmobManager? instance;
    public BannerView? bannerView;
    public static InterstitialAd? ad;
    public string bannerID = "";
    public string interstitialID = "";

    protected override void OnLoad()
    {
        if (instance is null)
            instance = this;
        else if (instance != this)
            World.Destroy(Owner);
        World.KeepOnLoad(Owner);
        initAdmob();
        RequestBanner();
    }

    // A destroyed manager is no manager: the next one to load takes over.
    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    public void initAdmob()
    {
        var sdk = AdsSdk.For(World);
        interstitialID = sdk.Settings.InterstitialId;
        ad?.Destroy();
        ad = sdk.CreateInterstitial(interstitialID);
        ad.LoadAd(CreateAdRequest());
        World.Print("admob inited -------------");
    }

    public void RequestBanner()
    {
        var sdk = AdsSdk.For(World);
        bannerID = sdk.Settings.BannerId;
        bannerView?.Destroy();
        bannerView = sdk.CreateBannerView(bannerID, AdSize.AdaptiveFullWidth, AdPosition.Top);
        bannerView.LoadAd(CreateAdRequest());
    }

    public AdRequest CreateAdRequest() => AdRequest.CreateDefault();

    /// <summary>Shows the interstitial if it has finished loading; it is not reloaded afterwards.</summary>
    public void RequestInterstitial()
    {
        if (ad is null || !ad.IsLoaded())
        {
            World.Print("failed.");
            return;
        }
        ad.Show();
        World.Print("googleadsSuccess");
    }

    public void onBannerEvent(string eventName, string msg) =>
        World.Print("handler onAdmobBannerEvent---" + eventName + "   " + msg);

    public void onRewardedVideoEvent(string eventName, string msg) =>
        World.Print("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + msg);

    public void onNativeBannerEvent(string eventName, string msg) =>
        World.Print("handler onAdmobNativeBannerEvent---" + eventName + "   " + msg);

    /// <summary>Forgets the class-wide manager and interstitial, so each test starts from none.</summary>
    internal static void ResetShared()
    {
        ad?.Destroy();
        ad = null;
        instance = null;
    }

    // The defeat asks whichever manager it finds; the one in charge answers.
    void Barricade.Game.Core.IInterstitialRequester.RequestInterstitial() => instance?.RequestInterstitial();
}
