namespace Kavrolo;

/// <summary>The visible car: painted body, dark glasshouse, glowing lamps and four wheels that follow the simulated ones.</summary>
public static class CarLook
{
    public static void Build(CarDesign design, GameObject model, VEX_Axle front, VEX_Axle rear)
    {
        var paint = Material.Lit(design.paint);
        MeshBuilder.Solid(model, "Body", CarMeshes.Loft(design.name + "_Body", design.bodyStations), paint);
        if (design.cabinStations.Length >= 2)
        {
            MeshBuilder.Solid(model, "Cabin", CarMeshes.Loft(design.name + "_Cabin", design.cabinStations, tuckSills: false), Material.Lit(design.glass));
            if (design.paintedRoof && Roof(design.cabinStations) is { } roof)
                MeshBuilder.Solid(model, "Roof", CarMeshes.Loft(design.name + "_Roof", roof, tuckSills: false), paint);
        }
        foreach (var trim in design.trims)
            MeshBuilder.Solid(model, trim.name, CarMeshes.Loft(design.name + "_" + trim.name, trim.stations, tuckSills: false),
                trim.color is { } c ? Material.Lit(c) : paint);
        Lamps(design, model);

        var tyre = Material.Lit(new Color(0.06f, 0.06f, 0.06f));
        var rim = Material.Lit(design.rim);
        var spoke = Material.Lit(design.rim * 0.3f);
        var wheels = new GameObject("Wheels", model.transform);
        front.leftWheelModel = Wheel(design, wheels, front.leftWheelCollider!, "Wheel_FL", tyre, rim, spoke);
        front.rightWheelModel = Wheel(design, wheels, front.rightWheelCollider!, "Wheel_FR", tyre, rim, spoke);
        rear.leftWheelModel = Wheel(design, wheels, rear.leftWheelCollider!, "Wheel_RL", tyre, rim, spoke);
        rear.rightWheelModel = Wheel(design, wheels, rear.rightWheelCollider!, "Wheel_RR", tyre, rim, spoke);
    }

    /// <summary>
    /// A thin slab over the glasshouse's roof: the stations standing at least 60 % of its full height, each capped
    /// just above its top and a hair wider, so the pillars and screens below stay glass.
    /// </summary>
    internal static BodyStation[]? Roof(BodyStation[] cabin)
    {
        float tallest = cabin.Max(s => s.top - s.bottom);
        var roof = cabin.Where(s => s.top - s.bottom >= 0.6f * tallest)
            .Select(s => new BodyStation(s.z, s.top - 0.03f, s.top + 0.012f, s.topHalfWidth + 0.015f, s.topHalfWidth * 0.97f))
            .ToArray();
        return roof.Length >= 2 ? roof : null;
    }

    private static void Lamps(CarDesign design, GameObject model)
    {
        if (design.bodyStations.Length < 2) return;
        var nose = design.bodyStations[^1];
        var tail = design.bodyStations[0];
        var head = Lamp(new Color(1f, 0.97f, 0.85f), new Color(1f, 0.95f, 0.8f));
        var rearLamp = Lamp(new Color(0.75f, 0.04f, 0.03f), new Color(0.9f, 0.05f, 0.03f));
        var headShape = LampMesh(design.headLampSize);
        var tailShape = LampMesh(design.tailLampSize);
        foreach (float side in new[] { -1f, 1f })
        {
            float y = nose.bottom + design.headLampPlace.Y * (nose.top - nose.bottom);
            MeshBuilder.Solid(model, side < 0 ? "HeadLamp_L" : "HeadLamp_R", headShape, head).transform.localPosition = new Vector3(side * nose.halfWidth * design.headLampPlace.X, y, nose.z + 0.01f);
            float ty = tail.bottom + design.tailLampPlace.Y * (tail.top - tail.bottom);
            MeshBuilder.Solid(model, side < 0 ? "TailLamp_L" : "TailLamp_R", tailShape, rearLamp).transform.localPosition = new Vector3(side * tail.halfWidth * design.tailLampPlace.X, ty, tail.z - 0.01f);
        }
    }

    private static Mesh LampMesh(Vector3 size) => MeshBuilder.RoundedBox(size, MathF.Min(0.03f, 0.3f * MathF.Min(size.X, size.Y)), 2);

    private static GameObject Wheel(CarDesign design, GameObject parent, VEX_WheelCollider wheel, string name, Material tyre, Material rim, Material spoke)
    {
        var go = new GameObject(name, parent.transform);
        var engineWheel = wheel.WheelCollider!;
        engineWheel.GetWorldPose(out var pos, out _);
        go.transform.localPosition = pos;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Wheel(design.wheelRadius, design.wheelWidth, 28);
        go.AddComponent<MeshRenderer>().sharedMaterials = [tyre, tyre];
        // A dark dished rim inside the black sidewall, five bright spokes a little proud of it (one mesh, so the star costs
        // one draw) and a hub cap: a light alloy wheel whose spin shows.
        MeshBuilder.Solid(go, "Rim", MeshBuilder.Cylinder(design.wheelRadius * 0.68f, design.wheelWidth + 0.01f, 20, alongX: true), spoke);
        MeshBuilder.Solid(go, "Spokes", SpokeStar(design.wheelRadius * 0.66f, design.wheelWidth + 0.03f, 5), rim);
        MeshBuilder.Solid(go, "Hub", MeshBuilder.Cylinder(design.wheelRadius * 0.16f, design.wheelWidth + 0.05f, 12, alongX: true), rim);
        // The car's wheel moves this model onto the simulated wheel every frame, spun and steered.
        wheel.wheelModel = go.transform;
        return go;
    }


    // Bars from the hub to the rim, turned about the wheel's axle (x), in one mesh.
    private static Mesh SpokeStar(float reach, float width, int count)
    {
        var bar = MeshBuilder.Box(width, reach * 0.92f, reach * 0.2f);
        Vector3[] v = bar.vertices, n = bar.normals;
        int[] t = bar.triangles;
        var vertices = new Vector3[v.Length * count];
        var normals = new Vector3[v.Length * count];
        var triangles = new int[t.Length * count];
        for (int k = 0; k < count; k++)
        {
            var turn = Quaternion.Euler(360f * k / count, 0f, 0f);
            var offset = new Vector3(0f, reach * 0.5f, 0f);
            for (int i = 0; i < v.Length; i++)
            {
                vertices[k * v.Length + i] = turn * (v[i] + offset);
                normals[k * v.Length + i] = turn * n[i];
            }
            for (int i = 0; i < t.Length; i++) triangles[k * t.Length + i] = t[i] + k * v.Length;
        }
        var star = new Mesh { name = "SpokeStar" };
        star.vertices = vertices;
        star.normals = normals;
        star.triangles = triangles;
        star.RecalculateBounds();
        return star;
    }

    private static Material Lamp(Color color, Color glow)
    {
        var m = Material.Lit(color);
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, glow);
        return m;
    }
}
