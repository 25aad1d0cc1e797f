/*
 * Builds the optional parts of a car and hands them to four manager components, which get their
 * lists here. Add measures the design once into a Body, then the four Add methods place spoilers,
 * sirens, decals and neon under the car's model by those measures. The parts are created inactive,
 * so a freshly built car shows none of them. Decal and neon pictures are computed pixel by pixel
 * from small shape functions that share Smooth for soft edges.
 */
using System.Numerics;

namespace Kavrolo;

/// <summary>
/// The looks a player can fit to a car: three spoilers on the boot, two sirens on the roof, four decals for the
/// bonnet, boot and both flanks, and four neon colours glowing on the road under the car. Everything is sized from
/// the car's own body sections, so each design gets parts that sit on it.
/// </summary>
public static class CarAppearance
{
    /// <summary>
    /// The position in this list picks the shape in the switch of AddSpoilers and the slot in the
    /// manager. A further name would get the shape of the default case.
    /// </summary>
    public static readonly string[] SpoilerNames = ["Lip", "Wing", "GT Wing"];
    public static readonly string[] SirenNames = ["Light Bar", "Beacon"];
    /// <summary>
    /// The index selects the drawing function in DecalPicture, so this order and that switch must
    /// change together.
    /// </summary>
    public static readonly string[] DecalNames = ["Flames", "Stripes", "Checker", "Bolt"];
    public static readonly (string name, Color color)[] NeonColors =
    [
        ("Cyan", new Color(0.1f, 0.85f, 1f)),
        ("Magenta", new Color(1f, 0.15f, 0.85f)),
        ("Green", new Color(0.25f, 1f, 0.3f)),
        ("Amber", new Color(1f, 0.6f, 0.1f)),
    ];

    private static readonly Color Carbon = new(0.06f, 0.06f, 0.065f);

    /// <summary>Adds the four appearance managers below the customizer and their parts on the car's body.</summary>
    public static void Add(GameObject customizerObject, GameObject root, CarDesign design)
    {
        // Parts hang under the visible model where there is one; a car without a child named Model
        // gets them on its root.
        var model = root.transform.Find("Model")?.gameObject ?? root;
        var body = Body.Of(design);
        AddSpoilers(Child(customizerObject, "Spoiler Manager"), model, design, body);
        AddSirens(Child(customizerObject, "Siren Manager"), model, body);
        AddDecals(Child(customizerObject, "Decal Manager"), model, body);
        AddNeon(Child(customizerObject, "Neon Manager"), model, body);
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent.transform);

