/// <summary>The brake zones of a route, collected from under it at creation.</summary>
public class VEX_AIBrakeZonesContainer : VEX_GenericComponent
{
    public List<VEX_AIBrakeZone> brakeZones = new();

    public override void Awake()
    {
        brakeZones.Clear();
        brakeZones.AddRange(GetComponentsInChildren<VEX_AIBrakeZone>(true));
    }
}
