/*
 * Checks the services around the cars: the static VEX_Events, what the scene manager applies from
 * the run settings as it wakes, and the VEX calls that change settings or act on a car. xUnit
 * builds a new instance of the class for each test, so every test starts with its own host and
 * empty log lists. Settings must be written before SceneFixture.SceneManager is first read or a
 * car is spawned, because either one wakes the manager.
 */
using System.Numerics;
using Engine;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.VehicleScene;

public class SceneServiceTests : IDisposable
{
    private readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Raising_any_event_with_no_subscriber_does_nothing()
    {
        var car = SceneFixture.CarTemplate();
        var camera = Templates.NewRoot("Camera").AddComponent<VEX_Camera>();
        var dashboard = Templates.NewRoot("Dashboard").AddComponent<VEX_UIManager>();

        // A C# event without handlers is a null delegate, so the raising methods have to cope with
        // null. An exception thrown here fails the test directly, and the assert on the error log
        // catches one that was only logged.
        VEX_Events.Event_OnVEXSpawned(car);
        VEX_Events.Event_OnVEXDestroyed(car);
        VEX_Events.Event_OnVEXAISpawned(car);
        VEX_Events.Event_OnVEXAIDestroyed(car);
        VEX_Events.Event_OnVEXCollision(car, new Collision());
        VEX_Events.Event_OnVEXCameraSpawned(camera);
        VEX_Events.Event_OnVEXUISpawned(dashboard);
        VEX_Events.Event_OnVEXUIDestroyed(dashboard);
        VEX_Events.Event_OnVEXUIInformer("Shifted Up");
        VEX_Events.Event_OnBehaviorChanged();
        VEX_Events.Event_OnVehicleChanged();
        VEX_Events.Event_OnVehicleChangedToVehicle(car);

        Assert.Empty(fx.errors);
    }

    [Fact]
    public void Subscribers_hear_an_event_in_subscription_order_until_they_leave()
    {
        var heard = new List<string>();
        Action<string> first = t => heard.Add("first " + t);
        Action<string> second = t => heard.Add("second " + t);
        VEX_Events.OnVEXUIInformer += first;
        VEX_Events.OnVEXUIInformer += second;

        // "a" reaches both handlers; "b" is raised after the first has left and reaches just the
        // second, which gives three entries in all.
        VEX_Events.Event_OnVEXUIInformer("a");
        VEX_Events.OnVEXUIInformer -= first;
        VEX_Events.Event_OnVEXUIInformer("b");

        Assert.Equal(["first a", "second a", "second b"], heard);
    }

