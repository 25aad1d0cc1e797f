using System.Globalization;

/// <summary>
/// The next level of a performance upgrade, bought through the cart; its price grows with the level. Every level
/// previewed before paying is charged: the cart entry carries the sum of their prices.
/// </summary>
public class QM_UI_PurchaseUpgrade : Behaviour, IPointerClickHandler
{
    public QM_CartItem? item;
    public int defaultPrice;
    public int maximumLevel = 5;
    public GameObject? pricePanel;
    public Text? priceText;
    public VEX_UI_Upgrade? button;
    public bool isUpgraded;
    private int pending;

    public override void Awake()
    {
        if (item is null) Debug.LogError(name + ": No QM_CartItem assigned!");
        if (!pricePanel) Debug.LogError(name + ": No pricePanel assigned!");
        if (!priceText) Debug.LogError(name + ": No priceText assigned!");
        if (item is not null) defaultPrice = item.price;
        button = GetComponent<VEX_UI_Upgrade>();
        UpdateUpgradeState();
    }

    public override void OnEnable()
    {
        if (!button) button = GetComponent<VEX_UI_Upgrade>();
        UpdateUpgradeState();
    }

    public override void Update() => UpdateUpgradeState();

    /// <summary>The level the upgrade button shows; a label that is missing or not a number reads as 0.</summary>
    public int UpgradeLevel =>
        button && button!.levelText && int.TryParse(button.levelText!.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) ? level : 0;

    public int UpgradePrice => PriceAt(UpgradeLevel);

    private int PriceAt(int level) => (int)(defaultPrice * 1.5f * Mathf.Clamp01((level + 1) / 6f));

    public void UpdateUpgradeState()
    {
        if (!button || !pricePanel || !priceText) return;
        button!.RefreshLevel();
        int level = UpgradeLevel;
        isUpgraded = level >= maximumLevel;
        if (button.GetComponent<Button>() is { } b) b.interactable = level < maximumLevel;
        pricePanel!.SetActive(!isUpgraded);
        priceText!.text = isUpgraded ? "" : string.Format(CultureInfo.InvariantCulture, "${0:F0}", UpgradePrice);
    }

    /// <summary>The cart was paid or emptied: previewed levels are no longer owed.</summary>
    public void ForgetPending() => pending = 0;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!button || !button!.isActiveAndEnabled || isUpgraded || item is null) return;
        int level = UpgradeLevel;
        if (button.Level < 0 || level >= maximumLevel) return;
        var manager = QM_MainMenuManager.Instance;
        bool inCart = manager != null && manager.itemsInCart.Contains(item);
        if (!inCart) pending = 0;
        pending += PriceAt(level);
        item.price = pending;
        QM_UI_MainmenuPanel.Instance?.CheckUpgradePurchased(item);
        button.OnClick();
    }
}
