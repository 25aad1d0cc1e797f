namespace Kavrolo;

/// <summary>
/// The "PropsYard" scene: a fenced asphalt yard where every scene prop of the vehicle package can be tried with the
/// player's car: a box trailer parked behind the car (reverse onto its drawbar to hitch it, T lets it go), a fuel
/// station, a repair bay, a spike strip, teleport pads, a transport platform, crash barrels and blocks and a
/// swinging hammer. P goes back to the test drive.
/// </summary>
public static class PropsYardScene
{
    public const string SceneName = "PropsYard";
    public const float AreaSize = 240f;

    /// <summary>Where the player's car starts, facing +z.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.05f, -40f);
    /// <summary>How far the trailer's hook stands behind the car's hitch at the start: a short reverse hitches it.</summary>
    public const float TrailerGap = 1.2f;

    public static readonly Vector3 FuelPosition = new(-18f, 0f, -22f);
    public static readonly Vector3 RepairPosition = new(18f, 0f, -22f);
    public static readonly Vector3 SpikePosition = new(-18f, 0f, 14f);
    public static readonly Vector3 TeleportPosition = new(18f, 0f, 14f);
    public static readonly Vector3 TeleportExit = new(45f, 0f, 75f);
    public static readonly Vector3 TransportPosition = new(0f, 0f, 20f);
    public static readonly Vector3 TransportTarget = new(0f, 0f, 80f);
    public static readonly Vector3 CrashPropsPosition = new(-20f, 0f, 48f);
    public static readonly Vector3 HammerPosition = new(20f, 0f, 48f);

    /// <summary>The key that goes from the test drive to the yard and back.</summary>
    public const Key DoorKey = Key.P;

    public static void Register(string playerCar = TestDriveScene.DefaultCar) => SceneManager.RegisterScene(SceneName, () => Build(playerCar));

    /// <summary>Opens the yard with that car.</summary>
    public static void Open(string playerCar)
    {
        Register(playerCar);
        SceneManager.LoadScene(SceneName);
    }

    public static void Build(string playerCar = TestDriveScene.DefaultCar)
    {
        if (!Templates.Exists(playerCar)) VehicleContent.Register();
        if (!Templates.Exists(BoxTrailer.TemplateName)) BoxTrailer.Register();
        TestDriveScene.Sky();
        TestDriveScene.BuildFlatGround(Vector3.Zero, AreaSize, AreaSize);
        TestDriveScene.Grass();
        Markings();

        YardProps.FuelStation(FuelPosition, 0f);
        YardProps.RepairBay(RepairPosition, 0f);
        YardProps.SpikeStrip(SpikePosition, 0f);
        YardProps.TeleportPads(TeleportPosition, 0f, TeleportExit, 180f);
        YardProps.TransportPlatform(TransportPosition, 0f, TransportTarget, 0f);
        YardProps.CrashProps(CrashPropsPosition, 0f);
        YardProps.CrashHammer(HammerPosition, 0f);

        var car = SpawnPlayerCar(playerCar);
        if (car != null) ParkTrailerBehind(car);
        MobileControls.Build();
        var rig = TestDriveScene.PlayerCamera(car);
        rig.transform.position = StartPosition + new Vector3(0f, 3f, -12f);
        rig.transform.LookAt(StartPosition + new Vector3(0f, 0.9f, 2f));

        SceneDoor.Add("Back To Test Drive", () => TestDriveScene.Open(playerCar), DoorKey);
        new GameObject("Key Hints").AddComponent<PropsYardHint>();
    }

    /// <summary>The player's car on the start line with a tow hitch on its rear.</summary>
    public static VEX_CarController? SpawnPlayerCar(string playerCar = TestDriveScene.DefaultCar)
    {
        var template = CarTemplates.Get(playerCar);
        if (template == null) return null;
        var car = VEX.SpawnTKV(template, StartPosition, Quaternion.Identity, registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
        if (car == null) return null;
        car.gameObject.name = template.gameObject.name;
        YardProps.AddTowHitch(car);
        return car;
    }

    /// <summary>A box trailer lined up behind the car, its hook <see cref="TrailerGap"/> behind the car's hitch.</summary>
    public static VEX_TrailerController? ParkTrailerBehind(VEX_CarController car)
    {
        var template = Templates.Get(BoxTrailer.TemplateName);
        var hitch = car.OtherAddonsManager?.TrailerAttacher;
        if (template == null || hitch == null) return null;
        var hitchPoint = hitch.transform.position;
        var rotation = car.transform.rotation;
        var position = hitchPoint - rotation * new Vector3(0f, 0f, TrailerGap) - rotation * BoxTrailer.HookPosition;
        position.Y = 0.02f;
        var trailer = Object.Instantiate(template, position, rotation);
        trailer.name = BoxTrailer.TemplateName;
        return trailer.GetComponent<VEX_TrailerController>();
    }

    // A painted lane from the start through the transport platform, and a white line round each prop's bay.
    private static void Markings()
    {
        var parent = new GameObject("Markings");
        var white = Material.Lit(new Color(0.92f, 0.92f, 0.88f));
        var yellow = Material.Lit(new Color(0.95f, 0.8f, 0.2f));
        foreach (float x in new[] { -3.2f, 3.2f })
            Paint(parent, MeshBuilder.Box(0.15f, 0.01f, 56f), yellow, new Vector3(x, 0.005f, -20f));
        foreach (var centre in new[] { FuelPosition, RepairPosition, SpikePosition, TeleportPosition, CrashPropsPosition, HammerPosition })
        {
            foreach (float dx in new[] { -6f, 6f })
                Paint(parent, MeshBuilder.Box(0.15f, 0.01f, 14f), white, centre + new Vector3(dx, 0.005f, 0f));
            foreach (float dz in new[] { -7f, 7f })
                Paint(parent, MeshBuilder.Box(12.15f, 0.01f, 0.15f), white, centre + new Vector3(0f, 0.005f, dz));
        }
        // The spike strip's lane: dashes leading over it.
        for (int i = -3; i <= 3; i++)
            Paint(parent, MeshBuilder.Box(0.12f, 0.01f, 1.2f), white, SpikePosition + new Vector3(0f, 0.005f, i * 2f));
    }

    private static void Paint(GameObject parent, Mesh mesh, Material material, Vector3 position)
    {
        var go = MeshBuilder.Solid(parent, "Line", mesh, material);
        go.transform.position = position;
        go.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }
}

/// <summary>The yard's key hints in a box at the top left of the screen.</summary>
public class PropsYardHint : Behaviour
{
    private GUIStyle? style;

    public override void OnGUI()
    {
        style ??= new GUIStyle(GUI.skin.box) { alignment = TextAnchor.UpperLeft, fontSize = 18, wordWrap = true };
        GUI.Box(new Rect(16f, 16f, 430f, 100f), Quillo.Main.GetLocalString("PropsYardHint"), style);
    }
}
