namespace Kavrolo;

/// <summary>
/// The race scenes' picture effects on their objects: every road piece blurs with the player's speed, and by night
/// each street lamp gets a glass that glows in its light, a faint beam down to its pool on the road and a flare. The
/// player's car carries its engine smoke from its template (<see cref="PlayerContent"/>).
/// </summary>
public static class RaceEffects
{
    private static readonly Color LampColor = new(1f, 0.82f, 0.55f, 1f);

    public static void Add(HighwayRoad road, bool night)
    {
        foreach (var piece in road.roadManager.spawnedRoads)
        {
            piece.gameObject.AddComponent<QM_BlurredRoadShader>();
            if (night) StreetLamps(piece);
        }
    }

    // One lamp rig under each lamp head of the piece, hung on the bone the head bends with.
    private static void StreetLamps(QM_CurvedRoad piece)
    {
        foreach (var head in RoadTemplates.StreetLampHeads())
        {
            int k = Math.Clamp((int)(head.Z / RoadTemplates.BoneSpacing), 0, piece.bones.Length - 1);
            var bone = piece.bones[k];
            var lamp = new GameObject("Street Lamp", bone);
            lamp.SetActive(false);
            lamp.transform.SetLocalPositionAndRotation(new Vector3(head.X, head.Y - 0.12f, head.Z - k * RoadTemplates.BoneSpacing), Quaternion.Euler(90f, 0f, 0f));

            var light = lamp.AddComponent<Light>();
            light.type = LightType.Spot;
            light.color = LampColor;
            light.intensity = 2.4f;
            light.range = 24f;
            light.spotAngle = 110f;
            light.innerSpotAngle = 60f;
            // The warm pool each lamp throws on the road is part of the road itself (far cheaper than thirty spot
            // lights); this light is the colour and strength its glass, beam and flare follow.
            light.enabled = false;

            var flare = lamp.AddComponent<LensFlare>();
            flare.color = LampColor;
            flare.scale = 1.4f;
            flare.intensity = 0f;
            lamp.AddComponent<QM_LensFlare>().flareBrightness = 4f;

            // The glass under the head, lit in the lamp's colour and strength.
            var glass = new GameObject("Glass", lamp.transform);
            glass.transform.localPosition = new Vector3(0f, 0f, -0.03f);
            MeshBuilder.Solid(glass, "Glass", MeshBuilder.Box(0.7f, 0.3f, 0.03f), Glass());
            lamp.AddComponent<QM_LightBox>();

            // The beam: a cone from the head to the road, in the light's colour.
            var shaft = new GameObject("Light Shaft", lamp.transform);
            shaft.transform.localPosition = new Vector3(0f, 0f, 0.02f);
            MeshBuilder.Solid(shaft, "Shaft", ShaftMesh(head.Y), Shaft()).AddComponent<QM_Lightshaft>().updateAtRuntime = true;

            lamp.SetActive(true);
        }
    }

    private static Material? glass, shaft;

    // Each lamp's glass gets its own copy on first use (the light box recolours it), so one asset serves them all.
    private static Material Glass()
    {
        if (glass) return glass!;
        glass = Material.Lit(LampColor);
        glass.name = "Street Lamp Glass";
        glass.EnableKeyword(Material.EmissionKeyword);
        return glass;
    }

    // Additive and unlit: the beam only brightens what is behind it, strongest under the lamp and gone at the road.
    private static Material Shaft()
    {
        if (shaft) return shaft!;
        shaft = new Material(Shader.Find("Unlit/Additive"))
        {
            name = "Street Lamp Beam",
            // Down its length (v) the beam fades out toward the road; seen from the side, its two walls overlap most in
            // the middle, so it is soft at its edges by itself.
            mainTexture = ProceduralTextures.Radial("Street Lamp Beam", 32, p =>
            {
                float down = Mathf.Clamp01((p.Y + 1f) * 0.5f);
                return new Color(1f, 1f, 1f, 0.12f * (1f - down) * (1f - down));
            }),
        };
        return shaft;
    }

    // An open cone along +z from the lamp head (narrow) to the road (wide); u runs round it, v from top to bottom.
    private static Mesh ShaftMesh(float length)
    {
        const int Segments = 16;
        const float Top = 0.3f, Bottom = 3.2f;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var round = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            float u = i / (float)Segments;
            vertices.Add(round * Top);
            uv.Add(new Vector2(u, 0f));
            vertices.Add(round * Bottom + new Vector3(0f, 0f, length));
            uv.Add(new Vector2(u, 1f));
            if (i == Segments) continue;
            int k = i * 2;
            triangles.AddRange([k, k + 1, k + 2, k + 2, k + 1, k + 3]);
            triangles.AddRange([k, k + 2, k + 1, k + 2, k + 3, k + 1]);
        }
        var mesh = new Mesh { name = "Street Lamp Beam", vertices = vertices.ToArray(), uv = uv.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
