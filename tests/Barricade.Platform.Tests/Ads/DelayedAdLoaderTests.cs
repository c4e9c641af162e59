/*
 * Tests DelayedAdLoader, which completes loads in the background after a wait, and the setup
 * AdsSdk makes when no loader is given. The wait is a function passed in, so a test decides when
 * it ends, fails or is cancelled without sitting through the real delay. Results arrive on another
 * thread, so the tests poll for them or await a signal.
 */
using Barricade.Engine.Hosting;
using Barricade.Platform.Ads;

namespace Barricade.Platform.Tests.Ads;

public sealed class DelayedAdLoaderTests
{
    // The loader finishes on a pool thread; the game polls, so the test polls too.
    private static bool Eventually(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));

    [Fact]
    public async Task A_load_finishes_in_the_background_when_its_wait_ends()
    {
        using var host = GameHost.CreateHeadless();
        var wait = new TaskCompletionSource();
        TimeSpan? asked = null;
        // Records the delay the loader asks for and returns a task that stays open until the test
        // ends it. Both ads get the same task, so one SetResult releases both loads.
        var loader = new DelayedAdLoader(TimeSpan.FromSeconds(2), (d, _) =>
        {
            asked = d;
            return wait.Task;
        });
        var sdk = AdsSdk.Install(host.World, loader: loader);
        var ad = sdk.CreateInterstitial("unit");
        var banner = sdk.CreateBannerView("strip", AdSize.AdaptiveFullWidth, AdPosition.Top);
        ad.LoadAd(AdRequest.CreateDefault());
        banner.LoadAd(AdRequest.CreateDefault());

        Assert.True(Eventually(() => asked is not null));
        Assert.Equal(TimeSpan.FromSeconds(2), asked);
        Assert.False(ad.IsLoaded());
        Assert.False(banner.IsLoaded);

        // Continuations of this task may run inside SetResult, so it is called from a pool thread
        // to have the loads finish off the test's own thread.
        await Task.Run(wait.SetResult, TestContext.Current.CancellationToken);
        Assert.True(Eventually(() => ad.IsLoaded() && banner.IsLoaded));
    }

    [Fact]
    public async Task A_destroyed_ad_cancels_its_wait_and_never_loads()
    {
        // The one-minute delay outlasts the ten-second limit below, so only a cancellation can
        // complete this signal in time; otherwise WaitAsync throws.
        using var host = GameHost.CreateHeadless();
        var cancelled = new TaskCompletionSource();
        var loader = new DelayedAdLoader(TimeSpan.FromMinutes(1), async (d, token) =>
        {
            token.Register(cancelled.SetResult);
            await Task.Delay(d, token).ConfigureAwait(false);
        });
        var ad = AdsSdk.Install(host.World, loader: loader).CreateInterstitial("unit");
        ad.LoadAd(AdRequest.CreateDefault());
        ad.Destroy();
        await cancelled.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.False(ad.IsLoaded());
        Assert.Equal(InterstitialState.Destroyed, ad.State);
    }

    [Fact]
    public void A_wait_that_breaks_is_a_failed_load()
    {
        using var host = GameHost.CreateHeadless();
        // The wait hands back a task that has already failed. The loader must turn that into a
        // load without a fill, so the game sees a state and not an exception.
        var loader = new DelayedAdLoader(wait: (_, _) => Task.FromException(new IOException("no network")));
        var ad = AdsSdk.Install(host.World, loader: loader).CreateInterstitial("unit");
        ad.LoadAd(AdRequest.CreateDefault());
        Assert.True(Eventually(() => ad.State == InterstitialState.FailedToLoad));
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void The_sdk_sets_itself_up_with_its_own_loader_and_house_ad_units_on_first_use()
    {
        using var host = GameHost.CreateHeadless();
        var sdk = AdsSdk.For(host.World);
        // The first call creates the SDK for this world and later calls return the same one.
        Assert.Same(sdk, AdsSdk.For(host.World));
        Assert.IsType<ClockAdLoader>(sdk.Loader);
        Assert.Equal(AdUnitSettings.Default, sdk.Settings);
        Assert.False(string.IsNullOrEmpty(sdk.Settings.BannerId));
        Assert.False(string.IsNullOrEmpty(sdk.Settings.InterstitialId));
        // A world takes one SDK, so Install has to come before the first call to For; after it,
        // Install throws.
        Assert.Throws<InvalidOperationException>(() => AdsSdk.Install(host.World));
    }
}
