/// <summary>One point of a computer driver's route, with the speed to drive at toward it in km/h.</summary>
public class VEX_Waypoint : VEX_GenericComponent
{
    public float targetSpeed = 100f;
}
