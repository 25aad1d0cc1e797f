/*
 * Keeps the menu's pages and labels in step with the game's state and passes button presses on to
 * QM_MainMenuManager, which holds the cart and the shown car. Name, money and car labels are
 * filled once in Start and after that by events subscribed in OnEnable and dropped in OnDisable.
 * Stat bars and loading progress are polled in Update instead. The cart list is rebuilt lazily:
 * changes set cartChanged, and Update rebuilds the rows once the cart panel is visible.
 */
using System.Globalization;

/// <summary>
/// The main menu's interface: switches the pages, asks a new player for a name, shows money, name, best scores,
/// the shown car's name, price and stat bars, the cart and the loading bar, and forwards its buttons to the
/// garage (<see cref="QM_MainMenuManager"/>).
/// </summary>
public class QM_UI_MainmenuPanel : Behaviour
{
    private static QM_UI_MainmenuPanel? instance;

    private QM_MainMenuManager? mainmenuManager;
    public GameObject? welcomeMenu, mainMenu, carSelectionMenu, customizationSelectionMenu, modsSelectionMenu, sceneSelectionMenu, optionsMenu, controlsMenu, loadingScreen;
    public GameObject? carStatsPanel;
    public Slider? loadingBar;
    public GameObject? buyCarButton, selectCarButton, controlsButton;
    public Text? playerName, currency, panelTitleText, vehicleNameText, bestScoreOneWay, bestScoreTwoWay, bestScoreTimeLeft, bestScoreBomb;
    public InputField? playerNameInputField;
    public Image? vehicleStats_Engine, vehicleStats_Handling, vehicleStats_Speed, vehicleStats_Engine_Upgraded, vehicleStats_Handling_Upgraded, vehicleStats_Speed_Upgraded;
    public GameObject? cartPanel, purchaseCartButton;
    public Transform? cartItemsContent;
    public QM_UI_CartItem? cartItemReference;
    public QM_UI_PurchaseItem?[] itemPurchaseButtons = [];

    /// <summary>
    /// Starts true so that the first showing of the cart panel builds its rows.
    /// </summary>
    private bool cartChanged = true;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        // The check keeps a panel that is going away from clearing a reference that already points
        // to its successor.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_UI_MainmenuPanel() => Host.Resetting += () => instance = null;

    public static QM_UI_MainmenuPanel? Instance
    {
        get
        {
            // A destroyed panel tests false here although the reference is not null, so it is
            // searched for again. The getter then hands out a real null, which callers need
            // because ?. does not notice destroyed objects.
            if (!instance) instance = FindObjectOfType<QM_UI_MainmenuPanel>();
            return instance ? instance : null;
        }
    }

    public QM_MainMenuManager? MainMenuManager
    {
        get
        {
            if (!mainmenuManager) mainmenuManager = QM_MainMenuManager.Instance;
            return mainmenuManager ? mainmenuManager : null;
        }
    }

    /// <summary>
    /// Without a manager this is a fresh empty list on each read, so it is fit for reading;
    /// additions go through AddItemToCart.
    /// </summary>
    public List<QM_CartItem> itemsInCart => MainMenuManager?.itemsInCart ?? [];

    /// <summary>
    /// A first-time player lands on the welcome page with a made-up name already in the field, so
    /// confirming without typing still gives a name. Anyone else goes straight to the main page.
    /// </summary>
    public override void Awake()
    {
        if (QM_API.IsFirstGameplay())
        {
            if (playerNameInputField) playerNameInputField!.SetTextWithoutNotify("New Player " + Random.Range(0, 999).ToString(CultureInfo.InvariantCulture));
            EnableMenu(welcomeMenu);
        }
        else
        {
            EnableMenu(mainMenu);
        }
        if (controlsButton) controlsButton!.SetActive(!Application.isMobilePlatform);
    }

