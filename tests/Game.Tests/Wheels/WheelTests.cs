/*
 * Exercises a wheel from the ground under it to the values handed to the engine's wheel collider:
 * grip, damping, drive and brake torque, tyre state, model pose and skid sound. WheelFixture
 * builds the car, either on a ground block or floating, and a callback can alter the template
 * before it is spawned. Torques and cuts are requests that last one physics step, so tests issue
 * them just before FixedStep and read the engine wheel right after. Tests that need a settled or
 * grounded car run a few steps first.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Game.Tests.Vehicle;
using Kavrolo;
using static Game.Tests.Wheels.WheelFixture;

namespace Game.Tests.Wheels;

/// <summary>
/// Most tests look at a front wheel because the axle does not drive it, so any motor torque on it
/// comes from the test.
/// </summary>
public class WheelTests
{
    [Theory]
    [InlineData(GroundMaterialsAsset.Asphalt, 0, 1f, 1f, 1f)]
    [InlineData(GroundMaterialsAsset.Grass, 1, 0.7f, 0.65f, 3f)]
    [InlineData(GroundMaterialsAsset.Sand, 2, 0.55f, 0.5f, 6f)]
    [InlineData(GroundMaterialsAsset.Gravel, 3, 0.75f, 0.7f, 2f)]
    [InlineData(null, 0, 1f, 1f, 1f)]
    public void A_wheel_on_a_ground_gets_that_grounds_grip_and_damping(string? ground, int index, float forward, float sideways, float damp)
    {
        using var f = new VehicleFixture();
        var car = CarOn(ground);
        // The grip is read only after the wheels have had a few steps to touch the block and look
        // up its material. The null row has no material at all and must end on entry 0, the
        // default.
        f.Step(3);
        foreach (var wheel in car.AllWheelColliders)
        {
            Assert.True(wheel.isGrounded);
            Assert.Equal(index, wheel.groundIndex);
            Assert.Equal(forward, Tyre(wheel).forwardFriction.stiffness, 4);
            Assert.Equal(sideways, Tyre(wheel).sidewaysFriction.stiffness, 4);
        }
        // The front wheels get no motor torque, so they roll with the ground's damping.
        Assert.Equal(damp, Tyre(car.FrontAxle!.leftWheelCollider).wheelDampingRate);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Later_entry_wins_and_an_unlisted_ground_falls_back_to_the_default()
    {
        using var f = new VehicleFixture();
        var car = CarOn(GroundMaterialsAsset.Grass);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        var grounds = wheel.VEXGroundMaterials!;
        // The shipped list has four entries, so this second grass entry gets index 4. The search
        // must go on past the first match at index 1 to find it.
        grounds.frictions = [.. grounds.frictions, new VEX_GroundMaterials.GroundMaterialFrictions { groundMaterial = GroundMaterialsAsset.Material(GroundMaterialsAsset.Grass), forwardStiffness = 0.3f }];
        f.Step(3);
        Assert.Equal(4, wheel.groundIndex);
        Assert.Equal(0.3f, Tyre(wheel).forwardFriction.stiffness, 4);

        // Driving onto something the asset does not list is the default ground again, not the last one seen.
        wheel.wheelHit.collider!.sharedMaterial = new PhysicsMaterial("Ice");
        f.Step(2);
        Assert.Equal(0, wheel.groundIndex);
        Assert.Equal(1f, Tyre(wheel).forwardFriction.stiffness, 4);
    }

    [Fact]
    public void Friction_curves_reach_the_engine_wheel_only_when_a_value_moved_by_a_ten_thousandth()
    {
        using var f = new VehicleFixture();
        var car = CarOn(GroundMaterialsAsset.Asphalt);
        f.Step(3);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        var engine = Tyre(wheel);
        // The preset's speed tuning would move the working curve a hair each step; keep it still.
        wheel.stableFrictionCurves = false;

        // The altered curve is given to the engine wheel only, while the wheel's own working curve
        // stays as it was. A step that writes the curve would therefore undo the change, which
        // makes a write visible.
        var nudged = wheel.forwardFrictionCurve;
        nudged.extremumValue += 0.00005f;
        engine.forwardFriction = nudged;
        var sideways = wheel.sidewaysFrictionCurve;
        sideways.stiffness += 0.00005f;
        engine.sidewaysFriction = sideways;
        f.Step();
        // Within the tolerance the engine keeps what it has.
        Assert.Equal(nudged, engine.forwardFriction);
        Assert.Equal(sideways, engine.sidewaysFriction);

        // The difference is now 0.00025, beyond the tolerance of 0.0001, so the step must put the
        // wheel's own curves back.
        nudged.extremumValue += 0.0002f;
        engine.forwardFriction = nudged;
        sideways.stiffness += 0.0002f;
        engine.sidewaysFriction = sideways;
        f.Step();
        Assert.Equal(wheel.forwardFrictionCurve, engine.forwardFriction);
        Assert.Equal(wheel.sidewaysFrictionCurve, engine.sidewaysFriction);
    }

    [Fact]
    public void Deflate_shrinks_the_tyre_and_halves_its_grip_once_and_inflate_restores_both()
    {
        using var f = new VehicleFixture();
        var car = CarOn(GroundMaterialsAsset.Asphalt);
        f.Step(3);
        var wheel = car.FrontAxle!.rightWheelCollider!;
        var engine = Tyre(wheel);

        // A tyre that was never flat has nothing to inflate.
        wheel.Inflate();
        // A defRadius of −1 means that no radius has been stored, so Inflate has nothing to
        // restore and leaves the 0.35 m alone.
        Assert.Equal((false, -1f, 0.35f), (wheel.deflated, wheel.defRadius, engine.radius));

        wheel.Deflate();
        // The second call must change nothing: the radius goes to 0.35 · 0.8 = 0.28 once, where a
        // repeat would give 0.224 and a quarter of the grip.
        wheel.Deflate();
        f.Step();
        Assert.True(wheel.deflated);
        Assert.Equal(0.28f, engine.radius, 5);
        Assert.Equal(0.5f, engine.forwardFriction.stiffness, 4);
        Assert.Equal(0.5f, engine.sidewaysFriction.stiffness, 4);

        // Restores the radius saved by the first Deflate. Had the second call saved it again, the
        // tyre would stay at 0.28.
        wheel.Inflate();
        f.Step();
        Assert.False(wheel.deflated);
        Assert.Equal(0.35f, engine.radius, 5);
        Assert.Equal(1f, engine.forwardFriction.stiffness, 4);
        Assert.Equal(1f, engine.sidewaysFriction.stiffness, 4);
    }

    [Fact]
    public void Detach_drops_a_loose_wheel_and_hides_the_model_and_repair_brings_both_back()
    {
        using var f = new VehicleFixture();
        // The mesh is added before the spawn because the template's model has none of its own
        // here, and the loose wheel needs one for its collider.
        var car = CarOn(GroundMaterialsAsset.Asphalt, root =>
        {
            var wheel = root.GetComponentsInChildren<VEX_WheelCollider>(true)[0];
            wheel.wheelModel!.gameObject.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Wheel(0.35f, 0.25f);
            wheel.wheelModel.gameObject.AddComponent<MeshRenderer>();
        });
        f.Step(3);
        var wheel = car.AllWheelColliders[0];
        var model = wheel.wheelModel!;
        // The wheel no longer refers to the model directly but to a pivot, and hiding that pivot
        // is what hides the model.
        Assert.StartsWith("Pivot_", model.name);

        wheel.DetachWheel();
        f.Step();
        Assert.False(Tyre(wheel).enabled);
        Assert.False(model.gameObject.activeSelf);
        // Single throws unless there is exactly one body besides the car's, so it also checks that
        // one wheel came loose.
        var loose = Object.FindObjectsOfType<Rigidbody>().Single(b => b != car.Rigid);
        var collider = loose.transform.Find("MeshCollider")!.GetComponent<MeshCollider>()!;
        Assert.True(collider.convex);
        Assert.NotNull(collider.sharedMesh);
        Assert.Equal(LayerMask.NameToLayer(car.VEXSettings.VEXDetachablePartLayer), collider.gameObject.layer);

        // Already off: nothing to knock off a second time.
        wheel.DetachWheel();
        // The car's body and the one loose wheel; a second detach would make three.
        Assert.Equal(2, Object.FindObjectsOfType<Rigidbody>().Length);

        // Flattened while it is off, to show that a repair also inflates the tyre.
        wheel.Deflate();
        wheel.OnRepair();
        f.Step();
        Assert.True(Tyre(wheel).enabled);
        Assert.True(model.gameObject.activeSelf);
        Assert.False(wheel.deflated);
        Assert.True(wheel.isGrounded);
    }

    [Fact]
    public void Wheels_turning_600_rpm_on_035_m_make_79_17_kmh()
    {
        using var f = new VehicleFixture();
        var car = Car(rigidbody: false);
        var rear = car.RearAxle!;
        // The rpm is set again before the second step, so both steps see the same wheel speed.
        for (int i = 0; i < 2; i++)
        {
            VehicleFixture.SetRpm(rear.leftWheelCollider, 600f);
            VehicleFixture.SetRpm(rear.rightWheelCollider, 600f);
            f.host.FixedStep();
        }
        // 2π · 0.35 m · 600 /min · 60 min/h / 1000 m/km.
        Assert.Equal(79.17f, car.wheelRPM2Speed, 2);
        Assert.Equal(79.17f, rear.leftWheelCollider!.wheelRPM2Speed, 2);
    }

    // The front wheels are not driven by the axle, so the torque a test hands them is all they get.
    [Theory]
    [InlineData(4.9f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 0f, 5f)]
    [InlineData(-300f, 0f, 0f, -50f, -300f)]
    [InlineData(-0.9f, 0f, 0f, 0f, 0f)]
    [InlineData(300f, 1f, 0.5f, 50f, 150f)]
    [InlineData(300f, 1f, 0.04f, 50f, 300f)]
    [InlineData(300f, 1f, 2f, 50f, 0f)]
    [InlineData(-300f, 1f, 2f, -50f, 0f)]
    [InlineData(-300f, 0.5f, 1f, -50f, -150f)]
    public void Drive_torque_is_cut_by_traction_control_but_never_turned_around(float torque, float cut, float slip, float rpm, float applied)
    {
        using var f = new VehicleFixture();
        var car = Car(rigidbody: false);
        // A first step without any requests, so that the one below is the only step that sees the
        // torque and the cut.
        f.host.FixedStep();
        var wheel = car.FrontAxle!.leftWheelCollider!;
        VehicleFixture.SetRpm(wheel, rpm);
        wheel.AddMotorTorque(torque);
        // The share removed is cut × slip, held to at most 1: a cut of 1 at slip 0.5 leaves 150 of
        // 300, and at slip 2 leaves 0 rather than −300. A slip of 0.04 is too small to count and
        // leaves all 300, and a torque of 4.9 is dropped where 5 passes.
        wheel.CutTractionTCS(cut);
        wheel.wheelSlipAmountForward = slip;
        f.host.FixedStep();
        Assert.Equal(applied, Tyre(wheel).motorTorque, 3);
        // Both requests are used up by the step, so callers have to make them again for each one.
        Assert.Equal((0f, 0f), (wheel.motorTorque, wheel.cutTractionTCS));
    }

    /// <summary>
    /// The conditions under which a wheel refuses drive torque, plus one just inside the gear limit
    /// as a counter-check.
    /// </summary>
    public enum Hold { EngineOff, PastTopSpeed, FasterThanGear, JustWithinGear }

    [Theory]
    [InlineData(Hold.EngineOff, 0f)]
    [InlineData(Hold.PastTopSpeed, 0f)]
    [InlineData(Hold.FasterThanGear, 0f)]
    [InlineData(Hold.JustWithinGear, 200f)]
    public void No_drive_with_the_engine_off_past_top_speed_or_beyond_the_gears_speed(Hold hold, float applied)
    {
        using var f = new VehicleFixture();
        var car = Car(rigidbody: true);
        // With gravity off the car floats, and the only speeds are those a case sets.
        car.Rigid!.useGravity = false;
        f.host.FixedStep();
        var wheel = car.FrontAxle!.leftWheelCollider!;
        // Drive is cut 2 % above the gear's target speed; the last two cases sit 1 km/h on either
        // side of that limit.
        float target = car.Gearbox!.TargetSpeeds[car.currentGear] * 1.02f;
        // rpm that makes the given surface speed on a 0.35 m wheel.
        float Rpm(float kmh) => kmh * 1000f / 60f / (2f * MathF.PI * 0.35f);
        switch (hold)
        {
            case Hold.EngineOff: car.Engine!.StopEngine(); break;
            // Sets the body's speed 5 km/h past the maximum, divided by 3.6 for metres a second.
            // The wheel's own rpm is left alone, so the car's speed has to stop the drive here.
            case Hold.PastTopSpeed: car.Rigid.velocity = new Vector3(0f, 0f, (car.maximumSpeed + 5f) / 3.6f); break;
            case Hold.FasterThanGear: VehicleFixture.SetRpm(wheel, Rpm(target + 1f)); break;
            case Hold.JustWithinGear: VehicleFixture.SetRpm(wheel, Rpm(target - 1f)); break;
        }
        wheel.AddMotorTorque(200f);
        f.host.FixedStep();
        Assert.Equal(applied, Tyre(wheel).motorTorque);
    }

    [Theory]
    [InlineData(1000f, 0f, 1000f)]
    [InlineData(1000f, 0.25f, 750f)]
    [InlineData(1000f, 1f, 0f)]
    [InlineData(4.9f, 0f, 0f)]
    public void Anti_lock_cut_takes_its_share_of_the_brake_torque_for_one_step(float brake, float cut, float applied)
    {
        using var f = new VehicleFixture();
        var car = Car(rigidbody: false);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        wheel.AddBrakeTorque(brake);
        // The cut is a fraction of the torque: 0.25 of 1000 leaves 750. It is cleared by the step,
        // as the next assert shows.
        wheel.CutBrakeABS(cut);
        f.host.FixedStep();
        Assert.Equal(applied, Tyre(wheel).brakeTorque, 3);
        Assert.Equal(0f, wheel.cutBrakeABS);
        // The brake torque has to be requested again, but this time without a cut, so all of it
        // arrives; below 5 it still counts as nothing.
        wheel.AddBrakeTorque(brake);
        f.host.FixedStep();
        Assert.Equal(brake < 5f ? 0f : brake, Tyre(wheel).brakeTorque, 3);
    }

    [Fact]
    public void Handbrake_loosens_the_side_grip_for_one_step()
    {
        using var f = new VehicleFixture();
        var car = CarOn(GroundMaterialsAsset.Asphalt);
        f.Step(3);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        wheel.AddHandbrakeTorque(2500f);
        f.host.FixedStep();
        // The share is clamped to 1: side stiffness × (1 − 1/5).
        Assert.Equal(0.8f, Tyre(wheel).sidewaysFriction.stiffness, 4);
        // No handbrake is requested for this step, so the full side grip returns without any
        // release call.
        f.host.FixedStep();
        Assert.Equal(1f, Tyre(wheel).sidewaysFriction.stiffness, 4);
    }

    [Fact]
    public void A_wheel_without_an_axle_takes_its_grip_from_the_ground_alone()
    {
        using var f = new VehicleFixture();
        VEX_WheelCollider? loose = null;
        // The spare is added to the template but assigned to no axle. It is still a wheel of the
        // car and must find its ground without axle settings to draw on.
        var car = CarOn(GroundMaterialsAsset.Grass, root => loose = VehicleFixture.Wheel(root, "Spare", new Vector3(0f, 0f, 0f)));
        f.Step(3);
        Assert.Null(loose!.connectedAxle);
        Assert.True(loose.isGrounded);
        Assert.Equal(0.65f, Tyre(loose).sidewaysFriction.stiffness, 4);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_wheel_without_a_model_says_so_and_switches_itself_off()
    {
        using var f = new VehicleFixture();
        // The model is removed before the spawn, so the wheel finds it missing while starting up.
        var car = Car(rigidbody: false, root =>
        {
            var wheel = root.GetComponentsInChildren<VEX_WheelCollider>(true)[0];
            wheel.wheelModel = null;
        });
        var bare = car.AllWheelColliders[0];
        Assert.False(bare.enabled);
        Assert.Contains("Wheel model is not selected for " + bare.name + ". Disabling this wheelcollider.", f.errors);
        // The next wheel still gets its layer, so one bare wheel does not stop the others from
        // being set up.
        Assert.Equal(LayerMask.NameToLayer("VEX_WheelCollider"), car.AllWheelColliders[1].gameObject.layer);
    }

    [Fact]
    public void The_model_follows_the_wheel_spinning_within_one_turn_with_offset_and_camber()
    {
        using var f = new VehicleFixture();
        var car = Car(rigidbody: false);
        var wheel = car.FrontAxle!.rightWheelCollider!;
        wheel.offset = 0.05f;
        wheel.camber = 5f;
        // This step runs before any rpm is set, so it adds nothing to the rotation checked below.
        f.Step();
        var pivot = wheel.wheelModel!;
        for (int i = 0; i < 4; i++)
        {
            // 1000 rpm is 120° in a 0.02 s frame.
            VehicleFixture.SetRpm(wheel, 1000f);
            f.Step();
        }
        Assert.InRange(wheel.wheelRotation, 0f, 360f);
        // Four frames of 120° make 480°, which must be stored as 120°.
        Assert.Equal(480f % 360f, wheel.wheelRotation, 2);
        Tyre(wheel).GetWorldPose(out var pose, out _);
        // A right wheel moves by −offset along the wheel's right axis, toward the centre line.
        Assert.Equal(pose.X - 0.05f, pivot.position.X, 4);
        // Camber tilts the model's axle (untouched by the spin about it) about the wheel's forward axis.
        Assert.Equal(5f, Vector3.Angle(wheel.transform.right, pivot.right), 2);
    }

    [Fact]
    public void Reload_clears_the_step_state_but_keeps_a_flat_tyre_and_its_heat()
    {
        using var f = new VehicleFixture();
        var car = CarOn(GroundMaterialsAsset.Asphalt);
        f.Step(3);
        var wheel = car.RearAxle!.leftWheelCollider!;
        wheel.Deflate();
        wheel.totalWheelTemp = 80f;
        wheel.motorTorque = 100f;
        wheel.cutBrakeABS = 1f;
        wheel.lastSkidmark = 7;
        // Disabling the wheel is what clears the state. No step runs before the asserts, so the
        // zeros cannot come from a step using up the requests.
        wheel.enabled = false;
        Assert.Equal((0f, 0f, -1, 0f), (wheel.motorTorque, wheel.cutBrakeABS, wheel.lastSkidmark, wheel.totalSlip));
        Assert.True(wheel.deflated);
        Assert.Equal(80f, wheel.totalWheelTemp);
    }

    [Fact]
    public void Each_wheel_gets_a_silent_looping_skid_source_on_its_car()
    {
        using var f = new VehicleFixture();
        var car = CarOn(GroundMaterialsAsset.Asphalt);
        f.Step(3);
        // The source has to exist after a few steps on a car that stands still, where its volume
        // is expected to be 0.
        var source = car.FrontAxle!.leftWheelCollider!.skidAudioSource!;
        Assert.Equal("Skid Sound AudioSource", source.name);
        Assert.Equal("All Audio Sources", source.transform.parent!.name);
        Assert.True(source.loop);
        Assert.Equal((3f, 50f, 0f), (source.minDistance, source.maxDistance, source.volume));
    }
}
