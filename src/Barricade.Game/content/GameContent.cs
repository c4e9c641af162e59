using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;

namespace Barricade.Game.Content;

/// <summary>
/// Every mesh, texture, material and sound of the game, made by code at first use and then
/// shared: all zombies use the same part meshes and materials, so the renderer draws them as
/// one instanced batch per part.
/// </summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> Instance = new(() => new GameContent());

    /// <summary>The one content set, built on first use.</summary>
    public static GameContent Shared => Instance.Value;

    private readonly Dictionary<string, WeaponModel> _weapons;

    private GameContent()
    {
        White = TextureFactory.White();
        Black = TextureFactory.Black();
        Concrete = TextureFactory.Concrete();
        Brick = TextureFactory.Brick();
        Wood = TextureFactory.Wood();
        Metal = TextureFactory.Metal();
        ZombieSkin = TextureFactory.ZombieSkin();
        ShirtCloth = TextureFactory.Cloth("cloth_shirt", new Vector3(0.35f, 0.38f, 0.42f), 81);
        TrouserCloth = TextureFactory.Cloth("cloth_trousers", new Vector3(0.2f, 0.22f, 0.3f), 82);
        KitFace = TextureFactory.KitFace();
        Glow = TextureFactory.Glow();

        HudAmmo = HudTextureFactory.Ammo();
        HudHealth = HudTextureFactory.Health();
        HudCoins = HudTextureFactory.Coins();
        HudDoorBar = HudTextureFactory.DoorBar();
        HudCrosshair = HudTextureFactory.Crosshair();
        HudBlood = HudTextureFactory.BloodOverlay();
        HudSniperScope = HudTextureFactory.SniperScope();
        HudAmmoPanel = HudPanelArt.AmmoPanel();
        HudBarBack = HudPanelArt.BarBack();
        HudBarFill = HudPanelArt.BarFill();
        HudFlash = HudPanelArt.Flash();

        FloorMaterial = new Material("floor") { Texture = Concrete, Color = new(0.75f, 0.73f, 0.7f) };
        WallMaterial = new Material("wall") { Texture = Brick };
        PillarMaterial = new Material("pillar") { Texture = Concrete, Color = new(0.8f, 0.78f, 0.75f) };
        WoodMaterial = new Material("wood") { Texture = Wood };
        GunMaterial = new Material("gun") { Texture = Metal, Color = new(1.6f, 1.6f, 1.6f) };
        GunWoodMaterial = new Material("gun_wood") { Texture = Wood, Color = new(1.1f, 0.85f, 0.7f) };
        SkinMaterial = new Material("zombie_skin") { Texture = ZombieSkin };
        ShirtMaterial = new Material("zombie_shirt") { Texture = ShirtCloth };
        TrouserMaterial = new Material("zombie_trousers") { Texture = TrouserCloth };
        SkyMaterial = new Material("sky") { Texture = White, Unlit = true };
        // the baked light only darkens (vertex colours stop at 1), so the lit floor starts brighter
        LitFloorMaterial = new Material("floor_lit") { Texture = Concrete, Color = new(1.6f, 1.56f, 1.5f) };
        LampBulbMaterial = new Material("lamp_bulb") { Texture = White, Unlit = true, Color = new(1f, 0.85f, 0.55f), EmissionColor = new(0.4f, 0.3f, 0.15f) };
        LampGlowMaterial = new Material("lamp_glow") { Texture = Glow, Unlit = true, Transparent = true, Additive = true, Color = new(0.55f, 0.38f, 0.18f, 1f) };
        DebrisMaterial = new Material("debris") { Texture = Concrete, Color = new(1.3f, 1.3f, 1.3f) };
        KitMaterial = new Material("kit") { Texture = KitFace };
        FlashMaterial = new Material("muzzle_flash") { Texture = Glow, Unlit = true, Transparent = true, EmissionColor = new(1f, 0.8f, 0.4f) };

        FloorMesh = ModelFactory.Floor();
        WallMesh = ModelFactory.Walls();
        PillarMesh = ModelFactory.Pillars();
        DoorFrameMesh = ArenaArt.DoorFrames();
        SkyMesh = ArenaArt.SkyDome();
        LitFloorMesh = ArenaArt.LitFloor();
        WallLampMesh = ArenaArt.WallLamp();
        LampBulbMesh = ArenaArt.LampBulb();
        DebrisMesh = ArenaArt.Debris();
        LampGlowQuad = ArenaArt.LampGlow();
        LogMesh = ModelFactory.Log();
        KitMesh = ModelFactory.Kit();
        WeaponStandMesh = ModelFactory.WeaponStand();
        ZombieHead = ZombieMeshes.Head();
        ZombieHeadWithHair = ZombieMeshes.Head(hair: true);
        ZombieTorso = ZombieMeshes.Torso();
        ZombieUpperArm = ZombieMeshes.UpperArm();
        ZombieForearm = ZombieMeshes.Forearm();
        ZombieHand = ZombieMeshes.Hand();
        ZombieLeg = ZombieMeshes.Leg();
        ModelFactory.AddDetailLevels(ZombieHead, ZombieMeshes.Head(middleDetail: true));
        ModelFactory.AddDetailLevels(ZombieHeadWithHair, ZombieMeshes.Head(middleDetail: true, hair: true));
        ModelFactory.AddDetailLevels(ZombieTorso, ZombieMeshes.Torso(middleDetail: true));
        ModelFactory.AddDetailLevels(ZombieUpperArm, ZombieMeshes.UpperArm(middleDetail: true));
        ModelFactory.AddDetailLevels(ZombieForearm, ZombieMeshes.Forearm(middleDetail: true));
        ModelFactory.AddDetailLevels(ZombieHand, ZombieMeshes.Hand(middleDetail: true));
        ModelFactory.AddDetailLevels(ZombieLeg, ZombieMeshes.Leg(middleDetail: true));

        ZombieGroans = [SoundFactory.Groan("zombie_groan_0", 201), SoundFactory.Groan("zombie_groan_1", 202, 1.8f), SoundFactory.Groan("zombie_groan_2", 203, 1.1f)];
        Hit = SoundFactory.Hit("hit", 301);
        WoodHit = SoundFactory.WoodHit("wood_hit", 302);
        WaveHorn = SoundFactory.WaveHorn();
        Click = SoundFactory.Click();
        AmbientGroans = [.. Enumerable.Range(0, 5).Select(i => SoundFactory.GroanLoop("zombie_ambient_" + i, 211 + i))];
        TitleMusic = MusicFactory.Title();
        // The fight's music is a third of the start's art and is heard only in the arena: it is
        // made at its first use, or sooner on a worker where the window asks (PrepareFightMusic).
        _fightMusic = new Lazy<AudioClip>(() => MusicFactory.Fight());

        _weapons = new Dictionary<string, WeaponModel>(StringComparer.Ordinal)
        {
            ["m1911"] = new("m1911", WeaponMeshes.M1911(), SoundFactory.Shot("shot_m1911", SoundFactory.Pistol), SoundFactory.Reload("reload_m1911", 1.2f, 401)),
            ["ak47"] = new("ak47", WeaponMeshes.Ak47(), SoundFactory.Shot("shot_ak47", SoundFactory.Ak47), SoundFactory.Reload("reload_ak47", 1.8f, 402)),
            ["m4"] = new("m4", WeaponMeshes.M4(), SoundFactory.Shot("shot_m4", SoundFactory.M4), SoundFactory.Reload("reload_m4", 1.7f, 403)),
            ["mp5"] = new("mp5", WeaponMeshes.Mp5(), SoundFactory.Shot("shot_mp5", SoundFactory.Mp5), SoundFactory.Reload("reload_mp5", 1.5f, 404)),
            ["shotgun"] = new("shotgun", WeaponMeshes.Shotgun(), SoundFactory.Shot("shot_shotgun", SoundFactory.Shotgun), SoundFactory.Reload("reload_shotgun", 0.6f, 405)),
            ["sniper"] = new("sniper", WeaponMeshes.SniperRifle(), SoundFactory.Shot("shot_sniper", SoundFactory.Sniper), SoundFactory.Reload("reload_sniper", 2.0f, 406)),
        };

        var sounds = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (name, model) in _weapons)
        {
            sounds[name + "_fire"] = model.Shot;
            sounds[name + "_reload"] = model.Reload;
            sounds[name + "_ready"] = Click;
        }
        ZombieParts = ZombieDressing.Parts(this, out var torso);
        Wardrobe = ZombieDressing.Wardrobe(this, torso);
        UnitLogMesh = MeshOps.FittedToUnitBox(LogMesh, "log_unit");
        sounds["player_hit"] = Hit;
        sounds["player_death"] = ZombieGroans[2];
        sounds["buy"] = Click;
        sounds["wood_repair"] = WoodHit;
        sounds["zombie_ambient"] = AmbientGroans[0];
        sounds["zombie_hit"] = Hit;
        sounds["zombie_rush"] = ZombieGroans[1];
        sounds["zombie_death"] = ZombieGroans[2];
        sounds["wood_hit"] = WoodHit;
        CombatSounds = sounds;
    }

    // textures
    public Texture2D White { get; }
    public Texture2D Black { get; }
    public Texture2D Concrete { get; }
    public Texture2D Brick { get; }
    public Texture2D Wood { get; }
    public Texture2D Metal { get; }
    public Texture2D ZombieSkin { get; }
    public Texture2D ShirtCloth { get; }
    public Texture2D TrouserCloth { get; }
    public Texture2D KitFace { get; }
    public Texture2D Glow { get; }

    // combat HUD
    public Texture2D HudAmmo { get; }
    public Texture2D HudHealth { get; }
    public Texture2D HudCoins { get; }
    public Texture2D HudDoorBar { get; }
    public Texture2D HudCrosshair { get; }
    public Texture2D HudBlood { get; }
    public Texture2D HudSniperScope { get; }
    public Texture2D HudAmmoPanel { get; }
    public Texture2D HudBarBack { get; }
    public Texture2D HudBarFill { get; }
    public Texture2D HudFlash { get; }

    // materials
    public Material FloorMaterial { get; }
    public Material WallMaterial { get; }
    public Material PillarMaterial { get; }
    public Material WoodMaterial { get; }
    public Material GunMaterial { get; }

    /// <summary>The walnut of the weapons' stocks, grips and fore-ends.</summary>
    public Material GunWoodMaterial { get; }
    public Material SkinMaterial { get; }
    public Material ShirtMaterial { get; }
    public Material TrouserMaterial { get; }
    public Material KitMaterial { get; }
    public Material SkyMaterial { get; }
    public Material LitFloorMaterial { get; }
    public Material LampBulbMaterial { get; }
    public Material LampGlowMaterial { get; }
    public Material DebrisMaterial { get; }
    public Material FlashMaterial { get; }

    // meshes
    public Mesh FloorMesh { get; }
    public Mesh WallMesh { get; }
    public Mesh PillarMesh { get; }
    public Mesh DoorFrameMesh { get; }
    public Mesh SkyMesh { get; }

    /// <summary>The room's floor with its light baked in.</summary>
    public Mesh LitFloorMesh { get; }
    public Mesh WallLampMesh { get; }
    public Mesh LampBulbMesh { get; }
    public Mesh DebrisMesh { get; }
    public Mesh LampGlowQuad { get; }
    public Mesh LogMesh { get; }
    public Mesh KitMesh { get; }
    public Mesh WeaponStandMesh { get; }
    public Mesh ZombieHead { get; }

    /// <summary>The head with a dark matted crown, for some of the crowd.</summary>
    public Mesh ZombieHeadWithHair { get; }
    public Mesh ZombieTorso { get; }
    public Mesh ZombieUpperArm { get; }
    public Mesh ZombieForearm { get; }
    public Mesh ZombieHand { get; }
    public Mesh ZombieLeg { get; }

    /// <summary>The barricade log fitted to a unit box (its object's scale sizes it).</summary>
    public Mesh UnitLogMesh { get; }

    /// <summary>
    /// What each zombie skeleton part draws, by part name; a part without a mesh (the hips under
    /// the shirt, the shins inside the whole legs) draws nothing.
    /// </summary>
    public IReadOnlyDictionary<string, (Mesh? Mesh, Material? Material)> ZombieParts { get; }

    /// <summary>The looks zombie copies choose from.</summary>
    public ZombieWardrobe Wardrobe { get; }

    // sounds
    /// <summary>
    /// The fight's sounds by name: "&lt;weapon&gt;_fire", "&lt;weapon&gt;_reload", "&lt;weapon&gt;_ready",
    /// "player_hit", "player_death", "buy", "wood_repair", "zombie_ambient", "zombie_hit",
    /// "zombie_rush", "zombie_death", "wood_hit".
    /// </summary>
    public IReadOnlyDictionary<string, AudioClip> CombatSounds { get; }

    public IReadOnlyList<AudioClip> ZombieGroans { get; }
    public AudioClip Hit { get; }
    public AudioClip WoodHit { get; }
    public AudioClip WaveHorn { get; }
    public AudioClip Click { get; }

    /// <summary>The zombies' ambient groan loops; each zombie takes one.</summary>
    public IReadOnlyList<AudioClip> AmbientGroans { get; }

    public AudioClip TitleMusic { get; }

    public AudioClip FightMusic => _fightMusic.Value;

    /// <summary>
    /// Starts making the fight's music on a worker, so the arena finds it made; a fight that
    /// starts sooner waits there for what is left. Processes that never fight skip the work.
    /// </summary>
    public void PrepareFightMusic() => _ = Task.Run(() => _fightMusic.Value);

    private readonly Lazy<AudioClip> _fightMusic;

    /// <summary>The six weapons by name: "m1911", "ak47", "m4", "mp5", "shotgun", "sniper".</summary>
    public IReadOnlyDictionary<string, WeaponModel> Weapons => _weapons;

    public WeaponModel Weapon(string name) =>
        _weapons.TryGetValue(name, out var w) ? w : throw new KeyNotFoundException($"no weapon model named '{name}'");

    /// <summary>A crate mesh of the given size (made once per size).</summary>
    public Mesh Crate(Vector3 size)
    {
        var key = $"crate_{size.X:0.00}_{size.Y:0.00}_{size.Z:0.00}";
        lock (_crates)
        {
            if (!_crates.TryGetValue(key, out var mesh))
                _crates[key] = mesh = ModelFactory.Crate(key, size);
            return mesh;
        }
    }

    private readonly Dictionary<string, Mesh> _crates = new(StringComparer.Ordinal);

    /// <summary>Adds an object with a mesh renderer under a parent (or at the top of the scene).</summary>
    public static SceneObject AddMesh(World world, string name, SceneObject? parent, Mesh mesh, Material material, Vector3 localPosition, bool template = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var o = template ? world.CreateTemplate(name, parent) : world.CreateObject(name, parent);
        o.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
