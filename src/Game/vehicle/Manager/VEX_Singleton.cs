/// <summary>A scene service: the first access finds the scene's one T, or makes an object named after T carrying one.</summary>
public class VEX_Singleton<T> : VEX_GenericComponent where T : Component
{
    private static T? m_Instance;
    private static readonly object m_Lock = new();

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
