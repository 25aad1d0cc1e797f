/*
 * Checks what a car's differential and axles pass on to the wheel colliders: motor torque,
 * steering angle, brake torque, anti-roll force and ground contact. DifferentialCar builds a car
 * without an engine to feed the differential, the tests set inputs or wheel state by hand, and a
 * physics step carries them through to the values asserted. Inputs must therefore be set before
 * the step whose result is read. The expected figures rest on the axle positions and multipliers
 * set in DifferentialCar and on component defaults, so a change to either moves them.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;

namespace Game.Tests.Vehicle;

public class AxleTests
{
    /// <summary>A car of differential and axles only, so torque is set by hand and nothing upstream overwrites it.</summary>
    private static VEX_CarController DifferentialCar(out VEX_Differential differential, bool gearbox = false)
    {
        var root = VehicleFixture.Root();
        root.AddComponent<Rigidbody>();
        root.AddComponent<VEX_CarController>();
        if (gearbox) VehicleFixture.Part<VEX_Gearbox>(root, "Gearbox").transmissionType = VEX_Gearbox.TransmissionType.Manual;
        differential = VehicleFixture.Part<VEX_Differential>(root, "Differential");
        var axles = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        // The offsets 1.3 and −1.25 give the wheelbase of 1.3 + 1.25 = 2.55 m that the steering
        // test's angles rest on.
        var front = VehicleFixture.Axle(axles.gameObject, "Front", 1.3f);
        front.isSteer = true;
        front.isBrake = true;
        var rear = VehicleFixture.Axle(axles.gameObject, "Rear", -1.25f);
        rear.isBrake = true;
        rear.isHandbrake = true;
        rear.brakeMultiplier = 0.65f;
        differential.connectedAxle = rear;
        return VehicleFixture.Spawn(root);
    }

    /// <summary>
    /// Both helpers read the underlying WheelCollider rather than the axle's own fields, so an
    /// assert sees what really reached the wheel.
    /// </summary>
    private static float Motor(VEX_WheelCollider? w) => w!.WheelCollider!.motorTorque;
    private static float Brake(VEX_WheelCollider? w) => w!.WheelCollider!.brakeTorque;

    /// <summary>
    /// 1000 Nm comes out as 3730, or 1865 a side. The open type moves 3730 × |100 − 300| / (100 +
    /// 300) = 1865 to the slower wheel, giving 3730 and 0. At 80 percent the limited type moves a
    /// fifth of that, 373, giving 2238 and 1492. With one wheel still the shift is the whole 3730,
    /// so the turning side goes to 1865 − 3730 = −1865. Two still wheels split evenly.
    /// </summary>
    [Theory]
    [InlineData(VEX_Differential.DifferentialType.Open, 80f, 100f, 300f, 3730f, 0f)]
    [InlineData(VEX_Differential.DifferentialType.Open, 80f, 300f, 100f, 0f, 3730f)]
    [InlineData(VEX_Differential.DifferentialType.Limited, 80f, 100f, 300f, 2238f, 1492f)]
    [InlineData(VEX_Differential.DifferentialType.Limited, 100f, 100f, 300f, 1865f, 1865f)]
    [InlineData(VEX_Differential.DifferentialType.Limited, 0f, 100f, 300f, 3730f, 0f)]
    [InlineData(VEX_Differential.DifferentialType.FullLocked, 80f, 100f, 300f, 1865f, 1865f)]
    [InlineData(VEX_Differential.DifferentialType.Direct, 80f, 100f, 300f, 1865f, 1865f)]
    [InlineData(VEX_Differential.DifferentialType.Open, 80f, 0f, 0f, 1865f, 1865f)]
    [InlineData(VEX_Differential.DifferentialType.Open, 80f, 0f, 300f, 5595f, -1865f)]
    public void Differential_splits_toward_the_slower_wheel(VEX_Differential.DifferentialType type, float lockPercent, float leftRpm, float rightRpm, float left, float right)
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out var differential);
        var rear = differential.connectedAxle!;
        differential.differentialType = type;
        differential.limitedSlipRatio = lockPercent;
        VehicleFixture.SetRpm(rear.leftWheelCollider, leftRpm);
        // The right wheel's rpm is negated, yet the split must come out as for equal signs, so the
        // speeds have to be compared by magnitude.
        VehicleFixture.SetRpm(rear.rightWheelCollider, -rightRpm);
        differential.ReceiveOutput(new VEX_Output { NM = 1000f });
        f.host.FixedStep();

        Assert.Equal(3730f, differential.producedTorqueAsNM, 1);
        Assert.Equal(left, differential.outputLeft, 1);
        Assert.Equal(right, differential.outputRight, 1);
        Assert.True(rear.isPower);
        // What reached the wheels, the same step.
        Assert.Equal(left, Motor(rear.leftWheelCollider), 1);
        Assert.Equal(right, Motor(rear.rightWheelCollider), 1);
        Assert.Equal(0f, Motor(car.FrontAxle!.leftWheelCollider));
    }

    [Fact]
    public void Power_multiplier_scales_each_step_without_compounding()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out var differential);
        differential.overrideDifferential = true;
        differential.OverrideDifferential(100f, 120f);
        var rear = differential.connectedAxle!;
        rear.powerMultiplier = 2f;
        // Repeated steps catch a multiplier that feeds back into its own input: a compounding one
        // would give 400 on the second step instead of 200. The axle's producedMotorTorqueNM_Left
        // must stay at the unscaled 100.
        for (int i = 0; i < 3; i++)
        {
            f.host.FixedStep();
            Assert.Equal(200f, Motor(rear.leftWheelCollider));
            Assert.Equal(240f, Motor(rear.rightWheelCollider));
        }
        Assert.Equal(100f, rear.producedMotorTorqueNM_Left);
    }

    [Fact]
    public void Switched_off_differential_leaves_its_axle_without_torque()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out var differential);
        var rear = differential.connectedAxle!;
        differential.ReceiveOutput(new VEX_Output { NM = 500f });
        f.host.FixedStep();
        Assert.True(Motor(rear.leftWheelCollider) > 0f);
        Assert.Equal(1, car.ActiveDifferentials);

        differential.enabled = false;
        f.host.FixedStep();
        Assert.Equal((0f, 0f), (rear.producedMotorTorqueNM_Left, rear.producedMotorTorqueNM_Right));
        Assert.Equal(0f, Motor(rear.leftWheelCollider));
        Assert.Equal(0f, Motor(rear.rightWheelCollider));
        Assert.Equal(0, car.ActiveDifferentials);

        differential.enabled = true;
        // Torque is handed in again so that the wheel is driven once more; otherwise the zero
        // after DestroyImmediate would prove nothing.
        differential.ReceiveOutput(new VEX_Output { NM = 500f });
        f.host.FixedStep();
        Assert.True(Motor(rear.leftWheelCollider) > 0f);
        Object.DestroyImmediate(differential.gameObject);
        f.host.FixedStep();
        Assert.Equal(0f, Motor(rear.leftWheelCollider));
        Assert.Equal(0, car.ActiveDifferentials);
    }

    [Fact]
    public void Steering_reaches_full_lock_in_14_steps_and_the_wheels_follow_the_turning_centre()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out _);
        var front = car.FrontAxle!;
        front.steerInput = 1f;
        // The angle moves 3° a step: 13 steps give 39°, and the 14th is stopped at 40° instead of
        // reaching 42°.
        for (int i = 0; i < 13; i++) f.host.FixedStep();
        Assert.Equal(39f, front.steerAngle, 3);
        f.host.FixedStep();
        Assert.Equal(40f, front.steerAngle, 3);

        front.steerInput = 0.75f;
        // From 40° to 0.75 × 40 = 30° takes four steps at that rate; the fifth shows that the
        // angle settles there.
        for (int i = 0; i < 5; i++) f.host.FixedStep();
        Assert.Equal(30f, front.steerAngle, 3);
        // Turning right the left wheel is outside: R = 2.55 / tan 30° = 4.417 m, atan(2.55 / (R ± 0.75)).
        Assert.Equal(26.27f, front.leftWheelCollider!.WheelCollider!.steerAngle, 2);
        Assert.Equal(34.82f, front.rightWheelCollider!.WheelCollider!.steerAngle, 2);

        front.steerInput = -0.75f;
        // 30° to −30° is 60°, which at 3° a step takes exactly 20 steps. The left wheel is now the
        // inner one, so the two angles swap sides and sign.
        for (int i = 0; i < 20; i++) f.host.FixedStep();
        Assert.Equal(-34.82f, front.leftWheelCollider.WheelCollider.steerAngle, 2);
        Assert.Equal(-26.27f, front.rightWheelCollider.WheelCollider.steerAngle, 2);
        // The rear axle does not steer.
        Assert.Equal(0f, car.RearAxle!.leftWheelCollider!.WheelCollider!.steerAngle);
        // The car copies the front axle's angle at the start of the next step.
        f.host.FixedStep();
        Assert.Equal(-30f, car.steerAngle, 3);
    }

    /// <summary>
    /// Full foot brake is 2500 per wheel, times the rear axle's 0.65 = 1625. Both inputs at half
    /// give the rear 812.5 + 1250 = 2062.5. A handbrake of 0.15 gives nothing, so a light pull is
    /// ignored. Park holds all four wheels at 2500 without any input, and with the handbrake at 0.5
    /// the rear gets 5000, not 3750.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, 2500f, 1625f)]
    [InlineData(0f, 1f, false, 0f, 2500f)]
    [InlineData(0.5f, 0.5f, false, 1250f, 812.5f + 1250f)]
    [InlineData(0f, 0.15f, false, 0f, 0f)]
    [InlineData(0f, 0f, true, 2500f, 2500f)]
    [InlineData(0f, 0.5f, true, 2500f, 5000f)]
    public void Brake_and_handbrake_reach_only_the_axles_flagged_for_them(float brake, float handbrake, bool park, float frontWheel, float rearWheel)
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out _, gearbox: true);
        if (park)
        {
            car.Gearbox!.transmissionType = VEX_Gearbox.TransmissionType.Automatic_DNRP;
            car.Gearbox.automaticGearSelector = VEX_Gearbox.SemiAutomaticDNRPGear.P;
        }
        car.brakeInput_P = brake;
        car.handbrakeInput_P = handbrake;
        f.Step(2);
        var front = car.FrontAxle!;
        var rear = car.RearAxle!;
        Assert.Equal(frontWheel, Brake(front.leftWheelCollider), 2);
        Assert.Equal(frontWheel, Brake(front.rightWheelCollider), 2);
        Assert.Equal(rearWheel, Brake(rear.leftWheelCollider), 2);
        Assert.Equal(rearWheel, Brake(rear.rightWheelCollider), 2);
    }

    /// <summary>
    /// Fakes a wheel's contact: localY is the hit's height in the wheel's own space, turned into a
    /// world point here. The further below zero it is, the more extended the suspension.
    /// </summary>
    private static void Ground(VEX_WheelCollider wheel, Collider ground, float localY)
    {
        wheel.isGrounded = true;
        wheel.wheelHit = new WheelHit { point = wheel.transform.TransformPoint(new Vector3(0f, localY, 0f)), collider = ground, normal = Vector3.UnitY };
    }

    [Fact]
    public void Anti_roll_bar_pushes_the_compressed_side_up()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out _);
        // Moves the car away from the origin, so the travel comes out right only if the world hit
        // point is brought back into the wheel's space.
        car.transform.position = new Vector3(3f, 1f, -2f);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        var front = car.FrontAxle!;
        Ground(front.leftWheelCollider!, ground, -0.45f);
        Ground(front.rightWheelCollider!, ground, -0.5f);
        f.host.FixedStep();
        // Travel (0.45 - 0.35) / 0.2 = 0.5 against (0.5 - 0.35) / 0.2 = 0.75 at 500 N per unit.
        Assert.Equal(125f, front.antiRollForceLeft, 2);
        Assert.Equal(-125f, front.antiRollForceRight, 2);
    }

    [Fact]
    public void A_wheel_of_no_suspension_travel_gives_a_finite_anti_roll_force()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out _);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        var front = car.FrontAxle!;
        // Travel is a division by suspensionDistance, so without a guard (0.45 − 0.35) / 0 would
        // be infinite and spread through the force into the body's velocity.
        front.leftWheelCollider!.WheelCollider!.suspensionDistance = 0f;
        Ground(front.leftWheelCollider, ground, -0.45f);
        Ground(front.rightWheelCollider!, ground, -0.5f);
        f.host.FixedStep();
        Assert.True(float.IsFinite(front.antiRollForceLeft) && float.IsFinite(front.antiRollForceRight),
            $"anti-roll forces {front.antiRollForceLeft} and {front.antiRollForceRight}");
        Assert.True(car.Rigid == null || float.IsFinite(car.Rigid.velocity.Y));
    }

    [Fact]
    public void Wheel_in_the_air_counts_as_fully_extended_and_gets_no_force()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out _);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        var front = car.FrontAxle!;
        Ground(front.leftWheelCollider!, ground, -0.45f);
        front.rightWheelCollider!.isGrounded = false;
        front.rightWheelCollider.wheelHit = default;
        f.host.FixedStep();
        // The airborne side counts as travel 1, so the grounded left gets (1 − 0.5) × 500 = 250.
        Assert.Equal(250f, front.antiRollForceLeft, 2);
        Assert.Equal(0f, front.antiRollForceRight);

        // A grounded wheel without a usable hit skips the bar.
        front.rightWheelCollider.isGrounded = true;
        f.host.FixedStep();
        Assert.Equal((0f, 0f), (front.antiRollForceLeft, front.antiRollForceRight));
    }

    [Fact]
    public void Car_is_grounded_while_any_wheel_touches()
    {
        using var f = new VehicleFixture();
        var car = DifferentialCar(out _);
        f.Step();
        Assert.False(car.IsGrounded);
        // A block under the right rear wheel only: its suspension ray reaches it, no other wheel's does.
        var block = new GameObject("Block").AddComponent<BoxCollider>();
        block.transform.position = new Vector3(0.75f, -0.5f, -1.25f);
        // The top is at −0.5 + 0.1 = −0.4, within the wheel's reach of 0.35 radius plus 0.2
        // travel, and 0.3 m of width and length keeps the block under one wheel.
        block.size = new Vector3(0.3f, 0.2f, 0.3f);
        // The wheel reads the contact the physics step found in the step before.
        f.Step(2);
        Assert.True(car.IsGrounded);
        Assert.True(car.RearAxle!.rightWheelCollider!.isGrounded);
        Assert.False(car.RearAxle.leftWheelCollider!.isGrounded);
        car.RearAxle.rightWheelCollider.WheelCollider!.enabled = false;
        f.Step();
        Assert.False(car.IsGrounded);
    }
}
