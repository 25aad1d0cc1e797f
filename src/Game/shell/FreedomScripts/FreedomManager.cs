namespace Quillo;

/// <summary>
/// The free-roam drive button: shown only while the player's character is near a car and its abilities allow a
/// start. Both flags are shared by every instance, so they outlive a scene load; the button is the current scene's.
/// </summary>
public class FreedomManager : GameInst<FreedomManager>
{
    public const string InitAddress = "FreedomInit";

    public GameObject? driveButton;

    private static bool m_isCarNear, m_isCanStart;

    static FreedomManager() => Host.Resetting += () => m_isCarNear = m_isCanStart = false;

    public bool isCarNear
    {
        get => m_isCarNear;
        set
        {
            m_isCarNear = value;
            ShowButton();
        }
    }

    public bool isCanStart
    {
        get => m_isCanStart;
        set
        {
            m_isCanStart = value;
            ShowButton();
        }
    }

    private void ShowButton()
    {
        if (driveButton) driveButton!.SetActive(m_isCarNear && m_isCanStart);
    }

    /// <summary>The free-roam content is built in code here; it goes under the scene when the scene starts.</summary>
    public override void Start()
    {
        if (Templates.Exists(InitAddress) && Templates.Get(InitAddress) is { } content) Instantiate(content);
    }

    /// <summary>
    /// What a character ability does when its may-start flag changes: only the ability with index parameter 14 (the
    /// drive ability) passes it on. Setting the flag to the value it has changes nothing.
    /// </summary>
    public static void OnAbilityCanStartChanged(ref bool abilityFlag, bool value, int indexParameter)
    {
        if (abilityFlag == value) return;
        abilityFlag = value;
        if (indexParameter == 14 && Inst is { } manager) manager.isCanStart = value;
    }
}
