/// <summary>Spoilers: shows the chosen one (painted like the body) and hides the others.</summary>
public class VEX_VehicleUpgrade_SpoilerManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    public VEX_VehicleUpgrade_Spoiler?[]? spoilers = [];
    public int spoilerIndex = -1;

    private bool HasSpoilers => spoilers != null && spoilers.Length > 0;

    public void Initialize()
    {
        if (!HasSpoilers) return;
        SetAll(false);
        var loadout = Loadout;
        if (loadout == null) return;
        spoilerIndex = loadout.spoiler;
        if (spoilerIndex == -1) return;
        if (At(spoilerIndex) is { } spoiler) spoiler.gameObject.SetActive(true);
        else IgnoreStoredIndex("spoiler", spoilerIndex);
        // Comes after spoilerIndex is set, because Paint does nothing while it is -1. An unpainted
        // loadout leaves the spoilers' own colour alone.
        if (!VEX_VehicleUpgrade_PaintManager.IsUnpainted(loadout.paint)) Paint(loadout.paint);
    }

    public void Upgrade(int index)
    {
        if (!HasSpoilers) return;
        UpgradeWithoutSave(index);
        RefreshAndSave();
    }

    public void UpgradeWithoutSave(int index)
    {
        if (!HasSpoilers) return;
        // Must be set before Paint below, which returns early while the index is -1; otherwise the
        // first spoiler fitted would stay uncoloured.
        spoilerIndex = index;
        SetAll(false);
        if (index == -1) return;
        var spoiler = At(index);
        if (spoiler == null) return;
        spoiler.gameObject.SetActive(true);
        var loadout = Loadout;
        // The colour comes from the loadout, not from the paint manager's current colour, so a
        // colour tried on without saving is not picked up from there.
        if (loadout != null && !VEX_VehicleUpgrade_PaintManager.IsUnpainted(loadout.paint) && spoiler.bodyRenderer != null) Paint(loadout.paint);
    }

    public void Paint(Color newColor)
    {
        // With no spoiler chosen the colour is dropped, not remembered; fitting one later takes
        // the loadout's paint instead.
        if (!HasSpoilers || spoilerIndex == -1) return;
        // Hidden spoilers are coloured as well, not just the chosen one.
        foreach (var spoiler in spoilers!)
            if (spoiler != null) spoiler.UpdatePaint(newColor);
    }

    public void Restore()
    {
        // From here on Paint has no effect until a spoiler is chosen again.
        spoilerIndex = -1;
        SetAll(false);
    }

    public void DisableAll() => SetAll(false);
    public void EnableAll() => SetAll(true);

    /// <summary>
    /// Includes hidden spoilers; the order found is the numbering that spoilerIndex refers to.
    /// </summary>
    public void GetAllSpoilers() => spoilers = GetComponentsInChildren<VEX_VehicleUpgrade_Spoiler>(true);

    // A loadout from another car's set-up may name a spoiler this car lacks; that choice is ignored.
    private VEX_VehicleUpgrade_Spoiler? At(int index) => spoilers != null && index >= 0 && index < spoilers.Length ? spoilers[index] : null;

    private void SetAll(bool active)
    {
        if (spoilers == null) return;
        foreach (var spoiler in spoilers)
            if (spoiler != null) spoiler.gameObject.SetActive(active);
    }
}
