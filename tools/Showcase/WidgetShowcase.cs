/*
 * Builds a canvas in code and fills it with working widgets, some of which answer to input through
 * listeners. Build lays out a left column of controls and a right column of images and texts, with
 * positions measured from the middle of the panel. The Make methods put a control together from
 * Node, Box and Label and then hand those parts to the control's component, while Stretch ties a
 * part to its parent's size. Objects made later under the same parent draw over earlier ones, so
 * backgrounds come first. DebugWindow is apart from the canvas and draws itself through OnGUI.
 */
using System.Numerics;

namespace Showcase;

/// <summary>
/// A scene with one of every widget on a panel (button, slider, dropdown, toggle, input field, filled images and
/// labels in English, Chinese and Korean) plus a draggable overlay window, for looking at how they draw.
/// </summary>
public static class WidgetShowcase
{
    public const string SceneName = "WidgetShowcase";

    private static readonly Color Ink = new(0.12f, 0.14f, 0.18f, 1f);
    private static readonly Color Accent = new(0.16f, 0.45f, 0.85f, 1f);
    public static readonly Vector2 PanelSize = new(1000f, 620f);

    public static void Build()
    {
        var rounded = Sprite.RoundedRectangle("Rounded", 10f);
        // The radius of 100 is more than half the height of the shapes that use it, 75 for the
        // gauge at most, so their ends come out fully round.
        var pill = Sprite.RoundedRectangle("Pill", 100f);

        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        // Sizes below are in units of a 1280 by 720 screen and are scaled to the real one, with
        // width and height counting equally.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvas.transform;

        var backdrop = Box("Backdrop", root, Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.24f, 0.3f, 1f));
        // Box needs a size, but Stretch replaces it, so the zeros passed above have no effect.
        Stretch((RectTransform)backdrop.transform);
        backdrop.raycastTarget = false;

        var panel = Box("Panel", root, Vector2.Zero, PanelSize, new Color(0.95f, 0.96f, 0.98f, 1f), rounded);
        var p = panel.transform;

        Label("Title", p, new Vector2(0f, 270f), new Vector2(900f, 50f), "<b>Widget Showcase</b>", 34, TextAnchor.MiddleCenter);

        // Left column: button, slider, dropdown, toggle, input field.
        float x = -250f;
        var button = Box("Start Button", p, new Vector2(x, 190f), new Vector2(360f, 56f), Accent, rounded).gameObject.AddComponent<Button>();
        var buttonLabel = Label("Text", button.transform, Vector2.Zero, new Vector2(360f, 56f), "Start race", 24, TextAnchor.MiddleCenter);
        buttonLabel.color = Color.white;
        var clicks = Label("Clicks", p, new Vector2(x, 140f), new Vector2(360f, 30f), "Clicked 0 times", 18, TextAnchor.MiddleCenter);
        // The listener captures this variable, so the count lives as long as the button's listener
        // does. It is raised before it is shown: the first click reads 1.
        int count = 0;
        button.onClick.AddListener(() => clicks.text = $"Clicked {++count} times");

        var volume = Label("Volume Label", p, new Vector2(x, 95f), new Vector2(360f, 30f), "Volume 60 %", 18, TextAnchor.MiddleLeft);
        var slider = MakeSlider(p, new Vector2(x, 60f), new Vector2(360f, 22f), pill);
        // Set without notifying, so the label's starting text is written by hand above and has to
        // match: 0.6 shows as 60.
        slider.SetValueWithoutNotify(0.6f);
        slider.onValueChanged.AddListener(v => volume.text = $"Volume {v * 100f:F0} %");

        Label("Quality Label", p, new Vector2(x, 10f), new Vector2(360f, 30f), "Quality", 18, TextAnchor.MiddleLeft);
        var dropdown = MakeDropdown(p, new Vector2(x, -30f), new Vector2(360f, 44f), rounded);
        dropdown.AddOptions(["Low", "Medium", "High", "Ultra"]);
        // The value is an index into the options, here High, so the options have to be added
        // first.
        dropdown.SetValueWithoutNotify(2);

        MakeToggle(p, new Vector2(x, -90f), "Shadows", rounded);

        var field = MakeInputField(p, new Vector2(x, -150f), new Vector2(360f, 44f), rounded);
        field.characterLimit = 20;
        // The starting name has 13 characters, within the limit of 20.
        field.SetTextWithoutNotify("New Player 17");