    /// <summary>The measures of a body the parts are placed by.</summary>
    private readonly record struct Body(float rearZ, float frontZ, float deckZ, float deckY, float deckHalfWidth,
        float hoodZ, float hoodY, float roofZ, float roofY, float roofHalfWidth, float sideZ, float sideY, float sideHeight, float halfWidth)
    {
        /// <summary>
        /// Derives the placing measures from the design's cross-sections. At least one body station
        /// is required, since the first is read unconditionally; cabin stations may be missing.
        /// </summary>
        public static Body Of(CarDesign d)
        {
            // Sorted from tail to nose, which makes the first and last entries the car's ends and
            // is the order At relies on.
            var s = d.bodyStations.OrderBy(x => x.z).ToArray();
            var cabin = d.cabinStations.OrderBy(x => x.z).ToArray();
            float rear = s[0].z, front = s[^1].z;
            // Without a cabin, the middle 40 percent of the length stands in for it: a body from
            // -2 to 2 gets a cabin from -0.8 to 0.8.
            float cabinRear = cabin.Length > 0 ? cabin[0].z : rear + 0.3f * (front - rear);
            float cabinFront = cabin.Length > 0 ? cabin[^1].z : front - 0.3f * (front - rear);
            // The boot point lies at most 0.2 ahead of the tail, and closer on a short boot: 0.4
            // of room between tail and cabin gives 0.16.
            float deckZ = rear + MathF.Min(0.2f, 0.4f * (cabinRear - rear));
            // Halfway between cabin and nose, then 0.1 back: a cabin ending at 0.8 and a nose at 2
            // give 1.3.
            float hoodZ = 0.5f * (cabinFront + front) - 0.1f;
            float roofY = cabin.Length > 0 ? cabin.Max(c => c.top) : s.Max(x => x.top);
            // The two highest cabin sections stand for the roof. Parts are centred between them
            // and sized by the narrower one, so they do not overhang it.
            var top = cabin.Length > 0 ? cabin.OrderByDescending(c => c.top).Take(2).ToArray() : [];
            float roofZ = top.Length > 0 ? top.Average(c => c.z) : 0f;
            float roofHalf = top.Length > 0 ? top.Min(c => c.topHalfWidth) : 0.5f;
            var mid = At(s, 0.5f * (rear + front));
            return new Body(rear, front, deckZ, At(s, deckZ).top, At(s, deckZ).topHalfWidth, hoodZ, At(s, hoodZ).top,
                roofZ, roofY, roofHalf, 0.5f * (rear + front), mid.bottom + 0.5f * (mid.top - mid.bottom), mid.top - mid.bottom,
                s.Max(x => x.halfWidth));
        }

        // The section at z, straight between the two around it.
        private static BodyStation At(BodyStation[] s, float z)
        {
            // Positions beyond either end take the end section unchanged, so nothing is
            // extrapolated.
            if (z <= s[0].z) return s[0];
            for (int i = 1; i < s.Length; i++)
            {
                if (z > s[i].z) continue;
                var (a, b) = (s[i - 1], s[i]);
                // The fraction of the way from a to b: with tops 0.8 at z 0 and 1.0 at z 1, a z of
                // 0.25 gives 0.85. The floor on the divisor covers stations that nearly coincide.
                float t = (z - a.z) / MathF.Max(1e-4f, b.z - a.z);
                return new BodyStation(z, Lerp(a.bottom, b.bottom), Lerp(a.top, b.top), Lerp(a.halfWidth, b.halfWidth), Lerp(a.topHalfWidth, b.topHalfWidth));
                float Lerp(float p, float q) => p + (q - p) * t;
            }
            return s[^1];
        }
    }

    private static void AddSpoilers(GameObject managerObject, GameObject model, CarDesign design, Body b)
    {
        var manager = managerObject.AddComponent<VEX_VehicleUpgrade_SpoilerManager>();
        var carbon = Material.Lit(Carbon);
        float w = b.deckHalfWidth;
        var parts = new VEX_VehicleUpgrade_Spoiler[SpoilerNames.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var go = new GameObject("Spoiler_" + SpoilerNames[i], model.transform);
            // The spoiler's origin sits on the boot lid, so the heights used for its pieces below
            // are measured from there.
            go.transform.localPosition = new Vector3(0f, b.deckY, b.deckZ);
            // Each spoiler paints its own copy, so the showroom's other cars keep their colour.
            var paint = Material.Lit(design.paint);
            GameObject blade;
            switch (i)
            {
                case 0: // a ducktail lip along the boot's trailing edge
                    blade = MeshBuilder.Solid(go, "Blade", MeshBuilder.RoundedBox(new Vector3(2f * w * 0.96f, 0.05f, 0.2f), 0.02f, 2), paint);
                    blade.transform.localPosition = new Vector3(0f, 0.03f, -0.02f);
                    blade.transform.localRotation = Quaternion.Euler(-10f, 0f, 0f);
                    break;
                case 1: // a street wing on two struts
                    blade = Wing(go, carbon, paint, 2f * w * 0.92f, 0.3f, 0.22f, 0.62f * w, false);
                    break;
                default: // a tall, wide wing with end plates
                    // At 1.04 times the deck's width this blade reaches slightly past the boot on
                    // both sides, while the two other shapes stay within it.
                    blade = Wing(go, carbon, paint, 2f * w * 1.04f, 0.36f, 0.4f, 0.48f * w, true);
                    break;
            }
            var part = go.AddComponent<VEX_VehicleUpgrade_Spoiler>();
            // Only the blade's renderer is handed over, so struts and end plates keep their carbon
            // material.
            part.bodyRenderer = blade.GetComponent<MeshRenderer>();
            part.index = 0;
            part.id = Material.BaseColor;
            go.SetActive(false);
            parts[i] = part;
        }
        manager.spoilers = parts;
    }

