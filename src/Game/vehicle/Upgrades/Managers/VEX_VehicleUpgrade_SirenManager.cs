/// <summary>Sirens: shows the chosen one and hides the others.</summary>
public class VEX_VehicleUpgrade_SirenManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    public VEX_VehicleUpgrade_Siren?[]? sirens = [];
    public int sirenIndex = -1;

    /// <summary>
    /// On a car without sirens, initialising, upgrading and restoring stop at this check, so the
    /// index stays as it is and nothing is saved.
    /// </summary>
    private bool HasSirens => sirens != null && sirens.Length > 0;

    public void Initialize()
    {
        if (!HasSirens) return;
        SetAll(false);
        var loadout = Loadout;
        if (loadout == null) return;
        sirenIndex = loadout.siren;
        // -1 is a valid choice of no siren and is not reported, unlike an index that finds none.
        if (sirenIndex == -1) return;
        if (At(sirenIndex) is { } siren) siren.gameObject.SetActive(true);
        else IgnoreStoredIndex("siren", sirenIndex);
    }

    public void Upgrade(int index)
    {
        if (!HasSirens) return;
        UpgradeWithoutSave(index);
        RefreshAndSave();
    }

    public void UpgradeWithoutSave(int index)
    {
        if (!HasSirens) return;
        sirenIndex = index;
        // Hiding all first leaves at most the chosen siren showing; -1 or an index without a siren
        // leaves none.
        SetAll(false);
        if (index != -1 && At(index) is { } siren) siren.gameObject.SetActive(true);
    }

    public void Restore()
    {
        if (!HasSirens) return;
        sirenIndex = -1;
        SetAll(false);
    }

    public void DisableAll() => SetAll(false);
    public void EnableAll() => SetAll(true);

    /// <summary>
    /// Includes hidden sirens, as all but the chosen one are normally inactive. The order found
    /// decides what each stored index means.
    /// </summary>
    public void GetAllSirens() => sirens = GetComponentsInChildren<VEX_VehicleUpgrade_Siren>(true);

    /// <summary>
    /// An empty slot gives null just like an index out of range.
    /// </summary>
    private VEX_VehicleUpgrade_Siren? At(int index) => sirens != null && index >= 0 && index < sirens.Length ? sirens[index] : null;

    private void SetAll(bool active)
    {
        if (sirens == null) return;
        foreach (var siren in sirens)
            if (siren != null) siren.gameObject.SetActive(active);
    }
}
