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
        int count = Physics.SphereCastNonAlloc(from, 0.2f, to / distance, occlusionHits, distance, mask, QueryTriggerInteraction.Collide);
        // A towed trailer is part of the picture, not in its way.
        var trailer = car.ConnectedTrailer;
        for (int i = 0; i < count; i++)
        {
            var hit = occlusionHits[i];
            var collider = hit.collider;
            if (collider == null || collider.isTrigger || collider.transform.IsChildOf(car.transform)) continue;
            if (trailer != null && collider.transform.IsChildOf(trailer.transform)) continue;
            return hit.point + hit.normal * 0.2f;
        }
        return Vector3.Zero;
    }

    // The nearest hits of the occlusion check, reused every frame; the car's own parts are among them, so room for many.
    private readonly RaycastHit[] occlusionHits = new RaycastHit[32];

    private static int WithoutLayer(int mask, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? mask & ~(1 << layer) : mask;
    }
}