    /// <summary>
    /// Builds the pieces under go and returns the blade, whose renderer the caller needs for
    /// painting.
    /// </summary>
    private static GameObject Wing(GameObject go, Material carbon, Material paint, float span, float chord, float height, float strutX, bool endPlates)
    {
        foreach (float x in new[] { -strutX, strutX })
        {
            var strut = MeshBuilder.Solid(go, "Strut", MeshBuilder.Box(0.035f, height, 0.09f), carbon);
            // Lifting the strut by half its height puts its foot on the boot lid: one 0.4 tall is
            // centred at 0.2, and the blade then lies at 0.42.
            strut.transform.localPosition = new Vector3(x, 0.5f * height, -0.02f);
        }
        var blade = MeshBuilder.Solid(go, "Blade", MeshBuilder.RoundedBox(new Vector3(span, 0.045f, chord), 0.018f, 2), paint);
        blade.transform.localPosition = new Vector3(0f, height + 0.02f, -0.05f);
        blade.transform.localRotation = Quaternion.Euler(-8f, 0f, 0f);
        if (endPlates)
            foreach (float x in new[] { -0.5f * span, 0.5f * span })
            {
                // The plate is 0.08 longer than the blade's chord, which leaves 0.04 over at the
                // front and at the back.
                var plate = MeshBuilder.Solid(go, "End Plate", MeshBuilder.Box(0.02f, 0.16f, chord + 0.08f), carbon);
                plate.transform.localPosition = new Vector3(x, height - 0.01f, -0.05f);
            }
        return blade;
    }

    private static void AddSirens(GameObject managerObject, GameObject model, Body b)
    {
        var manager = managerObject.AddComponent<VEX_VehicleUpgrade_SirenManager>();
        var black = Material.Lit(Carbon);
        var red = Glow(new Color(0.9f, 0.05f, 0.05f), new Color(1f, 0.1f, 0.08f));
        var blue = Glow(new Color(0.05f, 0.15f, 0.95f), new Color(0.15f, 0.3f, 1f));
        var amber = Glow(new Color(1f, 0.55f, 0.05f), new Color(1f, 0.6f, 0.1f));

        var bar = new GameObject("Siren_" + SirenNames[0], model.transform);
        bar.transform.localPosition = new Vector3(0f, b.roofY, b.roofZ);
        // The bar spans 90 percent of the roof but no more than 1.2 in all: a roof half width of
        // 0.5 gives 0.45 to each side.
        float half = MathF.Min(0.6f, b.roofHalfWidth * 0.9f);
        MeshBuilder.Solid(bar, "Base", MeshBuilder.Box(2f * half, 0.05f, 0.22f), black).transform.localPosition = new Vector3(0f, 0.025f, 0f);
        // Each lamp fills one half of the bar less 0.04. With half at 0.45 it is 0.41 wide and
        // runs from 0.02 to 0.43 off the centre, leaving a gap of 0.04 between red and blue.
        MeshBuilder.Solid(bar, "Red", MeshBuilder.RoundedBox(new Vector3(half - 0.04f, 0.08f, 0.18f), 0.03f, 2), red).transform.localPosition = new Vector3(-0.5f * half, 0.09f, 0f);
        MeshBuilder.Solid(bar, "Blue", MeshBuilder.RoundedBox(new Vector3(half - 0.04f, 0.08f, 0.18f), 0.03f, 2), blue).transform.localPosition = new Vector3(0.5f * half, 0.09f, 0f);

        var beacon = new GameObject("Siren_" + SirenNames[1], model.transform);
        // Set off to the left by 35 percent of the roof's half width and slightly ahead of the
        // bar's position.
        beacon.transform.localPosition = new Vector3(-0.35f * b.roofHalfWidth, b.roofY, b.roofZ + 0.15f);
        MeshBuilder.Solid(beacon, "Base", MeshBuilder.Cylinder(0.1f, 0.04f, 20), black).transform.localPosition = new Vector3(0f, 0.02f, 0f);
        MeshBuilder.Solid(beacon, "Dome", MeshBuilder.Capsule(0.075f, 0.2f, 16), amber).transform.localPosition = new Vector3(0f, 0.08f, 0f);

        // The order follows SirenNames, so an index means the same siren in both lists.
        var parts = new[] { bar.AddComponent<VEX_VehicleUpgrade_Siren>(), beacon.AddComponent<VEX_VehicleUpgrade_Siren>() };
        foreach (var p in parts) p.gameObject.SetActive(false);
        manager.sirens = parts;
    }

