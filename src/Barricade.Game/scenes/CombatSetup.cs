using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Combat;
using Barricade.Game.Combat.Hooks;
using Barricade.Game.Content;
using Barricade.Game.Zombies;

namespace Barricade.Game.Scenes;

/// <summary>
/// Installs the combat part of an arena into a world being built: the player's weapon controller
/// with its six weapons and their animated models, the weapon stands, the zombie template, the two
/// barricades with their logs, and the hit effects. Places come from the caller; balance from the
/// tuning file; meshes and sounds from <see cref="GameContent"/> or, without it, plain stand-ins.
/// </summary>
public static class CombatSetup
{
    /// <summary>Layers a shot can hit: the world, live and dead zombies, and torn-off parts.</summary>
    public static readonly int ShotLayers = Layers.Mask("Default", "NPCs", "PlayerIgnore", "Environment");

    /// <summary>
    /// Gives the player (tagged "Player") its weapon controller. <paramref name="eye"/> is the main
    /// camera's object ("FirstPersonCharacter", tagged "MainCamera"); the weapon camera, the weapons'
    /// sound and muzzle places and the model templates are made under it.
    /// </summary>
    public static weapon_controller InstallPlayer(World world, SceneObject player, SceneObject eye, CombatTuning? tuning = null, GameContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(eye);
        tuning ??= CombatTuning.Load();

        var weaponCamera = world.CreateObject("WeaponCamera", eye);
        weaponCamera.Tag = "WeaponCamera";
        var camera = weaponCamera.AddComponent<Camera>();
        camera.Depth = 1;
        camera.ClearColor = false;
        camera.CullingMask = 1 << Layers.Weapon;

        var muzzle = HitEffects.MuzzleFlash(world);
        var weapons = new Weapon[tuning.weapons.Length];
        for (var i = 0; i < weapons.Length; i++)
        {
            var weaponTuning = tuning.weapons[i];
            var weapon = weaponTuning.ToWeapon();
            var place = world.CreateObject("pos_" + weaponTuning.name, weaponCamera);
            place.LocalPosition = new Vector3(0.22f, -0.22f, 0.45f);
            place.AddComponent<AudioSource>().Spatial = false;
            var flash = world.CreateObject("muzzle_" + weaponTuning.name, place);
            // at the model's own muzzle; a model the content lacks is a box scaled to the weapon
            var look = content?.Weapons.GetValueOrDefault(weaponTuning.name);
            flash.LocalPosition = look is not null ? HitEffects.MuzzleOf(look.Mesh) : new Vector3(0f, 0f, weaponTuning.type is weaponType.pistol ? 0.11f : 0.285f);
            weapon.position = place;
            weapon.muzzlePosition = flash;
            weapon.parent = weaponCamera;
            weapon.muzzle = muzzle;
            weapon.model = WeaponModel(world, weaponTuning, content);
            weapon.fireSound = Sound(content, weaponTuning.name + "_fire");
            weapon.reloadSound = Sound(content, weaponTuning.name + "_reload");
            weapon.readySound = Sound(content, weaponTuning.name + "_ready");
            weapons[i] = weapon;
        }

        var controller = player.AddComponent<weapon_controller>();
        controller.weapons = weapons;
        controller.rayMask = ShotLayers;
        controller.bloodEffect = HitEffects.Blood(world);
        controller.dirtEffect = HitEffects.Dirt(world);
        controller.hitSound = Sound(content, "player_hit");
        controller.deathSound = Sound(content, "player_death");
        controller.buyClip = Sound(content, "buy");
        controller.woodRepair = Sound(content, "wood_repair");
        controller.sniperScope = content?.HudSniperScope ?? Placeholders.Scope();
        controller.blood = content?.HudBlood ?? Placeholders.BloodOverlay();
        // the held model sways, bobs and kicks about its place; rays still leave from the camera
        player.AddComponent<WeaponSway>();
        return controller;
    }

