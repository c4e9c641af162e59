/*
 * Drives the ad manager in a headless host with a hand-operated ad loader, from its start in the
 * menu scene to its survival across loads and its replacement once its object is destroyed. The
 * constructor runs before each test and loads a "menu" scene that creates the manager; "other" has
 * none. Ads stay pending until a test calls CompleteAll, so each test decides whether a request
 * finds a loaded ad. Outcomes are read from the host log, the SDK and the manager's static
 * members, so the tests run serially and reset that state on both ends.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Game.Ads;
using Barricade.Platform.Ads;

namespace Barricade.Game.Tests.Ads;

[Collection(AdStateCollection.Name)]
public sealed class AdmobManagerTests : IDisposable
{
    // No frequency cap here: these tests are about the manager's own loads and shows.
    private static readonly AdUnitSettings Units = new() { BannerId = "test-banner", InterstitialId = "test-interstitial", InterstitialIntervalSeconds = 0 };

    private readonly GameHost _host;
    private readonly ManualAdLoader _loader = new();
    private readonly AdsSdk _sdk;

    public AdmobManagerTests()
    {
        // Must come before the menu loads: a manager left in the static field by an earlier test
        // would keep its place and the new one would be dropped.
        AdmobManager.ResetShared();
        _host = GameHost.CreateHeadless();
        // Installed before the scene loads because the manager starts its banner and interstitial
        // during that load, and these must go to the manual loader.
        _sdk = AdsSdk.Install(_host.World, Units, _loader);
        _host.RegisterScene("menu", w => w.CreateObject("admob").AddComponent<AdmobManager>());
        _host.RegisterScene("other", w => w.CreateObject("floor"));
        _host.LoadScene("menu");
    }

    public void Dispose()
    {
        _host.Dispose();
        AdmobManager.ResetShared();
    }

    /// <summary>
    /// Counts objects by name, so a duplicate still waiting to be removed is included.
    /// </summary>
    private IReadOnlyList<SceneObject> Managers => _host.World.FindAll("admob");

    [Fact]
    public void At_load_the_manager_takes_charge_keeps_its_object_and_starts_both_ads()
    {
        var manager = AdmobManager.instance;
        Assert.NotNull(manager);
        Assert.True(manager.Owner.KeptOnLoad);
        Assert.Equal("test-banner", manager.bannerID);
        Assert.Equal("test-interstitial", manager.interstitialID);
        Assert.Equal(["admob inited -------------"], _host.Log.Lines);

        var banner = Assert.Single(_sdk.Banners);
        Assert.Same(manager.bannerView, banner);
        Assert.Equal((AdSize.AdaptiveFullWidth, AdPosition.Top, "test-banner"), (banner.Size, banner.Position, banner.AdUnitId));
        Assert.Equal(InterstitialState.Loading, AdmobManager.ad!.State);
        Assert.Equal("test-interstitial", AdmobManager.ad.AdUnitId);
        Assert.All(_loader.Pending(), j => Assert.Empty(j.Request.Keywords));
        Assert.All(_loader.Pending(), j => Assert.Empty(j.Request.Extras));

        _host.LoadScene("other");
        _host.RunFrames(1);
        Assert.Same(manager, AdmobManager.instance);
        Assert.Single(Managers);
    }

    [Fact]
    public void An_interstitial_is_shown_once_when_loaded_and_failed_is_logged_otherwise()
    {
        var manager = AdmobManager.instance!;
        manager.RequestInterstitial();
        // The interstitial is still pending here, so the request only logs and puts nothing on
        // screen.
        Assert.Equal("failed.", _host.Log.Lines[^1]);
        Assert.Null(_sdk.Showing);

        _loader.CompleteAll(AdFormat.Interstitial);
        manager.RequestInterstitial();
        Assert.Equal("googleadsSuccess", _host.Log.Lines[^1]);
        Assert.Same(AdmobManager.ad, _sdk.Showing);

        // Shown ads are not reloaded: the next request fails until the menu scene loads again.
        AdmobManager.ad!.Close();
        manager.RequestInterstitial();
        Assert.Equal("failed.", _host.Log.Lines[^1]);
        // One failure came before the load finished and one after the ad was closed; the
        // successful show between them adds none.
        Assert.Equal(2, _host.Log.Count("failed."));
    }

    [Fact]
    public void Loading_the_menu_again_keeps_one_instance_and_brings_a_fresh_interstitial_and_one_more_banner()
    {
        var first = AdmobManager.instance!;
        _loader.CompleteAll();
        first.RequestInterstitial();
        var shown = AdmobManager.ad!;
        Assert.True(shown.IsShowing);

        _host.LoadScene("menu");
        // The kept object and the one the scene just created coexist until the next frame, when
        // the newcomer goes.
        Assert.Equal(2, Managers.Count);
        _host.RunFrames(1);

        Assert.Same(first, AdmobManager.instance);
        Assert.Same(first.Owner, Assert.Single(Managers));
        // Loading the menu destroys even an interstitial that is on screen and puts a fresh,
        // pending one in its place, so the next request fails until the loader completes it.
        Assert.Equal(InterstitialState.Destroyed, shown.State);
        Assert.Null(_sdk.Showing);
        Assert.NotSame(shown, AdmobManager.ad);
        Assert.Equal(InterstitialState.Loading, AdmobManager.ad!.State);
        Assert.Equal(2, _sdk.Banners.Count);
        Assert.Equal(2, _host.Log.Count("admob inited -------------"));

        first.RequestInterstitial();
        Assert.Equal("failed.", _host.Log.Lines[^1]);
        _loader.CompleteAll(AdFormat.Interstitial);
        first.RequestInterstitial();
        Assert.Equal("googleadsSuccess", _host.Log.Lines[^1]);
    }

    [Fact]
    public void Banners_stay_on_screen_across_scene_loads()
    {
        _loader.CompleteAll(AdFormat.Banner);
        _host.LoadScene("other");
        _host.LoadScene("menu");
        _host.RunFrames(1);
        var strips = _host.Gui.LastPass.From(nameof(BannerStrip)).Where(c => c.Text == BannerStrip.Text).ToList();
        // Two banners exist, but only the first was completed before the menu loaded again; the
        // second draws its strip once its own load completes.
        Assert.Single(strips);
        Assert.Equal(2, _sdk.Banners.Count);
        _loader.CompleteAll(AdFormat.Banner);
        _host.RunFrames(1);
        Assert.Equal(2, _host.Gui.LastPass.From(nameof(BannerStrip)).Count(c => c.Text == BannerStrip.Text));
    }

    [Fact]
    public void A_manager_whose_object_is_gone_hands_over_to_the_next_one()
    {
        var first = AdmobManager.instance!;
        _host.World.Destroy(first.Owner);
        _host.RunFrames(1);
        // Destruction takes effect by the next frame, and the static instance then reads as null,
        // which lets the next menu load install a new manager.
        Assert.Null(AdmobManager.instance);
        _host.LoadScene("menu");
        _host.RunFrames(1);
        Assert.NotNull(AdmobManager.instance);
        Assert.NotSame(first, AdmobManager.instance);
        Assert.Single(Managers);
    }

    [Theory]
    [InlineData(nameof(AdmobManager.onBannerEvent), "handler onAdmobBannerEvent---onAdLoaded   ok")]
    [InlineData(nameof(AdmobManager.onRewardedVideoEvent), "handler onRewardedVideoEvent---onAdLoaded  rewarded: ok")]
    [InlineData(nameof(AdmobManager.onNativeBannerEvent), "handler onAdmobNativeBannerEvent---onAdLoaded   ok")]
    public void Event_handlers_write_one_line_each(string handler, string line)
    {
        var manager = AdmobManager.instance!;
        // Calling by name lets one test cover three handlers. The expected lines must match to the
        // space: three before "ok" for the banners, but "  rewarded: " for the video.
        typeof(AdmobManager).GetMethod(handler)!.Invoke(manager, ["onAdLoaded", "ok"]);
        Assert.Equal(line, _host.Log.Lines[^1]);
    }
}
