using System.Collections;

public partial class VEX_Camera
{
    /// <summary>
    /// Where the rig must stand so that nothing sits between it and the vehicle: just in front of the nearest solid
    /// obstacle on the way out from the vehicle, or zero when the way is clear.
    /// </summary>
    private Vector3 OcclusionPoint()
    {
        var car = cameraTarget.playerVehicle;
        if (car == null) return Vector3.Zero;
        var from = GetPlayerPosition;
        var to = transform.position - from;
        float distance = to.Length();
        if (distance < 0.01f) return Vector3.Zero;
        var settings = VEXSettings;
        int mask = WithoutLayer(WithoutLayer(WithoutLayer(occlusionLayerMask, settings.VEXLayer), settings.VEXPropLayer), settings.VEXDetachablePartLayer);
        var hits = Physics.SphereCastAll(from, 0.2f, to / distance, distance, mask, QueryTriggerInteraction.Collide);
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        foreach (var hit in hits)
        {
            var collider = hit.collider;
            if (collider == null || collider.isTrigger || collider.transform.IsChildOf(car.transform)) continue;
            return hit.point + hit.normal * 0.2f;
        }
        return Vector3.Zero;
    }

    private static int WithoutLayer(int mask, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? mask & ~(1 << layer) : mask;
    }
}
