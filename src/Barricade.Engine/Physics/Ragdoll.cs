using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>
/// A ragdoll: the rigid bodies (with their colliders and joints) on the descendants of its
/// object. It stays kinematic, following the animated bones, until released; then the bodies
/// fall under gravity, held together by their joints.
/// </summary>
public sealed class Ragdoll : Component
{
    private bool _kinematic = true;

    /// <summary>True while the bones follow their objects instead of falling.</summary>
    public bool IsKinematic => _kinematic;

    /// <summary>The bone bodies: every rigid body below the ragdoll's object (its own excluded).</summary>
    public List<Rigidbody> Bodies
    {
        get
        {
            var list = new List<Rigidbody>();
            foreach (var child in Owner.Children)
                child.ForEachInTree(o => list.AddRange(o.GetComponents<Rigidbody>()));
            return list;
        }
    }

    /// <summary>Sets every bone kinematic (following its object) or dynamic (falling).</summary>
    public void SetKinematic(bool kinematic)
    {
        _kinematic = kinematic;
        foreach (var rb in Bodies)
            rb.IsKinematic = kinematic;
    }

    /// <summary>Lets the ragdoll fall.</summary>
    public void Release() => SetKinematic(false);

    /// <summary>
    /// Gives the zombie's parts (<see cref="ZombieSkeleton"/>, direct children of the zombie)
    /// capsules along their bones, without bodies: a living zombie's parts only answer rays, and
    /// thousands of them walking cost no solver work. <see cref="BuildZombie"/> adds the bodies.
    /// </summary>
    public static void AddZombieColliders(SceneObject zombie)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        foreach (var b in ZombieSkeleton.Bones)
        {
            var part = zombie.FindChild(b.Name);
            if (part is null)
                continue;
            var capsule = part.GetComponent<CapsuleCollider>() ?? part.AddComponent<CapsuleCollider>();
            var bone = b.Tip - b.Joint;
            capsule.Direction = CapsuleAxis.Y;
            capsule.Radius = b.Radius;
            // The capsule fills the bone from joint to tip, caps included.
            capsule.Height = MathF.Max(b.Length, 2f * b.Radius);
            capsule.Center = Vector3.Transform(bone * 0.5f, Quaternion.Inverse(part.LocalRotation));
        }
    }

    /// <summary>
    /// Gives the zombie's parts kinematic bodies, capsules along their bones and joints to their
    /// parent parts, and puts a <see cref="Ragdoll"/> on the zombie. Parts that are missing are
    /// left out. Works on templates too; copies get their own bodies and joints.
    /// </summary>
    public static Ragdoll BuildZombie(SceneObject zombie, float totalMass = 70f)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        AddZombieColliders(zombie);
        var volumes = 0f;
        foreach (var b in ZombieSkeleton.Bones)
            volumes += Volume(b);
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        foreach (var b in ZombieSkeleton.Bones)
        {
            var part = zombie.FindChild(b.Name);
            if (part is null)
                continue;
            var rb = part.GetComponent<Rigidbody>() ?? part.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = totalMass * Volume(b) / volumes;
            rb.AngularDrag = 0.5f;
            bodies[b.Name] = rb;
            if (b.Parent is not null && bodies.TryGetValue(b.Parent, out var parent))
            {
                var bone = b.Tip - b.Joint;
                var joint = part.GetComponent<CharacterJoint>() ?? part.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent;
                joint.Anchor = Vector3.Zero;
                joint.Axis = bone.LengthSquared() > 0 ? Vector3.Normalize(bone) : Vector3.UnitY;
                (joint.SwingLimit, joint.LowTwistLimit, joint.HighTwistLimit) = SwingAndTwist(b.Name);
            }
        }
        var ragdoll = zombie.GetComponent<Ragdoll>() ?? zombie.AddComponent<Ragdoll>();
        ragdoll._kinematic = true;
        return ragdoll;
    }

    private static float Volume(ZombieBone b) => MathF.PI * b.Radius * b.Radius * MathF.Max(b.Length, b.Radius);

    private static (float swing, float low, float high) SwingAndTwist(string part) => part switch
    {
        ZombieSkeleton.Torso => (30f, -20f, 20f),
        ZombieSkeleton.Head => (45f, -40f, 40f),
        ZombieSkeleton.LeftUpperArm or ZombieSkeleton.RightUpperArm => (85f, -45f, 45f),
        ZombieSkeleton.LeftForearm or ZombieSkeleton.RightForearm => (75f, -15f, 15f),
        ZombieSkeleton.LeftHand or ZombieSkeleton.RightHand => (40f, -20f, 20f),
        ZombieSkeleton.LeftThigh or ZombieSkeleton.RightThigh => (70f, -25f, 25f),
        _ => (70f, -10f, 10f),
    };

    protected override void OnStart()
    {
        if (_kinematic)
            SetKinematic(true);
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _kinematic = ((Ragdoll)source)._kinematic;
    }
}
