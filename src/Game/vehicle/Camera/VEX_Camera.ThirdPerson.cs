/*
 * Follows the vehicle from behind in two ways: TPS2 slerps towards a goal rotation, TPS1 damps
 * each angle separately. Both restore TPSLastRotation, work out the new rotation, place the rig
 * behind the focus, pull it in front of obstacles and save the rotation again. FinishThirdPerson
 * comes after that save, so tilt and shake are laid over the follow and never build up from frame
 * to frame. Both hand over to the towing mode when an active trailer is connected, and that mode
 * runs TPS2 with towing set.
 */
using System.Collections;

public partial class VEX_Camera
{
    /// <summary>
    /// The first second of game time never counts as a fall, even if the wheels have not touched
    /// the ground yet.
    /// </summary>
    private bool FreeFall(VEX_CarController car) => TPSFreeFall && Time.time >= 1f && !car.IsGrounded;

    // Third person with a slerped follow; the towing mode reuses it with its own focus and no drift term.
    private void TPS2(VEX_CarController car, bool towing)
    {
        var trailer = car.ConnectedTrailer;
        if (!towing && trailer != null && trailer.gameObject.activeInHierarchy)
        {
            cameraMode = CameraMode.TRUCKTRAILER;
            return;
        }
        float dt = Time.deltaTime;
        float speed = car.absoluteSpeed;
        bool freeFall = FreeFall(car);
        var carRot = car.transform.rotation;

        transform.rotation = TPSLastRotation;
        float s = TPSAutoReverse ? car.direction : 1f;
        // Looking back flips whatever auto reverse chose, so with a negative direction the two
        // cancel out.
        if (lookBackNow) s = -s;
        var d = car.transform.forward * s;
        if (!towing && AnyWheelDrifting(car))
        {
            var body = car.Rigid;
            var velocity = body != null ? body.velocity : Vector3.Zero;
            var up = car.transform.up;
            // Removing the part along the car's up axis keeps bumps and jumps out of the heading.
            // The rest is weighted by speed: 14 units per second at speed 50 adds 7, which
            // outweighs the unit-length forward vector and turns the view into the slide.
            var h = velocity - up * Vector3.Dot(velocity, up);
            d += h * Mathf.Clamp01(speed / 100f);
        }

        // A direction of almost no length has no heading to look along, so the present angles are
        // kept.
        var wanted = d.LengthSquared() > 1e-8f ? Quaternion.LookRotation(d, Vector3.UnitY).eulerAngles : transform.eulerAngles;
        var current = transform.eulerAngles;
        // An unlocked pitch or yaw stays where it is, whereas an unlocked roll goes to level.
        var goal = Quaternion.Euler(TPSLockX ? wanted.X : current.X, TPSLockY ? wanted.Y : current.Y, TPSLockZ ? carRot.eulerAngles.Z : 0f);
        // This is the share of the remaining turn made this frame: damping 1 at 0.02 seconds gives
        // 0.1. Zero in free fall holds the view still while the car tumbles.
        float follow = freeFall ? 0f : TPSRotationDamping * 0.5f * 10f * dt;
        transform.rotation = Quaternion.Slerp(transform.rotation, goal, Mathf.Clamp01(follow));

        if (useOrbitInTPSCameraMode)
        {
            var e = transform.eulerAngles;
            // The raw orbit value decides whether an axis is orbited and the smoothed one supplies
            // the angle. An axis at zero keeps its follow angle, and these are world angles, not
            // relative to the car.
            float pitch = orbitY != 0f ? orbitY_Smoothed : e.X;
            float yaw = orbitX != 0f ? orbitX_Smoothed : e.Y;
            if (MathF.Abs(orbitX) > float.Epsilon || MathF.Abs(orbitY) > float.Epsilon) transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        }

        _TPSOffset = freeFall
            ? Vector3.Lerp(_TPSOffset, Vector3.Zero, Mathf.Clamp01(10f * dt))
            : Vector3.Lerp(_TPSOffset, TPSOffset, Mathf.Clamp01(5f * dt));

        var focus = GetPlayerPosition;
        if (towing && trailer != null) focus = (car.transform.position + trailer.CenterPosition) * 0.5f;
        // Three frames meet here: the offset turns with the car, the distance runs back along the
        // rig's own view, and the height is straight up in the world.
        var p = focus + carRot * _TPSOffset - transform.forward * TPSDistance + Vector3.UnitY * TPSHeight;
        float extraPitch = DynamicLookAhead(car, focus, 300f, ref p);
        transform.position = p;

        // The check measures from the focus to the rig's current position, so it must follow the
        // assignment above.
        Occlusion();
        EasePivot(dt);
        TPSLastRotation = transform.rotation;

        // The clamp limits this factor to 0.4 either way, reached at 10 units per second sideways.
        float c = Mathf.Clamp(SidewaysVelocity(car), -10f, 10f) * 0.04f;
        TPSTiltAngle = TPSTiltMaximum * c * TPSTiltMultiplier;
        FinishThirdPerson(speed, extraPitch);
        // The field of view widens linearly and stops at speed 260; speed 130 gives the midpoint.
        targetFieldOfView = TPSMinimumFOV + (TPSMaximumFOV - TPSMinimumFOV) * MathF.Min(speed / 260f, 1f);
    }

