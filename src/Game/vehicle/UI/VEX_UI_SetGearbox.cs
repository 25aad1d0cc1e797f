/// <summary>
/// The gearbox drop-down of the player's vehicle: 0 automatic, 1 automatic with a D/N/R/P selector, 2 manual. It
/// follows the player into another vehicle.
/// </summary>
public class VEX_UI_SetGearbox : VEX_UIComponent
{
    /// <summary>
    /// The last vehicle seen, which GetGearbox writes to; Refresh keeps it when the scene has no
    /// active player vehicle.
    /// </summary>
    public VEX_CarController? currentCarController;

    /// <summary>
    /// Subscribed until OnDestroy rather than OnDisable, so a vehicle change still reaches a
    /// drop-down that is disabled after waking.
    /// </summary>
    public override void Awake() => VEX_Events.OnVehicleChangedToVehicle += OnVehicleChanged;

    public override void OnDestroy() => VEX_Events.OnVehicleChangedToVehicle -= OnVehicleChanged;

    public override void OnEnable() => Refresh();

    private void OnVehicleChanged(VEX_CarController vehicle)
    {
        // Only a fallback: Refresh replaces it with the scene's active player vehicle when there
        // is one.
        currentCarController = vehicle;
        Refresh();
    }

    private void Refresh()
    {
        var dropdown = GetComponent<Dropdown>();
        if (dropdown == null) return;
        var car = VEXSceneManager.activePlayerVehicle;
        if (car != null) currentCarController = car;
        var gearbox = currentCarController != null ? currentCarController.Gearbox : null;
        if (gearbox == null) return;
        // Set without notifying, so showing the current type does not count as the player picking
        // one.
        switch (gearbox.transmissionType)
        {
            case VEX_Gearbox.TransmissionType.Automatic: dropdown.SetValueWithoutNotify(0); break;
            case VEX_Gearbox.TransmissionType.Automatic_DNRP: dropdown.SetValueWithoutNotify(1); break;
            case VEX_Gearbox.TransmissionType.Manual: dropdown.SetValueWithoutNotify(2); break;
        }
    }

    /// <summary>
    /// Despite its name, this writes the picked type to the gearbox: index 2 sets Manual, while an
    /// index outside 0 to 2 changes nothing.
    /// </summary>
    public void GetGearbox(int index)
    {
        var gearbox = currentCarController != null ? currentCarController.Gearbox : null;
        if (gearbox == null) return;
        switch (index)
        {
            case 0: gearbox.transmissionType = VEX_Gearbox.TransmissionType.Automatic; break;
            case 1: gearbox.transmissionType = VEX_Gearbox.TransmissionType.Automatic_DNRP; break;
            case 2: gearbox.transmissionType = VEX_Gearbox.TransmissionType.Manual; break;
        }
    }
}
