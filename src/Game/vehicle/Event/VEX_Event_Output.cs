/// <summary>
/// A drivetrain node's output event. Its listeners are part of the car template's data, so a copied car's chain
/// points at the copy's own nodes.
/// </summary>
[Serializable]
public class VEX_Event_Output : PersistentEvent<VEX_Output>
{
}