    private static Material Glow(Color color, Color glow)
    {
        var m = Material.Lit(color);
        m.EnableKeyword(Material.EmissionKeyword);
        // The factor lifts the strongest channels above 1, for example red from 1 to 1.6, while
        // the base colour stays in the normal range.
        m.SetColor(Material.EmissionColor, glow * 1.6f);
        return m;
    }

    private static void AddDecals(GameObject managerObject, GameObject model, Body b)
    {
        var manager = managerObject.AddComponent<VEX_VehicleUpgrade_DecalManager>();
        manager.decals = DecalNames.Select((n, i) => DecalMaterial(n, DecalPicture(i))).ToArray();
        // White at zero alpha under a transparent shader leaves the surface below unchanged, so
        // this material means no decal.
        manager.decal_Null = new Material(Shader.Find("Unlit Transparent")) { name = "Decal_Null", color = new Color(1f, 1f, 1f, 0f) };
        float length = b.frontZ - b.rearZ;
        // Pictures run front to back (u from the nose towards the tail) on every side.
        manager.decalLeft = Decal(model, "Decal_Left", new Vector3(-(b.halfWidth + 0.012f), b.sideY, b.sideZ),
            Vector3.UnitX, Vector3.UnitY, new Vector3(0.62f * length, 0.42f * b.sideHeight, 1f), false);
        // This projector looks the other way across the car, which would run the picture from tail
        // to nose; the last argument mirrors it back.
        manager.decalRight = Decal(model, "Decal_Right", new Vector3(b.halfWidth + 0.012f, b.sideY, b.sideZ),
            -Vector3.UnitX, Vector3.UnitY, new Vector3(0.62f * length, 0.42f * b.sideHeight, 1f), true);
        // Looking straight down with the car's X axis as up makes the picture's width run along
        // the car and its height across it.
        manager.decalFront = Decal(model, "Decal_Front", new Vector3(0f, b.hoodY + 0.015f, b.hoodZ),
            -Vector3.UnitY, Vector3.UnitX, new Vector3(0.28f * length, 1.1f * b.deckHalfWidth, 1f), false);
        manager.decalBack = Decal(model, "Decal_Back", new Vector3(0f, b.deckY + 0.015f, b.deckZ + 0.12f),
            -Vector3.UnitY, Vector3.UnitX, new Vector3(0.16f * length, 1.1f * b.deckHalfWidth, 1f), false);
    }

    private static VEX_VehicleUpgrade_Decal Decal(GameObject model, string name, Vector3 position, Vector3 forward, Vector3 up, Vector3 size, bool mirror)
    {
        var go = new GameObject(name, model.transform);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.LookRotation(forward, up);
        var projector = go.AddComponent<DecalProjector>();
        projector.size = size;
        projector.drawDistance = 500f;
        if (mirror)
        {
            // Scale -1 with bias 1 maps u to 1 - u, so 0.25 reads the picture at 0.75.
            projector.uvScale = new Vector2(-1f, 1f);
            projector.uvBias = new Vector2(1f, 0f);
        }
        var part = go.AddComponent<VEX_VehicleUpgrade_Decal>();
        part.decalRenderer = projector;
        go.SetActive(false);
        return part;
    }

    private static Material DecalMaterial(string name, Texture2D picture) =>
        new(Shader.Find("Lit Transparent")) { name = "Decal_" + name, color = Color.white, mainTexture = picture };

