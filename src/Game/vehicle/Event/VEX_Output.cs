/// <summary>The torque one drivetrain node hands to the next, N·m. Each node keeps one and reuses it every step.</summary>
[Serializable]
public class VEX_Output
{
    public float NM;
}
