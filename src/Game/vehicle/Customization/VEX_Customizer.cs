using System.Collections;

/// <summary>
/// The car's customisation root. It keeps the player's loadout for this car, loads it from the stored preferences,
/// hands it to every manager below it so that each re-applies its share, and writes it back as JSON on request.
/// Runs after the other parts, so the car is fully set up before the loadout is applied.
/// </summary>
[ExecutionOrder(10)]
public class VEX_Customizer : VEX_Component
{
    public enum InitializeMethod { AtCreation, WhenEnabled, AtStart, AfterPhysicsStep }

    /// <summary>Key of the stored loadout; the car's own name on our cars.</summary>
    public string saveFileName = "";
    public bool autoLoadLoadout = true;
    public bool autoSave = true;
    public InitializeMethod initializeMethod = InitializeMethod.AtStart;
    public VEX_CustomizationLoadout? loadout = new();

    private VEX_VehicleUpgrade_PaintManager? _paintManager;
    private VEX_VehicleUpgrade_WheelManager? _wheelManager;
    private VEX_VehicleUpgrade_UpgradeManager? _upgradeManager;
    private VEX_VehicleUpgrade_SpoilerManager? _spoilerManager;
    private VEX_VehicleUpgrade_SirenManager? _sirenManager;
    private VEX_VehicleUpgrade_CustomizationManager? _customizationManager;
    private VEX_VehicleUpgrade_DecalManager? _decalManager;
    private VEX_VehicleUpgrade_NeonManager? _neonManager;

    public VEX_VehicleUpgrade_PaintManager? PaintManager => Find(ref _paintManager);
    public VEX_VehicleUpgrade_WheelManager? WheelManager => Find(ref _wheelManager);
    public VEX_VehicleUpgrade_UpgradeManager? UpgradeManager => Find(ref _upgradeManager);
    public VEX_VehicleUpgrade_SpoilerManager? SpoilerManager => Find(ref _spoilerManager);
    public VEX_VehicleUpgrade_SirenManager? SirenManager => Find(ref _sirenManager);
    public VEX_VehicleUpgrade_CustomizationManager? CustomizationManager => Find(ref _customizationManager);
    public VEX_VehicleUpgrade_DecalManager? DecalManager => Find(ref _decalManager);
    public VEX_VehicleUpgrade_NeonManager? NeonManager => Find(ref _neonManager);

    private T? Find<T>(ref T? cache) where T : Component
    {
        if (cache == null) cache = GetComponentInChildren<T>(true);
        return cache;
    }

    public override void Awake()
    {
        base.Awake();
        if (autoLoadLoadout) Load();
        if (initializeMethod == InitializeMethod.AtCreation) Initialize();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (initializeMethod == InitializeMethod.WhenEnabled) Initialize();
    }

    public override void Start()
    {
        base.Start();
        if (initializeMethod == InitializeMethod.AtStart) Initialize();
        else if (initializeMethod == InitializeMethod.AfterPhysicsStep) StartCoroutine(InitializeAfterPhysicsStep());
    }

    private IEnumerator InitializeAfterPhysicsStep()
    {
        yield return new WaitForFixedUpdate();
        Initialize();
    }

    /// <summary>The part model reloads parts on enable and disable; the customizer has nothing to reload.</summary>
    public void Reload() { }

    /// <summary>Has every present manager re-apply its share of the loadout, in a fixed order.</summary>
    public void Initialize()
    {
        loadout ??= new VEX_CustomizationLoadout();
        applying++;
        try
        {
            PaintManager?.Initialize();
            WheelManager?.Initialize();
            UpgradeManager?.Initialize();
            SpoilerManager?.Initialize();
            SirenManager?.Initialize();
            CustomizationManager?.Initialize();
            DecalManager?.Initialize();
            NeonManager?.Initialize();
        }
        finally
        {
            applying--;
        }
    }

    // A stored text with fields this version refused is not written over while the loadout is merely being applied:
    // only a change the player makes replaces it.
    private bool keepStoredText;

    /// <summary>Above zero while a manager applies the stored loadout to the car (not a change of the player's).</summary>
    internal int applying;

    public VEX_CustomizationLoadout GetLoadout() => loadout ??= new VEX_CustomizationLoadout();

    /// <summary>Writes the whole loadout as JSON under <see cref="saveFileName"/>.</summary>
    public void Save()
    {
        if (applying > 0 && keepStoredText) return;
        keepStoredText = false;
        loadout ??= new VEX_CustomizationLoadout();
        PlayerPrefs.SetString(saveFileName, JsonUtility.ToJson(loadout));
    }

    /// <summary>
    /// Replaces the loadout by the stored one when there is one; applies nothing (follow it with <see cref="Initialize"/>).
    /// Text that is no loadout logs one error and leaves a fresh loadout of defaults, so the car stays usable.
    /// </summary>
    public void Load()
    {
        if (!PlayerPrefs.HasKey(saveFileName)) return;
        string json = PlayerPrefs.GetString(saveFileName);
        if (string.IsNullOrWhiteSpace(json))
        {
            loadout = null;
            return;
        }
        var read = StoredLoadout.Read(json, saveFileName, out int refused);
        keepStoredText = refused > 0;
        // A stored null tuning record would break every tuning setter; a fresh one has the defaults.
        read.customizationData ??= new VEX_CustomizationData();
        loadout = read;
    }

    /// <summary>Forgets the stored loadout and puts every manager back to the car as built.</summary>
    public void Delete()
    {
        if (PlayerPrefs.HasKey(saveFileName)) PlayerPrefs.DeleteKey(saveFileName);
        loadout = new VEX_CustomizationLoadout();
        PaintManager?.Restore();
        WheelManager?.Restore();
        UpgradeManager?.Restore();
        SpoilerManager?.Restore();
        SirenManager?.Restore();
        CustomizationManager?.Restore();
        DecalManager?.Restore();
        NeonManager?.Restore();
    }

    public void HideAll()
    {
        SpoilerManager?.DisableAll();
        SirenManager?.DisableAll();
        DecalManager?.DisableAll();
        NeonManager?.DisableAll();
    }

    public void ShowAll()
    {
        SpoilerManager?.EnableAll();
        SirenManager?.EnableAll();
        DecalManager?.EnableAll();
        NeonManager?.EnableAll();
    }
}
