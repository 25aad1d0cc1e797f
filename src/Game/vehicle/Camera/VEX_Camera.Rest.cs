/*
 * Returns the rig to a known pose and eases the third-person distance to suit the vehicle's size.
 * ResetCamera first clears what the modes share (tilt, collision offsets, orbit, zoom, occlusion),
 * then parents the rig and picks a field of view for the current mode. In the towing mode it may
 * also start the AutoFocus coroutine, which writes TPSDistance and TPSHeight over several frames
 * for the third-person steps to read.
 */
using System.Collections;

public partial class VEX_Camera
{
    /// <summary>Puts the rig back to the rest pose of the current mode; runs on every target and mode change.</summary>
    public void ResetCamera()
    {
        // Tracking is switched off whatever the mode, and the FIXED case below switches it on
        // again, so leaving that mode stops it.
        var fixedCam = FindObjectOfType<VEX_FixedCamera>();
        if (fixedCam != null) fixedCam.canTrackNow = false;
        TPSTiltAngle = 0f;
        collisionPos = Vector3.Zero;
        collisionRot = Quaternion.Identity;
        if (actualCamera != null) actualCamera.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pivot?.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        orbitHolding = false;
        zoomScroll = 0f;
        // The start rotation is used once: its Y becomes the yaw orbit and its X the pitch orbit,
        // then it is zeroed, so the next reset begins with no orbit unless it is set again.
        orbitX = TPSStartRotation.Y;
        orbitY = TPSStartRotation.X;
        if (TPSStartRotation != Vector3.Zero) TPSStartRotation = Vector3.Zero;
        if (actualCamera != null) actualCamera.orthographic = false;
        occluded = Vector3.Zero;

        var car = cameraTarget.playerVehicle;
        switch (cameraMode)
        {
            case CameraMode.TPS:
                transform.SetParent(null);
                targetFieldOfView = TPSMinimumFOV;
                break;
            case CameraMode.FPS:
                var hood = cameraTarget.HoodCamera;
                // Without a hood camera the rig keeps its present parent and only the field of
                // view changes.
                if (hood != null)
                {
                    MountOn(hood.transform);
                    hood.FixShake();
                }
                targetFieldOfView = hoodCameraFOV;
                break;
            case CameraMode.WHEEL:
                var wheel = cameraTarget.WheelCamera;
                if (wheel != null) MountOn(wheel.transform);
                targetFieldOfView = wheelCameraFOV;
                break;
            case CameraMode.FIXED:
                MountOn(FixedCamera.transform);
                targetFieldOfView = 60f;
                FixedCamera.canTrackNow = true;
                break;
            case CameraMode.CINEMATIC:
                MountOn(CinematicCamera.EnsurePivot().transform);
                targetFieldOfView = 30f;
                break;
            case CameraMode.TOP:
                transform.SetParent(null);
                targetFieldOfView = minimumOrtSize;
                // The top view eases from wherever the rig stands, so starting on the vehicle
                // spares it a long glide from the previous mode's position.
                transform.position = GetPlayerPosition;
                break;
            case CameraMode.TRUCKTRAILER:
                transform.SetParent(null);
                var trailer = car != null ? car.ConnectedTrailer : null;
                if (trailer != null)
                {
                    // A trailer's own distance and height win over auto focus; only without them
                    // is the combined size of car and trailer measured.
                    if (trailer.manualSetCameraDistanceAndHeight)
                    {
                        TPSDistance = trailer.TPSDistance;
                        TPSHeight = trailer.TPSHeight;
                    }
                    else if (TPSAutoFocus) StartAutoFocus(3f, true);
                }
                else if (TPSAutoFocus) StartAutoFocus(2f, false);
                targetFieldOfView = TPSMinimumFOV;
                break;
        }

        if (actualCamera != null)
        {
            if (actualCamera.orthographic) actualCamera.orthographicSize = targetFieldOfView;
            else actualCamera.fieldOfView = targetFieldOfView;
        }
    }

    private void MountOn(Transform mount)
    {
        // The rig adopts the mount's frame without keeping its world pose, and the zeroed local
        // pose then puts it exactly on the mount.
        transform.SetParent(mount, false);
        transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    private void StartAutoFocus(float duration, bool withTrailer)
    {
        var car = cameraTarget.playerVehicle;
        if (car == null || !isActiveAndEnabled) return;
        float extent = VEX_GetBounds.MaxBoundsExtent(car.gameObject);
        var trailer = withTrailer ? car.ConnectedTrailer : null;
        // The two half-extents are added because the vehicles stand in line: 2.5 for the car and 5
        // for the trailer give 7.5, hence a distance of 19.125 and a height of 4.875.
        if (trailer != null) extent += VEX_GetBounds.MaxBoundsExtent(trailer.gameObject);
        // A vehicle with nothing to measure would pull the rig into its centre; keep the distance it has.
        if (extent <= 0f) return;
        // Two running focuses would both write the distance and height each frame, so the earlier
        // one is stopped first.
        if (autoFocus != null) StopCoroutine(autoFocus);
        autoFocus = StartCoroutine(AutoFocus(duration, 2.55f * extent, 0.65f * extent));
    }

    private IEnumerator AutoFocus(float duration, float distance, float height)
    {
        float startDistance = TPSDistance, startHeight = TPSHeight;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float t = Mathf.Clamp01(elapsed / duration);
            // Smoothstep starts and ends gently: a quarter of the time gives about 0.16 of the
            // way, half gives 0.5.
            t = t * t * (3f - 2f * t);
            TPSDistance = Mathf.Lerp(startDistance, distance, t);
            TPSHeight = Mathf.Lerp(startHeight, height, t);
            yield return null;
        }
        TPSDistance = distance;
        TPSHeight = height;
        // Clearing the handle tells StartAutoFocus that there is nothing left to stop.
        autoFocus = null;
    }
}
