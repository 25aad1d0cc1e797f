namespace Kavrolo;

/// <summary>
/// The pictures of the vehicle package's dashboard, painted in code: the rev counter's face with its ticks and red
/// zone, the needle, and the warning-lamp and gamepad-button icons (lettered with a small block font, so they need
/// no font texture). Every picture is anti-aliased by sampling each pixel several times.
/// </summary>
public static class DashboardArt
{
    /// <summary>The rev counter's sweep: 0 at the lower left, full scale at the lower right, clockwise.</summary>
    public const float SweepStartDegrees = 225f, SweepDegrees = 270f;

    private const int Samples = 3;

    public static Sprite Make(Texture2D tex) => Sprite.Create(tex)!;

    /// <summary>
    /// The dial face for a scale of <paramref name="maxRpm"/>: bezel, dark face, the arc with a tick every 250 rpm
    /// and a long one every 1000, the part from <paramref name="redFrom"/> on in red.
    /// </summary>
    public static Texture2D DialFace(float maxRpm, float redFrom, int size = 512)
    {
        var bezelOuter = new Color(0.32f, 0.34f, 0.38f, 1f);
        var bezelInner = new Color(0.12f, 0.13f, 0.15f, 1f);
        var faceCentre = new Color(0.09f, 0.10f, 0.13f, 0.94f);
        var faceEdge = new Color(0.03f, 0.035f, 0.05f, 0.94f);
        var tick = new Color(0.92f, 0.94f, 0.97f, 1f);
        var red = new Color(0.95f, 0.16f, 0.12f, 1f);
        var track = new Color(1f, 1f, 1f, 0.12f);
        return Paint("Dial Face", size, p =>
        {
            float r = p.Length();
            if (r > 1f) return Color.clear;
            if (r > 0.955f) return Color.Lerp(bezelInner, bezelOuter, (p.Y + 1f) * 0.5f);
            var c = Color.Lerp(faceCentre, faceEdge, r);
            float t = SweepFraction(p);
            if (t < 0f || t > 1f) return c;
            float rpm = t * maxRpm;
            float arcPerRpm = SweepDegrees / maxRpm * MathF.PI / 180f * r;
            bool redZone = rpm >= redFrom;
            // The red zone is a band inside the ticks; elsewhere a faint track.
            if (r > 0.80f && r < 0.845f) c = Over(c, redZone ? red : track);
            float major = MathF.Abs(rpm - MathF.Round(rpm / 1000f) * 1000f) * arcPerRpm;
            float minor = MathF.Abs(rpm - MathF.Round(rpm / 250f) * 250f) * arcPerRpm;
            var tickColour = redZone ? red : tick;
            if (r > 0.79f && r < 0.94f && major < 0.013f) return Over(c, tickColour);
            if (r > 0.86f && r < 0.94f && minor < 0.006f) return Over(c, tickColour with { a = 0.8f });
            return c;
        });
    }

    /// <summary>The needle pointing straight up from the centre of a square picture, turned by its rect.</summary>
    public static Texture2D Needle(int size = 256)
    {
        var glow = new Color(1f, 0.38f, 0.12f, 1f);
        var core = new Color(1f, 0.9f, 0.75f, 1f);
        return Paint("Dial Needle", size, p =>
        {
            if (p.Y < 0.42f || p.Y > 0.96f) return Color.clear;
            float k = (p.Y - 0.42f) / 0.54f;
            float half = 0.028f * (1f - k) + 0.008f * k;
            float x = MathF.Abs(p.X);
            if (x > half) return Color.clear;
            return x < half * 0.4f ? core : glow;
        });
    }

    /// <summary>A round cap that hides where the needle would meet the centre.</summary>
    public static Texture2D Ring(Color colour, float inner, int size = 128) => Paint("Ring", size, p =>
    {
        float r = p.Length();
        return r <= 1f && r >= inner ? colour : Color.clear;
    });

    // ---- lamps

    public static Texture2D IndicatorArrow(bool pointsLeft, Color colour) => Paint(pointsLeft ? "Left Lamp" : "Right Lamp", 96, p =>
    {
        float x = pointsLeft ? -p.X : p.X;
        bool head = x > 0.05f && x < 0.9f && MathF.Abs(p.Y) < (0.9f - x) * 0.95f;
        bool stem = x > -0.8f && x <= 0.1f && MathF.Abs(p.Y) < 0.26f;
        return head || stem ? colour : Color.clear;
    });

    /// <summary>The low-beam lamp: a headlamp body with its beams slanting down.</summary>
    public static Texture2D Headlamp(Color colour) => Paint("Headlight Lamp", 96, p =>
    {
        // The body: a half disc facing right with a flat back.
        var q = new Vector2(p.X + 0.2f, p.Y);
        bool body = q.X <= 0.05f && q.X > -0.55f && q.Length() < 0.62f && !(q.Length() < 0.47f && q.X > -0.42f);
        bool flat = q.X > -0.05f && q.X < 0.08f && MathF.Abs(q.Y) < 0.62f;
        bool beams = false;
        for (int i = 0; i < 4; i++)
        {
            float y0 = 0.48f - i * 0.32f;
            float along = p.X - 0.02f;
            if (along < 0f || along > 0.92f) continue;
            float y = y0 - along * 0.35f;
            if (MathF.Abs(p.Y - y) < 0.07f) beams = true;
        }
        return body || flat || beams ? colour : Color.clear;
    });

