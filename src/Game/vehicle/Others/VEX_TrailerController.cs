/// <summary>
/// A towable trailer: a rigid body tied to the towing car by its configurable joint while attached, free (its legs
/// down, its wheels braked) while not. A car's hitch catches it by touching the trailer's own hook; each attach or
/// detach starts a one-second pause in which no new attach is taken, so a trailer just let go is not caught again.
/// </summary>
public class VEX_TrailerController : VEX_GenericComponent
{
    /// <summary>One wheel of the trailer: the simulated wheel, the model that shows it, and whether it steers itself.</summary>
    [Serializable]
    public class TrailerWheel
    {
        public WheelCollider? wheelCollider;
        public Transform? wheelModel;
        public bool steering;
        public float maxSteerAngle = 40f;
        /// <summary>The wheel collider's rest position, taken on first use.</summary>
        public Vector3 localPosition;
    }

    /// <summary>The six joint motions the trailer's joint takes while attached.</summary>
    [Serializable]
    public class JointRestrictions
    {
        public ConfigurableJointMotion motionX = ConfigurableJointMotion.Free;
        public ConfigurableJointMotion motionY = ConfigurableJointMotion.Free;
        public ConfigurableJointMotion motionZ = ConfigurableJointMotion.Free;
        public ConfigurableJointMotion angularMotionX = ConfigurableJointMotion.Limited;
        public ConfigurableJointMotion angularMotionY = ConfigurableJointMotion.Free;
        public ConfigurableJointMotion angularMotionZ = ConfigurableJointMotion.Limited;

        /// <summary>Takes the joint's current six motions.</summary>
        public void Get(ConfigurableJoint joint)
        {
            motionX = joint.xMotion;
            motionY = joint.yMotion;
            motionZ = joint.zMotion;
            angularMotionX = joint.angularXMotion;
            angularMotionY = joint.angularYMotion;
            angularMotionZ = joint.angularZMotion;
        }

        /// <summary>Gives the joint these six motions.</summary>
        public void Set(ConfigurableJoint joint)
        {
            joint.xMotion = motionX;
            joint.yMotion = motionY;
            joint.zMotion = motionZ;
            joint.angularXMotion = angularMotionX;
            joint.angularYMotion = angularMotionY;
            joint.angularZMotion = angularMotionZ;
        }

        /// <summary>Frees all six motions: the joint holds nothing.</summary>
        public static void Release(ConfigurableJoint joint)
        {
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Free;
            joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Free;
        }
    }

    /// <summary>What the wheels of a trailer without a towing car hold it with, N·m.</summary>
    public const float HoldingBrakeTorque = 5000f;

    public VEX_CarController? carController;
    private Rigidbody? _Rigid;
    private ConfigurableJoint? _Joint;
    public TrailerWheel[]? trailerWheels;
    public GameObject? COM;
    public GameObject? legs;
    public bool isSleeping;
    public float timer;
    public VEX_TrailerAttacher? attacher;
    public bool attached;
    /// <summary>While set, the package camera takes the two distances below while towing instead of measuring.</summary>
    public bool manualSetCameraDistanceAndHeight;
    public float TPSDistance = 20f;
    public float TPSHeight = 6f;
    /// <summary>How far the trailer may swing round behind the car before it is pushed back, degrees.</summary>
    public float maxAngle = 90f;
    public JointRestrictions jointRestrictions = new();
    private GameObject? _centerPosition;
    public GameObject? trailerConnectionPoint;
    public List<VEX_Light> allLights = new();

    /// <summary>The trailer's body, found on its own object on first use.</summary>
    public Rigidbody? Rigid
    {
        get
        {
            if (_Rigid == null) _Rigid = GetComponent<Rigidbody>();
            return _Rigid;
        }
    }

    /// <summary>The tow joint, found on its own object on first use.</summary>
    public ConfigurableJoint? Joint
    {
        get
        {
            if (_Joint == null) _Joint = GetComponent<ConfigurableJoint>();
            return _Joint;
        }
    }

