/*
 * Builds the driving dashboard as a tree of UI objects and hands the parts that change to a
 * VEX_UIManager. Build creates an inactive canvas, lets one method per group of instruments add
 * its objects and store the references, then activates the canvas. The dial, gauges, lamps and
 * shift buttons hang from one cluster box that DashboardLayout moves and scales, while the marks,
 * the informer line and the options button lie outside it. The methods run once and leave later
 * changes to the components they attach.
 */
using System.Globalization;

namespace Kavrolo;

/// <summary>
/// The vehicle package's dashboard canvas for a driving scene: a rev counter in the lower right with the speed and
/// gear inside it, the fuel and nitrous gauges beside it, a strip of warning lamps above, the shift buttons that
/// suit the gearbox, the record and replay marks, the informer line at the top and the options button in the top
/// right, which opens the settings and, from there, the controls panel. Laid out for 1920 × 1080 and scaled.
/// </summary>
public static class VehicleDashboard
{
    public const string CanvasName = "VEX_Canvas";

    internal static readonly Color Panel = new(0.04f, 0.05f, 0.07f, 0.72f);
    internal static readonly Color Amber = new(1f, 0.7f, 0.12f, 1f);
    internal static readonly Color Green = new(0.3f, 0.92f, 0.42f, 1f);
    internal static readonly Color Soft = new(0.78f, 0.8f, 0.86f, 1f);

