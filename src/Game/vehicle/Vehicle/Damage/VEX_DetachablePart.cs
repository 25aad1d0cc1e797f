using System.Collections;

/// <summary>
/// A body panel (hood, trunk, door, bumper) that hangs on the car by a configurable joint. Knocks passed on by the
/// damage part lower its strength: below the loose point the joint opens to the motions it was built with and the
/// panel swings, at the detach point it comes off, falls and is hidden after a while. A repair puts it back exactly
/// where it was.
/// </summary>
public class VEX_DetachablePart : VEX_Component
{
    public enum DetachablePartType
    {
        Hood = 0,
        Trunk = 1,
        Door = 2,
        Bumper_F = 3,
        Bumper_R = 4,
        Other = 5,
    }

    /// <summary>How hard a knock lands on each kind of panel: bumpers take the brunt, doors are stiffer.</summary>
    public static readonly IReadOnlyDictionary<DetachablePartType, float> damageMultipliers = new Dictionary<DetachablePartType, float>
    {
        [DetachablePartType.Hood] = 1f,
        [DetachablePartType.Trunk] = 1.2f,
        [DetachablePartType.Door] = 0.8f,
        [DetachablePartType.Bumper_F] = 1.5f,
        [DetachablePartType.Bumper_R] = 1.5f,
        [DetachablePartType.Other] = 1f,
    };

    // Squared lengths below this count as no torque at all.
    private const float ZeroTorque2 = 9.9999994e-11f;

    public ConfigurableJoint? joint;
    public Rigidbody? rigid;
    public VEX_Joint jointProperties = new();
    public GameObject? COM;
    public Collider[]? partColliders;
    public DetachablePartType partType = DetachablePartType.Hood;
    public bool lockAtStart = true;
    public float strength = 100f;
    public float orgStrength = 100f;
    public bool isDetachable = true;
    public int loosePoint = 50;
    public int detachPoint;
    public float deactiveAfterSeconds = 5f;
    public Vector3 addTorqueAfterLoose = Vector3.zero;
    public bool useDamageWeighting = true;
    public bool broken;

    private ParentConstraint? parentConstraint;

    public ConfigurableJoint? Joint
    {
        get
        {
            if (joint == null) joint = GetComponent<ConfigurableJoint>();
            return joint;
        }
    }

    public Rigidbody? Rigid
    {
        get
        {
            if (rigid == null) rigid = GetComponent<Rigidbody>();
            return rigid;
        }
    }

    private ParentConstraint? Constraint
    {
        get
        {
            if (parentConstraint == null) parentConstraint = GetComponent<ParentConstraint>();
            return parentConstraint;
        }
    }

    public override void Awake()
    {
        base.Awake();
        var j = Joint;
        if (j == null)
        {
            Debug.LogWarning("Configurable Joint not found for " + name + "!", this);
            enabled = false;
            return;
        }

        CreatePivot();
        FollowTiltRoot();

        orgStrength = strength;
        partColliders = GetComponentsInChildren<Collider>(true);
        int carLayer = PackageLayer(VEXSettings.VEXLayer);
        if (carLayer >= 0)
            foreach (var c in partColliders) c.excludeLayers |= 1 << carLayer;

        var body = Rigid;
        if (COM != null && body != null) body.centerOfMass = transform.InverseTransformPoint(COM.transform.position);

        GetJointProperties();
        if (lockAtStart) jointProperties.LockPart(j);

        int partLayer = PackageLayer(VEXSettings.VEXDetachablePartLayer);
        if (partLayer >= 0)
            foreach (var t in GetComponentsInChildren<Transform>(true)) t.gameObject.layer = partLayer;
    }

