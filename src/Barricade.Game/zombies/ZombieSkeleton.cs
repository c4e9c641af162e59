using System.Numerics;
using Barricade.Engine.Animation;

namespace Barricade.Game.Zombies;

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

    // How far each joint bends once the zombie falls loose (swing, twist low and high, degrees).
    private static readonly JointLimits Spine = new(30f, -20f, 20f);
    private static readonly JointLimits Neck = new(45f, -40f, 40f);
    private static readonly JointLimits Shoulder = new(85f, -45f, 45f);
    private static readonly JointLimits Elbow = new(75f, -15f, 15f);
    private static readonly JointLimits Wrist = new(40f, -20f, 20f);
    private static readonly JointLimits HipJoint = new(70f, -25f, 25f);
    private static readonly JointLimits Knee = new(70f, -10f, 10f);

    /// <summary>The parts, parents before children.</summary>
    public static Skeleton Shape { get; } = new(
    [
        new(Hips, null, new Vector3(0, 0.95f, 0), new Vector3(0, 1.1f, 0), 0.16f, default),
        new(Torso, Hips, new Vector3(0, 1.1f, 0), new Vector3(0, 1.55f, 0), 0.15f, Spine),
        new(Head, Torso, new Vector3(0, 1.58f, 0), new Vector3(0, 1.82f, 0), 0.12f, Neck),
        new(LeftUpperArm, Torso, new Vector3(-0.22f, 1.5f, 0), new Vector3(-0.22f, 1.2f, 0), 0.06f, Shoulder),
        new(LeftForearm, LeftUpperArm, new Vector3(-0.22f, 1.2f, 0), new Vector3(-0.22f, 0.94f, 0), 0.05f, Elbow),
        new(LeftHand, LeftForearm, new Vector3(-0.22f, 0.94f, 0), new Vector3(-0.22f, 0.82f, 0), 0.045f, Wrist),
        new(RightUpperArm, Torso, new Vector3(0.22f, 1.5f, 0), new Vector3(0.22f, 1.2f, 0), 0.06f, Shoulder),
        new(RightForearm, RightUpperArm, new Vector3(0.22f, 1.2f, 0), new Vector3(0.22f, 0.94f, 0), 0.05f, Elbow),
        new(RightHand, RightForearm, new Vector3(0.22f, 0.94f, 0), new Vector3(0.22f, 0.82f, 0), 0.045f, Wrist),
        new(LeftThigh, Hips, new Vector3(-0.1f, 0.93f, 0), new Vector3(-0.1f, 0.5f, 0), 0.07f, HipJoint),
        new(LeftShin, LeftThigh, new Vector3(-0.1f, 0.5f, 0), new Vector3(-0.1f, 0.06f, 0), 0.065f, Knee),
        new(RightThigh, Hips, new Vector3(0.1f, 0.93f, 0), new Vector3(0.1f, 0.5f, 0), 0.07f, HipJoint),
        new(RightShin, RightThigh, new Vector3(0.1f, 0.5f, 0), new Vector3(0.1f, 0.06f, 0), 0.065f, Knee),
    ]);
}
