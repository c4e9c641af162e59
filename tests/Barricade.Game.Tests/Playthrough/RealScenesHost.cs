using Barricade.Engine.Hosting;
using Barricade.Game.Scenes;
using Barricade.Platform.Ads;

namespace Barricade.Game.Tests.Playthrough;

/// <summary>
/// A headless host with the game's real scenes registered and the ad SDK on a manual loader; the
/// ad manager's class-wide state is reset on both ends. Tests using it join the ad state collection.
/// </summary>
public sealed class RealScenesHost : IDisposable
{
    public RealScenesHost(HostOptions? options = null)
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        Host = GameHost.CreateHeadless(options);
        AdsSdk.Install(Host.World, loader: new ManualAdLoader());
        GameScenes.RegisterAll(Host.World);
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        Host.Dispose();
    }
}
