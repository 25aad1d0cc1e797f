/// <summary>Applies the stored draw distance, shadows and picture effects to the main camera whenever the options change.</summary>
public class QM_CameraSettingsApplier : Behaviour
{
    public override void OnEnable()
    {
        Check();
        QM_Events.OnOptionsChanged += OptionsManager_OnOptionsChanged;
    }

    public override void OnDisable() => QM_Events.OnOptionsChanged -= OptionsManager_OnOptionsChanged;

    public void OptionsManager_OnOptionsChanged() => Check();

    public void Check()
    {
        var cam = Camera.main;
        if (cam == null) return;
        cam.farClipPlane = (int)QM_API.GetDrawDistance();
        cam.renderShadows = QM_API.GetShadows();
        if (cam.GetComponent<Volume>() is { } volume) volume.enabled = QM_API.GetPP();
    }
}
