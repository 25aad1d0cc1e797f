/// <summary>Four decals (front, back, left, right), each showing one of the offered materials or nothing.</summary>
public class VEX_VehicleUpgrade_DecalManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    public VEX_VehicleUpgrade_Decal? decalFront;
    public VEX_VehicleUpgrade_Decal? decalBack;
    public VEX_VehicleUpgrade_Decal? decalLeft;
    public VEX_VehicleUpgrade_Decal? decalRight;
    /// <summary>
    /// Position in decals, or -1 for no decal on that side; the other three work alike.
    /// </summary>
    public int index_decalFront = -1;
    public int index_decalBack = -1;
    public int index_decalLeft = -1;
    public int index_decalRight = -1;
    public Material?[]? decals = [];
    /// <summary>The blank material on projectors that show nothing.</summary>
    public Material? decal_Null;

    /// <summary>
    /// Gives null both for an unassigned decal and for a location outside 0 to 3, so callers skip
    /// the two cases alike.
    /// </summary>
    private VEX_VehicleUpgrade_Decal? Side(int location) => location switch
    {
        0 => decalFront,
        1 => decalBack,
        2 => decalLeft,
        3 => decalRight,
        _ => null,
    };

    public void Initialize()
    {
        // Runs before the loadout check, so a car without a loadout still loses any earlier decals
        // when a blank material is set.
        Blank();
        var loadout = Loadout;
        if (loadout == null) return;
        index_decalFront = loadout.decalIndexFront;
        index_decalBack = loadout.decalIndexBack;
        index_decalLeft = loadout.decalIndexLeft;
        index_decalRight = loadout.decalIndexRight;
        SetActiveAll(false);
        if (decals == null || decals.Length == 0) return;
        // The order must match the numbering in Side, since the loop uses one location for both.
        int[] indices = [index_decalFront, index_decalBack, index_decalLeft, index_decalRight];
        for (int location = 0; location < 4; location++)
        {
            // A skipped side stays hidden, but its index field is not changed here: with 4 decals
            // and a stored 7, nothing shows and the field still reads 7.
            int i = indices[location];
            // An index from another car's set-up that this car does not offer is ignored.
            if (i == -1 || Side(location) is not { } side) continue;
            if (i < 0 || i >= decals.Length)
            {
                IgnoreStoredIndex("decal", i);
                continue;
            }
            // Activation comes before SetDecal, whose first projector lookup passes over inactive
            // objects; in the other order the material could be lost.
            side.gameObject.SetActive(true);
            side.SetDecal(decals[i]);
        }
    }

    public void Upgrade(int location, Material? material)
    {
        UpgradeWithoutSave(location, material);
        RefreshAndSave();
    }

    public void UpgradeWithoutSave(int location, Material? material)
    {
        if (Side(location) is not { } side) return;
        side.gameObject.SetActive(true);
        side.SetDecal(material);
        // The index is derived from the material, so null or a material not on offer is still
        // applied but recorded as -1.
        int index = FindMaterialIndex(material);
        switch (location)
        {
            case 0: index_decalFront = index; break;
            case 1: index_decalBack = index; break;
            case 2: index_decalLeft = index; break;
            case 3: index_decalRight = index; break;
        }
    }

    /// <summary>The last offered material equal to the given one; -1 when none is.</summary>
    public int FindMaterialIndex(Material? material)
    {
        if (decals == null) return -1;
        int found = -1;
        // The loop runs on after a match, so for A, B, A a search for A gives 2. Empty entries are
        // skipped, so null never matches.
        for (int i = 0; i < decals.Length; i++)
            if (decals[i] != null && decals[i] == material) found = i;
        return found;
    }

    public void DisableAll()
    {
        // Blanked while still active, so that a projector not yet looked up can be found. The
        // index fields keep their values.
        Blank();
        SetActiveAll(false);
    }

    public void Restore() => DisableAll();

    public void EnableAll()
    {
        Blank();
        SetActiveAll(true);
    }

    private void Blank()
    {
        // Without a blank material the projectors keep what they show, and only SetActiveAll can
        // hide it.
        if (decal_Null == null) return;
        for (int location = 0; location < 4; location++) Side(location)?.SetDecal(decal_Null);
    }

    private void SetActiveAll(bool active)
    {
        for (int location = 0; location < 4; location++)
            if (Side(location) is { } side) side.gameObject.SetActive(active);
    }
}