    // The package's layers are named on first use, so a scene that never named them still works.
    private static int PackageLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? layer : Layers.Define(layerName);
    }

    /// <summary>
    /// Moves the part's origin onto its joint anchor with its children kept in place, so the panel turns about its
    /// hinge; the anchor becomes the origin.
    /// </summary>
    public void CreatePivot()
    {
        var j = Joint;
        if (j == null) return;
        var temp = new GameObject("TempContainerForRepivot");
        var moved = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.activeSelf) moved.Add(child);
        }
        foreach (var child in moved) child.SetParent(temp.transform, true);
        var pivot = transform.TransformPoint(j.anchor);
        transform.position = pivot;
        var back = new List<Transform>();
        for (int i = 0; i < temp.transform.childCount; i++) back.Add(temp.transform.GetChild(i));
        foreach (var child in back) child.SetParent(transform, true);
        DestroyImmediate(temp);
        // The connected side keeps the hinge where it is now; left to itself it would only learn it on the joint's
        // first build, and a panel set up before that would be pulled to the car's origin.
        var connected = j.connectedBody;
        j.connectedAnchor = connected != null ? connected.transform.InverseTransformPoint(pivot) : pivot;
        j.anchor = Vector3.zero;
        j.autoConfigureConnectedAnchor = false;
    }

    // Attached panels ride on the car's leaning body; a car without the tilt add-on leaves them to their joints.
    private void FollowTiltRoot()
    {
        var car = CarController;
        var addons = car != null ? car.OtherAddonsManager : null;
        var tilt = addons != null ? addons.BodyTilt : null;
        if (tilt == null) return;
        var constraint = Constraint ?? gameObject.AddComponent<ParentConstraint>();
        parentConstraint = constraint;
        int index = constraint.AddSource(new ConstraintSource { sourceTransform = tilt._tiltRoot, weight = 1f });
        constraint.SetTranslationOffset(index, transform.localPosition);
        constraint.translationAxis = Axis.X | Axis.Y | Axis.Z;
        constraint.rotationAxis = Axis.X | Axis.Y | Axis.Z;
        constraint.constraintActive = true;
    }

    public void GetJointProperties()
    {
        jointProperties = new VEX_Joint();
        var j = Joint;
        if (j != null) jointProperties.GetProperties(j);
    }

    /// <summary>A knock from the damage part, weighted by the kind of panel.</summary>
    public void OnCollision(float impulse)
    {
        if (!enabled || broken) return;
        float m = 1f;
        if (useDamageWeighting && damageMultipliers.TryGetValue(partType, out var w)) m = w;
        strength = MathF.Max(strength - impulse * 5f * m, 0f);
        CheckJoint();
    }

    /// <summary>Lets the panel come off at the detach point, or swing on its joint at the loose point.</summary>
    public void CheckJoint()
    {
        if (broken) return;
        var j = Joint;
        var constraint = Constraint;
        if (isDetachable && strength <= detachPoint)
        {
            broken = true;
            if (j != null) jointProperties.LoosePart(j);
            transform.SetParent(null, true);
            StartCoroutine(DisablePart(deactiveAfterSeconds));
            if (constraint != null) constraint.constraintActive = false;
        }
        else if (strength <= loosePoint)
        {
            if (j != null) jointProperties.ApplyMotions(j);
            if (constraint != null)
            {
                constraint.translationAxis = Axis.Y;
                constraint.rotationAxis = Axis.None;
                constraint.constraintActive = true;
            }
        }
    }

    // A loose panel flaps harder the faster it moves forward.
    public override void Update()
    {
        if (broken || addTorqueAfterLoose.LengthSquared() < ZeroTorque2 || strength > loosePoint) return;
        var body = Rigid;
        if (body == null) return;
        float s = transform.InverseTransformDirection(body.velocity).Z;
        body.AddRelativeTorque(addTorqueAfterLoose * s);
    }

    public IEnumerator DisablePart(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (broken) gameObject.SetActive(false);
    }

    /// <summary>Puts the panel back where it was built, at full strength and locked.</summary>
    public void OnRepair()
    {
        broken = false;
        strength = orgStrength;
        var j = Joint;
        if (j == null)
        {
            j = gameObject.AddComponent<ConfigurableJoint>();
            joint = j;
        }
        jointProperties.SetProperties(j);
        jointProperties.LockPart(j);
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        var body = Rigid;
        // Whatever the fall left in the panel would tug at the car through the locked joint.
        if (body != null)
        {
            body.velocity = Vector3.zero;
            body.angularVelocity = Vector3.zero;
        }
        var constraint = Constraint;
        if (constraint != null)
        {
            constraint.translationAxis = Axis.X | Axis.Y | Axis.Z;
            constraint.rotationAxis = Axis.X | Axis.Y | Axis.Z;
            constraint.constraintActive = true;
        }
        if (gameObject.activeInHierarchy) StartCoroutine("FixInterpolation");
    }

    /// <summary>One step with interpolation on, so the panel is drawn where it was put back rather than where it fell.</summary>
    public IEnumerator FixInterpolation()
    {
        yield return new WaitForFixedUpdate();
        var body = Rigid;
        if (body != null) body.interpolation = RigidbodyInterpolation.Interpolate;
        yield return new WaitForFixedUpdate();
        body = Rigid;
        if (body != null) body.interpolation = RigidbodyInterpolation.None;
    }

    /// <summary>
    /// The set-up a new panel gets: a "COM" marker at its origin, a joint to the car's body (with a body of its own
    /// of 10 kg), and its colliders.
    /// </summary>
    public void Reset()
    {
        if (COM == null)
        {
            COM = new GameObject("COM", transform);
            COM.transform.localPosition = Vector3.zero;
        }
        var parentBody = transform.parent != null ? transform.parent.GetComponentInParent<Rigidbody>(true) : null;
        var body = Rigid ?? gameObject.AddComponent<Rigidbody>();
        rigid = body;
        var j = Joint ?? gameObject.AddComponent<ConfigurableJoint>();
        joint = j;
        j.connectedBody = parentBody;
        j.massScale = 1f;
        j.connectedMassScale = 0f;
        body.mass = 10f;
        body.linearDamping = 0f;
        body.angularDamping = 0.05f;
        body.interpolation = RigidbodyInterpolation.None;
        body.collisionDetectionMode = CollisionDetectionMode.Discrete;
        if (partColliders is not { Length: > 0 }) partColliders = GetComponentsInChildren<Collider>(true);
    }
}
