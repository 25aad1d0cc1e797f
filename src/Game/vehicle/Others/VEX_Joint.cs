/// <summary>
/// A configurable joint's settings and its object's place, noted once so a detachable panel can be locked, let
/// loose and put back exactly as it was built.
/// </summary>
[Serializable]
public class VEX_Joint
{
    /// <summary>
    /// Null here ties the joint to a fixed point in the world rather than to another body.
    /// </summary>
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    public Vector3 axis;
    public ConfigurableJointMotion jointMotionAngularX;
    public ConfigurableJointMotion jointMotionAngularY;
    public ConfigurableJointMotion jointMotionAngularZ;
    public ConfigurableJointMotion jointMotionX;
    public ConfigurableJointMotion jointMotionY;
    public ConfigurableJointMotion jointMotionZ;
    /// <summary>
    /// The limits from here down act only on axes whose motion is Limited; a Locked or Free axis
    /// ignores them.
    /// </summary>
    public SoftJointLimit linearLimit;
    /// <summary>
    /// Angular X has separate low and high limits, while Y and Z take one symmetric limit each: 30
    /// on Y allows −30 to 30 degrees.
    /// </summary>
    public SoftJointLimit lowAngularXLimit;
    public SoftJointLimit highAngularXLimit;
    public SoftJointLimit angularYLimit;
    public SoftJointLimit angularZLimit;
    /// <summary>
    /// Position and rotation are relative to orgParent, so the three only make sense together.
    /// </summary>
    public Vector3 orgLocalPosition;
    public Quaternion orgLocalRotation = Quaternion.Identity;
    public GameObject? orgParent;

    /// <summary>
    /// Copies the joint's present state over whatever was noted before. Call it before LockPart or
    /// LoosePart, or the locked or free motions are noted as the built ones.
    /// </summary>
    public void GetProperties(ConfigurableJoint joint)
    {
        connectedBody = joint.connectedBody;
        anchor = joint.anchor;
        axis = joint.axis;
        jointMotionAngularX = joint.angularXMotion;
        jointMotionAngularY = joint.angularYMotion;
        jointMotionAngularZ = joint.angularZMotion;
        jointMotionX = joint.xMotion;
        jointMotionY = joint.yMotion;
        jointMotionZ = joint.zMotion;
        linearLimit = joint.linearLimit;
        lowAngularXLimit = joint.lowAngularXLimit;
        highAngularXLimit = joint.highAngularXLimit;
        angularYLimit = joint.angularYLimit;
        angularZLimit = joint.angularZLimit;
        var t = joint.transform;
        orgLocalPosition = t.localPosition;
        orgLocalRotation = t.localRotation;
        // Null records that the object stood at the scene root.
        orgParent = t.parent != null ? t.parent.gameObject : null;
    }

    /// <summary>Puts the joint's object back under its parent at its noted place and writes the noted settings back.</summary>
    public void SetProperties(ConfigurableJoint targetJoint)
    {
        var t = targetJoint.transform;
        // The parent comes first because the noted pose is local to it: (1, 0, 0) under an
        // unrotated, unscaled parent at (5, 0, 0) lands at (6, 0, 0).
        t.SetParent(orgParent != null ? orgParent.transform : null, true);
        t.localPosition = orgLocalPosition;
        t.localRotation = orgLocalRotation;
        // Connected only once the object is back in its noted pose, so the joint ties the two
        // bodies as they stood.
        targetJoint.connectedBody = connectedBody;
        targetJoint.anchor = anchor;
        targetJoint.axis = axis;
        SetMotions(targetJoint, jointMotionX, jointMotionY, jointMotionZ, jointMotionAngularX, jointMotionAngularY, jointMotionAngularZ);
        targetJoint.linearLimit = linearLimit;
        targetJoint.lowAngularXLimit = lowAngularXLimit;
        targetJoint.highAngularXLimit = highAngularXLimit;
        targetJoint.angularYLimit = angularYLimit;
        targetJoint.angularZLimit = angularZLimit;
        // Projection is not among the noted settings; these fixed values replace whatever the
        // joint had.
        targetJoint.projectionMode = JointProjectionMode.PositionAndRotation;
        targetJoint.projectionAngle = 0f;
        targetJoint.projectionDistance = 0f;
    }

    /// <summary>The noted motions back on the joint: how a loose panel swings.</summary>
    public void ApplyMotions(ConfigurableJoint joint)
        => SetMotions(joint, jointMotionX, jointMotionY, jointMotionZ, jointMotionAngularX, jointMotionAngularY, jointMotionAngularZ);

    /// <summary>
    /// Changes the joint only; the noted motions stay, so ApplyMotions can undo it.
    /// </summary>
    public void LockPart(ConfigurableJoint joint) => SetAll(joint, ConfigurableJointMotion.Locked);

    /// <summary>
    /// With all six axes free the joint holds nothing, though connectedBody stays set.
    /// </summary>
    public void LoosePart(ConfigurableJoint joint) => SetAll(joint, ConfigurableJointMotion.Free);

    private static void SetAll(ConfigurableJoint joint, ConfigurableJointMotion m) => SetMotions(joint, m, m, m, m, m, m);

    /// <summary>
    /// Linear axes come before angular ones, and all share one type, so swapped arguments would
    /// still compile.
    /// </summary>
    private static void SetMotions(ConfigurableJoint joint, ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z,
        ConfigurableJointMotion ax, ConfigurableJointMotion ay, ConfigurableJointMotion az)
    {
        joint.xMotion = x;
        joint.yMotion = y;
        joint.zMotion = z;
        joint.angularXMotion = ax;
        joint.angularYMotion = ay;
        joint.angularZMotion = az;
    }
}
