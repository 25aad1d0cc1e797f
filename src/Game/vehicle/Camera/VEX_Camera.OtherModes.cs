/*
 * Holds the per-frame steps of the views other than plain third person. The hood, wheel and
 * cinematic steps leave the rig's position to the mount that ResetCamera parented it to, while the
 * top view moves the rig itself. A step leaves its mode by writing cameraMode, and blocked wheel
 * and cinematic views drop to TPS.
 */
using System.Collections;

public partial class VEX_Camera
{
    private void FPS(VEX_CarController car)
    {
        var rotation = car.transform.rotation;
        // Multiplying on the right applies the orbit in the car's own frame, so the view keeps
        // turning with the car.
        if (useOrbitInHoodCameraMode) rotation *= Quaternion.Euler(orbitY_Smoothed, orbitX_Smoothed, 0f);
        transform.rotation = rotation;
        var local = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(local.X - 17f, local.Y, local.Z);
    }

    private void WHEEL()
    {
        if (useOcclusion && OcclusionPoint().LengthSquared() >= 1e-10f) cameraMode = CameraMode.TPS;
    }

    private void FIXED()
    {
        var fixedCam = FixedCamera;
        fixedCam.transform.SetParent(null);
        if (!useOcclusion) return;
        occluded = OcclusionPoint();
        // Moving the fixed camera carries the rig along, since ResetCamera made the rig its child.
        if (occluded.LengthSquared() >= 1e-10f) fixedCam.transform.position = occluded;
    }

    private void CINEMATIC()
    {
        var cinematic = CinematicCamera;
        cinematic.transform.SetParent(null);
        targetFieldOfView = cinematic.targetFOV;
        if (useOcclusion && OcclusionPoint().LengthSquared() >= 1e-10f) cameraMode = CameraMode.TPS;
    }

    private void TOP(VEX_CarController car)
    {
        float dt = Time.deltaTime;
        float share = Mathf.Clamp01(car.absoluteSpeed / 100f);
        if (actualCamera != null && useOrthoForTopCamera) actualCamera.orthographic = true;
        topCameraDistanceOffset = maximumZDistanceOffset * share;
        // In the orthographic view this value is the picture size, not an angle: at speed 50 it
        // eases towards the midpoint of the two sizes.
        targetFieldOfView = Mathf.Lerp(targetFieldOfView, Mathf.Lerp(minimumOrtSize, maximumOrtSize, share), Mathf.Clamp01(3f * dt));
        targetPosition = GetPlayerPosition + car.transform.forward * topCameraDistanceOffset;
        transform.position = Vector3.Lerp(transform.position, targetPosition, Mathf.Clamp01(15f * dt));
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.Euler(topCameraAngle), Mathf.Clamp01(15f * dt));
        // The rig stays at the target point; the pivot, pushed back along the view axis, supplies
        // the viewing distance.
        if (pivot != null) pivot.transform.localPosition = new Vector3(0f, 0f, -topCameraDistance);
    }

    private void TRUCKTRAILER(VEX_CarController car)
    {
        if (car.ConnectedTrailer == null)
        {
            SetTarget(car);
            cameraMode = CameraMode.TPS;
            return;
        }
        TPS2(car, true);
    }
}
