/// <summary>
/// The fuel tank. A running engine burns fuel with throttle and revs, from a trickle at idle to the full rate at full
/// throttle and maximum revs; an empty tank stops the engine when <see cref="stopEngine"/> is set.
/// </summary>
public class VEX_FuelTank : VEX_Component
{
    /// <summary>Litres in the tank.</summary>
    public float fuelTankCapacity = 60f;
    /// <summary>How full the tank is, 0..1.</summary>
    public float fuelTankFillAmount = 1f;
    public bool stopEngine = true;
    /// <summary>Litres in a full tank; taken from <see cref="fuelTankCapacity"/> at start.</summary>
    public float fuelTankCapacityDefault = 60f;
    /// <summary>Litres per hour at idle.</summary>
    public float baseLitersPerHour = 1f;
    /// <summary>Litres per hour at full throttle and maximum revs.</summary>
    public float maxLitersPerHour = 25f;
    /// <summary>Throttle assumed while the engine idles with the pedal up.</summary>
    public float minimalIdleThrottle = 0.05f;
    /// <summary>Last computed consumption, litres per hour.</summary>
    public float currentLitersPerHour;

    public override void Start()
    {
        base.Start();
        fuelTankCapacityDefault = fuelTankCapacity;
    }

    public override void Update()
    {
        // A tank without a full size has no meaningful fill fraction; reading it as empty avoids a NaN on the gauge.
        fuelTankFillAmount = fuelTankCapacityDefault > 0f ? Mathf.Clamp01(fuelTankCapacity / fuelTankCapacityDefault) : 0f;

        var car = CarController;
        if (car == null) return;
        var engine = car.Engine;
        if (engine == null || !engine.engineRunning) return;

        float throttle = car.throttleInput_V;
        if (throttle < minimalIdleThrottle && engine.engineRPM > 100f) throttle = minimalIdleThrottle;
        float rpmMax = engine.maxEngineRPM > 1000f ? car.maxEngineRPM : 6000f;
        if (rpmMax <= 0f) rpmMax = 6000f;
        throttle *= Mathf.Clamp01(engine.engineRPM / rpmMax);
        currentLitersPerHour = Mathf.Lerp(baseLitersPerHour, maxLitersPerHour, Mathf.Clamp01(throttle));

        fuelTankCapacity -= Time.deltaTime * currentLitersPerHour / 3600f;
        if (fuelTankCapacity <= 0f)
        {
            fuelTankCapacity = 0f;
            if (stopEngine) engine.engineRunning = false;
        }
    }

    /// <summary>Fills the tank up.</summary>
    public void Refill() => fuelTankCapacity = fuelTankCapacityDefault;

    /// <summary>Adds fuel at <paramref name="amountOfFuel"/> litres per second for this frame, up to a full tank.</summary>
    public void Refill(float amountOfFuel)
        => fuelTankCapacity = MathF.Min(fuelTankCapacity + Time.deltaTime * amountOfFuel, fuelTankCapacityDefault);

    public void Reload() { }
}
