/*
 * Covers how a car is put together from a tree of objects: which parts land in the controller's
 * slots, what happens to parts with no manager or no car, and which axle counts as front or rear.
 * Most tests open a VehicleFixture, build a tree under a root, add the controller and parts, and
 * only then call Spawn, whose returned car is what gets checked. The fixture collects logged
 * errors in f.errors. The test of hook order also uses the static HookLog, which has to be cleared
 * before the tree is built.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;

namespace Game.Tests.Vehicle;

public class CarAssemblyTests
{
    [Fact]
    public void Car_built_in_code_fills_its_slots_from_its_children_inactive_ones_included()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<Rigidbody>();
        root.AddComponent<VEX_CarController>();
        // Switched off before spawning, so the slot can only be filled by a search that includes
        // inactive objects.
        VehicleFixture.Part<VEX_Engine>(root, "Engine").gameObject.SetActive(false);
        VehicleFixture.Part<VEX_Gearbox>(root, "Gearbox");
        var axles = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        VehicleFixture.Axle(axles.gameObject, "Front", 1.3f);
        VehicleFixture.Axle(axles.gameObject, "Rear", -1.25f).gameObject.SetActive(false);
        var addons = VehicleFixture.Part<VEX_OtherAddons>(root, "Addons");
        VehicleFixture.Part<VEX_Nos>(addons.gameObject, "Nos");

        var car = VehicleFixture.Spawn(root);

        Assert.NotNull(car.Engine);
        Assert.False(car.Engine!.gameObject.activeInHierarchy);
        Assert.Same(car, car.Engine.CarController);
        Assert.NotNull(car.Gearbox);
        Assert.NotNull(car.Rigid);
        Assert.Equal(2, car.AxleManager!.Axles.Count);
        // Two axles with a left and a right wheel each; the rear pair counts although its axle
        // object is inactive.
        Assert.Equal(4, car.AllWheelColliders.Length);
        Assert.NotNull(car.OtherAddonsManager!.Nos);
        // Every part under the car was initialised, the sleeping ones too.
        Assert.Contains(car.components, c => c is VEX_Engine);
        // Engine, gearbox, axle manager, two axles, four wheels, addon manager and nos make 11.
        // The controller is not in its own list.
        Assert.Equal(1 + 1 + 1 + 2 + 4 + 1 + 1, car.components.Count);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Copies_of_one_template_own_their_parts()
    {
        using var f = new VehicleFixture();
        var template = VehicleFixture.DrivetrainTemplate(template: true);
        var a = VehicleFixture.Copy(template);
        var b = VehicleFixture.Copy(template);
        Assert.NotSame(a.Engine, b.Engine);
        Assert.Same(a, a.Engine!.CarController);
        Assert.Same(b, b.Engine!.CarController);
        // The differential holds a reference to an axle, and copying has to redirect it to the
        // copy's own second axle, or one car would drive another's wheels.
        Assert.Same(a.AxleManager!.Axles[1], a.Differential!.connectedAxle);
    }

    [Fact]
    public void Parts_register_by_first_matching_class()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        var engine = VehicleFixture.Part<LoggingEngine>(root, "Engine");
        var lights = VehicleFixture.Part<VEX_Lights>(root, "Lights");
        var lamp = VehicleFixture.Part<VEX_Light>(lights.gameObject, "Lamp");
        var addons = VehicleFixture.Part<VEX_OtherAddons>(root, "Addons");
        var nos = VehicleFixture.Part<VEX_Nos>(addons.gameObject, "Nos");
        var tilt = VehicleFixture.Part<VEX_BodyTilt>(addons.gameObject, "Tilt");
        var car = VehicleFixture.Spawn(root);

        // A subclass counts as its base's slot.
        Assert.IsType<LoggingEngine>(car.Engine);
        Assert.Single(car.Lights!.lights);
        Assert.Same(car.GetComponentInChildren<VEX_Nos>(true), car.OtherAddonsManager!.Nos);
        Assert.NotNull(car.OtherAddonsManager.BodyTilt);

        // Registering again changes nothing.
        var light = car.Lights.lights[0];
        light.Initialize(car);
        Assert.Single(car.Lights.lights);
    }

    [Fact]
    public void Axle_without_manager_and_addon_without_manager_switch_themselves_off()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        // Both loose parts sit straight under the car root, with no VEX_Axles or VEX_OtherAddons
        // above them. They find the car but no manager to join, so they are disabled quietly and
        // no error is logged.
        VehicleFixture.Part<VEX_Axle>(root, "LooseAxle");
        VehicleFixture.Part<VEX_Nos>(root, "LooseNos");
        var car = VehicleFixture.Spawn(root);

        Assert.False(car.GetComponentInChildren<VEX_Axle>()!.enabled);
        Assert.False(car.GetComponentInChildren<VEX_Nos>()!.enabled);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Part_outside_a_car_logs_and_switches_off_except_lamps()
    {
        using var f = new VehicleFixture();
        // There is no car above this object, and the lookup already runs during AddComponent, so
        // the result can be checked without a step.
        var engine = new GameObject("Stray").AddComponent<VEX_Engine>();
        var lamp = new GameObject("Lamp").AddComponent<VEX_Light>();

        Assert.False(engine.enabled);
        Assert.Contains("Couldn't find VEX_CarController in parent, this component named Stray is disabled!", f.errors);
        Assert.True(lamp.enabled);
        // The lamp adds no message of its own, so the engine's stays the only one.
        Assert.Single(f.errors);

        // Registering by hand with a null car takes another path, whose message also names the
        // class.
        engine.Register(null, engine);
        Assert.Contains(f.errors, e => e.StartsWith("This component named Stray (VEX_Engine) is missing VEX_CarController on parent."));
    }

    [Fact]
    public void Part_on_the_car_object_itself_registers_through_its_own_lookup()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        // The clutch shares the object with the controller instead of sitting on a child, and must
        // still reach its slot.
        root.AddComponent<VEX_Clutch>();
        var car = VehicleFixture.Spawn(root);
        Assert.Same(car.GetComponent<VEX_Clutch>(), car.Clutch);
    }

    [Fact]
    public void Hooks_run_by_execution_order_on_creation_and_every_physics_step()
    {
        using var f = new VehicleFixture();
        HookLog.entries.Clear();
        var root = VehicleFixture.Root();
        // The lod goes in first and the car last, so the expected sequence cannot come from the
        // order of creation.
        VehicleFixture.Part<LoggingLod>(root, "Lod");
        VehicleFixture.Part<LoggingEngine>(root, "Engine");
        root.AddComponent<PathProbe>();
        root.AddComponent<LoggingCar>();

        VehicleFixture.Spawn(root);
        Assert.Equal(["path.Awake", "car.Awake", "engine.Awake", "lod.Awake"], HookLog.entries);

        // Cleared again so that the list holds the hooks of one physics step and none from
        // creation.
        HookLog.entries.Clear();
        f.host.FixedStep();
        Assert.Equal(["path.FixedUpdate", "car.FixedUpdate", "engine.FixedUpdate", "lod.FixedUpdate"], HookLog.entries);
    }

    [Fact]
    public void Car_controller_gathers_the_engine_figures_before_the_engine_runs_its_step()
    {
        using var f = new VehicleFixture();
        var car = VehicleFixture.Spawn(VehicleFixture.DrivetrainTemplate());
        var engine = car.Engine!;
        float before = 0f;
        for (int i = 0; i < 20; i++)
        {
            // Once the loop ends, this holds the engine speed as it stood going into the last
            // step.
            before = engine.engineRPM;
            f.Step();
        }
        // The car copied the engine's speed at the start of the step, so it trails the engine by one step.
        Assert.Equal(before, car.engineRPM);
        // Makes sure the revs were still moving; at a steady speed both values would agree and the
        // lag would not show.
        Assert.NotEqual(engine.engineRPM, car.engineRPM);
    }

    /// <summary>
    /// Each row gives the axles' z positions in list order, then the expected list indexes of front
    /// and rear. The largest z is the front and the smallest the rear, whatever the list order.
    /// When two axles tie at 0.5, index 1 is expected for both. The axle at 0 in the last row is
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.3f, -1.25f }, 0, 1)]
    [InlineData(new[] { -1.25f, 1.3f }, 1, 0)]
    [InlineData(new[] { 0.5f, 0.5f }, 1, 1)]
    [InlineData(new[] { 1.3f, 0f, -1.25f }, 0, 2)]
    public void Front_and_rear_axle_by_left_wheel_position(float[] zs, int frontIndex, int rearIndex)
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        var manager = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        for (int i = 0; i < zs.Length; i++) VehicleFixture.Axle(manager.gameObject, "Axle" + i, zs[i]);
        var car = VehicleFixture.Spawn(root);
        var axles = car.AxleManager!.Axles;
        Assert.Same(axles[frontIndex], car.FrontAxle);
        Assert.Same(axles[rearIndex], car.RearAxle);
    }

    [Fact]
    public void Axle_without_left_wheel_is_passed_over_and_a_single_axle_has_no_front_or_rear()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        var manager = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        var front = VehicleFixture.Axle(manager.gameObject, "Front", 1.3f);
        // At z 5 this would be the front axle, so the test fails unless the missing left wheel
        // takes it out of the comparison.
        var broken = VehicleFixture.Axle(manager.gameObject, "Broken", 5f);
        broken.leftWheelCollider = null;
        // Powered as well, so the broken axle also belongs to the driven ones and must cause no
        // logged error there.
        broken.isPower = true;
        var rear = VehicleFixture.Axle(manager.gameObject, "Rear", -1.25f);
        var car = VehicleFixture.Spawn(root);

        Assert.Equal("Front", car.FrontAxle!.name);
        Assert.Equal("Rear", car.RearAxle!.name);
        Assert.Empty(f.errors);

        var single = VehicleFixture.Root("Single");
        single.AddComponent<VEX_CarController>();
        var m = VehicleFixture.Part<VEX_Axles>(single, "Axles");
        // Front and rear need two axles to compare, but the powered list does not depend on them
        // and still holds this one.
        VehicleFixture.Axle(m.gameObject, "Only", 0f).isPower = true;
        var solo = VehicleFixture.Spawn(single);
        Assert.Null(solo.FrontAxle);
        Assert.Null(solo.RearAxle);
        Assert.Single(solo.PoweredAxles);
    }

    [Fact]
    public void Singleton_finds_the_scene_one_or_makes_an_object_named_after_its_type()
    {
        using var f = new VehicleFixture();
        var made = VEX_Singleton<VEX_SceneManager>.Instance;
        Assert.Equal("VEX_SceneManager", made.gameObject.name);
        // A second read has to find the object made by the first; the count of one shows that no
        // duplicate was created.
        Assert.Same(made, VEX_Singleton<VEX_SceneManager>.Instance);
        Assert.Single(Object.FindObjectsOfType<VEX_SceneManager>());
    }
}
