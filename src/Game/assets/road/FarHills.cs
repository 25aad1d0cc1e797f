namespace Kavrolo;

/// <summary>
/// Rolling hills on both horizons, far beyond the fields: a strip of ground on each side whose heights repeat every
/// <see cref="Period"/> metres along the road, so it can follow the camera in whole periods without a visible jump.
/// </summary>
public sealed class FarHills : Behaviour
{
    public const float Period = 600f;

    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var p = transform.position;
        float z = MathF.Round(camera.transform.position.Z / Period) * Period;
        if (z != p.Z) transform.position = new Vector3(p.X, p.Y, z);
    }

    public static FarHills Build(float near = 190f, float depth = 140f, float length = 7200f)
    {
        var go = new GameObject("Far Hills");
        var material = Material.Lit(new Color(0.24f, 0.36f, 0.22f, 1f));
        foreach (float side in new[] { -1f, 1f })
        {
            var strip = MeshBuilder.Solid(go, side < 0f ? "Left" : "Right", Strip(side, near, depth, length), material);
            strip.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
        return go.AddComponent<FarHills>();
    }

    private static Mesh Strip(float side, float near, float depth, float length)
    {
        int across = 10, along = (int)(length / 40f);
        var mesh = MeshBuilder.PlaneGrid(depth, length, across, along);
        var vertices = mesh.vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Grid x runs -depth/2 .. depth/2: 0 at the near edge, 1 at the far one.
            float t = (v.X + depth * 0.5f) / depth;
            float x = side * (near + t * depth);
            float ridge = Height(v.Z, side) * MathF.Sin(MathF.Min(1f, t * 1.6f) * MathF.PI * 0.5f);
            vertices[i] = new Vector3(x, RoadTemplates.FieldHeight - 2f + ridge, v.Z);
        }
        if (side < 0f)
        {
            // Mirrored to the left: turn the triangles round so their faces stay up.
            var triangles = mesh.triangles;
            for (int i = 0; i < triangles.Length; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
            mesh.vertices = vertices;
            mesh.triangles = triangles;
        }
        else
        {
            mesh.vertices = vertices;
        }
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // A few waves whose periods divide the strip's period: hills of 20 to 90 m, different on each side.
    private static float Height(float z, float side)
    {
        float a = 2f * MathF.PI * z / Period;
        float phase = side > 0f ? 0f : 1.7f;
        float h = 0.4f * (38f + 26f * MathF.Sin(a + phase) + 16f * MathF.Sin(2f * a + 2.1f * phase + 0.6f) + 9f * MathF.Sin(4f * a - phase) + 5f * MathF.Sin(6f * a + 1.3f));
        return MathF.Max(6f, h);
    }
}
