/// <summary>The package's car camera.</summary>
public class VEX_Camera : VEX_GenericComponent
{
}
