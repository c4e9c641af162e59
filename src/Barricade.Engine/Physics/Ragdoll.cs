using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>
/// A ragdoll: the rigid bodies (with their colliders and joints) on the descendants of its
/// object. It stays kinematic, following the animated bones, until released; then the bodies
/// fall under gravity, held together by their joints. A released ragdoll that has come to rest
/// is frozen where it lies: its bones become kinematic again, so a field of corpses costs the
/// solver nothing (rays still find them).
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Below this speed of every bone (m/s) a fallen ragdoll counts as still.</summary>
    public const float StillSpeed = 0.2f;

    /// <summary>Below this turn of every bone (rad/s) a fallen ragdoll counts as still.</summary>
    public const float StillTurn = 0.6f;

    // Physics steps after the release before rest counts (1 s).
    private const int MinFallSteps = 50;

    // How far the highest bone must come down before the fall's time limit may freeze it.
    private const float FallenDrop = 1.0f;

    private bool _kinematic = true;
    private bool _frozen;
    private float _topAtRelease;
    private int _stillSteps;
    private int _fallenSteps;
    private readonly List<Rigidbody> _bodies = new();

    /// <summary>Physics steps a ragdoll must lie still before it is frozen (0.4 s).</summary>
    public int StepsToSettle { get; set; } = 20;

    /// <summary>
    /// Physics steps after its release (1.2 s) from which a ragdoll that has come down is frozen
    /// even if it still moves: its light hands and shins go on trembling on their joints for
    /// seconds, and among other corpses a body may never quite rest; 0 waits for rest alone.
    /// </summary>
    public int MaxFallSteps { get; set; } = 60;

    /// <summary>True while the bones follow their objects instead of falling.</summary>
    public bool IsKinematic => _kinematic;

    /// <summary>True once a released ragdoll came to rest and was frozen where it lies.</summary>
    public bool IsFrozen => _frozen;

    /// <summary>Physics steps since the release (until the freeze, for a frozen ragdoll).</summary>
    public int FallSteps => _fallenSteps;

    /// <summary>True when the ragdoll was frozen because it lay still, not at the fall's time limit.</summary>
    public bool FrozeAtRest { get; private set; }

    /// <summary>The bone bodies: every rigid body below the ragdoll's object (its own excluded).</summary>
    public List<Rigidbody> Bodies
    {
        get
        {
            var list = new List<Rigidbody>();
            CollectBodies(list);
            return list;
        }
    }

    private void CollectBodies(List<Rigidbody> into)
    {
        var children = Owner.Children;
        for (var c = 0; c < children.Count; c++)
            children[c].ForEachInTree(into, static (list, o) =>
            {
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Rigidbody rb)
                        list.Add(rb);
                }
            });
    }

    /// <summary>Sets every bone kinematic (following its object) or dynamic (falling).</summary>
    public void SetKinematic(bool kinematic)
    {
        _kinematic = kinematic;
        _frozen = false;
        FrozeAtRest = false;
        _stillSteps = _fallenSteps = 0;
        _bodies.Clear();
        CollectBodies(_bodies);
        // A fall takes the solver bodies and joint constraints an earlier ragdoll's freeze left.
        if (!kinematic && _bodies.Count > 0)
            _bodies[0].Physics?.TakeRig(_bodies);
        foreach (var rb in _bodies)
            rb.IsKinematic = kinematic;
        _topAtRelease = Top();
    }

    /// <summary>Lets the ragdoll fall.</summary>
    public void Release() => SetKinematic(false);

    // Whether the fallen body has settled is worked out beside the other ragdolls (it reads only
    // its own bones); freezing it, which takes bodies out of the solver, waits for the game thread.
    /// <inheritdoc />
    protected override bool OnFixedStepAlongside()
    {
        if (_kinematic || _frozen)
            return false;
        _fallenSteps++;
        var still = true;
        foreach (var rb in _bodies)
        {
            if (rb.Removed || rb.IsKinematic)
                continue;
            if (rb.IsSleeping)
                continue;
            if (rb.Velocity.LengthSquared() > StillSpeed * StillSpeed || rb.AngularVelocity.LengthSquared() > StillTurn * StillTurn)
            {
                still = false;
                break;
            }
        }
        // A body let go standing starts to topple slowly: rest counts only once it had time to fall.
        _stillSteps = still && _fallenSteps > MinFallSteps ? _stillSteps + 1 : 0;
        return _stillSteps >= StepsToSettle || (MaxFallSteps > 0 && _fallenSteps >= MaxFallSteps && IsDown());
    }

    /// <inheritdoc />
    protected override void OnFixedStep()
    {
        FrozeAtRest = _stillSteps >= StepsToSettle;
        Freeze();
    }

    // Its highest bone has come down from where it stood: a body still toppling is not frozen upright.
    private bool IsDown() => Top() < _topAtRelease - FallenDrop;

    private float Top()
    {
        var top = float.MinValue;
        foreach (var rb in _bodies)
            top = MathF.Max(top, rb.Owner.Position.Y);
        return top;
    }

    /// <summary>Stops the fallen ragdoll where it lies: its bones leave the solver.</summary>
    public void Freeze()
    {
        if (_kinematic)
            return;
        // Its solver bodies and joint constraints wait, as one, for the next ragdoll's fall.
        if (!_frozen && _bodies.Count > 0)
            _bodies[0].Physics?.ParkRig(_bodies);
        foreach (var rb in _bodies)
        {
            if (!rb.Removed)
                rb.IsKinematic = true;
        }
        _frozen = true;
    }

    /// <summary>
    /// Gives the skeleton's parts (direct children of <paramref name="root"/>) capsules along
    /// their bones, without bodies: a living figure's parts only answer rays, and thousands of
    /// them walking cost no solver work. <see cref="Build"/> adds the bodies.
    /// </summary>
    public static void AddColliders(SceneObject root, Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(skeleton);
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var part = root.FindChild(b.Name);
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
    /// Gives the skeleton's parts kinematic bodies (sharing <paramref name="totalMass"/> by
    /// volume), capsules along their bones and joints to their parent parts within the bones'
    /// limits, and puts a <see cref="Ragdoll"/> on <paramref name="root"/>. Parts that are
    /// missing are left out. Works on templates too; copies get their own bodies and joints.
    /// </summary>
    public static Ragdoll Build(SceneObject root, Skeleton skeleton, float totalMass = 70f)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(skeleton);
        AddColliders(root, skeleton);
        var bones = skeleton.Bones;
        var volumes = 0f;
        for (var i = 0; i < bones.Count; i++)
            volumes += Volume(bones[i]);
        // Bones come parent first, so a bone's parent part already has its body (found without a table: every death in a crowd builds this).
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var part = root.FindChild(b.Name);
            if (part is null)
                continue;
            var rb = part.GetComponent<Rigidbody>() ?? part.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = totalMass * Volume(b) / volumes;
            rb.AngularDrag = 0.5f;
            if (b.Parent is not null && root.FindChild(b.Parent)?.GetComponent<Rigidbody>() is { } parent)
            {
                var bone = b.Tip - b.Joint;
                var joint = part.GetComponent<CharacterJoint>() ?? part.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent;
                joint.Anchor = Vector3.Zero;
                joint.Axis = bone.LengthSquared() > 0 ? Vector3.Normalize(bone) : Vector3.UnitY;
                (joint.SwingLimit, joint.LowTwistLimit, joint.HighTwistLimit) = (b.Limits.Swing, b.Limits.LowTwist, b.Limits.HighTwist);
            }
        }
        var ragdoll = root.GetComponent<Ragdoll>() ?? root.AddComponent<Ragdoll>();
        ragdoll._kinematic = true;
        return ragdoll;
    }

    /// <summary>
    /// Makes the components <see cref="Build"/> adds (bodies, joints, the <see cref="Ragdoll"/>)
    /// ahead of time, waiting on the parts as spares: nothing takes part in the physics until
    /// <see cref="Build"/> adds them, and that then allocates nothing (a crowd dies at the rate
    /// of the guns). Parts that already have them, or spares of them, are left as they are.
    /// </summary>
    public static void Prepare(SceneObject root, Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(skeleton);
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var part = root.FindChild(b.Name);
            if (part is null)
                continue;
            // Room for what a fall lists on them: a body's collider and the joints on and below it.
            var joints = b.Parent is null ? 0 : 1;
            for (var k = 0; k < bones.Count; k++)
            {
                if (bones[k].Parent == b.Name)
                    joints++;
            }
            if (part.GetComponent<Rigidbody>() is null)
            {
                var rb = part.PrepareSpare<Rigidbody>();
                rb.Colliders.EnsureCapacity(1);
                rb.BuiltJoints.EnsureCapacity(joints);
                rb.HangingJoints.EnsureCapacity(joints);
            }
            if (b.Parent is not null && part.GetComponent<CharacterJoint>() is null)
                part.PrepareSpare<CharacterJoint>().Constraints.EnsureCapacity(3);
        }
        if (root.GetComponent<Ragdoll>() is null)
            root.PrepareSpare<Ragdoll>()._bodies.EnsureCapacity(bones.Count);
    }

    private static float Volume(SkeletonBone b) => MathF.PI * b.Radius * b.Radius * MathF.Max(b.Length, b.Radius);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (_kinematic)
            SetKinematic(true);
    }

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var from = (Ragdoll)source;
        _kinematic = from._kinematic;
        (StepsToSettle, MaxFallSteps) = (from.StepsToSettle, from.MaxFallSteps);
        // A copy of a falling ragdoll falls on its own (its bodies are found at its release).
        _frozen = false;
    }
}
