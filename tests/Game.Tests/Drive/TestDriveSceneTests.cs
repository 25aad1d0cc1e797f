/*
 * Loads the test drive scene by name in a headless host and checks the spawned player car, the
 * camera and the ramp. Each test opens its own Scene, which collects logged errors from before the
 * load until it is disposed, and then steps the host itself. Input goes through the input
 * manager's override, not straight to the car, so that link is tested too.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.Drive;

public class TestDriveSceneTests
{
    private sealed class Scene : IDisposable
    {
        public readonly Host host = TestHost.Create();
        public readonly List<string> errors = new();

        public Scene()
        {
            Debug.echoToConsole = false;
            Resources.UnloadUnusedAssets();
            // Attached before the load, so errors logged while the scene is being built are caught
            // as well.
            Debug.messageReceived += OnLog;
            TestDriveScene.Register();
            SceneManager.LoadScene(TestDriveScene.SceneName);
            host.Step(1, 0.02f);
        }

        private void OnLog(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(text);
        }

        /// <summary>
        /// The event is static and would otherwise keep this listener, and its list, into later
        /// tests.
        /// </summary>
        public void Dispose() => Debug.messageReceived -= OnLog;
    }

    [Fact]
    public void The_scene_gives_the_player_a_controllable_car_on_the_start_line_and_a_camera_behind_it()
    {
        using var s = new Scene();
        s.host.Step(30, 0.02f);
        var player = VEX_SceneManager.Instance.activePlayerVehicle;
        Assert.NotNull(player);
        Assert.True(player!.canControl && player.engineRunning);
        Assert.True(Vector3.Distance(player.transform.position, TestDriveScene.StartPosition) < 0.5f);
        var cam = Camera.main!;
        // In the car's own space, negative Z is behind it and positive Y above it, whichever way
        // it faces.
        var local = player.transform.InverseTransformPoint(cam.transform.position);
        Assert.True(local.Z < -4f && local.Y > 1f, $"the camera rides behind and above the car, at {local}");
        // Viewport coordinates run from 0 to 1 across the picture, so X between 0.4 and 0.6 keeps
        // the car near the middle.
        var view = cam.WorldToViewportPoint(player.transform.position + Vector3.UnitY * 0.6f);
        Assert.InRange(view.X, 0.4f, 0.6f);
        Assert.InRange(view.Y, 0.2f, 0.6f);
        Assert.Empty(s.errors);
    }

    [Fact]
    public void The_input_managers_record_drives_the_player_car_and_the_camera_keeps_up()
    {
        using var s = new Scene();
        var player = VEX_SceneManager.Instance.activePlayerVehicle!;
        var record = VEX_InputManager.Instance;
        record.OverrideInputs(new VEX_Inputs { throttleInput = 1f, steerInput = 0.05f });
        for (int i = 0; i < 300; i++) s.host.Step(1, 0.02f);
        Assert.True(player.speed > 60f, $"full throttle from the input manager drives the car, at {player.speed:F1} km/h");
        Assert.True(player.transform.position.X > 5f, "steering right from the input manager turns the car right");
        var local = player.transform.InverseTransformPoint(Camera.main!.transform.position);
        Assert.True(local.Z < -3f && local.Z > -12f, $"the camera follows behind the moving car, at {local}");
        Assert.Empty(s.errors);
    }

    [Fact]
    public void Jumping_the_ramp_lands_the_car_back_on_its_wheels()
    {
        using var s = new Scene();
        var player = VEX_SceneManager.Instance.activePlayerVehicle!;
        VEX.Transport(player, new Vector3(60f, 0.1f, -60f), Quaternion.Identity);
        var pedals = new VEX_Inputs { throttleInput = 1f };
        VEX_InputManager.Instance.OverrideInputs(pedals);
        bool airborne = false;
        for (int i = 0; i < 500; i++)
        {
            s.host.Step(1, 0.02f);
            // The record handed to the override is changed in place, so lifting the throttle here
            // relies on the manager still reading this same object.
            if (player.transform.position.Z > 60f) pedals.throttleInput = 0f;
            // Height and lost ground contact must hold in the same step: climbing the ramp gives
            // height alone, and a small hop gives lost contact alone.
            airborne |= player.transform.position.Y > 1.5f && !player.IsGrounded;
        }
        Assert.True(airborne, "the ramp throws the car into the air");
        // Three more seconds let the car settle on its springs before the wheels are checked.
        for (int i = 0; i < 150; i++) s.host.Step(1, 0.02f);
        Assert.True(player.AllWheelColliders.All(w => w.isGrounded), "after the jump the car stands on all four wheels");
        // An up.Y of 0.95 allows a tilt of about 18°.
        Assert.True(player.transform.up.Y > 0.95f, $"and right way up, up = {player.transform.up}");
        Assert.Empty(s.errors);
    }
}
