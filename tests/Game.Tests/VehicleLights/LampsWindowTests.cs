/*
 * Runs the test drive in a window and judges the lamps by pixels from three screenshots: the road
 * without and with low beams, then a brake lamp's lens seen from behind. One per-frame callback
 * does all the staging by frame number: it places the camera, switches the lamps, takes the
 * captures and ends the run by returning false at frame 65. It leaves captures and screen points
 * in locals, which the assertions read after the loop has returned.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Support;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.VehicleLights;

public class LampsWindowTests
{
    [SkippableFact]
    public void At_night_the_low_beams_light_the_road_ahead_of_the_car_and_the_brake_lamps_show_red()
    {
        var host = WindowTestHost.OpenTestDrive();
        // Night in this run only: no sun, a dark sky and little ambient light.
        foreach (var light in Object.FindObjectsOfType<Light>())
            if (light.type == LightType.Directional) light.intensity = 0f;
        RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.06f);
        RenderSettings.skyTopColor = RenderSettings.skyHorizonColor = RenderSettings.fogColor = new Color(0.02f, 0.02f, 0.04f);

        Texture2D? dark = null, lit = null, rear = null;
        Vector3 road = default, tailLamp = default;
        int frames = 0;
        Window.Run(host, Application.ProductName, 640, 360, null, () =>
        {
            frames++;
            var car = VEX_SceneManager.Instance.activePlayerVehicle!;
            var cam = Camera.main!;
            var rig = cam.GetComponentInParent<VEX_Camera>();
            // With the rig off, the view is decided only by the positions set below.
            if (rig != null) rig.enabled = false;
            var body = car.transform;
            if (frames < 60)
            {
                // Above and behind the car, looking down the road it faces.
                cam.transform.position = body.TransformPoint(new Vector3(0f, 3.5f, -4f));
                cam.transform.LookAt(body.TransformPoint(new Vector3(0f, 0f, 12f)));
                // The last value, from frame 59, serves the captures of frames 20 and 50, so the
                // car must stand still meanwhile.
                road = cam.WorldToScreenPoint(body.TransformPoint(new Vector3(0f, 0f, 6.5f)));
            }
            if (frames == 20) dark = Window.CaptureScreen();
            // Switched one frame after the dark capture, which leaves the beams 29 frames to come
            // up before the lit one.
            if (frames == 21) car.Lights!.lowBeamHeadlights = true;
            if (frames == 50) lit = Window.CaptureScreen();
            if (frames == 60)
            {
                cam.transform.position = body.TransformPoint(new Vector3(0f, 1.2f, -6f));
                cam.transform.LookAt(body.TransformPoint(new Vector3(0f, 0.7f, 0f)));
                var lamp = car.Lights!.lights.First(l => l.lightType == VEX_Light.LightType.Brakelight);
                tailLamp = cam.WorldToScreenPoint(lamp.emissiveRenderer!.bounds.center);
            }
            if (frames == 65) rear = Window.CaptureScreen();
            return frames < 65;
        });
        TestHost.Create();

        Assert.NotNull(dark);
        Assert.NotNull(lit);
        Assert.NotNull(rear);
        var before = dark!.GetPixel((int)road.X, (int)road.Y);
        var after = lit!.GetPixel((int)road.X, (int)road.Y);
        Assert.True(Bright(after) > Bright(before) + 0.1f, $"the road {road} ahead should light up: {before} before, {after} with low beams");
        var red = rear!.GetPixel((int)tailLamp.X, (int)tailLamp.Y);
        // The test presses no brake. Red must be over twice green, so a bright white reflection
        // does not pass.
        Assert.True(red.r > 0.3f && red.r > 2f * red.g, $"the tail lamp at {tailLamp} should glow red with the headlights on, found {red}");
    }

    private static float Bright(Color c) => (c.r + c.g + c.b) / 3f;
}
