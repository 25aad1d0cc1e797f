/*
 * Follows driver input from a VEX_Inputs record through the input stage to the car, one simulated
 * frame at a time. The tests write to the fixture's record, run frames at a set speed and read the
 * values the stage arrived at. They cover the clamping, which record is used when the player does
 * not drive, the scaling of steering by speed, and the pedal swap in reverse.
 */
using System.Numerics;
using Engine;
using Object = Engine.Object;

namespace Game.Tests.VehicleInputStage;

public class InputStageTests
{
    [Fact]
    public void The_stage_drives_from_the_input_managers_own_record_clamped_and_the_car_takes_the_values_in_its_step()
    {
        using var f = new InputStageFixture();
        f.stage.overrideExternalInputs = true;
        (f.record.throttleInput, f.record.brakeInput, f.record.steerInput) = (1.5f, 0.25f, -2f);
        (f.record.handbrakeInput, f.record.clutchInput, f.record.nosInput) = (-1f, 0.5f, 0.75f);
        f.Frame();
        Assert.Same(InputStageFixture.Manager.inputs, f.stage.inputs);
        // Steering is held to −1 to 1 and the other inputs to 0 to 1, so −2 becomes −1 while the
        // handbrake's −1 becomes 0. At standstill the speed curve's factor is 1 and does not
        // disturb the steering value.
        Assert.Equal((1f, 0.25f, -1f, 0f, 0.5f, 0.75f), (f.stage.throttleInput, f.stage.brakeInput, f.stage.steerInput, f.stage.handbrakeInput, f.stage.clutchInput, f.stage.nosInput));
        // The record is shared, not copied: a change shows in the next frame, and the car's step copies it.
        f.record.throttleInput = 0.4f;
        // Two frames leave time for both hops: the stage takes the value from the record, then the
        // car takes it from the stage.
        f.Frame(frames: 2);
        Assert.Equal(0.4f, f.stage.throttleInput);
        Assert.Equal(0.4f, f.car.throttleInput_P);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_car_the_player_does_not_drive_keeps_its_own_record()
    {
        using var f = new InputStageFixture();
        f.record.throttleInput = 1f;
        f.car.externalControl = true;
        f.Frame();
        Assert.NotSame(f.record, f.stage.inputs);
        // The player's full throttle must not leak into a car under external control; its separate
        // record reads 0.
        Assert.Equal(0f, f.stage.throttleInput);

        // A computer driver's record drives the car whatever the player does.
        var ai = new VEX_Inputs { throttleInput = 0.6f };
        f.stage.OverrideInputs(ai);
        f.Frame();
        Assert.Same(ai, f.stage.inputs);
        Assert.Equal(0.6f, f.stage.throttleInput);
    }

    [Theory]
    [InlineData(0f, 1f)]      // the stage's own curve: full steering at standstill
    [InlineData(100f, 0.2f)]
    [InlineData(300f, 0.15f)]
    public void Steering_is_scaled_by_the_speed_curve(float speed, float factor)
    {
        using var f = new InputStageFixture();
        f.record.steerInput = 0.5f;
        f.Frame(speed);
        // Half steering makes the factor visible below the clamp: at 100 km/h it gives 0.5 × 0.2 =
        // 0.1.
        Assert.Equal(0.5f * factor, f.stage.steerInput, 4);
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(100f, 11f)]
    public void A_presets_curve_of_steer_angles_scales_steering_by_the_front_axles_full_lock(float speed, float degrees)
    {
        using var f = new InputStageFixture();
        f.stage.steeringCurve = new VEX_Settings.BehaviorType().steeringCurve;
        f.record.steerInput = 0.5f;
        f.Frame(speed);
        // 40° of 40° is full steering, not forty times it.
        Assert.Equal(0.5f * degrees / 40f, f.stage.steerInput, 4);
    }

    [Fact]
    public void Braking_at_a_standstill_selects_reverse_once_and_pedals_swap_until_the_car_rolls_forward_again()
    {
        using var f = new InputStageFixture(gearbox: true);
        var gearbox = f.car.Gearbox!;
        f.record.brakeInput = 1f;
        // Twenty steps of 0.02 s make 0.4 s, well over the fixture's shifting time of 0.1 s, so
        // the shift into reverse is complete when it is checked.
        f.Frame(0f, 20);
        Assert.True(f.car.reversingNow);
        // In reverse the pedals change places: the held brake arrives as throttle and the brake
        // itself reads 0.
        Assert.Equal(1f, f.stage.throttleInput);
        Assert.Equal(0f, f.stage.brakeInput);
        f.Frame(0f, 10);
        Assert.True(f.car.reversingNow && !gearbox.shiftingNow, "further frames of braking leave reverse alone");

        f.record.brakeInput = 0f;
        f.Frame(-10f, 20);
        Assert.True(f.car.reversingNow, "rolling back at 10 km/h stays in reverse");
        // Reverse ends while the car still rolls back slowly: it holds at −10 km/h and is gone at
        // −3, so the limit lies between the two.
        f.Frame(-3f, 20);
        Assert.False(f.car.reversingNow);
        Assert.Equal(0, gearbox.currentGear);
    }
}
