/*
 * Builds the opening scene from code: Register gives SceneManager the Build method, which creates
 * the camera, the loading screen and the start-up object. The screen comes before the start-up
 * object because LoadingScreen returns the status text and the progress bar that Build then
 * connects to Main, in both directions: Main gets the text to write to, and the bar gets Main to
 * follow. The backdrop is not an image asset; DuskHighway computes it for each pixel, with Band
 * softening the painted road lines.
 */
using Quillo;

namespace Kavrolo;

/// <summary>
/// The "Loading" scene the game opens on: the persistent start-up object ("DonotDestroyMain" with the channel, the
/// backend client, the shell's main component and the console object) and a loading screen with the game's name over a dusk highway,
/// a progress bar and the single status line.
/// </summary>
public static class LoadingScene
{
    public const string SceneName = "Loading";
    public const string StatusLineName = "Status Line";

    private static readonly Color Accent = new(1f, 0.55f, 0.12f, 1f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.03f, 0.06f, 1f);

        var status = LoadingScreen(out var bar);

        var root = new GameObject("DonotDestroyMain");
        var channel = root.AddComponent<DonotDisetroy>();
        channel.storeName = Debug.isDebugBuild ? DonotDisetroy.StoreNames.Debug : DonotDisetroy.StoreNames.GooglePlay;
        var console = new GameObject("ConsoleToScreen", root.transform);
        // The console starts hidden. The channel gets a direct reference to it, so whatever shows
        // it later need not search for an inactive object.
        console.SetActive(false);
        channel.consoleToScreen = console;

