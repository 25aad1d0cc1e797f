using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> beside it as quads that face the camera, each at its size and
/// colour of the moment. Unlit unless its material is a lit one.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;
    private readonly Mesh quads = new() { name = "Particles" };
    private static Material? defaultMaterial;

    public ParticleSystemRenderer() => quads.MarkDynamic();

    /// <summary>The box around the live particles, in the object's space.</summary>
    public override Bounds localBounds
    {
        get
        {
            if (system is null || !system) system = GetComponent<ParticleSystem>();
            if (system is null || system.particleCount == 0) return default;
            bool local = system.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var toLocal = transform.worldToLocalMatrix;
            var live = system.Live;
            Bounds b = default;
            for (int i = 0; i < live.Length; i++)
            {
                var p = local ? live[i].position : Vector3.Transform(live[i].position, toLocal);
                system.Appearance(live[i], out float size, out _);
                var box = new Bounds(p, new Vector3(size));
                if (i == 0) b = box;
                else b.Encapsulate(box);
            }
            return b;
        }
    }

    internal override Mesh? DrawMesh(Camera camera, out bool worldSpace)
    {
        worldSpace = true;
        if (system is null || !system) system = GetComponent<ParticleSystem>();
        if (system is null || system.particleCount == 0) return null;
        if (materialCount == 0 || SlotMaterial(0) is null) sharedMaterial = defaultMaterial ??= MakeDefault();
        var live = system.Live;
        bool local = system.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        var right = camera.transform.right;
        var up = camera.transform.up;
        var pos = new Vector3[live.Length * 4];
        var nor = new Vector3[live.Length * 4];
        var col = new Color[live.Length * 4];
        var uv = new Vector2[live.Length * 4];
        var tri = new int[live.Length * 6];
        for (int i = 0; i < live.Length; i++)
        {
            var p = live[i];
            system.Appearance(p, out float size, out var color);
            var c = local ? Vector3.Transform(p.position, m) : p.position;
            var rx = right * (size * 0.5f);
            var ry = up * (size * 0.5f);
            int v = i * 4;
            pos[v] = c - rx - ry; pos[v + 1] = c - rx + ry; pos[v + 2] = c + rx + ry; pos[v + 3] = c + rx - ry;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(0, 1); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(1, 0);
            // Under a lit material a puff takes the light as the ground under it does (from above): a quad's own
            // normal, toward the camera, would leave it black whenever the light is beyond it.
            nor[v] = nor[v + 1] = nor[v + 2] = nor[v + 3] = Vector3.UnitY;
            col[v] = col[v + 1] = col[v + 2] = col[v + 3] = color;
            int t = i * 6;
            tri[t] = v; tri[t + 1] = v + 1; tri[t + 2] = v + 2; tri[t + 3] = v; tri[t + 4] = v + 2; tri[t + 5] = v + 3;
        }
        quads.Clear();
        quads.vertices = pos;
        quads.normals = nor;
        quads.colors = col;
        quads.uv = uv;
        quads.triangles = tri;
        return quads;
    }

    /// <summary>A soft round puff, blended by alpha.</summary>
    private static Material MakeDefault()
    {
        var tex = ProceduralTextures.Radial("Puff", 32, p =>
        {
            float a = Mathf.Clamp01(1f - p.Length());
            return new Color(1, 1, 1, a * a);
        });
        return new Material(Shader.Find("Particles/Alpha")) { name = "Default-Particle", mainTexture = tex };
    }
}
