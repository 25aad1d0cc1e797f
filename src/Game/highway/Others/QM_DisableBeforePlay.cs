/// <summary>Holds a list of scene objects meant to be switched off before play; nothing reads it while playing.</summary>
public class QM_DisableBeforePlay : Behaviour
{
    public GameObject?[] targetGameobjectsToDisable = [];

    public static QM_DisableBeforePlay? instance;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_DisableBeforePlay() => Host.Resetting += () => instance = null;

    public static QM_DisableBeforePlay? Instance
    {
        get
        {
            if (instance == null || !instance) instance = FindObjectsOfType<QM_DisableBeforePlay>(true).FirstOrDefault();
            return instance;
        }
    }
}
