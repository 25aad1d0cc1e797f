/// <summary>
/// The race flow of a gameplay scene. Not built yet: for now it only names the game modes, which the stored best
/// scores and the menu already use.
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
}
