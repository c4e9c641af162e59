using System.Numerics;
using Barricade.Engine.Scene;
using Barricade.Engine.Threading;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Barricade.Engine.Physics;

/// <summary>
/// The fixed-step physics of a world, on Jitter2: rigid bodies, colliders, joints, a layer
/// collision matrix and ray casts. Objects and bodies stay in step both ways: fixed colliders
/// and kinematic bodies follow their objects, dynamic bodies move their objects after every
/// step. Colliders that only move with their objects (a living figure's capsule and parts) take
/// no part in the solver: they are grouped by root object and rays find them through the
/// groups' own grid (<see cref="QueryGrid"/>), everything else through Jitter2's tree.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly JWorld _world = new();
    private readonly World _scene;
    private readonly SlotList<Collider> _colliders = new(static c => c.ListSlot, static (c, i) => c.ListSlot = i);
    private readonly SlotList<Rigidbody> _bodies = new(static rb => rb.ListSlot, static (rb, i) => rb.ListSlot = i);
    private readonly SlotList<CharacterJoint> _joints = new(static j => j.ListSlot, static (j, i) => j.ListSlot = i);
    private List<Collider> _dirtyColliders = new();
    private List<Collider> _collidersInWork = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private List<CharacterJoint> _dirtyJoints = new();
    private List<CharacterJoint> _jointsInWork = new();
    private readonly SlotList<Rigidbody> _solverBodies = new(static rb => rb.SolverSlot, static (rb, i) => rb.SolverSlot = i);
    private readonly SlotList<Collider> _solverColliders = new(static c => c.SolverSlot, static (c, i) => c.SolverSlot = i);
    private readonly List<QueryGroup> _dirtyGroups = new();
    private readonly Dictionary<SceneObject, QueryGroup> _groupByRoot = new();
    private readonly Stack<QueryGroup> _freeGroups = new();
    private const int MostFreeGroups = 1024;
    private readonly QueryGrid _queryGrid;
    private readonly List<(RigidBodyShape shape, Vector3 offset, Quaternion rotation)> _shapeScratch = new();
    private readonly int[] _collisionMasks = new int[32];
    private readonly HashSet<(ulong, ulong)> _jointPairs = new();
    private readonly List<CharacterJoint> _jointScratch = new();
    private readonly HashSet<Rigidbody> _changedScratch = new();
    private readonly HashSet<Rigidbody> _nearScratch = new();
    private readonly HashSet<CharacterJoint> _touchedJoints = new();
    private readonly List<CharacterJoint> _touchedOrder = new();
    private int _syncedEpoch = -1;
    private bool _bodyOrderDirty;
    private readonly List<RigidBody> _wakeAfterStep = new();

    // Bodies without shapes waiting to be used again (see Park), at most this many.
    private readonly Stack<RigidBody> _parked = new();
    private const int MostParked = 4096;
    private bool _disposed;

    /// <summary>The physics of <paramref name="scene"/>; reach it through <see cref="PhysicsWorldExtensions.Physics"/>, which makes one per world.</summary>
    public PhysicsWorld(World scene)
    {
        _scene = scene;
        _queryGrid = new QueryGrid(scene.Poses);
        Array.Fill(_collisionMasks, -1);
        _world.SubstepCount = 2;
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        _world.Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _preFilter = RayPreFilter;
        _postCollect = RayPostCollect;
    }

    /// <summary>Gravity in units per second squared (along -Y by default).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver substeps per physics step: 2 keeps each one under 1/60 s at 0.02 s steps.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Uses Jitter2's worker threads for the step once enough bodies are awake to pay for them
    /// (and several threads to follow a big crowd's ray groups). Off by default so a test sees
    /// the same world every run; the window host turns it on. On one thread contacts and joints
    /// are solved in the library's repeatable order: in its quicker order the same ragdoll fall
    /// lay differently when other worlds ran in the same process, as tests do.
    /// </summary>
    public bool MultiThreaded
    {
        get => _multiThreaded;
        set
        {
            _multiThreaded = value;
            _world.SolveMode = value ? Jitter2.SolveMode.Regular : Jitter2.SolveMode.Deterministic;
        }
    }

    private bool _multiThreaded;

    // The library's pool starts a thread for nearly every core; it is given the frame's worker
    // count instead (see WorkerPool.SharedWorkers) once, before any world of ours exists: changing
    // the count of a pool in use, or whose workers have rested, or while another thread makes a
    // world (tests run worlds side by side), waits for its workers for ever.
    static PhysicsWorld()
    {
        if (!Jitter2.Parallelization.ThreadPool.InstanceInitialized)
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(WorkerPool.SharedWorkers + 1);
    }

    // Below this many awake bodies one thread steps faster than handing the work out
    // (measured: 8 bodies 0.13 ms against 0.39 ms, 256 bodies 0.83 ms against 1.2 ms).
    private const int ThreadedFromBodies = 256;

    /// <summary>Whether rays hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Colliders taking part in rays and collisions.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies in the world.</summary>
    public int RigidbodyCount => _bodies.Count;

    // The library's bodies, parked ones included, and the parked ones alone (frozen ragdolls' rigs too).
    internal int WorldBodyCount => _world.RigidBodies.Count;
    internal int ParkedBodyCount => _parked.Count + _rigBodies;

    /// <summary>Rigid bodies the solver steps (dynamic ones, and fixed ones a joint ties to them).</summary>
    public int SolverBodyCount => _solverBodies.Count;

    // ---- the collision matrix ----

    /// <summary>Sets whether colliders on two layers pass through each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }
        // Contacts already made between the two layers must go too.
        foreach (var c in _colliders)
        {
            var l = c.Owner.Layer;
            if (l == layerA || l == layerB)
                MarkDirty(c);
        }
    }

    /// <summary>Whether bodies on the two layers pass through each other; throws for a layer outside 0–31.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that colliders on the given layer collide with.</summary>
    public int CollisionMask(int layer)
    {
        CheckLayer(layer);
        return _collisionMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    internal bool LayersCollide(int a, int b) => (_collisionMasks[a] & (1 << b)) != 0;

    internal bool JointLinked(RigidBody a, RigidBody b)
    {
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        return _jointPairs.Contains(key);
    }

    // ---- the frame ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step: applies forces and drag, simulates, moves dynamic objects.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        SyncTransforms();
        foreach (var rb in _solverBodies)
            ApplyPending(rb, dt);
        _world.Step(dt, MultiThreaded && _world.RigidBodies.ActiveCount >= ThreadedFromBodies);
        // A body that was fixed and just moved falls asleep in its first step as a dynamic body;
        // waking it once more after that step sets it going.
        foreach (var body in _wakeAfterStep)
        {
            if (body.IsValid && body.MotionType == MotionType.Dynamic)
                body.SetActivationState(true);
        }
        _wakeAfterStep.Clear();
        WriteBack();
    }

    private static void ApplyPending(Rigidbody rb, float dt)
    {
        var body = rb.Body;
        if (body is null || body.MotionType != MotionType.Dynamic)
        {
            rb.PendingForce = rb.PendingAcceleration = rb.PendingVelocityChange = rb.PendingTorque = Vector3.Zero;
            return;
        }
        var push = rb.PendingForce / rb.Mass + rb.PendingAcceleration;
        var kick = push * dt + rb.PendingVelocityChange;
        if (rb.MaxPushSpeed > 0f && kick.LengthSquared() > rb.MaxPushSpeed * rb.MaxPushSpeed)
            kick *= rb.MaxPushSpeed / kick.Length();
        var pushed = kick != Vector3.Zero || rb.PendingTorque != Vector3.Zero;
        if (!pushed && (!body.IsActive || (rb.Drag <= 0 && rb.AngularDrag <= 0)))
        {
            rb.PendingForce = rb.PendingAcceleration = rb.PendingVelocityChange = rb.PendingTorque = Vector3.Zero;
            return;
        }
        if (pushed)
            body.SetActivationState(true);
        var v = body.Velocity.ToNumerics() + kick;
        var w = body.AngularVelocity.ToNumerics();
        // Drag as a per-second fraction, stable for any value.
        if (rb.Drag > 0)
            v /= 1f + rb.Drag * dt;
        if (rb.AngularDrag > 0)
            w /= 1f + rb.AngularDrag * dt;
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (rb.PendingTorque != Vector3.Zero)
            body.Torque += rb.PendingTorque.ToJ();
        rb.PendingForce = rb.PendingAcceleration = rb.PendingVelocityChange = rb.PendingTorque = Vector3.Zero;
    }

    private void WriteBack()
    {
        if (_bodyOrderDirty)
        {
            foreach (var rb in _solverBodies)
                rb.Depth = DepthOf(rb.Owner);
            // Parents first, so a child's world pose is set against its parent's new pose.
            _solverBodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _bodyOrderDirty = false;
        }
        var any = false;
        foreach (var rb in _solverBodies)
        {
            var body = rb.Body;
            if (body is null || body.MotionType != MotionType.Dynamic || !body.IsActive)
                continue;
            rb.Owner.SetPose(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            any = true;
        }
        if (!any)
            return;
        foreach (var rb in _solverBodies)
        {
            if (rb.Body!.MotionType != MotionType.Dynamic)
                continue;
            rb.SyncedVersion = rb.Owner.TransformVersion;
            foreach (var c in rb.Colliders)
                c.SyncedVersion = c.Owner.TransformVersion;
        }
        _syncedEpoch = _scene.TransformEpoch;
    }

    private static int DepthOf(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }

    void IEngineSystem.LayerChanged(SceneObject o)
    {
        // Rays read the layer live; contacts made under the old layer are dropped here.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider col && col.Physics == this)
                MarkDirty(col);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
    }

    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            if (a is null || b is null)
                return true;
            if (a.IsTrigger || b.IsTrigger)
                return false;
            if (!physics.LayersCollide(a.Owner.Layer, b.Owner.Layer))
                return false;
            var ba = ((RigidBodyShape)proxyA).RigidBody;
            var bb = ((RigidBodyShape)proxyB).RigidBody;
            return ba is null || bb is null || !physics.JointLinked(ba, bb);
        }
    }

    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape cs => cs.Collider,
        MeshTriangleShape ts => ts.Collider,
        _ => null,
    };
}
