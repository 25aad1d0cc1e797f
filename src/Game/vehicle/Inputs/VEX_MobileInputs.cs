/// <summary>
/// The on-screen touch controls and the five driving values they produce. The input manager copies the values
/// into its record while the touch controls are enabled in the settings.
/// </summary>
public class VEX_MobileInputs : VEX_GenericComponent
{
    private static VEX_MobileInputs? instance;

    public float throttleInput;
    public float steerInput;
    public float brakeInput;
    public float ebrakeInput;
    public float nosInput;

    /// <summary>The scene's touch controls, or null when the scene has none.</summary>
    public static VEX_MobileInputs? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<VEX_MobileInputs>();
            return instance;
        }
    }
}