        root.AddComponent<CirroClient>();
        var main = root.AddComponent<Main>();
        // These fields are filled after AddComponent on an active object, so code that runs while
        // Main is being created cannot rely on them yet.
        main.donotDistroy = channel;
        main.stateTextTMP = status;
        main.languageIndex = 1;
        bar.main = main;
    }

    private static Text LoadingScreen(out LoadingBar bar)
    {
        var canvasGo = new GameObject("Loading Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;

        var backdrop = Node("Backdrop", root, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        Stretch(backdrop.rectTransform);
        backdrop.sprite = Sprite.Create(DuskHighway(1280, 720));
        backdrop.raycastTarget = false;

        // A dark panel under the bar and the status line keeps them readable over the road's markings.
        var panel = Node("Status Panel", root, new Vector2(0f, -168f), new Vector2(860f, 96f)).gameObject.AddComponent<Image>();
        // Siblings draw in creation order, so the panel has to come after the backdrop and before
        // the bar and the text. It spans y -216 to -120, which takes in the bar (-159 to -141) and
        // the status line (-210 to -170).
        panel.color = new Color(0.02f, 0.02f, 0.05f, 0.6f);
        panel.sprite = Sprite.RoundedRectangle("Panel", 14f);
        panel.raycastTarget = false;

        var title = Label("Title", root, new Vector2(0f, 165f), new Vector2(1000f, 110f), "K A V R O L O", 84, Color.white);
        title.fontStyle = FontStyle.Bold;
        var underline = Node("Title Underline", root, new Vector2(0f, 100f), new Vector2(360f, 6f)).gameObject.AddComponent<Image>();
        underline.color = Accent;
        underline.sprite = Sprite.RoundedRectangle("Pill", 3f);
        var tagline = Label("Tagline", root, new Vector2(0f, 62f), new Vector2(1000f, 40f), "", 26, new Color(0.85f, 0.87f, 0.92f, 1f));

        var pill = Sprite.RoundedRectangle("Bar", 9f);
        var back = Node("Progress Back", root, new Vector2(0f, -150f), new Vector2(760f, 18f)).gameObject.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0.14f);
        back.sprite = pill;
        var fill = Node("Progress Fill", back.transform, Vector2.Zero, new Vector2(760f, 18f)).gameObject.AddComponent<Image>();
        fill.color = Accent;
        fill.sprite = pill;
        // A filled image is cut off at fillAmount instead of being resized, so the pill keeps its
        // shape while the bar grows from 0 to the full 760 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.Origin.Bottom;
        fill.fillAmount = 0f;
        bar = back.gameObject.AddComponent<LoadingBar>();
        bar.fill = fill;
        bar.tagline = tagline;

        var status = Label(StatusLineName, root, new Vector2(0f, -190f), new Vector2(1100f, 40f), "", 24, new Color(0.92f, 0.93f, 0.96f, 1f));
        Label("Build", root, new Vector2(560f, -335f), new Vector2(300f, 30f), "v" + Application.version, 16, new Color(1f, 1f, 1f, 0.5f)).alignment = TextAnchor.MiddleRight;
        return status;
    }

    /// <summary>A dusk sky over hills and a highway running to the horizon, painted pixel by pixel.</summary>
    internal static Texture2D DuskHighway(int w, int h)
    {
        var tex = new Texture2D(w, h) { filterMode = FilterMode.Bilinear };
        var px = new Color[w * h];
        const float horizon = 0.46f;
        var skyTop = new Color(0.04f, 0.04f, 0.13f, 1f);
        var skyMid = new Color(0.33f, 0.11f, 0.3f, 1f);
        var glow = new Color(1f, 0.5f, 0.2f, 1f);
        var ground = new Color(0.045f, 0.05f, 0.07f, 1f);
        var asphalt = new Color(0.15f, 0.15f, 0.18f, 1f);
        var paint = new Color(0.92f, 0.92f, 0.9f, 1f);
        var yellow = new Color(0.95f, 0.72f, 0.18f, 1f);
        float pixel = 1f / w;
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the bottom of the picture, and the added 0.5 samples the middle of a pixel.
            // At 720 rows the horizon falls at 331.2, so rows 0 to 330 are ground and the rest
            // sky.
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                Color c;
                if (v > horizon)
                {
                    float t = (v - horizon) / (1f - horizon);
                    // Both halves of the gradient give skyMid at t = 0.35, so they meet without a
                    // seam; change that number in all its places together.
                    c = t < 0.35f ? Color.Lerp(glow, skyMid, t / 0.35f) : Color.Lerp(skyMid, skyTop, (t - 0.35f) / 0.65f);
                    // The setting sun sits just above the road's vanishing point.
                    float dx = (u - 0.5f) * w / h, dy = v - horizon - 0.03f;
                    // dx was scaled by w / h, so both distances are in picture heights and the sun
                    // comes out round rather than stretched.
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    c = Color.Lerp(c, new Color(1f, 0.62f, 0.3f, 1f), Mathf.Clamp01(1f - d / 0.25f) * 0.35f);
                    // The disc is solid up to d = 0.069 and gone at 0.075, about 54 pixels from
                    // its centre at 720 rows; the 0.006 between them is a soft rim of some four
                    // pixels.
                    c = Color.Lerp(c, new Color(1f, 0.86f, 0.55f, 1f), Mathf.SmoothStep(0f, 1f, (0.075f - d) / 0.006f));
                    // The second noise coordinate is constant, so each call gives a fixed curve
                    // along u: broad hills plus finer bumps. The hills are blended in after the
                    // sun and therefore hide its lower part.
                    float hill = horizon + 0.03f + 0.045f * Mathf.PerlinNoise(u * 4f, 1.7f) + 0.015f * Mathf.PerlinNoise(u * 15f, 4.1f);
                    float edge = Mathf.SmoothStep(0f, 1f, (v - hill) * h);
                    c = Color.Lerp(new Color(0.09f, 0.04f, 0.12f, 1f), c, edge);
                }
                else
                {
                    float depth = horizon - v;
                    c = Color.Lerp(new Color(0.22f, 0.1f, 0.12f, 1f), ground, Mathf.Clamp01(depth * 6f));
                    // Half the road's width, as a share of the picture's. It grows linearly with
                    // depth, which makes straight edges that converge at the horizon, and reaches
                    // about 0.49 at the bottom row. The 0.004 also keeps the divisions below from
                    // dividing by zero.
                    float half = 0.004f + depth * 1.05f;
                    float across = MathF.Abs(u - 0.5f) / half;
                    // One pixel expressed in units of across, where 0 is the middle of the road
                    // and 1 its edge; edges and lines thus blur by about a pixel at any depth.
                    float aa = pixel / half;
                    float onRoad = Mathf.Clamp01((1f - across) / aa);
                    if (onRoad > 0f)
                    {
                        var road = Color.Lerp(new Color(0.32f, 0.2f, 0.22f, 1f), asphalt, Mathf.Clamp01(depth * 5f));
                        road = Color.Lerp(road, paint, Band(across, 0.955f, 0.03f, aa) * 0.85f);
                        road = Color.Lerp(road, yellow, Band(across, 0f, 0.02f, aa) * 0.85f);
                        // Distance along the road goes as 1 / depth, so equal dashes shrink
                        // towards the horizon; 0.02 caps it at 50. At depth 0.2, z is 4.55 and z *
                        // 0.9 is 4.09, whose fraction 0.09 is below 0.5: paint. At depth 0.46 the
                        // fraction is about 0.87: a gap.
                        float z = 1f / (depth + 0.02f);
                        bool dash = z * 0.9f % 1f < 0.5f;
                        if (dash) road = Color.Lerp(road, paint, Band(across, 0.48f, 0.022f, aa) * 0.75f);
                        c = Color.Lerp(c, road, onRoad);
                    }
                }
                px[y * w + x] = c;
            }
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>How much of a painted line of half-width <paramref name="half"/> at <paramref name="centre"/> covers this point.</summary>
    private static float Band(float across, float centre, float half, float aa) =>
        Mathf.Clamp01((half - MathF.Abs(across - centre)) / aa + 0.5f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static RectTransform Node(string name, Transform parent, Vector2 pos, Vector2 size) => MenuKit.Node(name, parent, Centre, pos, size);

    private static void Stretch(RectTransform rt) => MenuKit.Stretch(rt);

    private static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string text, int fontSize, Color color) =>
        MenuKit.Label(name, parent, Centre, pos, size, text, fontSize, color);
}
