/*
 * Builds the car customising scene in one pass: the stage, the car on it, the camera, the menu and
 * the way out. The car comes before the menu because the spoiler, siren, decal and neon panels are
 * made from the lists its managers hold. The panels carry no car logic: each button or slider gets
 * a VEX widget that is told its index, material or kind and does the work when used. The camera
 * orbits ShowroomFocus, which in turn places itself by the camera's direction. SceneDoor is
 * independent of the showroom and just runs an action on a key press.
 */
namespace Kavrolo;

/// <summary>
/// The "Showroom" scene: the player's car on the turntable of the lit showroom under a slowly circling camera that
/// can be dragged round, with every customisation and upgrade widget of the vehicle package in panels the customizer
/// switches between: paint, wheels, tuning, upgrades, spoilers, sirens, decals and neon. Everything chosen here is
/// the car's stored loadout, so the test drive (a button, Escape or G) drives the car as it was left. Mouse, keys
/// and the pad all work the buttons.
/// </summary>
public static class ShowroomScene
{
    public const string SceneName = Scenes.Showroom;

    /// <summary>The key that goes from the test drive to the showroom and back.</summary>
    public const Key DoorKey = Key.G;

    /// <summary>Registers the scene; it shows the car template named <paramref name="playerCar"/>.</summary>
    public static void Register(string playerCar = TestDriveScene.DefaultCar) => SceneManager.RegisterScene(SceneName, () => Build(playerCar));

    /// <summary>Opens the showroom with that car.</summary>
    public static void Open(string playerCar)
    {
        // Has to come before the load, because the registered build captures the car name given
        // here.
        Register(playerCar);
        SceneManager.LoadScene(SceneName);
    }

    public static void Build(string playerCar = TestDriveScene.DefaultCar)
    {
        // A scene opened on its own may find no car templates yet. If the name is still unknown
        // after this, the showroom is built without a car.
        if (!Templates.Exists(playerCar)) VehicleContent.Register();
        var spawn = ShowroomStage.Build();
        var template = CarTemplates.Get(playerCar);
        VEX_CarController? car = null;
        if (template != null)
        {
            // Spawned as the player's vehicle but with controls and engine off, so it stands still
            // on the turntable. The result may be null, and Menu copes with that too.
            car = VEX.SpawnTKV(template, spawn.position, spawn.rotation, registerAsPlayerVehicle: true, isControllable: false, isEngineRunning: false);
            // Replaces whatever name spawning gave the copy with the template's own.
            if (car != null) car.gameObject.name = template.gameObject.name;
        }
        var camera = Camera(spawn);
        Menu(car, camera, playerCar);
        // The door key, the menu's back action and the TEST DRIVE button each call
        // TestDriveScene.Open with this car, so a change of destination has to be made in all
        // three places.
        SceneDoor.Add("Back To Test Drive", () => TestDriveScene.Open(playerCar), DoorKey);
    }

    // ---- the camera

    private static VEX_ShowroomCamera Camera(Transform spawn)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = spawn.position + new Vector3(5.5f, 2.2f, -5.5f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 200f;
        camGo.AddComponent<AudioListener>();
        var focus = new GameObject("Showroom Focus").AddComponent<ShowroomFocus>();
        // The point aimed at is 0.55 above the spawn, not at floor level. ShowroomFocus measures
        // its sideways offset from here.
        focus.car = spawn.position + new Vector3(0f, 0.55f, 0f);
        focus.view = camGo.transform;
        focus.transform.position = focus.car;
        var orbit = camGo.AddComponent<VEX_ShowroomCamera>();
        // The camera follows the focus and the focus follows the camera's right side. This settles
        // because the focus starts from the fixed car point each frame.
        orbit.target = focus.transform;
        orbit.distance = 7.8f;
        orbit.orbitSpeed = 4f;
        orbit.orbitX = 35f;
        orbit.orbitY = 12f;
        orbit.minY = 4f;
        orbit.maxY = 30f;
        return orbit;
    }

