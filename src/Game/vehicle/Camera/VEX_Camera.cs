using System.Collections;

/// <summary>
/// The package's player camera: a rig that follows the player's vehicle in one of several modes (third person, hood,
/// wheel, roadside, cinematic, top-down, towing) and steps through them on the camera-change input. The rig carries a
/// "Pivot" child that carries the rendering camera, so knocks and offsets can be eased on the pivot without touching
/// the follow logic.
/// </summary>
public class VEX_Camera : VEX_GenericComponent
{
    public enum CameraMode { TPS = 0, FPS = 1, WHEEL = 2, FIXED = 3, CINEMATIC = 4, TOP = 5, TRUCKTRAILER = 6 }

    public enum TPSMode { TPS1 = 0, TPS2 = 1 }

    public const string CameraModePrefKey = "CarCameraMode";

    public CameraTarget cameraTarget = new();
    public bool isRendering = true;
    public Camera? actualCamera;
    public GameObject? pivot;
    public VEX_Inputs? inputs;
    public bool calculateCenterPosition = true;

    public CameraMode cameraMode = CameraMode.TPS;
    public CameraMode lastCameraMode = CameraMode.TPS;
    public TPSMode tPSMode = TPSMode.TPS2;

    public bool TPSLockX = true;
    public bool TPSLockY = true;
    public bool TPSLockZ;
    public bool TPSFreeFall = true;
    public bool TPSDynamic;

    public bool useTopCameraMode;
    public bool useHoodCameraMode = true;
    public bool useOrbitInTPSCameraMode = true;
    public bool useOrbitInHoodCameraMode = true;
    public bool useOrbitOnlyHolding = true;
    public bool orbitHolding;
    public bool useWheelCameraMode = true;
    public bool useFixedCameraMode = true;
    public bool useCinematicCameraMode = true;
    public bool useOrthoForTopCamera;
    public bool useOcclusion = true;
    public LayerMask occlusionLayerMask = -1;
    public Vector3 occluded;
    public bool useAutoChangeCamera;
    public float autoChangeCameraTimer;

    public Vector3 topCameraAngle = new(45f, 45f, 0f);
    public float topCameraDistance = 100f;
    public float maximumZDistanceOffset = 10f;
    public float topCameraDistanceOffset;
    public Vector3 targetPosition;

    public int direction = 1;
    public float TPSDistance = 6.5f;
    public float TPSHeight = 1.5f;
    public float TPSRotationDamping = 0.5f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltMultiplier = 1f;
    public float TPSYaw;
    public float TPSPitch = 7.5f;
    public bool TPSAutoFocus = true;
    public bool TPSAutoReverse = true;
    public bool TPSShake = true;
    public Vector3 TPSOffset = new(0f, 0f, 0.2f);
    public Vector3 _TPSOffset;
    public Vector3 TPSStartRotation;
    public Quaternion TPSLastRotation = Quaternion.Identity;
    public float TPSTiltAngle;

    public float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 40f;
    public float TPSMaximumFOV = 60f;
    public float hoodCameraFOV = 60f;
    public float wheelCameraFOV = 60f;
    public float minimumOrtSize = 10f;
    public float maximumOrtSize = 20f;

    public int cameraSwitchCount;

    public float xVelocity, yVelocity, zVelocity;
    public Vector3 acceleration, lastVelocity, acceleration_Smoothed, accelerationVelocity;

    public Vector3 collisionPos;
    public Quaternion collisionRot = Quaternion.Identity;

    public float zoomScrollMultiplier = 5f;
    public float zoomScroll;
    public float minimumScroll;
    public float maximumScroll = 5f;

    public float orbitX, orbitY;
    public float orbitX_Smoothed, orbitY_Smoothed;
    public float minOrbitY = -15f, maxOrbitY = 70f;
    public float orbitXSpeed = 100f, orbitYSpeed = 100f;
    public float orbitSmooth = 25f;
    public bool orbitReset = true;
    public float orbitResetTimer;
    public float oldOrbitX, oldOrbitY;
    public bool lookBackNow;

