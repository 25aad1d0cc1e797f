/// <summary>
/// The customisation menu's panel switcher: one panel open at a time, and each category button greyed out unless the
/// active player car has the manager that category needs.
/// </summary>
public class VEX_UI_Customizer : VEX_UI_CustomizerWidget
{
    public GameObject? paints;
    public GameObject? wheels;
    public GameObject? customization;
    public GameObject? upgrades;
    public GameObject? spoilers;
    public GameObject? sirens;
    public GameObject? decals;
    public GameObject? neons;

    public Button? paintsButton;
    public Button? wheelsButton;
    public Button? customizationButton;
    public Button? upgradesButton;
    public Button? spoilersButton;
    public Button? sirensButton;
    public Button? decalsButton;
    public Button? neonsButton;

    public override void Update()
    {
        var c = ActiveCustomizer;
        SetInteractable(paintsButton, c != null && c.PaintManager != null);
        SetInteractable(wheelsButton, c != null && c.WheelManager != null);
        SetInteractable(customizationButton, c != null && c.CustomizationManager != null);
        SetInteractable(upgradesButton, c != null && c.UpgradeManager != null);
        SetInteractable(spoilersButton, c != null && c.SpoilerManager != null);
        SetInteractable(sirensButton, c != null && c.SirenManager != null);
        SetInteractable(decalsButton, c != null && c.DecalManager != null);
        SetInteractable(neonsButton, c != null && c.NeonManager != null);
    }

    private static void SetInteractable(Button? button, bool state)
    {
        if (button != null) button.interactable = state;
    }

    /// <summary>Closes every panel, then opens <paramref name="activeMenu"/> when one is given.</summary>
    public void OpenCustomizationPanel(GameObject? activeMenu)
    {
        CloseCustomizationPanels();
        if (activeMenu != null) activeMenu.SetActive(true);
    }

    public void CloseCustomizationPanels()
    {
        foreach (var panel in Panels)
            if (panel != null) panel.SetActive(false);
    }

    private GameObject?[] Panels => [paints, wheels, customization, upgrades, spoilers, sirens, decals, neons];
}
