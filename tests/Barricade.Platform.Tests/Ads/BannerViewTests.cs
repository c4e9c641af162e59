/*
 * Checks the size, place and lifetime of banner ads in a headless game host. A ManualAdLoader
 * holds each load until the test completes it, so the moments before and after loading can be told
 * apart. What is on screen is read from the last GUI pass, filtered by the BannerStrip source, so
 * a frame has to run after each change before the draws are checked.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Platform.Ads;

namespace Barricade.Platform.Tests.Ads;

public sealed class BannerViewTests
{
    /// <summary>
    /// The strip height goes with the screen height in these rows: 360 gives 32, 480 and 720 give
    /// 50, 768 and 1080 give 90. The pair 720 and 768 brackets the step from 50 to 90.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 32)]
    [InlineData(800, 480, 50)]
    [InlineData(1280, 720, 50)]
    [InlineData(1366, 768, 90)]
    [InlineData(1920, 1080, 90)]
    public void An_adaptive_banner_spans_the_width_at_the_top_with_the_height_the_sdk_picks(int width, int height, int strip)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height });
        var loader = new ManualAdLoader();
        var banner = AdsSdk.Install(host.World, loader: loader).CreateBannerView("unit", AdSize.AdaptiveFullWidth, AdPosition.Top);
        // Size is asked for before LoadAd, so it has to come from the screen and not from a loaded
        // ad.
        Assert.Equal((float)width, banner.GetWidthInPixels());
        Assert.Equal((float)strip, banner.GetHeightInPixels());

        banner.LoadAd(AdRequest.CreateDefault());
        host.RunFrames(1);
        // The load is still pending here, and a banner draws nothing until it is filled.
        Assert.Empty(host.Gui.LastPass.From(nameof(BannerStrip)));

        loader.CompleteAll(AdFormat.Banner);
        host.RunFrames(1);
        var draws = host.Gui.LastPass.From(nameof(BannerStrip)).ToList();
        Assert.Equal(new Rect(0, 0, width, strip), draws[0].Rect);
        Assert.Contains(draws, c => c.Text == BannerStrip.Text && c.Rect == new Rect(0, 0, width, strip));
        Assert.All(draws, c => Assert.Equal(BannerStrip.GuiDepth, c.Depth));
    }

    [Fact]
    public void Fixed_and_bottom_banners_keep_their_size_and_place()
    {
        using var host = GameHost.CreateHeadless();
        var banner = AdsSdk.Install(host.World, loader: new ManualAdLoader()).CreateBannerView("unit", AdSize.Banner, AdPosition.Bottom);
        // Centred and flush with the bottom edge: (1280 - 320) / 2 = 480 and 720 - 50 = 670.
        Assert.Equal(new Rect(480, 670, 320, 50), banner.ScreenRect(1280, 720));
    }

    [Fact]
    public void A_banner_stays_through_scene_loads_until_destroyed()
    {
        using var host = GameHost.CreateHeadless();
        var loader = new ManualAdLoader();
        var sdk = AdsSdk.Install(host.World, loader: loader);
        host.RegisterScene("s", w => w.CreateObject("floor"));
        host.LoadScene("s");
        var banner = sdk.CreateBannerView("unit", AdSize.AdaptiveFullWidth, AdPosition.Top);
        banner.LoadAd(AdRequest.CreateDefault());
        loader.CompleteAll();
        // Loading the scene again replaces its objects, which the banner must outlive.
        host.LoadScene("s");
        host.RunFrames(1);
        Assert.NotEmpty(host.Gui.LastPass.From(nameof(BannerStrip)));

        banner.Destroy();
        host.RunFrames(1);
        Assert.Empty(host.Gui.LastPass.From(nameof(BannerStrip)));
        Assert.Empty(sdk.Banners);
        Assert.False(banner.IsLoaded);
        // A destroyed banner ignores further loads: the loader gets no new job.
        banner.LoadAd(AdRequest.CreateDefault());
        Assert.Empty(loader.Pending());
    }
}
