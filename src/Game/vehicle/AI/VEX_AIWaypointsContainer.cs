/// <summary>A route for computer drivers: the waypoints under it, in the order of the children, collected at creation.</summary>
public class VEX_AIWaypointsContainer : VEX_GenericComponent
{
    public List<VEX_Waypoint> waypoints = new();

    public override void Awake() => Collect();

    /// <summary>Takes the waypoints under the container again, for a route changed after creation.</summary>
    public void Collect()
    {
        waypoints.Clear();
        waypoints.AddRange(GetComponentsInChildren<VEX_Waypoint>(true));
    }
}
