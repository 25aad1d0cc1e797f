/*
 * Covers what the car controller does in a physics step and when it is enabled, spawned or
 * destroyed: copying player inputs into the _P fields, averaging the axles' inputs into the _V
 * fields, and working out speeds and ratios from wheels, clutch, gearbox and engine. Most tests
 * take a car from CarWithInputs, plant values in its parts and then run a step. Calling
 * car.FixedUpdate() runs the controller alone, so the parts' own steps cannot overwrite the
 * planted values, while f.host.FixedStep() runs the step of the whole scene.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;

namespace Game.Tests.Vehicle;

public class CarControllerStepTests
{
    /// <summary>
    /// Spawns a drivetrain car with a rigidbody and an added VEX_Input child. The input part is
    /// taken from the spawned car's own slot, so values written to it are the ones the controller
    /// reads. The fixture passed in must stay open while the car is used.
    /// </summary>
    private static VEX_CarController CarWithInputs(VehicleFixture f, out VEX_Input inputs)
    {
        var root = VehicleFixture.DrivetrainTemplate(rigidbody: true);
        VehicleFixture.Part<VEX_Input>(root, "Inputs");
        var car = VehicleFixture.Spawn(root);
        inputs = car.Inputs!;
        return car;
    }

    [Fact]
    public void Player_inputs_are_copied_while_controllable_and_replaced_by_the_disable_brakes_otherwise()
    {
        using var f = new VehicleFixture();
        var car = CarWithInputs(f, out var inputs);
        inputs.throttleInput = 0.8f;
        inputs.steerInput = -0.5f;
        inputs.brakeInput = 0.3f;
        inputs.handbrakeInput = 0.2f;
        inputs.clutchInput = 0.4f;
        inputs.nosInput = 1f;
        f.host.FixedStep();
        Assert.Equal((0.8f, -0.5f, 0.3f, 0.2f, 0.4f, 1f), (car.throttleInput_P, car.steerInput_P, car.brakeInput_P, car.handbrakeInput_P, car.clutchInput_P, car.nosInput_P));

        car.canControl = false;
        // With this flag set, losing control gives full brake, while the 0.2, 0.4 and 1 still held
        // for handbrake, clutch and nos are replaced by 0.
        inputs.applyBrakeOnDisable = true;
        // Zeroed at the source, so 0.8 and -0.5 can only survive if throttle and steer are no
        // longer copied.
        inputs.throttleInput = 0f;
        inputs.steerInput = 0f;
        f.host.FixedStep();
        // Throttle and steer keep the last request; the brakes and clutch follow the out-of-control rule.
        Assert.Equal((0.8f, -0.5f, 1f, 0f, 0f, 0f), (car.throttleInput_P, car.steerInput_P, car.brakeInput_P, car.handbrakeInput_P, car.clutchInput_P, car.nosInput_P));
    }

    [Fact]
    public void Applied_inputs_are_the_means_over_the_flagged_axles()
    {
        using var f = new VehicleFixture();
        var car = CarWithInputs(f, out _);
        var axles = car.AxleManager!.Axles;
        var front = axles[0];
        var rear = axles[1];
        // Both axles brake; only the front steers; only the rear drives and has the handbrake.
        front.brakeInput = 1f;
        rear.brakeInput = 0.5f;
        front.steerInput = 0.6f;
        // The rear axle is not flagged for steering, so this 1 must not pull the result away from
        // the front's 0.6.
        rear.steerInput = 1f;
        rear.throttleInput = 0.7f;
        // Likewise the front is not powered; counting it would turn 0.7 into 0.85.
        front.throttleInput = 1f;
        rear.handbrakeInput = 0.25f;
        car.throttleInput_P = 0f;
        car.FixedUpdate();
        // (1 + 0.5) / 2 over the two braking axles.
        Assert.Equal(0.75f, car.brakeInput_V, 4);
        Assert.Equal(0.6f, car.steerInput_V, 4);
        Assert.Equal(0.7f, car.throttleInput_V, 4);
        Assert.Equal(0.25f, car.handbrakeInput_V, 4);
        // Fuel, clutch and gear have no axles to average over and are taken straight from their
        // parts.
        Assert.Equal(car.Engine!.fuelInput, car.fuelInput_V);
        Assert.Equal(car.Clutch!.clutchInput, car.clutchInput_V);
        Assert.Equal(car.Gearbox!.gearInput, car.gearInput_V);
    }

    [Fact]
    public void Drivetrain_figures_from_the_powered_wheels()
    {
        using var f = new VehicleFixture();
        var car = CarWithInputs(f, out _);
        var rear = car.AxleManager!.Axles[1];
        VehicleFixture.SetRpm(rear.leftWheelCollider, 300f);
        // Opposite signs would cancel in a plain mean, so the 300 expected below shows that
        // magnitudes are averaged.
        VehicleFixture.SetRpm(rear.rightWheelCollider, -300f);
        car.Clutch!.overrideClutch = true;
        // 0 is a fully engaged clutch and 1 a pressed one.
        car.Clutch.OverrideInput(0f);
        car.Gearbox!.gearInput = 1f;
        car.Engine!.overrideEngineRPM = true;
        car.Engine.OverrideRPM(3000f);
        // Speed keeps its sign: -5 m/s along z times 3.6 is -18 km/h.
        car.Rigid!.velocity = new Vector3(0f, 0f, -5f);

        // The gear was out (0) when the car was reset; the traction figure below sees it in, so the applied inputs are
        // gathered before the drivetrain figures within the same step.
        Assert.Equal(0f, car.gearInput_V);
        car.FixedUpdate();

        Assert.Equal(3000f, car.engineRPM);
        Assert.Equal(4.35f, car.currentGearRatio);
        // This is the ratio of the top gear, not of the gear used before; the same 0.85 gives the
        // maximum speed below.
        Assert.Equal(0.85f, car.lastGearRatio);
        Assert.Equal(3.73f, car.differentialRatio);
        Assert.Equal(-18f, car.speed, 3);
        // mean |rpm| 300 through final drive 3.73 and first gear 4.35, clutch engaged, gear in
        Assert.Equal(300f * 3.73f * 4.35f, car.tractionWheelRPM2EngineRPM, 1);
        // Circumference times rpm is metres per minute, and 0.06 turns that into km/h, here about
        // 39.6.
        Assert.Equal(2f * MathF.PI * 0.35f * 300f * 0.06f, car.wheelRPM2Speed, 3);
        Assert.Equal(2f * MathF.PI * 0.35f * 0.06f * 3000f / 4.35f / 3.73f, car.targetWheelSpeedForCurrentGear, 3);
        // At the 7000 rpm limit in top gear: 0.13195 * 7000 / 0.85 / 3.73.
        Assert.Equal(291.3f, car.maximumSpeed, 1);
    }

    [Fact]
    public void Switched_off_wheel_counts_in_the_divisor_and_no_powered_axle_gives_zero_figures()
    {
        using var f = new VehicleFixture();
        var car = CarWithInputs(f, out _);
        var axles = car.AxleManager!.Axles;
        axles[0].isPower = true;
        foreach (var a in axles)
        {
            VehicleFixture.SetRpm(a.leftWheelCollider, 400f);
            VehicleFixture.SetRpm(a.rightWheelCollider, 400f);
        }
        // A disabled wheel adds nothing to the sums but is still counted. The mean rpm is 3 * 400
        // / 4 = 300 and the mean radius 3 * 0.35 / 4, which is why 0.75 stands beside the 300.
        axles[0].leftWheelCollider!.WheelCollider!.enabled = false;
        car.FixedUpdate();
        Assert.Equal(2f * MathF.PI * 0.35f * 0.75f * 300f * 0.06f, car.wheelRPM2Speed, 3);

        foreach (var a in axles) a.isPower = false;
        // With no powered axle the wheel figures have nothing to average and must be 0, not NaN.
        // Speed comes from the rigidbody and still reads 10 * 3.6 = 36.
        car.Rigid!.velocity = new Vector3(0f, 0f, 10f);
        car.FixedUpdate();
        Assert.Equal(36f, car.speed, 3);
        Assert.Equal((0f, 0f, 0f, 0f), (car.wheelRPM2Speed, car.targetWheelSpeedForCurrentGear, car.maximumSpeed, car.tractionWheelRPM2EngineRPM));
    }

    [Fact]
    public void Reverse_gear_sets_direction_and_reversing()
    {
        using var f = new VehicleFixture();
        var car = CarWithInputs(f, out _);
        // Reverse is a state of the gearbox and has no index of its own, so index 0 goes with it.
        car.Gearbox!.OverrideGear(0, VEX_Gearbox.CurrentGearState.GearState.InReverseGear);
        car.FixedUpdate();
        Assert.Equal(-1, car.direction);
        Assert.True(car.reversingNow);
        Assert.False(car.NGearNow);
    }

    [Fact]
    public void Enabling_resets_the_driving_state_and_keeps_control_flags()
    {
        using var f = new VehicleFixture();
        var car = CarWithInputs(f, out _);
        f.Step(5);
        car.canControl = false;
        car.speed = 50f;
        car.throttleInput_P = 1f;
        car.direction = -1;
        car.enabled = false;
        car.enabled = true;
        Assert.Equal((0f, 0f, 1), (car.speed, car.throttleInput_P, car.direction));
        Assert.False(car.canControl);
        Assert.Equal(750f, car.minEngineRPM);
    }

    [Fact]
    public void Car_announces_itself_unless_it_carries_an_AI()
    {
        using var f = new VehicleFixture();
        var spawned = new List<VEX_CarController>();
        var gone = new List<VEX_CarController>();
        Action<VEX_CarController> onSpawn = spawned.Add, onGone = gone.Add;
        // The events are static, so a handler left subscribed would go on hearing the cars of
        // later tests. The finally block removes both even when an assertion throws.
        VEX_Events.OnVEXSpawned += onSpawn;
        VEX_Events.OnVEXDestroyed += onGone;
        try
        {
            var plain = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
            var root = VehicleFixture.DrivetrainTemplate();
            var addons = VehicleFixture.Part<VEX_OtherAddons>(root, "Addons");
            VehicleFixture.Part<VEX_AI>(addons.gameObject, "AI");
            var driven = VehicleFixture.Spawn(root);
            // DestroyImmediate tears the car down at once, so the counts can be checked without
            // another step.
            Object.DestroyImmediate(plain.gameObject);
            Object.DestroyImmediate(driven.gameObject);
            // Two cars came and went, but the one with a VEX_AI under its addon manager is
            // announced neither on spawning nor on destruction.
            Assert.Single(spawned);
            Assert.Single(gone);
            Assert.Same(spawned[0], gone[0]);
        }
        finally
        {
            VEX_Events.OnVEXSpawned -= onSpawn;
            VEX_Events.OnVEXDestroyed -= onGone;
        }
    }
}
