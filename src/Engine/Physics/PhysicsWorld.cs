using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The simulation of one host: bodies, colliders, wheels and joints mapped onto one Jitter2 world, stepped once per
/// fixed step. One step: bring transform writes in (teleports, moved compound children, rebuilt shapes) → forces
/// added since the last step become velocity changes → wheels (suspension and tyres, in sub-steps) → the solver →
/// poses back to the transforms → joint breaks → collision and trigger callbacks.
/// </summary>
internal sealed partial class PhysicsWorld : IEngineModule, IBroadPhaseFilter, INarrowPhaseFilter
{
    internal readonly JWorld world;
    private bool shut;
    private readonly List<BodySlot> slots = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Joint> joints = new();
    private readonly TriangleEdgeCollisionFilter edgeFilter = new();
    private readonly List<RigidBodyShape> buildBuffer = new();
    // Two arrays taken in turn, so a snapshot handed out stays whole while the next one is written.
    private BodySlot[] slotSnapshot = [], spareSnapshot = [];
    private int snapshotCount;
    private bool slotsChanged = true, spareHeld;
    /// <summary>Bodies whose objects are switched off, kept out of the simulation with their shapes (see <see cref="ParkBody"/>).</summary>
    private readonly List<BodySlot> parkedSlots = new();
    internal int stepIndex;
    private bool hasKinematic;

    public int ModuleOrder => -100;

    public PhysicsWorld()
    {
        world = new JWorld();
        world.SubstepCount = 1;
        world.Gravity = Physics.gravity;
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        World.ParentChanged += OnParentChanged;
        InitQueries();
    }

    /// <summary>The world of the running host, made on first use.</summary>
    public static PhysicsWorld Current => Host.Current.GetOrAddModule(() => new PhysicsWorld());

    /// <summary>The world of the running host if one was made.</summary>
    public static PhysicsWorld? Existing => Host.Exists ? Host.Current.FindModule<PhysicsWorld>() : null;

    public void Shutdown()
    {
        if (shut) return;
        shut = true;
        World.ParentChanged -= OnParentChanged;
        foreach (var s in slots)
        {
            foreach (var c in s.colliders) Forget(c);
            foreach (var w in s.wheels) Forget(w);
            if (s.rigidbody is { } rb)
            {
                rb.slot = null;
                rb.world = null;
            }
        }
        foreach (var j in joints) j.world = null;
        foreach (var c in looseColliders) Forget(c);
        foreach (var s in parkedSlots.ToArray()) DropParked(s);
        slots.Clear();
        joints.Clear();
        looseColliders.Clear();
        shapeOwners.Clear();
        pairs.Clear();
        triggerPairs.Clear();
        world.Dispose();
    }

    private static void Forget(Collider c)
    {
        c.slot = null;
        c.world = null;
        c.shapes.Clear();
    }

    // ---- registration

    /// <summary>Registered colliders that have no body to join (a wheel without a rigid body).</summary>
    private readonly List<Collider> looseColliders = new();

    internal void AddCollider(Collider c)
    {
        if (shut) return;
        PrimeHooks(c.gameObject);
        c.world = this;
        Reattach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (shut)
        {
            Forget(c);
            return;
        }
        Detach(c);
        looseColliders.Remove(c);
        c.world = null;
    }

