using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Content;
using Barricade.Game.Options;
using Barricade.Platform.FirstPerson;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Scenes;

/// <summary>
/// Builds "zm_arena": the room with its two door openings, props, weapon stands and kit crates,
/// the lights, the player with the first-person controller and camera, the held pistol on the
/// weapon camera, the virtual controls, and named anchors for the barricades and spawn points.
/// </summary>
public static class ArenaScene
{
    public const string WeaponCameraTag = "WeaponCamera";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameOptions.Install(world);
        var content = GameContent.Shared;
        BuildRoom(world, content);
        BuildLights(world);
        BuildAnchors(world);
        // blood and bullet holes that stay a while
        world.CreateObject(MarkPool.ObjectName).AddComponent<MarkPool>();
        var player = BuildPlayer(world);
        ArenaFight.Install(world, player, player.FindChild(FirstPersonController.CameraName)!);
        var controls = world.CreateObject("VirtualControls");
        controls.AddComponent<VirtualControlPad>();
        controls.AddComponent<PadCursor>();
        // the sky last: opaque batches are drawn in scene order, so the room is already in the
        // depth buffer and only the pixels it leaves open are shaded for the sky
        var sky = GameContent.AddMesh(world, "sky", null, content.SkyMesh, content.SkyMaterial, Vector3.Zero);
        sky.GetComponent<MeshRenderer>()!.CastShadows = false;
        sky.AddComponent<SkyFollow>();
    }

    private static void BuildRoom(World world, GameContent content)
    {
        var room = world.CreateObject("Arena");
        room.Layer = Layers.Environment;
        Static(world, "floor", room, content.FloorMesh, content.FloorMaterial, Vector3.Zero);
        Static(world, "walls", room, content.WallMesh, content.WallMaterial, Vector3.Zero);
        Static(world, "pillars", room, content.PillarMesh, content.PillarMaterial, Vector3.Zero);
        Static(world, "door_frames", room, content.DoorFrameMesh, content.WoodMaterial, Vector3.Zero);
        // the room's own floor, a hair above the yard's ground, carries the light baked at start
        Static(world, "room_floor", room, content.LitFloorMesh, content.LitFloorMaterial, new Vector3(0, 0.003f, 0));
        Static(world, "debris", room, content.DebrisMesh, content.DebrisMaterial, Vector3.Zero);
        foreach (var (position, facing) in ArenaArt.WallLamps)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
            var lamp = Static(world, "wall_lamp", room, content.WallLampMesh, content.GunMaterial, position);
            lamp.LocalRotation = turn;
            Static(world, "bulb", lamp, content.LampBulbMesh, content.LampBulbMaterial, Vector3.Zero).GetComponent<MeshRenderer>()!.CastShadows = false;
            // the lamp's glow on its wall
            var glow = Static(world, "glow", lamp, content.LampGlowQuad, content.LampGlowMaterial, new Vector3(0, -0.1f, 0.02f));
            glow.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        foreach (var (center, size) in ArenaLayout.Crates)
            Static(world, "crate", room, content.Crate(size), content.WoodMaterial, center);
        var i = 0;
        foreach (var (weapon, position, yaw) in ArenaLayout.WeaponStands)
        {
            var stand = Static(world, $"weapon_stand_{i++}", room, content.WeaponStandMesh, content.WoodMaterial, position);
            stand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            var gun = Static(world, "stand_model_" + weapon, stand, content.Weapon(weapon).Mesh, content.GunMaterial, new Vector3(0, 1.05f, 0.02f));
            gun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            gun.LocalScale = new Vector3(1.6f);
            if (content.Weapon(weapon).Look.Wood is { } wood)
                Static(world, "stand_trim_" + weapon, gun, wood, content.GunWoodMaterial, Vector3.Zero);
        }
        // Each kit is a top-level object named "kit": the look-and-buy ray names the root of what it
        // hits, so a kit under "Arena" would never show its prompt.
        foreach (var p in ArenaLayout.KitPositions)
            Static(world, "kit", null, content.KitMesh, content.KitMaterial, p);
    }

    private static SceneObject Static(World world, string name, SceneObject? parent, Mesh mesh, Material material, Vector3 position)
    {
        var o = GameContent.AddMesh(world, name, parent, mesh, material, position);
        o.Layer = Layers.Environment;
        return o;
    }

    private static void BuildLights(World world)
    {
        var sun = world.CreateObject("Directional Light");
        sun.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var l = sun.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Color = new Color(0.75f, 0.78f, 0.9f);
        l.Intensity = 0.35f;
        // warm light from four of the wall lamps (the other two are baked only), a cold one at each door
        Vector3 Out(int lamp) => ArenaArt.WallLamps[lamp].Position + ArenaArt.WallLamps[lamp].Facing * 0.45f - new Vector3(0, 0.2f, 0);
        (Vector3 pos, Color color, float intensity, float range)[] lamps =
        [
            (Out(2), new(1f, 0.75f, 0.45f), 1.5f, 11f),
            (Out(3), new(1f, 0.75f, 0.45f), 1.5f, 11f),
            (Out(0), new(1f, 0.7f, 0.4f), 1.6f, 12f),
            (Out(4), new(1f, 0.8f, 0.5f), 1.2f, 9f),
            (ArenaLayout.DoorA + new Vector3(0, 3.2f, -1.5f), new(0.6f, 0.75f, 1f), 1.2f, 8f),
            (ArenaLayout.DoorB + new Vector3(-1.5f, 3.2f, 0), new(0.6f, 0.75f, 1f), 1.2f, 8f),
        ];
        var n = 0;
        foreach (var (pos, color, intensity, range) in lamps)
        {
            var o = world.CreateObject($"Lamp {n++}");
            o.Position = pos;
            var pl = o.AddComponent<Light>();
            pl.Kind = LightKind.Point;
            pl.Color = color;
            pl.Intensity = intensity;
            pl.Range = range;
        }
    }

    private static void BuildAnchors(World world)
    {
        var a = world.CreateObject(ArenaLayout.DoorAAnchorName);
        a.Position = ArenaLayout.DoorA;
        a.Rotation = SceneObject.LookRotation(ArenaLayout.DoorAInward, Vector3.UnitY);
        var b = world.CreateObject(ArenaLayout.DoorBAnchorName);
        b.Position = ArenaLayout.DoorB;
        b.Rotation = SceneObject.LookRotation(ArenaLayout.DoorBInward, Vector3.UnitY);
        var spawns = world.CreateObject("spawn_points");
        var i = 0;
        foreach (var p in ArenaLayout.SpawnPoints)
            world.CreateObject($"spawn_{i++}", spawns).LocalPosition = p;
    }

    private static SceneObject BuildPlayer(World world)
    {
        var controller = FirstPersonController.CreatePlayer(world, ArenaLayout.PlayerStart, ArenaLayout.PlayerStartYaw);
        controller.Collision = new BoxCollision(ArenaLayout.SolidBoxes());
        return controller.Owner;
    }
}
