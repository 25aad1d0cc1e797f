/// <summary>The car's input stage: what the player asks of this car, once per frame.</summary>
public class VEX_Input : VEX_Component
{
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    public bool applyBrakeOnDisable;
    public bool applyHandBrakeOnDisable;
    public AnimationCurve steeringCurve = new(new Keyframe(0f, 40f), new Keyframe(100f, 10f));
    public bool steeringLimiter = true;
    public bool counterSteering = true;
    public float counterSteerFactor = 0.5f;

    public void ResetInputs()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = clutchInput = nosInput = 0f;
    }
}
