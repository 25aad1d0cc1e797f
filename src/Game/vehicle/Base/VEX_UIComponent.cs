/// <summary>Base of the vehicle package's interface widgets: lazy access to the shared settings and scene manager.</summary>
public class VEX_UIComponent : VEX_PackageBehaviour
{
}
