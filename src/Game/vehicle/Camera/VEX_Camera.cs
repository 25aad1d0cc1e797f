/*
 * Keeps the player's view on the vehicle given to SetTarget. FixedUpdate turns the body's velocity
 * into an acceleration, Update eases the orbit angles, the lens and that acceleration, and
 * LateUpdate then runs the step of the current mode. A mode switch writes cameraMode; LateUpdate
 * compares it with lastCameraMode and calls ResetCamera when they differ. Raw orbit angles come
 * from the mouse in Update or from OnDrag, as useOrbitOnlyHolding decides, and OrbitStep takes
 * them back to zero once the input has rested at speed.
 */
using System.Collections;

/// <summary>
/// The package's player camera: a rig that follows the player's vehicle in one of several modes (third person, hood,
/// wheel, roadside, cinematic, top-down, towing) and steps through them on the camera-change input. The rig carries a
/// "Pivot" child that carries the rendering camera, so knocks and offsets can be eased on the pivot without touching
/// the follow logic.
/// </summary>
public partial class VEX_Camera : VEX_GenericComponent
{
    /// <summary>
    /// The numbers matter: TryModeForCount casts the switch count straight to this enum, so 0 to 5
    /// must stay in step with its cases. TRUCKTRAILER lies past the wrap at 5, so cycling does not
    /// reach it; it has to be set directly.
    /// </summary>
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
    /// <summary>
    /// Picks the source of orbit input: when true OnDrag moves the angles, when false Update adds
    /// the mouse movement. The two exclude each other, so one gesture is not counted twice.
    /// </summary>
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

    /// <summary>
    /// The lens value Update eases towards. It is read as degrees for a perspective camera and as
    /// orthographic size for an orthographic one, so whoever writes it must know which is active.
    /// VEX_FixedCamera writes it too.
    /// </summary>
    public float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 40f;
    public float TPSMaximumFOV = 60f;
    public float hoodCameraFOV = 60f;
    public float wheelCameraFOV = 60f;
    public float minimumOrtSize = 10f;
    public float maximumOrtSize = 20f;

    /// <summary>
    /// Position in the cycle of ChangeCamera(), kept apart from cameraMode. Switching straight to a
    /// mode leaves it alone, so the next cycling step goes on from the old count.
    /// </summary>
    public int cameraSwitchCount;

    public float xVelocity, yVelocity, zVelocity;
    /// <summary>
    /// Held in the vehicle's own axes, not the world's: FixedUpdate writes acceleration and
    /// lastVelocity, and Update smooths the result.
    /// </summary>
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
    /// <summary>
    /// The orbit angles OrbitStep last saw. An oldOrbitX of exactly 0 also means "at rest", which
    /// is why OrbitStep avoids storing 0 for a live orbit.
    /// </summary>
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
        // The camera is already a child of the pivot here, so zeroing the pivot carries the camera
        // along and keeps its offset from the pivot. Attaching it afterwards with its world pose
        // kept would give a different offset.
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

