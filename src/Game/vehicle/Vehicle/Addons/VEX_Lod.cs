/// <summary>
/// The car's level of detail. Far from the main camera a car stops aligning wheels, drawing skids, lighting,
/// aero, stability, damage, particles and wheel blur (level 1), and from level 2 on also its sound. Runs after the
/// other parts.
/// </summary>
[ExecutionOrder(10)]
public class VEX_Lod : VEX_Component
{
    public VEX_WheelCollider[] wheelColliders = [];
    public VEX_Lights? lights;
    public VEX_Audio? audios;
    public VEX_AeroDynamics? aeroDynamics;
    public VEX_Stability? stability;
    public VEX_Damage? damage;
    public VEX_Particles? particles;
    public VEX_WheelBlur? wheelBlur;
    /// <summary>Always full detail.</summary>
    public bool forceToFirstLevel;
    /// <summary>Always level 2.</summary>
    public bool forceToLatestLevel;
    public int currentLODLevel;
    public int currentLODLevel_Old;
    /// <summary>Scales the switching distances; see <see cref="LODFactor"/>.</summary>
    public float lodFactor = 0.8f;

    /// <summary>The distance scale, 0.5 to 1.5.</summary>
    public float LODFactor => Mathf.Clamp01((lodFactor - 0.1f) / 0.9f) + 0.5f;

    public override void Awake()
    {
        base.Awake();
        currentLODLevel = 0;
        var car = CarController;
        if (car == null) return;
        wheelColliders = (VEX_WheelCollider[])car.AllWheelColliders.Clone();
        lights = car.Lights;
        audios = car.Audio;
        aeroDynamics = car.AeroDynamics;
        stability = car.Stability;
        damage = car.Damage;
        particles = car.Particles;
        var addons = car.OtherAddonsManager;
        if (addons != null) wheelBlur = addons.WheelBlur;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        LODLevelChanged();
    }

    /// <summary>0 without a main camera; otherwise 0 to 3 by the distance to it.</summary>
    public int GetLODLevel()
    {
        var camera = VEXSceneManager.activeMainCamera;
        if (camera == null) return 0;
        float d = Vector3.Distance(transform.position, camera.transform.position);
        float f = LODFactor;
        if (d < 50f * f) return 0;
        if (d < 60f * f) return 1;
        if (d < 75f * f) return 2;
        return 3;
    }

    public override void Update()
    {
        if (forceToFirstLevel)
        {
            currentLODLevel = 0;
            LODLevelChanged();
        }
        else if (forceToLatestLevel)
        {
            currentLODLevel = 2;
            LODLevelChanged();
        }
        else
        {
            currentLODLevel = GetLODLevel();
            if (currentLODLevel != currentLODLevel_Old) LODLevelChanged();
        }
        currentLODLevel_Old = currentLODLevel;
    }

    /// <summary>Switches the car's parts for the current level.</summary>
    public void LODLevelChanged()
    {
        bool full = currentLODLevel <= 0;
        bool heard = currentLODLevel <= 1;
        foreach (var wheel in wheelColliders)
        {
            if (wheel == null) continue;
            wheel.alignWheels = full;
            wheel.drawSkid = full;
        }
        if (lights != null) lights.enabled = full;
        if (audios != null) audios.enabled = heard;
        if (aeroDynamics != null) aeroDynamics.enabled = full;
        if (stability != null) stability.enabled = full;
        if (damage != null) damage.enabled = full;
        if (particles != null) particles.enabled = full;
        if (wheelBlur != null) wheelBlur.enabled = full;
    }

    public void Reload()
    {
        currentLODLevel = 0;
        LODLevelChanged();
    }
}
