/// <summary>
/// The car's aerodynamics, once per physics step: centre of mass from its marker, downforce on the wheels, air and
/// rolling resistance, body drag that gives way to the throttle, and an overturned car put back on its wheels.
/// </summary>
public class VEX_AeroDynamics : VEX_Component
{
    public Transform? com;
    public float downForce = 10f;
    public float airResistance = 10f;
    public float wheelResistance = 10f;
    public bool ignoreRigidbodyDragOnAccelerate = true;
    public bool dynamicCOM;
    public bool autoReset = true;
    public float autoResetTime = 3f;
    public float autoResetTimer;
    /// <summary>The body's linear drag before any change; −1 until read.</summary>
    public float defaultDrag = -1f;

    /// <summary>The centre of mass marker: the child "COM", made a little below the object when there is none.</summary>
    public Transform COM
    {
        get
        {
            if (com == null)
            {
                com = transform.Find("COM");
                if (com == null)
                {
                    com = new GameObject("COM", transform).transform;
                    com.localPosition = new Vector3(0f, -0.3f, 0f);
                }
            }
            return com;
        }
        set => com = value;
    }

    public void Reload() => autoResetTimer = 0f;

    public override void Start()
    {
        base.Start();
        var body = CarController?.Rigid;
        if (body != null) body.centerOfMass = transform.InverseTransformPoint(COM.position);
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        var body = car != null ? car.Rigid : null;
        if (car == null || body == null) return;

        if (dynamicCOM) body.centerOfMass = transform.InverseTransformPoint(COM.position);
        if (defaultDrag < 0f) defaultDrag = body.drag;
        if (ignoreRigidbodyDragOnAccelerate) body.drag = defaultDrag * (1f - car.throttleInput_V);

        var t = transform;
        Vector3 velocity = body.velocity;
        float z = t.InverseTransformDirection(velocity).Z;
        bool grounded = car.IsGrounded;

        if (grounded) DownForce(car, body, z);

        float speed = MathF.Abs(z);
        body.AddForceAtPosition(-velocity.normalized * airResistance * speed * (0.5f - 0.465f * Mathf.Clamp01(speed / 80f)), COM.position);

        if (grounded)
            body.AddRelativeForce(Vector3.UnitZ * (-wheelResistance * 50f * (1f - car.throttleInput_V) * (z >= 0f ? 1f : -1f)));

        if (autoReset) UpsideDown(car, body);
    }

    // Pressing on the wheels rather than the body loads the tyres without tipping the car.
    private void DownForce(VEX_CarController car, Rigidbody body, float z)
    {
        var wheels = car.AllWheelColliders;
        int count = 0;
        foreach (var wheel in wheels)
            if (wheel != null) count++;
        if (count == 0) return;
        Vector3 force = -transform.up * downForce * z * z * 0.15f / count;
        foreach (var wheel in wheels)
            if (wheel != null) body.AddForceAtPosition(force, wheel.transform.position);
    }

    /// <summary>A slow car lying on its side or roof for a while is lifted and set upright on its heading.</summary>
    private void UpsideDown(VEX_CarController car, Rigidbody body)
    {
        if (car.absoluteSpeed >= 8f || body.isKinematic) return;
        var carTransform = car.transform;
        float roll = carTransform.eulerAngles.Z;
        if (!(roll > 60f && roll < 300f)) return;
        autoResetTimer += Time.deltaTime;
        if (autoResetTimer <= autoResetTime) return;
        Vector3 p = carTransform.position;
        carTransform.position = new Vector3(p.X, p.Y + 3f, p.Z);
        carTransform.rotation = Quaternion.Euler(0f, carTransform.eulerAngles.Y, 0f);
        autoResetTimer = 0f;
    }
}
