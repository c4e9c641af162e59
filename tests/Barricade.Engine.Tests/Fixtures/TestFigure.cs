/*
 * Supplies a fixed skeleton and three clips baked from pose functions. Clips hands each function
 * to BakeClip, and the function turns a phase into joint rotations, stored by part name, and a
 * root offset. Parts that a function does not mention get no entry from it.
 */
using System.Numerics;
using Barricade.Engine.Animation;

namespace Barricade.Engine.Tests.Fixtures;

/// <summary>
/// A small standing figure for the animation and ragdoll tests: hips, torso, head, two
/// two-part arms and two legs bending at the knee, facing +Z; with "idle", "walk" and "attack" clips
/// (the attack swings the arms up over the head).
/// </summary>
internal static class TestFigure
{
    /// <summary>
    /// These names tie the skeleton to the poses: they name the parts, link children to parents and
    /// key the rotations.
    /// </summary>
    public const string Hips = "hips";
    public const string Torso = "torso";
    public const string Head = "head";
    public const string LeftArm = "arm_l";
    public const string LeftHand = "hand_l";
    public const string RightArm = "arm_r";
    public const string RightHand = "hand_r";
    public const string LeftLeg = "leg_l";
    public const string LeftShin = "shin_l";
    public const string RightLeg = "leg_r";
    public const string RightShin = "shin_r";

    /// <summary>
    /// Loose and Knee must stay above Skeleton: static initialisers run in the order they are
    /// written, and Skeleton's reads both.
    /// </summary>
    private static readonly JointLimits Loose = new(60f, -20f, 20f);
    private static readonly JointLimits Knee = new(70f, -10f, 10f);

    /// <summary>
    /// Parents are listed before their children. A lower limb starts where the upper one ends, such
    /// as the left hand at height 1.2, so changing one end means changing the other. The hips are
    /// the root, with no parent and default limits.
    /// </summary>
    public static Skeleton Skeleton { get; } = new(
    [
        new(Hips, null, new Vector3(0, 0.9f, 0), new Vector3(0, 1.1f, 0), 0.16f, default),
        new(Torso, Hips, new Vector3(0, 1.1f, 0), new Vector3(0, 1.55f, 0), 0.15f, Loose),
        new(Head, Torso, new Vector3(0, 1.58f, 0), new Vector3(0, 1.82f, 0), 0.12f, Loose),
        new(LeftArm, Torso, new Vector3(-0.22f, 1.5f, 0), new Vector3(-0.22f, 1.2f, 0), 0.06f, Loose),
        new(LeftHand, LeftArm, new Vector3(-0.22f, 1.2f, 0), new Vector3(-0.22f, 0.9f, 0), 0.05f, Loose),
        new(RightArm, Torso, new Vector3(0.22f, 1.5f, 0), new Vector3(0.22f, 1.2f, 0), 0.06f, Loose),
        new(RightHand, RightArm, new Vector3(0.22f, 1.2f, 0), new Vector3(0.22f, 0.9f, 0), 0.05f, Loose),
        new(LeftLeg, Hips, new Vector3(-0.1f, 0.9f, 0), new Vector3(-0.1f, 0.5f, 0), 0.07f, Loose),
        new(LeftShin, LeftLeg, new Vector3(-0.1f, 0.5f, 0), new Vector3(-0.1f, 0.06f, 0), 0.065f, Knee),
        new(RightLeg, Hips, new Vector3(0.1f, 0.9f, 0), new Vector3(0.1f, 0.5f, 0), 0.07f, Loose),
        new(RightShin, RightLeg, new Vector3(0.1f, 0.5f, 0), new Vector3(0.1f, 0.06f, 0), 0.065f, Knee),
    ]);

    public static AnimationClip[] Clips() =>
    [
        Skeleton.BakeClip("idle", 2f, 24, Idle),
        Skeleton.BakeClip("walk", 1f, 24, Walk),
        Skeleton.BakeClip("attack", 1f, 24, Attack),
    ];

    // Pitch about +X in degrees: negative swings a hanging part forward.
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// One full sine turn for a phase from 0 to 1: 1 at 0.25, -1 at 0.75 and 0 at both ends, so a
    /// clip built on it ends in the pose it began with.
    /// </summary>
    private static float Wave(float phase) => MathF.Sin(phase * MathF.Tau);

    private static void Idle(float phase, Dictionary<string, Quaternion> j, ref Vector3 root)
    {
        root = new Vector3(0, 0.01f * Wave(phase), 0);
        j[Torso] = Pitch(5f + 3f * Wave(phase));
        j[Head] = Pitch(10f * Wave(phase));
    }

    /// <summary>
    /// Both arms are held forward and swing a little against each other, and the legs do the same.
    /// At phase 0.25 stride is 1, which puts the left arm at -70 degrees, the right at -50, the
    /// left leg at -25 and the right at 25.
    /// </summary>
    private static void Walk(float phase, Dictionary<string, Quaternion> j, ref Vector3 root)
    {
        var stride = Wave(phase);
        root = new Vector3(0.02f * stride, 0, 0);
        j[LeftArm] = Pitch(-60f - 10f * stride);
        j[RightArm] = Pitch(-60f + 10f * stride);
        j[LeftHand] = Pitch(-10f * stride);
        j[RightHand] = Pitch(10f * stride);
        j[LeftLeg] = Pitch(-25f * stride);
        j[RightLeg] = Pitch(25f * stride);
    }

    private static void Attack(float phase, Dictionary<string, Quaternion> j, ref Vector3 root)
    {
        // Up over the head in the first half, down again in the second.
        var reach = MathF.Sin(phase * MathF.PI);
        // Reach goes from 0 through 1 at phase 0.5 and back to 0, so the left arm is at -170
        // degrees halfway and hangs again at the end.
        j[Torso] = Pitch(10f * reach);
        j[LeftArm] = Pitch(-170f * reach);
        j[RightArm] = Pitch(-160f * reach);
        j[LeftHand] = Pitch(-20f * reach);
        j[RightHand] = Pitch(-20f * reach);
    }
}