    /// <summary>
    /// Keeps the camera's aim a little to the right of the car, so the car stands in the free middle between the
    /// category buttons on the left and the open panel on the right from every side the camera circles to.
    /// </summary>
    [ExecutionOrder(-5)]
    public sealed class ShowroomFocus : Behaviour
    {
        /// <summary>
        /// The fixed point the aim is measured from; it is set once and does not follow the car if
        /// that moves.
        /// </summary>
        public Vector3 car;
        public Transform? view;
        public float offset = 1.1f;

        public override void Update()
        {
            // Without a camera to take the direction from, the focus stays where it was put.
            if (view == null) return;
            var right = view.right;
            // Flattened to the ground plane, so a tilted camera cannot raise or lower the aim.
            right.Y = 0f;
            // A right vector that is almost vertical has no usable ground direction, and
            // normalising it would give a wild or invalid result; the last aim is kept instead.
            if (right.LengthSquared() < 1e-6f) return;
            // Computed from the car and not from the previous position, so the offset never adds
            // up. With the car at the origin and right along X, the aim is (1.1, 0, 0) and the car
            // appears left of the middle.
            transform.position = car + Vector3.Normalize(right) * offset;
        }
    }

    /// <summary>A full-screen pad behind the menu: dragging it turns the camera round the car.</summary>
    public sealed class ShowroomDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public VEX_ShowroomCamera? orbit;

        /// <summary>
        /// Start and end of a drag come as a pair, so the camera knows when the pointer is in
        /// charge. With no orbit set, the handlers do nothing.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => orbit?.SetDrag(true);

        public void OnDrag(PointerEventData eventData) => orbit?.OnDrag(eventData);