    /// <summary>
    /// The events report changes, not the present state, so the labels are filled by hand once.
    /// </summary>
    public override void Start()
    {
        QM_API_OnPlayerNameChanged();
        QM_API_OnPlayerMoneyChanged();
        var manager = MainMenuManager;
        if (manager != null) CheckCurrentVehicle(manager.carIndex);
    }

    /// <summary>
    /// These events outlive the panel and would keep calling it, so each subscription here needs
    /// its match in OnDisable.
    /// </summary>
    public override void OnEnable()
    {
        QM_Events.OnVehicleChanged += QM_Events_OnVehicleChanged;
        QM_API.OnPlayerNameChanged += QM_API_OnPlayerNameChanged;
        QM_API.OnPlayerMoneyChanged += QM_API_OnPlayerMoneyChanged;
    }

    public override void OnDisable()
    {
        QM_Events.OnVehicleChanged -= QM_Events_OnVehicleChanged;
        QM_API.OnPlayerNameChanged -= QM_API_OnPlayerNameChanged;
        QM_API.OnPlayerMoneyChanged -= QM_API_OnPlayerMoneyChanged;
    }

    /// <summary>
    /// Switches all pages off before the chosen one goes on, so at most one shows; null leaves
    /// none. A new page must be added to this array, or it will stay open beneath the others.
    /// </summary>
    public void EnableMenu(GameObject? activeMenu)
    {
        foreach (var page in new[] { welcomeMenu, mainMenu, optionsMenu, controlsMenu, carSelectionMenu, customizationSelectionMenu, modsSelectionMenu, sceneSelectionMenu, loadingScreen })
            if (page) page!.SetActive(false);
        if (activeMenu) activeMenu!.SetActive(true);
        // Scores are read when their page opens; no event refreshes them.
        if (activeMenu && activeMenu == modsSelectionMenu) BestScores();
        cartChanged = true;
    }

    public void SetPanelTitleText(string title)
    {
        if (panelTitleText) panelTitleText!.text = title;
    }

    public void SetModsPanel(bool state)
    {
        if (carStatsPanel) carStatsPanel!.SetActive(state);
    }

    public void BuyCar() => MainMenuManager?.BuyCar();
    public void SelectCar() => MainMenuManager?.SelectCar();
    public void PositiveCarIndex() => MainMenuManager?.PositiveCarIndex();
    public void NegativeCarIndex() => MainMenuManager?.NegativeCarIndex();
    public void SelectScene(string levelName) => MainMenuManager?.SelectScene(levelName);
    public void SelectMode(int modeIndex) => MainMenuManager?.SelectMode(modeIndex);

    public void StartRace()
    {
        var manager = MainMenuManager;
        if (manager == null) return;
        manager.StartRace();
        // No load operation after the call means that no race is loading, so the current page
        // stays up instead of a loading screen that would never finish.
        if (manager.async is not null) EnableMenu(loadingScreen);
    }

    public void QuitGame() => MainMenuManager?.QuitGame();
    public void Quit() => Application.Quit();
    public void Testing_AddMoney() => MainMenuManager?.Testing_AddMoney();
    public void Testing_UnlockAllCars() => MainMenuManager?.Testing_UnlockAllCars();
    public void Testing_ResetSave() => MainMenuManager?.Testing_ResetSave();
    public void SaveCustomization() => MainMenuManager?.SaveCustomization();
    public void LoadCustomization() => MainMenuManager?.LoadCustomization();
    public void ApplyCustomization() => MainMenuManager?.ApplyCustomization();

    public void EnterPlayerName()
    {
        QM_API.SetPlayerName(playerNameInputField ? playerNameInputField!.text : "");
        // The name is read back from QM_API rather than from the field, so the greeting shows the
        // name as the game holds it.
        QM_UI_InfoDisplayer.Instance?.ShowInfo("Welcome " + QM_API.GetPlayerName() + "!");
        EnableMenu(mainMenu);
    }

