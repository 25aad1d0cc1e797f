/// <summary>
/// Nitrous boost. While the player holds the button at half throttle or more with the engine running, it multiplies
/// the engine's torque and uses up its charge; a while after the last use the charge comes back.
/// </summary>
public class VEX_Nos : VEX_Component
{
    /// <summary>Boosting this frame.</summary>
    public bool nosInUse;
    /// <summary>Engine torque factor while boosting.</summary>
    public float torqueMultiplier = 1.5f;
    /// <summary>Charge left, 0..1.</summary>
    public float amount = 1f;
    /// <summary>Seconds of boost in a full charge.</summary>
    public float durationTime = 3f;
    /// <summary>Seconds of boost left.</summary>
    public float timer = 3f;
    /// <summary>Seconds without boosting before the charge starts coming back.</summary>
    public float regenerateTime = 2f;
    /// <summary>Seconds since the boost was last used.</summary>
    public float regenerateTimer = 1f;
    /// <summary>Seconds of boost regained per second.</summary>
    public float regenerateRate = 1f;

    public override void Update()
    {
        var car = CarController;
        if (car == null) return;
        var engine = car.Engine;
        if (engine == null) return;
        Step(car, engine, Time.deltaTime);
    }

    private void Step(VEX_CarController car, VEX_Engine engine, float dt)
    {
        nosInUse = car.nosInput_P >= 0.5f && engine.engineRunning && car.throttleInput_V >= 0.5f;

        if (timer > 0f)
        {
            if (nosInUse)
            {
                regenerateTimer = 0f;
                timer = MathF.Max(timer - dt, 0f);
                // The engine puts its multiplier back to one after each use, so the boost lasts only while it is renewed.
                engine.multiplier = torqueMultiplier;
            }
        }
        else nosInUse = false;

        if (regenerateTimer < regenerateTime) regenerateTimer += dt;
        if (regenerateTimer >= regenerateTime) timer += dt * regenerateRate;

        timer = Mathf.Clamp(timer, 0f, durationTime);
        amount = durationTime > 0f ? timer / durationTime : 0f;
    }

    public void Reload() => nosInUse = false;
}
