/*
 * Checks how behaviour presets in VEX_Settings are chosen, copied and applied to cars.
 * VEX_Settings.StoredInstance is the asset, while VEX_RuntimeSettings.VEXSettingsInstance is a
 * separate run-time copy, and it is this copy that the tests edit. A car takes over the selected
 * preset in the fixed step after it is spawned, so a test edits the preset first, then spawns,
 * then steps. A later change reaches cars already spawned through
 * VEX_Events.Event_OnBehaviorChanged, unless they have ineffectiveBehavior set.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;

namespace Game.Tests.Vehicle;

public class BehaviorPresetTests
{
    /// <summary>
    /// Adds stability and input parts to the drivetrain template, because a preset writes into both
    /// and the tests read them back through car.Stability and car.Inputs.
    /// </summary>
    private static VEX_CarController PresetCar()
    {
        var root = VehicleFixture.DrivetrainTemplate(rigidbody: true);
        VehicleFixture.Part<VEX_Stability>(root, "Stability");
        VehicleFixture.Part<VEX_Input>(root, "Inputs");
        return VehicleFixture.Spawn(root);
    }

    [Fact]
    public void Stored_settings_hold_several_presets_and_start_on_a_valid_one()
    {
        using var f = new VehicleFixture();
        var stored = VEX_Settings.StoredInstance!;
        Assert.True(stored.behaviorTypes.Length >= 3);
        Assert.NotNull(stored.SelectedBehaviorType);
        Assert.Equal(stored.behaviorTypes.Length, stored.behaviorTypes.Select(b => b.behaviorName).Distinct().Count());
    }

    [Fact]
    public void Preset_applied_one_step_after_enable_changes_the_car()
    {
        using var f = new VehicleFixture();
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        settings.behaviorSelectedIndex = 0;
        var p = settings.SelectedBehaviorType!;
        p.angularDrag = 0.42f;
        p.ABS = false;
        p.antiRollMinimum = 2000f;
        p.gearShiftingThreshold = 0.66f;
        p.gearShiftingDelayMinimum = 0.3f;
        p.gearShiftingDelayMaximum = 0.4f;
        p.differentialType = VEX_Differential.DifferentialType.FullLocked;
        p.driftMode = true;
        p.forwardExtremumValue_F = 1.11f;
        p.forwardExtremumValue_R = 0.77f;

        var car = PresetCar();
        // Straight after spawning the body still has its own 0.05; the preset arrives only with
        // the fixed step below.
        Assert.Equal(0.05f, car.Rigid!.angularDamping);
        f.host.FixedStep();

        Assert.Equal(0.42f, car.Rigid.angularDamping);
        Assert.False(car.Stability!.ABS);
        // The car holds the preset's own curve object, not a copy, so a change to the curve's
        // contents shows in both.
        Assert.Same(p.steeringCurve, car.Inputs!.steeringCurve);
        Assert.Equal(0.66f, car.Gearbox!.shiftThreshold);
        // The delay comes out at the low end of the preset's 0.3 to 0.4 band, as the anti-roll
        // force below does at its minimum of 2000.
        Assert.Equal(0.3f, car.Gearbox.shiftingTime);
        Assert.Equal(VEX_Differential.DifferentialType.FullLocked, car.Differential!.differentialType);
        var front = car.FrontAxle!;
        var rear = car.RearAxle!;
        Assert.Equal(2000f, front.antirollForce);
        Assert.True(front.leftWheelCollider!.driftMode);
        // The _F values go to the front axle's wheels and the _R values to the rear's; two
        // different numbers make a swap show.
        Assert.Equal(1.11f, front.leftWheelCollider.forwardFrictionCurve.extremumValue);
        Assert.Equal(0.77f, rear.rightWheelCollider!.forwardFrictionCurve.extremumValue);
    }

    [Theory]
    // The car's own strengths are kept inside the preset's band: raised to its minimum, lowered to its maximum.
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    public void A_preset_clamps_the_cars_aid_strengths_into_its_band(float own, float expected)
    {
        using var f = new VehicleFixture();
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        settings.behaviorSelectedIndex = 0;
        var p = settings.SelectedBehaviorType!;
        (p.steeringHelperStrengthMinimum, p.steeringHelperStrengthMaximum) = (0.1f, 1f);
        (p.tractionHelperStrengthMinimum, p.tractionHelperStrengthMaximum) = (0.1f, 1f);
        (p.angularDragHelperMinimum, p.angularDragHelperMaximum) = (0.1f, 1f);
        (p.counterSteeringMinimum, p.counterSteeringMaximum) = (0.1f, 1f);
        var root = VehicleFixture.DrivetrainTemplate(rigidbody: true);
        var stability = VehicleFixture.Part<VEX_Stability>(root, "Stability");
        var inputs = VehicleFixture.Part<VEX_Input>(root, "Inputs");
        // The strengths are set on the template before Spawn, so they are already the car's own
        // when the first step clamps them: 0.05 rises to 0.1, 0.5 stays, 3 falls to 1.
        stability.steerHelperStrength = stability.tractionHelperStrength = stability.angularDragHelperStrength = own;
        inputs.counterSteerFactor = own;
        var car = VehicleFixture.Spawn(root);
        f.host.FixedStep();

        var s = car.Stability!;
        Assert.Equal((expected, expected, expected), (s.steerHelperStrength, s.tractionHelperStrength, s.angularDragHelperStrength));
        Assert.Equal(expected, car.Inputs!.counterSteerFactor);
    }

    [Fact]
    public void Run_time_changes_never_touch_the_stored_asset()
    {
        using var f = new VehicleFixture();
        var stored = VEX_Settings.StoredInstance!;
        var storedDrag = stored.behaviorTypes[VehicleSettingsAsset.DefaultPreset].angularDrag;
        var copy = VEX_RuntimeSettings.VEXSettingsInstance;
        Assert.NotSame(stored, copy);

        copy.SelectedBehaviorType!.angularDrag = 3f;
        // Reaches two levels into the copy: were the presets or their curve keys shared with the
        // asset, the stored 40 would read 99.
        copy.SelectedBehaviorType.steeringCurve.keys[0].value = 99f;
        // The index moves only after the edits above, so those went to the default preset, the one
        // whose stored values are checked below.
        copy.behaviorSelectedIndex = 4;
        copy.mobileController = VEX_Settings.MobileController.Gyro;

        Assert.Equal(storedDrag, stored.behaviorTypes[VehicleSettingsAsset.DefaultPreset].angularDrag);
        Assert.Equal(40f, stored.behaviorTypes[VehicleSettingsAsset.DefaultPreset].steeringCurve.keys[0].value);
        Assert.Equal(VehicleSettingsAsset.DefaultPreset, stored.behaviorSelectedIndex);
        // Whoever reads the settings, the highway game included, sees the scheme chosen at run time.
        Assert.Equal(VEX_Settings.MobileController.Gyro, VEX_Settings.Instance.mobileController);
        Assert.Equal(VEX_Settings.MobileController.TouchScreen, stored.mobileController);

        // Clear drops the run-time copy, so Instance answers with the stored scheme again.
        VEX_RuntimeSettings.Clear();
        Assert.Equal(VEX_Settings.MobileController.TouchScreen, VEX_Settings.Instance.mobileController);
    }

    /// <summary>
    /// With five presets the valid indexes are 0 to 4, so 7 and −1 find none; in an empty list even
    /// 0 finds none, and overrideBehavior being off wins over a valid index.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 1, true)]
    [InlineData(false, 5, 1, false)]
    [InlineData(true, 0, 0, false)]
    [InlineData(true, 5, 7, false)]
    [InlineData(true, 5, -1, false)]
    public void Selected_preset_is_none_when_off_empty_or_out_of_range(bool overrideBehavior, int count, int index, bool found)
    {
        using var f = new VehicleFixture();
        var s = ScriptableObject.CreateInstance<VEX_Settings>();
        s.overrideBehavior = overrideBehavior;
        s.behaviorTypes = Enumerable.Range(0, count).Select(i => new VEX_Settings.BehaviorType { behaviorName = "P" + i }).ToArray();
        s.behaviorSelectedIndex = index;
        var p = s.SelectedBehaviorType;
        Assert.Equal(found, p is not null);
        if (found) Assert.Equal("P" + index, p!.behaviorName);
    }

    [Fact]
    public void Bad_preset_index_leaves_the_car_as_it_is()
    {
        using var f = new VehicleFixture();
        VEX_RuntimeSettings.VEXSettingsInstance.behaviorSelectedIndex = 99;
        var car = PresetCar();
        f.Step(3);
        Assert.Equal(0.05f, car.Rigid!.angularDamping);
        // Three steps must leave just one warning, so the bad index is reported once and not again
        // on each step.
        Assert.Single(f.warnings, w => w.Contains("behavior index 99"));
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Preset_change_reaches_enabled_cars_but_not_ineffective_ones()
    {
        using var f = new VehicleFixture();
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        settings.behaviorSelectedIndex = 0;
        var normal = PresetCar();
        var stubborn = PresetCar();
        stubborn.ineffectiveBehavior = true;
        f.host.FixedStep();
        // Put back by hand, so that the final 0.05 tells only whether the second preset's 0.9 got
        // through.
        stubborn.Rigid!.angularDamping = 0.05f;

        settings.behaviorTypes[1].angularDrag = 0.9f;
        settings.behaviorSelectedIndex = 1;
        VEX_Events.Event_OnBehaviorChanged();
        f.host.FixedStep();

        Assert.Equal(0.9f, normal.Rigid!.angularDamping);
        Assert.Equal(0.05f, stubborn.Rigid.angularDamping);
    }
}