    public void BestScores()
    {
        var scores = QM_API.GetHighScores();
        // The order must match that of the scores array, since label i shows score i. The loop
        // stops at the shorter of the two.
        var labels = new[] { bestScoreOneWay, bestScoreTwoWay, bestScoreTimeLeft, bestScoreBomb };
        for (int i = 0; i < labels.Length && i < scores.Length; i++)
            if (labels[i]) labels[i]!.text = "BEST SCORE\n" + scores[i].ToString(CultureInfo.InvariantCulture);
    }

    public void QM_API_OnPlayerNameChanged()
    {
        if (playerName) playerName!.text = QM_API.GetPlayerName();
    }

    public void QM_API_OnPlayerMoneyChanged()
    {
        if (currency) currency!.text = "$ " + QM_API.GetCurrency().ToString("F0", CultureInfo.InvariantCulture);
    }

    public void QM_Events_OnVehicleChanged(int carIndex) => CheckCurrentVehicle(carIndex);

    /// <summary>
    /// Shows one car's name and either its price with the buy button or the select button, never
    /// both. An index outside the car list, or a missing list, leaves the labels as they were.
    /// </summary>
    public void CheckCurrentVehicle(int carIndex)
    {
        var cars = QM_PlayerCars.Instance?.cars ?? [];
        if (carIndex < 0 || carIndex >= cars.Length) return;
        if (vehicleNameText) vehicleNameText!.text = cars[carIndex].vehicleName;
        bool owned = QM_API.OwnedVehicle(carIndex);
        // Inactive children are included because the buy button may still be hidden from an owned
        // car when the next one is looked up.
        var buyLabel = buyCarButton ? buyCarButton!.GetComponentInChildren<Text>(true) : null;
        if (buyLabel) buyLabel!.text = owned ? "" : "$ " + cars[carIndex].price.ToString("F0", CultureInfo.InvariantCulture);
        if (buyCarButton) buyCarButton!.SetActive(!owned);
        if (selectCarButton) selectCarButton!.SetActive(owned);
    }

    /// <summary>
    /// Bars are refreshed every frame, so a change to the car's parts shows without an event. While
    /// the cart panel is hidden, cartChanged stays set and the rebuild waits.
    /// </summary>
    public override void Update()
    {
        var manager = MainMenuManager;
        if (manager != null && manager.currentCar) Stats(manager.currentCar!.GetComponent<VEX_CarController>());
        if (cartPanel && cartPanel!.activeInHierarchy && cartChanged) UpdateCartItemsList();
        if (manager?.async is { isDone: false } loading && loadingBar) loadingBar!.value = loading.progress;
    }

    /// <summary>
    /// Maps car values to bars from 0 to 1. Engine: 400 Nm gives (400 + 400) / 1200 = 0.67, and 800
    /// Nm fills the bar. Handling: a strength of 0.3 gives 0.75. A missing car part leaves its base
    /// bar unchanged, while a missing upgrade empties the upgraded bar.
    /// </summary>
    private void Stats(VEX_CarController? car)
    {
        if (car == null) return;
        if (car.Engine != null) Fill(vehicleStats_Engine, (car.Engine.maximumTorqueAsNM + 400f) / 1200f);
        if (car.Stability != null) Fill(vehicleStats_Handling, (car.Stability.steerHelperStrength + 0.3f) / 0.8f);
        // A lower final drive ratio means a higher speed, hence the inversion: 2.8 or less fills
        // the bar, and 5.31 or more empties it.
        if (car.Differential != null) Fill(vehicleStats_Speed, 1f - Mathf.Clamp01((car.Differential.finalDriveRatio - 2.8f) / 2.51f));
        var upgrades = car.Customizer != null ? car.Customizer.UpgradeManager : null;
        var engine = upgrades?.Engine;
        var handling = upgrades?.Handling;
        var speed = upgrades?.Speed;
        Fill(vehicleStats_Engine_Upgraded, engine != null ? (engine.defEngine * engine.efficiency + 400f) / 1200f : 0f);
        // The upgraded bar is drawn 0.1 of strength above the default: 0.2 gives 0.75 here,
        // against 0.625 for the same strength on the base bar.
        Fill(vehicleStats_Handling_Upgraded, handling != null ? (handling.defHandling + 0.1f + 0.3f) / 0.8f : 0f);
        if (speed != null)
        {
            // Moves the ratio from its default at efficiency 1 to 60 percent of it at efficiency
            // 2. A default of 4 at 1.5 gives 4 - 1.6 * 0.5 = 3.2, so the bar rises from about 0.52
            // to 0.84.
            float r = speed.defRatio + (0.6f * speed.defRatio - speed.defRatio) * Mathf.Clamp01(speed.efficiency - 1f);
            Fill(vehicleStats_Speed_Upgraded, 1f - Mathf.Clamp01((r - 2.8f) / 2.51f));
        }
        else
        {
            Fill(vehicleStats_Speed_Upgraded, 0f);
        }
    }

