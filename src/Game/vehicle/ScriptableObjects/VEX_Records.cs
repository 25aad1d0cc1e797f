/// <summary>
/// The recorder's clips, stored as "VEX_Records". The built-in asset holds the clips that ship with the game; the
/// clips the player records are kept in the stored preferences under <see cref="StoredKey"/> and added to the list
/// the first time it is read in a run. Stored clips that cannot be read are refused with one line and left out.
/// </summary>
public class VEX_Records : ScriptableObject
{
    /// <summary>The stored preferences' key of the player's own clips.</summary>
    public const string StoredKey = "VEX_Recorder_Records";

    public static VEX_Records? instance;

    public List<VEX_Recorder.RecordedClip> records = new();

    /// <summary>How many clips of <see cref="records"/> came from the built-in asset; the rest are the player's.</summary>
    private int builtIn;

    static VEX_Records() => Host.Resetting += () => instance = null;

    /// <summary>The per-run list: the built-in asset's clips (when the resources hold it), then the stored ones.</summary>
    public static VEX_Records Instance
    {
        get
        {
            if (instance != null) return instance;
            var asset = Resources.Exists("VEX_Records") ? Resources.Load<VEX_Records>("VEX_Records") : null;
            var list = CreateInstance<VEX_Records>();
            if (asset != null) list.records.AddRange(asset.records);
            list.builtIn = list.records.Count;
            list.records.AddRange(LoadStored());
            instance = list;
            return list;
        }
    }

    /// <summary>What the stored copy of the player's clips looks like.</summary>
    [Serializable]
    public class StoredRecords
    {
        public List<VEX_Recorder.RecordedClip> records = new();
    }

    /// <summary>
    /// Writes the player's clips to the stored preferences. True only when the stored preferences took them and wrote
    /// them out; false when the store could not write now (it keeps the change and tries again later).
    /// </summary>
    public bool Store()
    {
        var stored = new StoredRecords();
        for (int i = builtIn; i < records.Count; i++) stored.records.Add(records[i]);
        string json = JsonUtility.ToJson(stored);
        if (json.Length == 0) return false;
        PlayerPrefs.SetString(StoredKey, json);
        return PlayerPrefs.GetString(StoredKey) == json && PlayerPrefs.Save();
    }

    private static List<VEX_Recorder.RecordedClip> LoadStored()
    {
        var none = new List<VEX_Recorder.RecordedClip>();
        if (!PlayerPrefs.HasKey(StoredKey)) return none;
        string json = PlayerPrefs.GetString(StoredKey);
        string? fault = null;
        StoredRecords? stored = null;
        try
        {
            stored = System.Text.Json.JsonSerializer.Deserialize<StoredRecords>(json, JsonRecord.Options);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            fault = e.Message;
        }
        if (fault == null)
        {
            if (stored?.records == null) fault = "no list of clips";
            else
                foreach (var clip in stored.records)
                    if ((fault = VEX_Recorder.RecordedClip.Fault(clip)) != null) break;
        }
        if (fault != null)
        {
            Debug.LogError($"Stored recordings \"{StoredKey}\" are damaged ({fault}); they are refused and none of them can be replayed.");
            return none;
        }
        return stored!.records;
    }
}
