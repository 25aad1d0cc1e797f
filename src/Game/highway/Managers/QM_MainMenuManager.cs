/// <summary>
/// The garage: every car of the car list is made once and shown one at a time on the turntable; cars are sold for
/// money; the chosen car, mode and scene are stored; the shop's cart holds customisation and upgrades until they
/// are paid for; the race starts by loading the chosen scene.
/// </summary>
public class QM_MainMenuManager : Behaviour
{
    public const string CustomizerWarning = "Customizer couldn't found on this player vehicle named {0}, please add customizer component through the VEX_CarController!";

    private static QM_MainMenuManager? instance;

    public Transform? carSpawnLocation;
    public GameObject?[] createdCars = [];
    public QM_Player? currentCar;
    public bool headlightsOn;
    public int carIndex;
    public readonly List<QM_CartItem> itemsInCart = new();
    public AsyncOperation? async;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_MainMenuManager() => Host.Resetting += () => instance = null;

    /// <summary>The scene's main menu, or null; never creates one.</summary>
    public static QM_MainMenuManager? Instance
    {
        get
        {
            if (!instance) instance = FindObjectOfType<QM_MainMenuManager>();
            return instance ? instance : null;
        }
    }

    private static QM_PlayerCars.Cars[] Cars => QM_PlayerCars.Instance?.cars ?? [];

    public override void Awake()
    {
        Time.timeScale = 1f;
        QM_API.ApplyAudioVolume();
        AudioListener.pause = false;
        if (!PlayerPrefs.HasKey(QM_API.CurrencyKey)) PlayerPrefs.SetInt(QM_API.CurrencyKey, QM_Settings.Instance?.initialMoney ?? 10000);
        carIndex = ValidCarIndex(QM_API.ReadInt(QM_API.SelectedPlayerCarIndexKey, 0));
        CreateCars();
        SpawnCar();
    }

    /// <summary>A stored index that no longer names a car shows the first owned one (or the first car).</summary>
    private static int ValidCarIndex(int stored)
    {
        var cars = Cars;
        if (stored >= 0 && stored < cars.Length) return stored;
        for (int i = 0; i < cars.Length; i++)
            if (QM_API.OwnedVehicle(i) || cars[i].price <= 0 || cars[i].unlocked) return i;
        return 0;
    }

    public void CreateCars()
    {
        var cars = Cars;
        createdCars = new GameObject?[cars.Length];
        var at = carSpawnLocation ? carSpawnLocation!.position : Vector3.Zero;
        var turn = carSpawnLocation ? carSpawnLocation!.rotation : Quaternion.Identity;
        for (int i = 0; i < cars.Length; i++)
        {
            var template = cars[i].playerCar ? cars[i].playerCar!.GetComponent<VEX_CarController>() : null;
            var car = VEX.SpawnTKV(template, at, turn, registerAsPlayerVehicle: false, isControllable: false, isEngineRunning: false);
            if (car == null) continue;
            createdCars[i] = car.gameObject;
            car.gameObject.SetActive(false);
            if (car.Lights != null) car.Lights.lowBeamHeadlights = headlightsOn;
        }
    }

    public void SpawnCar()
    {
        var cars = Cars;
        if (carIndex < 0 || carIndex >= cars.Length) return;
        if (cars[carIndex].price <= 0 || cars[carIndex].unlocked) QM_API.UnlockVehicle(carIndex);
        foreach (var go in createdCars)
            if (go && go!.activeSelf) go.SetActive(false);
        var shown = createdCars[carIndex];
        if (!shown) return;
        shown!.SetActive(true);
        var controller = shown.GetComponent<VEX_CarController>();
        if (controller != null) VEX.RegisterPlayerVehicle(controller, isControllable: false, engineState: false);
        currentCar = shown.GetComponent<QM_Player>();
        var customizer = controller != null ? controller.Customizer : null;
        if (customizer != null && PlayerPrefs.HasKey(customizer.saveFileName))
        {
            LoadCustomization();
            ApplyCustomization();
        }
        else
        {
            SaveCustomization();
        }
        QM_Events.Event_OnVehicleChanged(carIndex);
    }

    public int CurrentPrice => carIndex >= 0 && carIndex < Cars.Length ? Cars[carIndex].price : 0;

    public void BuyCar()
    {
        if (QM_API.OwnedVehicle(carIndex))
        {
            Debug.LogError("Car is already owned!");
            return;
        }
        int price = CurrentPrice, money = QM_API.GetCurrency();
        if (money < price)
        {
            QM_UI_InfoDisplayer.Instance?.ShowInfo("You have to earn " + (price - money) + " more money to buy this vehicle");
            return;
        }
        if (!QM_API.ConsumeCurrency(price)) return;
        QM_API.UnlockVehicle(carIndex);
        SpawnCar();
    }