    // Third person with smooth-damped angles.
    private void TPS1(VEX_CarController car)
    {
        var trailer = car.ConnectedTrailer;
        if (trailer != null && trailer.gameObject.activeInHierarchy)
        {
            cameraMode = CameraMode.TRUCKTRAILER;
            return;
        }
        float dt = Time.deltaTime;
        float speed = car.absoluteSpeed;
        transform.rotation = TPSLastRotation;
        direction = car.direction;

        bool forward = !lookBackNow && (!TPSAutoReverse || car.direction == 1);
        float k = lookBackNow ? 1f : TPSRotationDamping;
        if (FreeFall(car)) k = -10f;
        // A higher damping means a shorter smoothing time: 0.9 gives 0.1 seconds and looking back
        // gives 0. Free fall overrides both with 11 seconds, so the view hardly turns.
        float smooth = 1f - k;
        var rig = transform.eulerAngles;
        var carAngles = car.transform.eulerAngles;
        bool orbitingX = useOrbitInTPSCameraMode && orbitX != 0f;

        // Seen from the front, the car's pitch is mirrored, hence the changed sign when the rig
        // faces backwards.
        float pitch = TPSLockX ? Mathf.SmoothDampAngle(rig.X, forward ? carAngles.X : -carAngles.X, ref xVelocity, smooth, float.PositiveInfinity, dt) : 0f;
        if (useOrbitInTPSCameraMode && orbitY != 0f) pitch = orbitY_Smoothed;

        float yaw;
        if (TPSLockY)
        {
            // Orbiting uses its own short smoothing time so the view keeps up with the input; with
            // yaw locked, the orbit is added to the car's heading.
            yaw = orbitingX
                ? Mathf.SmoothDampAngle(rig.Y, carAngles.Y + orbitX_Smoothed, ref yVelocity, 0.025f, float.PositiveInfinity, dt)
                : Mathf.SmoothDampAngle(rig.Y, carAngles.Y + (forward ? 0f : 180f), ref yVelocity, smooth, float.PositiveInfinity, dt);
        }
        else
        {
            yaw = orbitingX
                ? Mathf.SmoothDampAngle(rig.Y, orbitX_Smoothed, ref yVelocity, 0.025f, float.PositiveInfinity, dt)
                : 0f;
        }

        float roll = TPSLockZ ? Mathf.SmoothDampAngle(rig.Z, carAngles.Z, ref zVelocity, smooth, float.PositiveInfinity, dt) : 0f;
        // A non-finite angle would be saved in TPSLastRotation and spoil every later frame, so
        // this frame is dropped and the restored rotation stands.
        if (!float.IsFinite(pitch) || !float.IsFinite(yaw) || !float.IsFinite(roll)) return;

        transform.rotation = Quaternion.Euler(pitch, yaw, roll);
        var focus = GetPlayerPosition;
        var p = focus + transform.rotation * new Vector3(0f, 0f, -(TPSDistance + zoomScroll)) + car.transform.rotation * TPSOffset + Vector3.UnitY * TPSHeight;
        float extraPitch = DynamicLookAhead(car, focus, 500f, ref p);
        transform.position = p;

        EasePivot(dt);
        targetFieldOfView = TPSMinimumFOV + (TPSMaximumFOV - TPSMinimumFOV) * MathF.Min(speed / 360f, 1f);
        float c = Mathf.Clamp(SidewaysVelocity(car), -1f, 1f);
        // Multiplying by the absolute value squares the speed but keeps its sign: 0.5 sideways
        // gives 0.001 of the maximum tilt before the multiplier.
        TPSTiltAngle = c * MathF.Abs(c) / 250f * TPSTiltMaximum * TPSTiltMultiplier;
        Occlusion();
        TPSLastRotation = transform.rotation;
        FinishThirdPerson(speed, extraPitch);
    }

