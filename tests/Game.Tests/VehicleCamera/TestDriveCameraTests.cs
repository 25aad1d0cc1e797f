/*
 * Loads the real test drive scene in a TestHost and follows its car with the scene's own camera
 * through a full round of modes. VEX_SceneManager supplies the car and the rig once the first
 * frame has run. Logged errors and exceptions are gathered from before the load until the end and
 * must be none.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.VehicleCamera;

public class TestDriveCameraTests
{
    [Fact]
    public void The_test_drive_follows_its_car_with_the_package_camera_through_every_mode()
    {
        var host = TestHost.Create();
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(text);
        }
        Debug.messageReceived += OnLog;
        try
        {
            Resources.UnloadUnusedAssets();
            TestDriveScene.Register();
            SceneManager.LoadScene(TestDriveScene.SceneName);
            host.Step(1, 0.02f);
            var manager = VEX_SceneManager.Instance;
            var rig = manager.activePlayerCamera!;
            Assert.NotNull(rig);
            Assert.Same(manager.activePlayerVehicle, rig.cameraTarget.playerVehicle);
            Assert.Same(Camera.main, rig.actualCamera);

            VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { throttleInput = 0.5f });
            var seen = new List<VEX_Camera.CameraMode>();
            // The mode is noted before each press, so the list starts with TPS. The fifth press
            // wraps back to the chase view checked below.
            for (int i = 0; i < 5; i++)
            {
                host.Step(40, 0.02f);
                seen.Add(rig.cameraMode);
                VEX_InputManager.Instance.ChangeCamera();
            }
            Assert.Equal([VEX_Camera.CameraMode.TPS, VEX_Camera.CameraMode.FPS, VEX_Camera.CameraMode.WHEEL, VEX_Camera.CameraMode.FIXED, VEX_Camera.CameraMode.CINEMATIC], seen);
            // Back in the chase view the car is in the middle of the picture again.
            host.Step(100, 0.02f);
            Assert.Equal(VEX_Camera.CameraMode.TPS, rig.cameraMode);
            var car = manager.activePlayerVehicle!;
            var view = Camera.main!.WorldToViewportPoint(car.transform.position + Vector3.UnitY * 0.6f);
            // Viewport coordinates run from 0 to 1, so 0.5 is the middle of the picture.
            Assert.InRange(view.X, 0.4f, 0.6f);
            Assert.InRange(view.Y, 0.2f, 0.6f);
            Assert.Empty(errors);
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting messages
            // from later tests.
            Debug.messageReceived -= OnLog;
        }
    }
}