    /// <summary>Letters in an outlined round-cornered box (the aid lamps); <paramref name="round"/> draws a circle round them.</summary>
    public static Texture2D LetteredLamp(string letters, Color colour, bool round) => Paint(letters + " Lamp", 128, p =>
    {
        float border;
        if (round)
        {
            float r = p.Length();
            border = r < 0.97f && r > 0.84f ? 1f : 0f;
            // A brace on each side as on the usual lamp.
            if (r > 0.97f) border = 0f;
        }
        else
        {
            var d = new Vector2(MathF.Max(MathF.Abs(p.X) - 0.72f, 0f), MathF.Max(MathF.Abs(p.Y) - 0.42f, 0f));
            float dist = d.Length();
            border = dist < 0.22f && dist > 0.1f ? 1f : 0f;
        }
        if (border > 0f) return colour;
        return InText(letters, p, round ? 0.44f : 0.5f, round ? 1.4f : 1.5f) ? colour : Color.clear;
    });

    // ---- gamepad buttons

    /// <summary>A filled disc in <paramref name="fill"/> with letters or a face symbol in <paramref name="ink"/>.</summary>
    public static Texture2D PadFace(string name, Color fill, Color ink, string letters, char symbol = ' ') => Paint(name, 96, p =>
    {
        float r = p.Length();
        if (r > 0.96f) return Color.clear;
        bool mark = symbol switch
        {
            'x' => r < 0.62f && (MathF.Abs(p.X - p.Y) < 0.16f || MathF.Abs(p.X + p.Y) < 0.16f),
            'o' => r < 0.55f && r > 0.36f,
            's' => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) < 0.44f && MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) > 0.28f,
            't' => InTriangleOutline(p),
            _ => letters.Length > 0 && InText(letters, p, 0.66f, 1.5f),
        };
        return mark ? ink : fill;
    });

    /// <summary>A rounded key cap with letters (shoulders, triggers, start, select, sticks).</summary>
    public static Texture2D PadCap(string name, Color fill, Color ink, string letters) => Paint(name, 96, p =>
    {
        var d = new Vector2(MathF.Max(MathF.Abs(p.X) - 0.7f, 0f), MathF.Max(MathF.Abs(p.Y) - 0.42f, 0f));
        if (d.Length() > 0.26f) return Color.clear;
        return InText(letters, p, 0.6f, 1.6f) ? ink : fill;
    });

    /// <summary>The direction pad with one arm lit (or none, or all for the whole pad).</summary>
    public static Texture2D PadCross(string name, Color fill, Color lit, Vector2? litArm) => Paint(name, 96, p =>
    {
        bool horizontal = MathF.Abs(p.Y) < 0.3f && MathF.Abs(p.X) < 0.92f;
        bool vertical = MathF.Abs(p.X) < 0.3f && MathF.Abs(p.Y) < 0.92f;
        if (!horizontal && !vertical) return Color.clear;
        if (litArm is { } arm && Vector2.Dot(p, arm) > 0.35f) return lit;
        return fill;
    });

    private static bool InTriangleOutline(Vector2 p)
    {
        // An upright triangle outline: inside the outer triangle but not the inner one.
        static bool Inside(Vector2 q, float s) => q.Y > -0.45f * s && q.Y < 0.6f * s && MathF.Abs(q.X) < (0.6f * s - q.Y) * 0.58f;
        return Inside(p, 1f) && !Inside(p + new Vector2(0f, -0.03f), 0.62f);
    }

    // ---- painting

    private static Texture2D Paint(string name, int size, Func<Vector2, Color> paint)
    {
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Clamp };
        float step = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(-1f + (x + (sx + 0.5f) / Samples) * step, -1f + (y + (sy + 0.5f) / Samples) * step);
                        var c = paint(p);
                        // Colour weighted by coverage, so an edge fades out instead of darkening.
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                int n = Samples * Samples;
                tex.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / n) : Color.clear);
            }
        tex.Apply();
        return tex;
    }

    private static Color Over(Color under, Color over) => new(
        under.r + (over.r - under.r) * over.a, under.g + (over.g - under.g) * over.a,
        under.b + (over.b - under.b) * over.a, MathF.Max(under.a, over.a));

    /// <summary>Where a point lies along the sweep: 0 at the start, 1 at full scale, outside 0..1 in the gap.</summary>
    public static float SweepFraction(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        float fromStart = SweepStartDegrees - angle;
        if (fromStart < 0f) fromStart += 360f;
        if (fromStart > 360f) fromStart -= 360f;
        return fromStart / SweepDegrees;
    }

    // ---- a small block font: 5 × 7 cells per letter, enough for lamp and button captions

    private static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
    };

    /// <summary>
    /// Whether <paramref name="p"/> falls on a letter of <paramref name="text"/>, set centred with a cap height of
    /// <paramref name="height"/> (in the −1..1 picture space) and widths squeezed to fit <paramref name="maxWidth"/>.
    /// </summary>
    private static bool InText(string text, Vector2 p, float height, float maxWidth)
    {
        float cell = height / 7f;
        float advance = cell * 6f;
        float width = advance * text.Length - cell;
        float squeeze = width > maxWidth ? maxWidth / width : 1f;
        float x0 = -width * squeeze * 0.5f;
        float lx = (p.X - x0) / squeeze;
        float ly = (height * 0.5f - p.Y) / cell;
        if (lx < 0f || ly < 0f || ly >= 7f) return false;
        int index = (int)(lx / advance);
        if (index >= text.Length) return false;
        float cx = (lx - index * advance) / cell;
        if (cx >= 5f) return false;
        if (!glyphs.TryGetValue(text[index], out var rows)) return false;
        return rows[(int)ly][(int)cx] == '#';
    }
}
