using System.Collections;

/// <summary>The mount the package camera hangs on in the wheel view, low beside a wheel.</summary>
public class VEX_WheelCamera : VEX_Component
{
    private static readonly WaitForFixedUpdate waitForStep = new();

    /// <summary>Lets the mount's body settle one step unsmoothed, then smooths it again.</summary>
    public void FixShake()
    {
        if (isActiveAndEnabled) StartCoroutine(FixShakeDelayed());
    }

    private IEnumerator FixShakeDelayed()
    {
        var body = GetComponent<Rigidbody>();
        yield return waitForStep;
        if (body != null) body.interpolation = RigidbodyInterpolation.None;
        yield return waitForStep;
        if (body != null) body.interpolation = RigidbodyInterpolation.Interpolate;
    }
}