        // Right column: filled images and texts in three languages.
        float rx = 230f;
        // A full disc behind, with the filled one at the same place and size over it, so the part
        // not filled shows as a pale track.
        var gaugeBack = Box("Gauge Back", p, new Vector2(rx - 120f, 150f), new Vector2(150f, 150f), new Color(0.82f, 0.85f, 0.9f, 1f), pill);
        gaugeBack.raycastTarget = false;
        var gauge = Box("Gauge", p, new Vector2(rx - 120f, 150f), new Vector2(150f, 150f), new Color(0.95f, 0.55f, 0.1f, 1f), pill);
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillOrigin = (int)Image.Origin.Top;
        // Nothing links the amount to the text in the middle; change both together.
        gauge.fillAmount = 0.7f;
        Label("Gauge Value", p, new Vector2(rx - 120f, 150f), new Vector2(150f, 40f), "<b>70%</b>", 26, TextAnchor.MiddleCenter);

        Label("Damage Label", p, new Vector2(rx + 110f, 190f), new Vector2(220f, 30f), "Damage", 18, TextAnchor.MiddleLeft);
        Box("Damage Back", p, new Vector2(rx + 110f, 155f), new Vector2(220f, 26f), new Color(0.82f, 0.85f, 0.9f, 1f)).raycastTarget = false;
        var bar = Box("Damage Bar", p, new Vector2(rx + 110f, 155f), new Vector2(220f, 26f), new Color(0.85f, 0.2f, 0.2f, 1f));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // Fills 99 of the bar's 220 units.
        bar.fillAmount = 0.45f;
        bar.raycastTarget = false;

        // Texts 460 wide around x 230 run from 0 to 460, inside the panel's right edge at 500.
        Label("English", p, new Vector2(rx, 40f), new Vector2(460f, 36f), "Initializing Resources: 42%/100%", 22, TextAnchor.MiddleLeft);
        Label("Chinese", p, new Vector2(rx, -5f), new Vector2(460f, 36f), "初始化资源：42%/100%", 22, TextAnchor.MiddleLeft);
        Label("Korean", p, new Vector2(rx, -50f), new Vector2(460f, 36f), "자원 초기화：42%/100%", 22, TextAnchor.MiddleLeft);
        Label("Rich", p, new Vector2(rx, -100f), new Vector2(460f, 36f),
            "<b>Bold</b> <color=#e06010>orange</color> <size=28>big</size> <i>as typed</i>", 20, TextAnchor.MiddleLeft);
        Label("Wrapped", p, new Vector2(rx, -175f), new Vector2(460f, 80f),
            "A long line wraps inside its box and the rest is cut at the bottom edge when it does not fit there at all, like this.", 16, TextAnchor.UpperLeft);

