/// <summary>
/// One entry of the shop cart: what is bought, the stored key that marks it bought, and its price. Entries are
/// authored on the purchase buttons; the cart holds at most one of each type.
/// </summary>
[Serializable]
public class QM_CartItem
{
    public enum CartItemType
    {
        Paint = 0,
        Wheel = 1,
        Spoiler = 2,
        Decal = 3,
        Neon = 4,
        UpgradeEngine = 5,
        UpgradeHandling = 6,
        UpgradeSpeed = 7,
        Customization = 8,
        UpgradeNOS = 9,
    }

    public CartItemType itemType;

    /// <summary>Stored with 1 once the item is paid for.</summary>
    public string saveKey = "";

    /// <summary>Price in money; upgrade buttons rewrite it with the next level's price before adding it.</summary>
    public int price;
}
