/// <summary>The ground friction asset, stored as "VEX_GroundMaterials"; cars read its per-run copy.</summary>
public class VEX_GroundMaterials : ScriptableObject
{
    public static VEX_GroundMaterials? instance;

    static VEX_GroundMaterials() => Host.Resetting += () => instance = null;

    /// <summary>The stored asset, loaded by name and cached; null when the resources lack it.</summary>
    public static VEX_GroundMaterials? Instance
    {
        get
        {
            if (instance == null && Resources.Exists("VEX_GroundMaterials")) instance = Resources.Load<VEX_GroundMaterials>("VEX_GroundMaterials");
            return instance;
        }
    }
}
