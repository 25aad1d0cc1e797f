/// <summary>A car add-on: the cameras outside the car.</summary>
public class VEX_Exterior_Cameras : VEX_Component
{
}
