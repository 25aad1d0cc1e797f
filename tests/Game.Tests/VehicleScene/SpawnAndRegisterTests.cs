/*
 * Follows cars into and out of the scene manager's allVehicles list and its player slot. Spawning
 * or a raised spawn event lists a car, and registration fills activePlayerVehicle at once. The
 * change events come later, when a frame update compares the player with the last one seen, so
 * tests call fx.Step before they count them. With registerLastVehicleAsPlayer left at its default
 * a spawned car takes the player slot by itself; tests that need otherwise switch it off before
 * spawning.
 */
using System.Numerics;
using Engine;
using Object = Engine.Object;

namespace Game.Tests.VehicleScene;

public class SpawnAndRegisterTests : IDisposable
{
    private readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Either of the first two flags is enough to make the car the player, and only the rows with
    /// both off expect false. Control and engine vary independently, to show that they play no part
    /// in it.
    /// </summary>
    [Theory]
    // registerLastVehicleAsPlayer, registerAsPlayerVehicle, isControllable, isEngineRunning, becomes player
    [InlineData(true, true, true, true, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, true, true, false)]
    [InlineData(false, false, false, false, false)]
    public void SpawnTKV_makes_a_car_at_the_pose_with_the_asked_control_engine_and_registration(
        bool registerLast, bool register, bool controllable, bool engineRunning, bool becomesPlayer)
    {
        // Reading the manager first creates it, so the flag set on the next line is already in
        // force when the car spawns.
        var sceneManager = SceneFixture.SceneManager;
        sceneManager.registerLastVehicleAsPlayer = registerLast;
        var template = SceneFixture.CarTemplate();
        var position = new Vector3(3f, 1f, -20f);
        var rotation = Quaternion.Euler(0f, 90f, 0f);

        var car = VEX.SpawnTKV(template, position, rotation, register, controllable, engineRunning)!;

        Assert.NotNull(car);
        Assert.NotSame(template, car);
        Assert.True(car.gameObject.activeInHierarchy);
        Assert.True(Vector3.Distance(position, car.transform.position) < 1e-4f);
        Assert.True(Quaternion.Angle(rotation, car.transform.rotation) < 0.01f);
        Assert.Equal(controllable, car.canControl);
        Assert.Equal(engineRunning, car.Engine!.engineRunning);
        Assert.Equal(becomesPlayer, sceneManager.activePlayerVehicle == car);
        Assert.Contains(car, sceneManager.allVehicles);
        // The template itself stays out of the scene and untouched.
        Assert.False(template.gameObject.activeInHierarchy);
        Assert.DoesNotContain(template, sceneManager.allVehicles);
    }

    [Fact]
    public void SpawnTKV_without_a_scene_manager_makes_one_that_lists_the_car()
    {
        // Searches the scene instead of reading SceneFixture.SceneManager, since that read would
        // itself create the manager and spoil the test.
        Assert.Null(Object.FindObjectOfType<VEX_SceneManager>());

        var car = SceneFixture.Spawn(SceneFixture.CarTemplate());

        var sceneManager = Object.FindObjectOfType<VEX_SceneManager>();
        Assert.NotNull(sceneManager);
        // The manager made on demand sits on an object named after its full type name.
        Assert.Equal(typeof(VEX_SceneManager).FullName, sceneManager!.gameObject.name);
        Assert.Equal([car], sceneManager.allVehicles);
        Assert.True(sceneManager.activePlayerVehicle == car);
    }

    [Fact]
    public void SpawnTKV_without_a_template_logs_and_returns_nothing()
    {
        var car = VEX.SpawnTKV(null, Vector3.Zero, Quaternion.Identity, true, true, true);

        Assert.Null(car);
        Assert.Single(fx.errors);
    }

    [Fact]
    public void Two_registrations_between_frames_raise_the_change_events_once_for_the_later_car()
    {
        var sceneManager = SceneFixture.SceneManager;
        // Switched off so that neither spawn fills the player slot and the two explicit
        // registrations are the only changes.
        sceneManager.registerLastVehicleAsPlayer = false;
        var template = SceneFixture.CarTemplate();
        var first = SceneFixture.Spawn(template);
        var second = SceneFixture.Spawn(template);
        int changed = 0;
        var changedTo = new List<VEX_CarController>();
        VEX_Events.OnVehicleChanged += () => changed++;
        VEX_Events.OnVehicleChangedToVehicle += changedTo.Add;

        VEX.RegisterPlayerVehicle(first);
        VEX.RegisterPlayerVehicle(second);
        // Both registrations fall before the first of these frames, so the comparison sees only
        // the second car. The two further frames show that the event does not repeat.
        fx.Step(3);

        Assert.Equal(1, changed);
        Assert.Equal([second], changedTo);
        Assert.True(sceneManager.lastActivePlayerVehicle == second);
    }

