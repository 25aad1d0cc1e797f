/// <summary>Points along the road where the player is: once per frame it faces the road path's direction.</summary>
public class QM_PathDirection : Behaviour
{
    private static QM_PathDirection? instance;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_PathDirection() => Host.Resetting += () => instance = null;

    /// <summary>The scene's path direction object; made (as "QM_PathDirection") when the scene has none.</summary>
    public static QM_PathDirection Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_PathDirection>();
            if (instance == null) instance = new GameObject("QM_PathDirection").AddComponent<QM_PathDirection>();
            return instance;
        }
    }

    public override void Update()
    {
        var angle = QM_PathManager.Instance.GetPathAngle();
        // Without a direction (no near points yet) the object keeps facing the way it did.
        if (angle.sqrMagnitude > 1e-10f) transform.forward = angle;
    }
}
