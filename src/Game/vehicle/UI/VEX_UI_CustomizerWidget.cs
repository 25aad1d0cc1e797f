/// <summary>
/// Base of the customisation buttons: they act on the package scene manager's active player car through its
/// customizer, and do nothing when there is no such car or customizer.
/// </summary>
public abstract class VEX_UI_CustomizerWidget : VEX_UIComponent
{
    /// <summary>The active player car's customizer, or null.</summary>
    protected VEX_Customizer? ActiveCustomizer
    {
        get
        {
            var car = VEXSceneManager.activePlayerVehicle;
            return car != null ? car.Customizer : null;
        }
    }
}
