using System.Collections;
using System.Globalization;

/// <summary>
/// The results panel: a real second after the crash it shows the race's totals, the four money sums and what they add
/// up to, then starts its slide-ins and the counters that count each number up. Its buttons go to the main menu or
/// race again.
/// </summary>
public class QM_UI_GameOverPanel : Behaviour
{
    public GameObject? content;
    public Text? totalScore, totalMoney, totalDistance, totalNearMiss, totalOverspeed, totalOppositeDirection;
    public Text? totalDistanceMoney, totalNearMissMoney, totalOverspeedMoney, totalOppositeDirectionMoney, winOrLoseText;

    public override void OnEnable() => QM_Events.OnPlayerDied += QM_PlayerHandler_OnPlayerDied;

    public override void OnDisable() => QM_Events.OnPlayerDied -= QM_PlayerHandler_OnPlayerDied;

    public void QM_PlayerHandler_OnPlayerDied(QM_Player player, int[] scores) => StartCoroutine(DisplayResults(player, scores));

    public IEnumerator DisplayResults(QM_Player player, int[] scores)
    {
        yield return new WaitForSecondsRealtime(1f);
        if (content != null) content.SetActive(true);
        Write(totalScore, player.WholeScore.ToString(CultureInfo.InvariantCulture));
        Write(totalDistance, player.distance.ToString("F2", CultureInfo.InvariantCulture));
        Write(totalNearMiss, player.nearMisses.ToString("F0", CultureInfo.InvariantCulture));
        Write(totalOverspeed, player.highSpeedTotal.ToString("F1", CultureInfo.InvariantCulture));
        Write(totalOppositeDirection, player.opposideDirectionTotal.ToString("F1", CultureInfo.InvariantCulture));
        Write(totalDistanceMoney, Sum(scores, 0).ToString("F0", CultureInfo.InvariantCulture));
        Write(totalNearMissMoney, Sum(scores, 1).ToString("F0", CultureInfo.InvariantCulture));
        Write(totalOverspeedMoney, Sum(scores, 2).ToString("F0", CultureInfo.InvariantCulture));
        Write(totalOppositeDirectionMoney, Sum(scores, 3).ToString("F0", CultureInfo.InvariantCulture));
        int total = 0;
        for (int i = 0; i < 4; i++) total += Sum(scores, i);
        Write(totalMoney, total.ToString(CultureInfo.InvariantCulture));
        gameObject.BroadcastMessage("Animate", null, SendMessageOptions.DontRequireReceiver);
        gameObject.BroadcastMessage("GetNumber", null, SendMessageOptions.DontRequireReceiver);
    }

    public void MainMenu() => QM_API.MainMenu();

    public void Restart() => QM_API.RestartGame();

    // A short array (a mode that pays fewer sums) counts as 0 for the sums it lacks.
    private static int Sum(int[] scores, int index) => scores != null && index < scores.Length ? scores[index] : 0;

    private static void Write(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
