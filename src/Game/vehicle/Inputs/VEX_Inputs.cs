/// <summary>
/// What the player asks of the car this frame. The input manager owns one and rewrites it in place every frame;
/// every reader holds that same record, not a copy.
/// </summary>
[Serializable]
public class VEX_Inputs
{
    /// <summary>As the bound control reports it; the car's input stage clamps it.</summary>
    public float throttleInput;
    public float brakeInput;
    /// <summary>As the bound control reports it; the car's input stage clamps it to −1..1.</summary>
    public float steerInput;
    public float handbrakeInput;
    /// <summary>From the input system only; the touch controls have no clutch.</summary>
    public float clutchInput;
    public float nosInput;
    /// <summary>Camera look, from the input system only.</summary>
    public Vector2 mouseInput;

    public VEX_Inputs() { }

    public VEX_Inputs(float throttleInput, float brakeInput, float steerInput, float handbrakeInput, float clutchInput, float nosInput, float mouseInputX, float mouseInputY)
    {
        this.throttleInput = throttleInput;
        this.brakeInput = brakeInput;
        this.steerInput = steerInput;
        this.handbrakeInput = handbrakeInput;
        this.clutchInput = clutchInput;
        this.nosInput = nosInput;
        mouseInput = new Vector2(mouseInputX, mouseInputY);
    }

    public void Clear()
    {
        throttleInput = 0f;
        brakeInput = 0f;
        steerInput = 0f;
        handbrakeInput = 0f;
        clutchInput = 0f;
        nosInput = 0f;
        mouseInput = Vector2.Zero;
    }
}
