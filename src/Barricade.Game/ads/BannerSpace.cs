using Barricade.Engine.Scene;
using Barricade.Platform.Ads;

namespace Barricade.Game.Ads;

/// <summary>
/// The strip at the top of the screen that loaded banners take. Layouts that use the top edge
/// (the title, the HUD's bars and texts) start below it, so the banner and they both read.
/// </summary>
public static class BannerSpace
{
    /// <summary>The height in pixels the loaded top banners cover on a screen of the given height; 0 without one.</summary>
    public static float Top(World world, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sdk = world.GetSystem<AdsSdk>();
        if (sdk is null)
            return 0f;
        var top = 0f;
        // by index: layouts ask this several times a frame, and the list's enumerator would box
        var banners = sdk.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (banner.Position == AdPosition.Top && banner.IsLoaded)
                top = Math.Max(top, banner.Size.HeightFor(screenHeight));
        }
        return top;
    }
}
