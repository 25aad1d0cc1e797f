/*
 * Tests the steering and throttle shaping of the input stage by calling VehicleControlledInputs
 * directly, without running a frame. Each test switches the aids off through Isolated, except the
 * one it examines, then sets wheel slip, speed and input by hand and reads the shaped value back
 * from the same stage field.
 */
namespace Game.Tests.VehicleInputStage;

/// <summary>The stage's shaping on its own: each aid isolated, the values set as the record's clamp left them.</summary>
public class InputShapingTests
{
    /// <summary>
    /// Removing the curve leaves steering unscaled by speed, and turning off auto-reverse keeps the
    /// pedals from being swapped, so the expected numbers show one aid only.
    /// </summary>
    private static VEX_Input Isolated(InputStageFixture f, bool counter = false, bool limiter = false)
    {
        var s = f.stage;
        s.counterSteering = counter;
        s.steeringLimiter = limiter;
        s.steeringCurve = null!;
        s.autoReverse = false;
        return s;
    }

    /// <summary>
    /// Both front wheels get the same slip, so their mean equals the value passed in.
    /// </summary>
    private static void FrontSlip(InputStageFixture f, float slip, float steerAngle = 0f)
    {
        foreach (var w in new[] { f.car.FrontAxle!.leftWheelCollider!, f.car.FrontAxle.rightWheelCollider! })
        {
            w.wheelSlipAmountSideways = slip;
            w.WheelCollider!.steerAngle = steerAngle;
        }
    }

    [Theory]
    // Counter-steer adds slip × 0.5 into the room the steering leaves.
    [InlineData(0f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.4f, 0.6f)]
    [InlineData(-1f, 0.4f, -1f)]
    [InlineData(0f, -3f, -1f)]
    public void Counter_steering_adds_the_front_slip_into_the_room_left(float steer, float slip, float expected)
    {
        using var f = new InputStageFixture();
        var s = Isolated(f, counter: true);
        FrontSlip(f, slip);
        f.car.speed = 50f;
        s.steerInput = steer;
        s.VehicleControlledInputs();
        // The room left is 1 − |steer|. Steering 0.5 with slip 0.4 gives 0.5 + 0.2 × 0.5 = 0.6; at
        // full lock the room is 0 and nothing is added. Slip −3 would add −1.5 and is held at −1.
        Assert.Equal(expected, s.steerInput, 4);
    }

    [Theory]
    // Above 15 km/h the steering toward the slide is held to 1 − |mean slip| of the steered wheels.
    [InlineData(50f, -0.3f, 1f, 0.7f)]
    [InlineData(50f, -0.3f, -1f, -1f)]
    [InlineData(50f, 0.3f, -1f, -0.7f)]
    [InlineData(10f, -0.3f, 1f, 1f)]
    public void The_steering_limiter_holds_steering_into_a_slide_above_15_kmh(float speed, float slip, float steer, float expected)
    {
        using var f = new InputStageFixture();
        var s = Isolated(f, limiter: true);
        FrontSlip(f, slip, steerAngle: 10f);
        f.car.speed = speed;
        s.steerInput = steer;
        s.VehicleControlledInputs();
        // With slip −0.3 the limit is 1 − 0.3 = 0.7, applied to positive steering only; −1 passes,
        // since it steers the other way. Opposite slip mirrors this.
        Assert.Equal(expected, s.steerInput, 4);
    }

    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 0.8f)]
    [InlineData(false, true, 0.8f)]
    public void The_throttle_is_cut_while_the_gearbox_shifts(bool cut, bool shifting, float expected)
    {
        using var f = new InputStageFixture();
        var s = Isolated(f);
        s.cutThrottleWhenShifting = cut;
        f.car.shiftingNow = shifting;
        f.car.speed = 40f;
        s.throttleInput = 0.8f;
        s.VehicleControlledInputs();
        // Both the option and a running shift are needed for the cut; either one alone leaves 0.8
        // untouched.
        Assert.Equal(expected, s.throttleInput);
    }
}
