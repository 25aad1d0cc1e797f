/// <summary>
/// Base of the highway game's scene singletons: the first access finds the first object of type
/// <typeparamref name="T"/> in the scene, or makes one named after the type.
/// </summary>
public class QM_Singleton<T> : Behaviour where T : Component
{
    private static T? m_Instance;
    private static readonly object m_Lock = new();

    // A new host is a new run: the previous run's instance is gone with its scene.
    static QM_Singleton() => Host.Resetting += () =>
    {
        lock (m_Lock) m_Instance = null;
    };

    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (m_Instance != null) return m_Instance;
                m_Instance = FindObjectOfType<T>();
                if (m_Instance == null)
                {
                    var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                    m_Instance = go.AddComponent<T>();
                }
                return m_Instance;
            }
        }
    }
}
