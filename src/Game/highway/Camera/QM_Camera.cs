/// <summary>
/// The race camera: follows the player's car along the road path (not along the car's own heading) in one of four
/// modes, leans into bends, shakes with speed, and after a crash holds still, looks at the wreck and zooms in.
/// </summary>
public class QM_Camera : Behaviour
{
    public enum CameraMode
    {
        Top = 0,
        TPS = 1,
        TPS_Fixed = 2,
        FPS = 3,
    }

    public QM_Player? player;
    public Camera? actualCamera;
    public CameraMode cameraMode = CameraMode.Top;
    public float height_Top = 2.5f;
    public float distance_Top = 8.5f;
    public Quaternion rotation_Top = Quaternion.Identity;
    public float height_TPS = 2.5f;
    public float distance_TPS = 8.5f;
    public Quaternion rotation_TPS = Quaternion.Identity;
    public float rotationSpeed = 2f;
    public bool tilt = true;
    public float tiltMultiplier = 4f;
    /// <summary>
    /// Where the rig is heading, worked out anew in LateUpdate; the transform eases towards it or
    /// jumps to it depending on the mode.
    /// </summary>
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;

    private VEX_CarController? car;
    // The car's renderers while the first-person view hides them, with the shadow mode each had before.
    private readonly List<(Renderer renderer, ShadowCastingMode mode)> hiddenOwnCar = new();
    /// <summary>
    /// Makes HideOwnCar act only on a change. A second hide would otherwise record ShadowsOnly as
    /// the mode to restore, and the car would stay invisible.
    /// </summary>
    private bool ownCarHidden;

    /// <summary>
    /// A value outside the enum counts as 0, the same as Top; ChangeCameraMode likewise moves on
    /// from such a value to TPS.
    /// </summary>
    public int CameraModeIndex => cameraMode is >= CameraMode.TPS and <= CameraMode.FPS ? (int)cameraMode : 0;

    public override void Awake() => actualCamera = GetComponentInChildren<Camera>(true);

    public override void OnEnable()
    {
        VEX_InputManager.OnChangedCamera += ChangeCameraMode;
        QM_Events.OnPlayerSpawned += QM_GamePlayHandler_OnPlayerSpawned;
    }

    public override void OnDisable()
    {
        VEX_InputManager.OnChangedCamera -= ChangeCameraMode;
        QM_Events.OnPlayerSpawned -= QM_GamePlayHandler_OnPlayerSpawned;
        HideOwnCar(false);
    }

    public void ChangeCameraMode() => cameraMode = cameraMode switch
    {
        CameraMode.Top => CameraMode.TPS,
        CameraMode.TPS => CameraMode.TPS_Fixed,
        CameraMode.TPS_Fixed => CameraMode.FPS,
        CameraMode.FPS => CameraMode.Top,
        _ => CameraMode.TPS,
    };

    public void QM_GamePlayHandler_OnPlayerSpawned(QM_Player spawnedPlayer)
    {
        // The previous car gets its shadow modes back before the reference changes. This also
        // clears the flag, so the next LateUpdate hides the new car if first person is still on.
        HideOwnCar(false);
        player = spawnedPlayer;
        car = spawnedPlayer ? spawnedPlayer.GetComponent<VEX_CarController>() : null;
    }