    /// <summary>
    /// Undoes the subscriptions of OnEnable one for one. The events are static and would go on
    /// calling a disabled rig; after enabling it again, one press would run ChangeCamera twice and
    /// skip a mode.
    /// </summary>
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
        // A fresh object, rather than a new vehicle in the old one, drops the cached hood and
        // wheel mounts, so they are looked up again on the new vehicle.
        cameraTarget = new CameraTarget { playerVehicle = player };
        if (TPSAutoFocus) StartAutoFocus(2f, false);
        ResetCamera();
        if (player != null) TPSLastRotation = player.transform.rotation;
    }

    /// <summary>Stops following any vehicle and lets go of any mount the rig hangs on.</summary>
    public void RemoveTarget()
    {
        // Detaching matters when the rig hangs on a mount of the vehicle: destroying a parent
        // destroys its children, and the rig would go with it.
        transform.SetParent(null);
        cameraTarget.playerVehicle = null;
    }

    /// <summary>Moves on to the next mode the vehicle and the scene offer.</summary>
    public void ChangeCamera()
    {
        // Ends within one round, because count 0 is accepted unconditionally. With
        // useTopCameraMode off, a step from 4 tries 5, is refused, wraps to 0 and lands on TPS.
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
        // Stores 0 for the hood view and 1 for any other mode, so the saved value does not tell
        // those others apart.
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
        // Dragging 50 units at speed 100 turns the orbit by 50 * 100 / 1000 = 5 degrees. The
        // height is clamped at once, while the yaw is free to run past a full turn.
        orbitX += pointerData.delta.X * orbitXSpeed / 1000f;
        orbitY -= pointerData.delta.Y * orbitYSpeed / 1000f;
        orbitY = Mathf.Clamp(orbitY, minOrbitY, maxOrbitY);
        EaseOrbit();
        orbitResetTimer = 2f;
    }

    /// <summary>
    /// Closes a share of the gap that grows with frame time: with orbitSmooth 25, a 0.02 s frame
    /// covers half of it. From 0.04 s on the share is held at 1, so a slow frame lands on the
    /// target instead of overshooting.
    /// </summary>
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
            // At 0.02 s this closes a tenth of the gap, so going from 60 to 40 gives 58 after one
            // frame. It runs without a vehicle as well.
            float t = Mathf.Clamp01(Time.deltaTime * 5f);
            if (actualCamera.orthographic) actualCamera.orthographicSize = Mathf.Lerp(actualCamera.orthographicSize, targetFieldOfView, t);
            else actualCamera.fieldOfView = Mathf.Lerp(actualCamera.fieldOfView, targetFieldOfView, t);
        }

        if (TPSDynamic && car != null)
        {
            if (TPSAccelerationPoint == null) TPSAccelerationPoint = new GameObject("TPSAccelerationPoint").transform;
            acceleration_Smoothed = Mathf.SmoothDamp(acceleration_Smoothed, acceleration, ref accelerationVelocity, 0.3f, float.PositiveInfinity, Time.deltaTime);
            TPSAccelerationPoint.SetPositionAndRotation(GetPlayerPosition, GetPlayerRotation);
            // Turns the local acceleration into world axes and shifts the point against it, so it
            // trails when the vehicle speeds up. A smoothed forward value of 0.1 puts it 0.2 units
            // behind the focus point.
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
        // The change in velocity over one physics step, not divided by time and capped at a length
        // of 0.1, so a crash cannot fling the point away. lastVelocity must be updated after this
        // line, or the difference would be zero.
        acceleration = Vector3.ClampMagnitude(velocity - lastVelocity, 0.1f);
        lastVelocity = velocity;
        float fade = 1f - Mathf.Clamp01(car.absoluteSpeed / 200f);
        // Replaces the sideways change with a share of the sideways speed itself, so a steady
        // slide still shifts the view. At absoluteSpeed 100 the fade is 0.5, and a sideways speed
        // of 2 gives 2 * 0.04 * 0.5 = 0.04; from 200 up nothing is left.
        acceleration.X = velocity.X * 0.04f * fade;
        acceleration.Y = 0f;
        acceleration.Z *= 1.75f * fade;
    }

    public override void LateUpdate()
    {
        var car = cameraTarget.playerVehicle;
        // While time stands still nothing below runs, including the mode comparison, so a mode
        // chosen during a pause gets its reset on the first frame after it.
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

        // Runs after the mode's step, and lastCameraMode is updated last, so a change causes a
        // single reset. The automatic switch below comes after this check and is therefore noticed
        // on the next frame.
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

    /// <summary>
    /// Must run before the mode's step in LateUpdate. A change on either axis sets a two-second
    /// timer, which counts down while both are still. Yaw is tested first; if both changed, the
    /// pitch is caught up on a later call.
    /// </summary>
    private void OrbitStep()
    {
        if (MathF.Abs(orbitX - oldOrbitX) > float.Epsilon)
        {
            // Orbiting from rest starts from where the rig already looks, so the view does not jump. The first
            // input is kept on top: dropping it would leave a rig looking due north (yaw 0) unable to start.
            if ((cameraMode == CameraMode.TPS || cameraMode == CameraMode.TRUCKTRAILER) && oldOrbitX == 0f && orbitX != 0f)
            {
                // DeltaAngle brings the yaw into -180 to 180, so a rig at 270 with a first input
                // of 2 starts at -90 + 2 = -88. A sum of exactly 0 would read as rest again, hence
                // the tiny value below.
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
        // Below a speed of 10 the orbit is left where the player put it.
        if (orbitReset && car != null && car.absoluteSpeed >= 10f && orbitResetTimer <= 0f)
        {
            orbitX = orbitY = 0f;
            // The old angles are cleared with the raw ones; otherwise the next call would take the
            // jump to zero for new input and restart the timer. The smoothed angles are left to
            // EaseOrbit, so the view glides back.
            oldOrbitX = oldOrbitY = 0f;
        }
    }

    /// <summary>
    /// Finds the vehicle's mounts on first use and keeps them. A failed search is not remembered,
    /// so a mount added later is still found, at the cost of a search on each access until then.
    /// </summary>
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
