/// <summary>Back from the shop to the main page, refused while the cart still holds unpaid items.</summary>
public class QM_UI_CustomizationBackButton : Behaviour
{
    public GameObject? mainMenuPanel;

    public void OnClick()
    {
        var manager = QM_MainMenuManager.Instance;
        if (manager != null && manager.itemsInCart.Count > 0)
        {
            QM_UI_InfoDisplayer.Instance?.ShowInfo("You've left items in your cart, please clear or purchase the items!");
            return;
        }
        var panel = QM_UI_MainmenuPanel.Instance;
        if (panel == null) return;
        panel.EnableMenu(mainMenuPanel);
        panel.SetPanelTitleText("Main Menu");
    }
}