    public Transform? TPSAccelerationPoint;
    public GameObject? outsideObj, inObj;
    public MeshRenderer? bodyMeshRenderer;
    public GameObject? inCarHornButton;

    private Coroutine? autoFocus;

    /// <summary>The followed vehicle's focus point: its visual centre, or its origin; zero with no vehicle.</summary>
    public Vector3 GetPlayerPosition
    {
        get
        {
            var car = cameraTarget.playerVehicle;
            if (car == null) return Vector3.Zero;
            return calculateCenterPosition ? car.CenterPosition : car.transform.position;
        }
    }

    public Quaternion GetPlayerRotation
    {
        get
        {
            var car = cameraTarget.playerVehicle;
            return car != null ? car.transform.rotation : Quaternion.Identity;
        }
    }

    public VEX_FixedCamera FixedCamera => VEX_Singleton<VEX_FixedCamera>.Instance;

    public VEX_CinematicCamera CinematicCamera => VEX_Singleton<VEX_CinematicCamera>.Instance;

    public override void Awake()
    {
        actualCamera ??= GetComponentInChildren<Camera>(true);
        if (pivot == null) pivot = transform.Find("Pivot")?.gameObject ?? new GameObject("Pivot", transform);
        if (actualCamera != null) actualCamera.transform.SetParent(pivot.transform, true);
        else Debug.LogWarning($"{gameObject.name} has no camera among its children; the package camera shows nothing.");
        pivot.transform.SetParent(transform, false);
        pivot.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public override void OnEnable()
    {
        // The scene manager must be listening before the announcement, or it would never learn of this camera.
        _ = VEXSceneManager;
        VEX_Events.Event_OnVEXCameraSpawned(this);
        VEX_InputManager.OnChangedCamera += ChangeCamera;
        VEX_InputManager.OnLookBackCamera += OnLookBackCamera;
        VEX_InputManager.OnHoldOrbitCamera += OnHoldOrbitCamera;
    }

    public override void OnDisable()
    {
        VEX_InputManager.OnChangedCamera -= ChangeCamera;
        VEX_InputManager.OnLookBackCamera -= OnLookBackCamera;
        VEX_InputManager.OnHoldOrbitCamera -= OnHoldOrbitCamera;
    }

    private void OnLookBackCamera(bool state) => lookBackNow = state;

    private void OnHoldOrbitCamera(bool state) => orbitHolding = state;

    /// <summary>Follows <paramref name="player"/> from now on, starting from a clean rig behind it.</summary>
    public void SetTarget(VEX_CarController player)
    {
        cameraTarget = new CameraTarget { playerVehicle = player };
        if (TPSAutoFocus) StartAutoFocus(2f, false);
        ResetCamera();
        if (player != null) TPSLastRotation = player.transform.rotation;
    }

    /// <summary>Stops following any vehicle and lets go of any mount the rig hangs on.</summary>
    public void RemoveTarget()
    {
        transform.SetParent(null);
        cameraTarget.playerVehicle = null;
    }

    /// <summary>Moves on to the next mode the vehicle and the scene offer.</summary>
    public void ChangeCamera()
    {
        while (true)
        {
            cameraSwitchCount++;
            if (cameraSwitchCount > 5) cameraSwitchCount = 0;
            if (TryModeForCount(cameraSwitchCount, out var mode))
            {
                cameraMode = mode;
                break;
            }
        }
        bool hood = cameraMode == CameraMode.FPS;
        if (outsideObj != null) outsideObj.SetActive(!hood);
        if (inObj != null) inObj.SetActive(hood);
        PlayerPrefs.SetInt(CameraModePrefKey, hood ? 0 : 1);
        if (inCarHornButton != null) inCarHornButton.SetActive(hood);
    }

    /// <summary>Switches straight to <paramref name="mode"/>; the rig resets for it after this frame.</summary>
    public void ChangeCamera(CameraMode mode) => cameraMode = mode;

    private bool TryModeForCount(int count, out CameraMode mode)
    {
        mode = (CameraMode)count;
        return count switch
        {
            0 => true,
            1 => useHoodCameraMode && cameraTarget.HoodCamera != null,
            2 => useWheelCameraMode && cameraTarget.WheelCamera != null,
            3 => useFixedCameraMode && FixedCamera != null,
            4 => useCinematicCameraMode && CinematicCamera != null,
            5 => useTopCameraMode,
            _ => false,
        };
    }

    public void ToggleCamera(bool state) => isRendering = state;

    public bool IsCameraActive() => actualCamera != null && actualCamera.gameObject.activeInHierarchy;

    /// <summary>Orbits by dragging the touch area; only used when orbiting is tied to dragging.</summary>
    public void OnDrag(PointerEventData pointerData)
    {
        if (!useOrbitOnlyHolding || pointerData == null) return;
        orbitX += pointerData.delta.X * orbitXSpeed / 1000f;
        orbitY -= pointerData.delta.Y * orbitYSpeed / 1000f;
        orbitY = Mathf.Clamp(orbitY, minOrbitY, maxOrbitY);
        EaseOrbit();
        orbitResetTimer = 2f;
    }

    private void EaseOrbit()
    {
        float t = Mathf.Clamp01(Time.deltaTime * orbitSmooth);
        orbitX_Smoothed = Mathf.Lerp(orbitX_Smoothed, orbitX, t);
        orbitY_Smoothed = Mathf.Lerp(orbitY_Smoothed, orbitY, t);
    }

    public override void Update()
    {
        if (actualCamera != null && actualCamera.gameObject.activeSelf != isRendering) actualCamera.gameObject.SetActive(isRendering);
        var car = cameraTarget.playerVehicle;
        if (IsCameraActive() && car != null)
        {
            inputs = VEX_InputManager.Instance.GetInputs();
            if (!useOrbitOnlyHolding && inputs != null)
            {
                orbitX += inputs.mouseInput.X;
                orbitY -= inputs.mouseInput.Y;
            }
            orbitY = Mathf.Clamp(orbitY, minOrbitY, maxOrbitY);
            EaseOrbit();
        }

        if (actualCamera != null)
        {
            float t = Mathf.Clamp01(Time.deltaTime * 5f);
            if (actualCamera.orthographic) actualCamera.orthographicSize = Mathf.Lerp(actualCamera.orthographicSize, targetFieldOfView, t);
            else actualCamera.fieldOfView = Mathf.Lerp(actualCamera.fieldOfView, targetFieldOfView, t);
        }

        if (TPSDynamic && car != null)
        {
            if (TPSAccelerationPoint == null) TPSAccelerationPoint = new GameObject("TPSAccelerationPoint").transform;
            acceleration_Smoothed = Mathf.SmoothDamp(acceleration_Smoothed, acceleration, ref accelerationVelocity, 0.3f, float.PositiveInfinity, Time.deltaTime);
            TPSAccelerationPoint.SetPositionAndRotation(GetPlayerPosition, GetPlayerRotation);
            TPSAccelerationPoint.position -= GetPlayerRotation * (acceleration_Smoothed * 2f);
        }
        else acceleration_Smoothed = Vector3.Zero;
    }

    public override void FixedUpdate()
    {
        var car = cameraTarget.playerVehicle;
        var body = car != null ? car.Rigid : null;
        if (car == null || body == null) return;
        var velocity = car.transform.InverseTransformDirection(body.velocity);
        acceleration = Vector3.ClampMagnitude(velocity - lastVelocity, 0.1f);
        lastVelocity = velocity;
        float fade = 1f - Mathf.Clamp01(car.absoluteSpeed / 200f);
        acceleration.X = velocity.X * 0.04f * fade;
        acceleration.Y = 0f;
        acceleration.Z *= 1.75f * fade;
    }

    public override void LateUpdate()
    {
        var car = cameraTarget.playerVehicle;
        if (!IsCameraActive() || car == null || !car.gameObject.activeInHierarchy || Time.timeScale <= 0f) return;
        if (!useOcclusion) occluded = Vector3.Zero;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                if (useOrbitInTPSCameraMode) OrbitStep();
                if (tPSMode == TPSMode.TPS1) TPS1(car);
                else TPS2(car, false);
                break;
            case CameraMode.FPS:
                if (useOrbitInHoodCameraMode) OrbitStep();
                FPS(car);
                break;
            case CameraMode.WHEEL:
                WHEEL();
                break;
            case CameraMode.FIXED:
                FIXED();
                break;
            case CameraMode.CINEMATIC:
                CINEMATIC();
                break;
            case CameraMode.TOP:
                TOP(car);
                break;
            case CameraMode.TRUCKTRAILER:
                if (useOrbitInTPSCameraMode) OrbitStep();
                TRUCKTRAILER(car);
                break;
        }

        if (cameraMode != lastCameraMode) ResetCamera();
        lastCameraMode = cameraMode;

        if (useAutoChangeCamera)
        {
            autoChangeCameraTimer += Time.deltaTime;
            if (autoChangeCameraTimer >= 10f)
            {
                autoChangeCameraTimer = 0f;
                ChangeCamera();
            }
        }
        else autoChangeCameraTimer = 0f;
    }

