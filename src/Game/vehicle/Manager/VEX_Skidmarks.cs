/// <summary>The skid marks of one ground: a ring of mark sections shared by every wheel on that ground.</summary>
public class VEX_Skidmarks : VEX_GenericComponent
{
}