    /// <summary>
    /// Anchors as fractions of the parent. Offsets from a right-hand anchor run to negative x and
    /// offsets from a top anchor to negative y.
    /// </summary>
    private static readonly Vector2 BottomRight = new(1f, 0f), TopRight = new(1f, 1f), TopLeft = new(0f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Where the dial's centre sits, from the lower right corner.</summary>
    private static readonly Vector2 DialCentre = new(-250f, 250f);
    /// <summary>
    /// The face, the needle and the radius of the numbers derive from this size; the texts inside
    /// the dial have fixed offsets and need moving by hand if it changes.
    /// </summary>
    private const float DialSize = 400f;
    /// <summary>
    /// Has to enclose the instruments, which are placed from its lower right corner. With the touch
    /// controls on, DashboardLayout scales it by 0.55, to about 517 by 308.
    /// </summary>
    private static readonly Vector2 ClusterSize = new(940f, 560f);

    /// <summary>Builds the canvas for <paramref name="car"/> (whose engine sets the dial's scale) and returns its manager.</summary>
    public static VEX_UIManager Build(VEX_CarController? car)
    {
        var canvas = MenuKit.Canvas(CanvasName, 20);
        var root = canvas.transform;
        // Everything is wired before the manager wakes, so it starts with every reference in place.
        canvas.gameObject.SetActive(false);
        var ui = canvas.gameObject.AddComponent<VEX_UIManager>();

        var dash = MenuKit.Page("Dashboard", root);
        ui.dashboard = dash;
        // The instruments sit in one box measured from its lower right corner, which the layout moves as a whole.
        var cluster = MenuKit.Node("Cluster", dash.transform, BottomRight, Vector2.Zero, ClusterSize);
        // The pivot goes to the same corner as the anchor, so the box grows and shrinks from the
        // screen corner; the position is then set to zero to sit flush in it.
        cluster.pivot = BottomRight;
        cluster.anchoredPosition = Vector2.Zero;
        Dial(ui, cluster, car);
        Gauges(ui, cluster);
        Lamps(ui, cluster);
        ShiftButtons(ui, cluster);
        // Placed on the dashboard page but outside the cluster, so the marks keep their place when
        // the cluster moves to another corner.
        Marks(ui, dash.transform);
        // The informer and the options button hang from the canvas root, so hiding the dashboard
        // page leaves them on screen.
        Informer(root);
        var layout = canvas.gameObject.AddComponent<DashboardLayout>();
        layout.cluster = cluster;
        layout.options = OptionsButton(root);
        VehicleOptionsPanels.Build(ui, root);

        // Has to stay the last step: the components wake here, and a reference assigned later
        // would be missing when they start.
        canvas.gameObject.SetActive(true);
        return ui;
    }

    // ---- the rev counter

    private static void Dial(VEX_UIManager ui, Transform parent, VEX_CarController? car)
    {
        // Takes the limit from the engine if the car has one, else from the car's own field, and
        // 7000 if there is no car.
        float engineMax = car != null && car.Engine != null ? car.Engine.maxEngineRPM : car != null ? car.maxEngineRPM : 7000f;
        // Written as a negated comparison so that NaN is caught too, as well as zero, negative and
        // very small values.
        if (!(engineMax > 1000f)) engineMax = 7000f;
        // Rounds up to the next full thousand strictly above the limit, so the needle has room
        // past it: 6800 gives 7000, while 7000 gives 8000 because of the added 1.
        float scale = MathF.Ceiling((engineMax + 1f) / 1000f) * 1000f;
        // The red zone starts about 500 rpm below the limit, rounded down to a step of 250: 7000
        // gives 6500 and 6800 gives 6250.
        float redFrom = MathF.Floor((engineMax - 500f) / 250f) * 250f;

        var face = Picture("Rev Counter", parent, BottomRight, DialCentre, new Vector2(DialSize, DialSize), DashboardArt.DialFace(scale, redFrom));
        var f = face.transform;
        // The thousands round the dial, inside the ticks.
        for (int k = 0; k * 1000f <= scale + 1f; k++)
        {
            float t = k * 1000f / scale;
            // Angles are measured anticlockwise from the right, so subtracting the swept part runs
            // the numbers clockwise from the start of the sweep.
            float a = (DashboardArt.SweepStartDegrees - t * DashboardArt.SweepDegrees) * MathF.PI / 180f;
            // Two thirds of the way out: 400 * 0.5 * 0.66 = 132 units from the centre.
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (DialSize * 0.5f * 0.66f);
            // Uses the same threshold as the painted face, so numbers and red zone agree: with red
            // from 6500, the 7 and the 8 are red.
            var colour = k * 1000f >= redFrom ? new Color(1f, 0.35f, 0.3f, 1f) : Color.white;
            Label("Mark " + k, f, Centre, at, new Vector2(60f, 40f), k.ToString(CultureInfo.InvariantCulture), 30, colour, FontStyle.Bold);
        }
        Label("Scale", f, Centre, new Vector2(0f, -172f), new Vector2(160f, 22f), "x1000 rpm", 16, Soft);

        // The needle is a square picture the size of the dial turned about its centre: up is 90° from the sweep's
        // start, so at rest it is turned back to the start.
        var needle = Picture("Needle", f, Centre, Vector2.Zero, new Vector2(DialSize, DialSize), DashboardArt.Needle());
        needle.transform.localEulerAngles = new Vector3(0f, 0f, DashboardArt.SweepStartDegrees - 90f);
        ui.speedometer.needle = needle.gameObject;
        ui.speedometer.turnAxis = VEX_UIManager.SpeedOMeter.TurnAxis.Z;
        // Degrees per rpm, negative because a positive turn about Z is anticlockwise. At the full
        // scale value the turn adds up to the whole sweep, so this must use the same scale as the
        // face and the numbers.
        ui.speedometer.multiplierRotation = -DashboardArt.SweepDegrees / scale;

        ui.speedText = Label("Speed", f, Centre, new Vector2(0f, 14f), new Vector2(260f, 110f), "0", 104, Color.white, FontStyle.Bold);
        ui.speedUnitText = Label("Speed Unit", f, Centre, new Vector2(0f, -50f), new Vector2(160f, 32f), "KMH", 26, Soft, FontStyle.Bold);
        ui.RPMText = Label("RPM", f, Centre, new Vector2(-54f, 78f), new Vector2(120f, 28f), "0", 24, Soft, FontStyle.Bold, TextAnchor.MiddleRight);
        Label("RPM Unit", f, Centre, new Vector2(48f, 78f), new Vector2(60f, 28f), "rpm", 20, Soft, align: TextAnchor.MiddleLeft);

        var gearBox = MenuKit.Box("Gear", f, Centre, new Vector2(0f, -116f), new Vector2(84f, 70f), new Color(0f, 0f, 0f, 0.55f));
        // Display parts such as this one ignore the pointer, so they do not block what lies behind
        // them.
        gearBox.raycastTarget = false;
        ui.gearText = Label("Gear Text", gearBox.transform, Centre, Vector2.Zero, new Vector2(84f, 70f), "N", 56, Amber, FontStyle.Bold);
    }

    // ---- fuel and nitrous

    private static void Gauges(VEX_UIManager ui, Transform parent)
    {
        // Both gauges stand to the left of the dial: its edge is 200 from its centre, and the
        // gauges are 250 and 310 away.
        ui.gas = Gauge("Fuel", parent, new Vector2(DialCentre.X - 250f, 220f), Amber, "FUEL");
        ui.NOS = Gauge("NOS", parent, new Vector2(DialCentre.X - 310f, 220f), new Color(0.25f, 0.7f, 1f, 1f), "NOS");
    }

    /// <summary>
    /// Returns the fill and not the backing, because the fill's amount is what shows the level. The
    /// fill is 10 narrower and 12 shorter than its backing, which leaves a rim.
    /// </summary>
    private static Image Gauge(string name, Transform parent, Vector2 at, Color colour, string caption)
    {
        var back = MenuKit.Box(name + " Gauge", parent, BottomRight, at, new Vector2(26f, 220f), Panel, MenuKit.Pill);
        back.raycastTarget = false;
        var fill = MenuKit.Box("Fill", back.transform, Centre, Vector2.Zero, new Vector2(16f, 208f), colour, MenuKit.Pill);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Vertical;
        // Zero is the bottom edge for a vertical fill, so a falling amount empties the gauge from
        // the top down; 0.25 leaves the lowest quarter.
        fill.fillOrigin = 0;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        Label("Caption", back.transform, Centre, new Vector2(0f, -130f), new Vector2(70f, 28f), caption, 18, Soft, FontStyle.Bold);
        return fill;
    }

    // ---- lamps

    private static void Lamps(VEX_UIManager ui, Transform parent)
    {
        // The strip is 520 wide and the x positions below count from its centre. The outer arrows
        // at 215 with a width of 56 reach 243, inside the half width of 260.
        var strip = MenuKit.Box("Lamps", parent, BottomRight, new Vector2(DialCentre.X - 60f, 505f), new Vector2(520f, 74f), Panel);
        strip.raycastTarget = false;
        var s = strip.transform;
        var dim = new Color(1f, 1f, 1f, 0.16f);
        ui.left = Lamp("Left", s, -215f, new Vector2(56f, 56f), DashboardArt.IndicatorArrow(true, Green), dim);
        ui.headlights = Lamp("Headlights", s, -140f, new Vector2(60f, 60f), DashboardArt.Headlamp(Green), dim);
        ui.ABS = Lamp("ABS", s, -55f, new Vector2(64f, 64f), DashboardArt.LetteredLamp("ABS", Amber, round: true), dim);
        ui.ESP = Lamp("ESP", s, 35f, new Vector2(76f, 64f), DashboardArt.LetteredLamp("ESP", Amber, round: false), dim);
        ui.TCS = Lamp("TCS", s, 125f, new Vector2(76f, 64f), DashboardArt.LetteredLamp("TCS", Amber, round: false), dim);
        ui.right = Lamp("Right", s, 215f, new Vector2(56f, 56f), DashboardArt.IndicatorArrow(false, Green), dim);
    }

    /// <summary>A lamp over a faint copy of itself, so an unlit lamp is still there to read.</summary>
    private static Image Lamp(string name, Transform parent, float x, Vector2 size, Texture2D icon, Color dim)
    {
        var sprite = DashboardArt.Make(icon);
        // Created before the lamp so that it lies beneath it. Both use the same sprite, position
        // and size, so they coincide exactly.
        Picture(name + " Unlit", parent, Centre, new Vector2(x, 0f), size, sprite).color = dim;
        var lamp = Picture(name, parent, Centre, new Vector2(x, 0f), size, sprite);
        // Starts nearly clear and black, which leaves the faint copy as what can be read until the
        // lamp's colour is changed.
        lamp.color = new Color(0f, 0f, 0f, 0.2f);
        return lamp;
    }

    // ---- shift buttons and the D/N/R/P selector

    private static void ShiftButtons(VEX_UIManager ui, Transform parent)
    {
        ui.gearUp = DashButton("Gear Up", parent, new Vector2(DialCentre.X - 420f, 300f), new Vector2(96f, 80f), "+", VEX_UI_DashboardButton.ButtonType.GearUp, 44).gameObject;
        ui.gearDown = DashButton("Gear Down", parent, new Vector2(DialCentre.X - 420f, 200f), new Vector2(96f, 80f), "-", VEX_UI_DashboardButton.ButtonType.GearDown, 44).gameObject;

        // The selector stands in the same place as the two shift buttons, centred between them at
        // a height of 250, so showing both sets at once would make them overlap.
        var dnrp = MenuKit.Node("DNRP", parent, BottomRight, new Vector2(DialCentre.X - 420f, 250f), new Vector2(96f, 300f));
        var kinds = new[]
        {
            ("D", VEX_UI_DashboardButton.ButtonType.AutomaticGear_D), ("N", VEX_UI_DashboardButton.ButtonType.AutomaticGear_N),
            ("R", VEX_UI_DashboardButton.ButtonType.AutomaticGear_R), ("P", VEX_UI_DashboardButton.ButtonType.AutomaticGear_P),
        };
        for (int i = 0; i < kinds.Length; i++)
            DashButton(kinds[i].Item1, dnrp, new Vector2(0f, 111f - i * 74f), new Vector2(80f, 64f), kinds[i].Item1, kinds[i].Item2, 34, Centre);
        ui.dnrp = dnrp.gameObject;
        // Both sets start hidden. The references are already in the manager, so they can be shown
        // without a search by name.
        ui.gearUp.SetActive(false);
        ui.gearDown.SetActive(false);
        ui.dnrp.SetActive(false);
    }

    /// <summary>
    /// The anchor is nullable because a Vector2 field cannot be a default argument; leaving it out
    /// means the lower right corner. The box keeps its raycast target, since it is the surface that
    /// gets pressed.
    /// </summary>
    private static Image DashButton(string name, Transform parent, Vector2 at, Vector2 size, string caption, VEX_UI_DashboardButton.ButtonType type, int fontSize, Vector2? anchor = null)
    {
        var box = MenuKit.Box(name, parent, anchor ?? BottomRight, at, size, Panel);
        Label("Caption", box.transform, Centre, Vector2.Zero, size, caption, fontSize, Color.white, FontStyle.Bold);
        box.gameObject.AddComponent<VEX_UI_DashboardButton>().buttonType = type;
        return box;
    }

    // ---- record and replay

    private static void Marks(VEX_UIManager ui, Transform parent)
    {
        ui.recording = Mark("Recording", parent, "REC", new Color(0.95f, 0.18f, 0.15f, 1f));
        ui.replaying = Mark("Replaying", parent, "REPLAY", new Color(0.3f, 0.75f, 1f, 1f));
    }

    /// <summary>
    /// Both marks use this same position, so they would cover each other if active together. Each
    /// starts hidden.
    /// </summary>
    private static GameObject Mark(string name, Transform parent, string caption, Color colour)
    {
        var box = MenuKit.Box(name, parent, TopLeft, new Vector2(120f, -60f), new Vector2(180f, 56f), Panel, MenuKit.Pill);
        box.raycastTarget = false;
        Picture("Dot", box.transform, Centre, new Vector2(-56f, 0f), new Vector2(22f, 22f), DashboardArt.Ring(colour, 0f)).raycastTarget = false;
        Label("Caption", box.transform, Centre, new Vector2(16f, 0f), new Vector2(120f, 40f), caption, 26, Color.white, FontStyle.Bold);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    // ---- informer and options

    private static void Informer(Transform parent)
    {
        // The informer stays awake on its holder while the line it shows comes and goes.
        var holder = MenuKit.Node("VEX_UI_Informer", parent, TopCentre, new Vector2(0f, -150f), new Vector2(720f, 64f));
        var informer = holder.gameObject.AddComponent<VEX_UI_Informer>();
        var line = MenuKit.Box("Line", holder, Centre, Vector2.Zero, new Vector2(720f, 64f), Panel, MenuKit.Pill);
        line.raycastTarget = false;
        informer.cGroup = line.gameObject.AddComponent<CanvasGroup>();
        informer.informerText = Label("Text", line.transform, Centre, Vector2.Zero, new Vector2(680f, 56f), "", 30, Color.white, FontStyle.Bold);
        // Hides the line and not its holder, because an inactive holder would also stop the
        // informer component.
        line.gameObject.SetActive(false);
    }

    private static RectTransform OptionsButton(Transform parent)
    {
        // DashboardLayout sets this position again on its first LateUpdate, so a new position has
        // to be entered there as well or it will not last.
        var box = MenuKit.Box("Options", parent, TopRight, new Vector2(-150f, -60f), new Vector2(240f, 64f), Panel);
        Label("Caption", box.transform, Centre, new Vector2(-22f, 0f), new Vector2(150f, 56f), "OPTIONS", 28, Color.white, FontStyle.Bold);
        var key = MenuKit.Box("Key", box.transform, Centre, new Vector2(78f, 0f), new Vector2(62f, 36f), new Color(1f, 1f, 1f, 0.16f));
        key.raycastTarget = false;
        Label("Key Caption", key.transform, Centre, Vector2.Zero, new Vector2(62f, 36f), "ESC", 18, Soft, FontStyle.Bold);
        box.gameObject.AddComponent<VEX_UI_DashboardButton>().buttonType = VEX_UI_DashboardButton.ButtonType.Options;
        return box.rectTransform;
    }

    // ---- kit

    private static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Texture2D texture) =>
        Picture(name, parent, anchor, at, size, DashboardArt.Make(texture));

    private static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Sprite sprite)
    {
        // White leaves the sprite's own colours untouched; callers such as Lamp tint the returned
        // image afterwards.
        var image = MenuKit.Box(name, parent, anchor, at, size, Color.white, sprite);
        image.raycastTarget = false;
        return image;
    }

    internal static Text Label(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, string text, int fontSize, Color colour,
        FontStyle style = FontStyle.Normal, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = MenuKit.Label(name, parent, anchor, at, size, text, fontSize, colour, style, align);
        // Long text runs past its box on one line instead of wrapping, so the box sizes need not
        // fit every value exactly.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }
}