    private void OrbitStep()
    {
        if (MathF.Abs(orbitX - oldOrbitX) > float.Epsilon)
        {
            // Orbiting from rest starts from where the rig already looks, so the view does not jump. The first
            // input is kept on top: dropping it would leave a rig looking due north (yaw 0) unable to start.
            if ((cameraMode == CameraMode.TPS || cameraMode == CameraMode.TRUCKTRAILER) && oldOrbitX == 0f && orbitX != 0f)
            {
                orbitX = Mathf.DeltaAngle(0f, transform.eulerAngles.Y) + orbitX;
                if (orbitX == 0f) orbitX = float.Epsilon;
                orbitX_Smoothed = orbitX;
            }
            oldOrbitX = orbitX;
            orbitResetTimer = 2f;
        }
        else if (MathF.Abs(orbitY - oldOrbitY) > float.Epsilon)
        {
            oldOrbitY = orbitY;
            orbitResetTimer = 2f;
        }
        else orbitResetTimer -= Time.deltaTime;
        orbitResetTimer = Mathf.Clamp(orbitResetTimer, 0f, 2f);

        var car = cameraTarget.playerVehicle;
        if (orbitReset && car != null && car.absoluteSpeed >= 10f && orbitResetTimer <= 0f)
        {
            orbitX = orbitY = 0f;
            oldOrbitX = oldOrbitY = 0f;
        }
    }

