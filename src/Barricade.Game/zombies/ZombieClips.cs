using System.Numerics;

using Barricade.Engine.Animation;

namespace Barricade.Game.Zombies;

/// <summary>
/// Procedural clips for the zombie skeleton (<see cref="ZombieSkeleton"/>): "idle" (a slow,
/// swaying stand), "walk" (a dragging stride with both arms reaching forward) and "attack"
/// (arms raised and clawed down). All loop. Each key poses every part by walking the joint chain
/// from the hips (<see cref="Skeleton.BakeClip"/>), so the parts stay joined although they are
/// siblings in the scene.
/// </summary>
public static class ZombieClips
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Attack = "attack";

    // Dense enough that positions, which blend straight between keys, keep up with fast swings.
    private const int KeysPerClip = 48;

    /// <summary>Builds the three clips; they may be shared by every zombie.</summary>
    public static AnimationClip[] Create() =>
    [
        ZombieSkeleton.Shape.BakeClip(Idle, 2.4f, KeysPerClip, IdlePose),
        ZombieSkeleton.Shape.BakeClip(Walk, 1.2f, KeysPerClip, WalkPose),
        ZombieSkeleton.Shape.BakeClip(Attack, 1.0f, KeysPerClip, AttackPose),
    ];

    // Turns in degrees: pitch about +X (positive tips a raised part forward, swings a hanging one back),
    // roll about +Z, yaw about +Y.
    private static Quaternion Turn(float pitch, float roll = 0f, float yaw = 0f) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, roll * Deg);

    private const float Deg = MathF.PI / 180f;

    private static float Wave(float phase, float offset = 0f) => MathF.Sin((phase + offset) * MathF.Tau);

    private static void IdlePose(float phase, Dictionary<string, Quaternion> j, ref Vector3 hips)
    {
        var sway = Wave(phase);
        var breath = Wave(phase * 2f);
        hips = new Vector3(0.015f * sway, -0.02f + 0.005f * breath, 0);
        j[ZombieSkeleton.Hips] = Turn(0, 2f * sway);
        j[ZombieSkeleton.Torso] = Turn(14f + 2f * breath, -3f * sway);
        j[ZombieSkeleton.Head] = Turn(10f, 12f * Wave(phase, 0.2f), 6f * sway);
        // Arms hang a little forward and drift.
        j[ZombieSkeleton.LeftUpperArm] = Turn(-25f - 4f * breath, -6f);
        j[ZombieSkeleton.RightUpperArm] = Turn(-20f + 4f * breath, 6f);
        j[ZombieSkeleton.LeftForearm] = Turn(-15f);
        j[ZombieSkeleton.RightForearm] = Turn(-20f);
        j[ZombieSkeleton.LeftHand] = Turn(-10f);
        j[ZombieSkeleton.RightHand] = Turn(-10f);
        j[ZombieSkeleton.LeftThigh] = Turn(-6f, -3f);
        j[ZombieSkeleton.RightThigh] = Turn(-4f, 3f);
        j[ZombieSkeleton.LeftShin] = Turn(10f);
        j[ZombieSkeleton.RightShin] = Turn(8f);
    }

    private static void WalkPose(float phase, Dictionary<string, Quaternion> j, ref Vector3 hips)
    {
        var stride = Wave(phase);
        // The body dips at each footfall, twice a cycle.
        hips = new Vector3(0.03f * stride, -0.04f - 0.03f * MathF.Abs(MathF.Cos(phase * MathF.Tau)), 0);
        j[ZombieSkeleton.Hips] = Turn(0, 4f * stride, 6f * stride);
        j[ZombieSkeleton.Torso] = Turn(18f, -5f * stride, -8f * stride);
        j[ZombieSkeleton.Head] = Turn(5f, 15f * Wave(phase, 0.25f), 5f * stride);
        // Both arms reach forward, bobbing against the stride.
        j[ZombieSkeleton.LeftUpperArm] = Turn(-80f - 6f * stride, -4f);
        j[ZombieSkeleton.RightUpperArm] = Turn(-84f + 6f * stride, 4f);
        j[ZombieSkeleton.LeftForearm] = Turn(-8f + 4f * stride);
        j[ZombieSkeleton.RightForearm] = Turn(-12f - 4f * stride);
        j[ZombieSkeleton.LeftHand] = Turn(15f);
        j[ZombieSkeleton.RightHand] = Turn(15f);
        // Legs swing opposite each other; a knee bends as its leg comes forward.
        j[ZombieSkeleton.LeftThigh] = Turn(-28f * stride);
        j[ZombieSkeleton.RightThigh] = Turn(28f * stride);
        j[ZombieSkeleton.LeftShin] = Turn(8f + 40f * MathF.Max(0f, Wave(phase, 0.25f)));
        j[ZombieSkeleton.RightShin] = Turn(8f + 40f * MathF.Max(0f, Wave(phase, 0.75f)));
    }

    private static void AttackPose(float phase, Dictionary<string, Quaternion> j, ref Vector3 hips)
    {
        // Raise (0 to 0.4), claw down (0.4 to 0.6), recover (0.6 to 1).
        float reach;
        if (phase < 0.4f)
            reach = Smooth(phase / 0.4f);
        else if (phase < 0.6f)
            reach = 1f - 1.6f * Smooth((phase - 0.4f) / 0.2f);
        else
            reach = -0.6f + 0.6f * Smooth((phase - 0.6f) / 0.4f);
        var lunge = MathF.Max(0f, -reach);
        hips = new Vector3(0, -0.05f - 0.05f * lunge, 0.08f * lunge);
        j[ZombieSkeleton.Hips] = Turn(0);
        j[ZombieSkeleton.Torso] = Turn(15f + 20f * lunge - 8f * MathF.Max(0f, reach));
        j[ZombieSkeleton.Head] = Turn(-5f + 15f * lunge);
        var shoulder = -80f - 70f * reach;
        j[ZombieSkeleton.LeftUpperArm] = Turn(shoulder, -10f);
        j[ZombieSkeleton.RightUpperArm] = Turn(shoulder + 10f, 10f);
        j[ZombieSkeleton.LeftForearm] = Turn(-20f - 30f * MathF.Max(0f, reach));
        j[ZombieSkeleton.RightForearm] = Turn(-25f - 30f * MathF.Max(0f, reach));
        j[ZombieSkeleton.LeftHand] = Turn(25f);
        j[ZombieSkeleton.RightHand] = Turn(25f);
        j[ZombieSkeleton.LeftThigh] = Turn(-15f - 10f * lunge);
        j[ZombieSkeleton.RightThigh] = Turn(12f);
        j[ZombieSkeleton.LeftShin] = Turn(20f + 10f * lunge);
        j[ZombieSkeleton.RightShin] = Turn(10f);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
