/// <summary>
/// Base of every car part. A part finds its car controller among its parents (inactive ones included), files itself
/// into the car's slot for its class, and reloads itself whenever it is enabled or disabled.
/// </summary>
public class VEX_Component : VEX_PackageBehaviour, IVEX_Component
{
    /// <summary>
    /// Stays null until a controller is found; a failed search is not remembered, so the next read
    /// of CarController searches again.
    /// </summary>
    private VEX_CarController? _carController;

    /// <summary>The car this part belongs to; looked up once among the parents and registered with when found.</summary>
    public VEX_CarController? CarController
    {
        get
        {
            // Reading the property can change the car: the first successful search also files this
            // part into its slot. Assigning through the setter only stores the reference and files
            // nothing.
            if (_carController == null)
            {
                var found = GetComponentInParent<VEX_CarController>(true);
                _carController = found;
                if (found != null) Register(found, this);
            }
            return _carController;
        }
        set => _carController = value;
    }

    public virtual void Initialize(VEX_CarController car)
    {
        _carController = car;
        // Reads the property rather than the parameter, so a null car falls back to the search
        // among the parents. If that also fails, Register logs the error and turns the part off.
        Register(CarController, this);
    }

    /// <summary>Files the part into the car's slot of the first class it matches; filing twice changes nothing.</summary>
    public void Register(VEX_CarController? carController, VEX_Component component)
    {
        // Both callers pass this as the component, so the enabled flag cleared here belongs to the
        // part being filed.
        if (carController == null)
        {
            Debug.LogError("This component named " + component + " is missing VEX_CarController on parent. Be sure this component is a child object of the VEX_CarController!", this);
            enabled = false;
            return;
        }
        _carController = carController;
        // Most slots hold a single part, so a second engine on the same car replaces the first.
        // The first matching case wins, so a class derived from another listed one must come
        // before its base. A class without a case gets its controller stored but no slot.
        switch (component)
        {
            case VEX_Engine engine: carController.Engine = engine; break;
            case VEX_Clutch clutch: carController.Clutch = clutch; break;
            case VEX_Gearbox gearbox: carController.Gearbox = gearbox; break;
            case VEX_Differential differential: carController.Differential = differential; break;
            case VEX_Axles axles: carController.AxleManager = axles; break;
            case VEX_Axle axle:
                var manager = carController.AxleManager;
                if (manager != null)
                {
                    var list = manager.Axles;
                    // Axles collect in a list instead of replacing each other. The Contains check
                    // matters because one part can be filed more than once, for example by Awake
                    // and then by Initialize.
                    if (!list.Contains(axle)) list.Add(axle);
                }
                else enabled = false;
                break;
            // A wheel keeps the controller reference set above but takes no slot on the car.
            case VEX_WheelCollider: break;
            case VEX_AeroDynamics aero: carController.AeroDynamics = aero; break;
            case VEX_Audio audio: carController.Audio = audio; break;
            case VEX_Input input: carController.Inputs = input; break;
            case VEX_Lights lights: carController.Lights = lights; break;
            case VEX_Light light:
                var carLights = carController.Lights;
                // A light on a car without a light manager is left unregistered but stays enabled,
                // unlike an axle or add-on that lacks its manager.
                if (carLights != null) carLights.RegisterLight(light);
                break;
            case VEX_Stability stability: carController.Stability = stability; break;
            case VEX_Damage damage: carController.Damage = damage; break;
            case VEX_Particles particles: carController.Particles = particles; break;
            case VEX_Customizer customizer: carController.Customizer = customizer; break;
            case VEX_Lod lod: carController.LOD = lod; break;
            // The add-on cases pass only the assignment; FileAddon runs it if the car has an
            // add-on manager and otherwise disables the part, so a new add-on needs a field there
            // and a case here.
            case VEX_Recorder recorder: FileAddon(carController, a => a._recorder = recorder); break;
            case VEX_OtherAddons addons: carController.OtherAddonsManager = addons; break;
            case VEX_Exhausts exhausts: FileAddon(carController, a => a._exhausts = exhausts); break;
            case VEX_Limiter limiter: FileAddon(carController, a => a._limiter = limiter); break;
            case VEX_Nos nos: FileAddon(carController, a => a._nos = nos); break;
            case VEX_TrailerAttacher attacher: FileAddon(carController, a => a._trailerAttacher = attacher); break;
            case VEX_Visual_Dashboard dashboard: FileAddon(carController, a => a._dashboard = dashboard); break;
            case VEX_Exterior_Cameras cameras: FileAddon(carController, a => a._exteriorCameras = cameras); break;
            case VEX_AI ai: FileAddon(carController, a => a._AI = ai); break;
            case VEX_WheelBlur blur: FileAddon(carController, a => a._wheelBlur = blur); break;
            case VEX_FuelTank tank: FileAddon(carController, a => a._fuelTank = tank); break;
            case VEX_BodyTilt tilt: FileAddon(carController, a => a._bodyTilt = tilt); break;
        }
    }

