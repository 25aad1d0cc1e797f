/*
 * Plays one long story through the real menu and race scenes without a window: buy a car, paint
 * and upgrade it, race, return to the menu, then launch again and read the store. Launch builds a
 * host and opens the PlayerPrefs file in this test's own folder, so calling it a second time finds
 * what the first run wrote. Time moves only through host.Step, which Run repeats until a condition
 * holds. Each stage uses the car, money or scene the stage before it left behind, so their order
 * matters.
 */
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.Menu;

/// <summary>From the garage to a race and back, headless, with the store on a file that is opened again after.</summary>
public sealed class MenuRaceFlowTests : IDisposable
{
    /// <summary>
    /// The random part gives each instance its own folder, so a store left by another run can't
    /// supply the values checked here.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavrolo-flow-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The store is closed before its folder is deleted, since an open file can block the deletion.
    /// The existence check covers a test that failed before Launch made the folder.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.Close();
        Host.CreateHeadless(new ManualClock());
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The folder must exist before the store is opened in it. Creating it again on the second
    /// launch does nothing and keeps the file.
    /// </summary>
    private Host Launch()
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        Directory.CreateDirectory(dir);
        PlayerPrefs.UseFile(Path.Combine(dir, PlayerPrefs.FileName));
        VehicleContent.Register();
        HighwayContent.Register();
        Scenes.RegisterAll();
        return host;
    }

    /// <summary>
    /// The condition is tested before each step, so none is taken if it already holds, and once
    /// more at the end, so reaching it on the last permitted step still passes.
    /// </summary>
    private static void Run(Host host, Func<bool> until, int frames)
    {
        for (int i = 0; i < frames && !until(); i++) host.Step(1, 0.02f);
        Assert.True(until(), "the flow did not get there");
    }

    /// <summary>
    /// Calls the click handlers on the widget's own object directly, with no hit test, so the
    /// widget need not be visible or under a pointer.
    /// </summary>
    private static void Click(Component widget)
    {
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        foreach (var h in widget.GetComponents<IPointerClickHandler>()) h.OnPointerClick(data);
    }

    [Fact]
    public void Buy_paint_upgrade_race_and_come_back_with_the_money_and_everything_kept_after_a_restart()
    {
        var host = Launch();
        PlayerPrefs.SetInt(QM_API.CurrencyKey, 100_000);
        PlayerPrefs.SetFloat(QM_API.TotalPlayedTimeKey, 100f);
        SceneManager.LoadScene(MainMenuScene.SceneName);
        host.Step(10, 0.02f);
        var manager = QM_MainMenuManager.Instance!;
        var panel = QM_UI_MainmenuPanel.Instance!;

        var cars = QM_PlayerCars.Instance!.cars;
        // Picks the first locked car costing between 1 and 50,000, which leaves at least 50,000
        // for the paint and the upgrade. The loop below needs such a car to exist.
        int car = Array.FindIndex(cars, c => c.price > 0 && c.price <= 50_000 && !c.unlocked);
        while (manager.carIndex != car) manager.PositiveCarIndex();
        manager.BuyCar();
        Assert.True(QM_API.OwnedVehicle(car));
        int afterCar = 100_000 - cars[car].price;

        panel.EnableMenu(panel.customizationSelectionMenu);
        var blue = Object.FindObjectsOfType<VEX_UI_Color>(true).First(c => c._pickedColor == VEX_UI_Color.PickedColor.Blue);
        blue.GetComponent<Button>()!.onClick.Invoke();
        Click(blue);
        var handling = Object.FindObjectsOfType<QM_UI_PurchaseUpgrade>(true).First(u => u.item!.itemType == QM_CartItem.CartItemType.UpgradeHandling);
        // The upgrade's parent is switched on and given a frame, so the widget is active and
        // running before it is clicked.
        handling.transform.parent!.gameObject.SetActive(true);
        host.Step(1, 0.02f);
        Click(handling);
        Assert.True(manager.PurchaseCart());
        // The cart takes 500 and 250 together: a car at 40,000 would leave 60,000, then 59,250.
        int afterShop = afterCar - 500 - 250;
        Assert.Equal(afterShop, QM_API.GetCurrency());
        // Read now, while the menu's manager and its customizer exist; it is needed after the
        // restart to find the saved look.
        string key = manager.Customizer!.saveFileName;

        manager.SelectMode((int)QM_GamePlayManager.Mode.OneWay);
        manager.SelectScene(Scenes.HighwayOneWay);
        panel.StartRace();
        // 800 frames of 0.02 s allow 16 seconds of game time for loading and the start.
        Run(host, () => QM_GamePlayManager.Instance?.player != null && QM_GamePlayManager.Instance.gameStarted, 800);
        var race = QM_GamePlayManager.Instance!;
        var player = race.player!;
        Assert.Equal(cars[car].vehicleName, cars[PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey, -1)].vehicleName);
        Assert.Equal(VEX_UI_Color.ColorOf(VEX_UI_Color.PickedColor.Blue), player.GetComponentInChildren<VEX_Customizer>(true)!.PaintManager!.color);
        host.Step(200, 0.02f);
        Assert.True(player.distance > 0f, "the car raced down the road");

        // The race itself is the race tests' business; here it ends with a score to keep.
        player.score = 4321f;
        player.damage = 100f;
        player.GameOver();
        host.Step(80, 0.02f);
        int best = PlayerPrefs.GetInt(QM_API.BestScoreKeys[0], 0);
        Assert.Equal(4321, best);
        // The payout isn't fixed here, only that a race can't cost money.
        int earned = QM_API.GetCurrency() - afterShop;
        Assert.True(earned >= 0);
        race.MainMenu();
        Run(host, () => SceneManager.GetActiveScene().name == Scenes.MainMenu && QM_MainMenuManager.Instance != null, 200);
        int money = QM_API.GetCurrency();
        PlayerPrefs.Close();

        Launch();
        Assert.Equal(money, QM_API.GetCurrency());
        Assert.True(QM_API.OwnedVehicle(car));
        Assert.Equal(car, PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey, -1));
        Assert.Equal(best, PlayerPrefs.GetInt(QM_API.BestScoreKeys[0], 0));
        Assert.Equal(1, PlayerPrefs.GetInt("Paint_Blue", 0));
        // Spaces are removed so that the match doesn't depend on how the JSON is laid out.
        var stored = PlayerPrefs.GetString(key, "");
        Assert.Contains("\"handlingLevel\":1", stored.Replace(" ", ""));
        Assert.Contains("\"b\":1", stored.Replace(" ", ""));
    }
}
