/// <summary>A scene trigger that opens the package dashboard's customisation panel when a customisable car drives in.</summary>
public class VEX_CustomizationStation : VEX_GenericComponent
{
    public override void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<VEX_CarController>();
        if (car == null || car.Customizer == null) return;
        var ui = VEX_UIManager.Instance;
        if (ui == null)
        {
            Debug.LogError("VEX_UIManager couldn't be found in the scene.");
            return;
        }
        if (ui.customization != null) ui.customization.SetActive(true);
    }
}
