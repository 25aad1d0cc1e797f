/// <summary>
/// The scene's lanes. The lane system proper (lanes built from the road path and rebuilt on the road's events) is not
/// built yet; for now the manager only holds its lane list and is found by the cars' lane assist.
/// </summary>
[ExecutionOrder(-10)]
public class QM_LaneManager : Behaviour
{
    private static QM_LaneManager? instance;

    public Lane[] lanes = [];

    static QM_LaneManager() => Host.Resetting += () => instance = null;

    /// <summary>The scene's lane manager, or null when the scene has none; never creates one.</summary>
    public static QM_LaneManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_LaneManager>();
            return instance;
        }
    }

    [Serializable]
    public class Lane
    {
        public QM_Lane? lane;
    }
}
