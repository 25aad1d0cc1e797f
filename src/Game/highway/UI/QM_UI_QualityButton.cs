/// <summary>A button that picks a graphics quality level and lights up while that level is the current one.</summary>
public class QM_UI_QualityButton : Behaviour
{
    public enum GraphicsLevel
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public GraphicsLevel _graphicsLevel;
    public Button? button;
    public Color defButtonColor;

    private Image? image;

    public override void Awake()
    {
        image = GetComponent<Image>();
        // The image's colour at Awake becomes the unselected colour, overwriting any
        // defButtonColor set beforehand.
        if (image != null) defButtonColor = image.color;
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        // The enum number is the quality index itself, so High selects index 2.
        if (_graphicsLevel is >= GraphicsLevel.Low and <= GraphicsLevel.High) QualitySettings.SetQualityLevel((int)_graphicsLevel);
    }

    public override void Update()
    {
        if (image == null) return;
        // Reading the level back each frame lets the highlight follow a change made elsewhere,
        // without the buttons knowing of each other.
        image.color = QualitySettings.GetQualityLevel() == (int)_graphicsLevel ? QM_UIOptionsManager.HighlightColor : defButtonColor;
    }
}
