/*
 * Shows a shop item's price until PlayerPrefs holds a key named by the item's saveKey, and hands
 * clicks on to the main menu panel. UpdatePurchaseState alone sets isPurchased and the price
 * display; Awake, OnEnable, CheckPurchase and accepted clicks run it, so the flag is as fresh as
 * the last of these. Nothing here writes that key.
 */
using System.Globalization;

/// <summary>A shop item (paint, wheel, spoiler, decal, neon) bought through the cart: a click puts it in or takes it out.</summary>
public class QM_UI_PurchaseItem : Behaviour, IPointerClickHandler
{
    public QM_CartItem? item;
    public GameObject? pricePanel;
    public Text? priceText;
    public Button? button;
    public bool isPurchased;

    public override void Awake()
    {
        button = GetComponent<Button>();
        if (item is null) Debug.LogError(name + ": No QM_CartItem assigned!");
        if (!pricePanel) Debug.LogError(name + ": No pricePanel assigned!");
        if (!priceText) Debug.LogError(name + ": No priceText assigned!");
        UpdatePurchaseState();
    }

    public override void OnEnable() => UpdatePurchaseState();

    public void UpdatePurchaseState()
    {
        // Only the key's presence counts, not its value: a stored 0 still means purchased.
        isPurchased = item is not null && PlayerPrefs.HasKey(item.saveKey);
        if (pricePanel) pricePanel!.SetActive(!isPurchased);
        if (priceText && item is not null) priceText!.text = isPurchased ? "" : string.Format(CultureInfo.InvariantCulture, "${0:F0}", item.price);
    }

    public bool CheckPurchase()
    {
        UpdatePurchaseState();
        return isPurchased;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!button || !button!.interactable || !button.gameObject.activeInHierarchy || item is null) return;
        UpdatePurchaseState();
        QM_UI_MainmenuPanel.Instance?.CheckItemPurchased(item);
    }
}