    /// <summary>Puts the collider where it belongs now: the nearest simulated body above it, or a static body of its own.</summary>
    internal void Reattach(Collider c)
    {
        if (shut || c.world != this) return;
        if (!c.ShouldSimulate)
        {
            RemoveCollider(c);
            return;
        }
        var rb = NearestBody(c.transform);
        // A collider that joins a body the usual way no longer waits with a switched-off one.
        c.parkedSlot = null;
        if (c is WheelCollider wheel)
        {
            if (c.slot is not null && c.slot == rb?.slot) return;
            Detach(c);
            if (rb?.slot is { } ws)
            {
                c.slot = ws;
                ws.wheels.Add(wheel);
                looseColliders.Remove(c);
            }
            else if (!looseColliders.Contains(c)) looseColliders.Add(c);
            return;
        }
        if (rb?.slot is { } target)
        {
            if (c.slot == target) return;
            Detach(c);
            c.slot = target;
            target.colliders.Add(c);
            target.shapesDirty = true;
            return;
        }
        if (c.slot is not null && c.slot.rigidbody is null) return;
        Detach(c);
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var slot = new BodySlot(body, null, c.transform);
        slot.colliders.Add(c);
        c.slot = slot;
        slot.PoseFromTransform(out var p, out var q);
        body.Position = p;
        body.Orientation = q;
        c.transform.userWritten = false;
        AddSlot(slot);
    }

    private void Detach(Collider c)
    {
        var s = c.slot;
        if (s is null) return;
        RemoveShapes(s, c);
        if (c is WheelCollider w) s.wheels.Remove(w);
        else s.colliders.Remove(c);
        c.slot = null;
        if (s.rigidbody is null && s.colliders.Count == 0) RemoveSlot(s);
        else s.shapesDirty = true;
    }

