/// <summary>The wheel choices of the customisation, stored as "VEX_ChangableWheels"; cars read its per-run copy.</summary>
public class VEX_ChangableWheels : ScriptableObject
{
    /// <summary>One wheel on offer: a template of a wheel model.</summary>
    [Serializable]
    public class ChangableWheels
    {
        public GameObject? wheel;
    }

    public static VEX_ChangableWheels? instance;

    public ChangableWheels?[] wheels = [];

    static VEX_ChangableWheels() => Host.Resetting += () => instance = null;

    /// <summary>The stored asset, loaded by name and cached; null when the resources lack it.</summary>
    public static VEX_ChangableWheels? Instance
    {
        get
        {
            if (instance == null && Resources.Exists("VEX_ChangableWheels")) instance = Resources.Load<VEX_ChangableWheels>("VEX_ChangableWheels");
            return instance;
        }
    }
}
