using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Combat;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>
/// Base of the combat tests: a small arena built with <see cref="CombatSetup"/> and stand-ins for
/// the HUD, score text, submit and leaderboard buttons, first-person controller, escape menu and
/// ad manager. The player stands at the origin looking along +Z with the pistol in hand.
/// </summary>
public abstract class ArenaTest : IDisposable
{
    public static readonly Vector3 DoorA = new(-12f, 0f, 12f);
    public static readonly Vector3 DoorB = new(12f, 0f, 12f);
    public static readonly Vector3 StandRow = new(-30f, 0f, -10f);

    private GameHost? _host;

    protected GameHost Host => _host ?? throw new InvalidOperationException("call Start first");
    protected World World => Host.World;
    protected Journal Journal { get; } = new();
    protected weapon_controller Player { get; private set; } = null!;
    protected SceneObject PlayerObject => Player.Owner;
    protected SceneObject Eye { get; private set; } = null!;
    protected HudProbe Hud { get; private set; } = null!;
    protected AdStandIn Ads { get; private set; } = null!;
    protected LookStandIn Look { get; private set; } = null!;
    protected TextStandIn BuyText { get; private set; } = null!;
    protected SceneObject ZombieTemplate { get; private set; } = null!;
    protected zombie_controller? Zombie { get; private set; }

    protected Weapon Pistol => Player.weapons[0];
    protected Weapon Weapon(string name) => Player.weapons.Single(w => w.name == name);

    /// <summary>Builds and loads the arena and runs its first frame.</summary>
    protected void Start(ArenaSwitches? switches = null)
    {
        var s = switches ?? new ArenaSwitches();
        _host = GameHost.CreateHeadless(new HostOptions { Width = 1280, Height = 720, Seed = s.Seed });
        _host.RegisterScene("test_arena", w => Build(w, s));
        _host.LoadScene("test_arena");
        _host.RunFrame();
    }

    private void Build(World w, ArenaSwitches s)
    {
        var tuning = CombatTuning.Load();
        var floor = w.CreateObject("floor");
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var player = w.CreateObject("Player");
        player.Tag = "Player";
        Look = player.AddComponent<LookStandIn>();
        var eye = w.CreateObject("FirstPersonCharacter", player);
        eye.Tag = Camera.MainCameraTag;
        eye.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eye.AddComponent<Camera>();
        eye.AddComponent<ReceiverProbe>().Journal = Journal;
        Eye = eye;
        Player = CombatSetup.InstallPlayer(w, player, eye, tuning);
        Player.coins = s.Coins;
        if (s.InvulnerablePlayer)
            Player.hp = 1_000_000;

        Hud = w.CreateObject("my_gui").AddComponent<HudProbe>();
        foreach (var name in new[] { "score_text", "button_submit", "button_leaderboard" })
            w.CreateObject(name).AddComponent<ReceiverProbe>().Journal = Journal;
        var menu = w.CreateObject("menu");
        menu.AddComponent<menu_control>();
        Player.menuControl = menu;
        var end = w.CreateObject("end_panel");
        end.SetActive(false);
        Player.endMenu = end;
        Player.pause_menu = w.CreateTemplate("my_menu2");
        Ads = w.CreateObject("ads").AddComponent<AdStandIn>();
        var text = w.CreateObject("buy_text");
        BuyText = text.AddComponent<TextStandIn>();
        Player.buyText = text;
        Player.buyBtn = w.CreateObject("buy_btn");

        ZombieTemplate = CombatSetup.CreateZombieTemplate(w);
        if (s.Barricades)
            CombatSetup.InstallBarricades(w, (DoorA, Quaternion.Identity), (DoorB, Quaternion.Identity), tuning);
        if (s.Stands)
            CombatSetup.InstallWeaponStands(w, Enumerable.Range(0, 6).Select(i => (StandRow + new Vector3(i * 4f, 0f, 0f), Quaternion.Identity)).ToList(), tuning);
        if (s.ZombieAt is { } at)
            Zombie = PlaceZombie(w, at, s.ZombieWalks);
    }

    /// <summary>A zombie copied from the template at a point, facing +Z.</summary>
    protected zombie_controller PlaceZombie(World w, Vector3 at, bool walks = false)
    {
        var z = w.Instantiate(ZombieTemplate, at, Quaternion.Identity);
        if (!walks)
            z.GetComponent<NavAgent>()!.Enabled = false;
        return z.GetComponent<zombie_controller>()!;
    }

    /// <summary>Runs until the weapon in hand is idle and ready to fire.</summary>
    protected void WaitReady(int maxSteps = 400) => WeaponHands.WaitReady(Host, Player, maxSteps);

    /// <summary>Turns the view to a world point.</summary>
    protected void AimAt(Vector3 point) => Eye.LookAt(point);

    /// <summary>Aims at the middle of a zombie part's hit capsule (its joint may touch the next part).</summary>
    protected void AimAt(string zombiePart)
    {
        var part = Zombie!.Owner.FindChild(zombiePart)!;
        var capsule = part.GetComponent<Barricade.Engine.Physics.CapsuleCollider>();
        AimAt(capsule is null ? part.Position : part.TransformPoint(capsule.Center));
    }

    /// <summary>Presses "Attack" for one frame.</summary>
    protected void Shoot()
    {
        Host.Input.PressButton("Attack");
        Host.RunFrame();
    }

    /// <summary>Makes the weapon in hand a single precise pellet of the given damage and type.</summary>
    protected Weapon Rig(float damage, weaponType type = weaponType.rifle, int pellets = 1)
    {
        var w = Player.currentWeapon!;
        w.damage = damage;
        w.type = type;
        w.bulletsPerShot = pellets;
        w.fireRadius = 0f;
        w.backKick = 0f;
        return w;
    }

    /// <summary>Owns the named weapon, takes it in hand and waits until it is ready.</summary>
    protected Weapon TakeUp(string name) => WeaponHands.TakeUp(Host, Player, Weapon(name));

    protected log_case_control Barricade(string name) => World.Find(name)!.GetComponent<log_case_control>()!;

    /// <summary>Stands the player 1.2 units in front of an object and looks at it.</summary>
    protected void LookAtFromFront(SceneObject target)
    {
        var p = target.Position;
        PlayerObject.Position = new Vector3(p.X, 0f, p.Z - 1.2f);
        Eye.LookAt(p);
    }

    protected int SoundCount(string clip) => Host.Sounds.Count(s => s.Clip == clip);

    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
