/// <summary>
/// The pop-up beside the player's car that shows the bonus of each near miss. Only the side it is shown on exists so
/// far: the player's near-miss event already reports it.
/// </summary>
public class QM_UI_DynamicScoreDisplayer : Behaviour
{
    /// <summary>Which side of the car the pop-up appears on.</summary>
    public enum Side
    {
        Left = 0,
        Right = 1,
        Center = 2,
    }
}
