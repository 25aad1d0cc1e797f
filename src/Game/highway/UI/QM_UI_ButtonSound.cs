/// <summary>Plays a click when its button is pressed; the click is heard on the pause screen too.</summary>
public class QM_UI_ButtonSound : Behaviour
{
    public AudioSource? clickSound;
    public Button? button;
    public AudioClip? audioClip;

    public override void Awake()
    {
        button = GetComponent<Button>();
        audioClip ??= QM_Settings.Instance?.buttonClickAudioClip;
        button?.onClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        if (button == null || !button || !button.interactable || Camera.main is not { } cam) return;
        clickSound = QM_CreateAudioSource.NewAudioSource(cam.gameObject, audioClip?.name ?? "Button Click", 0f, 0f, 1f, audioClip, false, true, true);
        clickSound.ignoreListenerPause = true;
    }
}
