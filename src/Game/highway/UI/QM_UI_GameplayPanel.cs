/// <summary>
/// The heads-up display of a race: score, speed, distance, the high-speed and opposite-lane timers, time left, combo,
/// the damage and bomb bars, and three badges that slide in while their bonus runs and out again when it stops.
/// Shown while the player's car lives; every label or bar not assigned is skipped.
/// </summary>
public class QM_UI_GameplayPanel : Behaviour
{
    /// <summary>How far off screen a badge waits while its bonus is idle.</summary>
    public const float BadgeAway = 500f;

    /// <summary>
    /// Set on spawn and cleared on death. While it is null, Update and LateUpdate return at once,
    /// so badges and labels keep their last state.
    /// </summary>
    public QM_Player? player;
    public GameObject? content;
    public Text? score, timeLeft, combo, speed, distance, highSpeed, oppositeDirection;
    public Slider? damageSlider, bombSlider;
    public Image? comboMImage, highSpeedImage, oppositeDirectionImage, timeAttackImage;
    /// <summary>
    /// Resting positions as laid out in the scene, read once in Awake before any badge moves. Both
    /// the shown and the hidden targets are computed from them, so repeated slides do not drift.
    /// </summary>
    public Vector2 comboDefPos, highSpeedDefPos, oppositeDirectionDefPos;
    public RectTransform? bombRect;
    public Vector2 bombDefPos;

    public override void Awake()
    {
        // The image found above each label is the badge that moves, and the label travels with it
        // as its descendant. A label without such an image leaves the field null, and its slide is
        // skipped.
        comboMImage = NearestImage(combo);
        highSpeedImage = NearestImage(highSpeed);
        oppositeDirectionImage = NearestImage(oppositeDirection);
        timeAttackImage = NearestImage(timeLeft);
        if (comboMImage != null) comboDefPos = comboMImage.rectTransform.anchoredPosition;
        if (highSpeedImage != null) highSpeedDefPos = highSpeedImage.rectTransform.anchoredPosition;
        if (oppositeDirectionImage != null) oppositeDirectionDefPos = oppositeDirectionImage.rectTransform.anchoredPosition;
        if (bombSlider != null)
        {
            bombRect = bombSlider.transform as RectTransform;
            if (bombRect != null) bombDefPos = bombRect.anchoredPosition;
        }
    }

    public override void OnEnable()
    {
        QM_Events.OnPlayerSpawned += QM_PlayerHandler_OnPlayerSpawned;
        QM_Events.OnPlayerDied += QM_PlayerHandler_OnPlayerDied;
    }

    /// <summary>
    /// Mirrors OnEnable, so a disabled panel gets no race events and enabling it again does not
    /// subscribe its handlers twice.
    /// </summary>
    public override void OnDisable()
    {
        QM_Events.OnPlayerSpawned -= QM_PlayerHandler_OnPlayerSpawned;
        QM_Events.OnPlayerDied -= QM_PlayerHandler_OnPlayerDied;
    }

    public void QM_PlayerHandler_OnPlayerSpawned(QM_Player spawned)
    {
        player = spawned;
        if (content != null) content.SetActive(true);
    }

    /// <summary>
    /// Both arguments go unused here: any death event drops the current player and hides the
    /// content.
    /// </summary>
    public void QM_PlayerHandler_OnPlayerDied(QM_Player died, int[] scores)
    {
        player = null;
        if (content != null) content.SetActive(false);
    }

