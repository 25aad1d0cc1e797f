/*
 * Locks the customisation panels until the item's save key exists in PlayerPrefs. CheckPurchase
 * applies that state on waking, enabling and clicking, and a click takes no money itself but
 * passes the item to the main menu's cart.
 */
using System.Globalization;

/// <summary>The one-time unlocker that covers the customisation pages until it is bought.</summary>
public class QM_UI_PurchaseCustomization : Behaviour, IPointerClickHandler
{
    public QM_CartItem? item;
    public GameObject? pricePanel;
    public CanvasGroup?[] customizationPanels = [];
    public Text? priceText;
    public Button? button;
    public bool isPurchased;

    public override void Awake()
    {
        button = GetComponent<Button>();
        CheckPurchase();
    }

    public override void OnEnable() => CheckPurchase();

    public bool CheckPurchase()
    {
        isPurchased = item is not null && PlayerPrefs.HasKey(item.saveKey);
        if (pricePanel) pricePanel!.SetActive(!isPurchased);
        if (priceText && item is not null) priceText!.text = isPurchased ? "" : "$" + item.price.ToString("F0", CultureInfo.InvariantCulture);
        // Without a price panel the groups are left usable, bought or not.
        bool open = !pricePanel || !pricePanel!.activeSelf;
        foreach (var group in customizationPanels)
            if (group) group!.interactable = open;
        // Equal values mean the object is in the wrong state: active and bought switches it off.
        // The test also avoids needless SetActive calls, since activation comes back here through
        // OnEnable.
        if (gameObject.activeSelf == isPurchased) gameObject.SetActive(!isPurchased);
        return isPurchased;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!button || !button!.interactable || !gameObject.activeInHierarchy || item is null) return;
        CheckPurchase();
        QM_UI_MainmenuPanel.Instance?.CheckItemPurchased(item);
    }
}
