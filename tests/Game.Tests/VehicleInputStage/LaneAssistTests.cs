/*
 * Checks the lane assist, which bends the driver's steering toward the nearest lane's direction
 * and helps a slow car along. Tests lay lanes with the fixture's helper, set the shared input
 * record, run frames at a fixed speed and read the record back, since the assist writes its result
 * there. A recurring concern is that the correction starts from the driver's own value in each
 * frame and does not pile up. Others are which lane and which manager count, and when the assist
 * must stay out.
 */
using System.Numerics;
using Engine;
using Object = Engine.Object;

namespace Game.Tests.VehicleInputStage;

public class LaneAssistTests
{
    [Fact]
    public void The_nearest_lane_pulls_the_steering_toward_its_direction_ahead()
    {
        using var f = new InputStageFixture();
        InputStageFixture.Lanes(InputStageFixture.TurnedLane(10f));
        f.Frame(50f);
        // 10° to the right against 40° × the curve at 50 km/h (0.6) of steering.
        float expected = 10f / (40f * f.stage.steeringCurve.Evaluate(50f));
        // With the numbers above, 10 / (40 × 0.6) gives about 0.417.
        Assert.Equal(expected, f.record.steerInput, 3);

        // The record is not rewritten while the manager is overridden: the correction is not added up frame after frame.
        f.Frame(50f, 10);
        Assert.Equal(expected, f.record.steerInput, 3);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_correction_is_clamped_before_it_is_added_so_full_opposite_steering_cancels_it()
    {
        using var f = new InputStageFixture();
        // A lane turned by 60° asks for 60 / (40 × 0.6) = 2.5. Clamped to 1 first, it cancels −1
        // exactly; added unclamped it would give 1.5 and steer hard right against the driver.
        InputStageFixture.Lanes(InputStageFixture.TurnedLane(60f));
        f.record.steerInput = -1f;
        f.Frame(50f);
        Assert.Equal(0f, f.record.steerInput, 5);
        Assert.Equal(0f, f.stage.steerInput, 5);
    }

    // The lane runs straight to z = 10 and then bends 5° right: a look-ahead point beyond 10 m finds the bend.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, false)]   // 5 + 15 × 0.28 = 9.2 m
    [InlineData(150f, true)]    // 11.3 m
    [InlineData(-60f, false)]   // reversing looks 5 m ahead
    public void The_look_ahead_grows_from_5_m_with_speed(float speed, bool seesTheBend)
    {
        using var f = new InputStageFixture();
        var bend = Quaternion.Euler(0f, 5f, 0f) * Vector3.forward;
        InputStageFixture.Lanes([new Vector3(0f, 0f, -100f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f) + bend * 200f]);
        f.Frame(speed);
        // On the straight part the lane points the way the car does, so a look-ahead point short
        // of the bend gives no correction at all. Past it, the 5° of the bend are turned into
        // steering as for any other lane.
        if (seesTheBend) Assert.Equal(5f / (40f * f.stage.steeringCurve.Evaluate(speed)), f.record.steerInput, 3);
        else Assert.Equal(0f, f.record.steerInput, 5);
    }

    [Theory]
    [InlineData(24f, true)]
    [InlineData(25f, false)]
    public void Below_25_kmh_on_a_lane_the_car_gets_half_throttle_and_its_brakes_released(float speed, bool pushed)
    {
        using var f = new InputStageFixture();
        // The lane runs straight ahead, so steering stays out of it and only the pedals can
        // change.
        InputStageFixture.Lanes(InputStageFixture.TurnedLane(0f));
        (f.record.throttleInput, f.record.brakeInput, f.record.handbrakeInput) = (0.2f, 1f, 1f);
        f.Frame(speed);
        // The push adds 0.5 to the driver's 0.2 instead of replacing it. The limit itself is
        // excluded: at exactly 25 km/h nothing is touched, not even the brakes.
        if (pushed) Assert.Equal((0.7f, 0f, 0f), (f.record.throttleInput, f.record.brakeInput, f.record.handbrakeInput));
        else Assert.Equal((0.2f, 1f, 1f), (f.record.throttleInput, f.record.brakeInput, f.record.handbrakeInput));
        // After five more frames it is still 0.7; a push added to its own result would have
        // climbed to the limit.
        f.Frame(speed, 5);
        if (pushed) Assert.Equal(0.7f, f.record.throttleInput, 5);
    }

    [Fact]
    public void Of_two_lanes_the_nearer_steers_and_on_a_tie_the_earlier_one()
    {
        using var f = new InputStageFixture();
        var lanes = InputStageFixture.Lanes(InputStageFixture.TurnedLane(-10f, x: -3f), InputStageFixture.TurnedLane(10f, x: 2f));
        // From the origin the second lane is about 2 m away and the first about 3 m, so the choice
        // goes by distance and not by list order.
        Assert.Same(lanes.lanes[1].lane, f.stage.FindClosestLane(Vector3.Zero));
        Assert.Same(lanes.lanes[0].lane, f.stage.FindClosestLane(new Vector3(-3f, 0f, 0f)));

        // Removed at once, so that the old manager cannot answer the lookups meant for the tie.
        Object.DestroyImmediate(lanes.gameObject);
        var tie = InputStageFixture.Lanes(InputStageFixture.TurnedLane(0f, x: -2f), InputStageFixture.TurnedLane(0f, x: 2f));
        Assert.Same(tie.lanes[0].lane, f.stage.FindClosestLane(Vector3.Zero));
    }

    [Fact]
    public void Without_a_lane_manager_or_with_lanes_that_have_no_lane_the_inputs_pass_unchanged()
    {
        using var f = new InputStageFixture();
        (f.record.throttleInput, f.record.steerInput, f.record.brakeInput) = (0.1f, 0.3f, 1f);
        // At 10 km/h a usable lane would release the brake and add throttle, so unchanged values
        // show that the assist did not act.
        f.Frame(10f);
        Assert.Equal((0.1f, 0.3f, 1f), (f.record.throttleInput, f.record.steerInput, f.record.brakeInput));

        var empty = new GameObject("QM_LaneManager").AddComponent<QM_LaneManager>();
        // These entries hold no lane. They must be skipped without stopping the frame.
        empty.lanes = [new QM_LaneManager.Lane(), new QM_LaneManager.Lane()];
        f.Frame(10f, 3);
        Assert.Equal((0.1f, 0.3f, 1f), (f.record.throttleInput, f.record.steerInput, f.record.brakeInput));
    }

    [Fact]
    public void Real_input_that_happens_to_equal_last_frames_assisted_value_is_taken_as_it_is()
    {
        using var f = new InputStageFixture();
        var pad = InputSystem.AddGamepad("Xbox Wireless Controller");
        // Ends the fixture's override, so the manager reads the gamepad again and the input really
        // is fresh in each frame.
        InputStageFixture.Manager.DisableOverrideInputs();
        InputStageFixture.Lanes(InputStageFixture.TurnedLane(0f));
        pad.SetRightTrigger(0f);
        f.Frame(10f);
        Assert.Equal(0.5f, f.stage.throttleInput, 5);

        // Half throttle from the player is what the assist left last frame: it is the player's, and gets the push too.
        pad.SetRightTrigger(0.5f);
        f.Frame(10f);
        // The driver's 0.5 plus the push of 0.5 makes 1. Had the stage mistaken it for its own
        // output of the last frame, the result would have stayed at 0.5.
        Assert.Equal(1f, f.stage.throttleInput, 5);
        pad.SetRightTrigger(0f);
    }

    [Fact]
    public void Only_an_enabled_lane_manager_steers_and_one_enabled_later_is_found_at_once()
    {
        using var f = new InputStageFixture();
        Assert.Null(QM_LaneManager.Instance);
        var first = InputStageFixture.Lanes(InputStageFixture.TurnedLane(10f));
        Assert.Same(first, QM_LaneManager.Instance);
        var second = InputStageFixture.Lanes(InputStageFixture.TurnedLane(-10f));

        // While both are enabled the first one is in charge; disabling it must hand over to the
        // second without a frame in between.
        first.enabled = false;
        Assert.Same(second, QM_LaneManager.Instance);
        f.Frame(50f);
        // The two lanes turn in opposite directions, so the sign alone tells which manager was
        // used.
        Assert.True(f.record.steerInput < 0f, "the enabled manager's lane steers");

        second.enabled = false;
        Assert.Null(QM_LaneManager.Instance);
    }

    [Fact]
    public void Taking_the_lanes_away_gives_the_record_back_as_the_player_left_it()
    {
        using var f = new InputStageFixture();
        var lanes = InputStageFixture.Lanes(InputStageFixture.TurnedLane(10f));
        (f.record.throttleInput, f.record.steerInput) = (0.1f, 0.3f);
        f.Frame(10f, 3);
        Assert.NotEqual(0.3f, f.record.steerInput);
        Object.DestroyImmediate(lanes.gameObject);
        f.Frame(10f);
        // The comparison has no tolerance: the driver's values must come back exactly, without a
        // rounding remainder of the correction.
        Assert.Equal((0.1f, 0.3f), (f.record.throttleInput, f.record.steerInput));
    }

    /// <summary>
    /// The first case takes control away from the car, the second leaves it controllable but hands
    /// it to an external driver. Either is enough to stop the assist.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_car_that_is_not_controllable_or_is_externally_controlled_gets_no_assist(bool canControl, bool externalControl)
    {
        using var f = new InputStageFixture();
        InputStageFixture.Lanes(InputStageFixture.TurnedLane(10f));
        f.car.canControl = canControl;
        f.car.externalControl = externalControl;
        f.record.steerInput = 0.3f;
        f.Frame(10f, 3);
        Assert.Equal(0.3f, f.record.steerInput);
        // The stage's inputs read 0 while the player's record still holds 0.3, so the stage is not
        // using that record here, and no lane correction or push has reached the one it does use.
        Assert.Equal((0f, 0f), (f.stage.inputs.steerInput, f.stage.inputs.throttleInput));
    }
}
