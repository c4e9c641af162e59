using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Tests.Feedback;

/// <summary>
/// The real "zm_arena" through the headless host, with the spawner held back unless asked for,
/// and helpers to stand a still zombie where the player looks or beside the player, and to fire.
/// </summary>
public sealed class FeedbackArena : IDisposable
{
    public FeedbackArena(int width = 1280, int height = 720, string? prefsPath = null, bool spawner = false, Action<World>? beforeStart = null)
    {
        Host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height, Seed = 5, PrefsPath = prefsPath });
        GameScenes.RegisterAll(Host.World);
        Host.LoadScene(GameScenes.Arena);
        Spawner = World.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!;
        Spawner.Enabled = spawner;
        beforeStart?.Invoke(World);
        Host.RunFrame();
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public zombie_spawner Spawner { get; }

    public weapon_controller Player => World.Find("Player")!.GetComponent<weapon_controller>()!;

    public FirstPersonController Controller => World.Find("Player")!.GetComponent<FirstPersonController>()!;

    public SceneObject Eye => World.FindWithTag(Camera.MainCameraTag)!;

    /// <summary>What a component class drew in the last GUI pass.</summary>
    public IReadOnlyList<GuiDrawCommand> Drawn(string source) => Host.Gui.LastPass.From(source).ToList();

    /// <summary>A still zombie placed so the middle of <paramref name="part"/> lies on the view's centre ray, <paramref name="distance"/> ahead.</summary>
    public zombie_controller ZombieInSight(string part, float distance = 2.6f, int health = 100)
    {
        var z = StillZombie(Vector3.Zero, health);
        var p = z.Owner.FindChild(part)!;
        var capsule = p.GetComponent<CapsuleCollider>();
        var middle = capsule is null ? p.Position : p.TransformPoint(capsule.Center);
        z.Owner.Position += Eye.Position + Eye.Forward * distance - middle;
        return z;
    }

    /// <summary>A still zombie standing at a point on the floor.</summary>
    public zombie_controller StillZombie(Vector3 at, int health = 100)
    {
        var o = World.Instantiate(Spawner.zombie!, at, Quaternion.Identity);
        o.GetComponent<NavAgent>()!.Enabled = false;
        o.GetComponent<zombie_move>()!.Enabled = false;
        var z = o.GetComponent<zombie_controller>()!;
        z.health = health;
        // no health bonus, so the test's figure holds
        z.one_hp = 1;
        return z;
    }

    /// <summary>Waits until the weapon in hand can fire, then fires one shot with the left button.</summary>
    public void FireOnce()
    {
        var w = Player.currentWeapon!;
        Host.RunUntil(() => Player.canChange && w._fireRate >= w.fireRate, maxSteps: 400);
        var before = w.clipSize;
        Host.Input.MouseDown(0);
        Host.RunUntil(() => w.clipSize < before, maxSteps: 5);
        Host.Input.MouseUp(0);
        Host.RunFrame();
    }

    /// <summary>Turns the player to a yaw in degrees (0 looks along +Z).</summary>
    public void Face(float yaw)
    {
        Controller.Look.Reset(yaw, 0f);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}
