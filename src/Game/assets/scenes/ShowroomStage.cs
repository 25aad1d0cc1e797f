namespace Kavrolo;

/// <summary>
/// The lit showroom both the main menu and the package's "Showroom" scene put their car in: a dark tiled floor,
/// walls all round with an amber light strip and ceiling lamps, a key light with soft shadows, three coloured lamps and a turntable disc the
/// car stands on.
/// </summary>
public static class ShowroomStage
{
    /// <summary>Builds the room; returns where the car is placed, on the turntable, turned three-quarters to the camera.</summary>
    public static Transform Build()
    {
        RenderSettings.ambientLight = new Color(0.22f, 0.24f, 0.3f, 1f);
        RenderSettings.fog = false;
        RenderSettings.skyTopColor = new Color(0.04f, 0.05f, 0.08f);
        RenderSettings.skyHorizonColor = new Color(0.09f, 0.1f, 0.14f);
        RenderSettings.skyGroundColor = new Color(0.03f, 0.03f, 0.04f);

        var key = new GameObject("Key Light").AddComponent<Light>();
        key.type = LightType.Directional;
        key.intensity = 0.9f;
        key.color = new Color(1f, 0.97f, 0.92f, 1f);
        key.shadows = LightShadows.Soft;
        key.transform.rotation = Quaternion.Euler(55f, -40f, 0f);
        foreach (var (x, z, c) in new[] { (-6f, 4f, new Color(1f, 0.75f, 0.4f, 1f)), (6f, 4f, new Color(0.5f, 0.7f, 1f, 1f)), (0f, -6f, new Color(1f, 1f, 1f, 1f)) })
        {
            var lamp = new GameObject("Showroom Lamp").AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.range = 16f;
            lamp.intensity = 1.6f;
            lamp.color = c;
            lamp.transform.position = new Vector3(x, 4.5f, z);
        }

        var floor = new GameObject("Showroom Floor");
        MeshBuilder.Solid(floor, "Tiles", MeshBuilder.PlaneGrid(60f, 60f, 1, 1, 20f), Material.Lit(new Color(0.16f, 0.17f, 0.2f, 1f)));
        var collider = floor.AddComponent<BoxCollider>();
        collider.size = new Vector3(60f, 0.2f, 60f);
        collider.center = new Vector3(0f, -0.1f, 0f);
        // Walls on every side, so the camera finds the room whichever way it circles; each with an amber strip at
        // bumper height and a row of cool ceiling lamps along its top.
        var wall = Material.Lit(new Color(0.1f, 0.11f, 0.14f, 1f));
        var strip = Glow(new Color(1f, 0.72f, 0.1f, 1f), new Color(1f, 0.6f, 0.08f, 1f));
        var lampGlass = Glow(new Color(0.85f, 0.9f, 1f, 1f), new Color(0.8f, 0.88f, 1f, 1f));
        foreach (var (name, centre, yaw, length) in new[]
        {
            ("Back Wall", new Vector3(0f, 4.5f, 14f), 0f, 40f), ("Front Wall", new Vector3(0f, 4.5f, -20f), 180f, 40f),
            ("Left Wall", new Vector3(-20f, 4.5f, -3f), -90f, 34f), ("Right Wall", new Vector3(20f, 4.5f, -3f), 90f, 34f),
        })
        {
            var side = new GameObject(name);
            side.transform.SetPositionAndRotation(centre, Quaternion.Euler(0f, yaw, 0f));
            MeshBuilder.Solid(side, "Panel", MeshBuilder.Box(length, 9f, 0.4f), wall);
            MeshBuilder.Solid(side, "Light Strip", MeshBuilder.Box(length, 0.12f, 0.1f), strip).transform.localPosition = new Vector3(0f, -2.3f, -0.25f);
            for (float x = -length * 0.5f + 3f; x < length * 0.5f - 2f; x += 4f)
                MeshBuilder.Solid(side, "Ceiling Lamp", MeshBuilder.Box(1.6f, 0.1f, 0.5f), lampGlass).transform.localPosition = new Vector3(x, 3.6f, -0.5f);
        }

        var turntable = new GameObject("Turntable");
        MeshBuilder.Solid(turntable, "Disc", MeshBuilder.Cylinder(3.6f, 0.12f, 64), Material.Lit(new Color(0.3f, 0.32f, 0.36f, 1f))).transform.localPosition = new Vector3(0f, 0.06f, 0f);
        MeshBuilder.Solid(turntable, "Rim", MeshBuilder.Cylinder(3.7f, 0.08f, 64), Material.Lit(new Color(0.55f, 0.42f, 0.12f, 1f))).transform.localPosition = new Vector3(0f, 0.04f, 0f);
        // The car stands on the disc, not sunk into it.
        var deck = turntable.AddComponent<BoxCollider>();
        deck.size = new Vector3(5f, 0.12f, 5f);
        deck.center = new Vector3(0f, 0.06f, 0f);
        var spawn = new GameObject("QM_SpawnLocation");
        spawn.transform.position = new Vector3(0f, 0.2f, 0f);
        spawn.transform.rotation = Quaternion.Euler(0f, 210f, 0f);
        return spawn.transform;
    }

    private static Material Glow(Color color, Color emission)
    {
        var m = Material.Lit(color);
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", emission);
        return m;
    }
}

