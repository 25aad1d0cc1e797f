/// <summary>A button that would test a network connection; there is no networking kit here, so it says so.</summary>
public class NetworkTestButton : Behaviour
{
    public void ClickConnect() => Debug.Log("There is no networking kit in this game; nothing to connect.");
}
