/*
 * Sells upgrade levels one click at a time through the VEX_UI_Upgrade on the same object. The
 * current level is read from the label's text, and Update greys out the button when money is short
 * or the top level is reached. A click upgrades first and pays only if the level rose.
 */
using System.Globalization;

/// <summary>
/// An upgrade button paid at once, a fixed price a level. Payment and upgrade are one step: when the level cannot be
/// raised (no car, top level) no money is taken.
/// </summary>
public class QM_UI_Purchasable_ForUpgrades : Behaviour, IPointerClickHandler
{
    public VEX_UI_Upgrade? upgraderButton;
    public bool canUpgrade = true;
    public bool canPurchase = true;
    public int maxLevel = 5;
    public int price = 1000;
    public Text? priceText;
    public Text? levelText;
    public AudioClip? unlockAudioclip;

    public override void Awake() => upgraderButton = GetComponent<VEX_UI_Upgrade>();

    /// <summary>
    /// A missing label or text that is not a whole number counts as level 0.
    /// </summary>
    private int Level => levelText && int.TryParse(levelText!.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : 0;

    public override void OnEnable()
    {
        // Refreshed before Level is read, so that the limit is not judged by an old label.
        if (upgraderButton) upgraderButton!.RefreshLevel();
        canUpgrade = Level < maxLevel;
    }

    public override void Update()
    {
        canPurchase = QM_API.GetCurrency() >= price;
        if (upgraderButton && upgraderButton!.GetComponent<Button>() is { } b) b.interactable = canPurchase && canUpgrade;
        if (priceText) priceText!.text = canUpgrade ? price.ToString("F0", CultureInfo.InvariantCulture) : "";
        // Update can only turn canUpgrade off; OnEnable or a refused click turns it on again.
        if (Level >= maxLevel) canUpgrade = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!upgraderButton || !levelText) return;
        int level = Level;
        if (level >= maxLevel || upgraderButton!.Level < 0)
        {
            canUpgrade = level < maxLevel;
            return;
        }
        int money = QM_API.GetCurrency();
        if (money < price)
        {
            QM_UI_InfoDisplayer.Instance?.ShowInfo((price - money).ToString("F0", CultureInfo.InvariantCulture) + " More Money Needed To Purchase This Item!");
            return;
        }
        // The level is compared before and after because OnClick may change nothing, and then no
        // money may be taken. Affordability was checked above, so payment can follow the upgrade.
        int before = upgraderButton.Level;
        upgraderButton.OnClick();
        if (upgraderButton.Level <= before) return;
        QM_API.ConsumeCurrency(price);
        QM_UI_Purchasable.PlayUnlock(gameObject, unlockAudioclip);
    }
}
