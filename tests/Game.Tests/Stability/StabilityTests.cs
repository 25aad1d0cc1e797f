/*
 * Checks the driving aids of VEX_Stability one at a time: stability control, anti-lock, traction
 * control, the ground factor, the drift limiter, the traction helper and the damping after a
 * landing. Aids builds a car, runs one frame and switches four helpers off. A test then writes
 * slip, input or body motion straight into the car, calls FixedUpdate or OnCollision itself and
 * reads the flags, torques or spin that result. Only tests that need velocities ask for a free
 * body, which also has its gravity taken away.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Game.Tests.Wheels;

namespace Game.Tests.Stability;

public class StabilityTests
{
    /// <summary>The drivetrain car with a stability part, after its first frame; the aids run when the test calls them.</summary>
    private static VEX_Stability Aids(VehicleFixture f, bool body = false)
    {
        var car = WheelFixture.Car(rigidbody: body, root => VehicleFixture.Part<VEX_Stability>(root, "Stability"));
        if (body) car.Rigid!.useGravity = false;
        f.Step();
        var stability = car.Stability!;
        // These four act on the body or the front grip and would blur the results of the others,
        // so a test switches on just the one it examines. Stability control, anti-lock and
        // traction control keep their settings.
        stability.steeringHelper = stability.tractionHelper = stability.angularDragHelper = stability.driftAngleLimiter = false;
        return stability;
    }

    /// <summary>
    /// Stability control judges the summed side slip of an axle, so each wheel gets half: a sum of
    /// 0.6 puts 0.3 on both.
    /// </summary>
    private static void SideSlip(VEX_Axle axle, float sum)
    {
        axle.leftWheelCollider!.wheelSlipAmountSideways = sum / 2f;
        axle.rightWheelCollider!.wheelSlipAmountSideways = sum / 2f;
    }

    // 2000 N·m brakes: front 2000 · 0.75 · 0.1 = 150 N·m and rear 2000 · 0.75 · 0.2 = 300 N·m per unit of summed slip.
    [Theory]
    [InlineData(-0.6f, 0f, true, 90f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, true, 0f, 90f, 0f, 0f)]
    [InlineData(0f, 0.8f, true, 0f, 0f, 0f, 240f)]
    [InlineData(0f, -0.8f, true, 0f, 0f, 240f, 0f)]
    [InlineData(0.6f, -0.8f, true, 0f, 90f, 240f, 0f)]
    [InlineData(0.45f, -0.45f, false, 0f, 0f, 0f, 0f)]
    public void Stability_control_brakes_the_wheel_on_the_side_the_slip_says(float front, float rear, bool engaged, float fl, float fr, float rl, float rr)
    {
        using var f = new VehicleFixture();
        var aids = Aids(f);
        var (frontAxle, rearAxle) = (aids.frontAxle!, aids.rearAxle!);
        // With equal brakes the different torques come from the axle shares alone: a front sum of
        // 0.6 gives 150 · 0.6 = 90 N·m, a rear sum of 0.8 gives 300 · 0.8 = 240 N·m. Negative slip
        // brakes the left wheel and positive the right, on either axle. Sums of 0.45 are too small
        // to engage it.
        frontAxle.maxBrakeTorque = rearAxle.maxBrakeTorque = 2000f;
        SideSlip(frontAxle, front);
        SideSlip(rearAxle, rear);
        aids.FixedUpdate();
        Assert.Equal(engaged, aids.ESPEngaged);
        Assert.Equal(fl, frontAxle.leftWheelCollider!.brakeTorque, 3);
        Assert.Equal(fr, frontAxle.rightWheelCollider!.brakeTorque, 3);
        Assert.Equal(rl, rearAxle.leftWheelCollider!.brakeTorque, 3);
        Assert.Equal(rr, rearAxle.rightWheelCollider!.brakeTorque, 3);
    }

    [Fact]
    public void Stability_control_leaves_an_axle_without_brakes_alone()
    {
        using var f = new VehicleFixture();
        var aids = Aids(f);
        aids.rearAxle!.isBrake = false;
        SideSlip(aids.rearAxle, 0.8f);
        aids.FixedUpdate();
        // The flag reports the slip and not the braking, so it is set even though the rear axle
        // has no brake to apply.
        Assert.True(aids.ESPEngaged);
        Assert.Equal(0f, aids.rearAxle.rightWheelCollider!.brakeTorque);
    }

    /// <summary>
    /// Slip counts in either direction, but slip and pedal must both be high enough: a slip of 0.5
    /// is cut at brake 0.7 and not at 0.6, and a slip of 0.3 is left alone even at full brake.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f, true)]
    [InlineData(0.5f, 0.7f, true)]
    [InlineData(0.5f, 0.6f, false)]
    [InlineData(-0.3f, 1f, false)]
    public void Anti_lock_cuts_the_brake_of_a_wheel_that_slips_under_braking(float slip, float brake, bool cut)
    {
        using var f = new VehicleFixture();
        var aids = Aids(f);
        var axle = aids.frontAxle!;
        axle.brakeInput = brake;
        axle.leftWheelCollider!.wheelSlipAmountForward = slip;
        aids.FixedUpdate();
        Assert.Equal(cut, aids.ABSEngaged);
        Assert.Equal(cut ? 1f : 0f, axle.leftWheelCollider.cutBrakeABS);
        Assert.Equal(0f, axle.rightWheelCollider!.cutBrakeABS);

        // The wheel takes that share off its brake torque in its next step.
        axle.brakeInput = 0f;
        // With the pedal released, these 1000 N·m are the only brake torque on the wheel. A cut of
        // 1 takes all of it away and a cut of 0 leaves it whole.
        axle.leftWheelCollider.AddBrakeTorque(1000f);
        f.host.FixedStep();
        Assert.Equal(cut ? 0f : 1000f, axle.leftWheelCollider.WheelCollider!.brakeTorque, 3);
    }

    /// <summary>
    /// The slip must have the sign of the driving direction: −0.5 is wheelspin in reverse (−1) but
    /// not in a forward gear (1). Direction 0 never cuts here, and a slip of 0.3 is too small.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, true)]
    [InlineData(-0.5f, -1, true)]
    [InlineData(-0.5f, 1, false)]
    [InlineData(0.3f, 1, false)]
    [InlineData(0.5f, 0, false)]
    public void Traction_control_cuts_a_wheel_spinning_the_way_the_car_drives(float slip, int direction, bool cut)
    {
        using var f = new VehicleFixture();
        var aids = Aids(f);
        var car = aids.CarController!;
        car.direction = direction;
        var rear = car.RearAxle!;
        rear.rightWheelCollider!.wheelSlipAmountForward = slip;
        aids.FixedUpdate();
        Assert.Equal(cut, aids.TCSEngaged);
        Assert.Equal(cut ? 1f : 0f, rear.rightWheelCollider.cutTractionTCS);
        Assert.Equal(0f, rear.leftWheelCollider!.cutTractionTCS);
    }

    [Fact]
    public void Ground_factor_grows_on_the_ground_drops_in_the_air_and_the_handbrake_holds_it()
    {
        using var f = new VehicleFixture();
        var aids = Aids(f);
        var car = aids.CarController!;
        var front = car.FrontAxle!;
        front.isGrounded = true;
        // The factor gains 0.01 a step, so 50 steps reach 0.5. The 60 that follow would make 1.1,
        // which shows that it stops at 1.
        for (int i = 0; i < 50; i++) aids.FixedUpdate();
        Assert.Equal(0.5f, aids.groundedFactor, 3);
        for (int i = 0; i < 60; i++) aids.FixedUpdate();
        Assert.Equal(1f, aids.groundedFactor);

        // The pulled handbrake pins the factor to 0.35 at once, on the ground and in the air
        // alike. When it is released in the air the factor falls to 0 in a single step.
        car.handbrakeInput_V = 0.6f;
        aids.FixedUpdate();
        Assert.Equal(0.35f, aids.groundedFactor);
        front.isGrounded = false;
        aids.FixedUpdate();
        Assert.Equal(0.35f, aids.groundedFactor);
        car.handbrakeInput_V = 0f;
        aids.FixedUpdate();
        Assert.Equal(0f, aids.groundedFactor);
    }

    [Theory]
    // Sliding at 50° off the nose: the spin is damped by step × 5 × ground factor = 10 %.
    [InlineData(50f, 30f, false, 0.9f)]
    [InlineData(20f, 30f, false, 1f)]
    // The spins the limiter exists for: the velocity points far off the nose, or even behind it.
    [InlineData(88f, 60f, false, 0.9f)]
    [InlineData(120f, 60f, false, 0.9f)]
    // Backing up in reverse the velocity points 180° off the nose, and nearly standing anywhere; neither is a slide.
    [InlineData(180f, 10f, true, 1f)]
    [InlineData(90f, 4f, false, 1f)]
    public void Drift_angle_limiter_damps_the_spin_of_a_real_slide_only(float angle, float kmh, bool reversing, float yawLeft)
    {
        using var f = new VehicleFixture();
        var aids = Aids(f, body: true);
        var car = aids.CarController!;
        var body = car.Rigid!;
        aids.driftAngleLimiter = true;
        // A full factor stays at 1 while the front is grounded, so one call takes 0.02 · 5 · 1 =
        // 0.1 off the spin and 1 rad/s becomes 0.9.
        aids.groundedFactor = 1f;
        car.FrontAxle!.isGrounded = true;
        car.direction = reversing ? -1 : 1;
        float a = angle * MathF.PI / 180f;
        // The nose points along +z, so the sine goes to x and the cosine to z: 50° at 30 km/h
        // (8.33 m/s) gives about 6.4 m/s sideways and 5.4 m/s ahead.
        body.velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * kmh / 3.6f;
        body.angularVelocity = new Vector3(0f, 1f, 0f);
        aids.FixedUpdate();
        Assert.Equal(yawLeft, body.angularVelocity.Y, 4);
    }

    [Theory]
    [InlineData(10f, 0.92f)]
    [InlineData(-10f, 1f)]
    public void Traction_helper_loosens_front_grip_when_steered_into_the_slide(float steer, float stiffness)
    {
        using var f = new VehicleFixture();
        var aids = Aids(f, body: true);
        var car = aids.CarController!;
        var front = car.FrontAxle!;
        aids.tractionHelper = true;
        aids.tractionHelperStrength = 0.05f;
        front.isGrounded = true;
        // A positive angle steers right, the way the car slides, and costs grip: 1 − 0.08 = 0.92.
        // Steering left against the slide keeps it at 1.
        front.steerAngle = steer;
        // Sliding to the right while yawing at 2 rad/s: 1 − 0.8 · (0.05 · 2).
        car.Rigid!.velocity = new Vector3(5f, 0f, 20f);
        car.Rigid.angularVelocity = new Vector3(0f, 2f, 0f);
        aids.FixedUpdate();
        Assert.Equal(stiffness, front.tractionHelpedSidewaysStiffness, 4);
    }

    [Fact]
    public void Switching_the_traction_helper_off_gives_the_front_its_full_grip_back()
    {
        using var f = new VehicleFixture();
        var aids = Aids(f, body: true);
        var front = aids.frontAxle!;
        // A leftover from an earlier step with the helper on. If switching it off merely skipped
        // the calculation, the front would keep 0.4 for good.
        front.tractionHelpedSidewaysStiffness = 0.4f;
        aids.tractionHelper = false;
        aids.FixedUpdate();
        Assert.Equal(1f, front.tractionHelpedSidewaysStiffness);
    }

    [Fact]
    public void A_landing_damps_the_spin_once_per_step_and_a_wall_does_not()
    {
        using var f = new VehicleFixture();
        var aids = Aids(f, body: true);
        var car = aids.CarController!;
        var body = car.Rigid!;
        // Two contacts with nearly the same normal, as a flat landing gives, so that damping once
        // per contact instead of once per step would show.
        static Collision Hit(Vector3 normal) => new() { contacts = [new ContactPoint { normal = normal }, new ContactPoint { normal = Vector3.Normalize(normal + new Vector3(0.1f, 0f, 0f)) }] };

        body.angularVelocity = new Vector3(0f, 2f, 0f);
        aids.OnCollision(Hit(Vector3.UnitX));
        Assert.Equal(2f, body.angularVelocity.Y, 4);

        // The second hit falls in the same physics step and must change nothing: 2 · 0.95 = 1.9,
        // where damping twice would give 1.805.
        aids.OnCollision(Hit(Vector3.UnitY));
        aids.OnCollision(Hit(Vector3.UnitY));
        Assert.Equal(1.9f, body.angularVelocity.Y, 4);
        Assert.True(aids.dampingAngularVelocity);

        // The flag blocks further damping until physics steps have cleared it; without them the
        // landing at 240 km/h below would be ignored.
        f.host.FixedStep();
        f.host.FixedStep();
        Assert.False(aids.dampingAngularVelocity);
        // From 240 km/h the spin keeps 0.6 of itself.
        body.angularVelocity = new Vector3(0f, 2f, 0f);
        car.speed = 240f;
        aids.OnCollision(Hit(Vector3.UnitY));
        Assert.Equal(1.2f, body.angularVelocity.Y, 3);
    }
}
