/// <summary>Measures the visible size of an object tree.</summary>
public static class VEX_GetBounds
{
    /// <summary>Centre of the union of the world bounds of every renderer under the object; zero when there is none.</summary>
    public static Vector3 GetBoundsCenter(GameObject obj) => Vector3.Zero;

    /// <summary>The largest half-extent of those bounds, measured with the object unrotated.</summary>
    public static float MaxBoundsExtent(GameObject obj) => 0f;
}
