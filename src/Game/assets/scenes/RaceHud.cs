/*
 * Assembles the race canvas in code and stays on it to handle input and the end of a race. Build
 * is the entry: it creates the canvas, adds this component, and passes one shared kit to a builder
 * per widget group. The gameplay panel must come first, since the pause button and the horn hang
 * on its content. The references the builders return go into the component's public fields, which
 * Start, Update and the death handler read later and check for null. Pausing goes through
 * QM_GamePlayManager, whose Paused method both the keys and the on-screen button call.
 */
using System.Globalization;

namespace Kavrolo;

/// <summary>
/// The race screen: builds the heads-up display, the near-miss pop-up, the countdown, the pause menu with its
/// options sub-menu, the horn and the results panel on one canvas, and runs what is not a widget's own job: the pause
/// keys (Escape, P, the pad's Start), moving the focus through the open menu with the keys or the pad, and the
/// results heading (a new best or not).
/// </summary>
public sealed class RaceHud : Behaviour
{
    /// <summary>
    /// Build fills these six fields after the component has been added, so they are still null
    /// while OnEnable runs; code that reads them has to allow for that.
    /// </summary>
    public QM_UI_GameplayPanel? gameplay;
    public QM_UI_GameOverPanel? results;
    public QM_UI_OptionsManager? pauseMenu;
    public QM_UI_DynamicScoreDisplayer? popup;
    public QM_UI_MenuNavigator? navigator;
    public GameObject? pauseButton;

