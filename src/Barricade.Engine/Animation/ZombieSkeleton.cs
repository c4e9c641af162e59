using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Animation;

/// <summary>
/// The humanoid zombie's skeleton: thirteen parts, all direct children of the zombie's object
/// (so a removed head or arm is simply hidden), each placed at its joint. The zombie stands at
/// its object's origin facing +Z, +X to its right; "L" parts are on its left (-X).
/// Chain: hips → torso → head and upper arm → forearm → hand; hips → thigh → shin.
/// </summary>
public static class ZombieSkeleton
{
    public const string Hips = "mesh_Hips";
    public const string Torso = "mesh_Torso";
    public const string Head = "mesh_Head";
    public const string LeftUpperArm = "mesh_L_UpperArm";
    public const string LeftForearm = "mesh_L_Forearm";
    public const string LeftHand = "mesh_L_Hand";
    public const string RightUpperArm = "mesh_R_UpperArm";
    public const string RightForearm = "mesh_R_Forearm";
    public const string RightHand = "mesh_R_Hand";
    public const string LeftThigh = "mesh_L_Thigh";
    public const string LeftShin = "mesh_L_Shin";
    public const string RightThigh = "mesh_R_Thigh";
    public const string RightShin = "mesh_R_Shin";

    /// <summary>The parts, parents before children.</summary>
    public static IReadOnlyList<ZombieBone> Bones { get; } =
    [
        new(Hips, null, new Vector3(0, 0.95f, 0), new Vector3(0, 1.1f, 0), 0.16f),
        new(Torso, Hips, new Vector3(0, 1.1f, 0), new Vector3(0, 1.55f, 0), 0.15f),
        new(Head, Torso, new Vector3(0, 1.58f, 0), new Vector3(0, 1.82f, 0), 0.12f),
        new(LeftUpperArm, Torso, new Vector3(-0.22f, 1.5f, 0), new Vector3(-0.22f, 1.2f, 0), 0.06f),
        new(LeftForearm, LeftUpperArm, new Vector3(-0.22f, 1.2f, 0), new Vector3(-0.22f, 0.94f, 0), 0.05f),
        new(LeftHand, LeftForearm, new Vector3(-0.22f, 0.94f, 0), new Vector3(-0.22f, 0.82f, 0), 0.045f),
        new(RightUpperArm, Torso, new Vector3(0.22f, 1.5f, 0), new Vector3(0.22f, 1.2f, 0), 0.06f),
        new(RightForearm, RightUpperArm, new Vector3(0.22f, 1.2f, 0), new Vector3(0.22f, 0.94f, 0), 0.05f),
        new(RightHand, RightForearm, new Vector3(0.22f, 0.94f, 0), new Vector3(0.22f, 0.82f, 0), 0.045f),
        new(LeftThigh, Hips, new Vector3(-0.1f, 0.93f, 0), new Vector3(-0.1f, 0.5f, 0), 0.07f),
        new(LeftShin, LeftThigh, new Vector3(-0.1f, 0.5f, 0), new Vector3(-0.1f, 0.06f, 0), 0.065f),
        new(RightThigh, Hips, new Vector3(0.1f, 0.93f, 0), new Vector3(0.1f, 0.5f, 0), 0.07f),
        new(RightShin, RightThigh, new Vector3(0.1f, 0.5f, 0), new Vector3(0.1f, 0.06f, 0), 0.065f),
    ];

    public static ZombieBone Bone(string name)
    {
        foreach (var b in Bones)
        {
            if (b.Name == name)
                return b;
        }
        throw new ArgumentException($"the zombie skeleton has no part \"{name}\"", nameof(name));
    }

    /// <summary>
    /// Creates the parts as children of the zombie (a template or a scene object), at rest, and
    /// returns them by name. Meshes and colliders are the caller's to add.
    /// </summary>
    public static Dictionary<string, SceneObject> Build(World world, SceneObject zombie)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(zombie);
        var parts = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var b in Bones)
        {
            var part = zombie.IsTemplate ? world.CreateTemplate(b.Name, zombie) : world.CreateObject(b.Name, zombie);
            part.LocalPosition = b.Joint;
            part.LocalRotation = Quaternion.Identity;
            parts[b.Name] = part;
        }
        return parts;
    }
}