    private static void Fill(Image? bar, float value)
    {
        if (bar) bar!.fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>The cart changed: its rows are rebuilt the next frame it is shown.</summary>
    public void MarkCartChanged() => cartChanged = true;

    /// <summary>
    /// Throws away the old rows, makes one per cart entry from the template and totals the prices
    /// for the purchase button.
    /// </summary>
    public void UpdateCartItemsList()
    {
        cartChanged = false;
        if (!cartItemsContent || !cartItemReference) return;
        // The template may sit among the rows, so it is spared; destroying it would leave nothing
        // to copy.
        foreach (var row in cartItemsContent!.GetComponentsInChildren<QM_UI_CartItem>(true))
            if (row != cartItemReference) Destroy(row.gameObject);
        // The template stays hidden so that it does not show as an extra row, which is why each
        // copy is switched on.
        if (cartItemReference!.gameObject.activeSelf) cartItemReference.gameObject.SetActive(false);
        int total = 0;
        foreach (var entry in itemsInCart)
        {
            var copy = Instantiate(cartItemReference, cartItemsContent);
            copy.gameObject.SetActive(true);
            copy.SetItem(entry);
            total += entry.price;
        }
        if (purchaseCartButton)
        {
            // An empty cart, or one whose prices add up to zero, offers no purchase.
            purchaseCartButton!.SetActive(total > 0);
            var label = purchaseCartButton.GetComponentInChildren<Text>(true);
            if (total > 0 && label) label!.text = "Purchase For\n$ " + total.ToString("F0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// A save key already in PlayerPrefs means the item is owned, so it is taken out of the cart
    /// rather than charged for again.
    /// </summary>
    public void CheckItemPurchased(QM_CartItem item)
    {
        if (PlayerPrefs.HasKey(item.saveKey)) RemoveItemFromCart(item);
        else AddItemToCart(item);
        if (item.itemType == QM_CartItem.CartItemType.Customization)
            QM_UI_InfoDisplayer.Instance?.ShowInfo("Added Unlocker To The Cart, Purchase It To Use Customization");
    }

    /// <summary>Every upgrade level is paid for: a previewed level always goes into the cart.</summary>
    public void CheckUpgradePurchased(QM_CartItem item)
    {
        var manager = MainMenuManager;
        if (manager == null) return;
        // With no customizer the item never reaches the cart; the manager is told to save instead.
        if (manager.Customizer == null)
        {
            manager.SaveCustomization();
            return;
        }
        AddItemToCart(item);
    }

    /// <summary>
    /// Neither this nor RemoveItemFromCart sets cartChanged; the rows follow once MarkCartChanged,
    /// a page switch, ClearCart or PurchaseCart does.
    /// </summary>
    public void AddItemToCart(QM_CartItem item) => MainMenuManager?.AddItemToCart(item);
    public void RemoveItemFromCart(QM_CartItem item) => MainMenuManager?.RemoveItemFromCart(item);

    public void ClearCart()
    {
        MainMenuManager?.ClearCart();
        cartChanged = true;
    }

    public void PurchaseCart()
    {
        MainMenuManager?.PurchaseCart();
        cartChanged = true;
    }
}
