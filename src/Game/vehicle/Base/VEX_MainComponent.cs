/// <summary>
/// Base of the car controller: the car's component slots with their cached getters, and the assembly step that
/// initialises every part under the car (inactive ones included) when the car is created.
/// </summary>
public class VEX_MainComponent : Behaviour
{
    private VEX_Settings? _VEXSettings;
    public List<IVEX_Component> components = new();
    public IVEX_UpgradeComponent[] upgradeComponents = [];

    private VEX_CarController? _carController;
    private Rigidbody? _rigid;
    private VEX_Input? _inputs;
    private VEX_Engine? _engine;
    private VEX_Clutch? _clutch;
    private VEX_Gearbox? _gearbox;
    private VEX_Differential? _differential;
    private VEX_Differential[]? _differentials;
    private VEX_Axles? _axles;
    private VEX_Axle? _axleFront;
    private VEX_Axle? _axleRear;
    private readonly List<VEX_Axle> _poweredAxles = new();
    private readonly List<VEX_Axle> _brakedAxles = new();
    private readonly List<VEX_Axle> _steeredAxles = new();
    private readonly List<VEX_Axle> _handbrakedAxles = new();
    private VEX_AeroDynamics? _aero;
    private VEX_Audio? _audio;
    private VEX_Lights? _lights;
    private VEX_Stability? _stability;
    private VEX_Damage? _damage;
    private VEX_Particles? _particles;
    private VEX_OtherAddons? _otherAddons;
    private VEX_WheelCollider[]? _allWheelColliders;
    private VEX_Customizer? _customizer;
    private VEX_Lod? _LOD;
    private GameObject? _centerPosition;

    public VEX_Settings VEXSettings
    {
        get
        {
            if (_VEXSettings == null) _VEXSettings = VEX_RuntimeSettings.VEXSettingsInstance;
            return _VEXSettings;
        }
    }

    // A slot holding a live part is used as it is; an empty one is looked for again among the direct children.
    private T? Slot<T>(ref T? slot) where T : Component
    {
        if (slot == null) slot = VEX_TryGetComponentInChildren.Get<T>(transform);
        return slot;
    }

    public VEX_CarController? CarController
    {
        get
        {
            if (_carController == null) _carController = GetComponent<VEX_CarController>();
            return _carController;
        }
        set => _carController = value;
    }

    public Rigidbody? Rigid
    {
        get
        {
            if (_rigid == null) _rigid = GetComponent<Rigidbody>();
            return _rigid;
        }
    }

    public VEX_Engine? Engine { get => Slot(ref _engine); set => _engine = value; }
    public VEX_Clutch? Clutch { get => Slot(ref _clutch); set => _clutch = value; }
    public VEX_Gearbox? Gearbox { get => Slot(ref _gearbox); set => _gearbox = value; }
    public VEX_Differential? Differential { get => Slot(ref _differential); set => _differential = value; }
    public VEX_Axles? AxleManager { get => Slot(ref _axles); set => _axles = value; }
    public VEX_AeroDynamics? AeroDynamics { get => Slot(ref _aero); set => _aero = value; }
    public VEX_Input? Inputs { get => Slot(ref _inputs); set => _inputs = value; }
    public VEX_Audio? Audio { get => Slot(ref _audio); set => _audio = value; }
    public VEX_Lights? Lights { get => Slot(ref _lights); set => _lights = value; }
    public VEX_Stability? Stability { get => Slot(ref _stability); set => _stability = value; }
    public VEX_Damage? Damage { get => Slot(ref _damage); set => _damage = value; }
    public VEX_Particles? Particles { get => Slot(ref _particles); set => _particles = value; }
    public VEX_Customizer? Customizer { get => Slot(ref _customizer); set => _customizer = value; }
    public VEX_Lod? LOD { get => Slot(ref _LOD); set => _LOD = value; }
    public VEX_OtherAddons? OtherAddonsManager { get => Slot(ref _otherAddons); set => _otherAddons = value; }

    /// <summary>Every differential under the car, inactive ones included; gathered once.</summary>
    public VEX_Differential[] Differentials
    {
        get
        {
            _differentials ??= GetComponentsInChildren<VEX_Differential>(true);
            return _differentials;
        }
        set => _differentials = value;
    }

    /// <summary>How many differentials are live, enabled, on an active object and drive an axle.</summary>
    public int ActiveDifferentials
    {
        get
        {
            int count = 0;
            foreach (var d in Differentials)
                if (d != null && d.isActiveAndEnabled && d.gameObject.activeInHierarchy && d.connectedAxle != null) count++;
            return count;
        }
    }

    /// <summary>Every wheel under the car, inactive ones included; an empty result is looked for again next time.</summary>
    public VEX_WheelCollider[] AllWheelColliders
    {
        get
        {
            if (_allWheelColliders is not { Length: > 0 }) _allWheelColliders = GetComponentsInChildren<VEX_WheelCollider>(true);
            return _allWheelColliders;
        }
        set => _allWheelColliders = value;
    }