    public void SelectCar() => PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, carIndex);

    public void PositiveCarIndex()
    {
        if (Cars.Length == 0) return;
        carIndex = (carIndex + 1) % Cars.Length;
        SpawnCar();
    }

    public void NegativeCarIndex()
    {
        if (Cars.Length == 0) return;
        carIndex = (carIndex - 1 + Cars.Length) % Cars.Length;
        SpawnCar();
    }

    public void SelectScene(string levelName) => PlayerPrefs.SetString(QM_API.SelectedSceneKey, levelName);

    public void SelectMode(int modeIndex) => PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, modeIndex);

    /// <summary>
    /// Races the shown car when it is owned (else the first owned car, with a message); with no scene chosen, or one
    /// that does not exist, the first race scene.
    /// </summary>
    public void StartRace()
    {
        if (!QM_API.OwnedVehicle(carIndex))
        {
            int owned = Array.FindIndex(Enumerable.Range(0, Cars.Length).ToArray(), QM_API.OwnedVehicle);
            if (owned < 0)
            {
                QM_UI_InfoDisplayer.Instance?.ShowInfo("Buy this car to race it.");
                return;
            }
            QM_UI_InfoDisplayer.Instance?.ShowInfo("This car is not yours yet: racing your " + Cars[owned].vehicleName + ".");
            carIndex = owned;
        }
        SelectCar();
        string scene = QM_API.ReadString(QM_API.SelectedSceneKey, "");
        if (scene.Length == 0 || !SceneManager.IsRegistered(scene))
        {
            scene = Kavrolo.Scenes.Gameplay[0];
            SelectScene(scene);
        }
        async = SceneManager.LoadSceneAsync(scene);
    }

    public void QuitGame() => Application.Quit();

    private VEX_Customizer? ShownCustomizer(bool warn = true)
    {
        var shown = carIndex >= 0 && carIndex < createdCars.Length ? createdCars[carIndex] : null;
        var controller = shown ? shown!.GetComponent<VEX_CarController>() : null;
        var customizer = controller != null ? controller.Customizer : null;
        if (customizer == null && warn) Debug.LogWarning(string.Format(CustomizerWarning, shown ? shown!.name : "none"));
        return customizer;
    }

    /// <summary>The shown car's customizer (no warning when it has none).</summary>
    public VEX_Customizer? Customizer => ShownCustomizer(warn: false);

    public void SaveCustomization() => ShownCustomizer()?.Save();

    public void LoadCustomization() => ShownCustomizer()?.Load();

    public void ApplyCustomization() => ShownCustomizer()?.Initialize();

    public void AddItemToCart(QM_CartItem newItem)
    {
        if (newItem is null) return;
        for (int i = 0; i < itemsInCart.Count; i++)
            if (itemsInCart[i].itemType == newItem.itemType && itemsInCart[i] != newItem) itemsInCart.RemoveAt(i);
        if (!itemsInCart.Contains(newItem)) itemsInCart.Add(newItem);
        QM_UI_MainmenuPanel.Instance?.MarkCartChanged();
    }

    public void RemoveItemFromCart(QM_CartItem newItem)
    {
        if (newItem is null) return;
        for (int i = 0; i < itemsInCart.Count; i++)
            if (itemsInCart[i].itemType == newItem.itemType) itemsInCart.RemoveAt(i);
        itemsInCart.Remove(newItem);
        QM_UI_MainmenuPanel.Instance?.MarkCartChanged();
    }

    /// <summary>Empties the cart and puts the car back to its last paid loadout.</summary>
    public void ClearCart()
    {
        itemsInCart.Clear();
        foreach (var upgrade in FindObjectsOfType<QM_UI_PurchaseUpgrade>(true)) upgrade.ForgetPending();
        LoadCustomization();
        ApplyCustomization();
        var customizer = Customizer;
        if (customizer != null)
        {
            if (customizer.WheelManager != null && customizer.WheelManager.wheelIndex == -1) customizer.WheelManager.Restore();
            if (customizer.PaintManager != null && VEX_VehicleUpgrade_PaintManager.IsUnpainted(customizer.PaintManager.color)) customizer.PaintManager.Restore();
        }
        RefreshShop();
        QM_UI_MainmenuPanel.Instance?.MarkCartChanged();
    }

    public int CartTotal => itemsInCart.Sum(i => i.price);

    /// <summary>Pays for the cart: false (nothing taken, nothing stored) when the money does not cover it.</summary>
    public bool PurchaseCart()
    {
        int total = CartTotal;
        if (QM_API.GetCurrency() < total)
        {
            QM_UI_InfoDisplayer.Instance?.ShowInfo("You need " + (total - QM_API.GetCurrency()) + " more money for this cart.");
            return false;
        }
        if (!QM_API.ConsumeCurrency(total)) return false;
        foreach (var item in itemsInCart)
            if (!string.IsNullOrEmpty(item.saveKey)) PlayerPrefs.SetInt(item.saveKey, 1);
        SaveCustomization();
        itemsInCart.Clear();
        foreach (var upgrade in FindObjectsOfType<QM_UI_PurchaseUpgrade>(true)) upgrade.ForgetPending();
        foreach (var item in FindObjectsOfType<QM_UI_PurchaseItem>(true)) item.CheckPurchase();
        foreach (var upgrade in FindObjectsOfType<QM_UI_PurchaseUpgrade>(true)) upgrade.UpdateUpgradeState();
        foreach (var unlocker in FindObjectsOfType<QM_UI_PurchaseCustomization>(true)) unlocker.CheckPurchase();
        QM_UI_MainmenuPanel.Instance?.MarkCartChanged();
        return true;
    }

    private static void RefreshShop()
    {
        foreach (var item in FindObjectsOfType<QM_UI_PurchaseItem>(true)) item.UpdatePurchaseState();
        foreach (var upgrade in FindObjectsOfType<QM_UI_PurchaseUpgrade>(true)) upgrade.UpdateUpgradeState();
    }

    /// <summary>Leaving the garage drops whatever was only previewed: the car goes back to what was paid for.</summary>
    public override void OnDisable()
    {
        if (itemsInCart.Count > 0 && Customizer != null)
        {
            itemsInCart.Clear();
            LoadCustomization();
            ApplyCustomization();
        }
    }

    public void Testing_AddMoney() => QM_API.AddCurrency(10000);
    public void Testing_UnlockAllCars() => QM_API.UnlockAllVehicles();
    public void Testing_ResetSave() => QM_API.ResetGame();
}
