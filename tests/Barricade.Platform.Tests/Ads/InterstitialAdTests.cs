/*
 * Follows an interstitial ad through its states: loading, failed, loaded, showing, closed and
 * destroyed. The tests share a setup of a headless host, a ManualAdLoader whose jobs finish on
 * demand, and the SDK installed on that host's world; xUnit builds it anew for each test. Most
 * call LoadedAd, then Show, run frames, and compare the ad's state with what HouseAdOverlay drew
 * in the last GUI pass.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Platform.Ads;

namespace Barricade.Platform.Tests.Ads;

public sealed class InterstitialAdTests : IDisposable
{
    private readonly GameHost _host = GameHost.CreateHeadless();
    private readonly ManualAdLoader _loader = new();
    private readonly AdsSdk _sdk;

    public InterstitialAdTests()
    {
        _sdk = AdsSdk.Install(_host.World, loader: _loader);
        // A game screen drawn in front of almost everything, to prove the house ad still covers it.
        _host.RegisterScene("s", w => w.CreateObject("hud").AddComponent<FrontDrawer>());
        _host.LoadScene("s");
    }

    public void Dispose() => _host.Dispose();

    private sealed class FrontDrawer : Component
    {
        protected override void OnGui(GuiPass gui)
        {
            gui.Depth = -1_000_000;
            gui.Label(new Rect(0, 0, 100, 20), "game");
        }
    }

    /// <summary>
    /// Returns an ad ready to show. CompleteAll finishes whatever the loader has pending, so a test
    /// that wants another load kept open must start it afterwards.
    /// </summary>
    private InterstitialAd LoadedAd()
    {
        var ad = _sdk.CreateInterstitial(AdUnitSettings.DefaultInterstitialId);
        ad.LoadAd(_sdk.CreateDefaultRequest());
        _loader.CompleteAll();
        return ad;
    }

    /// <summary>
    /// Read afresh from the last pass at each use, so a Show, close or Destroy appears here only
    /// after another frame has run.
    /// </summary>
    private IReadOnlyList<GuiDrawCommand> OverlayDraws => _host.Gui.LastPass.From(nameof(HouseAdOverlay)).ToList();

    [Fact]
    public void An_ad_is_loaded_only_when_its_load_finishes_with_a_fill()
    {
        var ad = _sdk.CreateInterstitial("unit");
        Assert.False(ad.IsLoaded());
        ad.LoadAd(AdRequest.CreateDefault());
        Assert.Equal(InterstitialState.Loading, ad.State);
        Assert.False(ad.IsLoaded());
        var job = Assert.Single(_loader.Pending(AdFormat.Interstitial));
        Assert.Equal("unit", job.AdUnitId);

        // A load can finish without a fill; that leaves the ad failed but not spent, so the next
        // LoadAd starts over and can succeed.
        job.Finish(filled: false);
        Assert.Equal(InterstitialState.FailedToLoad, ad.State);
        ad.LoadAd(AdRequest.CreateDefault());
        _loader.CompleteAll();
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_shown_ad_covers_everything_and_reports_not_loaded()
    {
        var ad = LoadedAd();
        ad.Show();
        Assert.True(ad.IsShowing);
        Assert.False(ad.IsLoaded());
        _host.RunFrames(1);

        var pass = _host.Gui.LastPass.Items;
        // Commands are listed in drawing order. The ad has to start after the game's label, and
        // everything from there on must be the ad's, or something would be painted over it. A
        // missing ad gives -1, which fails the comparison.
        var firstAd = pass.ToList().FindIndex(c => c.Source == nameof(HouseAdOverlay));
        Assert.True(firstAd > pass.ToList().FindIndex(c => c.Text == "game"));
        Assert.All(pass.Skip(firstAd), c => Assert.Equal(nameof(HouseAdOverlay), c.Source));
        Assert.Equal(new Rect(0, 0, 1280, 720), OverlayDraws[0].Rect);
        Assert.Contains(OverlayDraws, c => c.Text == HouseAdOverlay.Headline);
        Assert.Contains(OverlayDraws, c => c.Text == HouseAdOverlay.CloseLabel && c.Rect == HouseAdOverlay.CloseRect(1280, 720));

        // Shown once: a second show does nothing.
        ad.Show();
        _host.RunFrames(1);
        Assert.Single(OverlayDraws, c => c.Text == HouseAdOverlay.Headline);
    }

    [Fact]
    public void Show_before_loading_does_nothing()
    {
        var ad = _sdk.CreateInterstitial("unit");
        // The load is left pending, so Show is called while the ad is still in the Loading state.
        ad.LoadAd(AdRequest.CreateDefault());
        ad.Show();
        _host.RunFrames(1);
        Assert.False(ad.IsShowing);
        Assert.Empty(OverlayDraws);
    }

    /// <summary>
    /// Chooses whether the press is sent as a mouse click or a touch, since either must close the
    /// ad.
    /// </summary>
    public enum Pointer
    {
        Click,
        Touch,
    }

    [Theory]
    [InlineData(Pointer.Click, true)]
    [InlineData(Pointer.Touch, true)]
    [InlineData(Pointer.Click, false)]
    [InlineData(Pointer.Touch, false)]
    public void The_close_control_takes_the_ad_off_the_screen(Pointer pointer, bool onTheControl)
    {
        var ad = LoadedAd();
        ad.Show();
        _host.RunFrames(1);
        var close = HouseAdOverlay.CloseRect(1280, 720);
        // Aims at the middle of the close control or, for the rows that must leave the ad open, at
        // the middle of the 1280 by 720 screen. Both are in GUI coordinates, counted from the top,
        // hence the flip below: a y of 20 becomes 700.
        var x = onTheControl ? close.X + close.Width / 2 : 640;
        var y = onTheControl ? close.Y + close.Height / 2 : 360;
        // Input has its origin bottom-left.
        if (pointer == Pointer.Click)
            _host.Input.Click(x, 720 - y);
        else
            _host.Input.Tap(0, x, 720 - y);
        _host.RunFrames(2);

        Assert.Equal(onTheControl ? InterstitialState.Closed : InterstitialState.Showing, ad.State);
        Assert.Equal(onTheControl, OverlayDraws.Count == 0);
        // The SDK has to let go of a closed ad, not just stop drawing it.
        Assert.Equal(onTheControl ? null : ad, _sdk.Showing);
    }

    /// <summary>
    /// Stands for game code that polls input. A mouse press or a touch adds one to Clicks in a
    /// frame, even when both happen; Attacks goes up in each frame the button is seen held.
    /// </summary>
    private sealed class InputWatcher : Component
    {
        public int Clicks;
        public int Attacks;

        protected override void OnFrame()
        {
            if (World.Input.GetMouseButtonDown(0) || World.Input.TouchCount > 0)
                Clicks++;
            if (World.Input.GetButton("Attack"))
                Attacks++;
        }
    }

    [Fact]
    public void While_the_ad_covers_the_screen_the_game_gets_no_input_and_gets_it_back_after_the_close()
    {
        var watcher = _host.World.CreateObject("watcher").AddComponent<InputWatcher>();
        LoadedAd().Show();
        _host.RunFrames(1);
        // Mouse, touch and a named button are all sent, because each reaches the game by its own
        // query and each must be blocked.
        _host.Input.Click(300, 300);
        _host.Input.Tap(1, 400, 300);
        _host.Input.PressButton("Attack");
        _host.RunFrames(2);
        Assert.Equal((0, 0), (watcher.Clicks, watcher.Attacks));

        var close = HouseAdOverlay.CloseRect(1280, 720);
        _host.Input.Click(close.X + close.Width / 2, 720 - (close.Y + close.Height / 2));
        // Runs a second frame so that a closing click passed on one frame late would be counted
        // too.
        _host.RunFrames(2);
        Assert.Equal(0, watcher.Clicks); // the closing click belongs to the ad
        // The same spot that was blocked before now reaches the game, so the block ends with the
        // ad.
        _host.Input.Click(300, 300);
        _host.RunFrames(1);
        Assert.Equal(1, watcher.Clicks);
    }

    [Fact]
    public void A_shown_ad_stays_through_a_scene_load_and_leaves_when_destroyed()
    {
        var ad = LoadedAd();
        ad.Show();
        _host.LoadScene("s");
        _host.RunFrames(1);
        Assert.NotEmpty(OverlayDraws);
        ad.Destroy();
        _host.RunFrames(1);
        Assert.Empty(OverlayDraws);
        Assert.Equal(InterstitialState.Destroyed, ad.State);
        // Destroy must also remove the ad's object from the world, or it would live on through
        // every scene load.
        Assert.Null(_host.World.Find("HouseAdInterstitial"));
    }

    [Fact]
    public void Loads_that_finish_after_a_destroy_or_a_newer_load_are_dropped()
    {
        var destroyed = _sdk.CreateInterstitial("a");
        destroyed.LoadAd(AdRequest.CreateDefault());
        var stale = Assert.Single(_loader.Pending());
        destroyed.Destroy();
        Assert.True(stale.Cancellation.IsCancellationRequested);
        // Finishes the job although it was cancelled, as a loader may do when the two cross; the
        // ad must drop the result.
        stale.Finish(filled: true);
        Assert.False(destroyed.IsLoaded());
        destroyed.LoadAd(AdRequest.CreateDefault());
        Assert.Empty(_loader.Pending());

        var reloaded = _sdk.CreateInterstitial("b");
        reloaded.LoadAd(AdRequest.CreateDefault());
        // Taken before the second LoadAd, so the superseded job can still be finished by hand.
        var first = _loader.Pending().Single();
        reloaded.LoadAd(AdRequest.CreateDefault());
        // A fill from the older job must not count, as the ad now waits for the newer one; only
        // CompleteAll, which finishes that one, makes it loaded.
        first.Finish(filled: true);
        Assert.False(reloaded.IsLoaded());
        _loader.CompleteAll();
        Assert.True(reloaded.IsLoaded());
    }
}
