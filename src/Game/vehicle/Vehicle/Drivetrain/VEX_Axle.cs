/// <summary>
/// A pair of wheels: turns the player's steering, brake and handbrake into a steer angle and brake torques, keeps the
/// body level through an anti-roll bar, and hands motor torque, steering and brake torque to its two wheels.
/// </summary>
public class VEX_Axle : VEX_Component
{
    public GameObject? leftWheelModel;
    public GameObject? rightWheelModel;
    public VEX_WheelCollider? leftWheelCollider;
    public VEX_WheelCollider? rightWheelCollider;
    public float antirollForce = 500f;
    public bool isPower;
    public bool isSteer;
    public bool isBrake;
    public bool isHandbrake;
    public float powerMultiplier = 1f;
    public float steerMultiplier = 1f;
    public float brakeMultiplier = 1f;
    public float handbrakeMultiplier = 1f;
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float steerAngle;
    public float steerSpeed = 1f;
    public bool isGrounded;
    public float maxBrakeTorque = 5000f;
    public float maxSteerAngle = 40f;
    public float tractionHelpedSidewaysStiffness = 1f;
    public float producedMotorTorqueNM_Left;
    public float producedMotorTorqueNM_Right;
    public float producedBrakeTorqueNM;
    public float producedHandbrakeTorqueNM;

    /// <summary>The anti-roll forces of the last physics step, along each wheel's up axis (zero for a wheel that got none).</summary>
    internal float antiRollForceLeft, antiRollForceRight;

    /// <summary>
    /// Authoring aid for a new car template: replaces the wheels under the axle by a left and a right wheel (engine
    /// wheel collider and car wheel) that belong to this axle.
    /// </summary>
    public void CreateWheels()
    {
        foreach (var old in GetComponentsInChildren<VEX_WheelCollider>(true))
            if (old.gameObject != gameObject) DestroyImmediate(old.gameObject);
        leftWheelCollider = NewWheel("WheelCollider_L");
        rightWheelCollider = NewWheel("WheelCollider_R");
    }

    private VEX_WheelCollider NewWheel(string wheelName)
    {
        var go = new GameObject(wheelName, transform);
        go.AddComponent<WheelCollider>();
        var wheel = go.AddComponent<VEX_WheelCollider>();
        wheel.connectedAxle = this;
        return wheel;
    }

    public void ReceiveOutput(float left, float right)
    {
        producedMotorTorqueNM_Left = left;
        producedMotorTorqueNM_Right = right;
    }

