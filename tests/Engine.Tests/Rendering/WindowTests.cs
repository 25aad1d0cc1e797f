/*
 * Draws real frames in a window and checks the pixels, so each test is skipped when DISPLAY is
 * unset. A test builds its scene on a windowed host, then hands Window.Run a callback that is
 * asked each frame whether to go on; the callback counts frames, captures the picture and returns
 * false to end the loop. TestHost.Create then puts a headless host back before the asserts. Pixels
 * are compared with wide tolerances, mostly at points projected through the camera while the
 * window was still open.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Testing;
using Showcase;

namespace Engine.Tests.Rendering;

public class WindowTests
{
    /// <summary>
    /// Returns the largest difference in red, green or blue and ignores alpha: (0.5, 0.5, 0.5)
    /// against (0.5, 0.4, 0.8) gives 0.3.
    /// </summary>
    private static float Diff(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    [SkippableFact]
    public void The_showcase_picture_shows_the_sky_on_top_and_the_red_box_where_the_camera_puts_it()
    {
        // Skip.If leaves the test by throwing, so it must come before the windowed host is made.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        EngineShowcase.Register();
        SceneManager.LoadScene(EngineShowcase.SceneName);
        Texture2D? picture = null;
        Vector3 boxOnScreen = default, postOnScreen = default;
        Color expectedSky = default;
        int frames = 0;
        bool quitHookRan = false;
        // Subscribed before the loop starts, since the hook is expected to run as the window
        // closes.
        Application.quitting += () => quitHookRan = true;
        Window.Run(host, Application.ProductName, 640, 360, null, () =>
        {
            // Three frames pass before the fourth is measured. The projections and the capture
            // happen in the same callback, so the points belong to the picture they are checked
            // against.
            if (++frames < 4) return true;
            var cam = Camera.main!;
            boxOnScreen = cam.WorldToScreenPoint(EngineShowcase.RedBoxPosition);
            postOnScreen = cam.WorldToScreenPoint(EngineShowcase.PostPosition(0) + new Vector3(0, 0.3f, 0));
            // The ray goes through the middle of the screen two pixels below the top, the same
            // spot that is read from the picture further down.
            expectedSky = RenderSettings.SkyColor(cam.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height - 2, 0)).direction);
            picture = Window.CaptureScreen();
            return false;
        });
        // Leaves a headless host with default services for whatever test runs next; the picture
        // and the projected points are already held in locals.
        TestHost.Create();

        Assert.NotNull(picture);
        Assert.True(quitHookRan, "closing the window runs the quit hooks");
        var px = picture!.GetPixels();
        // Dropping the low three bits merges near-equal shades, so 200 and 207 both count as 25.
        // Slight noise on a flat picture therefore cannot reach 50 distinct colours.
        Assert.True(px.Select(c => (Texture2D.ToByte(c.r) >> 3, Texture2D.ToByte(c.g) >> 3, Texture2D.ToByte(c.b) >> 3)).Distinct().Count() > 50, "the picture is not blank");

        // Screen points have y up, and so do the picture's rows.
        var box = picture.GetPixel((int)boxOnScreen.X, (int)boxOnScreen.Y);
        Assert.True(box.r > 0.5f && box.g < 0.25f && box.b < 0.25f, $"the red box should be at {boxOnScreen}, found {box}");
        Assert.True(boxOnScreen.X > picture.width / 2f, "the box at +x is on the right");

        // The posts share mesh and material and are drawn as one instanced call: they must still show, each in its place.
        var post = picture.GetPixel((int)postOnScreen.X, (int)postOnScreen.Y);
        // Shading may darken a white post, so only moderate brightness and nearly equal red and
        // blue are asked for, which tells it from a red or blue surface.
        Assert.True(post.r > 0.45f && MathF.Abs(post.r - post.b) < 0.15f, $"a white post should be at {postOnScreen}, found {post}");

        var top = picture.GetPixel(picture.width / 2, picture.height - 2);
        Assert.True(Diff(top, expectedSky) < 0.05f, $"the top should be sky {expectedSky}, found {top}");
    }

    /// <summary>
    /// Copies an 8 by 8 square of the screen around a point from inside a coroutine. The point must
    /// be set before the second frame ends, and the result stays null until then.
    /// </summary>
    private sealed class EndOfFrameReader : Behaviour
    {
        public Texture2D? read;
        public Vector2 at;

        public override void Start() => StartCoroutine(Read());

        private System.Collections.IEnumerator Read()
        {
            // Lets one whole frame go by, then waits until the next one has been drawn, so
            // ReadPixels finds a finished picture.
            yield return null;
            yield return new WaitForEndOfFrame();
            read = new Texture2D(8, 8, TextureFormat.RGB24, false);
            // Starting four pixels left of and below the point puts the point itself at (4, 4) in
            // the copy.
            read.ReadPixels(new Rect(at.X - 4, at.Y - 4, 8, 8), 0, 0);
        }
    }

    [SkippableFact]
    public void A_camera_draws_into_a_texture_that_a_material_shows_and_the_screen_can_be_read_at_the_end_of_the_frame()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        var mirror = new RenderTexture(64, 64);
        var mirrorCam = new GameObject("Mirror Camera").AddComponent<Camera>();
        // At y = 50 this camera does not see the quad at the origin, so its texture is filled with
        // the plain green background.
        mirrorCam.transform.position = new Vector3(0, 50, 0);
        mirrorCam.clearFlags = CameraClearFlags.SolidColor;
        mirrorCam.backgroundColor = new Color(0.1f, 0.9f, 0.2f, 1f);
        mirrorCam.targetTexture = mirror;

        var main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        main.transform.position = new Vector3(0, 0, -3);
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = Color.black;
        var screenQuad = new GameObject("Screen");
        // The grid lies flat and faces up; turning it -90° about X stands it upright with its
        // front towards the camera at z = -3.
        screenQuad.transform.rotation = Quaternion.Euler(-90, 0, 0);
        screenQuad.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.PlaneGrid(2, 2);
        screenQuad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit")) { mainTexture = mirror };
        var reader = new GameObject("Reader").AddComponent<EndOfFrameReader>();

        int frames = 0;
        // The first callback sets the reading point before frames run, once the window has given
        // Screen its size: 320 by 240 gives (160, 120). Five frames leave the reader's coroutine
        // time to finish.
        Window.Run(host, Application.ProductName, 320, 240, () => reader.at = new Vector2(Screen.width / 2f, Screen.height / 2f), () => ++frames < 5);
        TestHost.Create();

        Assert.NotNull(reader.read);
        var c = reader.read!.GetPixel(4, 4);
        // The limits sit around the mirror camera's (0.1, 0.9, 0.2). The main camera clears to
        // black, so green can only have come through the texture.
        Assert.True(c.g > 0.75f && c.r < 0.25f && c.b < 0.35f, $"the quad should show the mirror camera's green, found {c}");
        var corner = reader.read.GetPixel(0, 0);
        // RGB24 stores no alpha, so the pixel must read as fully opaque.
        Assert.Equal(1f, corner.a);
    }

    [SkippableFact]
    public void A_mesh_too_big_for_16_bit_indices_draws_whole_and_fog_covers_what_is_far()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12, 0);
        cam.transform.rotation = Quaternion.Euler(90, 0, 0);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        // 300 steps each way make some 90,000 vertices, more than the 65,536 that a 16-bit index
        // can tell apart, which the next assert confirms.
        var grid = MeshBuilder.PlaneGrid(40, 40, 300, 300);
        Assert.True(grid.vertexCount > 65535);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = grid;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit")) { color = new Color(0.9f, 0.1f, 0.1f) };
        Texture2D? clear = null, foggy = null;
        int frames = 0;
        Window.Run(host, Application.ProductName, 320, 240, null, () =>
        {
            frames++;
            if (frames == 3) clear = Window.CaptureScreen();
            // Fog is switched on only after the clear picture is taken. Frame 4 is then the first
            // that can show it, and frame 5 is captured.
            if (frames == 3)
            {
                RenderSettings.fog = true;
                RenderSettings.fogMode = FogMode.Linear;
                RenderSettings.fogColor = new Color(0.2f, 0.3f, 0.9f);
                RenderSettings.fogStartDistance = 1f;
                // The camera is 12 m above the ground, so even the nearest ground point is past
                // the fog's end at 5 m and should have the pure fog colour.
                RenderSettings.fogEndDistance = 5f;
            }
            if (frames == 5) foggy = Window.CaptureScreen();
            return frames < 5;
        });
        TestHost.Create();

        // Corners and centre come from different parts of the split mesh.
        foreach (var (x, y) in new[] { (4, 4), (315, 4), (4, 235), (315, 235), (160, 120) })
        {
            var c = clear!.GetPixel(x, y);
            Assert.True(c.r > 0.8f && c.g < 0.2f, $"the ground should cover ({x}, {y}), found {c}");
            var f = foggy!.GetPixel(x, y);
            // Bare ground has blue 0.1 and red 0.9, while full fog has 0.9 and 0.2, so the two
            // cannot be confused.
            Assert.True(MathF.Abs(f.b - 0.9f) < 0.05f && f.r < 0.25f, $"fog should cover ({x}, {y}), found {f}");
        }
    }

    /// <summary>
    /// A picture effect that copies source to destination through its material and counts its
    /// calls, so a test can tell both what it did and how often it ran.
    /// </summary>
    private sealed class Tint : Behaviour, IRenderImageHandler
    {
        public Material? material;
        public int calls;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            calls++;
            Graphics.Blit(source, destination, material);
        }
    }

    [SkippableFact]
    public void Picture_effects_on_a_camera_pass_the_picture_along_through_their_materials()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Nothing else is in the scene, so the effects receive a plain white picture and the
        // result is just the product of the two tints.
        cam.backgroundColor = Color.white;
        var first = camGo.AddComponent<Tint>();
        first.material = new Material(Shader.Find("Unlit")) { color = new Color(1f, 0.2f, 0.2f) };
        var second = camGo.AddComponent<Tint>();
        second.material = new Material(Shader.Find("Unlit")) { color = new Color(0.5f, 1f, 1f) };
        var disabled = camGo.AddComponent<Tint>();
        // This one has no material either; it must be left out of the chain, and its call count
        // shows that it was.
        disabled.enabled = false;
        Texture2D? picture = null;
        int frames = 0;
        Window.Run(host, Application.ProductName, 200, 150, null, () =>
        {
            if (++frames < 3) return true;
            picture = Window.CaptureScreen();
            return false;
        });
        TestHost.Create();

        var c = picture!.GetPixel(100, 75);
        // The product is (0.5, 0.2, 0.2). A missing first effect would leave green at 1, and a
        // missing second one would leave red at 1.
        Assert.True(MathF.Abs(c.r - 0.5f) < 0.03f && MathF.Abs(c.g - 0.2f) < 0.03f, $"white × (1, 0.2, 0.2) × (0.5, 1, 1) expected, found {c}");
        // The loop draws three frames and the effect runs once in each.
        Assert.Equal(3, first.calls);
        Assert.Equal(0, disabled.calls);
    }

    [SkippableFact]
    public void A_spot_light_lights_its_cone_and_a_point_light_fades_out_at_its_range()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        // Without ambient light, all brightness on the ground comes from the two lamps. One is
        // green and the other red, so each can be judged by its own channel.
        RenderSettings.ambientLight = Color.black;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 20, 0);
        cam.transform.rotation = Quaternion.Euler(90, 0, 0);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.PlaneGrid(40, 40, 40, 40);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Lit"));

        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.type = LightType.Spot;
        // 40° is the full angle of the cone. From 8 m up, the 20° on each side light a circle of
        // radius 8 × tan 20° = 2.9 m.
        spot.spotAngle = 40f;
        spot.range = 30f;
        spot.color = new Color(0, 1, 0);
        spot.transform.position = new Vector3(-5, 8, 0);
        spot.transform.rotation = Quaternion.Euler(90, 0, 0);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        // Only the range limits this lamp, as a point light shines in all directions.
        lamp.range = 4f;
        lamp.color = new Color(1, 0, 0);
        lamp.transform.position = new Vector3(6, 0.5f, 0);

        Vector3 spotCentre = default, spotOutside = default, lampNear = default, lampFar = default;
        Texture2D? picture = null;
        int frames = 0;
        Window.Run(host, Application.ProductName, 320, 320, null, () =>
        {
            if (++frames < 3) return true;
            spotCentre = cam.WorldToScreenPoint(new Vector3(-5, 0, 0));
            // Six metres to the side is 37° off the axis and so outside the cone, yet only 10 m
            // from the lamp. The range of 30 m therefore cannot be what keeps it dark.
            spotOutside = cam.WorldToScreenPoint(new Vector3(-5, 0, 6));
            lampNear = cam.WorldToScreenPoint(new Vector3(6.5f, 0, 0));
            // With the lamp half a metre up, this point is 4.53 m away, just past the range of 4,
            // while the near point is 0.71 m away.
            lampFar = cam.WorldToScreenPoint(new Vector3(6, 0, 4.5f));
            picture = Window.CaptureScreen();
            return false;
        });
        TestHost.Create();

        // Drops the fraction and the depth of a screen point to get a pixel.
        Color At(Vector3 p) => picture!.GetPixel((int)p.X, (int)p.Y);
        Assert.True(At(spotCentre).g > 0.6f, $"inside the cone: {At(spotCentre)}");
        Assert.True(At(spotOutside).g < 0.05f, $"outside the cone: {At(spotOutside)}");
        Assert.True(At(lampNear).r > 0.3f, $"near the lamp: {At(lampNear)}");
        Assert.True(At(lampFar).r < 0.02f, $"past the lamp's range: {At(lampFar)}");
    }
}
