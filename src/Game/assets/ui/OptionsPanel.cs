/*
 * Puts the options panel together while it is hidden and hands every control to one
 * QM_UIOptionsManager, which does the work when a control is used. Build lays out seven rows from
 * top to bottom through RowBox, OptionButton, SliderRow and Switch, then adds the back button and
 * the credits. AddTo wraps Build for menus that need a button to open the panel. Node, Stretch,
 * Box and Label at the end are centred versions of the usual pieces, and SliderValueLabel keeps
 * the number beside a slider right when its value is set silently.
 */
namespace Kavrolo;

/// <summary>
/// Builds the options panel shared by the main menu and the pause screen: controller type, quality, draw distance,
/// effects and music volume, shadows and picture effects, a back button and the credits line, with the menus'
/// motion and click sounds. The controls are bound to <see cref="QM_UIOptionsManager"/> on the panel's root.
/// </summary>
public static class OptionsPanel
{
    public const string PanelName = "Options Panel";
    /// <summary>
    /// In metres; these are the ends of the draw distance slider.
    /// </summary>
    public const float MinDrawDistance = 150f, MaxDrawDistance = 1000f;
    public const string Credits = "KAVROLO  ·  cars, roads, music and sound all made in code";

    private static readonly Color Back = new(0.05f, 0.06f, 0.09f, 1f);
    /// <summary>
    /// Barely tinted, so rows stand out from the panel without hiding it.
    /// </summary>
    private static readonly Color Row = new(1f, 1f, 1f, 0.04f);
    private static readonly Color ButtonColor = new(0.16f, 0.18f, 0.24f, 1f);
    private static readonly Color Caption = new(0.82f, 0.85f, 0.9f, 1f);
    private static readonly Color Dark = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>The panel under <paramref name="parent"/>, hidden; <paramref name="back"/> runs after the back button hid it.</summary>
    public static QM_UIOptionsManager Build(Transform parent, Action? back = null)
    {
        // One sprite for all the boxes of this panel, passed down to each helper.
        var rounded = Sprite.RoundedRectangle("Options Rounded", 14f);
        // Below the race screen's score box, which stays on top.
        var panel = Box(PanelName, parent, new Vector2(0f, -45f), new Vector2(1000f, 860f), rounded, Back);
        var root = panel.gameObject;
        // Hidden before any component is added, so the components wake when the panel is first
        // shown. By then the manager's references below have been filled in.
        root.SetActive(false);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<QM_UI_CanvasGroupFader>();
        var m = root.AddComponent<QM_UIOptionsManager>();

        Label("Title", panel.transform, new Vector2(0f, 370f), new Vector2(900f, 80f), "OPTIONS", 56, Color.white, FontStyle.Bold);

        var rows = Node("Rows", panel.transform, new Vector2(0f, 0f), new Vector2(1000f, 700f));
        // Rows are placed from the middle of the panel, at 290, 206, 122, 38, -46, -130 and -214.
        // Each is 72 high, so a step of 84 leaves a gap of 12. An eighth row at -298 would run
        // into the back button, whose top edge is at -295.
        float y = 290f;
        const float step = 84f;

        var controls = RowBox("Controls", rows, y, rounded, "CONTROLS");
        // These become the names of the button objects, apart from the captions shown. A click
        // passes the button and not its index, so check SetControllerType before renaming one.
        string[] controllerNames = ["Touchscreen", "Accelerometer", "SteeringWheel", "Joystick"];
        string[] controllerCaptions = ["TOUCH", "TILT", "WHEEL", "JOYSTICK"];
        var controllerMarks = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            // The x values 20, 170, 320 and 470 become -185, -35, 115 and 265 from the row's
            // middle inside OptionButton. At 140 wide the buttons stand 10 apart.
            var b = OptionButton(controls.transform, controllerNames[i], controllerCaptions[i], new Vector2(20f + 150f * i, 0f), 140f, rounded, out controllerMarks[i]);
            // b is declared inside the loop, so each listener keeps its own button.
            b.onClick.AddListener(() => m.SetControllerType(b));
        }
        (m.touch, m.tilt, m.steeringWheel) = (controllerMarks[0], controllerMarks[1], controllerMarks[2]);
        // The joystick has no mark of its own: choosing it leaves the others as they were.
        Object.Destroy(controllerMarks[3].gameObject);