    public override void Update()
    {
        if (player == null) return;
        // The share of the remaining gap closed this frame: 0.1 at a frame time of 0.02 seconds,
        // and capped at 1 from 0.2 seconds on so a slow frame cannot overshoot. It uses scaled
        // time, so badges stand still while the time scale is 0.
        float k = Mathf.Clamp01(5f * Time.deltaTime);
        // A combo counts as running from 2 upwards, the two timers from above 0.1. Combo and
        // opposite-lane badges leave to the left, the high-speed badge to the right.
        if (combo != null) Slide(comboMImage, player.combo >= 2 ? comboDefPos : comboDefPos + new Vector2(-BadgeAway, 0f), k);
        if (highSpeed != null) Slide(highSpeedImage, player.highSpeedCurrent > 0.1f ? highSpeedDefPos : highSpeedDefPos + new Vector2(BadgeAway, 0f), k);
        if (oppositeDirection != null) Slide(oppositeDirectionImage, player.opposideDirectionCurrent > 0.1f ? oppositeDirectionDefPos : oppositeDirectionDefPos + new Vector2(-BadgeAway, 0f), k);

        // Without a race manager the mode falls back to OneWay, which hides both the time badge
        // and the bomb bar.
        var mode = QM_GamePlayManager.Instance?.mode ?? QM_GamePlayManager.Mode.OneWay;
        if (timeAttackImage != null && timeLeft != null)
        {
            // The label sits below its badge image, so hiding the image makes the label inactive
            // in the hierarchy too. Its state therefore tells whether the badge is showing, and
            // SetActive is called only when that disagrees with the mode.
            bool labelActive = timeLeft.gameObject.activeInHierarchy;
            if (mode == QM_GamePlayManager.Mode.TimeAttack && !labelActive) timeAttackImage.gameObject.SetActive(true);
            else if (mode != QM_GamePlayManager.Mode.TimeAttack && labelActive) timeAttackImage.gameObject.SetActive(false);
        }

        if (damageSlider != null) damageSlider.value = player.damage;

        if (bombSlider != null)
        {
            bool bomb = mode == QM_GamePlayManager.Mode.Bomb;
            // Compared first, so the object is switched only when the mode and its current state
            // differ.
            if (bombSlider.gameObject.activeSelf != bomb) bombSlider.gameObject.SetActive(bomb);
            if (bombRect != null)
            {
                // In bomb mode the bar is active but waits 500 units to the left until the bomb is
                // triggered.
                var target = player.bombTriggered ? bombDefPos : bombDefPos + new Vector2(-BadgeAway, 0f);
                bombRect.anchoredPosition = Vector2.Lerp(bombRect.anchoredPosition, target, k);
            }
        }
    }

    /// <summary>
    /// Writes the numbers after the Update pass, so the labels show values the player's own Update
    /// has already changed this frame.
    /// </summary>
    public override void LateUpdate()
    {
        if (player == null) return;
        // Formatted without a new string unless the shown text changes: these run every frame.
        if (score != null) score.SetNumber(player.WholeScore);
        if (speed != null) speed.SetNumber(player.speed, "F0");
        if (distance != null) distance.SetNumber(player.distance, "F2");
        if (highSpeed != null) highSpeed.SetNumber(player.highSpeedCurrent, "F1");
        if (oppositeDirection != null) oppositeDirection.SetNumber(player.opposideDirectionCurrent, "F1");
        if (timeLeft != null) timeLeft.SetNumber(player.timeLeft, "F1");
        if (combo != null) combo.SetNumber(player.combo);
        // Scales the health down by 100 for the slider, so 50 gives 0.5, whereas damage is passed
        // to its slider unscaled.
        if (bombSlider != null && QM_GamePlayManager.Instance?.mode == QM_GamePlayManager.Mode.Bomb) bombSlider.value = player.bombHealth / 100f;
    }

    /// <summary>
    /// Eases towards the target by the share k of what is left: with 500 units to go and k at 0.1
    /// it moves 50, then 45, slowing as it nears.
    /// </summary>
    private static void Slide(Image? badge, Vector2 target, float k)
    {
        if (badge == null) return;
        var rt = badge.rectTransform;
        rt.anchoredPosition = Vector2.Lerp(rt.anchoredPosition, target, k);
    }

    /// <summary>The nearest image among the parents of a label (its own object excluded).</summary>
    private static Image? NearestImage(Text? label)
    {
        // Climbs from the label's parent to the root and stops at the first object with an Image;
        // a null label or a chain without one gives null.
        for (var t = label?.transform.parent; t != null; t = t.parent)
            if (t.GetComponent<Image>() is { } image) return image;
        return null;
    }
}
