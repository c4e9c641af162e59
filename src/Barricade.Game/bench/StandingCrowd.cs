using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Content;

namespace Barricade.Game.Bench;

/// <summary>
/// A crowd of still zombie figures for measuring the draw cost alone (the window's
/// --bench-zombies): rows in front of the player, all facing them, the far rows drawn as
/// pictures of one pose as the fight draws its far zombies.
/// </summary>
public static class StandingCrowd
{
    /// <summary>Places <paramref name="count"/> figures in rows in front of the player.</summary>
    public static void Place(World world, int count)
    {
        ArgumentNullException.ThrowIfNull(world);
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        ImpostorSheet? sheet = null;
        for (var i = 0; i < count; i++)
        {
            var z = world.CreateObject("zombie");
            z.Tag = "zombie";
            var row = i / perRow;
            var col = i % perRow;
            var spacing = MathF.Min(1.0f, 22f / perRow);
            z.Position = new Vector3((col - (perRow - 1) / 2f) * spacing + (row % 2) * spacing / 2, 0, -3.5f + row * spacing);
            z.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            BuildZombie(world, z);
            if (sheet is null)
            {
                sheet = new ImpostorSheet("bench_zombie");
                sheet.AddPose(z);
            }
            z.AddComponent<Impostor>().Sheet = sheet;
        }
    }

    /// <summary>
    /// Builds the zombie body under <paramref name="root"/> (its feet at the root's origin, facing
    /// +Z, arms reaching forward): "mesh_Torso", "mesh_Head", "mesh_L_UpperArm", "mesh_L_Forearm",
    /// "mesh_L_Hand", the same three on the right, "mesh_L_Leg" and "mesh_R_Leg", all direct children.
    /// </summary>
    public static void BuildZombie(World world, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(root);
        var c = GameContent.Shared;
        var t = root.IsTemplate;
        GameContent.AddMesh(world, "mesh_Torso", root, c.ZombieTorso, c.ShirtMaterial, new Vector3(0, 0.9f, 0), t).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        var head = GameContent.AddMesh(world, "mesh_Head", root, c.ZombieHead, c.SkinMaterial, new Vector3(0, 1.5f, 0.09f), t);
        head.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.15f, 0.25f, 0.2f);
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Arms reach forward: the upper arm turns about X so -Y points at +Z.
            var shoulder = new Vector3(sx * 0.23f, 1.42f, 0.05f);
            var reach = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + (sx < 0 ? 0.15f : 0.3f));
            var upper = GameContent.AddMesh(world, $"mesh_{side}_UpperArm", root, c.ZombieUpperArm, c.ShirtMaterial, shoulder, t);
            upper.LocalRotation = reach;
            var elbow = shoulder + Vector3.Transform(new Vector3(0, -0.3f, 0), reach);
            var fore = GameContent.AddMesh(world, $"mesh_{side}_Forearm", root, c.ZombieForearm, c.SkinMaterial, elbow, t);
            fore.LocalRotation = reach;
            var wrist = elbow + Vector3.Transform(new Vector3(0, -0.27f, 0), reach);
            var hand = GameContent.AddMesh(world, $"mesh_{side}_Hand", root, c.ZombieHand, c.SkinMaterial, wrist, t);
            hand.LocalRotation = reach;
            GameContent.AddMesh(world, $"mesh_{side}_Leg", root, c.ZombieLeg, c.TrouserMaterial, new Vector3(sx * 0.1f, 0.9f, 0), t);
        }
    }
}
