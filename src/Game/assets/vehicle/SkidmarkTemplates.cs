namespace Kavrolo;

/// <summary>
/// The skid-mark object of each ground: an empty dynamic mesh, a renderer whose material blends by the vertex
/// colour's alpha, and the ring that fills the mesh. The marks are rubber-dark on every ground; softer grounds show
/// them fainter and with coarser grooves.
/// </summary>
public static class SkidmarkTemplates
{
    /// <summary>Gives every ground of the asset its own skid-mark template.</summary>
    public static void AddTo(VEX_GroundMaterials asset)
    {
        for (int i = 0; i < asset.frictions.Length; i++)
        {
            var ground = asset.frictions[i];
            if (ground == null) continue;
            string name = ground.groundMaterial?.name ?? "Ground " + i;
            (float opacity, int grooves) = name switch
            {
                GroundMaterialsAsset.Grass => (0.55f, 3),
                GroundMaterialsAsset.Sand => (0.45f, 2),
                GroundMaterialsAsset.Gravel => (0.5f, 4),
                _ => (0.85f, 6),
            };
            ground.skidmark = Template(name, opacity, grooves, seed: 11 + i);
        }
    }

    public static VEX_Skidmarks Template(string groundName, float opacity, int grooves, int seed)
    {
        var root = Templates.NewRoot("Skidmarks");
        var mesh = new Mesh { name = "Skidmarks " + groundName };
        mesh.MarkDynamic();
        root.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.sharedMaterial = new Material(Shader.Find("Lit Transparent"))
        {
            name = "Skidmarks " + groundName,
            color = new Color(1f, 1f, 1f, opacity),
            mainTexture = Texture(grooves, seed),
        };
        var marks = root.AddComponent<VEX_Skidmarks>();
        marks.meshFilter = root.GetComponent<MeshFilter>();
        return marks;
    }

    /// <summary>
    /// The tyre print across u (0 at the left edge, 1 at the right) and along v: white, with an alpha that fades
    /// at both edges and dips in the tread grooves, plus rubber grain. The colour comes from the vertex colours.
    /// </summary>
    public static Texture2D Texture(int grooves, int seed, int size = 64)
    {
        var tex = new Texture2D(size, size) { name = "Skidmark" };
        var px = new Color[size * size];
        var rng = new System.Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float edge = Mathf.SmoothStep(0f, 1f, u / 0.12f) * Mathf.SmoothStep(0f, 1f, (1f - u) / 0.12f);
                float groove = grooves > 0 ? 0.75f + 0.25f * MathF.Cos(u * grooves * 2f * MathF.PI) : 1f;
                float grain = 0.8f + 0.2f * (float)rng.NextDouble();
                px[y * size + x] = new Color(1f, 1f, 1f, Mathf.Clamp01(edge * groove * grain));
            }
        tex.SetPixels(px);
        tex.wrapMode = TextureWrapMode.Repeat;
        tex.Apply();
        return tex;
    }
}
