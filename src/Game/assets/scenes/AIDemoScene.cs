namespace Kavrolo;

/// <summary>
/// The "AIDemo" scene: an oval route of waypoints on a flat asphalt area in a field, marked with cones and a dashed racing
/// line, a brake zone before the far bend, and two computer-driven cars lapping it; the package camera follows the
/// first of them.
/// </summary>
public static class AIDemoScene
{
    public const string SceneName = "AIDemo";

    // The oval: two straights along z joined by half circles.
    private const float StraightLength = 120f, BendRadius = 35f;
    private const float Spacing = 20f;

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        if (!Templates.Exists(CarTemplates.SportsCar)) VehicleContent.Register();
        TestDriveScene.Sky();
        TestDriveScene.BuildFlatGround(Vector3.Zero, TestDriveScene.AreaSize, TestDriveScene.AreaSize);
        TestDriveScene.Grass();
        var route = Route();
        var zones = new GameObject("VEX_AIBrakeZonesContainer");
        zones.SetActive(false);
        BrakeZone(zones, new Vector3(BendRadius, 1f, StraightLength * 0.5f - 10f), 40f);
        zones.AddComponent<VEX_AIBrakeZonesContainer>();
        zones.SetActive(true);

        var points = route.waypoints;
        var lead = Driver(CarTemplates.SportsCar, route, 0);
        Driver(CarTemplates.Van, route, points.Count / 2);
        TestDriveScene.PlayerCamera(lead);
    }

    /// <summary>The oval's waypoints, counter-clockwise seen from above, each with its racing speed, under one container.</summary>
    public static VEX_AIWaypointsContainer Route()
    {
        var root = new GameObject("VEX_AIWaypointsContainer");
        root.SetActive(false);
        var cone = MeshBuilder.Cylinder(0.25f, 0.7f, 12);
        var orange = Material.Lit(new Color(0.95f, 0.45f, 0.08f));
        var line = Material.Lit(new Color(0.95f, 0.8f, 0.2f));
        var positions = new List<Vector3>();
        float half = StraightLength * 0.5f;
        // Up the right-hand straight, round the far bend, down the left-hand straight, round the near bend.
        for (float z = -half; z < half; z += Spacing) positions.Add(new Vector3(BendRadius, 0f, z));
        int bendPoints = (int)MathF.Round(MathF.PI * BendRadius / Spacing);
        for (int i = 0; i < bendPoints; i++)
        {
            float a = MathF.PI * i / bendPoints;
            positions.Add(new Vector3(BendRadius * MathF.Cos(a), 0f, half + BendRadius * MathF.Sin(a)));
        }
        for (float z = half; z > -half; z -= Spacing) positions.Add(new Vector3(-BendRadius, 0f, z));
        for (int i = 0; i < bendPoints; i++)
        {
            float a = MathF.PI + MathF.PI * i / bendPoints;
            positions.Add(new Vector3(BendRadius * MathF.Cos(a), 0f, -half + BendRadius * MathF.Sin(a)));
        }

        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var go = new GameObject("Waypoint " + i, root.transform);
            go.transform.position = p;
            bool bend = MathF.Abs(p.Z) > half - 1f;
            go.AddComponent<VEX_Waypoint>().targetSpeed = bend ? 55f : 80f;
            // A cone either side of the line, out of the cars' way.
            Vector3 outward = bend ? Vector3.Normalize(new Vector3(p.X, 0f, p.Z - MathF.Sign(p.Z) * half)) : new Vector3(MathF.Sign(p.X), 0f, 0f);
            Mark(root, "Cone", cone, orange, p + outward * 6f + new Vector3(0f, 0.35f, 0f), Quaternion.Identity);
            Mark(root, "Cone", cone, orange, p - outward * 6f + new Vector3(0f, 0.35f, 0f), Quaternion.Identity);
            // A dash of the racing line toward the next waypoint.
            var next = positions[(i + 1) % positions.Count];
            Vector3 d = next - p;
            var dash = MeshBuilder.Box(0.2f, 0.01f, d.Length() * 0.5f);
            Mark(root, "Line", dash, line, p + d * 0.5f + new Vector3(0f, 0.005f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
        }
        var container = root.AddComponent<VEX_AIWaypointsContainer>();
        root.SetActive(true);
        return container;
    }

    private static void BrakeZone(GameObject parent, Vector3 position, float speed)
    {
        var go = new GameObject("VEX_AIBrakeZone", parent.transform);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(14f, 2f, 16f);
        go.AddComponent<VEX_AIBrakeZone>().targetSpeed = speed;
        // Red and white stripes across the track where the zone starts.
        var red = Material.Lit(new Color(0.85f, 0.1f, 0.08f));
        var white = Material.Lit(new Color(0.92f, 0.92f, 0.9f));
        var stripe = MeshBuilder.Box(1.75f, 0.01f, 1f);
        for (int i = 0; i < 8; i++)
            Mark(parent, "Stripe", stripe, i % 2 == 0 ? red : white, position + new Vector3(-6.125f + i * 1.75f, -0.995f, -8f), Quaternion.Identity);
    }

    private static void Mark(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        if (name != "Cone") r.shadowCastingMode = ShadowCastingMode.Off;
    }

    // A car on the route at a waypoint, facing the next one, driven by its own computer driver.
    private static VEX_CarController? Driver(string template, VEX_AIWaypointsContainer route, int at)
    {
        var points = route.waypoints;
        Vector3 here = points[at].transform.position, next = points[(at + 1) % points.Count].transform.position;
        Vector3 d = next - here;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        var car = VEX.SpawnTKV(CarTemplates.Get(template), here + new Vector3(0f, 0.05f, 0f), rotation, registerAsPlayerVehicle: false, isControllable: true, isEngineRunning: true);
        if (car == null || car.OtherAddonsManager == null) return car;
        var ai = new GameObject("AI", car.OtherAddonsManager.transform).AddComponent<VEX_AI>();
        ai.waypointsContainer = route;
        ai.currentWaypointIndex = (at + 1) % points.Count;
        // Half the waypoints' spacing: the car aims at the next one only once it is nearly at this one, so it keeps to
        // the marked line through the bends instead of cutting inside them.
        ai.nextWaypointPassDistance = (int)(Spacing / 2f);
        return car;
    }
}
