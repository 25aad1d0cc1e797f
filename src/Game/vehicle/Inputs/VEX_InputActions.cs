/// <summary>
/// The settings asset "VEX_InputActions" that holds the game's input actions: three action maps read by position
/// (driving, camera, replay). The asset is shared, not copied, so binding overrides made anywhere apply everywhere.
/// </summary>
public class VEX_InputActions : ScriptableObject
{
    public const string ResourceName = "VEX_InputActions";

    public static VEX_InputActions? instance;

    public InputActionAsset? inputActions;

    static VEX_InputActions() => Host.Resetting += () => instance = null;

    /// <summary>The stored asset loaded by name on first use; null when the resources lack it.</summary>
    public static VEX_InputActions? Instance
    {
        get
        {
            if (instance == null) instance = Resources.Load(ResourceName) as VEX_InputActions;
            return instance;
        }
    }
}
