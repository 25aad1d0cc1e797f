/*
 * Drives the main menu scene without a window and checks money, ownership, the cart and the
 * garage's controls. Open prepares the content and the stored prefs, loads the scene and steps the
 * host; after that the tests call the manager directly, click widgets through Click or feed a
 * manual pointer. Results are read from the manager, the panel and PlayerPrefs, because a purchase
 * must show in the stored values as well as on screen. Many actions need a further host step
 * before their effect can be checked, and message times are counted in frames of 0.02 s.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.Menu;

/// <summary>The garage headless: buying and choosing cars, the cart, upgrade prices, the way to a race.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Starts each test from a known state. The content and scenes are registered and the money is
    /// stored before the menu scene loads, so that the menu finds them when it starts; ten frames
    /// then let it set itself up.
    /// </summary>
    private static Host Open(int money = 10000)
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        HighwayContent.Register();
        Scenes.RegisterAll();
        PlayerPrefs.SetInt(QM_API.CurrencyKey, money);
        PlayerPrefs.SetFloat(QM_API.TotalPlayedTimeKey, 100f);
        SceneManager.LoadScene(MainMenuScene.SceneName);
        host.Step(10, 0.02f);
        return host;
    }

    /// <summary>
    /// Read on each use and not kept, since each Open loads the scene again with a manager of its
    /// own.
    /// </summary>
    private static QM_MainMenuManager Manager => QM_MainMenuManager.Instance!;
    private static QM_UI_MainmenuPanel Panel => QM_UI_MainmenuPanel.Instance!;

    /// <summary>
    /// Sends a left click to each click handler on the widget's object, without a pointer position
    /// or a raycast. It therefore works on widgets that are covered or off the screen, and it does
    /// not show that a player could reach them.
    /// </summary>
    private static void Click(Component widget)
    {
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        foreach (var h in widget.GetComponents<IPointerClickHandler>()) h.OnPointerClick(data);
    }

    /// <summary>
    /// Finds a car that costs money and is not unlocked from the start. The callers need one in the
    /// list: FindIndex returns -1 when there is none.
    /// </summary>
    private static int FirstPricedCar()
    {
        var cars = QM_PlayerCars.Instance!.cars;
        return Array.FindIndex(cars, c => c.price > 0 && !c.unlocked);
    }

    [Theory]
    [InlineData(1_000_000, true)]
    [InlineData(10, false)]
    public void Buying_a_car_takes_its_price_only_when_the_money_covers_it(int money, bool bought)
    {
        var host = Open(money);
        int car = FirstPricedCar();
        int price = QM_PlayerCars.Instance!.cars[car].price;
        while (Manager.carIndex != car) Manager.PositiveCarIndex();
        Manager.BuyCar();
        host.Step(1, 0.02f);
        Assert.Equal(bought, QM_API.OwnedVehicle(car));
        // The full price goes or nothing does: with 10 in hand the purchase is refused and the 10
        // stay.
        Assert.Equal(bought ? money - price : money, QM_API.GetCurrency());
        Assert.Equal(bought, Panel.selectCarButton!.activeSelf);
        if (!bought) Assert.Contains("more money", QM_UI_InfoDisplayer.Instance!.descText!.text);
        // Browsing never changes the stored choice; selecting does.
        Assert.NotEqual(car, PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey, 0));
    }

    [Fact]
    public void The_cart_keeps_one_item_a_kind_and_is_paid_for_only_in_full()
    {
        // The amount lies between the totals tried below: one paint at 500 is affordable, paint
        // and wheel at 900 are not.
        var host = Open(money: 800);
        var red = new QM_CartItem { itemType = QM_CartItem.CartItemType.Paint, saveKey = "Paint_Red", price = 500 };
        var blue = new QM_CartItem { itemType = QM_CartItem.CartItemType.Paint, saveKey = "Paint_Blue", price = 500 };
        var wheel = new QM_CartItem { itemType = QM_CartItem.CartItemType.Wheel, saveKey = "Wheel_1", price = 400 };
        Manager.AddItemToCart(red);
        Manager.AddItemToCart(blue);
        // Adding the same item again must not leave a second copy, just as blue took the place of
        // red as the one paint.
        Manager.AddItemToCart(blue);
        Assert.Equal([blue], Manager.itemsInCart);
        Manager.AddItemToCart(wheel);
        // At 900 against 800 the whole purchase is refused; the paint is not bought on its own
        // although the money would cover it.
        Assert.False(Manager.PurchaseCart());
        Assert.Equal(800, QM_API.GetCurrency());
        Assert.False(PlayerPrefs.HasKey("Paint_Blue"));
        Manager.RemoveItemFromCart(wheel);
        // Without the wheel the cart costs 500, which leaves 300, and the paint's save key is set
        // to 1 to mark it as owned.
        Assert.True(Manager.PurchaseCart());
        Assert.Equal(300, QM_API.GetCurrency());
        Assert.Equal(1, PlayerPrefs.GetInt("Paint_Blue", 0));
        Assert.Empty(Manager.itemsInCart);
        Manager.AddItemToCart(wheel);
        Manager.ClearCart();
        Assert.Empty(Manager.itemsInCart);
        host.Step(1, 0.02f);
    }

    [Fact]
    public void A_previewed_paint_is_dropped_when_the_cart_is_cleared_and_kept_when_paid()
    {
        var host = Open(money: 5000);
        Panel.EnableMenu(Panel.customizationSelectionMenu);
        var customizer = Manager.Customizer!;
        // The stored loadout before the preview; it must still be the same while the green is only
        // shown on the car.
        string saved = PlayerPrefs.GetString(customizer.saveFileName, "");
        var swatch = Object.FindObjectsOfType<VEX_UI_Color>(true).First(c => c._pickedColor == VEX_UI_Color.PickedColor.Green);
        // The button's own listeners are invoked here, and the swatch's pointer handlers get their
        // click on the next line.
        swatch.GetComponent<Button>()!.onClick.Invoke();
        Click(swatch);
        Assert.Equal(VEX_UI_Color.ColorOf(VEX_UI_Color.PickedColor.Green), customizer.PaintManager!.color);
        Assert.Equal(saved, PlayerPrefs.GetString(customizer.saveFileName, ""));
        // Clearing the cart must also take the unpaid colour off the car, not just empty the list.
        Manager.ClearCart();
        host.Step(1, 0.02f);
        Assert.NotEqual(VEX_UI_Color.ColorOf(VEX_UI_Color.PickedColor.Green), customizer.PaintManager.color);

        swatch.GetComponent<Button>()!.onClick.Invoke();
        Click(swatch);
        Assert.True(Manager.PurchaseCart());
        // Spaces are removed so that the check does not depend on how the JSON is laid out; a
        // green channel of 1 shows that the paid colour was stored.
        Assert.Contains("\"g\":1", PlayerPrefs.GetString(customizer.saveFileName, "").Replace(" ", ""));
        Assert.Equal(4500, QM_API.GetCurrency());
    }

    [Fact]
    public void Five_engine_upgrade_clicks_are_all_charged_and_the_top_level_takes_no_more()
    {
        var host = Open(money: 10000);
        Panel.EnableMenu(Panel.customizationSelectionMenu);
        var engine = Object.FindObjectsOfType<QM_UI_PurchaseUpgrade>(true).First(u => u.item!.itemType == QM_CartItem.CartItemType.UpgradeEngine);
        // The search above includes inactive objects, and the widget's parent is switched on here
        // so that it can run and take clicks.
        engine.transform.parent!.gameObject.SetActive(true);
        host.Step(1, 0.02f);
        Assert.Equal(250, engine.UpgradePrice);
        // The price rises by 250 with each level, so the widget has to be stepped after each click
        // before the next price applies.
        for (int i = 0; i < 5; i++)
        {
            Click(engine);
            host.Step(1, 0.02f);
        }
        Assert.Equal(5, Manager.Customizer!.UpgradeManager!.EngineLevel);
        // The five clicks share one cart entry whose price grows to 3750; an entry that only kept
        // the last price would charge 1250.
        var entry = Assert.Single(Manager.itemsInCart);
        Assert.Equal(250 + 500 + 750 + 1000 + 1250, entry.price);
        // A sixth click at level 5 must leave the price in the cart as it is.
        Click(engine);
        host.Step(1, 0.02f);
        Assert.Equal(3750, Assert.Single(Manager.itemsInCart).price);
        Assert.True(Manager.PurchaseCart());
        Assert.Equal(10000 - 3750, QM_API.GetCurrency());
    }

    [Fact]
    public void A_direct_upgrade_that_cannot_happen_takes_no_money()
    {
        var host = Open(money: 5000);
        var go = new GameObject("Direct Upgrade", typeof(RectTransform));
        var upgrade = go.AddComponent<VEX_UI_Upgrade>();
        upgrade.upgradeClass = VEX_UI_Upgrade.UpgradeClass.Handling;
        upgrade.levelText = new GameObject("Level", go.transform, typeof(RectTransform)).AddComponent<Text>();
        go.AddComponent<Button>();
        var direct = go.AddComponent<QM_UI_Purchasable_ForUpgrades>();
        direct.price = 1000;
        direct.levelText = upgrade.levelText;
        host.Step(1, 0.02f);
        // Makes sure the widget has found a car to upgrade, as the clicks below would otherwise
        // test nothing; the message names the active car to help when it has not.
        Assert.True(upgrade.Level >= 0, $"active car {VEX_Singleton<VEX_SceneManager>.Instance.activePlayerVehicle}");
        // Seven clicks for five levels: five at 1000 use up the 5000, and the last two change
        // neither the level nor the money.
        for (int i = 0; i < 7; i++) Click(direct);
        Assert.Equal(5, Manager.Customizer!.UpgradeManager!.HandlingLevel);
        Assert.Equal(0, QM_API.GetCurrency());
        upgrade.levelText.text = "not a number";
        // A new purchase widget with nothing assigned reads as level 0 and does not throw.
        Assert.Equal(0, new GameObject("Other").AddComponent<QM_UI_PurchaseUpgrade>().UpgradeLevel);
    }

    [Fact]
    public void The_best_scores_show_per_mode_and_a_race_starts_with_an_owned_car_on_a_real_scene()
    {
        var host = Open();
        // The position in the array picks the mode: the second score belongs to two-way and the
        // fourth to the bomb mode.
        QM_API.SaveHighScores([120, 340, 560, 780]);
        Panel.EnableMenu(Panel.modsSelectionMenu);
        Assert.Equal("BEST SCORE\n340", Panel.bestScoreTwoWay!.text);
        Assert.Equal("BEST SCORE\n780", Panel.bestScoreBomb!.text);

        int car = FirstPricedCar();
        while (Manager.carIndex != car) Manager.PositiveCarIndex();
        // Both choices are unusable, a car that is not owned and a scene that does not exist, so
        // the start must fall back to an owned car and the first gameplay scene.
        Manager.SelectScene("No Such Scene");
        Manager.StartRace();
        Assert.NotEqual(car, PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey, -1));
        Assert.True(QM_API.OwnedVehicle(PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey, -1)));
        Assert.Equal(Scenes.Gameplay[0], PlayerPrefs.GetString(QM_API.SelectedSceneKey, ""));
        // The new scene is checked after a few frames, since the start of the race only asks for
        // the change.
        host.Step(5, 0.02f);
        Assert.Equal(Scenes.Gameplay[0], SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Leaving_the_garage_puts_the_selected_car_back_on_the_turntable()
    {
        var host = Open();
        Panel.EnableMenu(Panel.carSelectionMenu);
        // Browses two cars on without selecting, so the car on show differs from the selected one
        // when BACK is pressed.
        Manager.PositiveCarIndex();
        Manager.PositiveCarIndex();
        host.Step(1, 0.02f);
        var back = Panel.carSelectionMenu!.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "BACK");
        back.onClick.Invoke();
        host.Step(1, 0.02f);
        Assert.Equal(0, Manager.carIndex);
        Assert.Same(Manager.createdCars[0], Manager.currentCar!.gameObject);
        Assert.True(Panel.mainMenu!.activeSelf);
    }

    [Fact]
    public void A_stored_car_index_outside_the_list_shows_an_owned_car()
    {
        Host.CreateHeadless(new ManualClock());
        PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, 99);
        Open();
        // InRange includes both ends, so the last valid index is the length minus one. The range
        // is checked before ownership is asked for that index.
        Assert.InRange(Manager.carIndex, 0, QM_PlayerCars.Instance!.cars.Length - 1);
        Assert.True(QM_API.OwnedVehicle(Manager.carIndex));
    }

    [Fact]
    public void A_newer_message_is_not_cut_short_by_an_older_one()
    {
        var host = Open();
        var info = QM_UI_InfoDisplayer.Instance!;
        info.ShowInfo("first");
        // The first message has been up for 2 s when the second replaces it. After 60 more frames
        // it would be 3.2 s old, past its three seconds, while the second is only 1.2 s old; a
        // further 100 frames take the second to 3.2 s.
        host.Step(100, 0.02f);
        info.ShowInfo("second");
        host.Step(60, 0.02f);
        Assert.True(info.content!.activeSelf, "the second message still shows after the first one's three seconds");
        host.Step(100, 0.02f);
        Assert.False(info.content.activeSelf);
    }

    [Fact]
    public void A_drag_on_the_free_screen_turns_the_showroom_camera_at_most_ten_degrees_a_drag_and_one_on_a_panel_does_not()
    {
        var host = Open();
        // The drags below use pixel positions, so the screen size is fixed and the UI gets two
        // frames to follow.
        Screen.SetSize(1920, 1080);
        var input = new ManualUiInput();
        EventSystem.current.input = input;
        host.Step(2, 0.02f);
        var orbit = Object.FindObjectOfType<QM_Camera_Showroom>()!;
        // Turns off the camera's own orbiting, so that orbitX changes through the drags alone.
        orbit.orbitingNow = false;

        // Presses, moves and releases in separate frames, so that the event system sees a whole
        // drag, and returns how many degrees the camera turned.
        float Drag(Vector2 from, float across)
        {
            float before = orbit.orbitX;
            input.Press(-1, from);
            host.Step(1, 0.02f);
            input.Move(-1, from + new Vector2(across, 0f));
            host.Step(1, 0.02f);
            input.Release(-1);
            host.Step(1, 0.02f);
            return orbit.orbitX - before;
        }

        // Beside the car, right of the main page's column: the camera turns, by at most ten degrees a drag.
        Assert.Equal(10f, Drag(new Vector2(1300f, 500f), 1000f), 3);
        // Twenty pixels give 8 degrees, or 0.4 a pixel, so the limit of 10 is reached at 25
        // pixels. That this drag still turns the camera after a full one shows the limit starts
        // anew with each drag.
        Assert.Equal(-8f, Drag(new Vector2(1300f, 500f), -20f), 3);
        // On the main page's column (left), the panel takes the drag.
        Assert.Equal(0f, Drag(new Vector2(260f, 540f), 400f));
    }
}
