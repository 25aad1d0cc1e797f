namespace Kavrolo;

/// <summary>
/// What hangs in the sky over a race: the sun's disc with its glow by day, the moon and the stars by night. It rides
/// with the camera, so it never comes nearer however far the car drives, and sits closer than the fog begins, so the
/// haze never swallows it.
/// </summary>
public sealed class SkyDome : Behaviour
{
    public const float Radius = 45f;

    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera != null) transform.position = camera.transform.position;
    }

    /// <summary>A sun disc with a soft glow, opposite to where the sun light shines.</summary>
    public static SkyDome Day(Light sun)
    {
        var dome = Make("Sky Dome");
        var toSun = -sun.transform.forward;
        Disc(dome, "Sun Glow", toSun, 9f, new Color(1f, 0.93f, 0.75f, 0.22f), "Unlit Additive");
        Disc(dome, "Sun", toSun, 2.6f, new Color(1f, 0.98f, 0.9f), "Unlit");
        return dome;
    }

    /// <summary>A pale moon with a halo and a field of stars of different brightness.</summary>
    public static SkyDome Night(Light moon)
    {
        var dome = Make("Sky Dome");
        var toMoon = -moon.transform.forward;
        Stars(dome);
        Disc(dome, "Moon Halo", toMoon, 7f, new Color(0.55f, 0.65f, 0.85f, 0.18f), "Unlit Additive");
        Disc(dome, "Moon", toMoon, 2.2f, new Color(0.93f, 0.94f, 0.88f), "Unlit");
        return dome;
    }

    private static SkyDome Make(string name) => new GameObject(name).AddComponent<SkyDome>();

    private static void Disc(SkyDome dome, string name, Vector3 direction, float size, Color color, string shader)
    {
        var material = new Material(Shader.Find(shader)) { color = color };
        var go = MeshBuilder.Solid(dome.gameObject, name, Circle(24), material);
        go.transform.localPosition = Vector3.Normalize(direction) * Radius;
        // The disc faces the camera at the dome's centre.
        go.transform.rotation = Quaternion.LookRotation(-direction, Vector3.up);
        go.transform.localScale = new Vector3(size, size, 1f);
        go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>A unit disc in the xy plane facing −z.</summary>
    private static Mesh Circle(int segments)
    {
        var vertices = new Vector3[segments + 1];
        var triangles = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f);
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = (i + 1) % segments + 1;
        }
        var mesh = new Mesh { name = "Sky Disc", vertices = vertices, triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Stars(SkyDome dome)
    {
        var random = new System.Random(17);
        const int count = 700;
        var vertices = new Vector3[count * 4];
        var colors = new Color[count * 4];
        var triangles = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            Vector3 d;
            do d = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble(), (float)random.NextDouble() * 2f - 1f);
            while (d.LengthSquared() > 1f || d.LengthSquared() < 0.01f || d.Y < 0.06f);
            d = Vector3.Normalize(d);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
            if (!float.IsFinite(right.X)) right = Vector3.UnitX;
            var up = Vector3.Cross(d, right);
            float size = 0.035f + 0.07f * MathF.Pow((float)random.NextDouble(), 3f);
            float brightness = 0.35f + 0.65f * (float)random.NextDouble();
            var tint = new Color(brightness * (0.85f + 0.15f * (float)random.NextDouble()), brightness * 0.92f, brightness, 1f);
            var centre = d * (Radius * 0.98f);
            int v = i * 4;
            vertices[v] = centre - right * size - up * size;
            vertices[v + 1] = centre + right * size - up * size;
            vertices[v + 2] = centre + right * size + up * size;
            vertices[v + 3] = centre - right * size + up * size;
            for (int k = 0; k < 4; k++) colors[v + k] = tint;
            int t = i * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 2;
        }
        var mesh = new Mesh { name = "Stars", vertices = vertices, colors = colors, triangles = triangles };
        mesh.RecalculateNormals();
        var go = MeshBuilder.Solid(dome.gameObject, "Stars", mesh, new Material(Shader.Find("Unlit")) { color = Color.white });
        go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }
}
