/*
 * Renders a chain of skid marks in a real window and compares a pixel on the strip with one on the
 * bare ground beside it. The marks are laid before the window opens, and the frame callback hands
 * the picture and both pixel positions back through captured locals for the assertions.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Support;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.Skidmarks;

public class SkidmarksWindowTests
{
    [SkippableFact]
    public void A_strip_of_marks_shows_dark_on_the_asphalt()
    {
        var host = WindowTestHost.Open();
        TestDriveScene.BuildFlatGround(Vector3.Zero, 60f, 60f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(60f, 20f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0f, 6f, -4f);
        camGo.transform.LookAt(new Vector3(0f, 0f, 2f));

        var manager = VEX_Singleton<VEX_SkidmarksManager>.Instance;
        int last = -1;
        // Each call gets the index the previous one returned, −1 for the first, so the marks join
        // into one strip from z = −2 to −2 + 29 · 0.3 = 6.7, well past the z = 2 that is sampled.
        for (int i = 0; i < 30; i++) last = manager.AddSkidMark(new Vector3(0f, 0f, -2f + i * 0.3f), Vector3.UnitY, 1f, 0.5f, last, 0);

        Texture2D? picture = null;
        Vector3 onMark = default, beside = default;
        int frames = 0;
        Window.Run(host, Application.ProductName, 480, 320, null, () =>
        {
            // Four frames pass before the fifth is captured; returning false then ends the run.
            if (++frames < 5) return true;
            onMark = cam.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
            beside = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, 2f));
            picture = Window.CaptureScreen();
            return false;
        });
        TestHost.Create();

        Assert.NotNull(picture);
        var mark = picture!.GetPixel((int)onMark.X, (int)onMark.Y);
        var road = picture.GetPixel((int)beside.X, (int)beside.Y);
        float Grey(Color c) => (c.r + c.g + c.b) / 3f;
        Assert.True(Grey(mark) < Grey(road) * 0.6f, $"the mark at {onMark} should be dark against the road: {mark} beside {road}");
    }
}