    /// <summary>Where the trailer hooks on; made at the trailer's own hook when the trailer has none.</summary>
    public GameObject TrailerConnectionPoint
    {
        get
        {
            if (trailerConnectionPoint == null)
            {
                trailerConnectionPoint = new GameObject("VEX_TrailerConnectionPoint", transform);
                trailerConnectionPoint.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            if (trailerConnectionPoint.transform.localPosition == Vector3.Zero && attacher != null)
                trailerConnectionPoint.transform.position = attacher.transform.position;
            return trailerConnectionPoint;
        }
        set => trailerConnectionPoint = value;
    }

    /// <summary>The centre of the trailer's visible bounds, measured once and then carried along with it.</summary>
    public Vector3 CenterPosition
    {
        get
        {
            if (_centerPosition == null)
            {
                _centerPosition = new GameObject("_CenterPosition", transform);
                _centerPosition.transform.SetPositionAndRotation(VEX_GetBounds.GetBoundsCenter(gameObject), transform.rotation);
            }
            return _centerPosition.transform.position;
        }
    }

    public override void Start()
    {
        var joint = Joint;
        if (joint != null)
        {
            jointRestrictions.Get(joint);
            joint.autoConfigureConnectedAnchor = false;
            joint.connectedAnchor = Vector3.Zero;
            joint.connectedBody = null;
        }
        DetachTrailer();
        GetAllLights();
    }

    /// <summary>Every lamp under the trailer, inactive ones included.</summary>
    public List<VEX_Light> GetAllLights()
    {
        allLights = new List<VEX_Light>(GetComponentsInChildren<VEX_Light>(true));
        return allLights;
    }

    /// <summary>Hooks the trailer to <paramref name="vehicle"/>; nothing while attached or within a second of the last change.</summary>
    public void AttachTrailer(VEX_CarController? vehicle)
    {
        if (vehicle == null || attached || timer > 0f) return;
        carController = vehicle;
        timer = 1f;
        var hitch = vehicle.OtherAddonsManager?.TrailerAttacher;
        if (hitch != null) hitch.attachedTrailer = this;

        var joint = Joint;
        if (joint != null)
        {
            var body = vehicle.Rigid;
            var point = TrailerConnectionPoint.transform;
            var onCar = vehicle.transform.InverseTransformPoint(point.position);
            joint.connectedBody = body;
            joint.autoConfigureConnectedAnchor = false;
            joint.connectedAnchor = new Vector3(0f, 0f, onCar.Z);
            // The joint holds the two where they stand when it is made, so the trailer first drops its hook onto
            // the car's hitch (or onto the car's centre line without one); its anchor is the hook.
            var target = hitch != null ? hitch.transform.position : vehicle.transform.TransformPoint(new Vector3(0f, onCar.Y, onCar.Z));
            MoveBy(target - point.position);
            joint.anchor = transform.InverseTransformPoint(point.position);
            jointRestrictions.Set(joint);
            attached = body != null;
        }
        if (legs != null) legs.SetActive(false);
        var rigid = Rigid;
        if (rigid != null) rigid.isKinematic = false;
    }

    private void MoveBy(Vector3 delta)
    {
        if (delta.LengthSquared() < 1e-8f) return;
        var rigid = Rigid;
        if (rigid != null) rigid.position += delta;
        else transform.position += delta;
    }

    /// <summary>Lets the trailer go: the joint holds nothing, the legs come down and the wheels brake.</summary>
    public void DetachTrailer()
    {
        var hitch = carController != null ? carController.OtherAddonsManager?.TrailerAttacher : null;
        if (hitch != null && hitch.attachedTrailer == this) hitch.attachedTrailer = null;
        carController = null;
        timer = 1f;
        var joint = Joint;
        if (joint != null)
        {
            joint.connectedBody = null;
            joint.autoConfigureConnectedAnchor = false;
            joint.connectedAnchor = Vector3.Zero;
            JointRestrictions.Release(joint);
            attached = false;
        }
        if (legs != null) legs.SetActive(true);
        // Braked at once, not on the next step: a trailer let go while rolling stops where it was let go.
        HoldWheels();
    }

    public override void Update()
    {
        var rigid = Rigid;
        isSleeping = rigid != null && rigid.linearVelocity.LengthSquared() < 0.01f && rigid.angularVelocity.LengthSquared() < 0.01f;
        if (timer > 0f) timer -= Time.deltaTime;
        timer = Mathf.Clamp01(timer);
        WheelAlign();
        foreach (var light in allLights)
            if (light != null) light.CarController = carController;
    }

    private void WheelAlign()
    {
        if (isSleeping || trailerWheels == null || trailerWheels.Length == 0) return;
        var rigid = Rigid;
        bool backwards = rigid != null && transform.InverseTransformDirection(rigid.linearVelocity).Z <= 0f;
        float sum = 0f;
        int count = 0;
        foreach (var wheel in trailerWheels)
        {
            if (wheel?.wheelCollider == null || wheel.wheelModel == null) continue;
            wheel.wheelCollider.GetWorldPose(out var position, out var rotation);
            wheel.wheelModel.SetPositionAndRotation(position, rotation);
            if (!wheel.steering) continue;
            wheel.wheelCollider.GetGroundHit(out var hit);
            sum += backwards ? -hit.sidewaysSlip : hit.sidewaysSlip;
            count++;
        }
        float correction = count > 0 ? sum / count : sum;
        foreach (var wheel in trailerWheels)
        {
            if (wheel?.wheelCollider == null || !wheel.steering) continue;
            var wheelTransform = wheel.wheelCollider.transform;
            if (wheel.localPosition == Vector3.Zero) wheel.localPosition = wheelTransform.localPosition;
            float angle = Mathf.Clamp(wheel.wheelCollider.steerAngle + correction, -wheel.maxSteerAngle, wheel.maxSteerAngle);
            wheel.wheelCollider.steerAngle = angle;
            var p = wheel.localPosition;
            float s = p.X >= 0f ? 0.015f * angle : -0.015f * angle;
            wheelTransform.localPosition = new Vector3(p.X - 0.01f * angle, p.Y, p.Z - s);
        }
    }

    public override void FixedUpdate()
    {
        var joint = Joint;
        var rigid = Rigid;
        if (joint == null || rigid == null) return;
        attached = joint.connectedBody != null;
        if (attached && COM != null)
        {
            var com = transform.InverseTransformPoint(COM.transform.position);
            if ((rigid.centerOfMass - com).LengthSquared() >= 1e-10f) rigid.centerOfMass = com;
        }

        if (carController != null && attached) DriveWheels(carController.throttleInput_V, 0f);
        // A trailer nobody tows holds itself with its brakes, so it neither rolls away nor keeps the last push.
        else HoldWheels();

        if (carController != null) LimitJackknife(rigid, carController);
    }

    private void HoldWheels() => DriveWheels(0f, HoldingBrakeTorque);

    private void DriveWheels(float motor, float brake)
    {
        if (trailerWheels == null) return;
        foreach (var wheel in trailerWheels)
        {
            if (wheel?.wheelCollider == null) continue;
            wheel.wheelCollider.motorTorque = motor;
            wheel.wheelCollider.brakeTorque = brake;
        }
    }

    // Pushes the trailer back when it swings round behind the car past the limit.
    private void LimitJackknife(Rigidbody rigid, VEX_CarController car)
    {
        var a = car.transform.InverseTransformDirection(transform.forward);
        float yaw = MathF.Atan2(a.X, a.Z) * Mathf.Rad2Deg;
        if (MathF.Abs(yaw) <= maxAngle) return;
        rigid.AddRelativeTorque(Vector3.UnitY * (-5f * (MathF.Abs(yaw) - maxAngle) * MathF.Sign(yaw)), ForceMode.Acceleration);
        rigid.angularVelocity *= 0.95f;
    }
}
