/// <summary>Takes its item out of the cart when clicked.</summary>
public class QM_UI_RemoveItem : Behaviour, IPointerClickHandler
{
    public QM_CartItem? item;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (item is not null) QM_MainMenuManager.Instance?.RemoveItemFromCart(item);
    }
}
