/// <summary>
/// Speed limiter by gear. Over the limit of the current gear it cuts the engine's fuel and, when asked, pushes back
/// against the motion; at or under it, or in a gear without a limit, it lets the fuel flow again.
/// </summary>
public class VEX_Limiter : VEX_Component
{
    /// <summary>Speed limit in km/h for each gear index; 0 or below means no limit.</summary>
    public float[] limitSpeedAtGear = [];
    /// <summary>Take the limits from the gearbox's target speeds every step.</summary>
    public bool autoSet;
    /// <summary>Cutting the fuel now.</summary>
    public bool limitingNow;
    public bool applyDownhillForce = true;
    /// <summary>Push-back force per unit of the car's mass.</summary>
    public float downhillForceStrength = 20f;

    /// <summary>
    /// Authoring set-up: one "no limit" entry per gear of the car's gearbox. Without a gearbox there is nothing to
    /// limit by, so the limiter switches itself off.
    /// </summary>
    public void Reset()
    {
        var car = GetComponentInParent<VEX_CarController>(true);
        var gearbox = car != null ? car.GetComponentInChildren<VEX_Gearbox>(true) : GetComponentInParent<VEX_Gearbox>(true);
        if (gearbox == null)
        {
            Debug.LogError("No VEX_Gearbox found on this vehicle. VEX_Limiter requires a gearbox to limit speed by gear.", this);
            enabled = false;
            return;
        }
        limitSpeedAtGear = new float[gearbox.gearRatios.Length];
        Array.Fill(limitSpeedAtGear, -1f);
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        var gearbox = car.Gearbox;
        if (gearbox == null) return;

        if (autoSet) limitSpeedAtGear = (float[])gearbox.TargetSpeeds.Clone();

        int gear = gearbox.currentGear;
        bool hasLimit = limitSpeedAtGear != null && gear >= 0 && gear < limitSpeedAtGear.Length && limitSpeedAtGear[gear] > 0f;
        var engine = car.Engine;

        if (hasLimit && car.absoluteSpeed > limitSpeedAtGear![gear])
        {
            limitingNow = true;
            if (engine != null) engine.cutFuel = true;
            if (applyDownhillForce) DownhillForce(car, limitSpeedAtGear[gear]);
            return;
        }

        // Only a cut this limiter made is lifted: the engine's rev limiter shares the flag and keeps its own cut.
        if (limitingNow && engine != null) engine.cutFuel = false;
        limitingNow = false;
    }

    private void DownhillForce(VEX_CarController car, float limit)
    {
        var body = car.Rigid;
        if (body == null) return;
        var velocity = body.velocity;
        if (velocity.magnitude > limit * 0.277778f)
            body.AddForce(-velocity.normalized * downhillForceStrength * body.mass);
    }

    public void Reload() => limitingNow = false;
}
