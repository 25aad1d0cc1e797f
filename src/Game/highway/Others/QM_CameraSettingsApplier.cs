/// <summary>
/// Puts the stored draw distance and shadow option on the main camera, when enabled and whenever the options change.
/// </summary>
public class QM_CameraSettingsApplier : Behaviour
{
    public override void OnEnable()
    {
        Check();
        QM_Events.OnOptionsChanged += OptionsManager_OnOptionsChanged;
    }

    public override void OnDisable() => QM_Events.OnOptionsChanged -= OptionsManager_OnOptionsChanged;

    private void OptionsManager_OnOptionsChanged() => Check();

    public static void Check()
    {
        if (Camera.main is not { } cam) return;
        cam.farClipPlane = MathF.Truncate(QM_API.GetDrawDistance());
        cam.renderShadows = QM_API.GetShadows();
    }
}
