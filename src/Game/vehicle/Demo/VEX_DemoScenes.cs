/// <summary>
/// The package's demo scenes, stored as "VEX_DemoScenes": for each, the scene and the name it is loaded by. The
/// demos point at the scenes of this game that show the same thing.
/// </summary>
public class VEX_DemoScenes : ScriptableObject
{
    public static VEX_DemoScenes? instance;

    public string demo_protototype = "", city_AIO = "", demo_City = "", demo_CarSelection = "", demo_APIBlank = "";
    public string demo_BlankMobile = "", demo_Damage = "", demo_Customization = "", demo_OverrideInputs = "", demo_Transport = "";
    public string path_demo_protototype = "", path_city_AIO = "", path_demo_City = "", path_demo_CarSelection = "", path_demo_APIBlank = "";
    public string path_demo_BlankMobile = "", path_demo_Damage = "", path_demo_Customization = "", path_demo_OverrideInputs = "", path_demo_Transport = "";

    static VEX_DemoScenes() => Host.Resetting += () => instance = null;

    /// <summary>The stored asset, loaded by name and cached; null when the resources lack it.</summary>
    public static VEX_DemoScenes? Instance
    {
        get
        {
            if (instance == null && Resources.Exists("VEX_DemoScenes")) instance = Resources.Load<VEX_DemoScenes>("VEX_DemoScenes");
            return instance;
        }
    }
}
