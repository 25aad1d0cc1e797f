/// <summary>Base of the scene-level vehicle helpers (singletons, props, triggers, cameras): lazy access to the shared settings.</summary>
public class VEX_GenericComponent : VEX_PackageBehaviour
{
}
