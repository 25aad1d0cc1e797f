namespace Kavrolo;

/// <summary>
/// The "TestDrive" scene: a large flat asphalt area with lane lines, a few obstacles and a ramp, grass beyond, sky,
/// fog and a sun; the player's car on the start line with the package camera behind it, and the package's
/// dashboard, whose options (Escape or the button) open the settings and controls panels. P opens the props yard.
/// </summary>
public static class TestDriveScene
{
    public const string SceneName = "TestDrive";
    public const float AreaSize = 400f;

    /// <summary>Where the player's car starts: in the lane right of the middle line, facing +z.</summary>
    public static readonly Vector3 StartPosition = new(1.75f, 0.05f, -150f);

    /// <summary>The car the scene gives the player unless it is registered with another.</summary>
    public const string DefaultCar = CarTemplates.SportsCar;

    /// <summary>Registers the scene; it gives the player the car template named <paramref name="playerCar"/>.</summary>
    public static void Register(string playerCar = DefaultCar) => SceneManager.RegisterScene(SceneName, () => Build(playerCar));

    /// <summary>Opens the test drive with that car.</summary>
    public static void Open(string playerCar)
    {
        Register(playerCar);
        SceneManager.LoadScene(SceneName);
    }

    public static void Build(string playerCar = DefaultCar)
    {
        // Tools that open the scene on its own (screenshots, tests) may not have loaded the vehicle content yet.
        if (!Templates.Exists(playerCar)) VehicleContent.Register();
        Sky();
        BuildFlatGround(Vector3.Zero, AreaSize, AreaSize);
        Grass();
        LaneLines();
        Obstacles();
        Ramp(new Vector3(60f, 0f, 40f), 8f, 14f, 12f);

        var car = SpawnPlayerCar(playerCar);
        MobileControls.Build();
        VehicleDashboard.Build(car);
        new GameObject("Options Key").AddComponent<TestDriveOptionsKey>();
        PlayerCamera(car);
        CinematicCamera();
        SceneDoor.Add("To Showroom", () => ShowroomScene.Open(playerCar), ShowroomScene.DoorKey);
        SceneDoor.Add("To Props Yard", () => PropsYardScene.Open(playerCar), PropsYardScene.DoorKey);
    }

    // The cinematic shot runs ahead of the car at its wheels' height; the pivot lifts the view to head height and
    // tips it down onto the car, so the shot is not cut off by the road.
    private static void CinematicCamera()
    {
        var go = new GameObject("VEX_CinematicCamera");
        go.AddComponent<VEX_CinematicCamera>();
        var pivot = new GameObject("Pivot", go.transform);
        pivot.transform.SetLocalPositionAndRotation(new Vector3(0f, 1.6f, 0f), Quaternion.Euler(6f, 0f, 0f));
    }

    /// <summary>
    /// The package camera rig with the rendering camera inside it, following the player's car from behind.
    /// </summary>
    public static VEX_Camera PlayerCamera(VEX_CarController? car)
    {
        var rig = new GameObject("VEX_Camera");
        // Behind the start line even when there is no car to follow.
        rig.transform.position = StartPosition + new Vector3(0f, 2.1f, -6.5f);
        rig.transform.LookAt(StartPosition + new Vector3(0f, 0.9f, 2f));
        var camGo = new GameObject("Main Camera", rig.transform) { tag = "MainCamera" };
        camGo.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1500f;
        // The player hears the world from where they see it.
        camGo.AddComponent<AudioListener>();
        var packageCamera = rig.AddComponent<VEX_Camera>();
        if (car != null) packageCamera.SetTarget(car);
        return packageCamera;
    }

