/// <summary>
/// The demo's customisation mode: hands a car to the showroom camera and the modification panel (moved to the
/// customisation spot and out of the player's control), and gives it back.
/// </summary>
public class VEX_CustomizationDemo : VEX_GenericComponent
{
    private static VEX_CustomizationDemo? instance;

    public VEX_CarController? vehicle;
    public VEX_ShowroomCamera? showroomCamera;
    public VEX_Camera? TKVCamera;
    public GameObject? modificationCanvas;
    public Transform? location;

    static VEX_CustomizationDemo() => Host.Resetting += () => instance = null;

    /// <summary>The first one in the scene, looked up once.</summary>
    public static VEX_CustomizationDemo? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<VEX_CustomizationDemo>();
            return instance;
        }
    }

    public void EnableCustomization(VEX_CarController car)
    {
        vehicle = car;
        if (TKVCamera != null) TKVCamera.gameObject.SetActive(false);
        if (showroomCamera != null) showroomCamera.gameObject.SetActive(true);
        if (modificationCanvas != null) modificationCanvas.SetActive(true);
        if (car == null) return;
        if (location != null) VEX.Transport(car, location.position, location.rotation);
        VEX.SetControl(car, false);
    }

    public void DisableCustomization()
    {
        if (TKVCamera != null) TKVCamera.gameObject.SetActive(true);
        if (showroomCamera != null) showroomCamera.gameObject.SetActive(false);
        if (modificationCanvas != null) modificationCanvas.SetActive(false);
        if (vehicle != null) VEX.SetControl(vehicle, true);
        vehicle = null;
    }
}
