using System.Numerics;
using System.Runtime.CompilerServices;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Barricade.Engine.Physics;

// Registration of colliders, bodies and joints, and keeping Jitter2's bodies in step with the scene.
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (c.Physics is not null)
            return;
        c.Physics = this;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Physics != this)
            return;
        Detach(c);
        _colliders.Remove(c);
        // Left in the dirty list if it is there: the next sync skips colliders that left.
        c.Physics = null;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.Physics is not null)
            return;
        rb.Physics = this;
        _bodies.Add(rb);
        _bodyOrderDirty = true;
        MarkDirty(rb);
        MarkTreeDirty(rb.Owner);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Physics != this)
            return;
        foreach (var c in rb.Colliders)
        {
            if (rb.Body is { } held)
                Release(held, c);
            c.Attached = null;
            MarkDirty(c);
        }
        rb.Colliders.Clear();
        // Only the joints built on this body need undoing (a joint that hangs from it waits in vain).
        foreach (var j in JointsInWorldOrder(rb))
        {
            DropJoint(j);
            MarkDirty(j);
        }
        if (rb.Body is not null)
        {
            Park(rb.Body);
            _solverBodies.Remove(rb);
        }
        // A rig's body it never took goes, with the constraints that tie it to the rest.
        if (rb.ReadyBody is { IsValid: true } ready)
            _world.Remove(ready);
        rb.ReadyBody = null;
        rb.Body = null;
        _bodies.Remove(rb);
        // Left in the dirty list if it is there: the next sync skips bodies that left.
        rb.Physics = null;
        // Colliders below fall back to the next body up, or become fixed.
        if (!rb.Owner.IsDestroyed)
            MarkTreeDirty(rb.Owner);
    }

    internal void Add(CharacterJoint j)
    {
        if (j.Physics is not null)
            return;
        j.Physics = this;
        _joints.Add(j);
        j.ConnectedBody?.HangingJoints.Add(j);
        MarkDirty(j);
    }

    // The joint's connected body changed from old: it hangs from the new one now, and both may
    // gain or lose the solver body that holds it.
    internal void Rehang(CharacterJoint j, Rigidbody? old)
    {
        if (old is not null)
        {
            old.HangingJoints.Remove(j);
            if (old.Physics == this)
                MarkDirty(old);
        }
        if (j.ConnectedBody is { } now)
        {
            now.HangingJoints.Add(j);
            if (now.Physics == this)
                MarkDirty(now);
        }
    }

    internal void Remove(CharacterJoint j)
    {
        if (j.Physics != this)
            return;
        DropJoint(j);
        _joints.Remove(j);
        j.ConnectedBody?.HangingJoints.Remove(j);
        // Left in the dirty list if it is there: the next sync skips joints that left.
        j.Physics = null;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty)
            return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty)
            return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkDirty(CharacterJoint j)
    {
        if (j.Dirty)
            return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
    }

    private void MarkTreeDirty(SceneObject root) =>
        root.ForEachInTree(this, static (physics, o) =>
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider c && c.Physics == physics)
                    physics.MarkDirty(c);
            }
        });

    /// <summary>
    /// Brings Jitter2's bodies up to date with the scene: new, changed and removed parts, and
    /// objects the game moved. Runs before every step and every ray, and costs nothing when
    /// nothing moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SyncTransforms()
    {
        // Nothing walks these lists now: squeeze out the slots of removed parts.
        _colliders.Compact();
        _bodies.Compact();
        _joints.Compact();
        _solverBodies.Compact();
        _solverColliders.Compact();
        var structural = _dirtyBodies.Count + _dirtyColliders.Count + _dirtyJoints.Count > 0;
        if (!structural && _syncedEpoch == _scene.TransformEpoch)
            return;
        if (structural)
            ProcessDirty();
        foreach (var rb in _solverBodies)
        {
            var body = rb.Body!;
            if (rb.Owner.TransformVersion == rb.SyncedVersion)
                continue;
            PlaceBody(body, rb.Owner);
            rb.SyncedVersion = rb.Owner.TransformVersion;
        }
        // Colliders in query groups follow their roots below; only solver colliders are walked here.
        for (var i = 0; i < _solverColliders.Span; i++)
        {
            var c = _solverColliders[i];
            if (c is null || c.Shapes.Count == 0 || c.Owner.TransformVersion == c.SyncedVersion)
                continue;
            c.SyncedVersion = c.Owner.TransformVersion;
            if (c.OwnBody is not null)
            {
                if (!NearlyEqual(WorldScale(c.Owner), c.BuiltScale))
                    Rebuild(c);
                else if (!NearlyEqual(c.Owner.Position, c.BuiltWorldPosition) ||
                         MathF.Abs(Quaternion.Dot(c.Owner.Rotation, c.BuiltWorldRotation)) < 0.99999f)
                {
                    // A fixed collider that moves (a walking figure's body) is kept for rays only from now on:
                    // moving solver bodies every frame costs far more than it is worth.
                    c.Mover = !c.StaticOnly;
                    if (c.Mover)
                        Rebuild(c);
                    else
                        PlaceBody(c.OwnBody, c.Owner);
                }
            }
            else if (c.Attached is { Body: not null } rb && c.Owner != rb.Owner)
            {
                // A collider on a child of its body moved against the body: reshape it.
                var (pos, rot) = RelativePose(c.Owner, rb.Owner);
                if (!NearlyEqual(pos, c.BuiltRelPosition) || MathF.Abs(Quaternion.Dot(rot, c.BuiltRelRotation)) < 0.99999f)
                    Rebuild(c);
            }
        }
        // Query groups follow their roots at the next ray (QueryGrid.Update), not here.
        ProcessGroups();
        _syncedEpoch = _scene.TransformEpoch;
    }

    private void ProcessDirty()
    {
        if (_dirtyBodies.Count > 0)
        {
            var changed = _changedScratch;
            changed.Clear();
            foreach (var rb in _dirtyBodies)
            {
                rb.Dirty = false;
                if (rb.Physics == this)
                    changed.Add(rb);
            }
            _dirtyBodies.Clear();
            // The joints on or hanging from a changed body are built anew (found before the
            // bodies are rebuilt, which drops the joints built on them).
            var touched = _touchedJoints;
            touched.Clear();
            foreach (var rb in changed)
                CollectJoints(rb, touched);
            UpdateAnchors(changed, touched);
            var joints = _touchedOrder;
            joints.Clear();
            joints.AddRange(touched);
            touched.Clear();
            foreach (var rb in changed)
            {
                if (rb.Physics == this)
                    BuildBody(rb);
            }
            // In the world's order, so the constraints are made in the same order every run.
            joints.Sort(static (a, b) => a.ListSlot.CompareTo(b.ListSlot));
            foreach (var j in joints)
            {
                if (j.Physics == this)
                    MarkDirty(j);
            }
            joints.Clear();
            changed.Clear();
        }
        if (_dirtyColliders.Count > 0)
        {
            // Swapped out, not copied: colliders marked while these rebuild wait for the next sync.
            var colliders = _dirtyColliders;
            (_dirtyColliders, _collidersInWork) = (_collidersInWork, colliders);
            foreach (var c in colliders)
            {
                c.Dirty = false;
                if (c.Physics == this)
                    Rebuild(c);
            }
            colliders.Clear();
            foreach (var rb in _solverBodies)
                RefreshMass(rb);
        }
        if (_dirtyJoints.Count > 0)
        {
            var joints = _dirtyJoints;
            (_dirtyJoints, _jointsInWork) = (_jointsInWork, joints);
            foreach (var j in joints)
            {
                j.Dirty = false;
                if (j.Physics == this)
                    BuildJoint(j);
            }
            joints.Clear();
        }
        ProcessGroups();
    }

    private void ProcessGroups()
    {
        if (_dirtyGroups.Count == 0)
            return;
        foreach (var g in _dirtyGroups)
        {
            g.Dirty = false;
            if (g.Members.Count == 0)
            {
                _queryGrid.Remove(g);
                _groupByRoot.Remove(g.Root);
                // Emptied groups wait for the next root (each figure's life, and its corpse's, makes one).
                if (_freeGroups.Count < MostFreeGroups)
                    _freeGroups.Push(g);
                continue;
            }
            g.Rebuild();
            if (g.Entry < 0)
                _queryGrid.Add(g);
            else
                _queryGrid.Reshape(g);
        }
        _dirtyGroups.Clear();
    }

    // A kinematic body needs a solver body only while a joint ties it to a dynamic one. Only the
    // changed bodies and the bodies jointed to them (by the touched joints, those of the changed
    // bodies) can change their need; a body whose need changed joins both sets.
    private void UpdateAnchors(HashSet<Rigidbody> changed, HashSet<CharacterJoint> touched)
    {
        if (_joints.Count == 0)
            return;
        var near = _nearScratch;
        near.Clear();
        foreach (var rb in changed)
            near.Add(rb);
        foreach (var j in touched)
        {
            if (OwnBody(j) is { } own)
                near.Add(own);
            if (j.ConnectedBody is { } other)
                near.Add(other);
        }
        foreach (var rb in near)
        {
            if (rb.Physics != this)
                continue;
            var now = IsAnchored(rb);
            if (rb.Anchored != now)
            {
                rb.Anchored = now;
                if (changed.Add(rb))
                    CollectJoints(rb, touched);
            }
        }
        near.Clear();
    }

    // Whether a live joint ties this kinematic body to a dynamic one.
    private bool IsAnchored(Rigidbody rb)
    {
        if (!rb.IsKinematic)
            return false;
        foreach (var j in rb.HangingJoints)
        {
            if (IsLive(j) && OwnBody(j) is { Physics: not null, IsKinematic: false } own && own.Physics == this)
                return true;
        }
        var components = rb.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CharacterJoint { Physics: not null } j && j.Physics == this && IsLive(j) &&
                OwnBody(j) == rb && j.ConnectedBody is { IsKinematic: false } other && other.Physics == this)
                return true;
        }
        return false;
    }

    private static Rigidbody? OwnBody(CharacterJoint j) => j.Owner.GetComponent<Rigidbody>();

    // The joints that touch a body: built on it, hanging from it, or on its own object.
    private void CollectJoints(Rigidbody rb, HashSet<CharacterJoint> into)
    {
        foreach (var j in rb.BuiltJoints)
            into.Add(j);
        foreach (var j in rb.HangingJoints)
            into.Add(j);
        var components = rb.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CharacterJoint { Physics: not null } j && j.Physics == this)
                into.Add(j);
        }
    }

    private static bool IsLive(Component c) => !c.Removed && c.Enabled && c.Owner is { ActiveInHierarchy: true, IsDestroyed: false };

    private static bool NeedsBody(Rigidbody rb) => !rb.IsKinematic || rb.Anchored;

    private void BuildBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (!NeedsBody(rb))
        {
            // A kinematic body is seen by rays only: its colliders join their root's query group.
            if (body is not null)
            {
                foreach (var c in rb.Colliders)
                {
                    Release(body, c);
                    c.Attached = null;
                }
                rb.Colliders.Clear();
                foreach (var j in JointsInWorldOrder(rb))
                    DropJoint(j);
                Park(body);
                rb.Body = null;
                _solverBodies.Remove(rb);
                _bodyOrderDirty = true;
            }
            MarkTreeDirty(rb.Owner);
            return;
        }
        var created = body is null;
        if (body is null)
        {
            if (rb.ReadyBody is { IsValid: true } ready)
                body = ready;
            else
                body = _parked.TryPop(out var parked) ? parked : _world.CreateRigidBody();
            rb.ReadyBody = null;
            body.Tag = rb;
            body.Damping = (0f, 0f);
            rb.Body = body;
            _solverBodies.Add(rb);
            _bodyOrderDirty = true;
            PlaceBody(body, rb.Owner);
            rb.SyncedVersion = rb.Owner.TransformVersion;
            MarkTreeDirty(rb.Owner);
        }
        body.AffectedByGravity = rb.UseGravity;
        // A kinematic body that holds a joint is a fixed solver body that we move.
        var wanted = rb.IsKinematic ? MotionType.Static : MotionType.Dynamic;
        if (body.MotionType != wanted || created)
        {
            body.MotionType = wanted;
            if (wanted == MotionType.Dynamic)
            {
                // Mass and inertia are set anew: a fixed body's were never in use.
                RefreshMass(rb, force: true);
                body.Velocity = created ? rb.StoredVelocity.ToJ() : Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = created ? rb.StoredAngularVelocity.ToJ() : Jitter2.LinearMath.JVector.Zero;
                body.SetActivationState(true);
                _wakeAfterStep.Add(body);
            }
        }
        RefreshMass(rb);
    }

    private static void RefreshMass(Rigidbody rb, bool force = false)
    {
        if (rb.Body is { MotionType: MotionType.Dynamic } body && (force || MathF.Abs(body.Mass - rb.Mass) > 1e-6f * rb.Mass))
            body.SetMassInertia(rb.Mass);
    }

    private void Detach(Collider c)
    {
        if (c.Group is { } g)
        {
            g.Members.Remove(c);
            MarkDirty(g);
            c.Group = null;
        }
        else if (c.OwnBody is not null)
        {
            // Its shapes come off with the body and stay the collider's spares.
            foreach (var s in c.Shapes)
            {
                if (s.RigidBody == c.OwnBody)
                    c.OwnBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            Park(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Attached is { Body: { } body } rb && rb.Colliders.Remove(c))
        {
            Release(body, c);
            if (body.MotionType == MotionType.Dynamic && body.Shapes.Count > 0)
                body.SetMassInertia(rb.Mass);
        }
        Spare(c);
        c.Attached = null;
        _solverColliders.Remove(c);
    }

    private void MarkDirty(QueryGroup g)
    {
        if (g.Dirty)
            return;
        g.Dirty = true;
        _dirtyGroups.Add(g);
    }

    private void Rebuild(Collider c)
    {
        Detach(c);
        if (!IsLive(c))
            return;
        var rb = c.StaticOnly ? null : BodyFor(c.Owner);
        var scale = WorldScale(c.Owner);
        var queryOnly = (rb is not null && rb.Body is null) || (rb is null && c.Mover);
        var (relPos, relRot) = !queryOnly && rb is not null ? RelativePose(c.Owner, rb.Owner) : (Vector3.Zero, Quaternion.Identity);
        // The shapes it had: resized and placed anew where the class can, else when nothing about
        // them changed; new ones otherwise.
        var reuse = Reshape(c, scale, relPos, relRot) ||
                    (c.SpareShapes.Count > 0 && c.SpareVersion == c.ShapeVersion && NearlyEqual(scale, c.SpareScale) &&
                     NearlyEqual(relPos, c.SpareRelPosition) && MathF.Abs(Quaternion.Dot(relRot, c.SpareRelRotation)) >= 0.99999f);
        _shapeScratch.Clear();
        if (!reuse)
        {
            c.SpareShapes.Clear();
            c.BuildShapes(scale, _shapeScratch);
        }
        c.BuiltScale = scale;
        c.SyncedVersion = c.Owner.TransformVersion;
        if (!reuse && _shapeScratch.Count == 0)
            return;
        c.BuiltRelPosition = relPos;
        c.BuiltRelRotation = relRot;
        if (queryOnly)
        {
            // Seen by rays only, as part of its root's group.
            c.Attached = rb;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            if (reuse)
                c.Shapes.AddRange(c.SpareShapes);
            else
            {
                foreach (var (shape, offset, rotation) in _shapeScratch)
                    c.Shapes.Add(new ColliderShape(c, shape, offset.ToJ(), rotation.ToJMatrix()));
            }
            foreach (var placed in c.Shapes)
            {
                placed.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
                min = Vector3.Min(min, box.Min.ToNumerics());
                max = Vector3.Max(max, box.Max.ToNumerics());
            }
            c.SpareShapes.Clear();
            _shapeScratch.Clear();
            // Padded a little, so the sphere never turns away a ray the shapes would take.
            c.QueryCenter = (min + max) * 0.5f;
            var radius = Vector3.Distance(min, max) * 0.5f;
            c.QueryRadius = radius * 1.0001f + 1e-3f;
            var root = c.Owner.Root;
            if (!_groupByRoot.TryGetValue(root, out var group))
            {
                if (_freeGroups.TryPop(out group))
                    group.Root = root;
                else
                    group = new QueryGroup(this, root);
                _groupByRoot[root] = group;
            }
            group.Members.Add(c);
            c.Group = group;
            MarkDirty(group);
            return;
        }
        RigidBody target;
        if (rb is not null)
        {
            target = rb.Body!;
            c.Attached = rb;
            rb.Colliders.Add(c);
        }
        else
        {
            target = _parked.TryPop(out var parked) ? parked : _world.CreateRigidBody();
            target.Tag = c;
            target.MotionType = MotionType.Static;
            PlaceBody(target, c.Owner);
            c.OwnBody = target;
            c.BuiltWorldPosition = c.Owner.Position;
            c.BuiltWorldRotation = c.Owner.Rotation;
        }
        if (!_solverColliders.Contains(c))
            _solverColliders.Add(c);
        if (reuse)
        {
            foreach (var placed in c.SpareShapes)
            {
                target.AddShape(placed, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(placed);
            }
            c.SpareShapes.Clear();
        }
        else
        {
            foreach (var (shape, offset, rotation) in _shapeScratch)
            {
                var placed = shape is MeshTriangleShape
                    ? shape
                    : new ColliderShape(c, shape, (relPos + Vector3.Transform(offset, relRot)).ToJ(), (relRot * rotation).ToJMatrix());
                target.AddShape(placed, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(placed);
            }
        }
        if (rb is not null && target.MotionType == MotionType.Dynamic)
            target.SetMassInertia(rb.Mass);
        _shapeScratch.Clear();
    }

    // A one-shape collider's spare shape set to what a build would give now.
    private static bool Reshape(Collider c, Vector3 scale, Vector3 relPos, Quaternion relRot)
    {
        if (c.SpareShapes.Count != 1 || c.SpareShapes[0] is not ColliderShape { RigidBody: null } spare ||
            !c.ReshapeInto(spare.OriginalShape, scale, out var offset, out var rotation))
            return false;
        spare.Translation = (relPos + Vector3.Transform(offset, relRot)).ToJ();
        spare.Transformation = (relRot * rotation).ToJMatrix();
        return true;
    }

    // Takes the collider's shapes off the body (the body stays).
    private static void Release(RigidBody body, Collider c)
    {
        foreach (var s in c.Shapes)
        {
            if (s.RigidBody == body)
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        Spare(c);
    }

    // Keeps the collider's last shapes with what they were built for (a mesh's triangles are not kept).
    private static void Spare(Collider c)
    {
        if (c.Shapes.Count == 0)
            return;
        if (c.Shapes[0] is ColliderShape)
        {
            c.SpareShapes.Clear();
            c.SpareShapes.AddRange(c.Shapes);
            (c.SpareScale, c.SpareRelPosition, c.SpareRelRotation, c.SpareVersion) = (c.BuiltScale, c.BuiltRelPosition, c.BuiltRelRotation, c.ShapeVersion);
        }
        c.Shapes.Clear();
    }

    // A body no longer needed waits, without shapes or motion, for the next body the world makes:
    // a corpse's bones free theirs as it freezes and the next death takes them.
    private void Park(RigidBody body)
    {
        var shapes = body.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        if (_parked.Count >= MostParked || body.Constraints.Count > 0)
        {
            _world.Remove(body);
            return;
        }
        body.Tag = null;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        _parked.Push(body);
    }

    private static Rigidbody? BodyFor(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var components = p.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.Physics is not null && !rb.Removed)
                    return rb;
            }
        }
        return null;
    }

    private void PlaceBody(RigidBody body, SceneObject o)
    {
        body.Position = o.Position.ToJ();
        body.Orientation = o.Rotation.ToJ();
        if (body.MotionType == MotionType.Static)
        {
            // Resting shapes are not refreshed by the step; tell the tree where they went.
            foreach (var s in body.Shapes)
                _world.DynamicTree.Update(s);
        }
    }

    private static (Vector3 position, Quaternion rotation) RelativePose(SceneObject child, SceneObject body)
    {
        var inv = Quaternion.Inverse(body.Rotation);
        return (Vector3.Transform(child.Position - body.Position, inv), Quaternion.Normalize(inv * child.Rotation));
    }

    private static Vector3 WorldScale(SceneObject o)
    {
        var s = o.LocalScale;
        for (var p = o.Parent; p is not null; p = p.Parent)
            s *= p.LocalScale;
        return s;
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // ---- joints ----

    // A body's joints in the order the world holds them, the order they are undone in.
    private List<CharacterJoint> JointsInWorldOrder(Rigidbody rb)
    {
        var joints = _jointScratch;
        joints.Clear();
        foreach (var j in rb.BuiltJoints)
        {
            var k = joints.Count;
            joints.Add(j);
            while (k > 0 && joints[k - 1].ListSlot > j.ListSlot)
            {
                joints[k] = joints[k - 1];
                k--;
            }
            joints[k] = j;
        }
        return joints;
    }

    private void DropJoint(CharacterJoint j)
    {
        foreach (var k in j.Constraints)
        {
            if (k.IsValid)
                _world.Remove(k);
        }
        j.Constraints.Clear();
        j.ConstraintsReady = false;
        if (j.BuiltBody?.Body is { } a && j.BuiltConnected?.Body is { } b)
            _jointPairs.Remove(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));
        j.BuiltBody?.BuiltJoints.Remove(j);
        j.BuiltConnected?.BuiltJoints.Remove(j);
        j.BuiltBody = null;
        j.BuiltConnected = null;
    }

    private void BuildJoint(CharacterJoint j)
    {
        // A rig's constraints wait for the bodies; anything else built before is undone.
        var ready = j.ConstraintsReady && j.BuiltBody is null;
        if (!ready)
            DropJoint(j);
        var own = j.Owner.GetComponent<Rigidbody>();
        var other = j.ConnectedBody;
        // Joints act only between solver bodies: not between two kinematic bones.
        if (!IsLive(j) || own?.Physics != this || other?.Physics != this || own == other || own.Body is not { } a || other.Body is not { } b)
        {
            if (ready)
                DropJoint(j);
            return;
        }
        var anchor = j.Owner.TransformPoint(j.Anchor).ToJ();
        var axis = Vector3.Transform(SafeAxis(j.Axis), j.Owner.Rotation).ToJ();
        var swing = AngularLimit.FromDegree(0f, Math.Clamp(j.SwingLimit, 0f, 179f));
        var low = Math.Clamp(Math.Min(j.LowTwistLimit, j.HighTwistLimit), -179f, 179f);
        var high = Math.Clamp(Math.Max(j.LowTwistLimit, j.HighTwistLimit), -179f, 179f);
        var twistLimit = AngularLimit.FromDegree(low, high);
        j.ConstraintsReady = false;
        if (!ready || !ReuseConstraints(j, a, b, anchor, axis, swing, twistLimit))
        {
            if (ready)
                DropJoint(j);
            var socket = _world.CreateConstraint<BallSocket>(b, a);
            socket.Initialize(anchor);
            var cone = _world.CreateConstraint<ConeLimit>(b, a);
            cone.Initialize(axis, swing);
            var twist = _world.CreateConstraint<TwistAngle>(b, a);
            twist.Initialize(axis, axis, twistLimit);
            j.Constraints.Add(socket);
            j.Constraints.Add(cone);
            j.Constraints.Add(twist);
        }
        j.BuiltBody = own;
        j.BuiltConnected = other;
        own.BuiltJoints.Add(j);
        other.BuiltJoints.Add(j);
        _jointPairs.Add(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));
    }

    private static Vector3 SafeAxis(Vector3 axis) => axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY;
}
