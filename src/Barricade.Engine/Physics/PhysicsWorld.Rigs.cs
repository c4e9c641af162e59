using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Barricade.Engine.Physics;

// A frozen ragdoll's solver bodies and its joints' constraints, kept together for the next
// ragdoll of the same build: a crowd's deaths then make no new constraints.
public sealed partial class PhysicsWorld
{
    // Bodies (shapeless, fixed) and constraints (switched off) of one frozen ragdoll.
    private sealed class Rig
    {
        // Per body of the ragdoll, in its order: the body its joint hangs from, or -1 for none.
        public readonly List<int> Shape = new();
        public readonly List<RigidBody> Bodies = new();
        // Three a joint (ball, cone, twist), in the order of the bodies they are on.
        public readonly List<Constraint> Constraints = new();

        public void Clear()
        {
            Shape.Clear();
            Bodies.Clear();
            Constraints.Clear();
        }
    }

    private readonly List<Rig> _rigs = new();
    private readonly Stack<Rig> _freeRigs = new();
    private readonly List<int> _rigShapeScratch = new();
    private int _rigBodies;

    // Rigs waiting at most: past that, a freeze parks its bodies one by one as before.
    private const int MostRigs = 512;

    // Ragdolls' bodies kept in rigs, waiting.
    internal int RigBodyCount => _rigBodies;

    internal int WaitingRigCount => _rigs.Count;

    // The joint on a ragdoll body's object that hangs it from another, or null.
    private CharacterJoint? RigJoint(Rigidbody rb)
    {
        var components = rb.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CharacterJoint { Removed: false, Enabled: true } j && j.Physics == this && j.ConnectedBody is not null)
                return j;
        }
        return null;
    }

    // The ragdoll's build: for each body, the index of the body its joint hangs from (-1 for none);
    // false when a joint hangs from a body outside the list.
    private bool ShapeOf(List<Rigidbody> bodies, List<int> into)
    {
        into.Clear();
        foreach (var rb in bodies)
        {
            var j = RigJoint(rb);
            var k = j is null ? -1 : bodies.IndexOf(j.ConnectedBody!);
            if (j is not null && k < 0)
                return false;
            into.Add(k);
        }
        return true;
    }

    /// <summary>
    /// Takes a falling ragdoll's solver bodies and joint constraints out of the solver as one rig,
    /// for the next ragdoll of the same build to fall with (the bodies' colliders answer rays
    /// again at the next sync). False, touching nothing, when the bodies are not all falling on
    /// their own joints; they are then parked one by one when they become kinematic.
    /// </summary>
    internal bool ParkRig(List<Rigidbody> bodies)
    {
        if (bodies.Count == 0 || _rigs.Count >= MostRigs)
            return false;
        var shape = _rigShapeScratch;
        if (!ShapeOf(bodies, shape))
            return false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Physics != this || rb.Removed || rb.Body is null || rb.IsKinematic)
                return false;
            var j = RigJoint(rb);
            if (j is not null && (j.BuiltBody != rb || j.BuiltConnected != bodies[shape[i]] || j.Constraints.Count != 3))
                return false;
            // Every joint built on the body must be one of the ragdoll's own.
            foreach (var built in rb.BuiltJoints)
            {
                if (bodies.IndexOf(built.BuiltBody!) < 0 || bodies.IndexOf(built.BuiltConnected!) < 0 || RigJoint(built.BuiltBody!) != built)
                    return false;
            }
        }
        var rig = _freeRigs.TryPop(out var free) ? free : new Rig();
        rig.Shape.AddRange(shape);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (shape[i] < 0)
                continue;
            var j = RigJoint(rb)!;
            foreach (var k in j.Constraints)
            {
                k.IsEnabled = false;
                rig.Constraints.Add(k);
            }
            j.Constraints.Clear();
            var (a, b) = (rb.Body!, j.BuiltConnected!.Body!);
            _jointPairs.Remove(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));
            j.BuiltBody!.BuiltJoints.Remove(j);
            j.BuiltConnected!.BuiltJoints.Remove(j);
            j.BuiltBody = j.BuiltConnected = null;
        }
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            foreach (var c in rb.Colliders)
            {
                Release(body, c);
                c.Attached = null;
                MarkDirty(c);
            }
            rb.Colliders.Clear();
            var shapes = body.Shapes;
            for (var i = shapes.Count - 1; i >= 0; i--)
                body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            body.Tag = null;
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            body.MotionType = MotionType.Static;
            rig.Bodies.Add(body);
            rb.Body = null;
            _solverBodies.Remove(rb);
            MarkDirty(rb);
        }
        _bodyOrderDirty = true;
        _rigBodies += rig.Bodies.Count;
        _rigs.Add(rig);
        return true;
    }

    /// <summary>
    /// Gives a ragdoll about to fall the bodies and constraints of a waiting rig of its build: its
    /// bodies take them when they join the solver, its joints set the constraints up anew between
    /// them. Nothing happens when no rig fits or the ragdoll is not wholly kinematic and unbuilt.
    /// </summary>
    internal void TakeRig(List<Rigidbody> bodies)
    {
        if (_rigs.Count == 0 || bodies.Count == 0)
            return;
        var shape = _rigShapeScratch;
        if (!ShapeOf(bodies, shape))
            return;
        foreach (var rb in bodies)
        {
            if (rb.Physics != this || rb.Removed || rb.Body is not null || rb.ReadyBody is not null)
                return;
            if (RigJoint(rb) is { } j && j.Constraints.Count > 0)
                return;
        }
        // The latest rig of the build first.
        for (var r = _rigs.Count - 1; r >= 0; r--)
        {
            var rig = _rigs[r];
            if (!SameShape(rig.Shape, shape))
                continue;
            _rigs.RemoveAt(r);
            var next = 0;
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].ReadyBody = rig.Bodies[i];
                if (shape[i] < 0)
                    continue;
                var j = RigJoint(bodies[i])!;
                for (var k = 0; k < 3; k++)
                    j.Constraints.Add(rig.Constraints[next++]);
                j.ConstraintsReady = true;
            }
            _rigBodies -= rig.Bodies.Count;
            rig.Clear();
            _freeRigs.Push(rig);
            return;
        }
    }

    private static bool SameShape(List<int> a, List<int> b) =>
        CollectionsMarshal.AsSpan(a).SequenceEqual(CollectionsMarshal.AsSpan(b));

    // Sets a joint's ready constraints (ball, cone, twist from a rig) up between its bodies as they
    // are now; false when they are not the three that join exactly these two bodies.
    private static bool ReuseConstraints(CharacterJoint j, RigidBody own, RigidBody other, Jitter2.LinearMath.JVector anchor,
        Jitter2.LinearMath.JVector axis, AngularLimit swing, AngularLimit twistLimit)
    {
        var ks = j.Constraints;
        if (ks.Count != 3 || ks[0] is not BallSocket socket || ks[1] is not ConeLimit cone || ks[2] is not TwistAngle twist)
            return false;
        foreach (var k in ks)
        {
            if (!k.IsValid || k.Body1 != other || k.Body2 != own)
                return false;
        }
        socket.Initialize(anchor);
        cone.Initialize(axis, swing);
        twist.Initialize(axis, axis, twistLimit);
        foreach (var k in ks)
        {
            k.ResetWarmStart();
            k.IsEnabled = true;
        }
        return true;
    }
}
