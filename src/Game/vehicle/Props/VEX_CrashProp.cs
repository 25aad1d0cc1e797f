/// <summary>
/// Base of the moving crash obstacles: at start the obstacle's body is hung by its configurable joint on a still,
/// kinematic hinge body made at <see cref="hingePoint"/>; each physics step the obstacle pushes itself.
/// </summary>
public abstract class VEX_CrashProp : Behaviour
{
    public Transform? hingePoint;
    public Rigidbody? rigid;

    /// <summary>Whether the obstacle switches itself off when it has no joint to hang by.</summary>
    protected virtual bool DisableWithoutJoint => false;

    public override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        var anchor = hingePoint != null ? hingePoint : transform;
        var hinge = new GameObject("Hinge_" + name);
        hinge.transform.SetPositionAndRotation(anchor.position, anchor.rotation);
        var hingeBody = hinge.AddComponent<Rigidbody>();
        hingeBody.isKinematic = true;
        hingeBody.useGravity = false;

        var joint = GetComponent<ConfigurableJoint>();
        if (joint == null)
        {
            Debug.Log("Configurable Joint of the " + name + " not found! Be sure this gameobject has Configurable Joint with right config.");
            if (DisableWithoutJoint) enabled = false;
            return;
        }
        joint.connectedBody = hingeBody;
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedAnchor = Vector3.Zero;
    }

    public override void FixedUpdate()
    {
        if (rigid != null) Push(rigid);
    }

    /// <summary>The obstacle's own push of one physics step.</summary>
    protected abstract void Push(Rigidbody body);
}
