/// <summary>Marks the box a car's lamps are grouped under; it carries nothing and does nothing.</summary>
public class VEX_LightBox : VEX_GenericComponent
{
}
