/*
 * Builds the widgets of the race screen on top of MenuKit and gives them one look through two
 * shared sprites and the RaceHud colours. Rect, Box and Label are the primitives; the other
 * builders combine them, or add a component to a bare Rect. The kit keeps no list of what it
 * makes: a builder that returns something hands back the object or component the caller needs to
 * update, show or place it. Slide and Counter work together with RaceSlideIn, which brings a row
 * home and then starts the counter inside it.
 */
namespace Kavrolo;

/// <summary>The race screen's building blocks: boxes, labels, bars, badges, buttons, counters and slide-in rows.</summary>
internal sealed class RaceHudKit
{
    /// <summary>
    /// Made once per kit and shared by its widgets, so a change to either sprite shows in
    /// everything this instance builds.
    /// </summary>
    private readonly Sprite rounded = Sprite.RoundedRectangle("Hud Rounded", 18f);
    private readonly Sprite pill = Sprite.RoundedRectangle("Hud Pill", 40f);

    public Sprite Pill => pill;

    /// <summary>
    /// With anchors at zero and one and no position or size, the node fills its parent; Counter and
    /// the fill of Bar rely on that.
    /// </summary>
    public GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        MenuKit.Node(name, parent, anchorMin, anchorMax, position, size).gameObject;

    public Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        MenuKit.Box(name, parent, anchor, position, size, color, rounded);

    /// <summary>The thin accent line along the bottom of a panel.</summary>
    public void Edge(Transform box, float width)
    {
        // The line stops 18 units short of each side, the same figure the rounded sprite is made
        // with: a 320 wide panel gets a 284 wide line.
        var line = Rect("Edge", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 3f), new Vector2(width - 36f, 5f)).AddComponent<Image>();
        line.color = RaceHud.PanelEdge;
        line.raycastTarget = false;
    }

    public Text Label(string name, Transform parent, Vector2 position, Vector2 size, int fontSize, Color color, FontStyle style = FontStyle.Normal)
    {
        var label = MenuKit.Label(name, parent, new Vector2(0.5f, 0.5f), position, size, "", fontSize, color, style);
        // Text wider than its box runs on past the edge instead of wrapping, so a growing value
        // stays on one line.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>A captioned bar that only shows a value (the player does not drag it).</summary>
    public Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 position, string caption, float max, Color fill)
    {
        var box = Box(name + " Box", parent, anchor, position, new Vector2(320f, 80f), RaceHud.Panel);
        Label("Caption", box.transform, new Vector2(0f, 18f), new Vector2(300f, 34f), 24, RaceHud.Soft, FontStyle.Bold).text = caption;
        var back = Box("Back", box.transform, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(280f, 18f), new Color(1f, 1f, 1f, 0.16f));
        back.raycastTarget = false;
        var bar = Rect("Fill", back.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        bar.sprite = rounded;
        bar.color = fill;
        bar.raycastTarget = false;
        // The whole box is the slider, so the bomb's box slides in and out as one.
        box.raycastTarget = false;
        var slider = box.gameObject.AddComponent<Slider>();
        // The slider is moved by code only. Without a transition it keeps the colours set here
        // instead of taking on a disabled look.
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        slider.fillRect = bar.rectTransform;
        // The range comes before the value because a slider clamps its value to it. Callers then
        // write plain amounts from 0 to max, not fractions.
        slider.minValue = 0f;
        slider.maxValue = max;
        slider.value = 0f;
        return slider;
    }

    /// <summary>A badge: a coloured pill with the bonus name and its value; returns the value label.</summary>
    public Text Badge(string name, Transform parent, Vector2 anchor, Vector2 position, string prefix, string caption, Color color)
    {
        var badge = Box(name, parent, anchor, position, new Vector2(320f, 96f), color);
        badge.sprite = pill;
        badge.raycastTarget = false;
        // Measured from the middle of the 320 wide badge, the caption spans -150 to 50, the prefix
        // 47 to 77 and the value 58 to 158.
        var cap = Label("Caption", badge.transform, new Vector2(-50f, 0f), new Vector2(200f, 60f), 28, Color.white, FontStyle.Bold);
        cap.text = caption;
        // An empty prefix makes no label at all; null is not accepted, since the length is read.
        if (prefix.Length > 0) Label("Prefix", badge.transform, new Vector2(62f, -2f), new Vector2(30f, 60f), 30, Color.white, FontStyle.Bold).text = prefix;
        return Label("Value", badge.transform, new Vector2(108f, 0f), new Vector2(100f, 70f), 44, Color.white, FontStyle.Bold);
    }

    public GameObject Button(Transform parent, Vector2 position, string text, Action click)
    {
        // RaceMenuNavigator recognises these buttons by their image being exactly RaceHud.Accent
        // and recolours them under the focus, so a different fill here would leave a button
        // without that highlight.
        var box = Box(text, parent, new Vector2(0.5f, 0.5f), position, new Vector2(380f, 80f), RaceHud.Accent);
        box.sprite = pill;
        Label("Text", box.transform, Vector2.Zero, new Vector2(360f, 80f), 34, RaceHud.Ink, FontStyle.Bold).text = text;
        var button = box.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(click);
        return box.gameObject;
    }

    /// <summary>A counting number filling its parent.</summary>
    public Text Counter(Transform parent, int fontSize, Color color)
    {
        var label = Rect("Value", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        label.fontSize = fontSize;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.color = color;
        label.raycastTarget = false;
        label.text = "0";
        // In a row made by Slide, RaceSlideIn looks for this component on arrival, calls Count and
        // holds the row unfinished until the count ends.
        label.gameObject.AddComponent<QM_UI_CountAnimation>();
        return label;
    }

    /// <summary>A row of the results that slides in from the right, the <paramref name="order"/>-th in turn.</summary>
    public Transform Slide(string name, Transform parent, Vector2 position, Vector2 size, int order)
    {
        var row = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        // Order 0 starts at once and order 3 waits 0.54 seconds. The row is placed before the
        // component is added because RaceSlideIn reads its home position in Awake.
        row.AddComponent<RaceSlideIn>().delay = order * 0.18f;
        return row.transform;
    }
}
