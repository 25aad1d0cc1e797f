/// <summary>
/// The player car's race state, read by the race flow, cameras, interface and effects. Only its name is here yet, so
/// the race events can carry it; the car rules fill it in.
/// </summary>
public class QM_Player : Behaviour
{
}
