/// <summary>Tints a menu entry's text toward the highlight colour while the pointer is over it.</summary>
public class QM_UI_TextHighlighter : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Text? text;
    public Color defaultColor = new(1f, 1f, 1f, 1f);
    public Color highlightColor = new(0f, 0f, 0f, 1f);
    public bool highlighting;

    public override void Awake()
    {
        // An assigned text wins; otherwise the search covers this object and its children,
        // inactive ones included.
        text ??= GetComponentInChildren<Text>(true);
        if (text != null) defaultColor = text.color;
    }

    public override void OnEnable() => Clear();

    public override void OnDisable() => Clear();

    private void Clear()
    {
        highlighting = false;
        // Set at once rather than faded, since Update does not run while the component is
        // disabled.
        if (text != null && text) text.color = defaultColor;
    }

    public void OnPointerEnter(PointerEventData eventData) => highlighting = true;

    public void OnPointerExit(PointerEventData eventData) => highlighting = false;

    public override void Update()
    {
        if (text == null) return;
        // Covers a share of the remaining gap: a 0.02 s frame closes half of it, and one of 0.04 s
        // or longer closes it all.
        text.color = Color.Lerp(text.color, highlighting ? highlightColor : defaultColor, Mathf.Clamp01(Time.unscaledDeltaTime * 25f));
    }
}
