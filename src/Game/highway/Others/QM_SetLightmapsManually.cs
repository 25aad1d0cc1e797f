/// <summary>Copies baked-lighting data from one copy of a model to another, renderer by renderer.</summary>
public static class QM_SetLightmapsManually
{
    /// <summary>
    /// Gives every renderer under <paramref name="target"/> the lightmap index and scale-offset of the renderer at the
    /// same place in the hierarchy under <paramref name="reference"/>; when the reference has fewer renderers, the
    /// target's extra ones keep what they had.
    /// </summary>
    public static void AlignLightmaps(GameObject reference, GameObject target)
    {
        var from = reference.GetComponentsInChildren<Renderer>(true);
        var to = target.GetComponentsInChildren<Renderer>(true);
        for (int i = 0; i < Math.Min(from.Length, to.Length); i++)
        {
            to[i].lightmapIndex = from[i].lightmapIndex;
            to[i].lightmapScaleOffset = from[i].lightmapScaleOffset;
        }
    }
}
