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

    /// <summary>A sun disc with a soft glow, opposite to where the sun light shines, and fair-weather clouds.</summary>
    public static SkyDome Day(Light sun)
    {
        var dome = Make("Sky Dome");
        Clouds(dome);
        var toSun = -sun.transform.forward;
        Glow(dome, "Sun Glow", toSun, 16f, new Color(1f, 0.93f, 0.75f, 0.5f));
        Disc(dome, "Sun", toSun, 2.6f, new Color(1f, 0.98f, 0.9f), "Unlit");
        return dome;
    }

    /// <summary>A pale moon with a halo and a field of stars of different brightness.</summary>
    public static SkyDome Night(Light moon)
    {
        var dome = Make("Sky Dome");
        var toMoon = -moon.transform.forward;
        Stars(dome);
        Glow(dome, "Moon Halo", toMoon, 11f, new Color(0.55f, 0.65f, 0.85f, 0.35f));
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

    /// <summary>A soft glow round the sun or the moon: brightest at the middle, fading out to nothing at its rim.</summary>
    private static void Glow(SkyDome dome, string name, Vector3 direction, float size, Color color)
    {
        var picture = ProceduralTextures.Radial(name, 64, p =>
        {
            float k = Mathf.Clamp01(1f - p.Length());
            return new Color(1f, 1f, 1f, k * k);
        });
        var material = new Material(Shader.Find("Unlit Additive")) { color = color, mainTexture = picture };
        var quad = new Mesh
        {
            name = "Sky Glow",
            vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        quad.RecalculateNormals();
        var go = MeshBuilder.Solid(dome.gameObject, name, quad, material);
        // Just behind the disc it surrounds, facing the camera at the dome's centre.
        go.transform.localPosition = Vector3.Normalize(direction) * (Radius * 1.01f);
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

    /// <summary>
    /// Soft white clouds all round, each a cluster of overlapping puffs, greyer underneath, as one mesh. They stay
    /// higher than the lamp posts and trees stand beyond the dome, which would otherwise show through them.
    /// </summary>
    private static void Clouds(SkyDome dome)
    {
        var random = new System.Random(29);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        const int clouds = 16;
        for (int c = 0; c < clouds; c++)
        {
            float yaw = (c + 0.3f + 0.4f * (float)random.NextDouble()) * MathF.Tau / clouds;
            float elevation = (13f + 14f * (float)random.NextDouble()) * Mathf.Deg2Rad;
            int puffs = 4 + random.Next(4);
            float width = 10f + 8f * (float)random.NextDouble();
            for (int k = 0; k < puffs; k++)
            {
                // Puffs spread sideways more than up, the middle ones larger and higher.
                float t = puffs == 1 ? 0f : k / (puffs - 1f) * 2f - 1f;
                float a = yaw + t * width * 0.5f / Radius;
                float e = elevation + (1f - t * t) * 1.6f * Mathf.Deg2Rad + ((float)random.NextDouble() - 0.5f) * 1.2f * Mathf.Deg2Rad;
                var d = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
                float size = (3.5f + 3f * (1f - MathF.Abs(t)) + 1.5f * (float)random.NextDouble()) * 0.5f;
                var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
                var up = Vector3.Cross(d, right);
                var centre = d * (Radius * 0.97f);
                int v = vertices.Count;
                vertices.Add(centre - right * size * 1.4f - up * size);
                vertices.Add(centre + right * size * 1.4f - up * size);
                vertices.Add(centre + right * size * 1.4f + up * size);
                vertices.Add(centre - right * size * 1.4f + up * size);
                var under = new Color(0.8f, 0.84f, 0.9f, 0.85f);
                var over = new Color(1f, 1f, 1f, 0.9f);
                colors.AddRange([under, under, over, over]);
                uvs.AddRange([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)]);
                triangles.AddRange([v, v + 2, v + 1, v, v + 3, v + 2]);
            }
        }
        var mesh = new Mesh { name = "Clouds", vertices = vertices.ToArray(), colors = colors.ToArray(), uv = uvs.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        var puff = ProceduralTextures.Radial("Cloud_Puff", 64, p =>
        {
            float k = Mathf.Clamp01(1f - p.LengthSquared());
            return new Color(1f, 1f, 1f, k * k * (3f - 2f * k));
        });
        var material = new Material(Shader.Find("Unlit Transparent")) { name = "Clouds", color = Color.white, mainTexture = puff };
        var go = MeshBuilder.Solid(dome.gameObject, "Clouds", mesh, material);
        go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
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
