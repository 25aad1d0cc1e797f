using Engine;
using Engine.RaylibBackend;
using Showcase;

namespace Engine.Tests.UI;

public class ShowcaseWindowTests
{
    private static Texture2D? shot;

    /// <summary>A pixel counted from the top-left, as on screen; the picture's rows start at the bottom.</summary>
    private static (byte r, byte g, byte b) Pixel(int x, int y)
    {
        var c = shot!.GetPixel(x, shot.height - 1 - y);
        static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return (B(c.r), B(c.g), B(c.b));
    }

    /// <summary>Pixels in a box (top-left origin) that differ clearly from the panel's colour: the ink of a label.</summary>
    private static int Ink(int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (r < 140 && g < 140 && b < 160) n++;
            }
        return n;
    }

    [SkippableFact]
    public void Widget_showcase_draws_every_widget_and_the_chinese_and_korean_text()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        SceneManager.RegisterScene("WidgetShowcase", WidgetShowcase.Build);
        SceneManager.LoadScene("WidgetShowcase");
        string path = Path.Combine(Path.GetTempPath(), "kavrolo-widget-showcase.png");
        File.Delete(path);
        int boxesBefore = Fonts.missingGlyphsDrawn;
        int frames = 0;
        shot = null;
        Window.Run(host, "WidgetShowcase", 1280, 720, null, () =>
        {
            if (++frames < 8) return true;
            shot = Window.CaptureScreen();
            return false;
        });

        Assert.NotNull(shot);
        // Kept for looking at: the picture of every widget.
        File.WriteAllBytes(path, shot.EncodeToPNG());
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // At the reference size one canvas unit is one pixel and the canvas centre is (640, 360); y grows down here.
        Assert.Equal((41, 115, 217), Pixel(640 - 250 - 150, 360 - 190));    // the button
        var fill = Pixel(640 - 250 - 120, 360 - 60);                          // the slider's fill at 60 %
        Assert.Equal((41, 115, 217), fill);
        var emptyTrack = Pixel(640 - 250 + 150, 360 - 60);
        Assert.NotEqual(fill, emptyTrack);
        Assert.Equal((51, 179, 77), Pixel(640 - 250 - 162, 360 + 90));       // the toggle's check mark
        Assert.Equal((242, 140, 26), Pixel(640 + 110 + 40, 360 - 150));       // the gauge, filled clockwise from the top
        Assert.NotEqual((242, 140, 26), Pixel(640 + 110 - 40, 360 - 150 - 20)); // ...but not its last 30 %
        Assert.Equal((217, 51, 51), Pixel(640 + 340 - 100, 360 - 155));       // damage bar, filled 45 % from the left
        Assert.NotEqual((217, 51, 51), Pixel(640 + 340 + 60, 360 - 155));

        // Each language line leaves ink; with a CJK font present nothing was drawn as a box.
        Assert.True(Ink(640 + 0, 360 - 40 - 18, 640 + 460, 360 - 40 + 18) > 150, "English text");
        Assert.True(Ink(640 + 0, 360 + 5 - 18, 640 + 460, 360 + 5 + 18) > 150, "Chinese text");
        Assert.True(Ink(640 + 0, 360 + 50 - 18, 640 + 460, 360 + 50 + 18) > 150, "Korean text");
        if (Fonts.FaceNames.Count() > 1) Assert.Equal(boxesBefore, Fonts.missingGlyphsDrawn);
    }
}
