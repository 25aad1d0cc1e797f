/// <summary>Measures the visible size of an object tree from its renderers.</summary>
public static class VEX_GetBounds
{
    // Trails and particles stretch far from the body, so they never count as its size.
    private static bool Counts(Renderer r) => r is not (TrailRenderer or ParticleSystemRenderer);

    private static bool TryUnion(GameObject obj, out Bounds union)
    {
        union = default;
        bool any = false;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(true))
        {
            if (!Counts(r)) continue;
            if (!any)
            {
                union = r.bounds;
                any = true;
            }
            else union.Encapsulate(r.bounds);
        }
        return any;
    }

    /// <summary>Centre of the union of the world bounds of every renderer under the object; zero when there is none.</summary>
    public static Vector3 GetBoundsCenter(GameObject obj) => TryUnion(obj, out var b) ? b.center : Vector3.Zero;

    /// <summary>The largest half-extent of those bounds, measured with the object unrotated.</summary>
    public static float MaxBoundsExtent(GameObject obj)
    {
        var t = obj.transform;
        var rotation = t.rotation;
        t.rotation = Quaternion.Identity;
        float extent = TryUnion(obj, out var b) ? MathF.Max(b.extents.X, MathF.Max(b.extents.Y, b.extents.Z)) : 0f;
        t.rotation = rotation;
        return extent;
    }

    /// <summary>The mesh filter under the object whose mesh is the largest, measured with the object unrotated.</summary>
    public static MeshFilter? GetBiggestMesh(GameObject obj)
    {
        var t = obj.transform;
        var rotation = t.rotation;
        t.rotation = Quaternion.Identity;
        MeshFilter? biggest = null;
        float best = -1f;
        foreach (var filter in obj.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.sharedMesh;
            if (mesh == null) continue;
            float size = mesh.bounds.size.LengthSquared();
            if (size > best)
            {
                best = size;
                biggest = filter;
            }
        }
        t.rotation = rotation;
        return biggest;
    }
}