    /// <summary>
    /// Runs after the frame's Update calls. It picks a target pose from the path and mode, moves
    /// the rig towards it, then lays the shake on the child camera.
    /// </summary>
    public override void LateUpdate()
    {
        if (!player) return;
        car ??= player!.GetComponent<VEX_CarController>();
        // The first-person view sits in the car's nose, where the car's own lamps, grille and body would fill the
        // picture from inside: while it is on, the car is left out of the picture (it still casts its shadow).
        HideOwnCar(cameraMode == CameraMode.FPS && !player!.crashed);
        if (player!.crashed)
        {
            CrashCamera();
            return;
        }
        var path = QM_PathManager.Instance;
        if (path == null) return;
        var carPosition = player.transform.position;
        var closest = path.FindClosestPointOnPath(carPosition, out var direction);
        // A point of exactly zero is taken as no result, and the rig keeps its pose for this
        // frame.
        if (closest == Vector3.Zero) return;
        // Normalising a direction of no length would give NaN, which would spread into the rig's
        // position and rotation.
        var n = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
        var along = n == Vector3.Zero ? targetRotation : Quaternion.LookRotation(n);
        switch (cameraMode)
        {
            case CameraMode.Top:
                Behind(closest, n, carPosition, distance_Top, height_Top);
                targetRotation = along * rotation_Top;
                Fov(60f);
                break;
            case CameraMode.TPS:
            case CameraMode.TPS_Fixed:
                Behind(closest, n, carPosition, distance_TPS, height_TPS);
                // TPS stays on the path's line sideways; the fixed variant takes the car's own X
                // and so follows it across the lanes.
                if (cameraMode == CameraMode.TPS_Fixed) targetPosition.X = carPosition.X;
                targetRotation = along * rotation_TPS;
                Fov(60f);
                break;
            case CameraMode.FPS:
                targetPosition = carPosition + Vector3.UnitY * 0.6f + player.transform.forward * 1.5f;
                float w = 0f;
                var body = car != null ? car.Rigid : null;
                // Turns the spin from world into car space, so Y is the yaw rate in radians per
                // second. At 0.5 the view turns 3 degrees into the bend and rolls by -3.
                if (body != null) w = Vector3.Transform(body.angularVelocity, Quaternion.Inverse(player.transform.rotation)).Y;
                targetRotation = along * Quaternion.Euler(0f, 6f * w, -6f * w);
                Fov(70f);
                break;
        }

        float lean = tilt ? LeanAngle() : 0f;
        // Proportional to the heading still to be turned: 2 degrees left to go gives a roll of -8
        // with the default multiplier, fading as the rig catches up.
        var roll = Quaternion.Euler(0f, 0f, -tiltMultiplier * lean);
        if (cameraMode == CameraMode.FPS)
        {
            transform.position = targetPosition;
        }
        else
        {
            // Only X is eased, by about 8% of the gap per frame at 60 frames a second. Y and Z are
            // taken directly, so the rig does not fall behind at speed.
            var p = Vector3.Lerp(transform.position, targetPosition, Mathf.Clamp01(5f * Time.deltaTime));
            transform.position = new Vector3(p.X, targetPosition.Y, targetPosition.Z);
        }
        transform.rotation = Quaternion.Slerp(transform.rotation, targetRotation * roll, rotationSpeed * Time.deltaTime);
        if (actualCamera)
        {
            // Clears the last frame's shake; the shake multiplies onto the local rotation and
            // would otherwise build up frame after frame.
            actualCamera!.transform.localPosition = Vector3.Zero;
            actualCamera.transform.localRotation = Quaternion.Identity;
        }
        ApplySpeedBasedShake(car != null ? car.absoluteSpeed : 0f);
    }

    private void HideOwnCar(bool hide)
    {
        if (hide == ownCarHidden) return;
        ownCarHidden = hide;
        if (hide)
        {
            if (!player) return;
            foreach (var r in player!.GetComponentsInChildren<Renderer>(true))
            {
                hiddenOwnCar.Add((r, r.shadowCastingMode));
                r.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
            }
            return;
        }
        // Renderers destroyed in the meantime are skipped.
        foreach (var (r, mode) in hiddenOwnCar)
            if (r) r.shadowCastingMode = mode;
        hiddenOwnCar.Clear();
    }

    private void Behind(Vector3 closest, Vector3 n, Vector3 carPosition, float distance, float height)
    {
        // Steps back along the path, not the car's heading. With the closest point at Z 100, a
        // path along +Z and a distance of 8.5, the target Z is 91.5; the height is counted from
        // the car.
        var back = closest - n * distance;
        targetPosition = new Vector3(back.X, carPosition.Y + height, back.Z);
    }

    private void Fov(float fov)
    {
        if (actualCamera) actualCamera!.fieldOfView = fov;
    }

    /// <summary>Degrees about world up from the rig's heading to the heading it aims for.</summary>
    private float LeanAngle()
    {
        // Both headings are reduced to yaw, so pitch and the rig's own roll do not feed back into
        // the lean.
        var now = Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0f, transform.eulerAngles.Y, 0f));
        var aim = Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0f, Quaternion.ToEuler(targetRotation).Y, 0f));
        return Vector3.SignedAngle(now, aim, Vector3.UnitY);
    }

    public void ApplySpeedBasedShake(float speed)
    {
        if (!actualCamera) return;
        // Strength grows with speed up to 0.15, reached at 100. The noise is centred on zero, so
        // the offset then stays near 0.075 units and the turn below 0.4 degrees or so.
        float s = Mathf.Clamp(speed * 0.0015f, 0f, 0.15f);
        float nx = Mathf.PerlinNoise(Time.time * 2.5f, 0f) - 0.5f;
        float ny = Mathf.PerlinNoise(0f, Time.time * 2.5f) - 0.5f;
        actualCamera!.transform.localPosition = new Vector3(nx * s, ny * s, 0f);
        actualCamera.transform.localRotation *= Quaternion.Euler(5f * ny * s, 0f, 5f * nx * s);
    }

    public void CrashCamera()
    {
        if (!player) return;
        // LookAt sets the whole rotation afresh each frame, so the roll added next stays at -10
        // degrees instead of adding up.
        transform.LookAt(player!.transform);
        transform.rotation *= Quaternion.Euler(0f, 0f, -10f);
        float distance = Vector3.Distance(transform.position, player.transform.position);
        // The view narrows with distance, which keeps a wreck sliding away large: 35 degrees at
        // distance 0, 29 at 10, and 5 from 50 onwards.
        Fov(65f - 60f * MathF.Min((distance + 50f) / 100f, 1f));
    }
}