    /// <summary>Puts the rig back to the rest pose of the current mode; runs on every target and mode change.</summary>
    public void ResetCamera()
    {
        var fixedCam = FindObjectOfType<VEX_FixedCamera>();
        if (fixedCam != null) fixedCam.canTrackNow = false;
        TPSTiltAngle = 0f;
        collisionPos = Vector3.Zero;
        collisionRot = Quaternion.Identity;
        if (actualCamera != null) actualCamera.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pivot?.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        orbitHolding = false;
        zoomScroll = 0f;
        orbitX = TPSStartRotation.Y;
        orbitY = TPSStartRotation.X;
        if (TPSStartRotation != Vector3.Zero) TPSStartRotation = Vector3.Zero;
        if (actualCamera != null) actualCamera.orthographic = false;
        occluded = Vector3.Zero;

        var car = cameraTarget.playerVehicle;
        switch (cameraMode)
        {
            case CameraMode.TPS:
                transform.SetParent(null);
                targetFieldOfView = TPSMinimumFOV;
                break;
            case CameraMode.FPS:
                var hood = cameraTarget.HoodCamera;
                if (hood != null)
                {
                    MountOn(hood.transform);
                    hood.FixShake();
                }
                targetFieldOfView = hoodCameraFOV;
                break;
            case CameraMode.WHEEL:
                var wheel = cameraTarget.WheelCamera;
                if (wheel != null) MountOn(wheel.transform);
                targetFieldOfView = wheelCameraFOV;
                break;
            case CameraMode.FIXED:
                MountOn(FixedCamera.transform);
                targetFieldOfView = 60f;
                FixedCamera.canTrackNow = true;
                break;
            case CameraMode.CINEMATIC:
                MountOn(CinematicCamera.EnsurePivot().transform);
                targetFieldOfView = 30f;
                break;
            case CameraMode.TOP:
                transform.SetParent(null);
                targetFieldOfView = minimumOrtSize;
                transform.position = GetPlayerPosition;
                break;
            case CameraMode.TRUCKTRAILER:
                transform.SetParent(null);
                var trailer = car != null ? car.ConnectedTrailer : null;
                if (trailer != null)
                {
                    if (trailer.manualSetCameraDistanceAndHeight)
                    {
                        TPSDistance = trailer.TPSDistance;
                        TPSHeight = trailer.TPSHeight;
                    }
                    else if (TPSAutoFocus) StartAutoFocus(3f, true);
                }
                else if (TPSAutoFocus) StartAutoFocus(2f, false);
                targetFieldOfView = TPSMinimumFOV;
                break;
        }

        if (actualCamera != null)
        {
            if (actualCamera.orthographic) actualCamera.orthographicSize = targetFieldOfView;
            else actualCamera.fieldOfView = targetFieldOfView;
        }
    }

