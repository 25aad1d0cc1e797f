using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    private sealed class PairState
    {
        public Collider a = null!, b = null!;
        public int seen;
        public bool reported;
        // This step's gathering (collisions only).
        public Vector3 impulse;
        public readonly List<ContactPoint> contacts = new();
        // The records handed to each side for stays and the exit, filled again every step, with their contact
        // arrays by length (a contact count comes and goes as the pair rocks).
        public Collision? forA, forB;
        public ContactPoint[]?[] arraysA = [], arraysB = [];

        /// <summary>Lets go of everything the records point at (a scene that is gone must not stay reachable).</summary>
        public void ClearRecords()
        {
            Clear(forA, arraysA);
            Clear(forB, arraysB);
        }

        private static void Clear(Collision? record, ContactPoint[]?[] arrays)
        {
            if (record is not null)
            {
                record.collider = null!;
                record.rigidbody = null;
                record.contacts = [];
            }
            foreach (var a in arrays)
                if (a is not null) Array.Clear(a);
        }
    }

    private readonly Dictionary<(int, int), PairState> pairs = new();
    private readonly List<PairState> pairOrder = new();
    private readonly Dictionary<(int, int), PairState> triggerPairs = new();
    private readonly List<PairState> triggerOrder = new();
    private readonly List<PairState> endedBuffer = new();
    private readonly List<PairState> freePairs = new();

    private static (int, int) Key(Collider a, Collider b) => (a.GetInstanceID(), b.GetInstanceID());

    private void ClearStepRecords()
    {
        triggerOrder.Clear();
        pairOrder.Clear();
    }

    private PairState NewPair(Collider a, Collider b)
    {
        PairState p;
        if (freePairs.Count > 0)
        {
            p = freePairs[^1];
            freePairs.RemoveAt(freePairs.Count - 1);
        }
        else p = new PairState();
        p.a = a;
        p.b = b;
        p.seen = 0;
        p.reported = false;
        p.impulse = Vector3.Zero;
        p.contacts.Clear();
        return p;
    }

    private void RecordTrigger(Collider a, Collider b)
    {
        // One record per collider pair, however many shape pairs touch.
        if (a.GetInstanceID() > b.GetInstanceID()) (a, b) = (b, a);
        var key = Key(a, b);
        if (!triggerPairs.TryGetValue(key, out var p))
        {
            p = NewPair(a, b);
            triggerPairs[key] = p;
        }
        if (p.seen == stepIndex) return;
        p.seen = stepIndex;
        triggerOrder.Add(p);
    }

    private static void Combined(Collider a, Collider b, out float friction, out float bounce)
    {
        var ma = a.sharedMaterial;
        var mb = b.sharedMaterial;
        if (ma is null && mb is null)
        {
            friction = 0.6f;
            bounce = 0f;
            return;
        }
        float fa = ma?.dynamicFriction ?? 0.6f, fb = mb?.dynamicFriction ?? 0.6f;
        float ba = ma?.bounciness ?? 0f, bb = mb?.bounciness ?? 0f;
        friction = MathF.Max(0f, PhysicsMaterial.Combine(fa, fb, ma?.frictionCombine ?? PhysicsMaterialCombine.Average, mb?.frictionCombine ?? PhysicsMaterialCombine.Average));
        bounce = Math.Clamp(PhysicsMaterial.Combine(ba, bb, ma?.bounceCombine ?? PhysicsMaterialCombine.Average, mb?.bounceCombine ?? PhysicsMaterialCombine.Average), 0f, 1f);
    }

    /// <summary>
    /// Called for a touching pair just before the solver registers its contact: the solver takes a new contact's
    /// friction and bounce from its two bodies, so both get the pair's combined values at that moment.
    /// </summary>
    private static void PrimeMaterials(Collider a, Collider b)
    {
        Combined(a, b, out float friction, out float bounce);
        if (a.slot is { } sa)
        {
            sa.body.Friction = friction;
            sa.body.Restitution = bounce;
        }
        if (b.slot is { } sb)
        {
            sb.body.Friction = friction;
            sb.body.Restitution = bounce;
        }
    }

    /// <summary>Keeps lasting contacts on their pair's values when a material changes while they touch.</summary>
    private void ApplyMaterials()
    {
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            Combined(a, b, out cd.Friction, out cd.Restitution);
        }
    }

    private readonly List<Jitter2.Collision.IDynamicTreeProxy> kinematicCandidates = new();

    /// <summary>
    /// The solver pairs nothing that cannot move by itself, so triggers between a kinematic body and a static or
    /// kinematic collider are found here, by testing the kinematic body's shapes against what overlaps their boxes.
    /// </summary>
    private void KinematicTriggers()
    {
        foreach (var s in Slots())
        {
            if (s.removed || s.rigidbody is null || s.body.MotionType != MotionType.Kinematic) continue;
            foreach (var c in s.colliders)
            {
                foreach (var shape in c.shapes)
                {
                    kinematicCandidates.Clear();
                    var box = shape.WorldBoundingBox;
                    world.DynamicTree.Query(kinematicCandidates, box);
                    foreach (var proxy in kinematicCandidates)
                    {
                        if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape other || !shapeOwners.TryGetValue(other.ShapeId, out var oc)) continue;
                        if (!c.isTrigger && !oc.isTrigger) continue;
                        if (oc.slot is not { } os || os == s || os.body.MotionType == MotionType.Dynamic || !MayCollide(c, oc)) continue;
                        if (Jitter2.Collision.NarrowPhase.Overlap(in shape, in other, s.body.Orientation, os.body.Orientation, s.body.Position, os.body.Position))
                            RecordTrigger(c, oc);
                    }
                }
            }
        }
    }

    private void DispatchContacts()
    {
        if (hasKinematic) KinematicTriggers();
        GatherCollisions();

        // Collisions: enter or stay for the pairs touching now, exit for the ones that stopped.
        foreach (var p in pairOrder)
        {
            bool first = !p.reported;
            p.reported = true;
            Deliver(p, first ? HookKind.CollisionEnter : HookKind.CollisionStay);
        }
        endedBuffer.Clear();
        foreach (var (_, p) in pairs)
            if (p.seen != stepIndex) endedBuffer.Add(p);
        foreach (var p in endedBuffer)
        {
            pairs.Remove(Key(p.a, p.b));
            p.impulse = Vector3.Zero;
            p.contacts.Clear();
            if (p.reported) Deliver(p, HookKind.CollisionExit);
            Free(p);
        }

        // Triggers: once per overlapping pair per step.
        foreach (var p in triggerOrder)
        {
            bool first = !p.reported;
            p.reported = true;
            DeliverTrigger(p, first ? HookKind.TriggerEnter : HookKind.TriggerStay);
        }
        endedBuffer.Clear();
        foreach (var (_, p) in triggerPairs)
            if (p.seen != stepIndex && (Moving(p.a) || Moving(p.b) || !p.a.IsAlive || !p.b.IsAlive || p.a.slot is null || p.b.slot is null)) endedBuffer.Add(p);
        foreach (var p in endedBuffer)
        {
            triggerPairs.Remove(Key(p.a, p.b));
            if (p.reported) DeliverTrigger(p, HookKind.TriggerExit);
            Free(p);
        }
        endedBuffer.Clear();
    }

    // A pooled record lets go of its colliders: they may belong to a scene that is gone (and keep all of it alive).
    private void Free(PairState p)
    {
        p.a = null!;
        p.b = null!;
        p.contacts.Clear();
        p.ClearRecords();
        freePairs.Add(p);
    }

    /// <summary>
    /// The solver tests no pair in which nothing is awake; such a pair is still overlapping, so it neither stays
    /// nor exits until one side moves again. Kinematic bodies are tested every step here, so they always count.
    /// </summary>
    private static bool Moving(Collider c) => c.slot is { } s && (s.body.IsActive || s.body.MotionType == MotionType.Kinematic);

    private void GatherCollisions()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.slot is null || c2.slot is null) continue;
            // Which collider sits on the contact's first body decides the direction of the normal.
            Collider first = c1.slot.body.Handle.Equals(cd.Body1) ? c1 : c2;
            Collider second = ReferenceEquals(first, c1) ? c2 : c1;
            float total = 0f;
            AddContact(ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, ref total);
            AddContact(ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, ref total);
            AddContact(ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, ref total);
            AddContact(ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, ref total);
            if (!(total > 0f)) continue;

            // Pair record ordered by instance id; impulse and normals are kept as seen by record.a.
            var a = first;
            var b = second;
            float sign = 1f;
            if (a.GetInstanceID() > b.GetInstanceID())
            {
                (a, b) = (b, a);
                sign = -1f;
            }
            var key = Key(a, b);
            if (!pairs.TryGetValue(key, out var p))
            {
                p = NewPair(a, b);
                pairs[key] = p;
            }
            if (p.seen != stepIndex)
            {
                p.seen = stepIndex;
                p.impulse = Vector3.Zero;
                p.contacts.Clear();
                pairOrder.Add(p);
            }
            Vector3 origin1 = first.slot!.body.Position;
            AddPoints(p, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, origin1, sign);
            AddPoints(p, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, origin1, sign);
            AddPoints(p, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, origin1, sign);
            AddPoints(p, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, origin1, sign);
        }
    }

    private static void AddContact(ref ContactData.Contact c, uint used, ref float total)
    {
        if (used != 0 && c.Impulse > 0f) total += c.Impulse;
    }

    private static void AddPoints(PairState p, ref ContactData.Contact c, uint used, Vector3 origin1, float sign)
    {
        if (used == 0) return;
        // The solver's normal points from the first body to the second; record.a wants it pointing at itself.
        Vector3 n = -(Vector3)c.Normal * sign;
        Vector3 point = origin1 + (Vector3)c.RelativePosition1;
        p.impulse += n * MathF.Max(c.Impulse, 0f);
        p.contacts.Add(new ContactPoint { point = point, normal = n, separation = 0f, thisCollider = p.a, otherCollider = p.b });
    }

    private enum HookKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private static GameObject Receiver(Collider c) => c.slot?.rigidbody?.gameObject ?? c.gameObject;

    private void Deliver(PairState p, HookKind kind)
    {
        if (!p.a.IsAlive || !p.b.IsAlive) return;
        var ra = Receiver(p.a);
        var rb = Receiver(p.b);
        // A first touch is the receiver's to keep; stays and the exit come every step, in the pair's own records.
        bool fresh = kind == HookKind.CollisionEnter;
        if (Listens(ra, kind)) Send(ra, kind, MakeCollision(p, true, fresh), null);
        if (Listens(rb, kind)) Send(rb, kind, MakeCollision(p, false, fresh), null);
    }

    private void DeliverTrigger(PairState p, HookKind kind)
    {
        if (!p.a.IsAlive || !p.b.IsAlive) return;
        var ra = Receiver(p.a);
        var rb = Receiver(p.b);
        if (Listens(ra, kind)) Send(ra, kind, null, p.b);
        if (Listens(rb, kind)) Send(rb, kind, null, p.a);
        // A trigger on a child of a body also tells its own object, so a part with a trigger of its own (a tow
        // hitch under a car) hears what touches that trigger, not only the body as a whole.
        if (p.a.isTrigger && !ReferenceEquals(p.a.gameObject, ra) && Listens(p.a.gameObject, kind)) Send(p.a.gameObject, kind, null, p.b);
        if (p.b.isTrigger && !ReferenceEquals(p.b.gameObject, rb) && Listens(p.b.gameObject, kind)) Send(p.b.gameObject, kind, null, p.a);
    }

    private static Collision MakeCollision(PairState p, bool forA, bool fresh)
    {
        var self = forA ? p.a : p.b;
        var other = forA ? p.b : p.a;
        float s = forA ? 1f : -1f;
        int n = p.contacts.Count;
        Collision record;
        ContactPoint[] contacts;
        if (fresh)
        {
            record = new Collision();
            contacts = n == 0 ? [] : new ContactPoint[n];
        }
        else
        {
            record = forA ? p.forA ??= new Collision() : p.forB ??= new Collision();
            contacts = n == 0 ? [] : forA ? Sized(ref p.arraysA, n) : Sized(ref p.arraysB, n);
        }
        for (int i = 0; i < contacts.Length; i++)
        {
            var c = p.contacts[i];
            contacts[i] = new ContactPoint { point = c.point, normal = c.normal * s, separation = c.separation, thisCollider = self, otherCollider = other };
        }
        Vector3 vSelf = self.slot?.rigidbody?.stepStartVelocity ?? Vector3.Zero;
        Vector3 vOther = other.slot?.rigidbody?.stepStartVelocity ?? Vector3.Zero;
        record.collider = other;
        record.rigidbody = other.slot?.rigidbody;
        record.relativeVelocity = vOther - vSelf;
        record.impulse = p.impulse * s;
        record.contacts = contacts;
        return record;
    }

    private static ContactPoint[] Sized(ref ContactPoint[]?[] arrays, int n)
    {
        if (arrays.Length <= n) Array.Resize(ref arrays, n + 1);
        return arrays[n] ??= new ContactPoint[n];
    }

    private static readonly Dictionary<Type, int> listenCache = new();

    /// <summary>Whether any enabled behaviour on the object overrides the hook (so quiet objects cost no records).</summary>
    private static bool Listens(GameObject go, HookKind kind)
    {
        if (!go.activeInHierarchy) return false;
        foreach (var c in go.components)
        {
            if (c is not Behaviour b || !b.isOn) continue;
            if ((HookMask(b.GetType()) & (1 << (int)kind)) != 0) return true;
        }
        return false;
    }

    private static readonly string[] hookNames = [nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay),
        nameof(Behaviour.OnCollisionExit), nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit)];
    private static readonly Type[][] hookArgs = [[typeof(Collision)], [typeof(Collision)], [typeof(Collision)], [typeof(Collider)], [typeof(Collider)], [typeof(Collider)]];

    /// <summary>
    /// Works out which hooks the behaviours on the object have when it joins the simulation, so a first contact in
    /// the middle of a race does not look them up then (the look-up makes garbage).
    /// </summary>
    private static void PrimeHooks(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Behaviour b) HookMask(b.GetType());
    }

    private static int HookMask(Type t)
    {
        lock (listenCache)
        {
            if (listenCache.TryGetValue(t, out int mask)) return mask;
            for (int i = 0; i < hookNames.Length; i++)
            {
                var m = t.GetMethod(hookNames[i], System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, hookArgs[i]);
                if (m is not null && m.DeclaringType != typeof(Behaviour)) mask |= 1 << i;
            }
            listenCache[t] = mask;
            return mask;
        }
    }

    private readonly List<Behaviour> sendBuffer = new();

    private void Send(GameObject go, HookKind kind, Collision? collision, Collider? other)
    {
        sendBuffer.Clear();
        foreach (var c in go.components)
            if (c is Behaviour b && b.isOn && (HookMask(b.GetType()) & (1 << (int)kind)) != 0) sendBuffer.Add(b);
        foreach (var b in sendBuffer)
        {
            if (!b.isOn || !b.IsAlive) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case HookKind.CollisionStay: b.OnCollisionStay(collision!); break;
                    case HookKind.CollisionExit: b.OnCollisionExit(collision!); break;
                    case HookKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case HookKind.TriggerStay: b.OnTriggerStay(other!); break;
                    case HookKind.TriggerExit: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, b);
            }
        }
    }
}
