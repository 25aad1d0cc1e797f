/// <summary>A stand-in: the package's dashboard canvas for the player's vehicle is not built yet; it shows nothing.</summary>
public class VEX_UIManager : VEX_UIComponent
{
    private static VEX_UIManager? instance;

    static VEX_UIManager() => Host.Resetting += () => instance = null;

    /// <summary>The cached dashboard, else the first one in the scene (then cached).</summary>
    public static VEX_UIManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<VEX_UIManager>();
            return instance;
        }
    }

    /// <summary>The customisation panel a customisation station opens.</summary>
    public GameObject? customization;
}
