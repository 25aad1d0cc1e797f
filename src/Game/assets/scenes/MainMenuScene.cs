/*
 * Builds the menu scene from code and connects its parts. Build prepares the car content and the
 * showroom, then creates the manager and the menu canvas inactive, and wakes them once their
 * references are set. The page builders store their pages, texts and buttons in one shared
 * QM_UI_MainmenuPanel, which does the work behind most clicks. Moving between pages goes through
 * Go and Back, which switch the visible page and the title together. Because the page builders run
 * one after another, a value read from the panel while building must already have been stored by
 * an earlier one.
 */
namespace Kavrolo;

/// <summary>
/// The "MainMenu" scene: a lit showroom with the player's cars on a turntable under a slowly circling camera, and the
/// menu over it: the welcome page, the main page, the garage (car list, stats, buy and select), the shop (paint,
/// wheels and upgrades through the cart), modes with best scores, scenes, options and the loading screen.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = Scenes.MainMenu;

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>
    /// The order matters: ModesPage makes one card per entry and then hands labels 0 to 3 to the
    /// one way, two way, time attack and bomb scores. Swapping entries here alone would show scores
    /// on the wrong cards.
    /// </summary>
    private static readonly (string name, QM_GamePlayManager.Mode mode, string blurb)[] Modes =
    [
        ("ONE WAY", QM_GamePlayManager.Mode.OneWay, "All traffic drives your way"),
        ("TWO WAY", QM_GamePlayManager.Mode.TwoWay, "Overtake in the oncoming lanes"),
        ("TIME ATTACK", QM_GamePlayManager.Mode.TimeAttack, "Beat the clock, pass for time"),
        ("BOMB", QM_GamePlayManager.Mode.Bomb, "Stay fast or it blows"),
    ];

    /// <summary>
    /// The cards are placed 460 apart from x = -460, so three of them are centred on the page; a
    /// fourth would have its middle at 920 and needs a new layout.
    /// </summary>
    private static readonly (string name, string scene, string blurb)[] Places =
    [
        ("HIGHWAY", Scenes.HighwayOneWay, "Sunny motorway"),
        ("COUNTRY ROAD", Scenes.HighwayTwoWay, "Two-way traffic by day"),
        ("NIGHT RUN", Scenes.HighwayNight, "Headlights and tail lamps"),
    ];

    public static void Build()
    {
        // Content is registered when there is no player car list yet, so a menu built again while
        // the list exists keeps the one in use.
        if (QM_PlayerCars.Instance is null) HighwayContent.Register();
        var spawn = ShowroomStage.Build();
        // Built asleep and woken once wired, so that each component's creation sees its references.
        var managerGo = new GameObject("QM_MainMenuManager");
        managerGo.SetActive(false);
        managerGo.AddComponent<QM_MainMenuManager>().carSpawnLocation = spawn;
        ShowroomCamera(spawn);
        var menu = Menu();
        // The manager wakes before the menu, so the menu's components start up in a scene where
        // the manager is already active.
        managerGo.SetActive(true);
        menu.SetActive(true);
        // Last, so the music's first render starts on its workers once the showroom and its car are in place.
        GameMusic.AddSoundtrack();
    }

    private static void ShowroomCamera(Transform target)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(5.5f, 2.2f, -5.5f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 200f;
        camGo.AddComponent<AudioListener>();
        // The camera orbits a point 0.55 above the spawn position rather than the position itself,
        // which keeps the car's body in the middle of the view instead of the floor under it.
        var focus = new GameObject("Showroom Focus");
        focus.transform.position = target.position + new Vector3(0f, 0.55f, 0f);
        var orbit = camGo.AddComponent<QM_Camera_Showroom>();
        orbit.target = focus.transform;
        orbit.distance = 7.5f;
        orbit.orbitSpeed = 4f;
        orbit.orbitX = 35f;
        // The starting orbitY has to lie between minY and maxY; 12 sits inside 6 to 25.
        orbit.orbitY = 12f;
        orbit.minY = 6f;
        orbit.maxY = 25f;
    }

    // ---- the menu

    private static GameObject Menu()
    {
        var canvas = MenuKit.Canvas("Menu Canvas", 10);
        // Switched off before components are added, so none of them wakes while its references are
        // still empty. Build switches it on after this method has returned.
        canvas.gameObject.SetActive(false);
        var c = canvas.transform;
        var panel = canvas.gameObject.AddComponent<QM_UI_MainmenuPanel>();
        var navigator = canvas.gameObject.AddComponent<QM_UI_MenuNavigator>();
        // Behind every page: a drag on the free screen, wherever no panel takes it, turns the camera round the car.
        var drag = MenuKit.Box("Drag Surface", c, Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        // Anchors in opposite corners together with a zero size make the surface fill the canvas
        // at any resolution. It is created before the bar and the pages, so they lie above it and
        // get the pointer first.
        drag.rectTransform.anchorMin = Vector2.Zero;
        drag.rectTransform.anchorMax = Vector2.One;
        drag.gameObject.AddComponent<QM_UI_MobileDrag>();

        TopBar(c, panel);
        // The pages are siblings that draw in creation order. Loading comes after the top bar and
        // the other pages so that its shade covers them all, and Info follows so that messages
        // appear on top.
        panel.welcomeMenu = Welcome(c, panel);
        panel.mainMenu = MainPage(c, panel);
        panel.carSelectionMenu = Garage(c, panel);
        panel.customizationSelectionMenu = Shop(c, panel);
        panel.modsSelectionMenu = ModesPage(c, panel);
        panel.sceneSelectionMenu = ScenesPage(c, panel);
        panel.optionsMenu = OptionsPage(c, panel);
        panel.controlsMenu = ControlsPage(c, panel);
        panel.loadingScreen = Loading(c, panel);
        Info(c);

        var highlight = MenuKit.Box("Keyboard Highlight", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f), new Color(1f, 1f, 1f, 0.28f));
        // The highlight is the last child and lies over the button it marks; without this it would
        // catch the clicks meant for that button.
        highlight.raycastTarget = false;
        navigator.highlight = highlight;
        // Going back does nothing on the main page, on the welcome page, where a name is still to
        // be entered, or on the loading screen, where a race is already starting. From the garage,
        // for example, all the tests pass and Back runs.
        navigator.back = () =>
        {
            if (panel.mainMenu && !panel.mainMenu!.activeSelf && !panel.welcomeMenu!.activeSelf && !panel.loadingScreen!.activeSelf)
                Back(panel);
        };
        return canvas.gameObject;
    }

    /// <summary>
    /// The shared way back to the main page, used by the BACK buttons, the options panel and the
    /// navigator. An open shop is left through its own button's component, and the method stops
    /// there; an open garage first restores the selected car.
    /// </summary>
    private static void Back(QM_UI_MainmenuPanel panel)
    {
        // The search passes true to include inactive children. If the shop has no such component,
        // the code falls through to the plain return to the main page.
        var shop = panel.customizationSelectionMenu;
        if (shop && shop!.activeSelf && shop.GetComponentInChildren<QM_UI_CustomizationBackButton>(true) is { } back)
        {
            back.OnClick();
            return;
        }
        // Browsing the garage only shows cars; leaving it puts the car the player races back on the turntable.
        var garage = panel.carSelectionMenu;
        if (garage && garage!.activeSelf && QM_MainMenuManager.Instance is { } manager)
        {
            // With nothing saved yet the selected car is number 0.
            int selected = PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey, 0);
            // Someone who browsed to car 3 with car 1 selected gets carIndex 1 and a new spawn; if
            // the two already match, the car on the turntable stays as it is. SpawnCar takes no
            // argument, so the index has to be set before the call.
            if (manager.carIndex != selected)
            {
                manager.carIndex = selected;
                manager.SpawnCar();
            }
        }
        panel.EnableMenu(panel.mainMenu);
        panel.SetPanelTitleText("Main Menu");
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Positions are measured from the anchor to the element's middle, so a 92 high bar at -46
    /// touches the top edge. On the right, the money box covers -290 to -30 and the player name
    /// -650 to -310; widening either by more than the 20 between them makes them overlap.
    /// </summary>
    private static void TopBar(Transform c, QM_UI_MainmenuPanel panel)
    {
        var bar = MenuKit.Box("Top Bar", c, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(1920f, 92f), MenuKit.Glass, MenuKit.Rounded);
        MenuKit.Label("Game Name", bar.transform, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(360f, 80f), "KAVROLO", 52, MenuKit.Accent, FontStyle.Bold);
        panel.panelTitleText = MenuKit.Label("Title", bar.transform, Centre, Vector2.Zero, new Vector2(700f, 80f), "Main Menu", 34, Color.white, FontStyle.Bold);
        panel.playerName = MenuKit.Label("Player Name", bar.transform, new Vector2(1f, 0.5f), new Vector2(-480f, 0f), new Vector2(340f, 60f), "", 30, MenuKit.Muted, align: TextAnchor.MiddleRight);
        var money = MenuKit.Box("Money", bar.transform, new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(260f, 58f), MenuKit.Accent, MenuKit.Pill);
        panel.currency = MenuKit.Label("Amount", money.transform, Centre, Vector2.Zero, new Vector2(250f, 58f), "$ 0", 32, MenuKit.Ink, FontStyle.Bold);
    }

    private static GameObject Welcome(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Welcome Menu", c);
        var box = MenuKit.Box("Welcome Box", page.transform, new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(760f, 400f), MenuKit.Glass);
        MenuKit.Label("Hello", box.transform, Centre, new Vector2(0f, 130f), new Vector2(700f, 70f), "WELCOME, DRIVER", 50, MenuKit.Accent, FontStyle.Bold);
        MenuKit.Label("Ask", box.transform, Centre, new Vector2(0f, 60f), new Vector2(700f, 50f), "What should we call you?", 30, MenuKit.Muted);
        // EnterPlayerName is called without arguments, so the panel needs this reference to get at
        // the typed text.
        panel.playerNameInputField = MenuKit.Field("Name", box.transform, new Vector2(0f, -20f), new Vector2(560f, 72f), "Your name");
        MenuKit.Button("LET'S DRIVE", box.transform, Centre, new Vector2(0f, -130f), new Vector2(420f, 80f), panel.EnterPlayerName);
        return page;
    }

    /// <summary>
    /// The click handlers read the page from the panel when clicked, not when this method runs.
    /// That is necessary, because the garage, shop and other pages are built after this one and
    /// their fields are still empty here.
    /// </summary>
    private static GameObject MainPage(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Main Menu", c);
        var column = MenuKit.Box("Main Column", page.transform, new Vector2(0f, 0.5f), new Vector2(260f, -40f), new Vector2(440f, 700f), MenuKit.Glass);
        (string text, Action click)[] items =
        [
            ("RACE", () => Go(panel, panel.modsSelectionMenu, "Choose a Mode")),
            ("GARAGE", () => Go(panel, panel.carSelectionMenu, "Garage")),
            ("SHOP", () => Go(panel, panel.customizationSelectionMenu, "Shop")),
            ("OPTIONS", () =>
            {
                // The options panel has an active flag of its own besides the page's, so switching
                // to the page is not enough once the panel has been hidden.
                Go(panel, panel.optionsMenu, "Options");
                // Its own back button hides the panel; opening the page shows it again.
                if (panel.optionsMenu && panel.optionsMenu!.GetComponentInChildren<QM_UIOptionsManager>(true) is { } options) options.gameObject.SetActive(true);
            }),
            ("CONTROLS", () => Go(panel, panel.controlsMenu, "Controls")),
            ("QUIT", panel.QuitGame),
        ];
        // Six buttons go from y = 260 down to -260 in steps of 104, inside a column that ends at
        // -350. A seventh would be centred at -364, outside it.
        for (int i = 0; i < items.Length; i++)
        {
            var b = MenuKit.Button(items[i].text, column.transform, Centre, new Vector2(0f, 260f - i * 104f), new Vector2(360f, 84f), items[i].click,
                i == 0 ? MenuKit.Accent : MenuKit.GlassLight, 34, i == 0 ? MenuKit.Ink : Color.white);
            // The button is recognised by its caption, so changing the text in the list without
            // changing it here would leave controlsButton unset.
            if (items[i].text == "CONTROLS") panel.controlsButton = b.gameObject;
        }
        return page;
    }

    /// <summary>
    /// The page may be null because the panel's fields are nullable; the value is passed on to
    /// EnableMenu unchecked.
    /// </summary>
    private static void Go(QM_UI_MainmenuPanel panel, GameObject? page, string title)
    {
        panel.EnableMenu(page);
        panel.SetPanelTitleText(title);
    }

    private static GameObject Garage(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Car Selection Menu", c);
        var bottom = MenuKit.Box("Car Bar", page.transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 150f), MenuKit.Glass);
        MenuKit.Button("<", bottom.transform, Centre, new Vector2(-380f, 20f), new Vector2(90f, 90f), panel.NegativeCarIndex, MenuKit.GlassLight, 48, Color.white);
        MenuKit.Button(">", bottom.transform, Centre, new Vector2(380f, 20f), new Vector2(90f, 90f), panel.PositiveCarIndex, MenuKit.GlassLight, 48, Color.white);
        panel.vehicleNameText = MenuKit.Label("Car Name", bottom.transform, Centre, new Vector2(0f, 30f), new Vector2(620f, 70f), "", 46, Color.white, FontStyle.Bold);
        var buy = MenuKit.Button("BUY", bottom.transform, Centre, new Vector2(0f, -40f), new Vector2(300f, 60f), panel.BuyCar);
        // BUY and SELECT occupy the same spot, so just one of them should be active at a time. The
        // panel holds both objects to be able to switch them; if both were on, SELECT would cover
        // BUY.
        panel.buyCarButton = buy.gameObject;
        panel.selectCarButton = MenuKit.Button("SELECT", bottom.transform, Centre, new Vector2(0f, -40f), new Vector2(300f, 60f), () =>
        {
            panel.SelectCar();
            QM_UI_InfoDisplayer.Instance?.ShowInfo("Car selected.");
        }, new Color(0.3f, 0.85f, 0.45f, 1f)).gameObject;
        BackButton(page.transform, panel);

        var stats = MenuKit.Box("Car Stats", page.transform, new Vector2(1f, 0.5f), new Vector2(-260f, 40f), new Vector2(440f, 330f), MenuKit.Glass);
        panel.carStatsPanel = stats.gameObject;
        MenuKit.Label("Stats Title", stats.transform, Centre, new Vector2(0f, 125f), new Vector2(400f, 50f), "PERFORMANCE", 30, MenuKit.Accent, FontStyle.Bold);
        (string name, float y)[] rows = [("ENGINE", 50f), ("HANDLING", -40f), ("TOP SPEED", -130f)];
        // Index i stands for the same stat in rows and in both arrays: 0 engine, 1 handling, 2 top
        // speed. The assignments after the loop depend on that order.
        var upgraded = new Image[3];
        var plain = new Image[3];
        for (int i = 0; i < rows.Length; i++)
        {
            MenuKit.Label(rows[i].name, stats.transform, Centre, new Vector2(0f, rows[i].y + 28f), new Vector2(380f, 34f), rows[i].name, 24, MenuKit.Muted, align: TextAnchor.MiddleLeft);
            // Two bars share one place, the upgraded one underneath. With a plain value of 0.6 and
            // an upgraded one of 0.75, the plain bar hides the first 0.6 and the green shows from
            // there to 0.75, which is the gain. Creating them in the other order would hide the
            // plain bar.
            upgraded[i] = MenuKit.Bar(rows[i].name + " Upgraded", stats.transform, new Vector2(0f, rows[i].y - 6f), new Vector2(380f, 20f), new Color(0.3f, 0.85f, 0.45f, 1f));
            plain[i] = MenuKit.Bar(rows[i].name + " Bar", stats.transform, new Vector2(0f, rows[i].y - 6f), new Vector2(380f, 20f), MenuKit.Accent);
            // The parent image is the bar's background track. It is made transparent on the upper
            // bar, or it would cover the green bar below.
            plain[i].transform.parent!.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0f);
        }
        (panel.vehicleStats_Engine, panel.vehicleStats_Handling, panel.vehicleStats_Speed) = (plain[0], plain[1], plain[2]);
        (panel.vehicleStats_Engine_Upgraded, panel.vehicleStats_Handling_Upgraded, panel.vehicleStats_Speed_Upgraded) = (upgraded[0], upgraded[1], upgraded[2]);
        return page;
    }

    /// <summary>
    /// Runs the same Back as the navigator, so the button and the back key leave a page in the same
    /// way. The shop has a button of its own instead.
    /// </summary>
    private static void BackButton(Transform page, QM_UI_MainmenuPanel panel) =>
        MenuKit.Button("BACK", page, new Vector2(0f, 1f), new Vector2(150f, -150f), new Vector2(200f, 70f), () => Back(panel), MenuKit.GlassLight, 28, Color.white);

    /// <summary>
    /// The swatch colours the button, while the enum value is what the widget receives and what
    /// forms the save key, such as "Paint_Red". Renaming an enum member therefore changes the key
    /// of that paint. Nine swatches 130 apart run from x = -520 to 520.
    /// </summary>
    private static readonly (VEX_UI_Color.PickedColor colour, Color swatch)[] Paints =
    [
        (VEX_UI_Color.PickedColor.Red, new Color(0.9f, 0.1f, 0.1f, 1f)), (VEX_UI_Color.PickedColor.Orange, new Color(1f, 0.5f, 0f, 1f)),
        (VEX_UI_Color.PickedColor.Pink, new Color(1f, 0.2f, 0.55f, 1f)), (VEX_UI_Color.PickedColor.Magenta, new Color(0.8f, 0.15f, 0.8f, 1f)),
        (VEX_UI_Color.PickedColor.Blue, new Color(0.1f, 0.25f, 0.95f, 1f)), (VEX_UI_Color.PickedColor.Cyan, new Color(0.1f, 0.85f, 0.9f, 1f)),
        (VEX_UI_Color.PickedColor.Green, new Color(0.15f, 0.8f, 0.25f, 1f)), (VEX_UI_Color.PickedColor.White, new Color(0.95f, 0.95f, 0.95f, 1f)),
        (VEX_UI_Color.PickedColor.Black, new Color(0.06f, 0.06f, 0.07f, 1f)),
    ];

    private static GameObject Shop(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Customization Menu", c);
        var tray = MenuKit.Box("Shop Tray", page.transform, new Vector2(0.5f, 0f), new Vector2(-200f, 150f), new Vector2(1200f, 220f), MenuKit.Glass);
        // The three groups lie on the same rectangle, so one is shown at a time and the tabs
        // choose which.
        var paints = MenuKit.Node("Paints", tray.transform, Centre, new Vector2(0f, -20f), new Vector2(1160f, 150f)).gameObject;
        var wheels = MenuKit.Node("Wheels", tray.transform, Centre, new Vector2(0f, -20f), new Vector2(1160f, 150f)).gameObject;
        var upgrades = MenuKit.Node("Upgrades", tray.transform, Centre, new Vector2(0f, -20f), new Vector2(1160f, 150f)).gameObject;
        var tabs = new[] { ("PAINT", paints), ("WHEELS", wheels), ("UPGRADES", upgrades) };
        for (int i = 0; i < tabs.Length; i++)
        {
            // Declared inside the loop, so each handler captures its own tab. Capturing i instead
            // would give them all its final value.
            var (label, tab) = tabs[i];
            MenuKit.Button(label, tray.transform, Centre, new Vector2(-420f + i * 240f, 82f), new Vector2(220f, 50f), () =>
            {
                // Sets the state of all the groups, so the chosen one is switched on and the
                // others off whatever was open before.
                foreach (var (_, t) in tabs) t.SetActive(t == tab);
            }, MenuKit.GlassLight, 24, Color.white);
        }
        for (int i = 0; i < Paints.Length; i++)
        {
            var (colour, swatch) = Paints[i];
            // The button is created without a handler because the widget that handles the click is
            // a component on that same button, and can be attached after the button exists.
            var b = MenuKit.Button("", paints.transform, Centre, new Vector2(-520f + i * 130f, 0f), new Vector2(110f, 90f), null, swatch);
            var widget = b.gameObject.AddComponent<VEX_UI_Color>();
            widget._pickedColor = colour;
            b.onClick.AddListener(widget.OnClick);
            Purchase(b.gameObject, new QM_CartItem { itemType = QM_CartItem.CartItemType.Paint, saveKey = "Paint_" + colour, price = 500 }, new Vector2(0f, -62f));
        }
        string[] wheelNames = ["SPORT", "CLASSIC", "TURBO", "OFFROAD"];
        for (int i = 0; i < wheelNames.Length; i++)
        {
            var b = MenuKit.Button(wheelNames[i], wheels.transform, Centre, new Vector2(-390f + i * 260f, 0f), new Vector2(230f, 90f), null, MenuKit.GlassLight, 26, Color.white);
            var widget = b.gameObject.AddComponent<VEX_UI_Wheel>();
            // The position in wheelNames is both the wheel index and part of the save key: TURBO
            // is 2 and "Wheel_2". New names belong at the end, since inserting one earlier would
            // shift the meaning of keys already saved.
            widget.wheelIndex = i;
            b.onClick.AddListener(widget.OnClick);
            Purchase(b.gameObject, new QM_CartItem { itemType = QM_CartItem.CartItemType.Wheel, saveKey = "Wheel_" + i, price = 1500 }, new Vector2(0f, -62f));
        }
        (string name, VEX_UI_Upgrade.UpgradeClass kind, QM_CartItem.CartItemType type)[] ups =
        [
            ("ENGINE", VEX_UI_Upgrade.UpgradeClass.Engine, QM_CartItem.CartItemType.UpgradeEngine),
            ("HANDLING", VEX_UI_Upgrade.UpgradeClass.Handling, QM_CartItem.CartItemType.UpgradeHandling),
            ("SPEED", VEX_UI_Upgrade.UpgradeClass.Speed, QM_CartItem.CartItemType.UpgradeSpeed),
            ("NITRO", VEX_UI_Upgrade.UpgradeClass.NOS, QM_CartItem.CartItemType.UpgradeNOS),
        ];
        for (int i = 0; i < ups.Length; i++)
        {
            var b = MenuKit.Button(ups[i].name, upgrades.transform, Centre, new Vector2(-390f + i * 260f, 10f), new Vector2(230f, 90f), null, MenuKit.GlassLight, 26, Color.white);
            var widget = b.gameObject.AddComponent<VEX_UI_Upgrade>();
            widget.upgradeClass = ups[i].kind;
            widget.levelText = MenuKit.Label("Level", b.transform, new Vector2(1f, 1f), new Vector2(-22f, -18f), new Vector2(40f, 30f), "0", 22, MenuKit.Accent, FontStyle.Bold);
            var price = MenuKit.Box("Price Panel", b.transform, Centre, new Vector2(0f, -64f), new Vector2(150f, 34f), MenuKit.Accent, MenuKit.Pill);
            var priceText = MenuKit.Label("Price", price.transform, Centre, Vector2.Zero, new Vector2(150f, 34f), "", 22, MenuKit.Ink, FontStyle.Bold);
            // Upgrades use a different purchase component from paints and wheels, so they are
            // wired here and not through Purchase. The save key is the enum member's name, for
            // example "UpgradeEngine", and the price is set twice, on the item and as
            // defaultPrice.
            var purchase = b.gameObject.AddComponent<QM_UI_PurchaseUpgrade>();
            purchase.item = new QM_CartItem { itemType = ups[i].type, saveKey = ups[i].type.ToString(), price = 1000 };
            purchase.defaultPrice = 1000;
            purchase.pricePanel = price.gameObject;
            purchase.priceText = priceText;
        }
        // Leaves PAINT as the tab that is open at first.
        wheels.SetActive(false);
        upgrades.SetActive(false);

        var cart = MenuKit.Box("Cart", page.transform, new Vector2(1f, 0.5f), new Vector2(-230f, 30f), new Vector2(400f, 560f), MenuKit.Glass);
        panel.cartPanel = cart.gameObject;
        MenuKit.Label("Cart Title", cart.transform, Centre, new Vector2(0f, 240f), new Vector2(360f, 50f), "CART", 32, MenuKit.Accent, FontStyle.Bold);
        var rows = MenuKit.Node("Cart Rows", cart.transform, Centre, new Vector2(0f, 40f), new Vector2(360f, 320f));
        // Rows are 54 high with 8 between them, so five take 302 of the 320 available; a sixth
        // needs 364 and would run down to the Purchase button.
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8f;
        layout.childAlignment = TextAnchor.UpperCenter;
        panel.cartItemsContent = rows;
        // This row is a template: it is built with its texts and remove button, handed to the
        // panel as cartItemReference, and then switched off so that the empty row neither shows
        // nor takes a place in the layout.
        var template = MenuKit.Box("Cart Row", rows, Centre, Vector2.Zero, new Vector2(360f, 54f), MenuKit.GlassLight);
        var row = template.gameObject.AddComponent<QM_UI_CartItem>();
        row.itemNameText = MenuKit.Label("Item", template.transform, Centre, new Vector2(-60f, 0f), new Vector2(200f, 50f), "", 22, Color.white, align: TextAnchor.MiddleLeft);
        row.priceText = MenuKit.Label("Price", template.transform, Centre, new Vector2(80f, 0f), new Vector2(120f, 50f), "", 22, MenuKit.Accent, FontStyle.Bold);
        var remove = MenuKit.Button("X", template.transform, Centre, new Vector2(152f, 0f), new Vector2(44f, 44f), null, new Color(0.85f, 0.25f, 0.2f, 1f), 22, Color.white);
        remove.gameObject.AddComponent<QM_UI_RemoveItem>();
        panel.cartItemReference = row;
        template.gameObject.SetActive(false);
        var buyCart = MenuKit.Button("Purchase", cart.transform, Centre, new Vector2(0f, -170f), new Vector2(340f, 80f), panel.PurchaseCart, fontSize: 26);
        panel.purchaseCartButton = buyCart.gameObject;
        MenuKit.Button("CLEAR", cart.transform, Centre, new Vector2(0f, -240f), new Vector2(200f, 46f), panel.ClearCart, MenuKit.GlassLight, 22, Color.white);

        var back = MenuKit.Button("BACK", page.transform, new Vector2(0f, 1f), new Vector2(150f, -150f), new Vector2(200f, 70f), null, MenuKit.GlassLight, 28, Color.white);
        var backButton = back.gameObject.AddComponent<QM_UI_CustomizationBackButton>();
        // The value is copied at this moment, unlike the page lookups in the main page's click
        // handlers, so MainPage must have run and been stored before Shop is called.
        backButton.mainMenuPanel = panel.mainMenu;
        back.onClick.AddListener(backButton.OnClick);
        return page;
    }

    /// <summary>
    /// Gives a paint or wheel button its price tag and its purchase component. The item says what
    /// is sold, under which key and for how much; the position differs by caller only as an offset
    /// from the button's middle.
    /// </summary>
    private static void Purchase(GameObject button, QM_CartItem item, Vector2 pricePosition)
    {
        var price = MenuKit.Box("Price Panel", button.transform, Centre, pricePosition, new Vector2(110f, 30f), MenuKit.Accent, MenuKit.Pill);
        var priceText = MenuKit.Label("Price", price.transform, Centre, Vector2.Zero, new Vector2(110f, 30f), "", 20, MenuKit.Ink, FontStyle.Bold);
        var purchase = button.AddComponent<QM_UI_PurchaseItem>();
        purchase.item = item;
        purchase.pricePanel = price.gameObject;
        purchase.priceText = priceText;
        // Called by hand because the canvas is still inactive at this point, and last because it
        // takes no arguments and works from the fields set just before.
        purchase.UpdatePurchaseState();
    }

    private static GameObject ModesPage(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Mode Selection Menu", c);
        var labels = new Text[Modes.Length];
        for (int i = 0; i < Modes.Length; i++)
        {
            var (name, mode, blurb) = Modes[i];
            var card = MenuKit.Button(name, page.transform, Centre, new Vector2(-570f + i * 380f, 40f), new Vector2(340f, 420f), () =>
            {
                // The mode is chosen before the road page opens, so it is already set when a road
                // card starts the race.
                panel.SelectMode((int)mode);
                Go(panel, panel.sceneSelectionMenu, "Choose a Road");
            }, MenuKit.Glass, 40, MenuKit.Accent);
            // Moves the button's own caption up from the middle to make room for the blurb and the
            // score. It is looked up by the child name "Caption"; if MenuKit.Button named it
            // differently, this would throw while the menu is being built.
            card.transform.Find("Caption")!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 130f);
            MenuKit.Label("About", card.transform, Centre, new Vector2(0f, 40f), new Vector2(300f, 90f), blurb, 24, MenuKit.Muted);
            labels[i] = MenuKit.Label("Best", card.transform, Centre, new Vector2(0f, -110f), new Vector2(300f, 100f), "BEST SCORE\n0", 30, Color.white, FontStyle.Bold);
        }
        (panel.bestScoreOneWay, panel.bestScoreTwoWay, panel.bestScoreTimeLeft, panel.bestScoreBomb) = (labels[0], labels[1], labels[2], labels[3]);
        BackButton(page.transform, panel);
        return page;
    }

    private static GameObject ScenesPage(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Scene Selection Menu", c);
        for (int i = 0; i < Places.Length; i++)
        {
            var (name, scene, blurb) = Places[i];
            bool night = scene == Scenes.HighwayNight;
            var card = MenuKit.Button(name, page.transform, Centre, new Vector2(-460f + i * 460f, 40f), new Vector2(420f, 360f), () =>
            {
                // StartRace has no scene argument, so the road must be selected first; in the
                // reverse order the race would start with the previous choice.
                panel.SelectScene(scene);
                panel.StartRace();
            }, night ? new Color(0.08f, 0.1f, 0.22f, 0.92f) : new Color(0.2f, 0.45f, 0.75f, 0.92f), 40, night ? MenuKit.Accent : Color.white);
            card.transform.Find("Caption")!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 100f);
            MenuKit.Label("About", card.transform, Centre, new Vector2(0f, 20f), new Vector2(380f, 60f), blurb, 26, new Color(0.9f, 0.92f, 0.96f, 1f));
            // A label and not a second button: the card as a whole takes the click.
            MenuKit.Label("Go", card.transform, Centre, new Vector2(0f, -110f), new Vector2(380f, 60f), "START RACE", 30, MenuKit.Accent, FontStyle.Bold);
        }
        BackButton(page.transform, panel);
        return page;
    }

    // The options panel the pause screen shares; on its own page here, open whenever the page is.
    private static GameObject OptionsPage(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Options Menu", c);
        var options = OptionsPanel.Build(page.transform, () => Back(panel));
        // The panel needs its own flag on to appear when the page is shown. While the page is off
        // it stays hidden all the same, since an inactive parent hides its children.
        options.gameObject.SetActive(true);
        return page;
    }

    private static GameObject ControlsPage(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Controls Menu", c);
        var box = MenuKit.Box("Controls Box", page.transform, Centre, Vector2.Zero, new Vector2(900f, 560f), MenuKit.Glass);
        // Plain text that is not read from the input settings, so a change to the controls has to
        // be repeated here. The lines are 62 apart from y = 200; the box has room for one more.
        string[] lines =
        [
            "W / Up arrow — throttle", "S / Down arrow — brake and reverse", "A D / Left Right — steer", "Space — handbrake",
            "N — nitro        H — horn        L — headlights", "C — camera        Esc — pause", "Gamepad: triggers drive, left stick steers, A nitro",
        ];
        for (int i = 0; i < lines.Length; i++)
            MenuKit.Label("Line " + i, box.transform, Centre, new Vector2(0f, 200f - i * 62f), new Vector2(820f, 56f), lines[i], 28, Color.white);
        BackButton(page.transform, panel);
        return page;
    }

    private static GameObject Loading(Transform c, QM_UI_MainmenuPanel panel)
    {
        var page = MenuKit.Page("Loading Screen", c);
        var shade = MenuKit.Box("Shade", page.transform, Centre, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.02f, 0.02f, 0.03f, 0.92f));
        MenuKit.Label("Loading", shade.transform, Centre, new Vector2(0f, 60f), new Vector2(800f, 90f), "LOADING", 64, MenuKit.Accent, FontStyle.Bold);
        panel.loadingBar = MenuKit.Slider("Loading Bar", shade.transform, new Vector2(0f, -40f), new Vector2(760f, 22f));
        // The slider serves as a progress display, so the player must not be able to drag it.
        panel.loadingBar.interactable = false;
        return page;
    }

    private static void Info(Transform c)
    {
        // The component sits on an object of its own beside the message box, not on the box.
        // Hiding the box therefore leaves the component active and able to show the next message.
        var info = new GameObject("QM_UI_InfoDisplayer", c, typeof(RectTransform)).AddComponent<QM_UI_InfoDisplayer>();
        var box = MenuKit.Box("Message", c, new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(980f, 80f), new Color(0.08f, 0.09f, 0.12f, 0.95f));
        info.descText = MenuKit.Label("Text", box.transform, Centre, Vector2.Zero, new Vector2(940f, 76f), "", 28, Color.white);
        info.content = box.gameObject;
        box.gameObject.SetActive(false);
    }
}
