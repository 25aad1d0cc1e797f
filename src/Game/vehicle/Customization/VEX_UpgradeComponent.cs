/// <summary>
/// Base of every customisation and upgrade manager: reaches the car's loadout through its customizer, copies the
/// manager's state into it and saves it.
/// </summary>
public class VEX_UpgradeComponent : VEX_Component
{
    /// <summary>The car's customizer, or null after logging that the car lacks one.</summary>
    private VEX_Customizer? Customizer
    {
        get
        {
            var car = CarController;
            var customizer = car != null ? car.Customizer : null;
            if (customizer == null)
                Debug.LogError("Customizer component couldn't found on the " + (car != null ? car.name : name) + "!", this);
            return customizer;
        }
    }

    /// <summary>The car's current loadout; null when the car has no customizer.</summary>
    public VEX_CustomizationLoadout? Loadout => Customizer?.GetLoadout();

    public void Save() => Customizer?.Save();

    public void Load() => Customizer?.Load();

    /// <summary>Copies the given manager's state into the car's loadout.</summary>
    public void Refresh(Component component)
    {
        var customizer = Customizer;
        if (customizer != null && customizer.loadout != null) customizer.loadout.UpdateLoadout(component);
    }

    /// <summary>
    /// A loadout stored by another set-up of the car may name a part this car does not offer: the choice is dropped
    /// with one line in the log, so the car still starts.
    /// </summary>
    protected void IgnoreStoredIndex(string part, int index)
    {
        var car = CarController;
        Debug.LogWarning("The stored " + part + " index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " is not offered on " + (car != null ? car.name : name) + "; it is ignored.", this);
    }

    /// <summary>The end of every change: the loadout takes the new state, and is written when the car saves automatically.</summary>
    protected void RefreshAndSave()
    {
        Refresh(this);
        var car = CarController;
        if (car != null && car.Customizer is { autoSave: true } customizer) customizer.Save();
    }
}
