using System.Globalization;

/// <summary>One row of the cart: what is bought and its price.</summary>
public class QM_UI_CartItem : Behaviour
{
    public QM_CartItem? item;
    public Text? itemNameText;
    public Text? priceText;

    public void SetItem(QM_CartItem newItem)
    {
        item = newItem;
        if (itemNameText) itemNameText!.text = newItem.itemType.ToString();
        if (priceText) priceText!.text = "$ " + newItem.price.ToString("F0", CultureInfo.InvariantCulture);
        foreach (var remove in GetComponentsInChildren<QM_UI_RemoveItem>(true)) remove.item = newItem;
    }
}