        public void OnEndDrag(PointerEventData eventData) => orbit?.SetDrag(false);
    }

    // ---- the menu

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 PanelSize = new(660f, 800f);
    private static readonly Color Chosen = MenuKit.Accent;
    private static readonly Color Plain = MenuKit.GlassLight;

    private static void Menu(VEX_CarController? car, VEX_ShowroomCamera orbit, string playerCar)
    {
        var canvas = MenuKit.Canvas("Showroom Canvas", 10);
        // Kept inactive while it is being built: components on an inactive object do not wake, so
        // the widgets added below can be given their fields first.
        canvas.gameObject.SetActive(false);
        var c = canvas.transform;

        // Fully transparent but still hit by the pointer. It is the first child of the canvas, so
        // the bars, panels and buttons added later lie above it and get their clicks first.
        var pad = MenuKit.Box("Drag Area", c, Centre, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0f, 0f, 0f, 0f));
        var padRt = pad.rectTransform;
        // Stretched to the canvas edges, so dragging also works where the canvas is not exactly
        // 1920 by 1080.
        padRt.anchorMin = Vector2.Zero;
        padRt.anchorMax = Vector2.One;
        padRt.sizeDelta = Vector2.Zero;
        pad.gameObject.AddComponent<ShowroomDrag>().orbit = orbit;

        var bar = MenuKit.Box("Top Bar", c, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(1920f, 92f), MenuKit.Glass);
        MenuKit.Label("Title", bar.transform, new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(400f, 80f), "SHOWROOM", 50, MenuKit.Accent, FontStyle.Bold);
        MenuKit.Label("Car Name", bar.transform, Centre, Vector2.Zero, new Vector2(700f, 80f), CarTitle(playerCar), 34, Color.white, FontStyle.Bold);
        MenuKit.Label("Hint", bar.transform, new Vector2(1f, 0.5f), new Vector2(-300f, 0f), new Vector2(560f, 60f), "Drag to look round  ·  Esc: test drive", 24, MenuKit.Muted, align: TextAnchor.MiddleRight);

        // Anchored to the right edge: centred at -350 and 660 wide, it spans -680 to -20 and
        // leaves a margin of 20.
        var box = MenuKit.Box("Panel Box", c, new Vector2(1f, 0.5f), new Vector2(-350f, -40f), PanelSize, MenuKit.Glass);
        var customizer = canvas.gameObject.AddComponent<VEX_UI_Customizer>();
        // Without a car this is null and so are the managers passed on below; those panels then
        // offer only NONE.
        var customization = car != null ? car.Customizer : null;
        customizer.paints = PaintsPanel(box.transform);
        customizer.wheels = WheelsPanel(box.transform);
        customizer.customization = TuningPanel(box.transform);
        customizer.upgrades = UpgradesPanel(box.transform);
        customizer.spoilers = SpoilersPanel(box.transform, customization?.SpoilerManager);
        customizer.sirens = SirensPanel(box.transform, customization?.SirenManager);
        customizer.decals = DecalsPanel(box.transform, customization?.DecalManager);
        customizer.neons = NeonsPanel(box.transform, customization?.NeonManager);

        (string caption, GameObject? panel, Action<Button> set)[] categories =
        [
            ("PAINT", customizer.paints, b => customizer.paintsButton = b),
            ("WHEELS", customizer.wheels, b => customizer.wheelsButton = b),
            ("TUNING", customizer.customization, b => customizer.customizationButton = b),
            ("UPGRADES", customizer.upgrades, b => customizer.upgradesButton = b),
            ("SPOILERS", customizer.spoilers, b => customizer.spoilersButton = b),
            ("SIRENS", customizer.sirens, b => customizer.sirensButton = b),
            ("DECALS", customizer.decals, b => customizer.decalsButton = b),
            ("NEON", customizer.neons, b => customizer.neonsButton = b),
        ];
        // The click handlers share this list and read it when clicked, by which time the loop has
        // filled it.
        var tabs = new List<Image>();
        for (int i = 0; i < categories.Length; i++)
        {
            var (caption, panel, set) = categories[i];
            // Declared ahead of the button because the handler captures the variable, which gets
            // its value only once the button exists.
            Image? tab = null;
            // Tabs are 76 apart and 64 high, a gap of 12. The eight run from 330 down to -202,
            // clear of RESET ALL at -300; a ninth would sit at -278 and overlap it.
            var button = MenuKit.Button(caption, c, new Vector2(0f, 0.5f), new Vector2(170f, 330f - i * 76f), new Vector2(270f, 64f), () =>
            {
                customizer.OpenCustomizationPanel(panel);
                // Repaints the whole row, so the tab chosen before loses its colour without being
                // remembered anywhere.
                foreach (var t in tabs) t.color = t == tab ? Chosen : Plain;
                foreach (var t in tabs) t.GetComponentInChildren<Text>()!.color = t == tab ? MenuKit.Ink : Color.white;
            }, Plain, 28, Color.white);
            tab = (Image)button.targetGraphic!;
            tabs.Add(tab);
            set(button);
        }

        // Made without a handler, since the component that handles the click is added to this very
        // button on the next step.
        var reset = MenuKit.Button("RESET ALL", c, new Vector2(0f, 0.5f), new Vector2(170f, -300f), new Vector2(270f, 64f), null, new Color(0.7f, 0.2f, 0.18f, 1f), 26, Color.white);
        reset.onClick.AddListener(reset.gameObject.AddComponent<VEX_UI_DeleteCustomization>().OnClick);
        MenuKit.Button("TEST DRIVE", c, new Vector2(0f, 0.5f), new Vector2(170f, -400f), new Vector2(270f, 80f), () => TestDriveScene.Open(playerCar), MenuKit.Accent, 30);

        // Keys and the pad: arrows move the highlight, Enter presses, Escape goes back to the test drive.
        var navigator = canvas.gameObject.AddComponent<QM_UI_MenuNavigator>();
        var highlight = MenuKit.Box("Keyboard Highlight", c, Centre, Vector2.Zero, new Vector2(100f, 60f), new Color(1f, 1f, 1f, 0.28f));
        // The highlight lies over the button it marks and would otherwise catch the mouse clicks
        // meant for it.
        highlight.raycastTarget = false;
        navigator.highlight = highlight;
        navigator.back = () => TestDriveScene.Open(playerCar);

        // The widgets wake here with their fields filled in. The panels are still switched on at
        // this moment, so they wake as well before they are closed below.
        canvas.gameObject.SetActive(true);
        // The paint panel is the first one open; the others wait for their button.
        customizer.CloseCustomizationPanels();
        // No tab has been clicked yet, so the colours a click would set are applied by hand to
        // match the open paint panel.
        tabs[0].color = Chosen;
        tabs[0].GetComponentInChildren<Text>()!.color = MenuKit.Ink;
        customizer.paints!.SetActive(true);
    }

    private static string CarTitle(string template) => Spaced(template).ToUpperInvariant();

    // "SportsCar" reads "Sports Car"; "Wheel_Gold_Five" reads "Gold Five" (the kind before the first underscore goes).
    private static string Spaced(string name)
    {
        int cut = name.IndexOf('_');
        if (cut >= 0) name = name[(cut + 1)..];
        // Drops the suffix an instantiated copy carries and turns the remaining underscores into
        // spaces.
        name = name.Replace("(Clone)", "").Replace('_', ' ').Trim();
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes in only where a capital follows a small letter, so runs of capitals
            // stay together: "SportsGT" reads "Sports GT", while "GTCar" is unchanged.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    private static GameObject Panel(Transform box, string name, string title, string hint)
    {
        // Panels fill the same box and lie on top of each other, so only one should be active at a
        // time. Between title and hint the content has from about 320 down to -338.
        var rt = MenuKit.Node(name, box, Centre, Vector2.Zero, PanelSize);
        MenuKit.Label("Title", rt, Centre, new Vector2(0f, 350f), new Vector2(600f, 60f), title, 36, MenuKit.Accent, FontStyle.Bold);
        MenuKit.Label("Hint", rt, Centre, new Vector2(0f, -360f), new Vector2(600f, 44f), hint, 22, MenuKit.Muted);
        return rt.gameObject;
    }

    /// <summary>A button in a grid of <paramref name="columns"/> below the panel's title.</summary>
    private static Button Choice(Transform panel, int index, int columns, string caption, Color color, Color ink, float top = 260f, float height = 92f)
    {
        // The grid is 600 wide. With 3 columns a cell is 200, the centres are -200, 0 and 200 and
        // the buttons 184 wide. Index 4 at height 130 lands in row 1, column 1, at (0, 114).
        float width = 600f / columns;
        int row = index / columns, column = index % columns;
        var position = new Vector2(-300f + width * (column + 0.5f), top - row * (height + 16f));
        // Returned without a click handler; the caller adds the widget and its listener.
        return MenuKit.Button(caption, panel, Centre, position, new Vector2(width - 16f, height), null, color, 26, ink);
    }

    /// <summary>Marks the clicked button of a group as the chosen one.</summary>
    private static void Group(List<Button> buttons)
    {
        // Call this once the list is complete, as a button added later would get neither mark nor
        // listener. Callers attach the widget's listener first, so the mark moves after the widget
        // has acted.
        foreach (var b in buttons)
        {
            var mine = b;
            b.onClick.AddListener(() =>
            {
                foreach (var other in buttons)
                    if (other.transform.Find("Chosen") is { } mark) mark.gameObject.SetActive(other == mine);
            });
            var mark = MenuKit.Box("Chosen", b.transform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(60f, 6f), Color.white, MenuKit.Pill);
            // The mark sits on the button and must not take its clicks.
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The widget is given only the picked colour; the swatch paints the button itself. The dark
    /// flag asks for a dark caption, for swatches too light for white text.
    /// </summary>
    private static readonly (VEX_UI_Color.PickedColor colour, string name, Color swatch, bool dark)[] Paints =
    [
        (VEX_UI_Color.PickedColor.Red, "RED", new Color(0.9f, 0.1f, 0.1f, 1f), false),
        (VEX_UI_Color.PickedColor.Orange, "ORANGE", new Color(1f, 0.5f, 0f, 1f), false),
        (VEX_UI_Color.PickedColor.Pink, "PINK", new Color(1f, 0.2f, 0.55f, 1f), false),
        (VEX_UI_Color.PickedColor.Magenta, "MAGENTA", new Color(0.8f, 0.15f, 0.8f, 1f), false),
        (VEX_UI_Color.PickedColor.Blue, "BLUE", new Color(0.1f, 0.25f, 0.95f, 1f), false),
        (VEX_UI_Color.PickedColor.Cyan, "CYAN", new Color(0.1f, 0.85f, 0.9f, 1f), true),
        (VEX_UI_Color.PickedColor.Green, "GREEN", new Color(0.15f, 0.8f, 0.25f, 1f), true),
        (VEX_UI_Color.PickedColor.White, "WHITE", new Color(0.95f, 0.95f, 0.95f, 1f), true),
        (VEX_UI_Color.PickedColor.Black, "BLACK", new Color(0.06f, 0.06f, 0.07f, 1f), false),
    ];

    private static GameObject PaintsPanel(Transform box)
    {
        var panel = Panel(box, "Paints", "PAINT", "The body and spoiler take the colour");
        var buttons = new List<Button>();
        for (int i = 0; i < Paints.Length; i++)
        {
            var (colour, name, swatch, dark) = Paints[i];
            var b = Choice(panel.transform, i, 3, name, swatch, dark ? MenuKit.Ink : Color.white, height: 130f);
            var widget = b.gameObject.AddComponent<VEX_UI_Color>();
            widget._pickedColor = colour;
            b.onClick.AddListener(widget.OnClick);
            buttons.Add(b);
        }
        Group(buttons);
        return panel;
    }

    // As many buttons as the changeable-wheels list has entries; an empty list says so instead.
    private static GameObject WheelsPanel(Transform box)
    {
        var panel = Panel(box, "Wheels", "WHEELS", "One tyre size, four rim designs");
        // Missing settings count as an empty list, which leads to the "No wheels to fit" label.
        var wheels = VEX_RuntimeSettings.VEXChangableWheelsInstance?.wheels ?? [];
        var buttons = new List<Button>();
        for (int i = 0; i < wheels.Length; i++)
        {
            // An entry without a wheel still gets a button, numbered from one: index 2 reads
            // "WHEEL 3". Skipping it would not shift the others, but it keeps its place in the
            // grid.
            string name = wheels[i]?.wheel is { } w ? Spaced(w.name).ToUpperInvariant() : "WHEEL " + (i + 1);
            var b = Choice(panel.transform, i, 2, name, Plain, Color.white, height: 110f);
            var widget = b.gameObject.AddComponent<VEX_UI_Wheel>();
            // The position in the settings list is what identifies the wheel, so the list's order
            // matters to the widget.
            widget.wheelIndex = i;
            b.onClick.AddListener(widget.OnClick);
            buttons.Add(b);
        }
        if (buttons.Count == 0) MenuKit.Label("None", panel.transform, Centre, Vector2.Zero, new Vector2(600f, 60f), "No wheels to fit", 28, Color.white);
        Group(buttons);
        return panel;
    }

    /// <summary>
    /// Each row names the front axle's setting, the slider range for both axles and whether the
    /// value is written beside the slider. TRAVEL and RIDE HEIGHT, whose ranges lie within 0 to 1,
    /// show no figure.
    /// </summary>
    private static readonly (string name, VEX_UI_CustomizationSlider.CustomizationClass front, float min, float max, bool figure)[] Tuning =
    [
        ("CAMBER", VEX_UI_CustomizationSlider.CustomizationClass.Cambers_Front, -8f, 8f, true),
        ("SPRINGS", VEX_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Front, 20000f, 120000f, true),
        ("TRAVEL", VEX_UI_CustomizationSlider.CustomizationClass.SuspensionDistances_Front, 0.05f, 0.35f, false),
        ("DAMPERS", VEX_UI_CustomizationSlider.CustomizationClass.SuspensionDampers_Front, 1000f, 10000f, true),
        ("RIDE HEIGHT", VEX_UI_CustomizationSlider.CustomizationClass.SuspensionTargets_Front, 0f, 1f, false),
    ];

    private static GameObject TuningPanel(Transform box)
    {
        var panel = Panel(box, "Tuning", "TUNING", "Set per axle; kept with this car");
        var p = panel.transform;
        MenuKit.Label("Front", p, Centre, new Vector2(-45f, 285f), new Vector2(230f, 40f), "FRONT", 24, Color.white, FontStyle.Bold);
        MenuKit.Label("Rear", p, Centre, new Vector2(215f, 285f), new Vector2(230f, 40f), "REAR", 24, Color.white, FontStyle.Bold);
        for (int i = 0; i < Tuning.Length; i++)
        {
            var (name, front, min, max, figure) = Tuning[i];
            // Five rows, 66 apart, run from 225 to -39. The colour pickers start at -125, so one
            // more row would fit at -105 only by crowding them.
            float y = 225f - i * 66f;
            MenuKit.Label(name, p, Centre, new Vector2(-240f, y), new Vector2(150f, 50f), name, 22, MenuKit.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
            TuningSlider(p, front, new Vector2(-80f, y), min, max, figure);
            // The rear setting is taken as the enum value right after the front one, so each front
            // and rear pair must stay adjacent and in that order.
            TuningSlider(p, front + 1, new Vector2(180f, y), min, max, figure);
        }
        ColourPicker(p, "HEADLIGHTS", VEX_ColorPickerBySliders.ColorType.Headlights, -125f);
        ColourPicker(p, "TYRE SMOKE", VEX_ColorPickerBySliders.ColorType.WheelSmoke, -215f);
        return panel;
    }

    private static void TuningSlider(Transform p, VEX_UI_CustomizationSlider.CustomizationClass kind, Vector2 at, float min, float max, bool figure)
    {
        var slider = MenuKit.Slider(kind.ToString(), p, at, new Vector2(160f, 20f));
        // The range is set before the widget and its listener exist. A slider pulls its value into
        // a new range, and that move must not be taken for a choice by the player.
        slider.minValue = min;
        slider.maxValue = max;
        var widget = slider.gameObject.AddComponent<VEX_UI_CustomizationSlider>();
        widget.customizationClass = kind;
        widget.slider = slider;
        // Without a figure the widget's value label stays unset.
        if (figure) widget.sliderValue = MenuKit.Label("Value", p, Centre, at + new Vector2(125f, 0f), new Vector2(86f, 40f), "", 20, Color.white, align: TextAnchor.MiddleLeft);
        slider.onValueChanged.AddListener(_ => widget.OnSlider());
    }

    private static void ColourPicker(Transform p, string name, VEX_ColorPickerBySliders.ColorType type, float y)
    {
        MenuKit.Label(name, p, Centre, new Vector2(-240f, y), new Vector2(150f, 50f), name, 22, MenuKit.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        var host = MenuKit.Node(name + " Picker", p, Centre, new Vector2(60f, y), new Vector2(460f, 60f));
        var picker = host.gameObject.AddComponent<VEX_ColorPickerBySliders>();
        // Set while the canvas is inactive, so the picker knows which colour it edits before it
        // wakes.
        picker.colorType = type;
        Color[] fills = [new(0.95f, 0.2f, 0.2f, 1f), new(0.2f, 0.85f, 0.3f, 1f), new(0.25f, 0.45f, 1f, 1f)];
        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            // Named R, G and B from the letters of the string. At 150 apart and 130 wide they
            // leave gaps of 20.
            sliders[i] = MenuKit.Slider("RGB"[i].ToString(), host, new Vector2(-150f + i * 150f, 0f), new Vector2(130f, 20f));
            sliders[i].minValue = 0f;
            sliders[i].maxValue = 1f;
            // Each fill shows its own channel, so the order of the fills must match the red, green
            // and blue assignment below.
            sliders[i].fillRect!.GetComponent<Image>()!.color = fills[i];
        }
        (picker.redSlider, picker.greenSlider, picker.blueSlider) = (sliders[0], sliders[1], sliders[2]);
    }

    private static readonly (string name, VEX_UI_Upgrade.UpgradeClass kind)[] Upgrades =
    [
        ("ENGINE", VEX_UI_Upgrade.UpgradeClass.Engine), ("HANDLING", VEX_UI_Upgrade.UpgradeClass.Handling),
        ("BRAKES", VEX_UI_Upgrade.UpgradeClass.Brake), ("TOP SPEED", VEX_UI_Upgrade.UpgradeClass.Speed),
        ("NITRO", VEX_UI_Upgrade.UpgradeClass.NOS),
    ];

    private static GameObject UpgradesPanel(Transform box)
    {
        var panel = Panel(box, "Upgrades", "UPGRADES", "Each click adds a level, up to " + VEX_UpgradeLevels.MaxLevel);
        for (int i = 0; i < Upgrades.Length; i++)
        {
            var b = Choice(panel.transform, i, 1, Upgrades[i].name, Plain, Color.white, height: 90f);
            // Relies on MenuKit.Button naming its text child "Caption"; under another name the
            // lookup would find nothing and this would fail.
            var caption = b.transform.Find("Caption")!.GetComponent<Text>()!;
            caption.alignment = TextAnchor.MiddleLeft;
            // Widened and left aligned to clear the right side, where "LEVEL" spans 90 to 210 and
            // the number 210 to 270 from the middle.
            caption.rectTransform.sizeDelta = new Vector2(540f, 90f);
            var widget = b.gameObject.AddComponent<VEX_UI_Upgrade>();
            widget.upgradeClass = Upgrades[i].kind;
            MenuKit.Label("Level Caption", b.transform, Centre, new Vector2(150f, 0f), new Vector2(120f, 60f), "LEVEL", 22, MenuKit.Muted, FontStyle.Bold, TextAnchor.MiddleRight);
            widget.levelText = MenuKit.Label("Level", b.transform, Centre, new Vector2(240f, 0f), new Vector2(60f, 60f), "0", 34, MenuKit.Accent, FontStyle.Bold);
            b.onClick.AddListener(widget.OnClick);
        }
        return panel;
    }

    /// <summary>
    /// With no manager the list is null, and PartsPanel makes just the NONE button.
    /// </summary>
    private static GameObject SpoilersPanel(Transform box, VEX_VehicleUpgrade_SpoilerManager? manager) =>
        PartsPanel(box, "Spoilers", "SPOILERS", "Painted in the body colour", manager?.spoilers, "SPOILER", (b, i) =>
        {
            var widget = b.gameObject.AddComponent<VEX_UI_Spoiler>();
            widget.index = i;
            b.onClick.AddListener(widget.OnClick);
        });

    private static GameObject SirensPanel(Transform box, VEX_VehicleUpgrade_SirenManager? manager) =>
        PartsPanel(box, "Sirens", "SIRENS", "Roof lights for the chase", manager?.sirens, "SIREN", (b, i) =>
        {
            var widget = b.gameObject.AddComponent<VEX_UI_Siren>();
            widget.index = i;
            b.onClick.AddListener(widget.Upgrade);
        });

    // NONE (index -1) and then one button per part the car carries, two to a row, one choice of the group at a time;
    // wire puts the part's widget on each button.
    private static GameObject PartsPanel(Transform box, string name, string title, string blurb, Object?[]? parts, string unnamed, Action<Button, int> wire)
    {
        var panel = Panel(box, name, title, blurb);
        var buttons = new List<Button>();
        // Begins at -1 for NONE, so grid slots are one ahead of part indices: two parts give -1, 0
        // and 1 in slots 0, 1 and 2. A null list counts as empty.
        for (int i = -1; i < (parts?.Length ?? 0); i++)
        {
            // A null entry keeps its button and number, because the widget finds the part by
            // index: index 2 reads "SPOILER 3".
            string caption = i < 0 ? "NONE" : parts![i] is { } part ? Spaced(part.name).ToUpperInvariant() : unnamed + " " + (i + 1);
            // At this height rows are 126 apart, so five rows, NONE and nine parts, stay above the
            // hint line.
            var b = Choice(panel.transform, i + 1, 2, caption, Plain, Color.white, height: 110f);
            wire(b, i);
            buttons.Add(b);
        }
        Group(buttons);
        return panel;
    }

    /// <summary>
    /// The position in this array is passed to the widget as the location, so the order must match
    /// the numbering the decal code uses.
    /// </summary>
    private static readonly string[] Sides = ["FRONT", "BACK", "LEFT", "RIGHT"];

    private static GameObject DecalsPanel(Transform box, VEX_VehicleUpgrade_DecalManager? manager)
    {
        var panel = Panel(box, "Decals", "DECALS", "Pick a side, then a decal for it");
        var p = panel.transform;
        MenuKit.Label("Side", p, Centre, new Vector2(0f, 290f), new Vector2(600f, 36f), "SIDE", 22, MenuKit.Muted, FontStyle.Bold);
        var sides = new List<Button>();
        for (int i = 0; i < Sides.Length; i++)
        {
            // Four columns of 150 put the sides in one row, with centres at -225, -75, 75 and 225.
            var b = Choice(p, i, 4, Sides[i], Plain, Color.white, top: 235f, height: 70f);
            var widget = b.gameObject.AddComponent<VEX_UI_DecalSetLocation>();
            widget.location = i;
            b.onClick.AddListener(widget.Upgrade);
            sides.Add(b);
        }
        Group(sides);
        // Must follow Group, which creates the mark. This switches on the mark alone and runs no
        // click listener.
        sides[0].transform.Find("Chosen")!.gameObject.SetActive(true);

        MenuKit.Label("Decal", p, Centre, new Vector2(0f, 160f), new Vector2(600f, 36f), "DECAL", 22, MenuKit.Muted, FontStyle.Bold);
        var materials = new List<(string name, Material? material)> { ("NONE", manager?.decal_Null) };
        // Null entries can be dropped here, unlike in PartsPanel, because the widget is given the
        // material itself and not an index.
        foreach (var m in manager?.decals ?? [])
            if (m != null) materials.Add((Spaced(m.name).ToUpperInvariant(), m));
        for (int i = 0; i < materials.Count; i++)
        {
            // These buttons are not put in a Group: a decal belongs to one side, so a single mark
            // could not stand for all four. Rows are 106 apart, and four of them, eight buttons,
            // stay above the hint.
            var b = Choice(p, i, 2, materials[i].name, Plain, Color.white, top: 100f, height: 90f);
            var widget = b.gameObject.AddComponent<VEX_UI_Decal>();
            widget.material = materials[i].material;
            b.onClick.AddListener(widget.Upgrade);
        }
        return panel;
    }

    private static GameObject NeonsPanel(Transform box, VEX_VehicleUpgrade_NeonManager? manager)
    {
        var panel = Panel(box, "Neons", "NEON", "A glow on the road under the car");
        var materials = new List<(string name, Material? material, Color color)> { ("NONE", manager?.neon_Null, Plain) };
        // The button takes the glow's colour with alpha forced to 1, so a see-through neon
        // material still gives a solid button.
        foreach (var m in manager?.neons ?? [])
            if (m != null) materials.Add((Spaced(m.name).ToUpperInvariant(), m, new Color(m.color.r, m.color.g, m.color.b, 1f)));
        var buttons = new List<Button>();
        for (int i = 0; i < materials.Count; i++)
        {
            var (name, material, color) = materials[i];
            // NONE sits on the plain panel colour and needs white text; the glow colours get dark
            // text.
            var b = Choice(panel.transform, i, 2, name, color, i == 0 ? Color.white : MenuKit.Ink, height: 110f);
            var widget = b.gameObject.AddComponent<VEX_UI_Neon>();
            widget.material = material;
            b.onClick.AddListener(widget.Upgrade);
            buttons.Add(b);
        }
        Group(buttons);
        return panel;
    }
}

/// <summary>Loads another scene when one of its keys is pressed: the way between the test drive and the showroom.</summary>
public sealed class SceneDoor : Behaviour
{
    /// <summary>
    /// Empty until Add fills it, so a door without keys never opens.
    /// </summary>
    public Key[] keys = [];
    public Action? open;

    /// <summary>
    /// Makes an object of its own for the door and fills it before its first Update. The door is
    /// returned so that the caller can change its keys or action later.
    /// </summary>
    public static SceneDoor Add(string name, Action open, params Key[] keys)
    {
        var door = new GameObject(name).AddComponent<SceneDoor>();
        door.open = open;
        door.keys = keys;
        return door;
    }

    public override void Update()
    {
        // A key pressed to be bound on the controls screen is not a way out of the scene.
        if (VEX_UI_RebindInput.AnyWaiting) return;
        foreach (var key in keys)
        {
            // Reacts only in the frame the key goes down, so holding it does not ask for the scene
            // again and again.
            if (!Input.GetKeyDown(key)) continue;
            open?.Invoke();
            // Stops at the first match, so two door keys pressed in the same frame run the action
            // once.
            return;
        }
    }
}
