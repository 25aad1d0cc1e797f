/*
 * Makes the building blocks of the menus, each as a new object under the parent it is given. Node
 * creates the rectangle; Box adds an image to it and Label a text, and Button, Bar, Slider and
 * Field are put together from those three. Canvas makes the root they all hang under. The only
 * shared state is the two rounded sprites, made on first use.
 */
namespace Kavrolo;

/// <summary>
/// The menus' look, built in code: dark glass panels with rounded corners, an amber accent, bold labels, and
/// buttons that press their click handlers and move the keyboard highlight. Sizes are for a 1920 × 1080 canvas
/// that scales to the window.
/// </summary>
public static class MenuKit
{
    /// <summary>
    /// The alpha of the two glass colours is below 1, so the scene behind a panel shows through a
    /// little.
    /// </summary>
    public static readonly Color Glass = new(0.05f, 0.06f, 0.09f, 0.78f);
    public static readonly Color GlassLight = new(0.12f, 0.14f, 0.19f, 0.9f);
    public static readonly Color Accent = new(1f, 0.72f, 0.1f, 1f);
    public static readonly Color Ink = new(0.07f, 0.07f, 0.09f, 1f);
    public static readonly Color Muted = new(0.72f, 0.75f, 0.82f, 1f);

    /// <summary>
    /// Made once and then shared by every box that uses them, so a menu that closes must not
    /// destroy them: ??= makes a new sprite only while the field is null.
    /// </summary>
    private static Sprite? rounded, pill;
    public static Sprite Rounded => rounded ??= Sprite.RoundedRectangle("Menu Rounded", 14f);
    public static Sprite Pill => pill ??= Sprite.RoundedRectangle("Menu Pill", 40f);

    /// <summary>
    /// The higher order draws on top when several canvases are up.
    /// </summary>
    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        // Width and height count equally in the scale. A 3840 × 2160 window is twice the reference
        // both ways, so everything doubles.
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// Both anchors are the same point, so size is the real size and position is the offset from
    /// that point of the parent.
    /// </summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        // The cast holds because the object is created with a RectTransform in place of a plain
        // Transform.
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A node stretched between two anchors (a panel along an edge, a layer over the whole canvas).</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        // Once the anchors differ, size is added to the span between them. Anchors (0, 0) and (1,
        // 0) with size (0, 100) under a parent 1920 wide give a strip of 1920 × 100.
        var rt = Node(name, parent, anchorMin, position, size);
        rt.anchorMax = anchorMax;
        return rt;
    }

    /// <summary>Makes <paramref name="rt"/> fill its parent, <paramref name="inset"/> in from every edge.</summary>
    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // The size is relative to the parent here, and each axis loses the inset twice: an inset
        // of 20 in a parent 1000 wide leaves 960.
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>A full-canvas page that holds one menu screen.</summary>
    public static GameObject Page(string name, Transform parent)
    {
        // Zero size between anchors in opposite corners means exactly the parent's size. The page
        // has no image, so it draws nothing itself, and callers show or hide it through the
        // returned object.
        var rt = Node(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt.gameObject;
    }

    /// <summary>
    /// Without a sprite the box takes the shared Rounded one.
    /// </summary>
    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = Node(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite ?? Rounded;
        image.color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color,
        FontStyle style = FontStyle.Normal, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Node(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.alignment = align;
        label.color = color;
        // Lets the pointer through to the box beneath, so a caption does not get in the way of its
        // button.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button of the accent colour (or <paramref name="color"/>) with a bold caption.</summary>
    public static Button Button(string caption, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Action? click,
        Color? color = null, int fontSize = 30, Color? ink = null)
    {
        // The caption also becomes the object's name, so changing the wording changes what a
        // search by name finds.
        var box = Box(caption, parent, anchor, position, size, color ?? Accent);
        Label("Caption", box.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, ink ?? Ink, FontStyle.Bold);
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        if (click is not null) button.onClick.AddListener(click);
        // Added after click, and listeners run in the order they were added, so the highlight
        // moves once the click's own work is done. It is added even when click is null.
        button.onClick.AddListener(() => FollowWithHighlight(button));
        return button;
    }

    private static void FollowWithHighlight(Button b)
    {
        // Looked up at each click, so a navigator created after the button is still found; without
        // one, nothing happens.
        if (Object.FindObjectOfType<QM_UI_MenuNavigator>() is { } nav) nav.Select(b);
    }

    /// <summary>A bar that fills from the left: its fill image and the bar.</summary>
    public static Image Bar(string name, Transform parent, Vector2 position, Vector2 size, Color fill)
    {
        var back = Box(name, parent, new Vector2(0.5f, 0.5f), position, size, new Color(1f, 1f, 1f, 0.12f), Pill);
        // The fill is as large as the bar, and fillAmount decides how much of it shows: 0.25 of a
        // bar 400 wide shows 100. Only the fill is returned, and the bar is its parent.
        var bar = Box("Fill", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fill, Pill);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        return bar;
    }

    /// <summary>
    /// Has a fill but no handle, and the whole back takes the pointer. Range, value and listeners
    /// are left to the caller.
    /// </summary>
    public static Slider Slider(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = Pill;
        back.color = new Color(1f, 1f, 1f, 0.15f);
        var area = Node("Fill Area", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        // Given no size of its own, because the slider stretches it within the area to match its
        // value.
        var fill = Box("Fill", area, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, Accent, Pill);
        fill.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.targetGraphic = back;
        return slider;
    }

    public static InputField Field(string name, Transform parent, Vector2 position, Vector2 size, string hint)
    {
        var box = Box(name, parent, new Vector2(0.5f, 0.5f), position, size, new Color(0.95f, 0.96f, 0.98f, 1f));
        // 32 narrower than the box and centred, which leaves a margin of 16 at each end. The hint
        // uses the same rectangle, so typed text starts where the hint did.
        var text = Label("Text", box.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(32f, 0f), "", 32, Ink, align: TextAnchor.MiddleLeft);
        var placeholder = Label("Placeholder", box.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(32f, 0f), hint, 32, new Color(0.5f, 0.52f, 0.58f, 1f), align: TextAnchor.MiddleLeft);
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        return field;
    }
}
