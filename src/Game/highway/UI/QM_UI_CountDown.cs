/// <summary>
/// Starts the countdown animation when the race manager starts the countdown: it fires the trigger "Count" on the
/// animation of its own object.
/// </summary>
public class QM_UI_CountDown : Behaviour
{
    public const string Trigger = "Count";

    public override void OnEnable() => QM_Events.OnCountDownStarted += QM_GamePlayHandler_OnCountDownStarted;

    public override void OnDisable() => QM_Events.OnCountDownStarted -= QM_GamePlayHandler_OnCountDownStarted;

    public void QM_GamePlayHandler_OnCountDownStarted() => gameObject.SendMessage("SetTrigger", Trigger, SendMessageOptions.DontRequireReceiver);
}