    private void MountOn(Transform mount)
    {
        transform.SetParent(mount, false);
        transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    private void StartAutoFocus(float duration, bool withTrailer)
    {
        var car = cameraTarget.playerVehicle;
        if (car == null || !isActiveAndEnabled) return;
        float extent = VEX_GetBounds.MaxBoundsExtent(car.gameObject);
        var trailer = withTrailer ? car.ConnectedTrailer : null;
        if (trailer != null) extent += VEX_GetBounds.MaxBoundsExtent(trailer.gameObject);
        // A vehicle with nothing to measure would pull the rig into its centre; keep the distance it has.
        if (extent <= 0f) return;
        if (autoFocus != null) StopCoroutine(autoFocus);
        autoFocus = StartCoroutine(AutoFocus(duration, 2.55f * extent, 0.65f * extent));
    }

    private IEnumerator AutoFocus(float duration, float distance, float height)
    {
        float startDistance = TPSDistance, startHeight = TPSHeight;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float t = Mathf.Clamp01(elapsed / duration);
            t = t * t * (3f - 2f * t);
            TPSDistance = Mathf.Lerp(startDistance, distance, t);
            TPSHeight = Mathf.Lerp(startHeight, height, t);
            yield return null;
        }
        TPSDistance = distance;
        TPSHeight = height;
        autoFocus = null;
    }

    private bool FreeFall(VEX_CarController car) => TPSFreeFall && Time.time >= 1f && !car.IsGrounded;