    [Fact]
    public void A_new_run_starts_with_no_listeners_left_from_the_last()
    {
        int heard = 0;
        VEX_Events.OnBehaviorChanged += () => heard++;

        // Creating another host stands for a new run and has to clear the static events. The
        // lambda above is never unsubscribed, so it would still count if they survived.
        TestHost.Create();
        VEX_Events.Event_OnBehaviorChanged();

        Assert.Equal(0, heard);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_scene_manager_sets_the_frame_rate_and_physics_step_from_the_settings(bool overrideFps, bool overrideStep)
    {
        // The starting values differ from the settings (30 against 120, 0.005 against 0.02), so
        // the row with both overrides off can show that the manager left them alone.
        Application.targetFrameRate = 30;
        Time.fixedDeltaTime = 0.005f;
        var settings = SceneFixture.Settings;
        settings.overrideFPS = overrideFps;
        settings.overrideFixedTimeStep = overrideStep;
        settings.maxFPS = 120;
        settings.fixedTimeStep = 0.02f;

        // The value is discarded, but the read is needed: it creates the manager, which then
        // applies the settings.
        _ = SceneFixture.SceneManager;

        Assert.Equal(overrideFps ? 120 : 30, Application.targetFrameRate);
        Assert.Equal(overrideStep ? 0.02f : 0.005f, Time.fixedDeltaTime);
    }

    [Fact]
    public void Listed_cars_get_the_settings_spin_limit()
    {
        // Set before the spawn, because the manager hands the limit to the car's rigidbody when it
        // lists the car.
        SceneFixture.Settings.maxAngularVelocity = 6f;

        var car = SceneFixture.Spawn(SceneFixture.CarTemplate());

        Assert.Equal(6f, car.Rigid!.maxAngularVelocity);
    }

    [Fact]
    public void Telemetry_is_made_from_its_template_only_when_the_settings_ask()
    {
        var telemetry = Templates.NewRoot("Telemetry");
        SceneFixture.Settings.VEXTelemetry = telemetry;
        SceneFixture.Settings.useTelemetry = false;
        _ = SceneFixture.SceneManager;
        // An instance carries the "(Clone)" suffix, so the template itself, named plain
        // "Telemetry", cannot satisfy this search.
        Assert.Null(GameObject.Find("Telemetry(Clone)"));

        // The manager looks at useTelemetry when it wakes. It has to be gone at once, with no
        // frame in between, so that the next read makes a new manager that sees the changed
        // setting.
        Object.DestroyImmediate(SceneFixture.SceneManager.gameObject);
        SceneFixture.Settings.useTelemetry = true;
        _ = SceneFixture.SceneManager;
        Assert.NotNull(GameObject.Find("Telemetry(Clone)"));
    }

    [Fact]
    public void SetBehavior_switches_the_run_settings_raises_the_change_and_logs_it()
    {
        var settings = SceneFixture.Settings;
        settings.overrideBehavior = false;
        int raised = 0;
        VEX_Events.OnBehaviorChanged += () => raised++;

        VEX.SetBehavior(4);

        Assert.True(settings.overrideBehavior);
        Assert.Equal(4, settings.behaviorSelectedIndex);
        Assert.Equal(1, raised);
        Assert.Contains("Behavior has been changed to 4", fx.infos);
        // The stored asset never changes at run time.
        Assert.NotEqual(4, VEX_Settings.StoredInstance!.behaviorSelectedIndex);
    }

    [Fact]
    public void SetMobileController_switches_the_run_settings_and_logs_the_scheme_name()
    {
        VEX.SetMobileController(VEX_Settings.MobileController.Joystick);

        Assert.Equal(VEX_Settings.MobileController.Joystick, VEX_Settings.Instance.mobileController);
        Assert.Contains("Mobile Controller has been changed to Joystick", fx.infos);
    }

    [Fact]
    public void Repair_asks_the_damage_part_and_leaves_a_car_without_one_alone()
    {
        var damaged = SceneFixture.Spawn(SceneFixture.CarTemplate("Damaged", damage: true));
        var plain = SceneFixture.Spawn(SceneFixture.CarTemplate("Plain"));

        VEX.Repair(plain);
        VEX.Repair(damaged);

        Assert.True(damaged.Damage!.repairNow);
        Assert.Null(plain.Damage);
        Assert.Empty(fx.errors);

        // Cleared by hand, so the last assert can pass only if Repair without an argument sets the
        // flag again.
        damaged.Damage.repairNow = false;
        // The plain car was spawned last and holds the player slot, so the damaged one must be
        // registered before the parameterless Repair can reach it.
        VEX.RegisterPlayerVehicle(damaged);
        VEX.Repair();
        Assert.True(damaged.Damage.repairNow);
    }

    [Fact]
    public void Car_operations_on_no_car_log_an_error_and_change_nothing()
    {
        VEX.SetControl(null!, true);
        VEX.SetEngine(null!, true);
        VEX.Repair(null!);

        // Each of the three calls logs one error of its own and returns without throwing.
        Assert.Equal(3, fx.errors.Count);
    }

    [Fact]
    public void SetEngine_SetControl_and_SetAutomaticGear_act_on_the_given_car()
    {
        var car = SceneFixture.Spawn(SceneFixture.CarTemplate(), engine: true);
        // The template has no gearbox, so one is added under the live car before the gear calls
        // look for it.
        var gearbox = new GameObject("Gearbox", car.transform).AddComponent<VEX_Gearbox>();

        VEX.SetEngine(car, false);
        VEX.SetControl(car, false);
        // The bool form turns false into Manual; the enum form further down sets exactly the type
        // it is given.
        VEX.SetAutomaticGear(car, false);
        Assert.False(car.Engine!.engineRunning);
        Assert.False(car.canControl);
        Assert.Equal(VEX_Gearbox.TransmissionType.Manual, gearbox.transmissionType);

        VEX.SetAutomaticGear(car, VEX_Gearbox.TransmissionType.Automatic_DNRP);
        Assert.Equal(VEX_Gearbox.TransmissionType.Automatic_DNRP, gearbox.transmissionType);
    }

    [Fact]
    public void The_main_camera_is_picked_up_and_gets_post_processing_half_a_second_later()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.renderPostProcessing = false;
        var sceneManager = SceneFixture.SceneManager;

        // One default step is 0.02 s: enough for the manager to find the tagged camera, too early
        // for post-processing. Thirty more bring the total to 0.62 s, past the half second.
        fx.Step();
        Assert.True(sceneManager.activeMainCamera == camera);
        Assert.False(camera.renderPostProcessing);

        fx.Step(30);
        Assert.True(camera.renderPostProcessing);
    }
}