    [Fact]
    public void Deregistering_and_registering_the_same_car_again_raises_nothing_more()
    {
        var car = SceneFixture.Spawn(SceneFixture.CarTemplate());
        int changed = 0;
        // Subscribed before the first step, because the change caused by the spawn is not raised
        // until that frame.
        VEX_Events.OnVehicleChanged += () => changed++;
        fx.Step();
        Assert.Equal(1, changed);

        VEX.DeRegisterPlayerVehicle();
        Assert.False(car.canControl);
        Assert.Null(SceneFixture.SceneManager.activePlayerVehicle);
        // A frame with an empty player slot raises nothing and does not forget the last car seen.
        // When the same car returns, it matches that memory and the count stays at 1.
        fx.Step();
        VEX.RegisterPlayerVehicle(car, true);
        fx.Step(2);

        Assert.Equal(1, changed);
        Assert.True(car.canControl);
    }

    [Fact]
    public void Register_forms_set_control_and_engine_only_when_asked()
    {
        var template = SceneFixture.CarTemplate();
        var car = SceneFixture.Spawn(template, controllable: true, engine: true);

        // Without further arguments control and engine stay as they are; the second argument sets
        // control, and the third sets the engine. Each call below changes just what it names.
        VEX.RegisterPlayerVehicle(car);
        Assert.True(car.canControl);
        Assert.True(car.Engine!.engineRunning);

        VEX.RegisterPlayerVehicle(car, false);
        Assert.False(car.canControl);
        Assert.True(car.Engine.engineRunning);

        VEX.RegisterPlayerVehicle(car, true, false);
        Assert.True(car.canControl);
        Assert.False(car.Engine.engineRunning);
    }

    [Fact]
    public void An_ai_car_is_listed_but_never_becomes_the_player_and_a_car_announced_twice_is_listed_once()
    {
        var sceneManager = SceneFixture.SceneManager;
        var player = SceneFixture.Spawn(SceneFixture.CarTemplate());
        var ai = SceneFixture.Spawn(SceneFixture.CarTemplate("AICar"));
        // The AI car was spawned last and took the player slot, so the player is put back by hand.
        // Only then can the test show that the AI event leaves the slot alone.
        sceneManager.activePlayerVehicle = player;

        // Both cars are already listed from their spawn, so the two events announce known cars
        // again and the count has to stay at 2.
        VEX_Events.Event_OnVEXAISpawned(ai);
        VEX_Events.Event_OnVEXSpawned(player);

        Assert.True(sceneManager.activePlayerVehicle == player);
        Assert.Equal(2, sceneManager.allVehicles.Count);
        Assert.Single(sceneManager.allVehicles, v => v == player);

        VEX_Events.Event_OnVEXAIDestroyed(ai);
        Assert.Equal([player], sceneManager.allVehicles);
    }

    [Fact]
    public void A_disabled_car_leaves_the_list_but_stays_the_player()
    {
        var sceneManager = SceneFixture.SceneManager;
        var car = SceneFixture.Spawn(SceneFixture.CarTemplate());

        car.gameObject.SetActive(false);

        Assert.Empty(sceneManager.allVehicles);
        Assert.True(sceneManager.activePlayerVehicle == car);
    }

    [Fact]
    public void A_destroyed_player_car_counts_as_absent_for_every_caller()
    {
        var sceneManager = SceneFixture.SceneManager;
        var car = SceneFixture.Spawn(SceneFixture.CarTemplate(damage: true));
        // This frame lets the manager record the car as the last one seen, which the final part of
        // the test depends on.
        fx.Step();
        Object.Destroy(car.gameObject);
        // Destruction is not immediate; the steps let it finish before the slot and the list are
        // checked.
        fx.Step(2);

        // "is null" ignores any overloaded == operator, so the property must return a real null
        // and not a reference to a destroyed car.
        Assert.True(sceneManager.activePlayerVehicle is null);
        Assert.Empty(sceneManager.allVehicles);
        // With no player these calls return quietly, unlike Repair given a null car, which logs an
        // error.
        VEX.Repair();
        VEX.Transport(Vector3.One, Quaternion.Identity);
        VEX.DeRegisterPlayerVehicle();
        Assert.Empty(fx.errors);

        // The next car is a change again, even though the dead one was the last seen.
        int changed = 0;
        // Subscribed only now, so the change raised for the first car is not counted.
        VEX_Events.OnVehicleChanged += () => changed++;
        var next = SceneFixture.Spawn(SceneFixture.CarTemplate());
        fx.Step();
        Assert.Equal(1, changed);
        Assert.True(sceneManager.activePlayerVehicle == next);
    }

    [Fact]
    public void A_known_package_camera_follows_registration_and_deregistration()
    {
        var sceneManager = SceneFixture.SceneManager;
        var camera = new GameObject("Camera").AddComponent<VEX_Camera>();
        // The camera has to be known to the manager before the car is spawned, because
        // registration passes the car on to the known camera.
        VEX_Events.Event_OnVEXCameraSpawned(camera);
        Assert.True(sceneManager.activePlayerCamera == camera);

        var car = SceneFixture.Spawn(SceneFixture.CarTemplate());
        // Holds without a frame step: the camera target is set during registration, not by the
        // later change event.
        Assert.True(camera.cameraTarget.playerVehicle == car);

        VEX.DeRegisterPlayerVehicle();
        Assert.Null(camera.cameraTarget.playerVehicle);
    }
}
