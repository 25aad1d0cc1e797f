/// <summary>
/// The on-screen horn: held down, it keeps the player's high beams on, which the car rules sound as the horn. Shown
/// only when the on-screen controls are on.
/// </summary>
public class QM_UI_Horn : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool isPressing;

    public override void OnEnable()
    {
        if (!VEX_Settings.Instance.mobileControllerEnabled) gameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData) => isPressing = true;

    public void OnPointerUp(PointerEventData eventData) => isPressing = false;

    public override void Update()
    {
        var vehicle = VEX_SceneManager.Instance != null ? VEX_SceneManager.Instance.activePlayerVehicle : null;
        var lights = vehicle != null ? vehicle.GetComponentInChildren<VEX_Lights>() : null;
        if (lights != null) lights.highBeamHeadlights = isPressing;
    }
}
