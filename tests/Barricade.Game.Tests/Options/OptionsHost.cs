using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Game.Combat;
using Barricade.Game.Options;
using Barricade.Game.Scenes;
using Barricade.Platform.Ads;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Tests.Options;

/// <summary>
/// The real scenes headless, from a fresh profile (or from a prefs file a test gives), with the
/// ad SDK that never shows an advertisement unless told to. Helpers reach the player, the camera
/// and the options.
/// </summary>
public sealed class OptionsHost : IDisposable
{
    public OptionsHost(int width = 1280, int height = 720, string? prefsPath = null)
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        Host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height, PrefsPath = prefsPath });
        AdsSdk.Install(Host.World, loader: new ManualAdLoader());
        GameScenes.RegisterAll(Host.World);
    }

    public GameHost Host { get; }

    public GameOptions Options => GameOptions.Install(Host.World);

    public FirstPersonController Controller => Host.Scene.Find("Player")!.GetComponent<FirstPersonController>()!;

    public weapon_controller Player => Host.Scene.Find("Player")!.GetComponent<weapon_controller>()!;

    public Camera Camera => Host.Scene.Find("FirstPersonCharacter")!.GetComponent<Camera>()!;

    /// <summary>
    /// Loads the arena and runs until the pistol in hand is ready to fire. Sound is on, as the
    /// title's first run leaves it (the arena mutes a profile that never chose).
    /// </summary>
    public void StartArena()
    {
        if (!Host.Prefs.HasKey("sound"))
            Host.Prefs.SetInt("sound", 1);
        Host.LoadScene(GameScenes.Arena);
        Host.RunFrames(2);
        WaitReady();
    }

    public void StartMenu()
    {
        Host.LoadScene(GameScenes.Menu);
        Host.RunFrames(2);
    }

    public void WaitReady() =>
        Host.RunUntil(() => Player.canChange && Player.currentWeapon is { } w && w._fireRate >= w.fireRate, maxSteps: 400);

    /// <summary>Magazine of the weapon in hand.</summary>
    public int Magazine => Player.currentWeapon!.clipSize;

    public void Dispose()
    {
        Host.Dispose();
        Barricade.Game.Ads.AdmobManager.ResetShared();
    }
}
