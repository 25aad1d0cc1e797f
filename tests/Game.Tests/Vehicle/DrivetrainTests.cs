/*
 * Covers the torque chain from the engine through clutch and gearbox to the differential and
 * wheels, with the rules that govern each link: idle, limiter, boost, shifting, reverse and the
 * starter. Tests mostly spawn a car from DrivetrainTemplate, plant inputs, speeds or wheel rpm,
 * advance with f.Step or a single f.host.FixedStep, and read the parts. Where another part would
 * disturb a figure, it is overridden or switched off first. The step counts fit a physics step of
 * 0.02 s, so 10 steps cover the 0.2 s of a shift.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;

namespace Game.Tests.Vehicle;

public class DrivetrainTests
{
    [Fact]
    public void Idle_settles_near_817_rpm_with_the_clutch_pressed()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        f.Step(600);
        // Free revving by idle fuel balances the pressed clutch's drag where W/15000 = 1 - (W - 675)/150, W = 816.8.
        Assert.Equal(1f, car.clutchInput_V);
        // Ten percent either side of the 750 idle speed, 675 to 825. Idle fuel in the sum above
        // falls from full to nothing across this same band.
        Assert.InRange(engine.wantedEngineRPMRaw, 0.9f * 750f, 1.1f * 750f);
        Assert.InRange(engine.engineRPM, 815f, 819f);
        Assert.True(engine.idleInput > 0f);
    }

    [Fact]
    public void Fuel_is_cut_at_the_limiter_and_resumes_below_99_5_percent()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        // A pressed clutch frees the engine from the wheels, so full throttle can take it up to
        // the limiter.
        car.Clutch!.forceToPressClutch = true;
        car.throttleInput_P = 1f;
        bool wasCut = false;
        int cuts = 0, resumes = 0;
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            float rpm = engine.engineRPM;
            // The cut starts at 7000 and holds until the revs drop below 7000 * 0.995 = 6965. At
            // 6980 fuel is therefore cut if it was cut one step before, and flows if it was not.
            bool expected = rpm >= 7000f || (rpm >= 6965f && wasCut);
            Assert.Equal(expected, engine.cutFuel);
            if (engine.cutFuel && !wasCut) cuts++;
            if (!engine.cutFuel && wasCut) resumes++;
            // Fuel read after a cut step is nothing, whatever the throttle.
            if (engine.cutFuel) Assert.Equal(0f, engine.fuelInput);
            wasCut = engine.cutFuel;
        }
        // Without at least two cuts and two resumes, the comparison in the loop could pass without
        // the revs ever crossing both thresholds.
        Assert.True(cuts >= 2 && resumes >= 2, $"cuts {cuts}, resumes {resumes}");
    }

    [Fact]
    public void Gearbox_target_speeds_for_the_default_ratios()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        f.host.FixedStep();
        // Top speeds in km/h at 7000 rpm, 2 * pi * 0.35 * 0.06 * 7000 / ratio / 3.73. For first
        // gear that is 923.6 / 4.35 / 3.73 = 56.92.
        float[] expected = [56.92f, 99.05f, 149.17f, 201.32f, 247.62f, 291.32f];
        var speeds = car.Gearbox!.TargetSpeeds;
        Assert.Equal(expected.Length, speeds.Length);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(speeds[i], expected[i] - 0.05f, expected[i] + 0.05f);
        // The engine's limit seen behind the gearbox, before the final drive: about 1609 rpm in
        // first.
        Assert.Equal(7000f / 4.35f, car.Gearbox.GearRPMs[0], 2);
    }

    [Fact]
    public void Automatic_upshift_waits_its_delay_then_pauses_before_the_next()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var gearbox = car.Gearbox!;
        var engine = car.Engine!;
        var rear = car.AxleManager!.Axles[1];
        var sent = new List<float>();
        // Records each torque the gearbox passes on, so even a single leak during the shift is
        // caught.
        gearbox.outputEvent.AddListener(o => sent.Add(o.NM));
        // Holds the revs at the planted value, so the engine's own simulation cannot move them
        // between steps.
        engine.overrideEngineRPM = true;

        // Plants the figures a shift is judged by: road speed in km/h, the rpm of both rear wheels
        // and the engine rpm.
        void Drive(float speed, float wheelRpm, float rpm)
        {
            car.speed = speed;
            engine.OverrideRPM(rpm);
            VehicleFixture.SetRpm(rear.leftWheelCollider, wheelRpm);
            VehicleFixture.SetRpm(rear.rightWheelCollider, wheelRpm);
        }

        // Close to first gear's top speed of 56.92 km/h and at high revs, so the very next step
        // starts the upshift.
        Drive(50f, 400f, 6000f);
        f.Step();
        Assert.True(gearbox.shiftingNow);
        // The index still names the old gear while the state is already Neutral; the new index
        // arrives when the shift ends.
        Assert.Equal(0, gearbox.currentGear);
        Assert.Equal(VEX_Gearbox.CurrentGearState.GearState.Neutral, gearbox.currentGearState.gearState);
        Assert.Equal(0f, gearbox.gearInput);

        // The shift takes 0.2 s; the drive stays disengaged and the output carries nothing meanwhile.
        sent.Clear();
        f.Step(9);
        Assert.True(gearbox.shiftingNow);
        Assert.All(sent, nm => Assert.Equal(0f, nm));
        f.Step(2);
        Assert.False(gearbox.shiftingNow);
        Assert.Equal(1, gearbox.currentGear);
        Assert.Equal(VEX_Gearbox.CurrentGearState.GearState.InForwardGear, gearbox.currentGearState.gearState);
        // The gear can engage after the step's gear input was worked out, so one more step is
        // needed before that reads 1.
        f.Step();
        Assert.Equal(1f, gearbox.gearInput);

        // Fast enough for third at once, but the pause after a shift counts down from 1 s first.
        Drive(90f, 700f, 6000f);
        // 44 steps are 0.88 s, still inside the pause. With the 10 below it is over, and the shift
        // to third may start.
        f.Step(44);
        Assert.False(gearbox.shiftingNow);
        Assert.Equal(1, gearbox.currentGear);
        f.Step(10);
        Assert.True(gearbox.shiftingNow);
    }

    [Fact]
    public void Manual_upshift_passes_the_new_ratio_after_the_shift()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        var gearbox = VehicleFixture.Part<VEX_Gearbox>(root, "Gearbox");
        var differential = VehicleFixture.Part<VEX_Differential>(root, "Differential");
        var axles = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        differential.connectedAxle = VehicleFixture.Axle(axles.gameObject, "Rear", -1.25f);
        gearbox.outputEvent.AddPersistentListener(differential, nameof(VEX_Differential.ReceiveOutput));
        gearbox.transmissionType = VEX_Gearbox.TransmissionType.Manual;
        // Spawn leaves the parts built here in use, so gearbox and differential are driven and
        // read directly.
        VehicleFixture.Spawn(root);

        // This car has no engine or clutch, so torque is handed in once by hand. The gearbox keeps
        // it as its input for the later steps.
        gearbox.ReceiveOutput(new VEX_Output { NM = 100f });
        f.Step();
        // 100 Nm times first gear's ratio of 4.35; second gear, with 2.5, gives the 250 further
        // down.
        Assert.Equal(435f, differential.receivedTorqueAsNM, 2);
        gearbox.ShiftUp();
        f.Step();
        Assert.Equal(0f, differential.receivedTorqueAsNM);
        // The shift ends after the step in which its 0.2 s run out; the next step passes second gear.
        f.Step(11);
        Assert.Equal(250f, differential.receivedTorqueAsNM, 2);
        // A command during a shift is refused, so one shift at a time.
        gearbox.ShiftUp();
        gearbox.ShiftUp();
        f.Step(11);
        // Had both commands been accepted, the index would have gone beyond 2.
        Assert.Equal(2, gearbox.currentGear);
    }

    /// <summary>
    /// Each row gives the gearbox mode, the selector, whether neutral is forced, and the torque
    /// expected from an input of 100. First gear makes 435 of it in D and -435 in R. The last row
    /// shows that forced neutral wins over a manual gearbox that would otherwise be in gear.
    /// </summary>
    [Theory]
    [InlineData(VEX_Gearbox.TransmissionType.Automatic_DNRP, VEX_Gearbox.SemiAutomaticDNRPGear.N, false, 0f)]
    [InlineData(VEX_Gearbox.TransmissionType.Automatic_DNRP, VEX_Gearbox.SemiAutomaticDNRPGear.P, false, 0f)]
    [InlineData(VEX_Gearbox.TransmissionType.Automatic_DNRP, VEX_Gearbox.SemiAutomaticDNRPGear.R, false, -435f)]
    [InlineData(VEX_Gearbox.TransmissionType.Automatic_DNRP, VEX_Gearbox.SemiAutomaticDNRPGear.D, false, 435f)]
    [InlineData(VEX_Gearbox.TransmissionType.Manual, VEX_Gearbox.SemiAutomaticDNRPGear.D, true, 0f)]
    public void Neutral_and_park_pass_no_torque(VEX_Gearbox.TransmissionType type, VEX_Gearbox.SemiAutomaticDNRPGear selector, bool forceNeutral, float expected)
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var gearbox = car.Gearbox!;
        gearbox.transmissionType = type;
        gearbox.automaticGearSelector = selector;
        gearbox.forceToNGear = forceNeutral;
        // With engine and clutch switched off, nothing overwrites the 100 Nm handed in below
        // before the gearbox uses it.
        car.Engine!.enabled = false;
        car.Clutch!.enabled = false;
        gearbox.ReceiveOutput(new VEX_Output { NM = 100f });
        f.host.FixedStep();
        Assert.Equal(expected, gearbox.producedTorqueAsNM, 2);
        Assert.Equal(expected, car.Differential!.receivedTorqueAsNM, 2);
        // The gear input tells whether drive passes at all, not its direction, so it is 1 in
        // reverse too.
        Assert.Equal(expected == 0f ? 0f : 1f, gearbox.gearInput);
    }

    [Fact]
    public void Reverse_is_refused_above_20_kmh()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var gearbox = car.Gearbox!;
        gearbox.transmissionType = VEX_Gearbox.TransmissionType.Manual;
        car.speed = 25f;
        gearbox.ShiftReverse();
        Assert.False(gearbox.shiftingNow);
        car.speed = 5f;
        // Shifting down from first is a second way into reverse. The index stays 0 and only the
        // state changes.
        gearbox.ShiftDown();
        f.Step(12);
        Assert.Equal(VEX_Gearbox.CurrentGearState.GearState.InReverseGear, gearbox.currentGearState.gearState);
        Assert.Equal(0, gearbox.currentGear);
    }

    [Fact]
    public void Torque_chain_of_a_template_drives_each_copy_on_its_own()
    {
        using var f = new VehicleFixture();
        var template = Templates.Get(VehicleTemplates.DefaultCarName)!;
        var a = VehicleFixture.Copy(template);
        var b = VehicleFixture.Copy(template);
        // Each link stores its target part, so copying has to redirect it from the template's part
        // to the copy's.
        Assert.Same(a.Clutch, a.Engine!.outputEvent.GetPersistentTarget(0));
        Assert.Same(a.Gearbox, a.Clutch!.outputEvent.GetPersistentTarget(0));
        Assert.Same(a.Differential, a.Gearbox!.outputEvent.GetPersistentTarget(0));

        // The clutch of a is held fully engaged, so the engine's torque must come out of it
        // undiminished. Only a gets throttle, so a link crossing over to b would show as equal
        // torques.
        a.Clutch.overrideClutch = true;
        a.Clutch.OverrideInput(0f);
        a.throttleInput_P = 1f;
        f.Step(5);

        Assert.True(a.Engine.producedTorqueAsNM > 100f);
        Assert.Equal(a.Engine.producedTorqueAsNM, a.Clutch.receivedTorqueAsNM);
        Assert.Equal(a.Engine.producedTorqueAsNM, a.Clutch.producedTorqueAsNM);
        Assert.Equal(b.Engine!.producedTorqueAsNM, b.Clutch!.receivedTorqueAsNM);
        Assert.NotEqual(a.Clutch.receivedTorqueAsNM, b.Clutch.receivedTorqueAsNM);
        // A copy still linked to the template would have delivered its torque here.
        Assert.Equal(0f, template.GetComponentInChildren<VEX_Clutch>(true)!.receivedTorqueAsNM);
    }

    [Fact]
    public void Engine_stopped_while_cranking_finishes_its_start_when_switched_on_again()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        engine.StopEngine();
        engine.StartEngine();
        Assert.True(engine.engineStarting);
        // Half a second, which leaves the start unfinished.
        f.Step(25);
        engine.enabled = false;
        // More steps than the 51 that complete the start further down, which shows that time spent
        // switched off does not count towards cranking.
        f.Step(60);
        Assert.False(engine.engineRunning);
        engine.enabled = true;
        Assert.True(engine.engineStarting);
        f.Step(51);
        Assert.True(engine.engineRunning);
        Assert.False(engine.engineStarting);

        // A running engine ignores the starter.
        engine.StartEngine();
        Assert.False(engine.engineStarting);
    }

    /// <summary>
    /// The three moments at which a stop can meet a start. A start under way survives the engine
    /// being switched off and on, as the test above shows, so a stop has to clear the remembered
    /// start as well as the running one.
    /// </summary>
    [Theory]
    [InlineData("while cranking")]
    [InlineData("while switched off after a start was asked")]
    [InlineData("while switched off in the middle of cranking")]
    public void A_stop_always_wins_over_a_start_under_way(string when)
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        engine.StopEngine();
        f.Step(5);
        switch (when)
        {
            case "while cranking":
                engine.StartEngine();
                f.Step(10);
                engine.StopEngine();
                break;
            case "while switched off after a start was asked":
                // Switched off first, so the start can only be remembered; the stop must cancel it
                // before the engine is enabled.
                engine.enabled = false;
                engine.StartEngine();
                engine.StopEngine();
                engine.enabled = true;
                break;
            default:
                engine.StartEngine();
                f.Step(10);
                engine.enabled = false;
                engine.StopEngine();
                engine.enabled = true;
                break;
        }
        // About twice what a start needs, so one that survived the stop would have finished by
        // now.
        f.Step(100);
        Assert.False(engine.engineRunning, "the engine started itself after the stop");
        Assert.False(engine.engineStarting);
    }

    [Theory]
    [InlineData("selector")]
    [InlineData("force")]
    [InlineData("override")]
    public void Reverse_drives_at_the_first_gears_ratio_and_is_refused_above_20_kmh_however_asked(string how)
    {
        // Each way of asking is tried on both sides of the 20 km/h limit, with a fresh fixture and
        // car each time.
        foreach (float speed in new[] { 5f, 30f })
        {
            using var f = new VehicleFixture();
            var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
            var gearbox = car.Gearbox!;
            gearbox.transmissionType = how == "selector" ? VEX_Gearbox.TransmissionType.Automatic_DNRP : VEX_Gearbox.TransmissionType.Manual;
            gearbox.overrideGear = false;
            // Top gear is planted so that the torque shows which ratio reverse uses: the first
            // gear's gives -435, the top gear's 0.85 would give -85.
            gearbox.currentGear = gearbox.gearRatios.Length - 1;
            car.Engine!.enabled = false;
            car.Clutch!.enabled = false;
            car.speed = speed;
            switch (how)
            {
                case "selector": gearbox.automaticGearSelector = VEX_Gearbox.SemiAutomaticDNRPGear.R; break;
                case "force": gearbox.forceToRGear = true; break;
                default: gearbox.OverrideGear(gearbox.currentGear, VEX_Gearbox.CurrentGearState.GearState.InReverseGear); break;
            }
            car.speed = speed;
            gearbox.ReceiveOutput(new VEX_Output { NM = 100f });
            f.host.FixedStep();

            bool reverse = gearbox.currentGearState.gearState == VEX_Gearbox.CurrentGearState.GearState.InReverseGear;
            if (speed > 20f)
            {
                Assert.False(reverse, $"reverse engaged at {speed} km/h");
                // A refusal may leave the car in a forward gear or in neutral, so the torque only
                // has to be not negative.
                Assert.True(gearbox.producedTorqueAsNM >= 0f);
            }
            else
            {
                Assert.True(reverse);
                Assert.Equal(-100f * gearbox.gearRatios[0], gearbox.producedTorqueAsNM, 2);
            }
        }
    }

    /// <summary>
    /// One row has no boost and the other no speed range. A limit of zero used as a divisor gives
    /// NaN or infinity, which would spread down the chain, so the clutch's torque is checked as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0f, 7000f)]
    [InlineData(12f, 0f)]
    public void An_engine_of_no_boost_or_no_speed_range_gives_finite_torque(float maxPsi, float maxRpm)
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        engine.turboCharged = true;
        engine.maxTurboChargePsi = maxPsi;
        engine.maxEngineRPM = maxRpm;
        car.throttleInput_P = 1f;
        f.Step(20);
        Assert.True(float.IsFinite(engine.producedTorqueAsNM), $"torque {engine.producedTorqueAsNM}");
        Assert.True(float.IsFinite(engine.turboChargePsi), $"boost {engine.turboChargePsi}");
        Assert.True(float.IsFinite(car.Clutch!.producedTorqueAsNM));
    }

    [Fact]
    public void Enable_and_disable_both_reload_the_engine()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        engine.producedTorqueAsNM = 50f;
        engine.cutFuel = true;
        engine.enabled = false;
        // Torque and fuel cut are cleared, but an engine that is still marked as running goes to
        // its idle speed of 750, not to 0.
        Assert.Equal((0f, false, 750f), (engine.producedTorqueAsNM, engine.cutFuel, engine.engineRPM));
        engine.producedTorqueAsNM = 50f;
        // Marked as stopped, the engine must come back at 0 rpm instead of idle.
        engine.engineRunning = false;
        engine.enabled = true;
        Assert.Equal((0f, 0f), (engine.producedTorqueAsNM, engine.engineRPM));
    }

    [Fact]
    public void Releasing_the_throttle_under_boost_blows_off_for_one_step()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        engine.turboCharged = true;
        car.Clutch!.forceToPressClutch = true;
        car.throttleInput_P = 1f;
        // Ends as soon as the revs are high enough; the bound of 200 steps keeps the test from
        // hanging if they never get there.
        for (int i = 0; i < 200 && engine.engineRPM < 5000f; i++) f.Step();
        Assert.True(engine.turboChargePsi > 0f);
        Assert.False(engine.turboBlowOut);
        car.throttleInput_P = 0f;
        var blowOuts = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            blowOuts.Add(engine.turboBlowOut);
        }
        // The blow-off is a pulse. It shows in one of the five steps and does not last as long as
        // the throttle stays closed.
        Assert.Single(blowOuts, b => b);
    }

    [Fact]
    public void Automatic_clutch_stays_pressed_below_engage_speed_and_follows_the_player_otherwise()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var clutch = car.Clutch!;
        // Five percent throttle is too little to bring the revs to the point where the clutch
        // starts to engage.
        car.throttleInput_P = 0.05f;
        f.Step(20);
        Assert.Equal(1f, clutch.clutchInput);
        Assert.Equal(0f, clutch.producedTorqueAsNM);

        clutch.automaticClutch = false;
        car.clutchInput_P = 0.3f;
        f.host.FixedStep();
        Assert.Equal(0.3f, clutch.clutchInput);
        // With the automatic off, the player's 0.3 is used as it stands, and the clutch passes on
        // the remaining 1 - 0.3 of its torque.
        Assert.Equal(clutch.receivedTorqueAsNM * 0.7f, clutch.producedTorqueAsNM, 3);
    }

    [Fact]
    public void Wheels_driving_the_engine_past_its_limit_are_braked()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        // An engaged clutch and a manual gearbox keep the wheels tied to the engine in first gear,
        // with no automatic upshift to relieve it.
        car.Clutch!.overrideClutch = true;
        car.Clutch.OverrideInput(0f);
        car.Gearbox!.transmissionType = VEX_Gearbox.TransmissionType.Manual;
        var rear = car.RearAxle!;
        // The wheel rpm is planted before each step, so the braking in one step cannot slow the
        // wheels for the next.
        for (int i = 0; i < 40; i++)
        {
            // 800 rpm at the wheels is about 12 000 rpm at the engine in first gear.
            VehicleFixture.SetRpm(rear.leftWheelCollider, 800f);
            VehicleFixture.SetRpm(rear.rightWheelCollider, 800f);
            f.Step();
        }
        // The revs stay around the 7000 limit however fast the wheels turn; the excess is answered
        // by the brakes of the driven axle only.
        Assert.InRange(car.Engine!.engineRPM, 6900f, 7100f);
        Assert.True(rear.leftWheelCollider!.WheelCollider!.brakeTorque > 3000f);
        Assert.True(rear.rightWheelCollider!.WheelCollider!.brakeTorque > 3000f);
        Assert.Equal(0f, car.FrontAxle!.leftWheelCollider!.WheelCollider!.brakeTorque);
        // The wheels turn the engine faster than it runs, so it gives no torque.
        Assert.Equal(0f, car.Engine.producedTorqueAsNM);
    }

    /// <summary>
    /// The car starts in fifth, index 4. The lowest three top speeds are 56.92, 99.05 and 149.17
    /// km/h, so 120 gives index 2, 80 gives 1 and 30 gives 0. No gear reaches 400, the highest
    /// being 291.32, and the choice falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(120f, 2)]
    [InlineData(80f, 1)]
    [InlineData(30f, 0)]
    [InlineData(400f, 0)]
    public void Automatic_downshift_picks_the_first_gear_whose_top_speed_is_above_the_car(float speed, int expectedGear)
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var gearbox = car.Gearbox!;
        var engine = car.Engine!;
        engine.overrideEngineRPM = true;
        engine.OverrideRPM(2000f);
        gearbox.OverrideGear(4, VEX_Gearbox.CurrentGearState.GearState.InForwardGear);
        car.speed = speed;
        // 0.3 s covers the 0.2 s shift but not the 1 s pause after it, so the gear must be reached
        // in a single shift.
        f.Step(15);
        // Below the shift-down speed the box drops straight to the eligible gear; above every top speed that is first.
        Assert.Equal(expectedGear, gearbox.currentGear);
        Assert.False(gearbox.shiftingNow);
    }
}