    private static Texture2D DecalPicture(int kind)
    {
        const int W = 256, H = 96;
        var tex = new Texture2D(W, H) { name = "Decal_" + DecalNames[kind], wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1 and the picture
                // symmetrical about its middle.
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                tex.SetPixel(x, y, kind switch
                {
                    0 => Flames(u, v),
                    1 => Stripes(u, v),
                    2 => Checker(u, v),
                    _ => Bolt(u, v),
                });
            }
        tex.Apply();
        return tex;
    }

    // Tongues of fire licking back from the nose: wide and yellow at the front, thin red tips at the back.
    private static Color Flames(float u, float v)
    {
        // Distance from the horizontal midline, 0 at the middle and 1 at the upper and lower
        // borders.
        float d = MathF.Abs(v - 0.5f) * 2f;
        // The product of the sines lies within -1..1 and is brought to 0..1, so reach varies
        // between 0.35 and 0.95 of the picture's length.
        float tongues = 0.5f + 0.5f * MathF.Sin(v * 23f + u * 4f) * MathF.Sin(v * 9f + 1.3f);
        float reach = 0.35f + 0.6f * tongues;
        float body = (1f - d * d) * 1.05f;
        // The flame ends where u meets reach times body. On the midline body is 1.05, so a reach
        // of 0.65 puts the tip near 0.68; at the borders body falls to 0.
        float a = Smooth(reach * body - u, 0.03f);
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        // Runs from yellow at the nose to red at the tip. The floor of 0.05 avoids dividing by
        // zero at the borders, where body vanishes.
        float heat = Mathf.Clamp01(u / MathF.Max(0.05f, reach * body));
        var c = Color.Lerp(new Color(1f, 0.95f, 0.35f), new Color(0.95f, 0.1f, 0.02f), heat);
        // The inner colour stops 0.025 short of the outline, and the strip between shows the dark
        // rim.
        float edge = Smooth(reach * body - u - 0.025f, 0.01f);
        return Color.Lerp(new Color(0.15f, 0.02f, 0f), c, edge) with { a = a };
    }

    private static Color Stripes(float u, float v)
    {
        // Two bands, each 0.16 high and mirrored about the midline, joined with max and multiplied
        // by soft cuts at both ends.
        float a = MathF.Max(Band(v, 0.28f, 0.44f), Band(v, 0.56f, 0.72f)) * Smooth(0.98f - u, 0.02f) * Smooth(u - 0.02f, 0.02f);
        return new Color(0.96f, 0.96f, 0.98f, a);
    }

    private static Color Checker(float u, float v)
    {
        float band = Band(v, 0.22f, 0.78f);
        // Sixteen columns by four rows across the band. Adding 8 keeps the number positive below
        // the band, where truncation towards zero would merge two rows, and being even it does not
        // shift the colours.
        int cx = (int)(u * 16f), cy = (int)((v - 0.22f) / 0.56f * 4f + 8f);
        bool dark = ((cx + cy) & 1) == 0;
        // The flag thins out towards the tail, square by square.
        float keep = Mathf.Clamp01(1.6f - u * 1.6f + 0.25f * ((cx * 7 + cy * 3) % 4));
        // The remainder in keep decides how far a square lasts: with 0 it is cut from u 0.6875,
        // with 1 from about 0.84, and with 3 it survives to the tail.
        float a = band * (keep > 0.5f ? 1f : 0f);
        return dark ? new Color(0.05f, 0.05f, 0.05f, a) : new Color(0.95f, 0.95f, 0.95f, a);
    }