    /// <summary>One stand per weapon record, in record order, each tagged with its weapon's stand tag.</summary>
    public static IReadOnlyList<SceneObject> InstallWeaponStands(World world, IReadOnlyList<(Vector3 position, Quaternion rotation)> places, CombatTuning? tuning = null, GameContent? content = null, bool drawn = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(places);
        tuning ??= CombatTuning.Load();
        if (places.Count != tuning.weapons.Length)
            throw new ArgumentException($"{tuning.weapons.Length} weapon stands need as many places, got {places.Count}", nameof(places));
        var stands = new List<SceneObject>();
        for (var i = 0; i < places.Count; i++)
        {
            var weaponTuning = tuning.weapons[i];
            var stand = world.CreateObject("stand_" + weaponTuning.name);
            stand.Tag = weaponTuning.tagName;
            stand.SetPose(places[i].position, places[i].rotation);
            // The look ray finds the stand by this box; the room may already draw the stand itself.
            var body = world.CreateObject("stand_body", stand);
            body.LocalPosition = new Vector3(0f, 0.8f, 0f);
            body.LocalScale = new Vector3(1.4f, 1.6f, 0.5f);
            body.AddComponent<BoxCollider>();
            if (drawn)
                Dress(body, null, new Color(0.3f, 0.32f, 0.36f));
            stands.Add(stand);
        }
        return stands;
    }

    private const int ImpostorPosesPerClip = 8;

    /// <summary>
    /// The zombie template ("zombie", copies are "zombie(Clone)"): controller, pursuit, agent, clips
    /// "idle", "walk" and "attack", ambient sound and solid capsule on the top-level object; the
    /// skeleton's parts as direct children, each a kinematic ragdoll bone whose capsule is its
    /// hit zone, drawn with the content's part meshes (or plain boxes along the bones).
    /// </summary>
    public static SceneObject CreateZombieTemplate(World world, GameContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var zombie = world.CreateTemplate("zombie");
        zombie.Tag = "zombie";
        // The solid capsule is for walking only; shots hit the parts' zone colliders inside it.
        zombie.Layer = Layers.IgnoreRaycast;

        foreach (var (name, part) in ZombieSkeleton.Shape.Build(world, zombie))
        {
            part.Tag = "zombie";
            var bone = ZombieSkeleton.Shape.Bone(name);
            // A part the content leaves without a mesh (a hip under the shirt) draws nothing.
            if (content is not null && content.ZombieParts.TryGetValue(name, out var look))
            {
                if (look.Mesh is not null)
                {
                    var r = part.AddComponent<MeshRenderer>();
                    r.Mesh = look.Mesh;
                    r.Material = look.Material;
                }
            }
            else
            {
                var r = part.AddComponent<MeshRenderer>();
                r.Mesh = BoneBox(bone);
                r.Material = Placeholders.Flat("zombie_part", new Color(0.35f, 0.45f, 0.3f));
            }
            part.AddComponent<HitZone>().Zone = ZoneOf(name);
        }
        // Bodies and joints come at death (the controller builds the ragdoll as it falls).
        Ragdoll.AddColliders(zombie, ZombieSkeleton.Shape);

        var soundObject = world.CreateTemplate("sound", zombie);
        soundObject.LocalPosition = new Vector3(0f, 1.5f, 0f);
        soundObject.AddComponent<AudioSource>();

        var zombieController = zombie.AddComponent<zombie_controller>();
        zombieController.hit = Sound(content, "zombie_hit");
        zombieController.rush = Sound(content, "zombie_rush");
        zombieController.death = Sound(content, "zombie_death");
        zombieController.woodHit = Sound(content, "wood_hit");
        zombie.AddComponent<zombie_move>();
        if (content is not null)
            zombie.AddComponent<ZombieLook>().Wardrobe = content.Wardrobe;
        var agent = zombie.AddComponent<NavAgent>();
        agent.Speed = 1.6f;
        agent.Acceleration = 6f;
        agent.StoppingDistance = 1.8f;
        agent.Radius = 0.4f;
        var clips = zombie.AddComponent<ClipAnimation>();
        foreach (var clip in ZombieClips.Create())
            clips.AddClip(clip);
        clips.Clip = clips.Clips[0];
        // Far off, a zombie is drawn as one picture of its pose, so a crowd of thousands stays cheap.
        var sheet = new ImpostorSheet("zombie");
        foreach (var clip in clips.Clips)
            sheet.AddClip(zombie, clip, ImpostorPosesPerClip);
        // each zombie's shirt, trousers and skin recolour its picture (ZombieLook sets the tints)
        if (content?.Wardrobe is { } wardrobe)
            sheet.SetTintSlots([.. new[] { wardrobe.Shirts, wardrobe.Trousers, wardrobe.Skins }.Where(l => l.Count > 0).Select(l => l[0])]);
        zombie.AddComponent<Impostor>().Sheet = sheet;
        var ambient = zombie.AddComponent<AudioSource>();
        ambient.Clip = Sound(content, "zombie_ambient", 2f);
        ambient.Loop = true;
        if (content is { AmbientGroans.Count: > 0 })
            zombie.AddComponent<GroanVoice>().Variants = [.. content.AmbientGroans];
        // A crowd at the door would be one drone: only the nearest few groan aloud.
        world.Audio.SetVoiceLimit(GroanVoice.Group, GroanVoice.HeardAtOnce);
        var capsule = zombie.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        return zombie;
    }

