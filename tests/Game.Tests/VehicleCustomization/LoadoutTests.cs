/*
 * Checks the route a car's customisation takes between the live car, the loadout object in memory
 * and the JSON text kept in PlayerPrefs under the template's name. Most tests open a
 * CustomizationFixture, spawn a car, change it through the managers of its customizer, and then
 * compare those three places. A second spawn from the same template shows that the stored text is
 * read back. Text planted by a test has to be in PlayerPrefs before the car is created, because
 * the car reads it while it comes up. The float round trip is the exception: it needs neither
 * fixture nor car.
 */
using System.Text.Json;
using Engine;
using Kavrolo;
using static Game.Tests.VehicleCustomization.CustomizationFixture;
using Color = Engine.Color;

namespace Game.Tests.VehicleCustomization;

public class LoadoutTests
{
    /// <summary>
    /// Expected names in expected order: the sequence comparison fails on a moved, added or missing
    /// field alike. The last key holds a nested record, whose own keys are in TuningKeys.
    /// </summary>
    private static readonly string[] LoadoutKeys =
    [
        "paint", "spoiler", "siren", "wheel", "engineLevel", "handlingLevel", "brakeLevel", "speedLevel", "nosLevel",
        "decalIndexFront", "decalIndexBack", "decalIndexLeft", "decalIndexRight", "neonIndex", "customizationData",
    ];

    /// <summary>
    /// The keys inside "customizationData", again in written order. A new tuning field has to be
    /// entered here at its place in the record.
    /// </summary>
    private static readonly string[] TuningKeys =
    [
        "initialized", "suspensionDistanceFront", "suspensionDistanceRear", "suspensionSpringForceFront", "suspensionSpringForceRear",
        "suspensionDamperFront", "suspensionDamperRear", "suspensionTargetFront", "suspensionTargetRear", "cambersFront", "cambersRear",
        "gearShiftingThreshold", "clutchThreshold", "counterSteering", "steeringLimiter", "ABS", "ESP", "TCS", "SH", "NOS",
        "revLimiter", "automaticTransmission", "headlightColor", "wheelSmokeColor",
    ];

    [Fact]
    public void Both_cars_carry_a_customizer_keyed_by_their_name_with_paint_wheel_upgrade_and_tuning_managers()
    {
        using var f = new CustomizationFixture();
        foreach (var name in CarTemplates.All)
        {
            var customizer = CarTemplates.Get(name)!.Customizer!;
            Assert.Equal(name, customizer.saveFileName);
            Assert.NotNull(customizer.PaintManager);
            // Same asks for one and the same object: the paint manager must hold the very material
            // the body renderer draws with, or a colour set through it would not show on the car.
            Assert.Same(CustomizationFixture.Body(CarTemplates.Get(name)!).sharedMaterial, customizer.PaintManager!.paints![0]!.paintMaterial);
            Assert.NotNull(customizer.WheelManager);
            Assert.NotNull(customizer.UpgradeManager);
            Assert.NotNull(customizer.CustomizationManager);
        }
        // Other tests fit wheel index 1, which exists only with two or more wheels in the shop.
        Assert.True(VEX_ChangableWheels.Instance!.wheels.Length >= 2, "the wheel shop offers a choice");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Painting_recolours_this_cars_body_only_and_stores_the_colour_in_the_loadout()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var other = f.Spawn(x: 10f);
        // Read before any painting, as the expected colour for the template and for the second
        // car, which must both stay untouched.
        var built = Body(car).sharedMaterial!.color;
        var painter = Customizer(car).PaintManager!;
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0.1f, 0.2f, 0.9f, 1f);

        // Two colours in a row: the second has to replace the first on the body, in the loadout
        // and in the stored text.
        painter.Paint(red);
        painter.Paint(blue);