    /// <summary>The axle whose left wheel sits furthest forward; null with fewer than two axles.</summary>
    public VEX_Axle? FrontAxle
    {
        get
        {
            _axleFront = PickAxle(front: true);
            return _axleFront;
        }
    }

    /// <summary>The axle whose left wheel sits furthest back; null with fewer than two axles.</summary>
    public VEX_Axle? RearAxle
    {
        get
        {
            _axleRear = PickAxle(front: false);
            return _axleRear;
        }
    }

    // An axle without a left wheel has no position to compare, so it is passed over rather than read.
    private VEX_Axle? PickAxle(bool front)
    {
        var manager = AxleManager;
        if (manager == null) return null;
        var axles = manager.Axles;
        if (axles is not { Count: >= 2 }) return null;
        VEX_Axle? best = null;
        float bestZ = 0f;
        foreach (var axle in axles)
        {
            if (axle == null || axle.leftWheelCollider == null) continue;
            float z = axle.leftWheelCollider.transform.localPosition.Z;
            // Ties go to the later axle.
            if (best == null || (front ? z >= bestZ : z <= bestZ))
            {
                best = axle;
                bestZ = z;
            }
        }
        return best;
    }

    public List<VEX_Axle> PoweredAxles => FillAxles(_poweredAxles, static a => a.isPower);
    public List<VEX_Axle> BrakedAxles => FillAxles(_brakedAxles, static a => a.isBrake);
    public List<VEX_Axle> SteeredAxles => FillAxles(_steeredAxles, static a => a.isSteer);
    public List<VEX_Axle> HandbrakedAxles => FillAxles(_handbrakedAxles, static a => a.isHandbrake);

    private List<VEX_Axle> FillAxles(List<VEX_Axle> list, Func<VEX_Axle, bool> flag)
    {
        var manager = AxleManager;
        if (manager == null) return list;
        var axles = manager.Axles;
        if (axles is not { Count: >= 1 }) return list;
        list.Clear();
        foreach (var axle in axles)
            if (axle != null && flag(axle)) list.Add(axle);
        return list;
    }

    /// <summary>The world centre of the car's visible bounds, kept by a child that moves with the car.</summary>
    public Vector3 CenterPosition
    {
        get
        {
            if (_centerPosition == null)
            {
                _centerPosition = new GameObject("_CenterPosition", transform);
                _centerPosition.transform.SetPositionAndRotation(VEX_GetBounds.GetBoundsCenter(gameObject), transform.rotation);
            }
            return _centerPosition.transform.position;
        }
    }

    public override void Awake() => GetAllComponents();

    /// <summary>Fills every slot, then initialises every part under the car and after them every upgrade component.</summary>
    public void GetAllComponents()
    {
        _carController = this as VEX_CarController;
        _ = CarController;
        _ = Rigid;
        _ = Engine;
        _ = Clutch;
        _ = Gearbox;
        _ = Differential;
        _ = AxleManager;
        _ = FrontAxle;
        _ = RearAxle;
        _ = AllWheelColliders;
        _ = AeroDynamics;
        _ = Inputs;
        _ = Audio;
        _ = Lights;
        _ = Stability;
        _ = Damage;
        _ = Particles;
        _ = Customizer;
        _ = LOD;
        _ = OtherAddonsManager;
        _ = PoweredAxles;
        _ = BrakedAxles;
        _ = SteeredAxles;
        _ = HandbrakedAxles;

        GetComponentsInChildren(true, components);
        upgradeComponents = GetComponentsInChildren<IVEX_UpgradeComponent>(true);
        var car = CarController;
        if (car == null) return;
        foreach (var c in components.ToArray()) c.Initialize(car);
        foreach (var u in upgradeComponents) u.Initialize(car);
    }

    /// <summary>Puts the car's driving state back at rest; control flags and the engine's limits stay.</summary>
    public void ResetVehicle()
    {
        var car = CarController;
        if (car == null) return;
        car.engineRPM = 0f;
        car.currentGear = 0;
        car.currentGearRatio = 1f;
        car.lastGearRatio = 1f;
        car.differentialRatio = 1f;
        car.speed = 0f;
        car.wheelRPM2Speed = 0f;
        car.tractionWheelRPM2EngineRPM = 0f;
        car.targetWheelSpeedForCurrentGear = 0f;
        car.maximumSpeed = 0f;
        car.producedEngineTorque = 0f;
        car.producedGearboxTorque = 0f;
        car.producedDifferentialTorque = 0f;
        car.direction = 1;
        car.engineStarting = car.engineRunning = car.shiftingNow = car.NGearNow = car.reversingNow = false;
        car.steerAngle = 0f;
        car.fuelInput_V = car.throttleInput_V = car.brakeInput_V = car.steerInput_V = 0f;
        car.handbrakeInput_V = car.clutchInput_V = car.gearInput_V = car.nosInput_V = 0f;
        car.throttleInput_P = car.brakeInput_P = car.steerInput_P = car.handbrakeInput_P = car.clutchInput_P = car.nosInput_P = 0f;
        car.lowBeamLights = car.highBeamLights = car.indicatorsLeftLights = car.indicatorsRightLights = car.indicatorsAllLights = false;
    }
}