    // A lightning bolt along the flank: a zig-zag line, yellow with a dark rim.
    private static Color Bolt(float u, float v)
    {
        Vector2[] points = [new(0.02f, 0.55f), new(0.3f, 0.7f), new(0.36f, 0.35f), new(0.64f, 0.62f), new(0.7f, 0.3f), new(0.98f, 0.45f)];
        float dist = float.MaxValue;
        // Heights are scaled by the picture's proportions, as are the points below, so the line is
        // equally thick in both directions. The numbers 96 and 256 must match H and W in
        // DecalPicture.
        var p = new Vector2(u, v * 96f / 256f);
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1] with { Y = points[i - 1].Y * 96f / 256f };
            var b = points[i] with { Y = points[i].Y * 96f / 256f };
            var ab = b - a;
            // The nearest point on the segment, held between its ends; the smallest distance over
            // the segments then gives rounded joints.
            float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
            dist = MathF.Min(dist, Vector2.Distance(p, a + ab * t));
        }
        // The half width tapers from 0.0264 at the nose to 0.011 at the tail.
        float width = 0.022f * (1.2f - 0.7f * u);
        // Opacity reaches 0.008 further out than the yellow fill, which leaves the dark rim.
        float alpha = Smooth(width + 0.008f - dist, 0.003f);
        var fill = Smooth(width - dist, 0.003f);
        return Color.Lerp(new Color(0.1f, 0.05f, 0f), new Color(1f, 0.88f, 0.1f), fill) with { a = alpha };
    }

    /// <summary>
    /// Close to 1 between the two limits and 0 outside, passing one half exactly on each limit.
    /// </summary>
    private static float Band(float v, float from, float to) => Smooth(v - from, 0.01f) * Smooth(to - v, 0.01f);

    /// <summary>
    /// A straight ramp from 0 at -soft to 1 at +soft: x of 0.005 with soft 0.01 gives 0.75. The
    /// value of soft must not be zero.
    /// </summary>
    private static float Smooth(float x, float soft) => Mathf.Clamp01(0.5f + x / (2f * soft));

    private static void AddNeon(GameObject managerObject, GameObject model, Body b)
    {
        var manager = managerObject.AddComponent<VEX_VehicleUpgrade_NeonManager>();
        var glow = NeonPicture();
        // The materials share one white glow picture and differ only in colour and name, in the
        // order of NeonColors.
        manager.neons = NeonColors.Select(n => new Material(Shader.Find("Particles Additive"))
        {
            name = "Neon_" + n.name,
            color = n.color,
            mainTexture = glow,
        }).ToArray();
        // Additive drawing with black adds no light, so this material means no neon.
        manager.neon_Null = new Material(Shader.Find("Particles Additive")) { name = "Neon_Null", color = new Color(0f, 0f, 0f, 0f) };

        var go = new GameObject("Neon", model.transform);
        // Just above the road, looking down: the glow spreads a little beyond the body on every side.
        go.transform.localPosition = new Vector3(0f, 0.03f, 0.5f * (b.frontZ + b.rearZ));
        // Looking down with the car's forward axis as up lays the projector's width across the car
        // and its height along it.
        go.transform.localRotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var projector = go.AddComponent<DecalProjector>();
        // The glow extends 0.45 past the widest point on each side and 0.35 past each end.
        projector.size = new Vector3(2f * b.halfWidth + 0.9f, b.frontZ - b.rearZ + 0.7f, 1f);
        projector.drawDistance = 500f;
        var part = go.AddComponent<VEX_VehicleUpgrade_Neon>();
        part.neonRenderer = projector;
        manager._neon = part;
        go.SetActive(false);
    }

    // A soft rounded rectangle, brightest in a ring just inside the body's outline where the tubes sit.
    private static Texture2D NeonPicture() => ProceduralTextures.Radial("Neon_Glow", 128, p =>
    {
        // Both offsets are 0 inside the central box, so the glow is level there; outside they give
        // the distance to the box, which rounds the corners.
        float qx = MathF.Max(MathF.Abs(p.X) - 0.4f, 0f), qy = MathF.Max(MathF.Abs(p.Y) - 0.5f, 0f);
        float d = MathF.Sqrt(qx * qx + qy * qy) / 0.5f;
        float a = Mathf.Clamp01(1f - d);
        // Eases both ends of the fall-off. At X 0.65 and Y 0 the distance is 0.5, a stays 0.5 and
        // the final alpha is 0.45.
        a = a * a * (3f - 2f * a);
        return new Color(1f, 1f, 1f, a * 0.9f);
    });
}
