/// <summary>
/// The options panel: shows the stored options (controller type, quality, draw distance, volumes, shadows, picture
/// effects) and writes the player's changes through <see cref="QM_API"/>, which stores them and tells the game.
/// It keeps no option of its own.
/// </summary>
public class QM_UIOptionsManager : Behaviour
{
    /// <summary>The highlight colour of the menus.</summary>
    public static readonly Color HighlightColor = new(0.667f, 1f, 0f, 1f);

    public static QM_UIOptionsManager? instance;

    static QM_UIOptionsManager() => Host.Resetting += () => instance = null;

    /// <summary>The panel of the loaded scenes, hidden ones included; never made.</summary>
    public static QM_UIOptionsManager? Instance
    {
        get
        {
            if (instance == null || !instance) instance = FindObjectsOfType<QM_UIOptionsManager>(true).FirstOrDefault();
            return instance;
        }
    }

    public Image? touch, tilt, steeringWheel;
    public Image? low, med, high, ultra;
    public Image? shadows;
    public GameObject? shadowsOnText, shadowsOffText;
    public Image? postProcessing;
    public GameObject? postProcessingOnText, postProcessingOffText;
    public Slider? drawDistance, masterVolume, musicVolume;

    public override void OnEnable() => Refresh();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Shows the stored options. The sliders are set without calling their listeners, so opening the panel (or a
    /// scene starting) raises no round of option changes; only a stored value that lies outside its slider's range
    /// is written back once, clamped, so what is stored is what the slider shows.
    /// </summary>
    public void Refresh()
    {
        if (touch != null && tilt != null && steeringWheel != null)
        {
            switch (QM_API.GetControllerType())
            {
                case 0: EnableTargetControllerImage(touch); break;
                case 1: EnableTargetControllerImage(tilt); break;
                case 2: EnableTargetControllerImage(steeringWheel); break;
            }
        }
        switch (QM_API.GetQuality())
        {
            case 0: EnableTargetQualityImage(low); break;
            case 1: EnableTargetQualityImage(med); break;
            case 2: EnableTargetQualityImage(high); break;
            case 3: EnableTargetQualityImage(ultra); break;
        }
        Show(drawDistance, QM_API.GetDrawDistance(), QM_API.SetDrawDistance);
        Show(masterVolume, QM_API.GetAudioVolume(), QM_API.SetAudioVolume);
        Show(musicVolume, QM_API.GetMusicVolume(), QM_API.SetMusicVolume);
        ShadowsDisplay();
        PostProcessingDisplay();
    }

    private static void Show(Slider? slider, float stored, Action<float> store)
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(stored);
        if (!Mathf.Approximately(slider.value, stored)) store(slider.value);
    }

    private void ShadowsDisplay() => Display(shadows, QM_API.GetShadows(), shadowsOnText, shadowsOffText);

    private void PostProcessingDisplay() => Display(postProcessing, QM_API.GetPP(), postProcessingOnText, postProcessingOffText);

    private static void Display(Image? mark, bool on, GameObject? onText, GameObject? offText)
    {
        if (mark != null) mark.gameObject.SetActive(on);
        bool shown = mark != null ? mark.gameObject.activeSelf : on;
        if (onText != null) onText.SetActive(shown);
        if (offText != null) offText.SetActive(!(onText != null ? onText.activeSelf : shown));
    }

    // ---- bound to the panel's controls

    public void SetControllerType(Button button)
    {
        switch (button.gameObject.name)
        {
            case "Touchscreen": QM_API.SetControllerType(0); EnableTargetControllerImage(touch); break;
            case "Accelerometer": QM_API.SetControllerType(1); EnableTargetControllerImage(tilt); break;
            case "SteeringWheel": QM_API.SetControllerType(2); EnableTargetControllerImage(steeringWheel); break;
            case "Joystick": QM_API.SetControllerType(3); break;
        }
    }

    public void SetQuality(Button button)
    {
        switch (button.gameObject.name)
        {
            case "Low": QM_API.SetQuality(0); EnableTargetQualityImage(low); break;
            case "Med": QM_API.SetQuality(1); EnableTargetQualityImage(med); break;
            case "High": QM_API.SetQuality(2); EnableTargetQualityImage(high); break;
            case "Ultra": QM_API.SetQuality(3); EnableTargetQualityImage(ultra); break;
        }
    }

    public void SetMasterVolume(Slider slider) => QM_API.SetAudioVolume(slider.value);

    public void SetMusicVolume(Slider slider) => QM_API.SetMusicVolume(slider.value);

    public void SetDrawDistance(Slider slider) => QM_API.SetDrawDistance(slider.value);

    public void SetShadows()
    {
        QM_API.SetShadows();
        ShadowsDisplay();
    }

    public void SetPP()
    {
        QM_API.SetPP();
        PostProcessingDisplay();
    }

    public void QuitGame() => Application.Quit();

    public void EnableTargetControllerImage(Image? image) => ShowOnly(image, touch, tilt, steeringWheel);

    public void EnableTargetQualityImage(Image? image) => ShowOnly(image, low, med, high, ultra);

    private static void ShowOnly(Image? image, params Image?[] all)
    {
        foreach (var i in all)
            if (i != null) i.gameObject.SetActive(false);
        if (image != null) image.gameObject.SetActive(true);
    }
}
