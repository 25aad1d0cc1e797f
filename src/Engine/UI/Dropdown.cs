/*
 * Keeps a chosen index into a list of options and mirrors that option's text in a caption. Show
 * builds two temporary objects under the root canvas, a transparent full-size blocker and then the
 * list with one button per option; a row's click runs Choose, a click on the blocker runs Hide.
 * Assigning value and SetValueWithoutNotify share Set, which clamps the index and refreshes the
 * caption. Code that edits the options list directly must call RefreshShownValue itself.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A closed box showing the chosen option; a click opens the option list over everything else on its canvas, a
/// click on an option chooses it and a click anywhere else closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }
        public OptionData(string text) => this.text = text;
    }

    public Text? captionText;
    public Color listColor = new(1f, 1f, 1f, 1f);
    public Color itemTextColor = new(0.1f, 0.1f, 0.1f, 1f);
    public List<OptionData> options = new();
    public PersistentEvent<int> onValueChanged = new();

    [SerializeField] private int valueField;

    /// <summary>
    /// Set together in Show and dropped together in Hide; both are null while the list is closed.
    /// </summary>
    private GameObject? list, blocker;

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>
    /// A destroyed object is still a non-null reference, so the second test asks whether it is
    /// alive.
    /// </summary>
    public bool IsExpanded => list is not null && list;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is separate because
        // Math.Clamp throws when the maximum (-1) is below the minimum.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        // Choosing the current option again ends here and raises no event.
        if (v == valueField) return;
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText is null || !captionText) return;
        // The options list is public and can shrink without the index changing, so the index is
        // checked again; out of range gives an empty caption.
        captionText.text = options.Count > 0 && valueField >= 0 && valueField < options.Count ? options[valueField].text : "";
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly, not through Set, so listeners are not told that the index went back to
        // 0.
        valueField = 0;
        RefreshShownValue();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    public override void OnDisable()
    {
        // The open list hangs under the root canvas, not under this object, so disabling the box
        // alone would leave it on screen.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    public void Show()
    {
        // Opening twice would overwrite the references to the first list and blocker, and Hide
        // could no longer remove them.
        if (!IsActive() || !IsInteractable() || IsExpanded || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            Debug.LogWarning($"Dropdown {name} is not under a canvas; it cannot open its list.");
            return;
        }
        var root = canvas.rootCanvas.rectTransform;
        var self = (RectTransform)transform;

        // Created before the list under the same parent, so that the list lies over it and its
        // rows get their clicks first.
        blocker = new GameObject("Blocker", root, typeof(RectTransform));
        var brt = (RectTransform)blocker.transform;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = Vector2.One;
        brt.sizeDelta = Vector2.Zero;
        brt.anchoredPosition = Vector2.Zero;
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        // The list hangs below the box, as wide as it, one row per option, in the root canvas's units.
        var corners = new Vector3[4];
        self.GetWorldCorners(corners);
        Vector3 bottomLeft = root.InverseTransformPoint(corners[0]);
        Vector3 bottomRight = root.InverseTransformPoint(corners[3]);
        Vector3 topLeft = root.InverseTransformPoint(corners[1]);
        float width = bottomRight.X - bottomLeft.X;
        float rowHeight = MathF.Max(20f, topLeft.Y - bottomLeft.Y);

        list = new GameObject("Dropdown List", root, typeof(RectTransform));
        var lrt = (RectTransform)list.transform;
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        lrt.pivot = new Vector2(0f, 1f);
        lrt.sizeDelta = new Vector2(width, rowHeight * options.Count);
        // Below the box when it fits on the canvas, else above it.
        float height = rowHeight * options.Count;
        // With yMin -300 and a box from -200 up to -170, three 30-unit rows reach -290 and fit.
        // Four would reach -320, so the list's top goes to -170 + 120 = -50 and its bottom rests
        // on the box's top.
        bool fitsBelow = bottomLeft.Y - height >= root.rect.yMin;
        lrt.anchoredPosition = new Vector2(bottomLeft.X, fitsBelow ? bottomLeft.Y : topLeft.Y + height);
        list.AddComponent<Image>().color = listColor;

        int fontSize = captionText is not null && captionText ? captionText.fontSize : 14;
        for (int i = 0; i < options.Count; i++)
        {
            // A for loop's variable is shared by all its closures; without this copy every row
            // would choose options.Count.
            int index = i;
            var item = new GameObject("Item " + i + ": " + options[i].text, lrt, typeof(RectTransform));
            var irt = (RectTransform)item.transform;
            irt.anchorMin = new Vector2(0f, 1f);
            irt.anchorMax = new Vector2(1f, 1f);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.sizeDelta = new Vector2(0f, rowHeight);
            irt.anchoredPosition = new Vector2(0f, -rowHeight * i);
            var bg = item.AddComponent<Image>();
            bg.color = i == valueField ? new Color(0.85f, 0.9f, 1f, 1f) : listColor;
            var button = item.AddComponent<Button>();
            button.colors = ColorBlock.defaultColorBlock with { highlightedColor = new Color(0.8f, 0.85f, 0.95f, 1f) };
            button.onClick.AddListener(() => Choose(index));

            var label = new GameObject("Item Label", irt, typeof(RectTransform));
            var lart = (RectTransform)label.transform;
            lart.anchorMin = Vector2.Zero;
            lart.anchorMax = Vector2.One;
            lart.sizeDelta = new Vector2(-20f, 0f);
            lart.anchoredPosition = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.text = options[i].text;
            text.fontSize = fontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            text.raycastTarget = false;
        }
    }

    private void Choose(int index)
    {
        // Closed before the value changes, so a listener of onValueChanged finds IsExpanded false
        // and may call Show again.
        Hide();
        value = index;
    }

    public void Hide()
    {
        // Hidden at once so this frame neither draws it nor lets it take the pointer; gone at the end of the frame.
        if (list is not null && list) { list.SetActive(false); Destroy(list); }
        if (blocker is not null && blocker) { blocker.SetActive(false); Destroy(blocker); }
        // Cleared without waiting for the destruction, so Show can build a new list in the same
        // frame.
        list = blocker = null;
    }
}