    public void Reload()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = 0f;
        steerAngle = 0f;
        tractionHelpedSidewaysStiffness = 1f;
        producedMotorTorqueNM_Left = producedMotorTorqueNM_Right = 0f;
        producedBrakeTorqueNM = producedHandbrakeTorqueNM = 0f;
    }

    public override void Update()
    {
        var car = CarController;
        if (car == null) return;
        throttleInput = car.throttleInput_P;
        steerInput = car.steerInput_P;
        brakeInput = car.brakeInput_P;
        handbrakeInput = car.handbrakeInput_P;
        if (leftWheelCollider != null && rightWheelCollider != null)
            isGrounded = Grounded(leftWheelCollider) || Grounded(rightWheelCollider);
    }

    private static bool Grounded(VEX_WheelCollider wheel) => wheel.WheelCollider is { enabled: true } && wheel.isGrounded;

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.fixedDeltaTime;

        if (leftWheelCollider != null) leftWheelCollider.connectedAxle = this;
        if (rightWheelCollider != null) rightWheelCollider.connectedAxle = this;

        steerAngle = Mathf.MoveTowards(steerAngle, steerInput * maxSteerAngle, steerSpeed * 150f * dt);
        producedBrakeTorqueNM = brakeInput * maxBrakeTorque;
        producedHandbrakeTorqueNM = handbrakeInput * maxBrakeTorque;

        AntiRollBar(car);

        // The multiplier scales this step's copy only: the stored torque is what the differential sent.
        float motorLeft = producedMotorTorqueNM_Left * powerMultiplier;
        float motorRight = producedMotorTorqueNM_Right * powerMultiplier;
        producedBrakeTorqueNM *= brakeMultiplier;
        producedHandbrakeTorqueNM *= handbrakeMultiplier;

        if (isPower)
        {
            if (leftWheelCollider != null) leftWheelCollider.AddMotorTorque(motorLeft);
            if (rightWheelCollider != null) rightWheelCollider.AddMotorTorque(motorRight);
        }
        if (isSteer)
        {
            float angle = steerMultiplier * steerAngle;
            if (leftWheelCollider != null) leftWheelCollider.ApplySteering(angle);
            if (rightWheelCollider != null) rightWheelCollider.ApplySteering(angle);
        }
        bool parked = car.Gearbox is { transmissionType: VEX_Gearbox.TransmissionType.Automatic_DNRP, automaticGearSelector: VEX_Gearbox.SemiAutomaticDNRPGear.P };
        if (isBrake)
        {
            if (parked) producedBrakeTorqueNM = maxBrakeTorque;
            if (leftWheelCollider != null) leftWheelCollider.AddBrakeTorque(0.5f * producedBrakeTorqueNM);
            if (rightWheelCollider != null) rightWheelCollider.AddBrakeTorque(0.5f * producedBrakeTorqueNM);
        }
        if (isHandbrake && handbrakeInput >= 0.2f)
        {
            if (parked) producedHandbrakeTorqueNM = maxBrakeTorque;
            if (leftWheelCollider != null) leftWheelCollider.AddHandbrakeTorque(0.5f * producedHandbrakeTorqueNM);
            if (rightWheelCollider != null) rightWheelCollider.AddHandbrakeTorque(0.5f * producedHandbrakeTorqueNM);
        }
    }

    /// <summary>
    /// Pushes the more compressed side up and the less compressed side down. A wheel in the air counts as fully
    /// extended (travel 1) and gets no force, so only a grounded wheel needs a valid ground hit.
    /// </summary>
    internal float AntiRollBar(VEX_CarController car)
    {
        antiRollForceLeft = antiRollForceRight = 0f;
        var left = leftWheelCollider;
        var right = rightWheelCollider;
        if (left == null || right == null) return 0f;
        var leftWheel = left.WheelCollider;
        var rightWheel = right.WheelCollider;
        if (leftWheel is not { enabled: true } || rightWheel is not { enabled: true }) return 0f;
        if (left.isGrounded && !ValidHit(left.wheelHit)) return 0f;
        if (right.isGrounded && !ValidHit(right.wheelHit)) return 0f;

        float travelLeft = Travel(left, leftWheel);
        float travelRight = Travel(right, rightWheel);
        float f = (travelLeft - travelRight) * antirollForce;

        var body = car.Rigid;
        if (left.isGrounded)
        {
            antiRollForceLeft = -f;
            if (body != null) body.AddForceAtPosition(left.transform.up * -f, left.transform.position);
        }
        if (right.isGrounded)
        {
            antiRollForceRight = f;
            if (body != null) body.AddForceAtPosition(right.transform.up * f, right.transform.position);
        }
        return f;
    }

    private static bool ValidHit(WheelHit hit) => hit.collider != null && hit.point.LengthSquared() >= 1e-10f;

    private static float Travel(VEX_WheelCollider wheel, WheelCollider engineWheel)
    {
        if (!wheel.isGrounded) return 1f;
        // A wheel with no suspension travel is always at the end of it: no share to divide out.
        if (!(engineWheel.suspensionDistance > 0f)) return 1f;
        float y = wheel.transform.InverseTransformPoint(wheel.wheelHit.point).Y;
        return (-y - engineWheel.radius) / engineWheel.suspensionDistance;
    }
}
