using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Ads;
using Barricade.Game.Combat;
using Barricade.Game.Menus;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Combat.Fixtures;
using Barricade.Platform.Ads;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Tests.Arena;

/// <summary>
/// The game's own "zm_arena" (or the title first, for the ad manager) through the headless host:
/// the scene a player gets, with its HUD, kits, escape panel and first-person controller, not a
/// stand-in rig. Started from the title it holds the ad manager, whose class-wide state is reset
/// on both ends; such tests belong to the ad-state collection.
/// </summary>
public sealed class RealArena : IDisposable
{
    public RealArena(int width = 1280, int height = 720, double frameTime = 1.0 / 60.0, int seed = 1, bool fromTitle = false, AdUnitSettings? ads = null)
    {
        _fromTitle = fromTitle;
        if (fromTitle)
            AdmobManager.ResetShared();
        Host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height, FrameTime = frameTime, Seed = seed });
        if (ads is not null)
            AdsSdk.Install(Host.World, ads);
        GameScenes.RegisterAll(Host.World);
        if (fromTitle)
            Host.LoadScene(GameScenes.Menu);
        else
            Host.LoadScene(GameScenes.Arena);
        Host.RunFrame();
    }

    private readonly bool _fromTitle;

    public GameHost Host { get; }

    public World World => Host.World;

    public weapon_controller Player => World.Find("Player")!.GetComponent<weapon_controller>()!;

    public FirstPersonController Controller => World.Find("Player")!.GetComponent<FirstPersonController>()!;

    public SceneObject Eye => World.Find(FirstPersonController.CameraName)!;

    public Camera MainCamera => Eye.GetComponent<Camera>()!;

    public Weapon Weapon(string name) => Player.weapons.Single(w => w.name == name);

    /// <summary>What the named component class drew in the last GUI pass.</summary>
    public IReadOnlyList<GuiDrawCommand> Drawn(string source) => Host.Gui.LastPass.From(source).ToList();

    /// <summary>Runs until the weapon in hand is idle and ready to fire.</summary>
    public void WaitReady(int maxSteps = 400) => WeaponHands.WaitReady(Host, Player, maxSteps);

    /// <summary>Owns the named weapon and takes it in hand, ready to fire.</summary>
    public Weapon TakeUp(string name) => WeaponHands.TakeUp(Host, Player, Weapon(name));

    /// <summary>Clicks the middle of a texture button's drawn rectangle (pointer y is flipped).</summary>
    public void Click(TextureButton button)
    {
        Host.Input.Click(button.x + button.width / 2, World.ScreenHeight - (button.y + button.height / 2));
        Host.RunFrames(2);
    }

    /// <summary>The play button of the title or of the open pause menu.</summary>
    public button_play_s PlayButton() =>
        World.FindAll("button_play").Select(o => o.GetComponent<button_play_s>()).First(b => b is not null)!;

    /// <summary>Clicks the close control of the interstitial on screen.</summary>
    public void CloseAd()
    {
        var close = HouseAdOverlay.CloseRect(World.ScreenWidth, World.ScreenHeight);
        Host.Input.Click(close.X + close.Width / 2, World.ScreenHeight - (close.Y + close.Height / 2));
        Host.RunFrames(2);
    }

    /// <summary>Stands the player at a point of the floor, looking at a world point.</summary>
    public void StandAndLook(Vector3 feet, Vector3 target)
    {
        var player = World.Find("Player")!;
        player.Position = feet;
        var eye = feet + new Vector3(0f, Controller.EyeHeight, 0f);
        var flat = new Vector3(target.X - eye.X, 0f, target.Z - eye.Z);
        var yaw = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(target.Y - eye.Y, flat.Length()) * 180f / MathF.PI;
        Controller.Look.Reset(yaw, pitch);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_fromTitle)
            AdmobManager.ResetShared();
    }
}
