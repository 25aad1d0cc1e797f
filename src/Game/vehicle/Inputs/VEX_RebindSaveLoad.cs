/// <summary>
/// Keeps the player's binding overrides in the stored preference "rebinds", as the input system's override JSON of
/// the whole input-actions asset.
/// </summary>
public static class VEX_RebindSaveLoad
{
    public const string PrefsKey = "rebinds";

    private static bool reportedMissing;

    static VEX_RebindSaveLoad() => Host.Resetting += () => reportedMissing = false;

    /// <summary>Writes the overrides of the input-actions asset to "rebinds".</summary>
    public static void Save()
    {
        var asset = Asset();
        if (asset == null) return;
        PlayerPrefs.SetString(PrefsKey, asset.SaveBindingOverridesAsJson());
    }

    /// <summary>
    /// Replaces the asset's overrides with the stored ones. Nothing stored changes nothing; a stored value the input
    /// system refuses (it says why, once) leaves the default bindings rather than whatever was overridden before.
    /// </summary>
    public static void Load()
    {
        var asset = Asset();
        if (asset == null) return;
        string json = PlayerPrefs.GetString(PrefsKey, "");
        if (string.IsNullOrEmpty(json)) return;
        if (!asset.LoadBindingOverridesFromJson(json, removeExisting: true)) asset.RemoveAllBindingOverrides();
    }

    private static InputActionAsset? Asset()
    {
        var holder = VEX_InputActions.Instance;
        var asset = holder != null ? holder.inputActions : null;
        if (asset != null) return asset;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Debug.LogWarning($"The input actions asset \"{VEX_InputActions.ResourceName}\" is missing; input bindings are neither saved nor loaded.");
        }
        return null;
    }
}