    // Third person with a slerped follow; the towing mode reuses it with its own focus and no drift term.
    private void TPS2(VEX_CarController car, bool towing)
    {
        var trailer = car.ConnectedTrailer;
        if (!towing && trailer != null && trailer.gameObject.activeInHierarchy)
        {
            cameraMode = CameraMode.TRUCKTRAILER;
            return;
        }
        float dt = Time.deltaTime;
        float speed = car.absoluteSpeed;
        bool freeFall = FreeFall(car);
        var carRot = car.transform.rotation;

        transform.rotation = TPSLastRotation;
        float s = TPSAutoReverse ? car.direction : 1f;
        if (lookBackNow) s = -s;
        var d = car.transform.forward * s;
        if (!towing && AnyWheelDrifting(car))
        {
            var body = car.Rigid;
            var velocity = body != null ? body.velocity : Vector3.Zero;
            var up = car.transform.up;
            var h = velocity - up * Vector3.Dot(velocity, up);
            d += h * Mathf.Clamp01(speed / 100f);
        }

        var wanted = d.LengthSquared() > 1e-8f ? Quaternion.LookRotation(d, Vector3.UnitY).eulerAngles : transform.eulerAngles;
        var current = transform.eulerAngles;
        var goal = Quaternion.Euler(TPSLockX ? wanted.X : current.X, TPSLockY ? wanted.Y : current.Y, TPSLockZ ? carRot.eulerAngles.Z : 0f);
        float follow = freeFall ? 0f : TPSRotationDamping * 0.5f * 10f * dt;
        transform.rotation = Quaternion.Slerp(transform.rotation, goal, Mathf.Clamp01(follow));

        if (useOrbitInTPSCameraMode)
        {
            var e = transform.eulerAngles;
            float pitch = orbitY != 0f ? orbitY_Smoothed : e.X;
            float yaw = orbitX != 0f ? orbitX_Smoothed : e.Y;
            if (MathF.Abs(orbitX) > float.Epsilon || MathF.Abs(orbitY) > float.Epsilon) transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        }

        _TPSOffset = freeFall
            ? Vector3.Lerp(_TPSOffset, Vector3.Zero, Mathf.Clamp01(10f * dt))
            : Vector3.Lerp(_TPSOffset, TPSOffset, Mathf.Clamp01(5f * dt));

        var focus = GetPlayerPosition;
        if (towing && trailer != null) focus = (car.transform.position + VEX_GetBounds.GetBoundsCenter(trailer.gameObject)) * 0.5f;
        var p = focus + carRot * _TPSOffset - transform.forward * TPSDistance + Vector3.UnitY * TPSHeight;
        float extraPitch = DynamicLookAhead(car, focus, 300f, ref p);
        transform.position = p;

        Occlusion();
        EasePivot(dt);
        TPSLastRotation = transform.rotation;

        float c = Mathf.Clamp(SidewaysVelocity(car), -10f, 10f) * 0.04f;
        TPSTiltAngle = TPSTiltMaximum * c * TPSTiltMultiplier;
        FinishThirdPerson(speed, extraPitch);
        targetFieldOfView = TPSMinimumFOV + (TPSMaximumFOV - TPSMinimumFOV) * MathF.Min(speed / 260f, 1f);
    }

    // Third person with smooth-damped angles.
    private void TPS1(VEX_CarController car)
    {
        var trailer = car.ConnectedTrailer;
        if (trailer != null && trailer.gameObject.activeInHierarchy)
        {
            cameraMode = CameraMode.TRUCKTRAILER;
            return;
        }
        float dt = Time.deltaTime;
        float speed = car.absoluteSpeed;
        transform.rotation = TPSLastRotation;
        direction = car.direction;

        bool forward = !lookBackNow && (!TPSAutoReverse || car.direction == 1);
        float k = lookBackNow ? 1f : TPSRotationDamping;
        if (FreeFall(car)) k = -10f;
        float smooth = 1f - k;
        var rig = transform.eulerAngles;
        var carAngles = car.transform.eulerAngles;
        bool orbitingX = useOrbitInTPSCameraMode && orbitX != 0f;

        float pitch = TPSLockX ? Mathf.SmoothDampAngle(rig.X, forward ? carAngles.X : -carAngles.X, ref xVelocity, smooth, float.PositiveInfinity, dt) : 0f;
        if (useOrbitInTPSCameraMode && orbitY != 0f) pitch = orbitY_Smoothed;

        float yaw;
        if (TPSLockY)
        {
            yaw = orbitingX
                ? Mathf.SmoothDampAngle(rig.Y, carAngles.Y + orbitX_Smoothed, ref yVelocity, 0.025f, float.PositiveInfinity, dt)
                : Mathf.SmoothDampAngle(rig.Y, carAngles.Y + (forward ? 0f : 180f), ref yVelocity, smooth, float.PositiveInfinity, dt);
        }
        else
        {
            yaw = orbitingX
                ? Mathf.SmoothDampAngle(rig.Y, orbitX_Smoothed, ref yVelocity, 0.025f, float.PositiveInfinity, dt)
                : 0f;
        }

        float roll = TPSLockZ ? Mathf.SmoothDampAngle(rig.Z, carAngles.Z, ref zVelocity, smooth, float.PositiveInfinity, dt) : 0f;
        if (!float.IsFinite(pitch) || !float.IsFinite(yaw) || !float.IsFinite(roll)) return;

        transform.rotation = Quaternion.Euler(pitch, yaw, roll);
        var focus = GetPlayerPosition;
        var p = focus + transform.rotation * new Vector3(0f, 0f, -(TPSDistance + zoomScroll)) + car.transform.rotation * TPSOffset + Vector3.UnitY * TPSHeight;
        float extraPitch = DynamicLookAhead(car, focus, 500f, ref p);
        transform.position = p;

        EasePivot(dt);
        targetFieldOfView = TPSMinimumFOV + (TPSMaximumFOV - TPSMinimumFOV) * MathF.Min(speed / 360f, 1f);
        float c = Mathf.Clamp(SidewaysVelocity(car), -1f, 1f);
        TPSTiltAngle = c * MathF.Abs(c) / 250f * TPSTiltMaximum * TPSTiltMultiplier;
        Occlusion();
        TPSLastRotation = transform.rotation;
        FinishThirdPerson(speed, extraPitch);
    }