    /// <summary>The hit zone a skeleton part belongs to: head, body, left or right arm, legs.</summary>
    public static string ZoneOf(string part) => part switch
    {
        ZombieSkeleton.Head => "zm_head",
        ZombieSkeleton.LeftUpperArm or ZombieSkeleton.LeftForearm or ZombieSkeleton.LeftHand => "zm_lefthand",
        ZombieSkeleton.RightUpperArm or ZombieSkeleton.RightForearm or ZombieSkeleton.RightHand => "zm_righthand",
        ZombieSkeleton.LeftThigh or ZombieSkeleton.LeftShin or ZombieSkeleton.RightThigh or ZombieSkeleton.RightShin => "zm_leg",
        _ => "zm_body",
    };

    private static readonly Dictionary<string, Mesh> BoneBoxes = new(StringComparer.Ordinal);

    // A box filling the bone from its joint to its tip, in the part's own space.
    private static Mesh BoneBox(SkeletonBone bone)
    {
        lock (BoneBoxes)
        {
            if (BoneBoxes.TryGetValue(bone.Name, out var mesh))
                return mesh;
            var b = new Content.MeshBuilder();
            var along = bone.Tip - bone.Joint;
            var size = new Vector3(2f * bone.Radius) + Vector3.Abs(along);
            b.AddBox(along * 0.5f, size);
            return BoneBoxes[bone.Name] = b.Build("zombie_box_" + bone.Name);
        }
    }

    /// <summary>
    /// The two barricades "LogCase" (door A) and "LogCase (1)" (door B), tagged "LogCase", each with
    /// three slot markers, the logs "log0" to "log2" tagged "Log" and the shared log template.
    /// </summary>
    public static (log_case_control doorA, log_case_control doorB) InstallBarricades(World world, (Vector3 position, Quaternion rotation) doorA,
        (Vector3 position, Quaternion rotation) doorB, CombatTuning? tuning = null, GameContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        tuning ??= CombatTuning.Load();
        var template = CreateLogTemplate(world, content);
        return (Barricade(world, "LogCase", doorA, template, tuning, content), Barricade(world, "LogCase (1)", doorB, template, tuning, content));
    }

    /// <summary>The log a repair copies: health, collider and navigation obstacle, tagged "Log".</summary>
    public static SceneObject CreateLogTemplate(World world, GameContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var log = world.CreateTemplate("log");
        DressLog(log, content);
        return log;
    }

