/*
 * Renders the test drive in a real window and checks the colours of three pixels: the car's paint,
 * the road beside it and the sky. The frame callback projects three world points through the main
 * camera and captures the screen in the same frame, so points and picture belong together. The
 * assertions run after the window loop has ended.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Support;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.Drive;

public class TestDriveWindowTests
{
    [SkippableFact]
    public void The_test_drive_shows_the_red_car_where_the_player_camera_puts_it_with_sky_above_and_road_beside()
    {
        var host = WindowTestHost.OpenTestDrive();
        Texture2D? picture = null;
        Vector3 carOnScreen = default, besideOnScreen = default, skyOnScreen = default;
        int frames = 0;
        Window.Run(host, Application.ProductName, 640, 360, null, () =>
        {
            // Returning true keeps the window running; the 20th frame is the one measured, and
            // returning false then ends the loop.
            if (++frames < 20) return true;
            var cam = Camera.main!;
            var car = Object.FindObjectOfType<VEX_CarController>()!;
            var body = car.transform;
            // The middle of the boot lid, a point beside the car on the road, and a point high above the car.
            carOnScreen = cam.WorldToScreenPoint(body.TransformPoint(new Vector3(0f, 0.75f, -1.6f)));
            besideOnScreen = cam.WorldToScreenPoint(body.TransformPoint(new Vector3(3.2f, 0f, -1.5f)));
            skyOnScreen = cam.WorldToScreenPoint(body.TransformPoint(new Vector3(0f, 40f, 200f)));
            picture = Window.CaptureScreen();
            return false;
        });
        TestHost.Create();

        Assert.NotNull(picture);
        Assert.InRange(carOnScreen.X, picture!.width * 0.3f, picture.width * 0.7f);
        Assert.InRange(carOnScreen.Y, picture.height * 0.15f, picture.height * 0.6f);
        var paint = picture.GetPixel((int)carOnScreen.X, (int)carOnScreen.Y);
        Assert.True(paint.r > 0.45f && paint.g < 0.2f && paint.b < 0.2f, $"the car's red paint should be at {carOnScreen}, found {paint}");
        var road = picture.GetPixel((int)besideOnScreen.X, (int)besideOnScreen.Y);
        // Nearly equal red and blue mean grey, and the low red limit keeps it dark.
        Assert.True(road.r < 0.4f && MathF.Abs(road.r - road.b) < 0.08f, $"grey road should be beside the car at {besideOnScreen}, found {road}");
        // The sky point may project above the top edge, so its row is held to the last one, 359 in
        // a picture 360 high.
        var sky = picture.GetPixel((int)skyOnScreen.X, Math.Min((int)skyOnScreen.Y, picture.height - 1));
        Assert.True(sky.b > sky.r + 0.1f && sky.b > 0.6f, $"blue sky should be above the car at {skyOnScreen}, found {sky}");
    }
}
