/// <summary>
/// One of the two steering-scheme buttons (on-screen keys or tilt). The button of the stored scheme is highlighted;
/// a click stores its scheme, hands it to the vehicle package, tells the options listeners and re-checks every button.
/// </summary>
public class QM_UI_Controller_Type : Behaviour
{
    public enum ControllerType
    {
        keypad = 0,
        accelerometer = 1,
    }

    public static readonly Color Highlight = new(0.667f, 1f, 0f, 1f);

    public ControllerType _controllerType;
    public Button? sprite;
    public Color defCol = Color.white;

    public override void Start()
    {
        sprite = GetComponent<Button>();
        if (sprite != null && sprite.GetComponent<Image>() is { } image) defCol = image.color;
        if (!PlayerPrefs.HasKey(QM_API.ControllerTypeKey)) PlayerPrefs.SetInt(QM_API.ControllerTypeKey, 0);
        if (sprite != null) sprite.onClick.AddListener(OnClick);
        Check();
    }

    public void Check()
    {
        int stored = PlayerPrefs.GetInt(QM_API.ControllerTypeKey, 0);
        if (stored is not (0 or 1)) return;
        bool mine = stored == (int)_controllerType;
        if (sprite != null && sprite.GetComponent<Image>() is { } image) image.color = mine ? Highlight : defCol;
    }

    public void OnClick()
    {
        // Through the shared setter, so the stored choice, the vehicle package and the options panel (on the
        // options event) all agree.
        QM_API.SetControllerType((int)_controllerType);
        foreach (var button in FindObjectsOfType<QM_UI_Controller_Type>())
            if (button.isActiveAndEnabled) button.Check();
    }
}