        // The assignment runs before the call, so this row already gets the lowered y. Every later
        // row does the same, which makes the order of these statements the order on screen.
        var quality = RowBox("Quality", rows, y -= step, rounded, "QUALITY");
        string[] qualityNames = ["Low", "Med", "High", "Ultra"];
        var qualityMarks = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            // The object keeps the mixed-case name, such as "Med", while the caption reads "MED".
            var b = OptionButton(quality.transform, qualityNames[i], qualityNames[i].ToUpperInvariant(), new Vector2(20f + 150f * i, 0f), 140f, rounded, out qualityMarks[i]);
            b.onClick.AddListener(() => m.SetQuality(b));
        }
        (m.low, m.med, m.high, m.ultra) = (qualityMarks[0], qualityMarks[1], qualityMarks[2], qualityMarks[3]);

        m.drawDistance = SliderRow(rows, y -= step, rounded, "DRAW DISTANCE", MinDrawDistance, MaxDrawDistance, true, v => $"{v:0} m");
        // The listener drops the new value and passes the slider, from which the manager can read
        // it. It is attached after SliderRow has set the range, so a change made while setting
        // that up does not reach the manager.
        m.drawDistance.onValueChanged.AddListener(_ => m.SetDrawDistance(m.drawDistance));
        // The slider runs from 0 to 1 and only the label turns it into per cent: 0.35 reads "35
        // %".
        m.masterVolume = SliderRow(rows, y -= step, rounded, "EFFECTS VOLUME", 0f, 1f, false, v => $"{v * 100f:0} %");
        m.masterVolume.onValueChanged.AddListener(_ => m.SetMasterVolume(m.masterVolume));
        m.musicVolume = SliderRow(rows, y -= step, rounded, "MUSIC VOLUME", 0f, 1f, false, v => $"{v * 100f:0} %");
        m.musicVolume.onValueChanged.AddListener(_ => m.SetMusicVolume(m.musicVolume));

        // The mark and the two state labels go straight into the manager's fields through the out
        // parameters, so the switch keeps no state itself.
        var sh = Switch(rows, y -= step, rounded, "SHADOWS", out m.shadows, out m.shadowsOnText, out m.shadowsOffText);
        sh.onClick.AddListener(m.SetShadows);
        var pp = Switch(rows, y -= step, rounded, "PICTURE EFFECTS", out m.postProcessing, out m.postProcessingOnText, out m.postProcessingOffText);
        pp.onClick.AddListener(m.SetPP);
        rows.gameObject.AddComponent<QM_UI_LayoutGroupElementPopper>();

        var backButton = Box("Back", panel.transform, new Vector2(0f, -330f), new Vector2(320f, 70f), rounded, new Color(1f, 0.72f, 0.1f, 1f));
        var backText = Label("Text", backButton.transform, Vector2.Zero, new Vector2(320f, 70f), "BACK", 32, Dark, FontStyle.Bold);
        var backClick = backButton.gameObject.AddComponent<Button>();
        backClick.onClick.AddListener(() =>
        {
            root.SetActive(false);
            // Without a callback the button only hides the panel. That is enough for AddTo, where
            // the menu is still there underneath.
            back?.Invoke();
        });
        backButton.gameObject.AddComponent<QM_UI_ButtonSound>();
        var hl = backButton.gameObject.AddComponent<QM_UI_TextHighlighter>();
        hl.highlightColor = Color.white;
        var slide = backButton.gameObject.AddComponent<QM_UI_ButtonSlideAnimation>();
        slide.slideFrom = QM_UI_ButtonSlideAnimation.SlideFrom.Bottom;
        slide.actWhenEnabled = true;
        _ = backText;

        // Created empty: the label and the line are both handed to QM_UI_CreditsText instead of
        // being joined here.
        var credits = Label("Credits", panel.transform, new Vector2(0f, -397f), new Vector2(900f, 36f), "", 18, new Color(1f, 1f, 1f, 0.45f));
        var c = credits.gameObject.AddComponent<QM_UI_CreditsText>();
        c.text = credits;
        c.creditsText = Credits;
        return m;
    }

    /// <summary>
    /// Adds an "OPTIONS" button at <paramref name="position"/> of a menu panel that opens the options panel over it;
    /// the options panel is a child of the menu, so it goes when the menu does.
    /// </summary>
    public static QM_UIOptionsManager AddTo(GameObject menu, Vector2 position)
    {
        var rounded = Sprite.RoundedRectangle("Options Rounded", 14f);
        var open = Box("Options", menu.transform, position, new Vector2(360f, 72f), rounded, new Color(1f, 0.72f, 0.1f, 1f));
        Label("Text", open.transform, Vector2.Zero, new Vector2(360f, 72f), "OPTIONS", 32, Dark, FontStyle.Bold);
        // Built after the open button, so the panel is the later child and draws over it.
        var m = Build(menu.transform);
        // Opening only activates the panel; closing is left to the panel's own back button.
        open.gameObject.AddComponent<Button>().onClick.AddListener(() => m.gameObject.SetActive(true));
        open.gameObject.AddComponent<QM_UI_ButtonSound>();
        return m;
    }

    // ---- rows

    private static Image RowBox(string name, RectTransform rows, float y, Sprite sprite, string caption)
    {
        var row = Box(name, rows, new Vector2(0f, y), new Vector2(900f, 72f), sprite, Row);
        // Cuts off whatever reaches past the row, so the highlight bar stays inside it wherever it
        // is moved.
        row.gameObject.AddComponent<RectMask2D>();
        // The first child of the row, so the caption and the controls draw over it.
        var bar = Box("Highlight", row.transform, Vector2.Zero, new Vector2(260f, 72f), sprite, new Color(0.667f, 1f, 0f, 0.18f));
        bar.raycastTarget = false;
        // The panel is built hidden, so the highlighter wakes (and takes the bar's rest position) when first shown.
        row.gameObject.AddComponent<QM_UI_SliderHighlighter>().slider = bar;
        // Centred at -270 and 330 wide, so left-aligned text starts at -435, which is 15 in from
        // the row's edge.
        var label = Label("Caption", row.transform, new Vector2(-270f, 0f), new Vector2(330f, 60f), caption, 26, Caption, FontStyle.Bold);
        label.alignment = TextAnchor.MiddleLeft;
        return row;
    }

    private static Button OptionButton(Transform row, string name, string caption, Vector2 position, float width, Sprite sprite, out Image mark)
    {
        // Callers count x from a point 205 left of the row's middle.
        var box = Box(name, row, position - new Vector2(205f, 0f), new Vector2(width, 54f), sprite, ButtonColor);
        Label("Text", box.transform, new Vector2(0f, 3f), new Vector2(width, 50f), caption, 22, Color.white, FontStyle.Bold);
        // A strip 6 high near the bottom of the button, which is why the caption sits 3 above the
        // middle. Each mark is created visible; nothing here decides which option is the chosen
        // one.
        mark = Box("Mark", box.transform, new Vector2(0f, -21f), new Vector2(width - 30f, 6f), sprite, QM_UIOptionsManager.HighlightColor);
        mark.raycastTarget = false;
        var button = box.gameObject.AddComponent<Button>();
        box.gameObject.AddComponent<QM_UI_ButtonSound>();
        var hl = box.gameObject.AddComponent<QM_UI_TextHighlighter>();
        hl.highlightColor = QM_UIOptionsManager.HighlightColor;
        return button;
    }

    /// <summary>
    /// Builds the row, its slider and the number beside it. The slider spans -110 to 310 from the
    /// row's middle, and the number's box starts at 315.
    /// </summary>
    private static Slider SliderRow(RectTransform rows, float y, Sprite sprite, string caption, float min, float max, bool whole, Func<float, string> format)
    {
        var row = RowBox(caption, rows, y, sprite, caption);
        var rt = Node("Slider", row.transform, new Vector2(100f, 0f), new Vector2(420f, 22f));
        var back = Box("Background", rt, Vector2.Zero, new Vector2(420f, 22f), sprite, new Color(1f, 1f, 1f, 0.18f));
        // Zero size is only a start: Stretch then makes the area cover the whole slider, as it
        // does for the handle's area below.
        var area = Node("Fill Area", rt, Vector2.Zero, Vector2.Zero);
        Stretch(area);
        var fill = Box("Fill", area, Vector2.Zero, Vector2.Zero, sprite, QM_UIOptionsManager.HighlightColor);
        fill.raycastTarget = false;
        Stretch(fill.rectTransform);
        var handleArea = Node("Handle Slide Area", rt, Vector2.Zero, Vector2.Zero);
        Stretch(handleArea);
        var handle = Box("Handle", handleArea, Vector2.Zero, new Vector2(30f, 38f), sprite, Color.white);
        // A single anchor at the left middle keeps the handle at its own 30 × 38 instead of
        // stretching it; the slider then moves it along its area.
        handle.rectTransform.anchorMin = handle.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        _ = back;

        // Read after the range is set, so the first text shows the value the slider then holds.
        var value = Label("Value", row.transform, new Vector2(380f, 0f), new Vector2(130f, 50f), format(slider.value), 24, Color.white, FontStyle.Bold);
        value.gameObject.AddComponent<QM_UI_TextPopperOnTextChange>();
        // Shows a change at once when the slider raises its event. The follower below sees the
        // same value in its next LateUpdate and writes the same text.
        slider.onValueChanged.AddListener(v => value.text = format(v));
        // The panel sets its sliders without listeners; the value label follows the slider itself.
        var follow = value.gameObject.AddComponent<SliderValueLabel>();
        follow.slider = slider;
        follow.format = format;
        return slider;
    }

    /// <summary>
    /// Makes one button with a mark and both state labels. ON and OFF share the same spot and both
    /// start visible, so whoever holds them has to show one at a time.
    /// </summary>
    private static Button Switch(RectTransform rows, float y, Sprite sprite, string caption, out Image? mark, out GameObject? onText, out GameObject? offText)
    {
        var row = RowBox(caption, rows, y, sprite, caption);
        var box = Box("Switch", row.transform, new Vector2(40f, 0f), new Vector2(220f, 54f), sprite, ButtonColor);
        var dot = Box("Mark", box.transform, new Vector2(-70f, 0f), new Vector2(60f, 30f), sprite, QM_UIOptionsManager.HighlightColor);
        dot.raycastTarget = false;
        // The out parameters are nullable to match the manager's fields, since an out argument
        // must have exactly the parameter's type.
        mark = dot;
        onText = Label("On", box.transform, new Vector2(30f, 0f), new Vector2(120f, 50f), "ON", 24, QM_UIOptionsManager.HighlightColor, FontStyle.Bold).gameObject;
        offText = Label("Off", box.transform, new Vector2(30f, 0f), new Vector2(120f, 50f), "OFF", 24, Caption, FontStyle.Bold).gameObject;
        var button = box.gameObject.AddComponent<Button>();
        box.gameObject.AddComponent<QM_UI_ButtonSound>();
        return button;
    }

    // ---- pieces

    private static RectTransform Node(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // Always anchored to the parent's middle, so positions in this panel are offsets from
        // centre to centre. The RectTransform given here is what makes the cast below hold.
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors in opposite corners, zero size means the same size as the parent.
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    private static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var image = Node(name, parent, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, Color color, FontStyle style = FontStyle.Normal)
    {
        var label = Node(name, parent, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        // Clicks on the text reach the box behind it.
        label.raycastTarget = false;
        return label;
    }
}

/// <summary>Keeps a label showing its slider's value, however the value was set.</summary>
public sealed class SliderValueLabel : Behaviour
{
    /// <summary>
    /// While this is null, LateUpdate leaves the label alone.
    /// </summary>
    public Slider? slider;
    /// <summary>
    /// Replacing the format does not redraw the label by itself; the new one is used when the value
    /// next changes.
    /// </summary>
    public Func<float, string> format = v => v.ToString("0.##");

    private Text? label;
    /// <summary>
    /// NaN equals nothing, so the first LateUpdate writes the text whatever value the slider starts
    /// with.
    /// </summary>
    private float shown = float.NaN;

    /// <summary>
    /// Compares values once a frame instead of listening, and runs after the frame's Update calls,
    /// so it also shows a value they set without raising the event.
    /// </summary>
    public override void LateUpdate()
    {
        label ??= GetComponent<Text>();
        // An unchanged value stops here, so the text is written only when there is something new
        // to show.
        if (slider == null || label == null || slider.value == shown) return;
        shown = slider.value;
        label.text = format(shown);
    }
}
