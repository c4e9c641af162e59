using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Gui;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Content;
using Barricade.Game.Hud;
using Barricade.Game.Portal;
using Barricade.Game.Zombies;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Game.Scenes;

/// <summary>
/// Turns the arena's room into the fight: the player's weapons and health, the weapon stands,
/// the barricades, the zombie template and its spawner, the supply kits with the look-to-buy ray,
/// the combat HUD and score text, the buy prompt, the pause and end-of-game menus, the escape
/// panel, and the portal objects the end of the game talks to.
/// </summary>
public static class ArenaFight
{
    private static readonly TextStyle HudFont = new() { FontSize = 30, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.95f, 0.85f), Bold = true };
    private static readonly TextStyle StatusFont = new() { FontSize = 20, Alignment = TextAnchor.MiddleCenter, Color = Color.White, Bold = true };
    private static readonly TextStyle DoorFont = new() { FontSize = 22, Alignment = TextAnchor.UpperRight, Color = new Color(1f, 0.9f, 0.7f), Bold = true };

    public static void Install(World world, SceneObject player, SceneObject eye)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = GameContent.Shared;
        var tuning = Combat.CombatTuning.Load();
        var templates = MenuTemplates.Build(world);

        // The player's body is not a target for its own rays.
        player.Layer = Layers.IgnoreRaycast;
        var controller = CombatSetup.InstallPlayer(world, player, eye, tuning, content);

        var stands = new List<(Vector3, Quaternion)>();
        foreach (var (_, position, yaw) in ArenaLayout.WeaponStands)
            stands.Add((position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)));
        CombatSetup.InstallWeaponStands(world, stands, tuning, content, drawn: false);
        CombatSetup.InstallBarricades(world,
            (ArenaLayout.DoorA, SceneObject.LookRotation(ArenaLayout.DoorAInward, Vector3.UnitY)),
            (ArenaLayout.DoorB, SceneObject.LookRotation(ArenaLayout.DoorBInward, Vector3.UnitY)), tuning, content);
        var zombie = CombatSetup.CreateZombieTemplate(world, content);
        BakeNavigation(world);
        AddSolidColliders(world);

        var spawner = world.CreateObject("zombie_spawner").AddComponent<zombie_spawner>();
        spawner.zombie = zombie;
        spawner.lvlSound = content.WaveHorn;
        spawner.spawnPoints = [.. world.Find("spawn_points")?.Children ?? []];
        spawner.maxAlive = tuning.zombieCeiling;

        var (buyText, buyButton) = BuyPrompt(world);
        controller.buyText = buyText;
        controller.buyBtn = buyButton;
        controller.pause_menu = templates.PauseMenu;

        InstallKits(world, eye, buyText);
        InstallHud(world, content, templates.PauseMenu);
        FeedbackHud.Install(world, player);

        world.CreateObject("button_submit").AddComponent<button_submit_s>();
        world.CreateObject("button_leaderboard").AddComponent<button_leaderboard_s>();
        world.CreateObject("ulvo_plugin").AddComponent<AccountPlugin>();
        PortalCorner.AddToArena(world);
        var click = world.CreateObject("snd").AddComponent<AudioSource>();
        click.Clip = content.Click;
        click.Spatial = false;
        MenuScene.AddMusic(world, content.FightMusic);

        controller.menuControl = EscapePanel.Install(world);
    }

    // The yard and the room are one floor; walls, pillars, crates and the yard's fence stand on
    // it. The barricade logs block the door cells by their own obstacles.
    private static void BakeNavigation(World world)
    {
        var y = ArenaLayout.YardHalfSize;
        var map = new NavMapDescription(new Vector3(-y - 1, -1, -y - 1), new Vector3(y + 1, ArenaLayout.WallHeight, y + 1))
            .AddFloor(new Vector3(-y, -1, -y), new Vector3(y, 0, y));
        foreach (var box in ArenaLayout.SolidBoxes())
        {
            // The floor slab is the floor; door lintels hang above a zombie's head.
            if (box.Max.Y > 0 && box.Min.Y < map.AgentHeight)
                map.AddWall(box.Min, box.Max);
        }
        world.Navigation().Bake(map);
    }

    // Walls, floor, pillars, crates and the fence as fixed colliders: shots stop at them and
    // the defeat's falling camera lands on the floor.
    private static void AddSolidColliders(World world)
    {
        var solids = world.CreateObject("arena_colliders");
        solids.Layer = Layers.Environment;
        var i = 0;
        foreach (var box in ArenaLayout.SolidBoxes())
        {
            var o = world.CreateObject($"solid_{i++}", solids);
            o.Layer = Layers.Environment;
            o.LocalPosition = box.Center;
            o.AddComponent<BoxCollider>().Size = box.Size;
        }
    }

    private static (SceneObject text, SceneObject button) BuyPrompt(World world)
    {
        var text = world.CreateObject("buy_text");
        text.AddComponent<BuyPromptText>();
        text.SetActive(false);
        var button = world.CreateObject("buy_button");
        button.AddComponent<BuyPromptButton>();
        button.SetActive(false);
        return (text, button);
    }

    // The kits the room shows become buyable: a collider on the "kit" object itself, the pulse,
    // and a glow on their shared material; the camera carries the look ray.
    private static void InstallKits(World world, SceneObject eye, SceneObject buyText)
    {
        var materials = new List<Material?>();
        foreach (var kit in world.FindAll("kit"))
        {
            var renderer = kit.GetComponent<MeshRenderer>();
            if (renderer?.Mesh is { } mesh)
            {
                var box = kit.AddComponent<BoxCollider>();
                box.Center = (mesh.BoundsMin + mesh.BoundsMax) / 2;
                box.Size = mesh.BoundsMax - mesh.BoundsMin;
                materials.Add(renderer.OwnMaterial());
            }
            kit.AddComponent<kit_s>();
        }
        var glow = world.CreateObject("kit_glow").AddComponent<material_animator>();
        glow.materials = [.. materials];
        eye.AddComponent<cam_ray_s>().buyText = buyText;
    }

    private static void InstallHud(World world, GameContent content, SceneObject pauseMenu)
    {
        var gui = world.CreateObject("my_gui").AddComponent<my_gui_s>();
        gui.ammo_font = HudFont;
        gui.ammo_font_shadow = HudFont with { Color = new Color(0f, 0f, 0f, 0.85f) };
        gui.button_image = content.HudAmmoPanel;
        gui.aim = content.HudCrosshair;
        gui.hp_bar_back = content.HudBarBack;
        gui.hp_bar_scale = content.HudBarFill;
        gui.blick = content.HudFlash;
        gui.pause_menu = pauseMenu;

        var score = world.CreateObject("score_text").AddComponent<score_text_s>();
        score.font = StatusFont;
        score.font_shadow = StatusFont with { Color = new Color(0f, 0f, 0f, 0.85f) };
        score.font2 = DoorFont;
        score.font2_shadow = DoorFont with { Color = new Color(0f, 0f, 0f, 0.85f) };
    }
}