    /// <summary>The player's car on the start line, registered as the player's, controllable, engine running.</summary>
    public static VEX_CarController? SpawnPlayerCar(string playerCar = DefaultCar)
    {
        var template = CarTemplates.Get(playerCar);
        if (template == null) return null;
        var car = VEX.SpawnTKV(template, StartPosition, Quaternion.Identity, registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
        if (car != null) car.gameObject.name = template.gameObject.name;
        return car;
    }

    /// <summary>
    /// A flat asphalt slab whose top is at y = 0: a static box for the wheels and a textured surface to look at.
    /// </summary>
    public static GameObject BuildFlatGround(Vector3 centre, float width, float length)
    {
        var go = new GameObject("Asphalt");
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(width, 1f, length);
        box.sharedMaterial = GroundMaterialsAsset.Material(GroundMaterialsAsset.Asphalt);
        int xs = Math.Clamp((int)(width / 50f), 1, 64), zs = Math.Clamp((int)(length / 50f), 1, 256);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.PlaneGrid(width, length, xs, zs, width / 8f);
        var asphalt = Material.Lit(new Color(0.6f, 0.6f, 0.62f));
        asphalt.mainTexture = RoadTextures.AsphaltNoise(256, 7, 0.4f);
        go.AddComponent<MeshRenderer>().sharedMaterial = asphalt;
        return go;
    }

    /// <summary>A clear day: blue sky, a warm sun, haze from <paramref name="fogStart"/> to <paramref name="fogEnd"/> metres.</summary>
    public static void Sky(float fogStart = 250f, float fogEnd = 1200f)
    {
        RenderSettings.skyTopColor = new Color(0.28f, 0.48f, 0.82f);
        RenderSettings.skyHorizonColor = new Color(0.72f, 0.8f, 0.9f);
        RenderSettings.skyGroundColor = new Color(0.35f, 0.4f, 0.3f);
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.9f);
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(45f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.1f;
        sun.shadows = LightShadows.Soft;
    }

    /// <summary>Grass all round the asphalt, just below it, wide enough to run out into the fog.</summary>
    public static void Grass()
    {
        var go = new GameObject("Grass");
        go.transform.position = new Vector3(0f, -0.02f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(3000f, 1f, 3000f);
        box.sharedMaterial = GroundMaterialsAsset.Material(GroundMaterialsAsset.Grass);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.PlaneGrid(3000f, 3000f, 30, 30, 300f);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(new Color(0.25f, 0.45f, 0.17f));
    }

    // Four lanes down the middle, 3.5 m wide: solid edges, dashed lines between.
    private static void LaneLines()
    {
        var parent = new GameObject("Lane Lines");
        var white = Material.Lit(new Color(0.92f, 0.92f, 0.88f));
        var yellow = Material.Lit(new Color(0.95f, 0.8f, 0.2f));
        float half = AreaSize * 0.5f - 10f;
        var solid = MeshBuilder.Box(0.15f, 0.01f, 2f * half);
        var dash = MeshBuilder.Box(0.12f, 0.01f, 3f);
        foreach (float x in new[] { -7f, 7f })
            Line(parent, "Edge", solid, yellow, new Vector3(x, 0.005f, 0f));
        foreach (float x in new[] { -3.5f, 0f, 3.5f })
            for (float z = -half; z < half; z += 9f)
                Line(parent, "Dash", dash, white, new Vector3(x, 0.005f, z + 1.5f));
        var stop = MeshBuilder.Box(14f, 0.01f, 0.4f);
        Line(parent, "Start", stop, white, new Vector3(0f, 0.005f, StartPosition.Z + 3.5f));
    }

    private static void Line(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
    }

    private static void Obstacles()
    {
        var parent = new GameObject("Obstacles");
        var orange = Material.Lit(new Color(0.95f, 0.45f, 0.08f));
        var concrete = Material.Lit(new Color(0.7f, 0.7f, 0.68f));
        var blue = Material.Lit(new Color(0.15f, 0.3f, 0.75f));
        // A slalom of cones off to the left, a few barriers and crates to weave round.
        for (int i = 0; i < 8; i++)
            Block(parent, "Cone", MeshBuilder.Cylinder(0.25f, 0.7f, 12), orange, new Vector3(-40f, 0.35f, -120f + i * 18f), new Vector3(0.5f, 0.7f, 0.5f));
        Block(parent, "Barrier", MeshBuilder.Box(6f, 0.9f, 0.6f), concrete, new Vector3(-20f, 0.45f, 60f), new Vector3(6f, 0.9f, 0.6f));
        Block(parent, "Barrier", MeshBuilder.Box(6f, 0.9f, 0.6f), concrete, new Vector3(25f, 0.45f, 120f), new Vector3(6f, 0.9f, 0.6f));
        Block(parent, "Crate", MeshBuilder.Box(2f, 2f, 2f), blue, new Vector3(-60f, 1f, 20f), new Vector3(2f, 2f, 2f));
        Block(parent, "Crate", MeshBuilder.Box(2f, 2f, 2f), blue, new Vector3(-64f, 1f, 26f), new Vector3(2f, 2f, 2f));
    }

    private static void Block(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A slab <paramref name="length"/> long that rises along +z from its foot at <paramref name="angle"/> degrees.</summary>
    private static void Ramp(Vector3 foot, float width, float length, float angle)
    {
        var material = Material.Lit(new Color(0.55f, 0.55f, 0.56f));
        float rad = angle * MathF.PI / 180f;
        float thickness = 0.6f;
        var go = new GameObject("Ramp");
        go.transform.rotation = Quaternion.Euler(-angle, 0f, 0f);
        // Centre the slab so that its top face starts at the foot and rises along the slope.
        var slopeDir = new Vector3(0f, MathF.Sin(rad), MathF.Cos(rad));
        var up = new Vector3(0f, MathF.Cos(rad), -MathF.Sin(rad));
        go.transform.position = foot + slopeDir * (length * 0.5f) - up * (thickness * 0.5f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(width, thickness, length);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>().size = new Vector3(width, thickness, length);
    }

}