        Assert.Equal(blue, Body(car).sharedMaterial!.GetColor(Material.BaseColor));
        Assert.Equal(blue, Customizer(car).loadout!.paint);
        Assert.Equal(blue, StoredColor(Stored(CarTemplates.SportsCar).GetProperty("paint")));
        // The template's material and the other car keep the colour they were built with.
        Assert.Equal(built, CarTemplates.Get(CarTemplates.SportsCar)!.transform.Find("Model/Body")!.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(built, Body(other).sharedMaterial!.color);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// No choice is made here: the text read right after the spawn is what the car wrote of its own
    /// accord while it was set up.
    /// </summary>
    [Fact]
    public void A_fresh_car_stores_the_whole_loadout_in_field_order_with_its_own_tuning_and_never_painted()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var stored = Stored(CarTemplates.SportsCar);

        Assert.Equal(LoadoutKeys, stored.EnumerateObject().Select(p => p.Name));
        var tuning = stored.GetProperty("customizationData");
        Assert.Equal(TuningKeys, tuning.EnumerateObject().Select(p => p.Name));
        Assert.Equal(VEX_CustomizationLoadout.Unpainted, StoredColor(stored.GetProperty("paint")));
        // Indices count from 0, so "nothing chosen" has to be -1, whereas an upgrade level of 0
        // already means no upgrade.
        Assert.Equal(-1, stored.GetProperty("wheel").GetInt32());
        Assert.Equal(0, stored.GetProperty("engineLevel").GetInt32());
        Assert.True(tuning.GetProperty("initialized").GetBoolean());
        var frontWheel = car.FrontAxle!.leftWheelCollider!.WheelCollider!;
        // Compared without a tolerance: the built value has to come through the JSON text as
        // exactly the same float.
        Assert.Equal(frontWheel.suspensionSpring.spring, tuning.GetProperty("suspensionSpringForceFront").GetSingle());
        Assert.Equal(frontWheel.suspensionDistance, tuning.GetProperty("suspensionDistanceFront").GetSingle());
        // The built car is left as it was: the spring target read back is the one it had.
        Assert.Equal(0.5f, frontWheel.suspensionSpring.targetPosition, 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Every_change_writes_the_whole_loadout_when_auto_save_is_on_and_nothing_when_it_is_off()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var customizer = Customizer(car);
        var green = new Color(0f, 0.8f, 0.1f, 1f);

        // One change through each of three managers and only then a look at the text: a later
        // write must carry the earlier choices along, so engine level, wheel and paint are all
        // there together.
        customizer.UpgradeManager!.UpgradeEngine();
        customizer.WheelManager!.UpdateWheel(1);
        customizer.PaintManager!.Paint(green);
        var stored = Stored(CarTemplates.SportsCar);
        Assert.Equal(1, stored.GetProperty("engineLevel").GetInt32());
        Assert.Equal(1, stored.GetProperty("wheel").GetInt32());
        Assert.Equal(green, StoredColor(stored.GetProperty("paint")));

        // The switch holds back the write only. The brake level still rises from 0 to 1 in memory,
        // while the raw text stays equal to the snapshot taken on the next line.
        customizer.autoSave = false;
        string before = PlayerPrefs.GetString(CarTemplates.SportsCar);
        customizer.UpgradeManager.UpgradeBrake();
        customizer.PaintManager.Paint(new Color(0f, 0f, 0f, 1f));
        Assert.Equal(before, PlayerPrefs.GetString(CarTemplates.SportsCar));
        Assert.Equal(1, customizer.loadout!.brakeLevel);

        // An explicit Save writes even though autoSave is still off, and brings out the brake
        // level that was held back.
        customizer.Save();
        Assert.Equal(1, Stored(CarTemplates.SportsCar).GetProperty("brakeLevel").GetInt32());
    }

    /// <summary>
    /// The first car is the writer and the second the reader. Both come from the same template and
    /// so share one PlayerPrefs key; what the second car shows can only have reached it through the
    /// stored text.
    /// </summary>
    [Fact]
    public void A_stored_loadout_is_read_back_and_applied_to_a_newly_spawned_car()
    {
        using var f = new CustomizationFixture();
        var first = f.Spawn();
        var customizer = Customizer(first);
        // One third has no finite decimal or binary form, so a writer that shortens its digits
        // would give a different float back.
        var paint = new Color(0.13f, 1f / 3f, 0.71f, 1f);
        customizer.PaintManager!.Paint(paint);
        customizer.WheelManager!.UpdateWheel(1);
        // Two engine steps make level 2, which tells a stored level apart from a mere
        // upgraded-or-not flag.
        customizer.UpgradeManager!.UpgradeEngine();
        customizer.UpgradeManager.UpgradeEngine();
        customizer.UpgradeManager.UpgradeSpeed();
        customizer.CustomizationManager!.SetFrontSuspensionsSpringForce(61234.5f);
        customizer.CustomizationManager.SetRearCambers(-1.25f);
        // Taken before the second spawn, so the comparison below also catches a load that alters
        // any field of the loadout.
        var saved = JsonUtility.ToJson(customizer.loadout);

        var second = f.Spawn(x: 10f);
        var loaded = Customizer(second).loadout!;

        Assert.Equal(saved, JsonUtility.ToJson(loaded));
        Assert.Equal(paint, Body(second).sharedMaterial!.GetColor(Material.BaseColor));
        Assert.Equal(1, Customizer(second).WheelManager!.wheelIndex);
        var fitted = second.FrontAxle!.leftWheelCollider!.wheelModel!;
        // The wheel model must be visible, not merely chosen by index. Only the start of the name
        // is compared, so a suffix on the instance does not matter.
        Assert.Contains(fitted.Cast<Transform>(), c => c.gameObject.activeSelf && c.name.StartsWith("Wheel_Black_Ten"));
        Assert.Equal(2, Customizer(second).UpgradeManager!.EngineLevel);
        // The first car reached its torque through two upgrade calls, the second from the stored
        // level 2; equal figures show that the level is applied in full and not on top of itself.
        Assert.Equal(first.Engine!.maximumTorqueAsNM, second.Engine!.maximumTorqueAsNM);
        Assert.Equal(first.Differential!.finalDriveRatio, second.Differential!.finalDriveRatio);
        // The spring is read at the right wheel here and at the left wheel above and in other
        // tests, as a front setting belongs to both wheels of the axle.
        Assert.Equal(61234.5f, second.FrontAxle.rightWheelCollider!.WheelCollider!.suspensionSpring.spring);
        Assert.Equal(-1.25f, second.RearAxle!.leftWheelCollider!.camber);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Three ways to be unreadable: JSON that breaks off, valid JSON whose root is an array instead
    /// of an object, and an object with a word where an index belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"paint\": {\"r\": 0.5,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"wheel\": \"big\"}")]
    public void A_corrupt_stored_loadout_logs_once_and_the_car_runs_on_the_defaults(string text)
    {
        using var f = new CustomizationFixture();
        // Has to come before the spawn, or the car would find no stored text and write a fresh
        // loadout.
        PlayerPrefs.SetString(CarTemplates.SportsCar, text);
        // The expected colour comes from the template, since no car exists yet and the spawned one
        // is what is under test.
        var built = CarTemplates.Get(CarTemplates.SportsCar)!.transform.Find("Model/Body")!.GetComponent<MeshRenderer>()!.sharedMaterial!.color;

        var car = f.Spawn();

        Assert.Single(f.Errors);
        var loadout = Customizer(car).loadout!;
        Assert.Equal(VEX_CustomizationLoadout.Unpainted, loadout.paint);
        Assert.Equal(-1, loadout.wheel);
        Assert.Equal(0, loadout.engineLevel);
        Assert.NotNull(loadout.customizationData);
        Assert.Equal(built, Body(car).sharedMaterial!.GetColor(Material.BaseColor));
        // The unreadable text is kept as it was until the player changes something, for a later version to read.
        Assert.Equal(text, PlayerPrefs.GetString(CarTemplates.SportsCar));
    }

    /// <summary>
    /// Unlike a corrupt text this is valid input, so nothing may be logged. The one key present is
    /// taken over, and the rest fall back field by field.
    /// </summary>
    [Fact]
    public void Missing_keys_and_a_null_tuning_record_read_as_the_defaults()
    {
        using var f = new CustomizationFixture();
        PlayerPrefs.SetString(CarTemplates.SportsCar, "{\"engineLevel\": 3, \"customizationData\": null}");
        var car = f.Spawn();

        var loadout = Customizer(car).loadout!;
        Assert.Equal(3, loadout.engineLevel);
        // A missing index must read as -1 and not as the integer default 0, which would select the
        // first entry.
        Assert.Equal(-1, loadout.spoiler);
        Assert.Equal(VEX_CustomizationLoadout.Unpainted, loadout.paint);
        // An explicit null is replaced by a new record, which is then filled from the car; that is
        // why initialized is true although the text never said so.
        Assert.NotNull(loadout.customizationData);
        Assert.True(loadout.customizationData.initialized, "a fresh tuning record takes the car's own set-up");
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A plain ToJson and FromJson round trip, compared for exact equality, because any rounding
    /// would creep into the loadout with each save and load.
    /// </summary>
    [Fact]
    public void Floats_survive_the_stored_text_exactly()
    {
        var loadout = new VEX_CustomizationLoadout { paint = new Color(0.1f, 1f / 3f, 2f / 7f, 0.999999f) };
        loadout.customizationData.suspensionSpringForceFront = 12345.679f;
        // The negative number closest to zero that a float can hold, about -1.4E-45; a writer with
        // a fixed number of decimals would turn it into 0.
        loadout.customizationData.cambersRear = -float.Epsilon;

        var back = JsonUtility.FromJson<VEX_CustomizationLoadout>(JsonUtility.ToJson(loadout));

        Assert.Equal(loadout.paint.g, back.paint.g);
        Assert.Equal(loadout.paint.b, back.paint.b);
        Assert.Equal(loadout.paint.a, back.paint.a);
        Assert.Equal(12345.679f, back.customizationData.suspensionSpringForceFront);
        Assert.Equal(-float.Epsilon, back.customizationData.cambersRear);
    }

    [Fact]
    public void Delete_forgets_the_choices_and_the_tuning_writes_a_fresh_loadout_with_the_built_set_up()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var customizer = Customizer(car);
        // The collider and its built figures are taken before any change, since the live car is
        // the only place they are read from here.
        var frontWheel = car.FrontAxle!.leftWheelCollider!.WheelCollider!;
        float builtSpring = frontWheel.suspensionSpring.spring;
        float builtTorque = car.Engine!.maximumTorqueAsNM;
        // Doubling makes sure the new spring differs from the built one, so the later equality
        // proves a real reset.
        customizer.CustomizationManager!.SetFrontSuspensionsSpringForce(builtSpring * 2f);
        customizer.UpgradeManager!.UpgradeEngine();
        customizer.PaintManager!.Paint(new Color(0f, 0f, 1f, 1f));

        customizer.Delete();

        // Still the same car and the same collider: Delete has to undo tuning and upgrades on the
        // live car, not just for the next one spawned.
        Assert.Equal(builtSpring, frontWheel.suspensionSpring.spring);
        Assert.Equal(builtTorque, car.Engine.maximumTorqueAsNM);
        Assert.Equal(0, customizer.UpgradeManager.EngineLevel);
        // The entry exists again after Delete, holding unpainted colour and the built spring
        // instead of the doubled one.
        var stored = Stored(CarTemplates.SportsCar);
        Assert.Equal(VEX_CustomizationLoadout.Unpainted, StoredColor(stored.GetProperty("paint")));
        Assert.Equal(builtSpring, stored.GetProperty("customizationData").GetProperty("suspensionSpringForceFront").GetSingle());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The two flags say whether the paint is on straight after Instantiate and after one frame
    /// without physics. AtStart, for example, gives false then true, and AfterPhysicsStep gives
    /// false twice. With every method the paint is on after the three full steps at the end.
    /// </summary>
    [Theory]
    [InlineData(VEX_Customizer.InitializeMethod.AtCreation, true, true)]
    [InlineData(VEX_Customizer.InitializeMethod.WhenEnabled, true, true)]
    [InlineData(VEX_Customizer.InitializeMethod.AtStart, false, true)]
    [InlineData(VEX_Customizer.InitializeMethod.AfterPhysicsStep, false, false)]
    public void The_customizer_applies_the_stored_loadout_at_the_moment_its_method_names(
        VEX_Customizer.InitializeMethod method, bool paintedOnSpawn, bool paintedBeforeFirstStep)
    {
        using var f = new CustomizationFixture();
        var paint = new Color(0.9f, 0.8f, 0.1f, 1f);
        PlayerPrefs.SetString(CarTemplates.Van, JsonUtility.ToJson(new VEX_CustomizationLoadout { paint = paint }));
        var template = CarTemplates.Get(CarTemplates.Van)!;
        // Set on the template, because the copy must already carry the method while it is being
        // created; on the finished car it would come too late for AtCreation.
        template.Customizer!.initializeMethod = method;

        // Instantiated directly, so that the first check sees the car before this test has run any
        // frame.
        var car = Engine.Object.Instantiate(template, new System.Numerics.Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity);
        Assert.Equal(paintedOnSpawn, Body(car).sharedMaterial!.GetColor(Material.BaseColor) == paint);
        f.FrameWithoutPhysics();
        Assert.Equal(paintedBeforeFirstStep, Body(car).sharedMaterial!.GetColor(Material.BaseColor) == paint);
        f.Step(3);
        Assert.Equal(paint, Body(car).sharedMaterial!.GetColor(Material.BaseColor));
    }
}
