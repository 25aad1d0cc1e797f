using System.Collections;

/// <summary>
/// The mount the package camera hangs on in the hood view. It may ride on its own jointed body, so the view feels
/// the bumps; that joint is tied to the car's body when the scene left it loose.
/// </summary>
public class VEX_HoodCamera : VEX_Component
{
    private static readonly WaitForFixedUpdate waitForStep = new();

    public override void Start()
    {
        var joint = GetComponent<ConfigurableJoint>();
        if (joint == null || joint.connectedBody != null) return;
        var car = CarController;
        if (car != null && car.Rigid != null)
        {
            joint.connectedBody = car.Rigid;
            return;
        }
        Debug.LogError($"Hood camera of {transform.root.gameObject.name} has a joint with no connected body and no car to connect it to; the joint and its rigid body are removed.");
        Destroy(joint);
        var body = GetComponent<Rigidbody>();
        if (body != null) Destroy(body);
    }

    /// <summary>Stops the mount's body from smoothing its pose for a moment, so the camera does not shake on arrival.</summary>
    public void FixShake()
    {
        if (isActiveAndEnabled) StartCoroutine(FixShakeDelayed());
    }

    private IEnumerator FixShakeDelayed()
    {
        yield return waitForStep;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.interpolation = RigidbodyInterpolation.None;
    }
}
