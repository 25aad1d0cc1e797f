/*
 * Paints one frame's canvas images and labels into the raylib window. Window.Run builds the module
 * through the registered factory once the window is open; Draw then lays out the canvases,
 * collects the entries and hands each to DrawImage or DrawText under its own clip. Both turn world
 * corners, whose y grows upward, into screen points whose y grows downward, then draw through
 * raylib, UiDraw or UiText. The entry, corner and polygon buffers are reused between calls, so
 * drawing must not be re-entered.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws every screen canvas over the 3-D picture, in sorting order and hierarchy order: images (colour, picture,
/// rounded rectangle, partial fills) and labels, with canvas-group alpha and rectangle masks.
/// </summary>
internal sealed class UiCanvasPass : IEngineModule
{
#pragma warning disable CA2255 // window-side services register themselves when the engine assembly loads
    [ModuleInitializer]
    internal static void Register()
    {
        Window.Backends.Add(static _ => new UiCanvasPass());
    }
#pragma warning restore CA2255

    private readonly List<UiGraphics.Entry> entries = new();
    private readonly Vector3[] corners = new Vector3[4];
    private readonly List<Vector2> poly = new();
    /// <summary>
    /// The clip now in force in raylib, null for none. SetClip compares against it to skip equal
    /// clips, so it has to change together with the scissor mode.
    /// </summary>
    private Rect? scissor;

    public int ModuleOrder => 100;

    public UiCanvasPass()
    {
        // ReadCharacters empties raylib's queue of typed characters, so a second reader in the
        // same frame would get nothing.
        DeviceUiInput.characterSource = UiRaylibInput.ReadCharacters;
    }

    public void Draw()
    {
        UiModule.Layout();
        UiGraphics.Collect(entries);
        scissor = null;
        foreach (var e in entries)
        {
            SetClip(e.clip);
            // A graphic that throws is logged and skipped, so the entries after it still draw and
            // the final SetClip still runs.
            try
            {
                switch (e.graphic)
                {
                    case Text t: DrawText(t, e.alpha); break;
                    case Image i: DrawImage(i, e.alpha); break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, e.graphic);
            }
        }
        // Ends a scissor left by the last entry; otherwise it would also cut the overlay's boxes,
        // which set no scissor of their own.
        SetClip(null);
    }

    private void SetClip(Rect? clip)
    {
        if (clip == scissor) return;
        if (scissor is not null) RL.EndScissorMode();
        scissor = clip;
        if (clip is { } c)
        {
            int h = Screen.height;
            // The clip's y counts from the bottom, raylib's from the top, so the top edge is h -
            // yMax: on a 600 pixel screen a clip from y 100 to 300 starts at row 300 and is 200
            // high.
            RL.BeginScissorMode((int)MathF.Floor(c.xMin), (int)MathF.Floor(h - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
        }
    }

    /// <summary>World corners as raylib screen points (y down): lower-left, upper-left, upper-right, lower-right.</summary>
    private void ScreenCorners(RectTransform rt, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        rt.GetWorldCorners(corners);
        float h = Screen.height;
        p0 = new Vector2(corners[0].X, h - corners[0].Y);
        p1 = new Vector2(corners[1].X, h - corners[1].Y);
        p2 = new Vector2(corners[2].X, h - corners[2].Y);
        p3 = new Vector2(corners[3].X, h - corners[3].Y);
    }

    private void DrawImage(Image img, float groupAlpha)
    {
        var color = img.DrawColor();
        color.a *= groupAlpha;
        // Alpha this low comes to at most 1 of 255 after ToRl, so nothing visible is lost.
        if (color.a <= 0.002f) return;
        var rl = UiDraw.ToRl(color);
        ScreenCorners(img.rectTransform, out var p0, out var p1, out _, out var p3);
        // ux runs along the bottom edge and vy up the left edge, so vy.Y is negative for an
        // upright rectangle. Together they carry position, size and rotation, and Map turns a (u,
        // v) from the lower-left corner into a screen point.
        Vector2 ux = p3 - p0, vy = p1 - p0;
        float w = ux.Length(), h = vy.Length();
        if (w < 0.01f || h < 0.01f) return;
        float angle = MathF.Atan2(ux.Y, ux.X) * (180f / MathF.PI);
        bool axisAligned = MathF.Abs(angle) < 0.01f && vy.Y < 0f;

        // The visible part in fractions of the rectangle, v counted from the bottom. A horizontal
        // fill of 0.25 keeps u 0 to 0.25, or 0.75 to 1 when fillOrigin is 1.
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        if (img.type == Image.Type.Filled)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            switch (img.fillMethod)
            {
                case Image.FillMethod.Horizontal:
                    if (img.fillOrigin == 1) u0 = 1f - f; else u1 = f;
                    break;
                case Image.FillMethod.Vertical:
                    if (img.fillOrigin == 1) v0 = 1f - f; else v1 = f;
                    break;
                default:
                    // A full radial fill needs no pie and falls through to the ordinary
                    // whole-rectangle drawing.
                    if (f < 1f)
                    {
                        DrawRadial(img, p0, ux, vy, rl);
                        return;
                    }
                    break;
            }
        }

        Vector2 Map(float u, float v) => p0 + ux * u + vy * v;
        var tex = img.sprite is { } sp ? UiDraw.Texture(sp) : null;
        if (tex is { } t && img.sprite!.texture is { } source)
        {
            // The sprite's rectangle is measured from the texture's bottom; raylib counts rows from the top.
            var sr = img.sprite.rect;
            // The sprite's rectangle is in source pixels, so it is scaled to the uploaded
            // texture's size. At scale 1, a sprite at y 10 and 40 high in a 100 pixel texture
            // starts at row 50; half filled from the bottom, it starts at row 70 with 20 rows.
            float scaleX = t.Width / (float)source.width, scaleY = t.Height / (float)source.height;
            var src = new Rectangle((sr.x + sr.width * u0) * scaleX, (source.height - sr.y - sr.height * v1) * scaleY,
                sr.width * (u1 - u0) * scaleX, sr.height * (v1 - v0) * scaleY);
            // Raylib turns the picture about the corner given here, because the origin passed is
            // zero. Map has already placed that corner on the rotated rectangle.
            var origin = Map(u0, v1);
            var dst = new Rectangle(origin.X, origin.Y, w * (u1 - u0), h * (v1 - v0));
            RL.DrawTexturePro(t, src, dst, Vector2.Zero, angle, rl);
            return;
        }
        var topLeft = Map(u0, v1);
        var rect = new Rectangle(topLeft.X, topLeft.Y, w * (u1 - u0), h * (v1 - v0));
        // DrawRectangleRounded takes no angle, so a turned rectangle goes on to DrawRectanglePro
        // and gets square corners.
        if (img.sprite is { isProcedural: true, cornerRadius: > 0f } rounded && axisAligned)
        {
            float radiusPx = rounded.cornerRadius * img.rectTransform.lossyScale.Y;
            float shortSide = MathF.Min(rect.Width, rect.Height);
            // Raylib's roundness is the radius as a share of half the short side: a 10 pixel
            // radius on a 40 pixel side gives 0.5.
            float roundness = shortSide > 0f ? Math.Clamp(2f * radiusPx / shortSide, 0f, 1f) : 0f;
            RL.DrawRectangleRounded(rect, roundness, 8, rl);
            return;
        }
        if (axisAligned) RL.DrawRectangleRec(rect, rl);
        else RL.DrawRectanglePro(rect, Vector2.Zero, angle, rl);
    }

    /// <summary>A pie-shaped part of the rectangle: from the fill origin, clockwise or not, fillAmount of a full turn.</summary>
    private void DrawRadial(Image img, Vector2 p0, Vector2 ux, Vector2 vy, Raylib_cs.Color color)
    {
        // Angles are in (u, v) space with v upward: origin 0 starts at the bottom, 1 right, 2 top,
        // 3 left. A negative sweep is therefore clockwise; origin 2 with fillAmount 0.25 goes from
        // 90 to 0 degrees, the upper-right quarter.
        float start = (img.fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = img.fillAmount * 360f * (img.fillClockwise ? -1f : 1f);
        poly.Clear();
        Vector2 Map(Vector2 uv) => p0 + ux * uv.X + vy * uv.Y;
        // The centre must come first because Polygon fans its triangles from the first point; that
        // also lets a pie of more than half a turn come out right.
        poly.Add(Map(new Vector2(0.5f, 0.5f)));
        // A round picture (a pill or circle) fills as an ellipse; anything else fills out to its corners.
        float shortSide = MathF.Min(ux.Length(), vy.Length());
        bool round = img.sprite is { isProcedural: true } sp && sp.cornerRadius * img.rectTransform.lossyScale.Y * 2f >= shortSide - 0.5f;
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f));
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Dividing by the larger component stretches the ray to the edge: at 45 degrees t is
            // about 0.707, which lands on the corner.
            float t = round ? 0.5f : 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            poly.Add(Map(new Vector2(0.5f, 0.5f) + dir * t));
        }
        UiDraw.Polygon(poly, color);
    }

    private void DrawText(Text text, float groupAlpha)
    {
        if (text.text.Length == 0) return;
        var tint = text.DrawColor();
        // Dividing the tint by the label's colour leaves the factor still to apply: 0.4 over 0.5
        // gives 0.8. A zero colour channel cannot be divided and gets 1, while zero alpha gets 0
        // and so hides the label.
        var baseColor = text.color;
        // The runs already carry the label's colour; only the transition tint and the group alpha are left to apply.
        var extra = new Engine.Color(
            baseColor.r > 0f ? tint.r / baseColor.r : 1f, baseColor.g > 0f ? tint.g / baseColor.g : 1f,
            baseColor.b > 0f ? tint.b / baseColor.b : 1f, (baseColor.a > 0f ? tint.a / baseColor.a : 0f) * groupAlpha);
        if (extra.a <= 0.002f) return;
        ScreenCorners(text.rectTransform, out var p0, out var p1, out _, out var p3);
        float w = (p3 - p0).Length(), h = (p1 - p0).Length();
        // Side lengths are kept but not the rotation, since UiText lays out in an upright box.
        var box = new Rectangle(MathF.Min(p0.X, p1.X), MathF.Min(p1.Y, p0.Y), w, h);
        float pxPerUnit = MathF.Abs(text.rectTransform.lossyScale.Y);
        UiText.Draw(text.Runs(), box, pxPerUnit, text.alignment, text.horizontalOverflow == HorizontalWrapMode.Wrap,
            text.verticalOverflow == VerticalWrapMode.Truncate, text.lineSpacing, extra);
    }

    /// <summary>GPU objects are freed only while the window (and its GL context) is still there; after it closed they are gone with it.</summary>
    public void Shutdown()
    {
        // Window.Run calls host.Quit before it closes the window, so on that path the GPU objects
        // can still be unloaded.
        bool live = RL.IsWindowReady();
        Fonts.Shutdown(live);
        UiDraw.Shutdown(live);
    }

    public void ApplicationQuit() => Shutdown();
}