    /// <summary>The acceleration-driven look-ahead: pulls the rig position and returns the extra pitch.</summary>
    private float DynamicLookAhead(VEX_CarController car, Vector3 focus, float pitchFactor, ref Vector3 p)
    {
        if (!TPSDynamic || TPSAccelerationPoint == null) return 0f;
        float step = Time.fixedDeltaTime;
        var point = TPSAccelerationPoint.position;
        p -= (focus - point) * step * 50f;
        return Vector3.Dot(point - focus, car.transform.forward) * step * pitchFactor;
    }

    private void Occlusion()
    {
        if (!useOcclusion) return;
        occluded = OcclusionPoint();
        if (occluded.LengthSquared() >= 1e-10f) transform.position = occluded;
    }

    private void EasePivot(float dt)
    {
        if (dt <= 0f || pivot == null) return;
        collisionPos = Vector3.Lerp(collisionPos, Vector3.Zero, Mathf.Clamp01(5f * dt));
        collisionRot = Quaternion.Slerp(collisionRot, Quaternion.Identity, Mathf.Clamp01(5f * dt));
        var pt = pivot.transform;
        pt.localPosition = Vector3.Lerp(pt.localPosition, collisionPos, Mathf.Clamp01(10f * dt));
        pt.localRotation = Quaternion.Slerp(pt.localRotation, collisionRot, Mathf.Clamp01(10f * dt));
    }

    // Tilt, extra pitch and yaw in the rig's own frame, then the speed shake.
    private void FinishThirdPerson(float speed, float extraPitch)
    {
        transform.rotation *= Quaternion.Euler(TPSPitch + extraPitch, 0f, TPSYaw + TPSTiltAngle);
        if (!TPSShake) return;
        float a = Mathf.Clamp01(speed / 260f) * 0.1f;
        float t = Time.time;
        transform.position += transform.right * ((Mathf.PerlinNoise(3f * t, 0f) - 0.5f) * a) + transform.up * ((Mathf.PerlinNoise(0f, 3f * t) - 0.5f) * a);
        transform.rotation *= Quaternion.Euler(0f, 0f, 4f * a * (Mathf.PerlinNoise(3f * t, 3f * t) - 0.5f));
    }

    private static float SidewaysVelocity(VEX_CarController car)
    {
        var body = car.Rigid;
        return body != null ? car.transform.InverseTransformDirection(body.velocity).X : 0f;
    }

    private static bool AnyWheelDrifting(VEX_CarController car)
    {
        foreach (var wheel in car.AllWheelColliders)
            if (wheel != null && wheel.driftMode) return true;
        return false;
    }

    private void FPS(VEX_CarController car)
    {
        var rotation = car.transform.rotation;
        if (useOrbitInHoodCameraMode) rotation *= Quaternion.Euler(orbitY_Smoothed, orbitX_Smoothed, 0f);
        transform.rotation = rotation;
        var local = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(local.X - 17f, local.Y, local.Z);
    }