    private Rigidbody? NearestBody(Transform from)
    {
        for (var t = from; t is not null; t = t.parentField)
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody rb && rb.world == this && rb.slot is not null) return rb;
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (shut) return;
        PrimeHooks(rb.gameObject);
        if (rb.parkedSlot is { } parked)
        {
            rb.parkedSlot = null;
            if (parked.parkedIn == this)
            {
                Unpark(rb, parked);
                return;
            }
        }
        rb.world = this;
        var body = world.CreateRigidBody();
        var slot = new BodySlot(body, rb, rb.transform);
        rb.slot = slot;
        Place(rb, slot);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        ApplyMotionType(rb);
        rb.hasPoses = false;
        AddSlot(slot);
        ReattachBelow(rb.transform);
        JointsOf(rb);
    }

    /// <summary>Joints on or to this body are made again (limits then count from the poses of that moment).</summary>
    private void JointsOf(Rigidbody rb)
    {
        foreach (var j in joints)
            if (j.IsAlive && (ReferenceEquals(j.gameObject, rb.gameObject) || ReferenceEquals(j.connectedBody, rb))) j.dirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var slot = rb.slot;
        rb.world = null;
        if (slot is null) return;
        rb.slot = null;
        if (shut) return;
        rb.KeepVelocities(slot.body.Velocity, slot.body.AngularVelocity);
        var members = new List<Collider>(slot.colliders);
        members.AddRange(slot.wheels);
        foreach (var c in members)
        {
            RemoveShapes(slot, c);
            c.slot = null;
        }
        slot.colliders.Clear();
        slot.wheels.Clear();
        RemoveSlot(slot);
        foreach (var c in members) Reattach(c);
        JointsOf(rb);
    }

    /// <summary>
    /// A body whose object is switched off leaves the simulation but keeps its simulated body, its colliders and
    /// their shapes, so that switching it on again (a pooled car put back on the road) builds nothing. While parked,
    /// its shapes are out of the simulation: nothing collides with them and no query finds them.
    /// </summary>
    internal void ParkBody(Rigidbody rb)
    {
        var slot = rb.slot;
        if (shut || slot is null || !rb.IsAlive)
        {
            RemoveBody(rb);
            return;
        }
        // A body switched off before it ever stepped (a pool copy parked as it is made) builds its shapes now, so
        // that coming back builds nothing.
        if (slot.shapesDirty) Rebuild(slot);
        rb.KeepVelocities(slot.body.Velocity, slot.body.AngularVelocity);
        rb.slot = null;
        rb.world = null;
        foreach (var c in slot.colliders) ParkMember(slot, c);
        foreach (var w in slot.wheels) ParkMember(slot, w);
        slot.body.Velocity = JVector.Zero;
        slot.body.AngularVelocity = JVector.Zero;
        slot.body.SetActivationState(false);
        slot.parkedKinematic = rb.isKinematic;
        slot.parkedIn = this;
        // Loops over a snapshot taken before this skip it.
        slot.removed = true;
        slots.Remove(slot);
        slotsChanged = true;
        parkedSlots.Add(slot);
        rb.parkedSlot = slot;
        JointsOf(rb);
    }

    private void ParkMember(BodySlot slot, Collider c)
    {
        foreach (var shape in c.shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            if (shape.RigidBody == slot.body) slot.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.slot = null;
        c.world = null;
        c.parkedSlot = slot;
    }

    /// <summary>Takes a parked body back into the simulation where its transform is now, as a new body would start.</summary>
    // A body taking its place in the simulation, new or back from parking: where its transform is now, with the
    // rigidbody's gravity, swept test, damping and frozen axes.
    private void Place(Rigidbody rb, BodySlot s)
    {
        var body = s.body;
        s.PoseFromTransform(out var p, out var q);
        body.Position = p;
        body.Orientation = q;
        rb.transform.userWritten = false;
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.Damping = (0f, 0f);
        ApplyConstraints(rb);
    }

    private void Unpark(Rigidbody rb, BodySlot s)
    {
        parkedSlots.Remove(s);
        s.parkedIn = null;
        s.removed = false;
        rb.world = this;
        rb.slot = s;
        var body = s.body;
        Place(rb, s);
        if (rb.isKinematic != s.parkedKinematic)
        {
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            s.shapesDirty = true;
        }
        body.Velocity = rb.isKinematic ? JVector.Zero : (JVector)rb.StoredVelocity;
        body.AngularVelocity = rb.isKinematic ? JVector.Zero : (JVector)rb.StoredAngularVelocity;
        body.SetActivationState(true);
        rb.hasPoses = false;
        TakeBack(s, rb, s.colliders);
        TakeBack(s, rb, s.wheels);
        AddSlot(s);
        ReattachBelow(rb.transform);
        JointsOf(rb);
    }

    /// <summary>
    /// Puts the members that are still the body's back with their kept shapes; the ones that went away meanwhile
    /// (destroyed, switched off, moved under another body) are dropped and the body builds its shapes again.
    /// </summary>
    private void TakeBack<T>(BodySlot s, Rigidbody rb, List<T> members) where T : Collider
    {
        int kept = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (c.parkedSlot == s && c.IsAlive && c.ShouldSimulate && NearestBody(c.transform) == rb)
            {
                c.parkedSlot = null;
                c.slot = s;
                c.world = this;
                if (c is not WheelCollider)
                {
                    foreach (var shape in c.shapes)
                    {
                        s.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                        shapeOwners[shape.ShapeId] = c;
                    }
                    if (!NearlyEqual(Relative(s, c), c.builtRelative, Slack(s))) s.shapesDirty = true;
                }
                members[kept++] = c;
                continue;
            }
            if (c.parkedSlot == s)
            {
                c.parkedSlot = null;
                c.shapes.Clear();
            }
            s.shapesDirty = true;
        }
        members.RemoveRange(kept, members.Count - kept);
    }

    /// <summary>A parked body whose rigid body is gone (or whose host ends) leaves the simulation for good.</summary>
    internal void DropParked(BodySlot s)
    {
        if (s.parkedIn != this) return;
        s.parkedIn = null;
        parkedSlots.Remove(s);
        foreach (var c in s.colliders) LetGo(s, c);
        foreach (var w in s.wheels) LetGo(s, w);
        s.colliders.Clear();
        s.wheels.Clear();
        if (s.rigidbody is { } rb && rb.parkedSlot == s) rb.parkedSlot = null;
        if (!shut) world.Remove(s.body);
    }

    private static void LetGo(BodySlot s, Collider c)
    {
        if (c.parkedSlot != s) return;
        c.parkedSlot = null;
        c.shapes.Clear();
    }

    private void AddSlot(BodySlot s)
    {
        slots.Add(s);
        slotsChanged = true;
    }

    private void RemoveSlot(BodySlot s)
    {
        if (s.removed) return;
        s.removed = true;
        foreach (var c in s.colliders) RemoveShapes(s, c);
        world.Remove(s.body);
        slots.Remove(s);
        slotsChanged = true;
    }

    private void RemoveShapes(BodySlot s, Collider c)
    {
        if (c.shapes.Count == 0) return;
        foreach (var shape in c.shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            if (!s.removed && shape.RigidBody == s.body) s.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    private void ReattachBelow(Transform t)
    {
        foreach (var comp in t.gameObject.components)
            if (comp is Collider c && c.world == this) Reattach(c);
        foreach (var child in t.children) ReattachBelow(child);
    }

    private void OnParentChanged(Transform t)
    {
        if (shut) return;
        ReattachBelow(t);
    }

    internal void AddJoint(Joint j)
    {
        if (shut) return;
        j.world = this;
        j.dirty = true;
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.DestroyConstraints();
        joints.Remove(j);
        j.world = null;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.slot is not { } s) return;
        var velocity = s.body.Velocity;
        var angular = s.body.AngularVelocity;
        s.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic)
        {
            s.body.Velocity = JVector.Zero;
            s.body.AngularVelocity = JVector.Zero;
        }
        else
        {
            s.body.Velocity = velocity;
            s.body.AngularVelocity = angular;
            s.shapesDirty = true;
        }
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb.slot is not { } s) return;
        var c = rb.constraints;
        var axes = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        s.body.AllowedMotion = axes;
    }

    /// <summary>A body moved by code: takes its transform's pose now (velocity kept).</summary>
    internal void SyncBody(Rigidbody rb)
    {
        if (rb.slot is not { } s || !s.root.userWritten) return;
        Teleport(s);
    }

    private void Teleport(BodySlot s)
    {
        s.PoseFromTransform(out var p, out var q);
        s.body.Position = p;
        s.body.Orientation = q;
        s.root.userWritten = false;
        if (s.rigidbody is { } rb)
        {
            rb.hasPoses = false;
            if (s.body.MotionType != MotionType.Static) s.body.SetActivationState(true);
        }
    }

    // ---- keeping the simulation in step with the scene

    private ReadOnlySpan<BodySlot> Slots()
    {
        if (slotsChanged)
        {
            (slotSnapshot, spareSnapshot) = (spareSnapshot, slotSnapshot);
            spareHeld = true;
            if (slotSnapshot.Length < slots.Count) slotSnapshot = new BodySlot[Math.Max(slots.Count, 2 * slotSnapshot.Length)];
            slots.CopyTo(slotSnapshot);
            // The rest of the array must not hold bodies of a scene that is gone.
            Array.Clear(slotSnapshot, slots.Count, slotSnapshot.Length - slots.Count);
            snapshotCount = slots.Count;
            slotsChanged = false;
        }
        return new ReadOnlySpan<BodySlot>(slotSnapshot, 0, snapshotCount);
    }

    /// <summary>
    /// Lets go of the snapshot before the current one (it may hold bodies that are gone, and with them their scene);
    /// called where the host enters the world, when no loop can be going over it.
    /// </summary>
    private void ReleaseSpare()
    {
        if (!spareHeld) return;
        spareHeld = false;
        Array.Clear(spareSnapshot);
    }

    /// <summary>Brings transform writes, moved compound children and changed shapes into the simulation.</summary>
    internal void Sync()
    {
        if (shut) return;
        foreach (var s in Slots())
        {
            if (s.removed) continue;
            if (s.root.userWritten)
            {
                if (s.rigidbody is null) StaticMoved(s);
                else Teleport(s);
            }
            if (s.rigidbody is not null)
            {
                foreach (var c in s.colliders)
                {
                    var ct = c.transform;
                    if (ct == s.root || !ct.userWritten) continue;
                    ct.userWritten = false;
                    if (!NearlyEqual(Relative(s, c), c.builtRelative, Slack(s))) s.shapesDirty = true;
                }
            }
            if (s.shapesDirty) Rebuild(s);
        }
        foreach (var j in joints)
            if (j.dirty) j.Rebuild(this);
    }

    private void StaticMoved(BodySlot s)
    {
        s.PoseFromTransform(out var p, out var q);
        s.body.Position = p;
        s.body.Orientation = q;
        s.root.userWritten = false;
        foreach (var c in s.colliders)
            if (!NearlyEqual(Relative(s, c), c.builtRelative, Slack(s))) s.shapesDirty = true;
    }

    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b, float translationSlack)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) < 1e-5f
            && MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < translationSlack;
    }

    // The relative pose is worked out through world matrices, so its translation carries rounding that grows with the
    // distance from the origin; a body turned every step a kilometre out must not rebuild its shapes every step.
    private static float Slack(BodySlot s)
    {
        var p = s.root.position;
        return 1e-5f + 4e-6f * MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
    }

    /// <summary>The collider's frame (with scale) in the body root's frame (no scale).</summary>
    private static Matrix4x4 Relative(BodySlot s, Collider c)
    {
        var root = Matrix4x4.CreateFromQuaternion(s.root.rotation) * Matrix4x4.CreateTranslation(s.root.position);
        Matrix4x4.Invert(root, out var inv);
        return c.transform.localToWorldMatrix * inv;
    }

    private void Rebuild(BodySlot s)
    {
        s.shapesDirty = false;
        if (TryMoveTriangles(s)) return;
        foreach (var c in s.colliders) c.onlyVerticesMoved = false;
        var rb = s.rigidbody;
        bool moving = rb is not null && !rb.isKinematic;
        // Keep the root where it is while the centre of mass may move.
        Vector3 rootPos;
        Quaternion rootRot;
        if (rb is not null) s.TransformPoseFromBody(out rootPos, out rootRot);
        else
        {
            rootPos = s.root.position;
            rootRot = s.root.rotation;
        }

        foreach (var c in s.colliders) RemoveShapes(s, c);

        // Shapes first around the root (no centre-of-mass shift), to find where the mass sits.
        var perCollider = new List<(Collider c, int start, int count)>();
        buildBuffer.Clear();
        foreach (var c in s.colliders)
        {
            c.builtRelative = Relative(s, c);
            if (!c.HasShapes) continue;
            int start = buildBuffer.Count;
            try
            {
                c.BuildShapes(c.builtRelative, c.transform.lossyScale, moving, buildBuffer);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                Debug.LogError($"Collider {c.name} could not be built ({e.Message}); it is left out.");
                buildBuffer.RemoveRange(start, buildBuffer.Count - start);
            }
            perCollider.Add((c, start, buildBuffer.Count - start));
        }

        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        JSymmetricMatrix inertiaAtRoot = JSymmetricMatrix.Zero;
        if (moving)
        {
            foreach (var (c, start, count) in perCollider)
            {
                if (c.isTrigger) continue;
                for (int i = start; i < start + count; i++)
                {
                    var shape = buildBuffer[i];
                    if (BodySlot.IsTriangle(shape)) continue;
                    shape.CalculateMassInertia(out var inertia, out var shapeCom, out float m);
                    if (!(m > 0f) || !float.IsFinite(m)) continue;
                    totalMass += m;
                    weighted += (Vector3)shapeCom * m;
                    inertiaAtRoot = JSymmetricMatrix.Add(inertiaAtRoot, inertia);
                }
            }
        }

        Vector3 autoCom = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        Vector3 com = rb is null ? Vector3.Zero : rb.CenterOfMassSet ? rb.CenterOfMassField : autoCom;
        // A joint holds its bodies by points measured from their centres of mass; when one moves, the joint is
        // made again, or it would hold the body by a point that is no longer where the joint was made.
        if (rb is not null && (s.com - com).LengthSquared() > 1e-12f) JointsOf(rb);
        s.com = com;
        foreach (var (c, start, count) in perCollider)
        {
            for (int i = start; i < start + count; i++)
            {
                var shape = Shift(buildBuffer[i], -com);
                buildBuffer[i] = shape;
                c.shapes.Add(shape);
            }
        }
        foreach (var (c, _, _) in perCollider)
        {
            foreach (var shape in c.shapes)
            {
                s.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwners[shape.ShapeId] = c;
            }
        }
        buildBuffer.Clear();

        if (rb is not null)
        {
            s.body.Position = rootPos + Vector3.Transform(com, rootRot);
            if (moving) SetMass(s, rb, totalMass, autoCom, inertiaAtRoot);
        }
        else
        {
            s.body.Position = rootPos;
            s.body.Orientation = rootRot;
        }
    }

    // A static mesh collider whose vertices moved (a road piece bent again): its triangles are moved where they are
    // and put back into the tree, instead of a new triangle mesh and a new shape per triangle.
    private bool TryMoveTriangles(BodySlot s)
    {
        if (s.rigidbody is not null || s.colliders.Count != 1 || s.colliders[0] is not MeshCollider mc) return false;
        if (!mc.onlyVerticesMoved || mc.shapes.Count == 0 || mc.shapes[0].RigidBody != s.body) return false;
        // The same test the sync makes for a moved body: within the slack the triangles stay in the frame they were built in.
        if (!NearlyEqual(Relative(s, mc), mc.builtRelative, Slack(s))) return false;
        if (!mc.TryMoveBuiltTriangles(mc.builtRelative)) return false;
        foreach (var shape in mc.shapes) world.DynamicTree.Update(shape);
        return true;
    }

    private static RigidBodyShape Shift(RigidBodyShape shape, Vector3 by)
    {
        if (by.LengthSquared() < 1e-14f || BodySlot.IsTriangle(shape)) return shape;
        switch (shape)
        {
            case TransformedShape ts:
                ts.Translation = (Vector3)ts.Translation + by;
                return ts;
            case PointCloudShape pc:
                pc.Shift = (Vector3)pc.Shift + by;
                return pc;
            default:
                return new TransformedShape(shape, (JVector)by);
        }
    }

    private static void SetMass(BodySlot s, Rigidbody rb, float shapeMass, Vector3 autoCom, JSymmetricMatrix inertiaAtRoot)
    {
        float mass = rb.mass;
        JSymmetricMatrix inertia;
        if (rb.InertiaTensorSet)
        {
            var d = rb.inertiaTensor;
            var r = JMatrix.CreateFromQuaternion(rb.inertiaTensorRotation);
            inertia = JSymmetricMatrix.Transform(JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z), r);
        }
        else if (shapeMass > 0f)
        {
            // Parallel axes: from the root's origin to the colliders' own centre of mass, then scaled to the body's mass.
            Vector3 c = autoCom;
            float c2 = c.LengthSquared();
            var shift = new JSymmetricMatrix(
                shapeMass * (c2 - c.X * c.X), -shapeMass * c.X * c.Y, -shapeMass * c.X * c.Z,
                shapeMass * (c2 - c.Y * c.Y), -shapeMass * c.Y * c.Z,
                shapeMass * (c2 - c.Z * c.Z));
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Subtract(inertiaAtRoot, shift), mass / shapeMass);
        }
        else
        {
            // No solid collider: a metre cube of the body's mass.
            inertia = JSymmetricMatrix.CreateScale(mass / 6f, mass / 6f, mass / 6f);
        }
        s.autoInertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        try
        {
            s.body.SetMassInertia(inertia, mass, false);
            JSymmetricMatrix.Inverse(inertia, out s.invInertiaLocal);
        }
        catch (ArgumentException)
        {
            inertia = JSymmetricMatrix.CreateScale(mass / 6f, mass / 6f, mass / 6f);
            s.body.SetMassInertia(inertia, mass, false);
            JSymmetricMatrix.Inverse(inertia, out s.invInertiaLocal);
        }
    }

    // ---- the step

    public void PhysicsStep(float dt)
    {
        if (shut || !(dt > 0f)) return;
        ReleaseSpare();
        stepIndex++;
        world.Gravity = Physics.gravity;
        Sync();
        var span = Slots();
        hasKinematic = false;
        foreach (var s in span)
        {
            if (s.removed || s.rigidbody is not { } rb) continue;
            var body = s.body;
            hasKinematic |= body.MotionType == MotionType.Kinematic;
            rb.stepStartVelocity = body.Velocity;
            if (body.MotionType != MotionType.Dynamic)
            {
                rb.ClearPending();
                continue;
            }
            if (rb.hasPending) ApplyPending(s, rb, dt);
            float lin = rb.drag * dt / (1f + rb.drag * dt);
            float ang = rb.angularDrag * dt / (1f + rb.angularDrag * dt);
            body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        }
        foreach (var s in span)
            if (!s.removed && s.wheels.Count > 0 && s.rigidbody is not null) WheelCollider.SimulateBody(this, s, dt);

        ClearStepRecords();
        world.Step(dt, false);

        foreach (var s in WriteOrder())
        {
            var rb = s.rigidbody!;
            var body = s.body;
            Vector3 w = body.AngularVelocity;
            float max = rb.maxAngularVelocity;
            if (w.LengthSquared() > max * max) body.AngularVelocity = w * (max / w.Length());
            s.TransformPoseFromBody(out var p, out var q);
            if (rb.interpolation != RigidbodyInterpolation.None)
            {
                if (!rb.hasPoses)
                {
                    rb.prevPosition = p;
                    rb.prevRotation = q;
                    rb.hasPoses = true;
                }
                else
                {
                    rb.prevPosition = rb.currPosition;
                    rb.prevRotation = rb.currRotation;
                }
                rb.currPosition = p;
                rb.currRotation = q;
            }
            if (!s.root.userWritten) s.root.SetWorldPoseFromSimulation(p, q);
        }
        CheckJointBreaks(dt);
        DispatchContacts();
    }

    private BodySlot[] orderItems = [];
    private int[] orderKeys = [];
    private int orderCount;

    /// <summary>
    /// The moving bodies, outermost first: a body nested under another is written after it, so the parent's write
    /// does not carry the child off its own simulated pose.
    /// </summary>
    private ReadOnlySpan<BodySlot> WriteOrder()
    {
        var span = Slots();
        if (orderItems.Length < span.Length)
        {
            // Grown by half again at least: a pool coming out one body at a time must not make an array each time.
            int room = Math.Max(span.Length, orderItems.Length * 3 / 2);
            orderItems = new BodySlot[room];
            orderKeys = new int[room];
            orderCount = 0;
        }
        int n = 0;
        bool nested = false;
        foreach (var s in span)
        {
            if (s.removed || s.rigidbody is null || s.body.MotionType != MotionType.Dynamic) continue;
            int depth = 0;
            for (var t = s.root.parentField; t is not null; t = t.parentField) depth++;
            nested |= depth > 0;
            orderKeys[n] = depth;
            orderItems[n++] = s;
        }
        if (nested) Array.Sort(orderKeys, orderItems, 0, n);
        // The kept array must not hold the bodies of a scene that is gone (and with them the whole scene).
        if (n < orderCount) Array.Clear(orderItems, n, orderCount - n);
        orderCount = n;
        return new ReadOnlySpan<BodySlot>(orderItems, 0, n);
    }

    private static void ApplyPending(BodySlot s, Rigidbody rb, float dt)
    {
        var body = s.body;
        float invMass = 1f / rb.mass;
        Vector3 dv = rb.pendingForce * (invMass * dt) + rb.pendingForceAccel * dt + rb.pendingImpulse * invMass + rb.pendingVelocity;
        Vector3 angularMomentum = rb.pendingTorque * dt + rb.pendingAngularImpulse;
        Vector3 dw = s.InverseInertiaWorld(angularMomentum) + rb.pendingTorqueAccel * dt + rb.pendingAngular;
        rb.ClearPending();
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        body.Velocity = s.MaskLinear((Vector3)body.Velocity + dv);
        body.AngularVelocity = s.MaskAngular((Vector3)body.AngularVelocity + dw);
        body.SetActivationState(true);
    }

    /// <summary>
    /// Interpolation moves transforms between the last two simulated poses for drawing only. The frame's FixedUpdate
    /// code and steps must see the simulated pose again, or wheels and forces act at points up to a step behind.
    /// </summary>
    public void BeginFrame()
    {
        if (shut) return;
        ReleaseSpare();
        foreach (var s in Slots())
        {
            if (s.removed || s.rigidbody is not { } rb || rb.interpolation == RigidbodyInterpolation.None || !rb.hasPoses) continue;
            if (s.root.userWritten || s.body.MotionType != MotionType.Dynamic) continue;
            s.root.SetWorldPoseFromSimulation(rb.currPosition, rb.currRotation);
        }
    }

    public void AfterUpdate()
    {
        if (shut) return;
        ReleaseSpare();
        float step = Time.fixedDeltaTime;
        float alpha = Math.Clamp((float)((Time.timeD - Time.fixedTimeD) / step), 0f, 1f);
        foreach (var s in WriteOrder())
        {
            var rb = s.rigidbody!;
            if (rb.interpolation == RigidbodyInterpolation.None || !rb.hasPoses || s.root.userWritten) continue;
            var p = Vector3.Lerp(rb.prevPosition, rb.currPosition, alpha);
            var q = Quaternion.Slerp(rb.prevRotation, rb.currRotation, alpha);
            s.root.SetWorldPoseFromSimulation(p, q);
        }
    }

    // ---- collision filters

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!shapeOwners.TryGetValue(sa.ShapeId, out var ca) || !shapeOwners.TryGetValue(sb.ShapeId, out var cb)) return false;
        return MayCollide(ca, cb);
    }

    internal bool MayCollide(Collider a, Collider b)
    {
        if (a.slot == b.slot) return false;
        if (a.slot?.rigidbody is { detectCollisions: false } || b.slot?.rigidbody is { detectCollisions: false }) return false;
        int la = a.gameObject.layer, lb = b.gameObject.layer;
        if (Physics.GetIgnoreLayerCollision(la, lb)) return false;
        if ((a.excludeLayers & (1 << lb)) != 0 || (b.excludeLayers & (1 << la)) != 0) return false;
        if (Physics.IsPairIgnored(a, b)) return false;
        if (joints.Count > 0 && a.slot?.rigidbody is { } ra && b.slot?.rigidbody is { } rb2)
            foreach (var j in joints)
                if (j.Joins(ra, rb2)) return false;
        return true;
    }

    private readonly List<(Joint joint, float value)> brokenJoints = new();

    private void CheckJointBreaks(float dt)
    {
        if (joints.Count == 0) return;
        brokenJoints.Clear();
        foreach (var j in joints)
            if (j.CheckBreak(dt, out float value)) brokenJoints.Add((j, value));
        foreach (var (j, value) in brokenJoints)
        {
            joints.Remove(j);
            j.world = null;
            if (!j.IsAlive) continue;
            foreach (var c in j.gameObject.components.ToArray())
            {
                if (c is not Behaviour b || !b.isOn) continue;
                try { b.OnJointBreak(value); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
            Object.Destroy(j);
        }
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!shapeOwners.TryGetValue(shapeA.ShapeId, out var ca) || !shapeOwners.TryGetValue(shapeB.ShapeId, out var cb)) return false;
        if (ca.isTrigger || cb.isTrigger)
        {
            if (penetration >= 0f) RecordTrigger(ca, cb);
            return false;
        }
        if ((shapeA is TriangleShape || shapeB is TriangleShape)
            && !((INarrowPhaseFilter)edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        PrimeMaterials(ca, cb);
        return true;
    }
}
