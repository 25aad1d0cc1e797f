using System.Numerics;

namespace Engine;

/// <summary>Five-value tyre friction curve: grip rises to the extremum, then falls to the asymptote.</summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;
}

[Serializable]
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>What a grounded wheel touches, and how it slips.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider collider;
}

/// <summary>A suspended wheel with a tyre model (members only; the model is wired up by the physics layer).</summary>
public class WheelCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;
    public float mass { get; set; } = 20f;
    public float wheelDampingRate { get; set; } = 0.25f;
    public float suspensionDistance { get; set; } = 0.3f;
    public float forceAppPointDistance { get; set; }
    public JointSpring suspensionSpring { get; set; } = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction { get; set; } = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction { get; set; } = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
    public float motorTorque { get; set; }
    public float brakeTorque { get; set; }
    public float steerAngle { get; set; }
    public float rpm { get; protected set; }
    public bool isGrounded { get; protected set; }
    public float sprungMass { get; protected set; }

    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }
    public void ConfigureSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) => ConfigureVehicleSubsteps(speedThreshold, stepsBelowThreshold, stepsAboveThreshold);

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }

    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        pos = transform.TransformPoint(center);
        quat = transform.rotation;
    }
}
