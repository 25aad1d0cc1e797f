/// <summary>
/// The race flow of a gameplay scene. Not built yet: for now it names the game modes, which the stored best scores and
/// the menu already use, carries the race state the traffic and the player's car read, and takes the end of the race
/// the player's car reports.
/// </summary>
public class QM_GamePlayManager : Behaviour
{
    /// <summary>The game mode; its number is the stored "SelectedModeIndex" and the index of the best scores.</summary>
    public enum Mode
    {
        OneWay = 0,
        TwoWay = 1,
        TimeAttack = 2,
        Bomb = 3,
    }

    public enum DayOrNight
    {
        Day = 0,
        Night = 1,
    }

    private static QM_GamePlayManager? instance;

    /// <summary>True from the end of the countdown until the crash.</summary>
    public bool gameStarted;
    public QM_Player? player;
    public DayOrNight dayOrNight = DayOrNight.Day;
    public Mode mode = Mode.OneWay;

    static QM_GamePlayManager() => Host.Resetting += () => instance = null;

    /// <summary>The scene's race flow, or null when the scene has none; never creates one.</summary>
    public static QM_GamePlayManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_GamePlayManager>();
            return instance;
        }
    }

    /// <summary>The player's race is over; it has been paid the four money sums in <paramref name="scores"/>.</summary>
    public void CrashedPlayer(QM_Player crashed, int[] scores)
    {
        gameStarted = false;
        QM_Events.Event_OnPlayerDied(crashed, scores);
    }
}