    // An add-on lives in the add-on manager; without one it has nowhere to go and stays off.
    private void FileAddon(VEX_CarController car, Action<VEX_OtherAddons> file)
    {
        var addons = car.OtherAddonsManager;
        if (addons != null) file(addons);
        else enabled = false;
    }

    /// <summary>Reloads the part by its class; run by the enable and disable hooks.</summary>
    public void CheckOnEnableDisable()
    {
        // Classes without a case, such as VEX_Damage or VEX_Exhausts, do nothing when switched on
        // or off. A new part with state to rebuild needs its own case here as well as one in
        // Register.
        switch (this)
        {
            case VEX_Engine engine: engine.Reload(); break;
            case VEX_Clutch clutch: clutch.Reload(); break;
            case VEX_Gearbox gearbox: gearbox.Reload(); break;
            case VEX_Differential differential: differential.Reload(); break;
            case VEX_Axle axle: axle.Reload(); break;
            case VEX_WheelCollider wheel: wheel.Reload(); break;
            case VEX_AeroDynamics aero: aero.Reload(); break;
            case VEX_AI ai: ai.Reload(); break;
            case VEX_Audio audio: audio.Reload(); break;
            // Inputs are cleared rather than reloaded, so values held at the moment of switching
            // do not carry over.
            case VEX_Input input: input.ResetInputs(); break;
            case VEX_Light light: light.Reload(); break;
            case VEX_Lights lights: lights.Reload(); break;
            case VEX_Limiter limiter: limiter.Reload(); break;
            case VEX_Nos nos: nos.Reload(); break;
            case VEX_Recorder recorder: recorder.Reload(); break;
            case VEX_Stability stability: stability.Reload(); break;
            case VEX_Visual_Dashboard dashboard: dashboard.Reload(); break;
            case VEX_Customizer customizer: customizer.Reload(); break;
            case VEX_WheelBlur blur: blur.Reload(); break;
            case VEX_FuelTank tank: tank.Reload(); break;
            case VEX_BodyTilt tilt: tilt.Reload(); break;
            case VEX_Lod lod: lod.Reload(); break;
        }
    }

    public override void Awake()
    {
        // This read is what normally files the part, through the getter's search. A subclass that
        // overrides Awake without calling the base is not filed until something else reads
        // CarController or calls Initialize.
        if (CarController != null) return;
        var type = GetType();
        // These three may exist without a car, so they stay enabled and log nothing. The
        // comparison is by exact type, so a class derived from one of them is still reported and
        // disabled.
        if (type == typeof(VEX_Light) || type == typeof(VEX_TrailerAttacher) || type == typeof(VEX_WheelSlipParticles)) return;
        Debug.LogError("Couldn't find VEX_CarController in parent, this component named " + name + " is disabled!", this);
        enabled = false;
    }

    public override void Start() { }

    public override void OnEnable() => CheckOnEnableDisable();

    /// <summary>
    /// Disabling runs the same reload as enabling, so each Reload must work in both situations. A
    /// subclass overriding either hook has to call the base to keep it.
    /// </summary>
    public override void OnDisable() => CheckOnEnableDisable();
}
