/*
 * Pins down the arithmetic of a single physics step on one wheel: the fading of slip, tyre heat,
 * and the shaping of friction curves by drift and by speed. Each test spawns a floating car,
 * writes the wheel's state by hand, runs one FixedStep and compares the fields. The order inside
 * the step matters for the expected numbers, as slip fades before it is used for heating.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using static Game.Tests.Wheels.WheelFixture;

namespace Game.Tests.Wheels;

/// <summary>Slip smoothing, heat and the curve shaping, on a car floating free so nothing but the test moves it.</summary>
public class TyreStateTests
{
    /// <summary>
    /// Gravity is off and there is no ground, so the wheels have no hit and their slip heads for
    /// zero. The two steps let the car start up before a test writes its values.
    /// </summary>
    private static VEX_CarController Floating(VehicleFixture f)
    {
        var car = Car(rigidbody: true);
        car.Rigid!.useGravity = false;
        f.Step(2);
        return car;
    }

    [Fact]
    public void Slip_follows_the_ground_hit_by_three_tenths_a_step_and_fades_in_the_air()
    {
        using var f = new VehicleFixture();
        var car = Floating(f);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        wheel.wheelSlipAmountForward = 1f;
        wheel.wheelSlipAmountSideways = -0.5f;
        wheel.totalSlip = 1.5f;
        f.host.FixedStep();
        // clamp01(0.02 · 15) = 0.3 of the way to zero.
        Assert.Equal(0.7f, wheel.wheelSlipAmountForward, 5);
        Assert.Equal(-0.35f, wheel.wheelSlipAmountSideways, 5);
        Assert.Equal(1.05f, wheel.totalSlip, 5);
    }

    [Fact]
    public void A_skidding_tyre_heats_with_its_slip_and_cools_by_one_and_a_half_degrees_a_second()
    {
        using var f = new VehicleFixture();
        var car = Floating(f);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        // The step first fades slip to 0.7 of its value, so starting from 2 / 0.7 leaves exactly 2
        // when the heat is worked out.
        wheel.totalSlip = 2f / 0.7f;
        f.host.FixedStep();
        // Slip 2 is past asphalt's 0.4: + 0.02 · 10 · 2, − 0.02 · 1.5.
        Assert.True(wheel.isSkidding);
        Assert.Equal(20f + 0.4f - 0.03f, wheel.totalWheelTemp, 4);

        // Without slip only the cooling is left, 0.02 · 1.5 = 0.03 degrees for the step.
        wheel.totalSlip = 0f;
        wheel.totalWheelTemp = 100f;
        f.host.FixedStep();
        Assert.False(wheel.isSkidding);
        Assert.Equal(100f - 0.03f, wheel.totalWheelTemp, 4);

        // The temperature is held between 20 and 125: cooling cannot take it below the first, and
        // 200 is cut straight to the second.
        wheel.totalWheelTemp = 20f;
        f.host.FixedStep();
        Assert.Equal(20f, wheel.totalWheelTemp);
        wheel.totalWheelTemp = 200f;
        f.host.FixedStep();
        Assert.Equal(125f, wheel.totalWheelTemp);
    }

    // Sliding sideways at 5 m/s: sqrVel moves toward 5² / 50 = 0.5 by 0.1, so 0.05.
    [Theory]
    [InlineData(true, 0.9f, 0.65f, 0.95f)]
    [InlineData(false, 0.95f, 0.8f, 0.95f)]
    public void Drift_mode_loosens_the_curves_by_how_much_the_car_slides(bool front, float forwardExtremum, float forwardAsymptote, float sidewaysExtremum)
    {
        using var f = new VehicleFixture();
        var car = Floating(f);
        var axle = front ? car.FrontAxle! : car.RearAxle!;
        var wheel = axle.rightWheelCollider!;
        // The speed tuning of the stable curves is switched off, so drift is the only thing that
        // shapes the values checked below.
        wheel.stableFrictionCurves = false;
        wheel.driftMode = true;
        // The arguments are extremum slip and value, then asymptote slip and value. For a front
        // wheel the forward values become 1 − 0.1 = 0.9 and 0.75 − 0.1 = 0.65; for a rear wheel
        // they become 0.95 and 0.8.
        wheel.SetFrictionCurvesForward(0.4f, 1f, 0.8f, 0.75f);
        wheel.SetFrictionCurvesSideways(0.4f, 1f, 0.5f, 0.75f);
        // The car faces +z, so a velocity along x is pure sideways sliding.
        car.Rigid!.velocity = new Vector3(5f, 0f, 0f);
        f.host.FixedStep();

        Assert.Equal(0.05f, wheel.sqrVel, 4);
        // Front: forward extremum and asymptote − 2 · 0.05 (floor: half the forward minimum); rear: extremum − 0.05,
        // asymptote + 0.05 (floor 0.75); all wheels: sideways values − 0.05, within their bounds.
        Assert.Equal(forwardExtremum, wheel.forwardFrictionCurve.extremumValue, 4);
        Assert.Equal(forwardAsymptote, wheel.forwardFrictionCurve.asymptoteValue, 4);
        Assert.Equal(sidewaysExtremum, wheel.sidewaysFrictionCurve.extremumValue, 4);
        Assert.Equal(0.7f, wheel.sidewaysFrictionCurve.asymptoteValue, 4);
    }

    [Fact]
    public void At_speed_the_curves_peak_a_little_earlier_and_higher()
    {
        using var f = new VehicleFixture();
        var car = Floating(f);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        wheel.driftMode = false;
        wheel.stableFrictionCurves = true;
        wheel.SetFrictionCurvesForward(0.4f, 1f, 0.8f, 0.5f);
        wheel.SetFrictionCurvesSideways(0.4f, 1f, 0.5f, 0.75f);
        // 180 km/h is half of the 360 that gives the full 5 %.
        car.Rigid!.velocity = new Vector3(0f, 0f, 50f);
        f.host.FixedStep();
        var c = wheel.forwardFrictionCurve;
        // Half of 5 % is 2.5 %: slips shrink by it and values grow by it, so 0.4 · 0.975 = 0.39
        // and 0.5 · 1.025 = 0.5125. Rounding to four places allows the floats to be compared as
        // one tuple.
        Assert.Equal((0.39f, 1.025f, 0.78f, 0.5125f), (MathF.Round(c.extremumSlip, 4), MathF.Round(c.extremumValue, 4), MathF.Round(c.asymptoteSlip, 4), MathF.Round(c.asymptoteValue, 4)));
        Assert.Equal(0.4875f, wheel.sidewaysFrictionCurve.asymptoteSlip, 4);
        // The stiffness is still the ground's.
        Assert.Equal(1f, wheel.WheelCollider!.forwardFriction.stiffness, 4);
    }
}
