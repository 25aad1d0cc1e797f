/// <summary>
/// Boxes around what an object tree shows. Trails and particles never count, since they stretch far from the body;
/// the layer "Ignore Raycast" marks helpers (trigger volumes and the like) that are not part of the look either.
/// </summary>
public static class QM_GetBounds
{
    private const string IgnoreRaycastLayer = "Ignore Raycast";

    private static bool Counts(Renderer r) => r is not (TrailRenderer or ParticleSystemRenderer) && r.enabled;

    /// <summary>
    /// The box that starts at the world origin with no size and grows over the world bounds of every active renderer
    /// under <paramref name="obj"/>, helpers on "Ignore Raycast" left out. The origin is therefore always inside it.
    /// </summary>
    public static Bounds GetBounds(Transform obj)
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        if (obj == null) return bounds;
        int ignored = LayerMask.NameToLayer(IgnoreRaycastLayer);
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
            if (Counts(r) && r.gameObject.layer != ignored) bounds.Encapsulate(r.bounds);
        return bounds;
    }

    /// <summary>The size of the same kind of box, every active renderer counted whatever its layer; zero without renderers.</summary>
    public static Vector3 GetBoundsSize(Transform obj)
    {
        if (obj == null) return Vector3.Zero;
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
            if (Counts(r)) bounds.Encapsulate(r.bounds);
        return bounds.size;
    }

    /// <summary>The centre of the box around the active renderers alone (not grown from the origin); zero without renderers.</summary>
    public static Vector3 GetBoundsCenter(Transform obj)
    {
        if (obj == null) return Vector3.Zero;
        bool any = false;
        var bounds = default(Bounds);
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
        {
            if (!Counts(r)) continue;
            if (!any) bounds = r.bounds;
            else bounds.Encapsulate(r.bounds);
            any = true;
        }
        return any ? bounds.center : Vector3.Zero;
    }
}
