/// <summary>The neon glow under the car: one of the offered materials, or off.</summary>
public class VEX_VehicleUpgrade_NeonManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    public VEX_VehicleUpgrade_Neon? _neon;
    public int index = -1;
    public Material?[]? neons = [];
    public Material? neon_Null;

    /// <summary>The neon part below this manager, made when there is none.</summary>
    public VEX_VehicleUpgrade_Neon Neon
    {
        get
        {
            // Inactive children are searched too, so a neon switched off by DisableAll is found
            // again instead of a second one being made. Reading this property can therefore add a
            // child to the car, even from DisableAll.
            if (_neon == null) _neon = GetComponentInChildren<VEX_VehicleUpgrade_Neon>(true);
            if (_neon == null)
            {
                var go = new GameObject("Neon", transform);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localRotation = Quaternion.Identity;
                _neon = go.AddComponent<VEX_VehicleUpgrade_Neon>();
            }
            return _neon;
        }
    }

    public void Initialize()
    {
        // Blanks the glow before the loadout is read, so with no loadout, with -1 or with an index
        // not on offer the neon keeps the blank material.
        Neon.SetNeonMaterial(neon_Null);
        var loadout = Loadout;
        if (loadout == null) return;
        index = loadout.neonIndex;
        if (index == -1) return;
        // An index this car does not offer is ignored.
        if (neons == null || index < 0 || index >= neons.Length)
        {
            // Only the material is skipped; the index field is not reset here.
            IgnoreStoredIndex("neon", index);
            return;
        }
        Neon.gameObject.SetActive(true);
        Neon.SetNeonMaterial(neons[index]);
    }

    public void Upgrade(Material? material)
    {
        UpgradeWithoutSave(material);
        RefreshAndSave();
    }

    public void UpgradeWithoutSave(Material? material)
    {
        Neon.gameObject.SetActive(true);
        Neon.SetNeonMaterial(material);
        // Null or a material not on offer is still applied, but recorded as -1.
        index = FindMaterialIndex(material);
    }

    public int FindMaterialIndex(Material? material)
    {
        if (neons == null) return -1;
        // Starts at -1 for no match; a later duplicate overwrites an earlier one, so the last
        // position wins.
        int found = -1;
        for (int i = 0; i < neons.Length; i++)
            if (neons[i] != null && neons[i] == material) found = i;
        return found;
    }

    public void DisableAll()
    {
        Neon.SetNeonMaterial(neon_Null);
        Neon.gameObject.SetActive(false);
    }

    public void EnableAll()
    {
        Neon.SetNeonMaterial(neon_Null);
        Neon.gameObject.SetActive(true);
    }

    public void Restore()
    {
        // Without a blank material nothing changes here, whereas DisableAll hides the neon in any
        // case.
        if (neon_Null == null) return;
        Neon.SetNeonMaterial(neon_Null);
        Neon.gameObject.SetActive(false);
    }
}