    private static log_case_control Barricade(World world, string name, (Vector3 position, Quaternion rotation) pose, SceneObject template, CombatTuning tuning, GameContent? content)
    {
        var root = world.CreateObject(name);
        root.Tag = "LogCase";
        root.SetPose(pose.position, pose.rotation);
        // The doorway itself answers the look ray, so a barricade with every log gone can still be
        // repaired; it sits on a layer shots pass through.
        var doorway = world.CreateObject("doorway", root);
        doorway.Layer = Layers.TransparentFX;
        doorway.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var frame = doorway.AddComponent<BoxCollider>();
        frame.Size = new Vector3(2.6f, 2.2f, 0.6f);
        frame.IsTrigger = true;

        var control = root.AddComponent<log_case_control>();
        var markers = new SceneObject[3];
        var logs = new log_control?[3];
        for (var j = 0; j < 3; j++)
        {
            var marker = world.CreateObject("slot" + j, root);
            marker.LocalPosition = new Vector3(0f, 0.45f + 0.6f * j, 0f);
            marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (j - 1) * 0.08f);
            marker.LocalScale = new Vector3(2.4f, 0.28f, 0.28f);
            markers[j] = marker;
            var log = world.CreateObject("log" + j, root);
            log.LocalPosition = marker.LocalPosition;
            log.LocalRotation = marker.LocalRotation;
            log.LocalScale = marker.LocalScale;
            logs[j] = DressLog(log, content);
        }
        control.logPos = markers;
        control.logs = logs;
        control.logInst = template;
        control.repairCost = tuning.repairCost;
        return control;
    }

    private static log_control DressLog(SceneObject log, GameContent? content)
    {
        log.Tag = "Log";
        var lc = log.AddComponent<log_control>();
        log.AddComponent<BoxCollider>();
        log.AddComponent<NavObstacle>();
        Dress(log, content is null ? null : (content.UnitLogMesh, content.WoodMaterial), new Color(0.45f, 0.3f, 0.15f));
        return lc;
    }


    private static void Dress(SceneObject o, (Mesh mesh, Material material)? look, Color fallback)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = look?.mesh ?? Placeholders.Box;
        r.Material = look?.material ?? Placeholders.Flat(o.Name, fallback);
    }

    private static SceneObject WeaponModel(World world, WeaponTuning weaponTuning, GameContent? content)
    {
        var model = world.CreateTemplate(weaponTuning.name + "_model");
        model.Layer = Layers.Weapon;
        var look = content?.Weapons.GetValueOrDefault(weaponTuning.name);
        if (look is null)
            model.LocalScale = new Vector3(0.07f, 0.11f, weaponTuning.type is weaponType.pistol ? 0.2f : 0.55f);
        Dress(model, look is null ? null : (look.Mesh, content!.GunMaterial), new Color(0.15f, 0.15f, 0.17f));
        // The wood of a model that has it is a second part with its own material.
        if (look?.Look.Wood is { } wood)
        {
            var part = world.CreateTemplate("trim", model);
            part.Layer = Layers.Weapon;
            Dress(part, (wood, content!.GunWoodMaterial), new Color(0.4f, 0.25f, 0.12f));
        }
        model.AddComponent<Animator>().Controller = WeaponAnimator(weaponTuning);
        return model;
    }

    /// <summary>
    /// "Ready_go", "Fire" and "Reload" with the weapon's hooks, each returning to "Idle". The
    /// shotgun's "Reload" is its shell state: it passes again while "reload" is true.
    /// </summary>
    internal static AnimatorController WeaponAnimator(WeaponTuning weaponTuning)
    {
        var c = new AnimatorController(weaponTuning.name);
        var ready = c.AddState("Ready_go", weaponTuning.readyLength);
        var idle = c.AddState("Idle", 1f, loop: true);
        var fire = c.AddState("Fire", weaponTuning.fireLength);
        ready.AddTransition(idle);
        fire.AddTransition(idle);
        c.DefaultState = ready;
        if (weaponTuning.type == weaponType.shotgun)
        {
            c.AddBool("reload");
            var shell = c.AddState("Reload", weaponTuning.shellLength);
            shell.AddTransition(shell).When("reload", true);
            shell.AddTransition(idle).When("reload", false);
            shell.AddHook<sg_add_clips>();
        }
        else
            c.AddState("Reload", weaponTuning.reloadLength).AddTransition(idle);
        var reload = c.FindState("Reload")!;
        switch (weaponTuning.name)
        {
            case "m1911":
                Hooks<m1911_ready, m1911_fire, m1911_add_clips>(ready, fire, reload);
                break;
            case "ak47":
                Hooks<ak47_ready, ak47_fire, ak47_add_clips>(ready, fire, reload);
                break;
            case "m4":
                Hooks<m4_ready, m4_fire, m4_add_clips>(ready, fire, reload);
                break;
            case "mp5":
                Hooks<mp5_ready, mp5_fire, mp5_add_clips>(ready, fire, reload);
                break;
            case "sniper":
                Hooks<sniper_ready, sniper_fire, sniper_add_clips>(ready, fire, reload);
                break;
            case "shotgun":
                // The shell state already carries sg_add_clips.
                ready.AddHook<sg_ready>();
                fire.AddHook<sg_fire>();
                break;
            default:
                throw new InvalidDataException($"no animation hooks for a weapon named \"{weaponTuning.name}\" (m1911, ak47, m4, mp5, shotgun, sniper)");
        }
        return c;
    }

    private static void Hooks<TReady, TFire, TClips>(AnimatorState ready, AnimatorState fire, AnimatorState reload)
        where TReady : StateHook, new()
        where TFire : StateHook, new()
        where TClips : StateHook, new()
    {
        ready.AddHook<TReady>();
        fire.AddHook<TFire>();
        reload.AddHook<TClips>();
    }

    private static AudioClip Sound(GameContent? content, string name, float seconds = 0.25f) =>
        content is not null && content.CombatSounds.TryGetValue(name, out var clip) ? clip : Placeholders.Silent(name, seconds);
}