    private void WHEEL()
    {
        if (useOcclusion && OcclusionPoint().LengthSquared() >= 1e-10f) cameraMode = CameraMode.TPS;
    }

    private void FIXED()
    {
        var fixedCam = FixedCamera;
        fixedCam.transform.SetParent(null);
        if (!useOcclusion) return;
        occluded = OcclusionPoint();
        if (occluded.LengthSquared() >= 1e-10f) fixedCam.transform.position = occluded;
    }

    private void CINEMATIC()
    {
        var cinematic = CinematicCamera;
        cinematic.transform.SetParent(null);
        targetFieldOfView = cinematic.targetFOV;
        if (useOcclusion && OcclusionPoint().LengthSquared() >= 1e-10f) cameraMode = CameraMode.TPS;
    }

    private void TOP(VEX_CarController car)
    {
        float dt = Time.deltaTime;
        float share = Mathf.Clamp01(car.absoluteSpeed / 100f);
        if (actualCamera != null && useOrthoForTopCamera) actualCamera.orthographic = true;
        topCameraDistanceOffset = maximumZDistanceOffset * share;
        targetFieldOfView = Mathf.Lerp(targetFieldOfView, Mathf.Lerp(minimumOrtSize, maximumOrtSize, share), Mathf.Clamp01(3f * dt));
        targetPosition = GetPlayerPosition + car.transform.forward * topCameraDistanceOffset;
        transform.position = Vector3.Lerp(transform.position, targetPosition, Mathf.Clamp01(15f * dt));
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.Euler(topCameraAngle), Mathf.Clamp01(15f * dt));
        if (pivot != null) pivot.transform.localPosition = new Vector3(0f, 0f, -topCameraDistance);
    }

    private void TRUCKTRAILER(VEX_CarController car)
    {
        if (car.ConnectedTrailer == null)
        {
            SetTarget(car);
            cameraMode = CameraMode.TPS;
            return;
        }
        TPS2(car, true);
    }

    /// <summary>
    /// Where the rig must stand so that nothing sits between it and the vehicle: just in front of the nearest solid
    /// obstacle on the way out from the vehicle, or zero when the way is clear.
    /// </summary>
    private Vector3 OcclusionPoint()
    {
        var car = cameraTarget.playerVehicle;
        if (car == null) return Vector3.Zero;
        var from = GetPlayerPosition;
        var to = transform.position - from;
        float distance = to.Length();
        if (distance < 0.01f) return Vector3.Zero;
        var settings = VEXSettings;
        int mask = WithoutLayer(WithoutLayer(WithoutLayer(occlusionLayerMask, settings.VEXLayer), settings.VEXPropLayer), settings.VEXDetachablePartLayer);
        var hits = Physics.SphereCastAll(from, 0.2f, to / distance, distance, mask, QueryTriggerInteraction.Collide);
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        foreach (var hit in hits)
        {
            var collider = hit.collider;
            if (collider == null || collider.isTrigger || collider.transform.IsChildOf(car.transform)) continue;
            return hit.point + hit.normal * 0.2f;
        }
        return Vector3.Zero;
    }

    private static int WithoutLayer(int mask, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? mask & ~(1 << layer) : mask;
    }

    [Serializable]
    public class CameraTarget
    {
        public VEX_CarController? playerVehicle;
        public VEX_HoodCamera? _hoodCamera;
        public VEX_WheelCamera? _wheelCamera;

        public VEX_HoodCamera? HoodCamera
        {
            get
            {
                if (_hoodCamera == null && playerVehicle != null) _hoodCamera = playerVehicle.GetComponentInChildren<VEX_HoodCamera>();
                return _hoodCamera;
            }
        }

        public VEX_WheelCamera? WheelCamera
        {
            get
            {
                if (_wheelCamera == null && playerVehicle != null) _wheelCamera = playerVehicle.GetComponentInChildren<VEX_WheelCamera>();
                return _wheelCamera;
            }
        }
    }
}
