/*
 * Creates the settings page and the key rebinding page in code and stores both on the
 * VEX_UIManager, hidden. Each settings drop-down is wired to a helper component on its own object,
 * which receives the player's choice. The controls page looks up the actions named in Commands and
 * makes a cell for the first keyboard and first gamepad binding of each; the cells share one
 * status line and one overlay, and the reset button gets them as one list. The CONTROLS and BACK
 * buttons swap the two pages through the manager's fields, so those fields must keep pointing at
 * the pages made here.
 */
namespace Kavrolo;

/// <summary>
/// The dashboard's settings and controls panels. Settings: drop-downs for sound, handling preset, gearbox, touch
/// scheme and graphics quality, the button to the controls and the credits. Controls: one row per driving command
/// with its keyboard and pad binding (pad buttons as pictures), a click rebinds, Escape cancels, a line says why a
/// rebinding changed nothing, and the bindings can be reset together.
/// </summary>
public static class VehicleOptionsPanels
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Row = new(1f, 1f, 1f, 0.06f);
    private static readonly Color Cell = new(0.22f, 0.25f, 0.33f, 1f);
    // Nearly opaque, so the panels read the same over the sky and over the road.
    private static readonly Color Sheet = new(0.06f, 0.07f, 0.1f, 0.95f);

    /// <summary>The commands on the controls screen: the action's name in the input actions and what the player reads.</summary>
    public static readonly (string action, string caption)[] Commands =
    [
        ("Throttle", "Throttle"), ("Brake", "Brake / Reverse"), ("Steering", "Steering"), ("Handbrake", "Handbrake"),
        ("NOS", "Nitrous"), ("Clutch", "Clutch"), ("GearShiftUp", "Shift up"), ("GearShiftDown", "Shift down"),
        ("StartEngine", "Engine on / off"), ("LowBeamLights", "Headlights"), ("ChangeCamera", "Change camera"), ("LookBack", "Look back"),
    ];

    /// <summary>
    /// Both pages are built completely before they are hidden, and neither is shown here. The
    /// buttons look up the pages when clicked, which lets Settings run before the controls page
    /// exists.
    /// </summary>
    public static void Build(VEX_UIManager ui, Transform canvas)
    {
        ui.settings = Settings(ui, canvas);
        ui.rebindInputs = Controls(ui, canvas);
        ui.settings.SetActive(false);
        ui.rebindInputs.SetActive(false);
    }

    // ---- settings

    private static GameObject Settings(VEX_UIManager ui, Transform canvas)
    {
        var page = MenuKit.Page("Settings", canvas);
        Shade(page.transform);
        var panel = MenuKit.Box("Panel", page.transform, Centre, Vector2.Zero, new Vector2(860f, 760f), Sheet);
        var p = panel.transform;
        VehicleDashboard.Label("Title", p, Centre, new Vector2(0f, 325f), new Vector2(600f, 64f), "SETTINGS", 46, VehicleDashboard.Amber, FontStyle.Bold);

        // The settings must be available by now, since the preset names are read from them at once
        // and not when the page opens.
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        // Choice lowers y by 88 per row, so the five rows sit at 220, 132, 44, -44 and -132, with
        // 12 units between rows 76 high. A sixth would land at -220, on top of the buttons at
        // -232.
        float y = 220f;
        var audio = Choice(p, "Sound", ref y, ["On", "Paused"]).gameObject.AddComponent<VEX_UI_SetAudio>();
        audio.dropdown = audio.GetComponent<Dropdown>();
        audio.dropdown!.onValueChanged.AddListener(_ => audio.SetAudio(audio.dropdown));

        // The place in this list is the index given to SetBehaviorType, so the presets stay
        // unsorted and unfiltered. One without a name is numbered from 1: index 2 becomes "Preset
        // 3". With no presets at all, the single entry "Car's own" keeps the list from being
        // empty.
        var presets = settings.behaviorTypes.Select((b, i) => string.IsNullOrEmpty(b.behaviorName) ? "Preset " + (i + 1) : b.behaviorName).ToArray();
        var behaviour = Choice(p, "Handling", ref y, presets.Length > 0 ? presets : ["Car's own"]);
        var setBehaviour = behaviour.gameObject.AddComponent<VEX_UI_SetBehaviorType>();
        behaviour.onValueChanged.AddListener(setBehaviour.SetBehaviorType);

        // The handler gets just the index of the choice, here 0 to 2, and no text. Captions can be
        // reworded freely, but reordering them changes what a choice does.
        var gearbox = Choice(p, "Gearbox", ref y, ["Automatic", "Automatic (D N R P)", "Manual"]);
        var setGearbox = gearbox.gameObject.AddComponent<VEX_UI_SetGearbox>();
        gearbox.onValueChanged.AddListener(setGearbox.GetGearbox);

        var touch = Choice(p, "Touch controls", ref y, ["Touch buttons", "Tilt", "Steering wheel", "Thumb stick"]);
        var setTouch = touch.gameObject.AddComponent<VEX_UI_SetMobileController>();
        touch.onValueChanged.AddListener(setTouch.SetMobileController);

        // Unity lists the quality names in level order, so an entry's index is also its quality
        // level.
        var quality = Choice(p, "Graphics", ref y, QualitySettings.names);
        var setQuality = quality.gameObject.AddComponent<VEX_UI_SetQuality>();
        setQuality.dropdown = quality;
        quality.onValueChanged.AddListener(_ => setQuality.SetQualityLevel(quality));

        // The fields are read at click time because ui.rebindInputs is still unset while this
        // button is made; Build assigns it after Settings has returned. Hiding one page and
        // showing the other keeps them from overlapping.
        ui.rebindInputsButton = MenuKit.Button("CONTROLS", p, Centre, new Vector2(-170f, -232f), new Vector2(300f, 76f), () =>
        {
            if (ui.settings != null) ui.settings.SetActive(false);
            if (ui.rebindInputs != null) ui.rebindInputs.SetActive(true);
        });
        MenuKit.Button("CLOSE", p, Centre, new Vector2(170f, -232f), new Vector2(300f, 76f), ui.OnOptions, MenuKit.GlassLight, ink: Color.white);

        // The label starts empty and is handed to VEX_UI_CreditsText, which holds it as its text
        // target.
        var credits = VehicleDashboard.Label("Credits", p, Centre, new Vector2(0f, -334f), new Vector2(760f, 80f), "", 20, MenuKit.Muted);
        credits.lineSpacing = 1.1f;
        credits.gameObject.AddComponent<VEX_UI_CreditsText>().text = credits;
        return page;
    }

    /// <summary>A captioned drop-down row; <paramref name="y"/> moves down by one row.</summary>
    private static Dropdown Choice(Transform panel, string caption, ref float y, string[] options)
    {
        var row = MenuKit.Box(caption + " Row", panel, Centre, new Vector2(0f, y), new Vector2(780f, 76f), Row);
        // The row is only a background, so it lets pointer events through.
        row.raycastTarget = false;
        VehicleDashboard.Label("Caption", row.transform, Centre, new Vector2(-215f, 0f), new Vector2(300f, 60f), caption, 30, Color.white, FontStyle.Bold, TextAnchor.MiddleLeft);
        var box = MenuKit.Box(caption, row.transform, Centre, new Vector2(165f, 0f), new Vector2(420f, 60f), new Color(0.95f, 0.96f, 0.98f, 1f));
        var label = VehicleDashboard.Label("Label", box.transform, Centre, new Vector2(-20f, 0f), new Vector2(360f, 56f), "", 28, MenuKit.Ink, align: TextAnchor.MiddleLeft);
        VehicleDashboard.Label("Arrow", box.transform, Centre, new Vector2(185f, 0f), new Vector2(30f, 56f), "v", 26, MenuKit.Ink, FontStyle.Bold);
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        dropdown.captionText = label;
        dropdown.listColor = new Color(0.95f, 0.96f, 0.98f, 1f);
        dropdown.itemTextColor = MenuKit.Ink;
        dropdown.AddOptions(options.ToList());
        // This is the step to the next row; the caller's variable changes because y is passed by
        // reference.
        y -= 88f;
        return dropdown;
    }

    // ---- controls

    private static GameObject Controls(VEX_UIManager ui, Transform canvas)
    {
        var page = MenuKit.Page("Controls", canvas);
        Shade(page.transform);
        var panel = MenuKit.Box("Panel", page.transform, Centre, Vector2.Zero, new Vector2(1240f, 960f), Sheet);
        var p = panel.transform;
        VehicleDashboard.Label("Title", p, Centre, new Vector2(0f, 430f), new Vector2(600f, 60f), "CONTROLS", 46, VehicleDashboard.Amber, FontStyle.Bold);
        VehicleDashboard.Label("Hint", p, Centre, new Vector2(0f, 380f), new Vector2(1100f, 36f),
            "Click a binding, then press the new key or button.  Esc cancels.", 24, MenuKit.Muted);
        VehicleDashboard.Label("Keyboard Header", p, Centre, new Vector2(80f, 332f), new Vector2(300f, 36f), "KEYBOARD", 24, MenuKit.Muted, FontStyle.Bold);
        VehicleDashboard.Label("Pad Header", p, Centre, new Vector2(400f, 332f), new Vector2(300f, 36f), "GAMEPAD", 24, MenuKit.Muted, FontStyle.Bold);

        var status = VehicleDashboard.Label("Status", p, Centre, new Vector2(0f, -340f), new Vector2(1160f, 40f), "", 26, VehicleDashboard.Amber, FontStyle.Bold);
        // The overlay is made after the panel under the same page, so it draws over it. It has to
        // exist before the rows, as each binding cell is given both the overlay and its prompt.
        var overlay = Overlay(page.transform, out var prompt);

        // Without an instance or its asset, every lookup below yields null: the page then has no
        // rows and the reset list is empty, but the buttons still work.
        var asset = VEX_InputActions.Instance?.inputActions;
        var widgets = new List<VEX_UI_RebindInput>();
        // Twelve commands at 52 apart run from 282 down to -290. A thirteenth would land at -342,
        // over the status line at -340.
        float y = 282f;
        foreach (var (actionName, caption) in Commands)
        {
            var action = asset?.FindAction(actionName);
            // Skipping before y changes means a missing action leaves no gap between the rows.
            if (action == null) continue;
            var row = MenuKit.Box(caption + " Row", p, Centre, new Vector2(0f, y), new Vector2(1160f, 50f), Row);
            row.raycastTarget = false;
            VehicleDashboard.Label("Caption", row.transform, Centre, new Vector2(-385f, 0f), new Vector2(360f, 46f), caption, 26, Color.white, FontStyle.Bold, TextAnchor.MiddleLeft);
            // The x offsets 80 and 400 match the two column headers. A device without a binding
            // for this action leaves its cell out, and the row keeps its place.
            if (FirstBinding(action, "<Keyboard>") is { } key) widgets.Add(Binding(row.transform, new Vector2(80f, 0f), action, key, status, overlay, prompt));
            if (FirstBinding(action, "<Gamepad>") is { } pad) widgets.Add(Binding(row.transform, new Vector2(400f, 0f), action, pad, status, overlay, prompt));
            y -= 52f;
        }

        var reset = panel.gameObject.AddComponent<VEX_UI_RebindInputReset>();
        // This copies the list as it stands, so it must come after the loop; a cell made later
        // would be left out of RESET ALL.
        reset.rebindInputs = widgets.ToArray();
        MenuKit.Button("RESET ALL", p, Centre, new Vector2(-170f, -415f), new Vector2(300f, 70f), reset.OnClick, MenuKit.GlassLight, 28, Color.white);
        MenuKit.Button("BACK", p, Centre, new Vector2(170f, -415f), new Vector2(300f, 70f), () =>
        {
            // Clearing the line keeps an old message from showing when the page is opened again.
            status.text = "";
            if (ui.rebindInputs != null) ui.rebindInputs.SetActive(false);
            if (ui.settings != null) ui.settings.SetActive(true);
        }, fontSize: 28);

        // The icon component goes on the panel that holds the binding cells, once they exist, and
        // PadIcons then fills in both picture sets.
        var icons = panel.gameObject.AddComponent<VEX_GamepadIcons>();
        PadIcons(icons);
        return page;
    }

    /// <summary>The id of the action's first binding on that kind of device (a composite counts by its parts).</summary>
    private static string? FirstBinding(InputAction action, string device)
    {
        // For Steering, the keyboard search matches at entry 0, a composite whose next entry is
        // the left arrow, and returns the composite's id. The gamepad search passes both
        // composites and their parts and stops at entry 6, the left stick.
        var bindings = action.bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // Parts are passed over so that the id returned stands for the whole composite and not
            // for one of its directions.
            if (b.isPartOfComposite) continue;
            // A composite's own path holds its type, such as "1DAxis", and no device, so the first
            // part's path is tested instead. This is the path as authored, without overrides, so a
            // rebound action keeps the same row entry.
            string path = b.isComposite && i + 1 < bindings.Count ? bindings[i + 1].path : b.path;
            if (path.StartsWith(device, StringComparison.OrdinalIgnoreCase)) return b.id.ToString();
        }
        return null;
    }

    private static VEX_UI_RebindInput Binding(Transform row, Vector2 at, InputAction action, string bindingId, Text status, GameObject overlay, Text prompt)
    {
        var box = MenuKit.Box("Binding", row, Centre, at, new Vector2(280f, 44f), Cell);
        var text = VehicleDashboard.Label("Binding Text", box.transform, Centre, Vector2.Zero, new Vector2(270f, 44f), "", 26, Color.white, FontStyle.Bold);
        // The picture shares the cell with the text and starts hidden. Its object name comes from
        // VEX_GamepadIcons, so the two classes agree on it.
        var icon = MenuKit.Box(VEX_GamepadIcons.IconObjectName, box.transform, Centre, Vector2.Zero, new Vector2(46f, 46f), Color.white);
        icon.raycastTarget = false;
        icon.gameObject.SetActive(false);

        // The cell is switched off while the widget is added, because Unity would otherwise run
        // its Awake and OnEnable inside AddComponent, before the fields below are set. Switching
        // it on again at the end lets them run with everything in place.
        box.gameObject.SetActive(false);
        var widget = box.gameObject.AddComponent<VEX_UI_RebindInput>();
        widget.m_Action = action;
        widget.m_BindingId = bindingId;
        widget.m_BindingText = text;
        widget.m_RebindOverlay = overlay;
        widget.m_RebindText = prompt;
        widget.m_StatusText = status;
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        button.onClick.AddListener(() =>
        {
            // The line is shared by all cells, so a message left by an earlier attempt is cleared
            // before a new one starts.
            status.text = "";
            widget.StartInteractiveRebind();
        });
        box.gameObject.SetActive(true);
        return widget;
    }

    /// <summary>The box that asks for the new key while a rebinding waits; it covers the screen so nothing else is clicked meanwhile.</summary>
    private static GameObject Overlay(Transform page, out Text prompt)
    {
        var cover = MenuKit.Page("Rebind Overlay", page);
        // This image fills the cover and catches the clicks; the box on top ignores them, so they
        // land on the cover as well.
        cover.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.55f);
        var box = MenuKit.Box("Box", cover.transform, Centre, Vector2.Zero, new Vector2(760f, 200f), MenuKit.GlassLight);
        box.raycastTarget = false;
        prompt = VehicleDashboard.Label("Prompt", box.transform, Centre, new Vector2(0f, 24f), new Vector2(720f, 60f), "", 34, Color.white, FontStyle.Bold);
        VehicleDashboard.Label("Cancel", box.transform, Centre, new Vector2(0f, -46f), new Vector2(720f, 40f), "Press Esc to cancel", 24, MenuKit.Muted);
        // It stays hidden until a rebinding needs it; the widgets hold the reference to it and to
        // the prompt.
        cover.SetActive(false);
        return cover;
    }

    /// <summary>Darkens the game behind an open panel.</summary>
    private static void Shade(Transform page)
    {
        // Both pages call this before adding their panel, since later siblings draw on top; called
        // afterwards, it would darken the panel too.
        var shade = MenuKit.Page("Shade", page);
        shade.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
    }

    // ---- pad pictures

    private static void PadIcons(VEX_GamepadIcons icons)
    {
        var dark = new Color(0.13f, 0.14f, 0.17f, 1f);
        var light = new Color(0.9f, 0.92f, 0.95f, 1f);
        Sprite S(Texture2D t) => DashboardArt.Make(t);

        // The fields are named by position, so a binding to buttonSouth finds A in this set and
        // the cross in the next. Only face, shoulder and trigger pictures differ between the pads;
        // Common adds the rest.
        icons.xbox = Common(new VEX_GamepadIcons.GamepadIcons
        {
            buttonSouth = S(DashboardArt.PadFace("A", new Color(0.3f, 0.75f, 0.3f, 1f), Color.white, "A")),
            buttonEast = S(DashboardArt.PadFace("B", new Color(0.85f, 0.25f, 0.22f, 1f), Color.white, "B")),
            buttonWest = S(DashboardArt.PadFace("X", new Color(0.22f, 0.45f, 0.9f, 1f), Color.white, "X")),
            buttonNorth = S(DashboardArt.PadFace("Y", new Color(0.95f, 0.78f, 0.15f, 1f), dark, "Y")),
            leftShoulder = S(DashboardArt.PadCap("LB", light, dark, "LB")),
            rightShoulder = S(DashboardArt.PadCap("RB", light, dark, "RB")),
            leftTrigger = S(DashboardArt.PadCap("LT", light, dark, "LT")),
            rightTrigger = S(DashboardArt.PadCap("RT", light, dark, "RT")),
        }, light, dark);
        // These face buttons carry shapes, so the caption is empty and the last character selects
        // the shape.
        icons.ps4 = Common(new VEX_GamepadIcons.GamepadIcons
        {
            buttonSouth = S(DashboardArt.PadFace("Cross", dark, new Color(0.45f, 0.65f, 1f, 1f), "", 'x')),
            buttonEast = S(DashboardArt.PadFace("Circle", dark, new Color(1f, 0.4f, 0.4f, 1f), "", 'o')),
            buttonWest = S(DashboardArt.PadFace("Square", dark, new Color(0.95f, 0.55f, 0.85f, 1f), "", 's')),
            buttonNorth = S(DashboardArt.PadFace("Triangle", dark, new Color(0.35f, 0.85f, 0.7f, 1f), "", 't')),
            leftShoulder = S(DashboardArt.PadCap("L1", light, dark, "L1")),
            rightShoulder = S(DashboardArt.PadCap("R1", light, dark, "R1")),
            leftTrigger = S(DashboardArt.PadCap("L2", light, dark, "L2")),
            rightTrigger = S(DashboardArt.PadCap("R2", light, dark, "R2")),
        }, light, dark);
    }

    /// <summary>The pictures both pads share: start, select, the direction pad and the sticks.</summary>
    private static VEX_GamepadIcons.GamepadIcons Common(VEX_GamepadIcons.GamepadIcons set, Color light, Color dark)
    {
        // PadIcons stores the set returned from here, so the result must not be dropped. It runs
        // once per pad and makes new sprites each time.
        Sprite S(Texture2D t) => DashboardArt.Make(t);
        var lit = VehicleDashboard.Amber;
        set.startButton = S(DashboardArt.PadCap("Start", light, dark, "ST"));
        set.selectButton = S(DashboardArt.PadCap("Select", light, dark, "SEL"));
        // A null direction draws the cross with no arm picked out; the four below pass a unit
        // vector for theirs, with y pointing up, so (0, 1) is up.
        set.dpad = S(DashboardArt.PadCross("Dpad", light, lit, null));
        set.dpadUp = S(DashboardArt.PadCross("Dpad Up", light, lit, new Vector2(0f, 1f)));
        set.dpadDown = S(DashboardArt.PadCross("Dpad Down", light, lit, new Vector2(0f, -1f)));
        set.dpadLeft = S(DashboardArt.PadCross("Dpad Left", light, lit, new Vector2(-1f, 0f)));
        set.dpadRight = S(DashboardArt.PadCross("Dpad Right", light, lit, new Vector2(1f, 0f)));
        set.leftStick = S(DashboardArt.PadFace("Left Stick", light, dark, "L"));
        set.rightStick = S(DashboardArt.PadFace("Right Stick", light, dark, "R"));
        // Pressing a stick is a separate control from moving it, so it has its own picture: L3
        // beside L.
        set.leftStickPress = S(DashboardArt.PadFace("Left Stick Press", light, dark, "L3"));
        set.rightStickPress = S(DashboardArt.PadFace("Right Stick Press", light, dark, "R3"));
        return set;
    }
}