    /// <summary>The acceleration-driven look-ahead: pulls the rig position and returns the extra pitch.</summary>
    private float DynamicLookAhead(VEX_CarController car, Vector3 focus, float pitchFactor, ref Vector3 p)
    {
        if (!TPSDynamic || TPSAccelerationPoint == null) return 0f;
        float step = Time.fixedDeltaTime;
        var point = TPSAccelerationPoint.position;
        // With a fixed step of 0.02 the factor is 1, so the rig shifts by the full gap between
        // focus and acceleration point. The pitch then gains 6 degrees per unit ahead at a factor
        // of 300, or 10 at 500.
        p -= (focus - point) * step * 50f;
        return Vector3.Dot(point - focus, car.transform.forward) * step * pitchFactor;
    }

    private void Occlusion()
    {
        if (!useOcclusion) return;
        occluded = OcclusionPoint();
        // Zero is OcclusionPoint's answer for a clear way, so a near-zero result leaves the rig
        // alone.
        if (occluded.LengthSquared() >= 1e-10f) transform.position = occluded;
    }

    private void EasePivot(float dt)
    {
        if (dt <= 0f || pivot == null) return;
        // Easing happens twice: the collision offset fades to rest while the pivot chases it,
        // which softens both the knock and the return.
        collisionPos = Vector3.Lerp(collisionPos, Vector3.Zero, Mathf.Clamp01(5f * dt));
        collisionRot = Quaternion.Slerp(collisionRot, Quaternion.Identity, Mathf.Clamp01(5f * dt));
        var pt = pivot.transform;
        pt.localPosition = Vector3.Lerp(pt.localPosition, collisionPos, Mathf.Clamp01(10f * dt));
        pt.localRotation = Quaternion.Slerp(pt.localRotation, collisionRot, Mathf.Clamp01(10f * dt));
    }

    // Tilt, extra pitch and yaw in the rig's own frame, then the speed shake.
    private void FinishThirdPerson(float speed, float extraPitch)
    {
        transform.rotation *= Quaternion.Euler(TPSPitch + extraPitch, 0f, TPSYaw + TPSTiltAngle);
        if (!TPSShake) return;
        // The amplitude peaks at 0.1 from speed 260. Subtracting 0.5 centres the noise, so the rig
        // moves about 0.05 at most along each axis and rolls about 0.2 degrees.
        float a = Mathf.Clamp01(speed / 260f) * 0.1f;
        float t = Time.time;
        transform.position += transform.right * ((Mathf.PerlinNoise(3f * t, 0f) - 0.5f) * a) + transform.up * ((Mathf.PerlinNoise(0f, 3f * t) - 0.5f) * a);
        transform.rotation *= Quaternion.Euler(0f, 0f, 4f * a * (Mathf.PerlinNoise(3f * t, 3f * t) - 0.5f));
    }

    private static float SidewaysVelocity(VEX_CarController car)
    {
        var body = car.Rigid;
        // Turning the velocity into the car's frame makes X the sideways part, positive to the
        // right; without a body there is no tilt.
        return body != null ? car.transform.InverseTransformDirection(body.velocity).X : 0f;
    }

    private static bool AnyWheelDrifting(VEX_CarController car)
    {
        foreach (var wheel in car.AllWheelColliders)
            if (wheel != null && wheel.driftMode) return true;
        return false;
    }
}
