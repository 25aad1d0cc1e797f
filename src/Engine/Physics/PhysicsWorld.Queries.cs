/*
 * Answers ray, swept-sphere and overlap queries by asking the solver's dynamic tree and mapping
 * the shapes it finds back to colliders through shapeOwners. Each query starts with SetQuery,
 * whose fields OwnerIfAccepted then reads to decide which shapes count. First-hit casts hand the
 * tree Accept as a filter, while all-hits and overlap queries collect candidates from the tree and
 * test them one by one. Settings and scratch lists are shared fields, so one query must finish
 * before the next starts on the same world. InitQueries has to run before the first cast, since it
 * creates the filter delegates.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    // The filters read the query's settings from these fields, so a query allocates nothing.
    private int queryMask;
    private bool queryTriggers;
    private BodySlot? queryIgnoreSlot;
    /// <summary>
    /// Below zero means the query has no layer of its own, and OwnerIfAccepted then skips the layer
    /// matrix and both exclude masks.
    /// </summary>
    private int queryLayer = -1;
    private int queryExclude;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private readonly List<IDynamicTreeProxy> candidates = new();

    private void InitQueries()
    {
        // Turning an instance method into a delegate allocates, so it is done once here and the
        // casts reuse the result. Both casts share the one Accept method; rayTesting tells it
        // which is running.
        rayPre = Accept;
        sweepPre = Accept;
        // Runs before every substep, so a changed material reaches contacts that already exist. A
        // second call of this method would subscribe it twice.
        world.PreSubStep += _ => ApplyMaterials();
    }

    /// <summary>
    /// Also clears the three wheel settings, so a wheel's ray cannot leak its own-car and layer
    /// rules into the next query. RaycastForWheel must therefore set them after this call.
    /// </summary>
    private void SetQuery(int mask, QueryTriggerInteraction triggers)
    {
        queryMask = mask;
        // An explicit Collide or Ignore wins over the global setting. Under UseGlobal only a
        // global Ignore skips triggers, so a global value of UseGlobal hits them too.
        queryTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers != QueryTriggerInteraction.Ignore);
        queryIgnoreSlot = null;
        queryLayer = -1;
        queryExclude = 0;
    }

    // Rays test triangles themselves: the solver's own triangle test misses a ray that runs exactly along a shared
    // edge, which a wheel over a road seam would hit every step.
    private Vector3 rayOrigin, rayDirection;
    /// <summary>
    /// triangleLambda is the distance to the nearest triangle met so far in this cast; RayFirst
    /// starts it at infinity so that the first hit within rayLimit is taken.
    /// </summary>
    private float rayLimit, triangleLambda;
    private Vector3 triangleNormal;
    private TriangleShape? triangleHit;
    /// <summary>
    /// True only while RayFirst's tree cast runs. Sphere sweeps use the same filter with this off,
    /// so their triangles go on to the solver's sweep.
    /// </summary>
    private bool rayTesting;

    /// <summary>
    /// A filter with a side effect: during a ray it tests each triangle itself, notes the nearest
    /// in the triangle fields and returns false, so the solver's own test never sees it. Other
    /// accepted shapes return true and are left to the solver.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || OwnerIfAccepted(s) is null) return false;
        if (!rayTesting || s is not TriangleShape t) return true;
        if (RayTriangle(t, rayOrigin, rayDirection, out float lambda, out var n) && lambda <= rayLimit && lambda < triangleLambda)
        {
            triangleLambda = lambda;
            triangleNormal = n;
            triangleHit = t;
        }
        return false;
    }

    /// <summary>Front faces only, edges included.</summary>
    private static bool RayTriangle(TriangleShape t, Vector3 origin, Vector3 dir, out float lambda, out Vector3 normal)
    {
        // The Möller-Trumbore test. With corners (0,0,0), (1,0,0), (0,1,0) and a ray from
        // (0.25,0.25,2) along (0,0,-1), the normal is (0,0,1), det is 1, u and v are both 0.25 and
        // lambda is 2, the distance to the face.
        lambda = 0f;
        t.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        Vector3 e1 = b - a, e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        float len = normal.Length();
        // The length is twice the triangle's area; a sliver with almost none has no usable normal,
        // and dividing by it would give NaN or noise.
        if (len < 1e-12f) return false;
        normal /= len;
        float facing = Vector3.Dot(dir, normal);
        // Both vectors have unit length, so this is a cosine: zero or more means the ray meets the
        // back or runs along the face.
        if (facing >= -1e-8f) return false;
        Vector3 p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        // u and v are fractions of the two edges, so the slack scales with the triangle: on a 10
        // unit edge it is 0.0001 units. It lets a ray exactly on a shared edge hit despite
        // rounding.
        if (u < -eps || u > 1f + eps) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        lambda = Vector3.Dot(e2, q) * inv;
        // A negative value puts the face behind the origin; a ray starting on the face hits at
        // distance 0.
        return lambda >= 0f;
    }

    private Collider? OwnerIfAccepted(RigidBodyShape s)
    {
        if (!shapeOwners.TryGetValue(s.ShapeId, out var c)) return null;
        if (c.isTrigger && !queryTriggers) return null;
        // Leaves out the ignored body itself and also colliders on other bodies whose root hangs
        // under its root.
        if (queryIgnoreSlot is not null && c.slot is { } cs && (cs == queryIgnoreSlot || cs.root.IsChildOf(queryIgnoreSlot.root))) return null;
        int layer = c.gameObject.layer;
        if ((queryMask & (1 << layer)) == 0) return null;
        if (queryLayer >= 0)
        {
            if (Physics.GetIgnoreLayerCollision(queryLayer, layer)) return null;
            // Exclusion works from either side: the wheel may exclude the collider's layer, or the
            // collider may exclude the wheel's layer.
            if ((queryExclude & (1 << layer)) != 0 || (c.excludeLayers & (1 << queryLayer)) != 0) return null;
        }
        return c;
    }

    /// <summary>
    /// Gives a unit vector, so that every lambda measured along it is a distance: (3,0,4) becomes
    /// (0.6,0,0.8). Zero, tiny, NaN or infinite input clears ok, and the returned UnitZ is then
    /// only a filler that callers must not use.
    /// </summary>
    private static Vector3 Direction(Vector3 d, out bool ok)
    {
        float len = d.Length();
        ok = len > 1e-8f && float.IsFinite(len);
        return ok ? d / len : Vector3.UnitZ;
    }

    /// <summary>
    /// Infinity and NaN both become a huge finite limit; a negative distance becomes 0.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(maxDistance, 0f) : 1e30f;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        SetQuery(mask, triggers);
        return RayFirst(origin, direction, maxDistance, out hit);
    }

    /// <summary>A wheel's ray: skips its own car (the body and everything under it), triggers, and the layers the matrix keeps from the wheel's layer.</summary>
    internal bool RaycastForWheel(Vector3 origin, Vector3 direction, float length, BodySlot own, int layer, int exclude, out RaycastHit hit)
    {
        SetQuery(Physics.AllLayers, QueryTriggerInteraction.Ignore);
        queryIgnoreSlot = own;
        queryLayer = layer;
        queryExclude = exclude;
        return RayFirst(origin, direction, length, out hit);
    }

    /// <summary>
    /// Finds the nearest hit by merging two results of one tree cast: the solver's hit on other
    /// shapes, and the triangle that Accept noted on the way.
    /// </summary>
    private bool RayFirst(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = Direction(direction, out bool ok);
        // One check covers all three components, because a NaN or infinity in any of them carries
        // into the sum.
        if (!ok || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        rayOrigin = origin;
        rayDirection = dir;
        rayLimit = Limit(maxDistance);
        triangleLambda = float.PositiveInfinity;
        triangleHit = null;
        rayTesting = true;
        bool found = world.DynamicTree.RayCast(origin, dir, rayLimit, rayPre, null, out var proxy, out var normal, out float lambda);
        rayTesting = false;
        // The triangle wins only when strictly nearer; at equal distance the solver's hit stays.
        if (triangleHit is not null && (!found || triangleLambda < lambda))
        {
            proxy = triangleHit;
            normal = triangleNormal;
            lambda = triangleLambda;
            found = true;
        }
        if (!found || proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = c };
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        CollectRayHits(origin, direction, maxDistance, mask, triggers);
        return Sorted(rayBest);
    }

    /// <summary>As <see cref="RaycastAll"/>, into the caller's buffer: the nearest hits that fit, nearest first.</summary>
    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        CollectRayHits(origin, direction, maxDistance, mask, triggers);
        // All hits are sorted before the cut, so a short buffer gets the nearest ones. Slots past
        // the returned count keep their old contents.
        raySorted.Clear();
        foreach (var h in rayBest.Values) raySorted.Add(h);
        raySorted.Sort(NearestFirst);
        int n = Math.Min(raySorted.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = raySorted[i];
        return n;
    }

    // The reused scratch of the all-hits rays, so that a query made every step allocates nothing.
    private readonly Dictionary<Collider, RaycastHit> rayBest = new();
    private readonly List<RaycastHit> raySorted = new();

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        rayBest.Clear();
        SetQuery(mask, triggers);
        var dir = Direction(direction, out bool ok);
        if (!ok) return;
        float limit = Limit(maxDistance);
        candidates.Clear();
        // This query takes no length, so the limit is applied to each shape's lambda below.
        world.DynamicTree.Query(candidates, (JVector)origin, (JVector)dir);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape s || OwnerIfAccepted(s) is not { } c) continue;
            Vector3 normal;
            float lambda;
            if (s is TriangleShape t)
            {
                if (!RayTriangle(t, origin, dir, out lambda, out normal) || lambda > limit) continue;
            }
            else
            {
                if (!s.RayCast(origin, dir, out var jn, out lambda) || lambda > limit) continue;
                normal = jn;
            }
            // A collider can own many shapes, such as a mesh's triangles; hits at 4, 3.5 and 3.7
            // leave only 3.5.
            if (rayBest.TryGetValue(c, out var old) && old.distance <= lambda) continue;
            rayBest[c] = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = c };
        }
    }

    private static readonly Comparison<RaycastHit> NearestFirst = static (x, y) =>
    {
        int c = x.distance.CompareTo(y.distance);
        // The tree's order is no guide, so equal distances fall back to the instance id to keep
        // results repeatable.
        return c != 0 ? c : x.collider.GetInstanceID().CompareTo(y.collider.GetInstanceID());
    };

    private static RaycastHit[] Sorted(Dictionary<Collider, RaycastHit> best)
    {
        var hits = best.Values.ToArray();
        Array.Sort(hits, NearestFirst);
        return hits;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        SetQuery(mask, triggers);
        var dir = Direction(direction, out bool ok);
        // Written as a negation so that a NaN radius is refused along with zero and negative ones.
        if (!ok || !(radius > 0f)) return false;
        JVector o = origin, d = dir;
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = c };
        FixNormal(ref hit, origin + dir * lambda);
        return true;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        CollectSphereHits(origin, radius, direction, maxDistance, mask, triggers);
        return rayBest.Count == 0 ? [] : Sorted(rayBest);
    }

    /// <summary>As <see cref="SphereCastAll"/>, into the caller's buffer: the nearest hits that fit, nearest first.</summary>
    internal int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        CollectSphereHits(origin, radius, direction, maxDistance, mask, triggers);
        raySorted.Clear();
        foreach (var h in rayBest.Values) raySorted.Add(h);
        raySorted.Sort(NearestFirst);
        int n = Math.Min(raySorted.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = raySorted[i];
        return n;
    }

    // Each collider's nearest hit of the swept sphere, into the reused scratch of the all-hits queries.
    private void CollectSphereHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        rayBest.Clear();
        SetQuery(mask, triggers);
        var dir = Direction(direction, out bool ok);
        if (!ok || !(radius > 0f)) return;
        float limit = Limit(maxDistance);
        // An unlimited cast has a limit of 1e30, too large for a useful box, so candidates are
        // gathered only along the first million units.
        float reach = MathF.Min(limit, 1e6f);
        Vector3 end = origin + dir * reach;
        // Holds the whole path of the sphere: radius 1 swept 10 along X from zero gives (-1,-1,-1)
        // to (11,1,1). A diagonal path makes it loose, and the sweep below sorts out the extra
        // candidates.
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var best = rayBest;
        JQuaternion identity = JQuaternion.Identity;
        JVector o = origin, sweep = dir;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape s || OwnerIfAccepted(s) is not { } c) continue;
            if (!s.Sweep(in sphere, identity, o, sweep, out _, out var pointB, out var normal, out float lambda) || lambda > limit || lambda < 0f) continue;
            if (best.TryGetValue(c, out var old) && old.distance <= lambda) continue;
            var h = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = c };
            FixNormal(ref h, origin + dir * lambda);
            best[c] = h;
        }
    }

    // A cast's normal must face back toward the caster, whichever way the solver's sweep reports it.
    private static void FixNormal(ref RaycastHit h, Vector3 sphereCentre)
    {
        // Where centre and point nearly coincide there is no direction to compare with, so the
        // normal is left alone.
        Vector3 toCentre = sphereCentre - h.point;
        if (toCentre.LengthSquared() > 1e-12f && Vector3.Dot(toCentre, h.normal) < 0f) h.normal = -h.normal;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        SetQuery(mask, triggers);
        if (!(radius > 0f)) return [];
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        var sphere = SupportPrimitives.CreateSphere(radius);
        return Overlap(ref sphere, Quaternion.Identity, center, box);
    }

    internal Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction triggers)
    {
        SetQuery(mask, triggers);
        halfExtents = Vector3.Abs(halfExtents);
        // The tree needs an axis-aligned box, so this takes the bounds of the turned one. The
        // support shape below stays unturned, since Overlap receives the orientation separately.
        var bounds = Collider.TransformBox(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center), Vector3.Zero, halfExtents);
        var box = new JBoundingBox(bounds.min, bounds.max);
        var support = SupportPrimitives.CreateBox(halfExtents);
        return Overlap(ref support, orientation, center, box);
    }

    /// <summary>
    /// Relies on the caller having run SetQuery. The tree narrows by bounding box, then the exact
    /// test runs on each candidate at its body's current pose.
    /// </summary>
    private Collider[] Overlap<T>(ref T support, Quaternion orientation, Vector3 position, JBoundingBox box) where T : struct, ISupportMappable
    {
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var found = new List<Collider>();
        JQuaternion qa = orientation;
        JVector pa = position;
        foreach (var proxy in candidates)
        {
            // Checking the found list before the exact test reports a collider with several shapes
            // once and saves testing the rest.
            if (proxy is not RigidBodyShape s || OwnerIfAccepted(s) is not { } c || found.Contains(c)) continue;
            var body = s.RigidBody;
            if (body is null) continue;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(in support, in s, qa, qb, pa, pb)) found.Add(c);
        }
        // Overlaps have no distance to sort by, so the instance id gives a repeatable order.
        found.Sort(static (x, y) => x.GetInstanceID().CompareTo(y.GetInstanceID()));
        return found.ToArray();
    }
}
