/// <summary>The slip emitter of one ground under a wheel; lives on a ground's particle template, outside any car.</summary>
public class VEX_WheelSlipParticles : VEX_Component
{
}
