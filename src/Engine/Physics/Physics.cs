using System.Numerics;

namespace Engine;

public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// Scene queries and global settings. Queries first bring every transform write into the simulation, so they see
/// the scene as it stands. Hits come back nearest first; ties are broken by creation order.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    private static readonly int[] ignoreMatrix = new int[32];
    private static readonly HashSet<(int, int)> ignoredPairs = new();
    private static Vector3 gravityField = new(0f, -9.81f, 0f);

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => Reset();

    private static void Reset()
    {
        Array.Clear(ignoreMatrix);
        ignoredPairs.Clear();
        gravityField = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = QueryTriggerInteraction.Collide;
    }

    public static Vector3 gravity
    {
        get => gravityField;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Debug.LogError($"Gravity must be finite, not {value}.");
                return;
            }
            gravityField = value;
        }
    }

    /// <summary>What UseGlobal means for a query: Collide (the default) hits triggers, Ignore skips them.</summary>
    public static QueryTriggerInteraction queriesHitTriggers { get; set; } = QueryTriggerInteraction.Collide;

    private static PhysicsWorld Ready()
    {
        var w = PhysicsWorld.Current;
        w.Sync();
        return w;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider on the ray (its nearest hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider on the ray (its nearest hit each) into <paramref name="results"/>, nearest first; returns how many
    /// were written. Only the nearest hits that fit are kept. Allocates nothing, for queries made every step.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => results is null ? 0 : Ready().RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A sphere swept from the origin; the hit distance is how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// As <see cref="SphereCastAll"/>, into <paramref name="results"/>, nearest first; returns how many were written.
    /// Only the nearest hits that fit are kept. Allocates nothing, for queries made every frame.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => results is null ? 0 : Ready().SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    /// <summary>The layer matrix: colliders on the two layers pass through each other (and wheels do not see them).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogError($"Layers must be 0..31, not {layer1} and {layer2}.");
            return;
        }
        if (ignore)
        {
            ignoreMatrix[layer1] |= 1 << layer2;
            ignoreMatrix[layer2] |= 1 << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1 << layer2);
            ignoreMatrix[layer2] &= ~(1 << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (ignoreMatrix[layer1] & (1 << layer2)) != 0;

    /// <summary>Makes two particular colliders pass through each other.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        var key = PairKey(a, b);
        if (ignore) ignoredPairs.Add(key);
        else ignoredPairs.Remove(key);
    }

    internal static bool IsPairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    private static (int, int) PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? (x, y) : (y, x);
    }

    /// <summary>Brings transform writes into the simulation now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Existing?.Sync();
}
