/*
 * A click raises one upgrade of the active car through the car's upgrade manager, which also saves
 * it, and then the label is rewritten. No level is stored here: it is read back from the manager
 * each time, so the label shows what was really reached, for example still 5 after a click on an
 * engine already at 5. The label is refreshed only on enabling and after a click.
 */
using System.Globalization;

/// <summary>An upgrade button: raises one performance upgrade of the active car by a level and shows the level.</summary>
public class VEX_UI_Upgrade : VEX_UI_CustomizerWidget
{
    public enum UpgradeClass
    {
        Engine, Handling, Brake, Speed, NOS,
    }

    public UpgradeClass upgradeClass;
    public Text? levelText;

    public override void OnEnable()
    {
        base.OnEnable();
        RefreshLevel();
    }

    public void OnClick()
    {
        var upgrades = ActiveCustomizer?.UpgradeManager;
        if (upgrades == null) return;
        switch (upgradeClass)
        {
            case UpgradeClass.Engine: upgrades.UpgradeEngine(); break;
            case UpgradeClass.Handling: upgrades.UpgradeHandling(); break;
            case UpgradeClass.Brake: upgrades.UpgradeBrake(); break;
            case UpgradeClass.Speed: upgrades.UpgradeSpeed(); break;
            // NOS has no case of its own here or in Level, so a new enum value without a case
            // would act on NOS.
            default: upgrades.UpgradeNOS(); break;
        }
        RefreshLevel();
    }

    /// <summary>The active car's level of this upgrade, or -1 without a car that has upgrades.</summary>
    public int Level
    {
        get
        {
            var upgrades = ActiveCustomizer?.UpgradeManager;
            if (upgrades == null) return -1;
            return upgradeClass switch
            {
                UpgradeClass.Engine => upgrades.EngineLevel,
                UpgradeClass.Handling => upgrades.HandlingLevel,
                UpgradeClass.Brake => upgrades.BrakeLevel,
                UpgradeClass.Speed => upgrades.SpeedLevel,
                _ => upgrades.NOSLevel,
            };
        }
    }

    public void RefreshLevel()
    {
        if (levelText == null) return;
        int level = Level;
        // Without a car Level is -1 and the label keeps its previous text; level 0 is shown.
        if (level >= 0) levelText.text = level.ToString(CultureInfo.InvariantCulture);
    }
}
