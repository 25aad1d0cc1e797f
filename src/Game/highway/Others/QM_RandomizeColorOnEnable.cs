/// <summary>Gives scene props a new random paint each time they are shown, never magenta and never too pale.</summary>
public class QM_RandomizeColorOnEnable : Behaviour
{
    [Serializable]
    public class PaintableRenderer
    {
        public MeshRenderer? meshRenderer;
        public int materialIndex;
        public string shaderKeyword = "_BaseColor";
    }

    public PaintableRenderer[] paintableRenderers = [];

    public override void OnEnable()
    {
        foreach (var p in paintableRenderers)
        {
            if (p.meshRenderer == null) continue;
            var materials = p.meshRenderer.materials;
            // A negative or too large index, or an empty slot, skips just this entry; the others
            // still get painted.
            if (p.materialIndex < 0 || p.materialIndex >= materials.Length || materials[p.materialIndex] is not { } m) continue;
            // The draw is per entry, so two entries of one prop get unrelated colours.
            m.SetColor(string.IsNullOrEmpty(p.shaderKeyword) ? "_BaseColor" : p.shaderKeyword, RandomColor());
        }
    }

    public static Color RandomColor()
    {
        // Redraws until a colour passes both tests: (0.9, 0.2, 0.8) fails as magenta, (0.9, 0.9,
        // 0.3) fails because its average, 0.7, exceeds 0.65.
        while (true)
        {
            float r = Random.value, g = Random.value, b = Random.value;
            bool magenta = r > 0.5f && b > 0.5f && g < 0.3f;
            bool bright = (r + g + b) / 3f > 0.65f;
            if (!magenta && !bright) return new Color(r, g, b, 1f);
        }
    }
}