        new GameObject("Debug Window").AddComponent<DebugWindow>();
    }

    /// <summary>A draggable overlay window like the frame-rate display, to show the overlay drawing over the canvas.</summary>
    private sealed class DebugWindow : Behaviour
    {
        /// <summary>
        /// Kept between calls because GUI.Window returns the rectangle after any drag; without
        /// storing it the window would jump back to its starting place.
        /// </summary>
        private Rect rect = new(20f, 20f, 220f, 70f);

        public override void OnGUI()
        {
            GUI.color = Color.green;
            rect = GUI.Window(0, rect, Draw, "");
        }

        private void Draw(int id)
        {
            // A copy of the skin's label style, so that the larger font does not reach other
            // labels that use the skin.
            var style = new GUIStyle(GUI.skin.label) { fontSize = 25, alignment = TextAnchor.MiddleCenter };
            GUI.Label(new Rect(0f, 0f, rect.width, rect.height), "60.0 FPS", style);
            // The drag area is as large as the screen, so the window can be gripped at any point
            // and not just at a title bar. It comes last, since it would take the mouse from
            // controls drawn after it.
            GUI.DragWindow(new Rect(0f, 0f, Screen.width, Screen.height));
        }
    }

    /// <summary>
    /// The object is created with a RectTransform in place of the plain transform, which is what
    /// makes the cast below valid. Anchors stay at their defaults; callers that want the node to
    /// follow its parent's size call Stretch afterwards.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    private static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors on the parent's corners, sizeDelta is the difference from the parent's
        // size and no longer a size. An inset of 5 gives -10 on both axes, 5 off each side; the
        // default 0 fills the parent.
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Boxes take part in raycasts unless the caller turns that off, as is done for parts that are
    /// just for show.
    /// </summary>
    private static Image Box(string name, Transform parent, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Node(name, parent, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    private static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string text, int fontSize, TextAnchor align)
    {
        var t = Node(name, parent, pos, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = Ink;
        // Text does not catch the pointer, so a click on a button's label reaches the button
        // beneath it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The fill and the handle each sit in a stretched area of their own, because the slider moves
    /// them by setting their anchors within their parent. The component is added last, when the
    /// parts it is given exist.
    /// </summary>
    private static Slider MakeSlider(Transform parent, Vector2 pos, Vector2 size, Sprite pill)
    {
        var rt = Node("Slider", parent, pos, size);
        var back = Box("Background", rt, Vector2.Zero, Vector2.Zero, new Color(0.8f, 0.83f, 0.88f, 1f), pill);
        Stretch(back.rectTransform);
        var area = Node("Fill Area", rt, Vector2.Zero, Vector2.Zero);
        Stretch(area);
        var fill = Box("Fill", area, Vector2.Zero, Vector2.Zero, Accent, pill);
        fill.raycastTarget = false;
        // No extra size, so the fill's extent comes from its anchors alone and matches the
        // slider's value.
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = Node("Handle Slide Area", rt, Vector2.Zero, Vector2.Zero);
        Stretch(handleArea);
        var handle = Box("Handle", handleArea, Vector2.Zero, new Vector2(26f, 14f), Color.white, pill);
        handle.rectTransform.sizeDelta = new Vector2(26f, 14f);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        return slider;
    }

    private static Dropdown MakeDropdown(Transform parent, Vector2 pos, Vector2 size, Sprite rounded)
    {
        var box = Box("Dropdown", parent, pos, size, Color.white, rounded);
        // For a width of 360 the caption runs from -160 to 140 and the arrow from 141 to 171, so a
        // long option does not run under the arrow. The text starts empty and is left to the
        // dropdown, which gets it as captionText.
        var caption = Label("Label", box.transform, new Vector2(-10f, 0f), new Vector2(size.X - 60f, size.Y), "", 20, TextAnchor.MiddleLeft);
        Label("Arrow", box.transform, new Vector2(size.X * 0.5f - 24f, 0f), new Vector2(30f, size.Y), "▼", 16, TextAnchor.MiddleCenter);
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        return dropdown;
    }

    private static Toggle MakeToggle(Transform parent, Vector2 pos, string text, Sprite rounded)
    {
        var rt = Node("Toggle", parent, pos, new Vector2(360f, 36f));
        // Measured from the middle of the 360 wide row: the square runs from -178 to -146 and the
        // label from -115 to 175. The toggle sits on the row itself, and the square and label are
        // its children.
        var back = Box("Background", rt, new Vector2(-162f, 0f), new Vector2(32f, 32f), Color.white, rounded);
        var check = Box("Checkmark", back.transform, Vector2.Zero, new Vector2(20f, 20f), new Color(0.2f, 0.7f, 0.3f, 1f), rounded);
        check.raycastTarget = false;
        Label("Label", rt, new Vector2(30f, 0f), new Vector2(290f, 36f), text, 20, TextAnchor.MiddleLeft);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        // The check mark is the part the toggle shows when on and hides when off. It has to be
        // assigned before the starting state is set below.
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static InputField MakeInputField(Transform parent, Vector2 pos, Vector2 size, Sprite rounded)
    {
        var box = Box("Name Field", parent, pos, size, Color.white, rounded);
        // Text and hint share one place, 12 units in from either side, as the field shows the hint
        // just while the text is empty.
        var text = Label("Text", box.transform, Vector2.Zero, new Vector2(size.X - 24f, size.Y), "", 20, TextAnchor.MiddleLeft);
        var hint = Label("Placeholder", box.transform, Vector2.Zero, new Vector2(size.X - 24f, size.Y), "Enter your name", 20, TextAnchor.MiddleLeft);
        hint.color = new Color(0.5f, 0.5f, 0.55f, 1f);
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }
}
