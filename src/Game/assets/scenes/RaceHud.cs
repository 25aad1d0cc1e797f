namespace Kavrolo;

/// <summary>
/// The race's screen until the full in-game interface exists: score, distance and speed at the top, the countdown in
/// the middle, the mode's own gauge (time left, bomb, damage) at the top left, a pause button with its menu, and the
/// results with the four sums when the race is over. It also does what the options interface does on pause and resume:
/// time and sound stop and start again.
/// </summary>
public sealed class RaceHud : Behaviour
{
    public Text? scoreLabel, distanceLabel, speedLabel, gaugeLabel, countdownLabel, resultsLabel;
    public Image? gaugeFill;
    public GameObject? pausePanel, resultsPanel;

    private float countdownStart = -1f;
    private float refreshTimer;
    private int shownScore = -1, shownSpeed = -1, shownTenths = -1, shownGauge = -1, shownCount = -1;

    private static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.78f);
    private static readonly Color Accent = new(1f, 0.72f, 0.1f, 1f);

    public override void OnEnable()
    {
        QM_Events.OnCountDownStarted += OnCountDown;
        QM_Events.OnPlayerDied += OnPlayerDied;
        QM_Events.OnPaused += OnPaused;
        QM_Events.OnResumed += OnResumed;
    }

    public override void OnDisable()
    {
        QM_Events.OnCountDownStarted -= OnCountDown;
        QM_Events.OnPlayerDied -= OnPlayerDied;
        QM_Events.OnPaused -= OnPaused;
        QM_Events.OnResumed -= OnResumed;
    }

    private void OnCountDown() => countdownStart = Time.time;

    private void OnPaused()
    {
        Time.timeScale = 0f;
        AudioListener.pause = true;
        if (pausePanel != null) pausePanel.SetActive(true);
    }

    private void OnResumed()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (pausePanel != null) pausePanel.SetActive(false);
    }

    private void OnPlayerDied(QM_Player player, int[] scores)
    {
        if (resultsPanel == null || resultsLabel == null) return;
        resultsPanel.SetActive(true);
        var manager = QM_GamePlayManager.Instance;
        int mode = manager != null ? (int)manager.mode : 0;
        int best = mode >= 0 && mode < QM_API.BestScoreKeys.Length ? QM_API.ReadInt(QM_API.BestScoreKeys[mode], 0) : 0;
        int total = 0;
        foreach (int s in scores) total += s;
        string[] names = ["Distance", "Near misses", "High speed", "Opposite lane"];
        var lines = new System.Text.StringBuilder();
        lines.Append("RACE OVER\n\n");
        for (int i = 0; i < names.Length && i < scores.Length; i++) lines.Append(names[i]).Append("   $").Append(scores[i]).Append('\n');
        lines.Append("\nEarned   $").Append(total).Append("\nScore   ").Append((int)player.score);
        lines.Append((int)player.score > best ? "   NEW BEST!" : "   best " + best);
        resultsLabel.text = lines.ToString();
    }

    public override void Update()
    {
        var manager = QM_GamePlayManager.Instance;
        if (manager == null) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) manager.Paused();
        // Nothing is drawn without a window: the labels are left alone, so a headless race makes no garbage.
        if (Host.Current.Headless) return;
        refreshTimer -= Time.unscaledDeltaTime;
        if (refreshTimer > 0f) return;
        refreshTimer = 0.05f;
        Countdown();
        var player = manager.player;
        if (player == null) return;
        var car = manager.PlayerCar;
        Show(scoreLabel, ref shownScore, (int)player.score, v => v.ToString("N0"));
        Show(distanceLabel, ref shownTenths, (int)(player.distance * 10f), v => (v / 10f).ToString("0.0") + " km");
        Show(speedLabel, ref shownSpeed, car != null ? (int)MathF.Abs(car.speed) : 0, v => v + " km/h");
        Gauge(manager, player);
    }

    private void Countdown()
    {
        if (countdownLabel == null) return;
        int value = countdownStart < 0f ? -1 : (int)MathF.Ceiling(QM_GamePlayManager.CountdownSeconds - 1f - (Time.time - countdownStart));
        // Three, two, one, then "GO!" for the last second of the countdown and a moment after it.
        if (countdownStart >= 0f && Time.time - countdownStart > QM_GamePlayManager.CountdownSeconds + 0.7f) value = -1;
        Show(countdownLabel, ref shownCount, value, v => v > 0 ? v.ToString() : v == -1 ? "" : "GO!");
    }

    private void Gauge(QM_GamePlayManager manager, QM_Player player)
    {
        if (gaugeLabel == null || gaugeFill == null) return;
        // The mode's gauge: the race ends when it runs out (time, bomb) or fills up (damage).
        (string name, float value, float max) = manager.mode switch
        {
            QM_GamePlayManager.Mode.TimeAttack => ("TIME", player.timeLeft, 100f),
            QM_GamePlayManager.Mode.Bomb => ("BOMB", player.bombHealth, 100f),
            _ => ("DAMAGE", player.damage, 100f),
        };
        gaugeFill.fillAmount = Mathf.Clamp01(value / max);
        Show(gaugeLabel, ref shownGauge, (int)MathF.Ceiling(value), v => name + "  " + v);
    }

    private static void Show(Text? label, ref int shown, int value, Func<int, string> format)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.text = format(value);
    }

    // ---- building

    public static RaceHud Build()
    {
        var canvasGo = new GameObject("Race Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;
        var hud = canvasGo.AddComponent<RaceHud>();
        var c = canvasGo.transform;
        var rounded = Sprite.RoundedRectangle("Hud Rounded", 16f);

        var top = Box("Score Box", c, new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(440f, 120f), rounded, Panel);
        hud.scoreLabel = Label("Score", top.transform, new Vector2(0f, 14f), new Vector2(440f, 70f), 56, Color.white, FontStyle.Bold);
        hud.distanceLabel = Label("Distance", top.transform, new Vector2(-100f, -36f), new Vector2(220f, 36f), 26, Accent);
        hud.speedLabel = Label("Speed", top.transform, new Vector2(100f, -36f), new Vector2(220f, 36f), 26, Accent);

        var gauge = Box("Gauge Box", c, new Vector2(0f, 1f), new Vector2(190f, -60f), new Vector2(320f, 70f), rounded, Panel);
        var back = Box("Gauge Back", gauge.transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(280f, 12f), rounded, new Color(1f, 1f, 1f, 0.15f));
        hud.gaugeFill = Box("Gauge Fill", back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 12f), rounded, Accent);
        hud.gaugeFill.type = Image.Type.Filled;
        hud.gaugeFill.fillMethod = Image.FillMethod.Horizontal;
        hud.gaugeLabel = Label("Gauge", gauge.transform, new Vector2(0f, 12f), new Vector2(300f, 36f), 26, Color.white, FontStyle.Bold);

        hud.countdownLabel = Label("Countdown", c, new Vector2(0f, 120f), new Vector2(600f, 220f), 180, Accent, FontStyle.Bold);

        var pause = Box("Pause Button", c, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(90f, 90f), rounded, Panel);
        Label("Pause Text", pause.transform, Vector2.Zero, new Vector2(90f, 90f), 40, Color.white, FontStyle.Bold).text = "II";
        Click(pause.gameObject, () => QM_GamePlayManager.Instance?.Paused());

        hud.pausePanel = Menu("Pause Panel", c, rounded, "PAUSED", ("RESUME", () => QM_GamePlayManager.Instance?.Paused()));
        OptionsPanel.AddTo(hud.pausePanel, new Vector2(0f, -80f));
        hud.resultsPanel = Menu("Results Panel", c, rounded, "", ("RESTART", () => QM_GamePlayManager.Instance?.RestartGame()));
        hud.resultsLabel = hud.resultsPanel.transform.Find("Title")?.GetComponent<Text>();
        if (hud.resultsLabel != null)
        {
            var rt = hud.resultsLabel.rectTransform;
            rt.sizeDelta = new Vector2(560f, 420f);
            rt.anchoredPosition = new Vector2(0f, 70f);
            hud.resultsLabel.fontSize = 34;
        }
        hud.pausePanel.SetActive(false);
        hud.resultsPanel.SetActive(false);
        return hud;
    }

    private static GameObject Menu(string name, Transform parent, Sprite sprite, string title, (string label, Action click) first)
    {
        var panel = Box(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 640f), sprite, Panel).gameObject;
        Label("Title", panel.transform, new Vector2(0f, 200f), new Vector2(600f, 120f), 72, Color.white, FontStyle.Bold).text = title;
        Button(panel.transform, sprite, new Vector2(0f, -170f), first.label, first.click);
        Button(panel.transform, sprite, new Vector2(0f, -260f), "MAIN MENU", () => QM_GamePlayManager.Instance?.MainMenu());
        return panel;
    }

    private static void Button(Transform parent, Sprite sprite, Vector2 position, string text, Action click)
    {
        var box = Box(text, parent, new Vector2(0.5f, 0.5f), position, new Vector2(360f, 72f), sprite, Accent);
        Label("Text", box.transform, Vector2.Zero, new Vector2(360f, 72f), 32, new Color(0.08f, 0.08f, 0.1f, 1f), FontStyle.Bold).text = text;
        Click(box.gameObject, click);
    }

    private static void Click(GameObject go, Action click) => go.AddComponent<Button>().onClick.AddListener(click);

    private static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, int fontSize, Color color, FontStyle style = FontStyle.Normal)
    {
        var go = new GameObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var label = go.AddComponent<Text>();
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }
}