    /// <summary>
    /// The palette shared by the builders below. Panel is see-through so the road shows behind the
    /// boxes, and Accent is PanelEdge's colour at full opacity; RaceCountdown tints its numbers
    /// with Accent too.
    /// </summary>
    internal static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.78f);
    internal static readonly Color PanelEdge = new(1f, 0.72f, 0.1f, 0.9f);
    internal static readonly Color Accent = new(1f, 0.72f, 0.1f, 1f);
    internal static readonly Color Ink = new(0.07f, 0.07f, 0.09f, 1f);
    internal static readonly Color Soft = new(0.78f, 0.82f, 0.9f, 1f);

    public override void OnEnable() => QM_Events.OnPlayerDied += OnPlayerDied;

    /// <summary>
    /// The event is static and outlives the scene's objects, so without this a HUD that is gone
    /// would still be called when a player dies in a later race.
    /// </summary>
    public override void OnDisable() => QM_Events.OnPlayerDied -= OnPlayerDied;

    /// <summary>
    /// With no manager the mode compares as null, which is not TimeAttack, so the bars move up in
    /// that case as well.
    /// </summary>
    public override void Start()
    {
        // Only time attack shows the time box at the top left; the other modes move their bars up into its place.
        if (gameplay == null || QM_GamePlayManager.Instance?.mode == QM_GamePlayManager.Mode.TimeAttack) return;
        var up = new Vector2(0f, TimeBoxHeight);
        // Added to the position the builder gave: the damage bar goes from 196 below the top edge
        // to 56 below it.
        if (gameplay.damageSlider != null) ((RectTransform)gameplay.damageSlider.transform).anchoredPosition += up;
        if (gameplay.bombRect != null)
        {
            // The bomb bar and its stored home position must move by the same amount. Build leaves
            // the bar BadgeAway to the left of that home, and shifting only one of them would make
            // the bar rest at a different height from its home.
            gameplay.bombRect.anchoredPosition += up;
            gameplay.bombDefPos += up;
        }
    }

    /// <summary>
    /// How far the bars rise, in canvas units: slightly more than the time box's own height of 132.
    /// </summary>
    private const float TimeBoxHeight = 140f;

    /// <summary>
    /// Writes the results heading by comparing this run with the stored best score of the current
    /// mode. It can announce a new best only while the store still holds the earlier best, so a
    /// change that saves the new score before this handler runs would turn each record into a plain
    /// "race over".
    /// </summary>
    private void OnPlayerDied(QM_Player player, int[] scores)
    {
        // Comes before the early return, so the button goes away even when there is no heading to
        // write.
        if (pauseButton != null) pauseButton.SetActive(false);
        if (results?.winOrLoseText == null) return;
        var manager = QM_GamePlayManager.Instance;
        // The mode's enum value doubles as the index into BestScoreKeys, so the two must keep the
        // same order. Without a manager, index 0 is used.
        int mode = manager != null ? (int)manager.mode : 0;
        // A mode with no key, or a key with nothing stored, counts as a best of 0.
        int best = mode >= 0 && mode < QM_API.BestScoreKeys.Length ? QM_API.ReadInt(QM_API.BestScoreKeys[mode], 0) : 0;
        // Beating the best needs a strictly higher score: with 1000 stored, 1200 gives the
        // new-best text, while 1000 gives "race over" with 1000 beside it. The Max keeps the
        // printed best from falling below this run's score when the run beats the store but its
        // score is under 1.
        results.winOrLoseText.text = player.WholeScore > best && player.score >= 1f
            ? Quillo.Main.GetLocalString("NewBest")
            : Quillo.Main.GetLocalString("RaceOver") + "   ·   " + Quillo.Main.GetLocalString("Best") + " " + Math.Max(best, player.WholeScore).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Polls the pause keys each frame. Keys pressed together in one frame still make a single call
    /// to Paused.
    /// </summary>
    public override void Update()
    {
        var manager = QM_GamePlayManager.Instance;
        if (manager == null) return;
        // The pattern also covers having no gamepad connected: the pad then simply counts as not
        // pressed.
        bool pad = Gamepad.current is { } g && g[GamepadButton.Start].wasPressedThisFrame;
        // Both parts must hold, the player gone and the results showing, before the pause keys are
        // shut off.
        bool over = manager.player == null && results?.content != null && results.content.activeSelf;
        if (!over && manager.gameStarted && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P) || pad)) manager.Paused();
    }

    // ---- building

    public static RaceHud Build()
    {
        // Children added later draw over earlier ones, so the order of the builder calls below is
        // also the stacking order: gameplay at the bottom, then the pop-up, countdown, pause menu
        // and results.
        var canvasGo = new GameObject("Race Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The positions and sizes in the builders are in units of a 1920 by 1080 screen; the match
        // of 0.5 lets width and height weigh equally when the real screen has another shape.
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;
        var hud = canvasGo.AddComponent<RaceHud>();
        var c = canvasGo.transform;
        var kit = new RaceHudKit();

        hud.gameplay = BuildGameplay(kit, c);
        hud.popup = BuildPopup(kit, c);
        BuildCountdown(kit, c);
        hud.pauseButton = BuildPauseButton(kit, hud.gameplay.content!.transform);
        BuildHorn(kit, hud.gameplay.content!.transform);
        hud.pauseMenu = BuildPauseMenu(kit, c);
        hud.results = BuildResults(kit, c);
        hud.navigator = canvasGo.AddComponent<QM_UI_MenuNavigator>();
        // The three objects are set inside BuildResults and BuildPauseMenu, so this line has to
        // stay after both calls.
        hud.navigator.menus = [hud.results.content!, hud.pauseMenu.optionsMenu!, hud.pauseMenu.pausedButtons!];
        // Over everything, so the focused button shows through its light veil.
        var highlight = kit.Box("Keyboard Highlight", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f), new Color(1f, 1f, 1f, 0.3f));
        highlight.sprite = kit.Pill;
        // The highlight lies on top of the focused button, so it must not catch the pointer in the
        // button's place.
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);
        hud.navigator.highlight = highlight;
        return hud;
    }

    /// <summary>
    /// Labels take their text once, while the HUD is being built; a language change afterwards does
    /// not reach those already made.
    /// </summary>
    private static string T(string key) => Quillo.Main.GetLocalString(key);

    private static QM_UI_GameplayPanel BuildGameplay(RaceHudKit kit, Transform c)
    {
        // The panel's object stays active (it listens for the spawn); its content is what shows and hides.
        var root = kit.Rect("Gameplay Panel", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Kept inactive while it is filled, so the panel component comes alive only at
        // SetActive(true) below, with its content and widgets already assigned.
        root.SetActive(false);
        var panel = root.AddComponent<QM_UI_GameplayPanel>();
        var content = kit.Rect("Content", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.content = content;

        // Score, top centre.
        var scoreBox = kit.Box("Score Box", content.transform, new Vector2(0.5f, 1f), new Vector2(0f, -82f), new Vector2(460f, 132f), Panel);
        kit.Label("Caption", scoreBox.transform, new Vector2(0f, 38f), new Vector2(440f, 40f), 28, Accent, FontStyle.Bold).text = T("HudScore");
        panel.score = kit.Label("Score", scoreBox.transform, new Vector2(0f, -14f), new Vector2(440f, 80f), 66, Color.white, FontStyle.Bold);
        kit.Edge(scoreBox.transform, 460f);

        // Speed and distance, top right, beside the pause button.
        var speedBox = kit.Box("Speed Box", content.transform, new Vector2(1f, 1f), new Vector2(-300f, -82f), new Vector2(280f, 132f), Panel);
        panel.speed = kit.Label("Speed", speedBox.transform, new Vector2(-30f, 4f), new Vector2(200f, 100f), 76, Color.white, FontStyle.Bold);
        // Right-aligned so the number grows to the left, away from its unit: going from 8 to 120
        // never pushes into "km/h".
        panel.speed.alignment = TextAnchor.MiddleRight;
        kit.Label("Unit", speedBox.transform, new Vector2(96f, -26f), new Vector2(80f, 40f), 26, Accent, FontStyle.Bold).text = "km/h";
        kit.Edge(speedBox.transform, 280f);
        var distanceBox = kit.Box("Distance Box", content.transform, new Vector2(1f, 1f), new Vector2(-300f, -196f), new Vector2(280f, 80f), Panel);
        kit.Label("Caption", distanceBox.transform, new Vector2(0f, 20f), new Vector2(260f, 32f), 24, Soft, FontStyle.Bold).text = T("HudDistance");
        panel.distance = kit.Label("Distance", distanceBox.transform, new Vector2(-20f, -14f), new Vector2(160f, 44f), 36, Color.white, FontStyle.Bold);
        panel.distance.alignment = TextAnchor.MiddleRight;
        kit.Label("Unit", distanceBox.transform, new Vector2(90f, -16f), new Vector2(60f, 36f), 24, Accent, FontStyle.Bold).text = "km";

        // The mode's gauges, top left: time left (time attack), damage, the bomb (once it is armed).
        var timeBox = kit.Box("Time Box", content.transform, new Vector2(0f, 1f), new Vector2(190f, -82f), new Vector2(320f, 132f), Panel);
        kit.Label("Caption", timeBox.transform, new Vector2(0f, 38f), new Vector2(300f, 40f), 28, Accent, FontStyle.Bold).text = T("HudTimeLeft");
        panel.timeLeft = kit.Label("Time Left", timeBox.transform, new Vector2(0f, -14f), new Vector2(300f, 80f), 66, Color.white, FontStyle.Bold);
        kit.Edge(timeBox.transform, 320f);
        panel.damageSlider = kit.Bar("Damage", content.transform, new Vector2(0f, 1f), new Vector2(190f, -196f), T("HudDamage"), 100f, new Color(0.95f, 0.3f, 0.2f, 1f));
        panel.bombSlider = kit.Bar("Bomb", content.transform, new Vector2(0f, 1f), new Vector2(190f, -290f), T("HudBomb"), 1f, new Color(1f, 0.55f, 0.1f, 1f));

        // The badges: they wait off screen and slide in while their bonus runs.
        panel.combo = kit.Badge("Combo Badge", content.transform, new Vector2(0f, 0.5f), new Vector2(190f, 40f), "x", T("HudCombo"), new Color(0.1f, 0.62f, 1f, 0.92f));
        panel.oppositeDirection = kit.Badge("Opposite Badge", content.transform, new Vector2(0f, 0.5f), new Vector2(190f, -70f), "", T("HudOppositeLane"), new Color(0.9f, 0.16f, 0.22f, 0.92f));
        panel.highSpeed = kit.Badge("High Speed Badge", content.transform, new Vector2(1f, 0.5f), new Vector2(-190f, 40f), "", T("HudHighSpeed"), new Color(0.98f, 0.5f, 0.05f, 0.92f));

        root.SetActive(true);
        // Hidden until the player's car spawns; each badge starts away from home.
        content.SetActive(false);
        // Badges on the left edge are moved further left and the one on the right edge further
        // right, so each leaves by its own side.
        Away(panel.comboMImage, -QM_UI_GameplayPanel.BadgeAway);
        Away(panel.oppositeDirectionImage, -QM_UI_GameplayPanel.BadgeAway);
        Away(panel.highSpeedImage, QM_UI_GameplayPanel.BadgeAway);
        // Placed from the stored home rather than nudged from where it stands, unlike the badges.
        // This method does not set bombRect itself and reads it only after the root has been
        // activated.
        if (panel.bombRect != null) panel.bombRect.anchoredPosition = panel.bombDefPos + new Vector2(-QM_UI_GameplayPanel.BadgeAway, 0f);
        return panel;
    }

    /// <summary>
    /// Shifts relative to the present position, so it may be called just once per badge; a second
    /// call would double the distance.
    /// </summary>
    private static void Away(Image? badge, float x)
    {
        if (badge != null) badge.rectTransform.anchoredPosition += new Vector2(x, 0f);
    }

    private static QM_UI_DynamicScoreDisplayer BuildPopup(RaceHudKit kit, Transform c)
    {
        var go = kit.Rect("Near Miss Popup", c, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The number sits on a dark pill that fades with it, so it reads over a yellow car or a white lorry alike.
        var label = kit.Label("Score Text", go.transform, Vector2.Zero, new Vector2(240f, 96f), 68, new Color(0.6f, 1f, 0.25f, 1f), FontStyle.Bold);
        var backing = kit.Box("Backing", go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 96f), new Color(0.03f, 0.04f, 0.06f, 0.7f));
        backing.sprite = kit.Pill;
        backing.raycastTarget = false;
        // The backing was created after the number and would cover it; as first sibling it is
        // drawn behind.
        backing.transform.SetAsFirstSibling();
        var follow = backing.gameObject.AddComponent<RaceFadeWith>();
        follow.source = label;
        // The backing is the number's sibling, not its child, because a child would be drawn over
        // it. It therefore has to copy the position as well as the fade. Its own 0.7 opacity is
        // multiplied by the number's, so at half fade it stands at 0.35.
        follow.followPosition = true;
        var caption = kit.Label("Caption", label.transform, new Vector2(0f, 62f), new Vector2(300f, 36f), 26, Color.white, FontStyle.Bold);
        caption.text = T("NearMiss");
        // The caption is a child of the number and moves with it already, but opacity is not
        // inherited, so only the fade is copied.
        caption.gameObject.AddComponent<RaceFadeWith>().source = label;
        // Switched off while the displayer is added, so that scoreText is set before the component
        // first runs.
        go.SetActive(false);
        var popup = go.AddComponent<QM_UI_DynamicScoreDisplayer>();
        popup.scoreText = label;
        go.SetActive(true);
        return popup;
    }

    private static void BuildCountdown(RaceHudKit kit, Transform c)
    {
        var go = kit.Rect("Countdown", c, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(700f, 260f));
        // The Text must be on the object before RaceCountdown is added, since that component looks
        // it up in Awake and does nothing without it.
        var label = go.AddComponent<Text>();
        label.fontSize = 200;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        // Lets a long translation of the go text run past the 700-unit box instead of wrapping
        // onto a second line.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.color = Accent;
        label.raycastTarget = false;
        label.text = "";
        go.AddComponent<RaceCountdown>().goText = T("HudGo");
        go.AddComponent<QM_UI_CountDown>();
    }

    private static GameObject BuildPauseButton(RaceHudKit kit, Transform parent)
    {
        var pause = kit.Box("Pause Button", parent, new Vector2(1f, 1f), new Vector2(-82f, -82f), new Vector2(104f, 104f), Panel);
        kit.Box("Bar L", pause.transform, new Vector2(0.5f, 0.5f), new Vector2(-14f, 0f), new Vector2(16f, 50f), Color.white).raycastTarget = false;
        kit.Box("Bar R", pause.transform, new Vector2(0.5f, 0.5f), new Vector2(14f, 0f), new Vector2(16f, 50f), Color.white).raycastTarget = false;
        kit.Edge(pause.transform, 104f);
        // The manager is looked up at the moment of the click, so the button can be built before
        // one exists, and a click without one does nothing.
        pause.gameObject.AddComponent<Button>().onClick.AddListener(() => QM_GamePlayManager.Instance?.Paused());
        return pause.gameObject;
    }

    private static void BuildHorn(RaceHudKit kit, Transform parent)
    {
        var horn = kit.Box("Horn Button", parent, new Vector2(1f, 0.5f), new Vector2(-120f, -170f), new Vector2(150f, 150f), Panel);
        // The corner radius is half the 150-unit side, which makes the square a circle.
        horn.sprite = Sprite.RoundedRectangle("Hud Round", 75f);
        kit.Label("Text", horn.transform, Vector2.Zero, new Vector2(150f, 60f), 30, Accent, FontStyle.Bold).text = T("HudHorn");
        horn.gameObject.SetActive(false);
        horn.gameObject.AddComponent<QM_UI_Horn>();
        // The parent content was already hidden by BuildGameplay, so the horn becomes active only
        // once the panel shows that content.
        horn.gameObject.SetActive(true);
    }

    private static QM_UI_OptionsManager BuildPauseMenu(RaceHudKit kit, Transform c)
    {
        var root = kit.Rect("Pause Menu", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Held inactive until the options manager has its shade, buttons and sub-menu. Afterwards
        // the root stays active and only those parts are shown and hidden.
        root.SetActive(false);
        var options = root.AddComponent<QM_UI_OptionsManager>();

        // The darkened screen and the title.
        var shade = kit.Rect("Shade", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.55f);
        kit.Label("Title", shade.transform, new Vector2(0f, 330f), new Vector2(900f, 130f), 96, Color.white, FontStyle.Bold).text = T("Paused");
        options.pausedMenu = shade;

        var buttons = kit.Box("Paused Buttons", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(560f, 560f), Panel).gameObject;
        // Each later button lowers y inside its own argument, giving 200, 100, 0, -100 and -200.
        // The calls must stay in this order, and a new button shifts those after it down by 100.
        float y = 200f;
        kit.Button(buttons.transform, new Vector2(0f, y), T("Resume"), options.ResumeGame);
        options.restartButton = kit.Button(buttons.transform, new Vector2(0f, y -= 100f), T("Restart"), options.RestartGame);
        kit.Button(buttons.transform, new Vector2(0f, y -= 100f), T("ChangeCamera"), options.ChangeCamera);
        // Named as the options panel's own opener is, so tools that look for it find it here too.
        kit.Button(buttons.transform, new Vector2(0f, y -= 100f), T("Options"), () => options.OptionsMenu(true)).name = "Options";
        kit.Button(buttons.transform, new Vector2(0f, y -= 100f), T("MainMenu"), options.MainMenu);
        options.pausedButtons = buttons;

        // The game's options panel (steering scheme, quality, draw distance, volumes, shadows, effects); its back
        // button hides it and brings the pause buttons back.
        var sub = OptionsPanel.Build(root.transform, () => options.OptionsMenu(false)).gameObject;
        options.optionsMenu = sub;

        shade.SetActive(false);
        buttons.SetActive(false);
        root.SetActive(true);
        return options;
    }

    private static QM_UI_GameOverPanel BuildResults(RaceHudKit kit, Transform c)
    {
        var root = kit.Rect("Results Panel", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.SetActive(false);
        var panel = root.AddComponent<QM_UI_GameOverPanel>();
        var content = kit.Rect("Content", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        content.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        panel.content = content;

        var card = kit.Box("Card", content.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 920f), Panel);
        kit.Edge(card.transform, 1000f);
        var t = card.transform;
        panel.winOrLoseText = kit.Label("Heading", t, new Vector2(0f, 400f), new Vector2(960f, 70f), 46, Accent, FontStyle.Bold);
        panel.winOrLoseText.text = T("RaceOver");
        kit.Label("Score Caption", t, new Vector2(0f, 330f), new Vector2(900f, 40f), 30, Soft, FontStyle.Bold).text = T("HudScore");
        // The last argument of Slide numbers the rows from top to bottom: 0 for the score, 1 to 4
        // for the bonuses and 5 for the total.
        panel.totalScore = kit.Counter(kit.Slide("Score Row", t, new Vector2(0f, 250f), new Vector2(900f, 110f), 0), 96, Color.white);

        // One row per bonus: what the race did, then the money it paid.
        string[] names = [T("HudDistance"), T("NearMisses"), T("HudHighSpeed"), T("HudOppositeLane")];
        // Names, units, values and money share one index: 0 distance, 1 near misses, 2 high speed,
        // 3 opposite lane. The assignments after the loop rely on the same order, so reordering
        // one list alone would put figures beside the wrong caption.
        string[] units = ["km", "", "s", "s"];
        var values = new Text[4];
        var money = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows are 80 high and 92 apart, at 120, 28, -64 and -156, which leaves a gap of 12
            // between them and room for the total row at -290.
            var row = kit.Slide("Row " + i, t, new Vector2(0f, 120f - i * 92f), new Vector2(900f, 80f), i + 1);
            row.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, i % 2 == 0 ? 0.07f : 0.035f);
            var name = kit.Label("Name", row, new Vector2(-250f, 0f), new Vector2(380f, 70f), 34, Color.white, FontStyle.Bold);
            name.alignment = TextAnchor.MiddleLeft;
            name.text = names[i];
            values[i] = kit.Label("Value", row, new Vector2(-20f, 0f), new Vector2(220f, 70f), 36, Soft, FontStyle.Bold);
            values[i].alignment = TextAnchor.MiddleRight;
            var unit = kit.Label("Unit", row, new Vector2(125f, -2f), new Vector2(60f, 60f), 26, Soft, FontStyle.Bold);
            unit.alignment = TextAnchor.MiddleLeft;
            unit.text = units[i];
            var cash = kit.Rect("Money", row, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(330f, 0f), new Vector2(220f, 70f));
            // The counter holds the amount alone; the dollar sign is a separate label at a fixed
            // place, so it stays put while the digits change.
            money[i] = kit.Counter(cash.transform, 38, Accent);
            money[i].alignment = TextAnchor.MiddleRight;
            kit.Label("Sign", row, new Vector2(230f, 0f), new Vector2(40f, 70f), 38, Accent, FontStyle.Bold).text = "$";
        }
        (panel.totalDistance, panel.totalNearMiss, panel.totalOverspeed, panel.totalOppositeDirection) = (values[0], values[1], values[2], values[3]);
        (panel.totalDistanceMoney, panel.totalNearMissMoney, panel.totalOverspeedMoney, panel.totalOppositeDirectionMoney) = (money[0], money[1], money[2], money[3]);

        var totalRow = kit.Slide("Total Row", t, new Vector2(0f, -290f), new Vector2(900f, 90f), 5);
        var earned = kit.Label("Name", totalRow, new Vector2(-250f, 0f), new Vector2(380f, 80f), 42, Accent, FontStyle.Bold);
        earned.alignment = TextAnchor.MiddleLeft;
        earned.text = T("Earned");
        // Wider than the bonus rows' money box and set further left, so the right edges agree: 300
        // + 140 here and 330 + 110 there both give 440.
        var totalCash = kit.Rect("Money", totalRow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(280f, 80f));
        panel.totalMoney = kit.Counter(totalCash.transform, 54, Accent);
        panel.totalMoney.alignment = TextAnchor.MiddleRight;
        kit.Label("Sign", totalRow, new Vector2(230f, 0f), new Vector2(50f, 80f), 54, Accent, FontStyle.Bold).text = "$";

        kit.Button(t, new Vector2(-210f, -390f), T("Restart"), panel.Restart);
        kit.Button(t, new Vector2(210f, -390f), T("MainMenu"), panel.MainMenu);

        // Only the content is hidden; the root is activated next, so the panel component is
        // running before the results are shown.
        content.SetActive(false);
        root.SetActive(true);
        return panel;
    }
}
