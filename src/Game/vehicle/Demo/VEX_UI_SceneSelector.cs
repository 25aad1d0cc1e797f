/// <summary>A demo menu button: a click loads its demo scene through the demo hub.</summary>
public class VEX_UI_SceneSelector : VEX_UIComponent
{
    public enum DemoScene
    {
        AIO,
        City,
        CitySelectVehicle,
        Damage,
        Transport,
        Blank,
        BlankAPI,
        BlankCustomization,
        BlankOverrideInputs,
        // Demos of packages this game does not carry; their buttons do nothing.
        OtherPackage1,
        OtherPackage2,
        OtherPackage3,
        OtherPackage4,
        OtherPackage5,
        OtherPackage6,
        OtherPackage7,
        OtherPackage8,
    }

    public DemoScene demoScene = DemoScene.AIO;
    public string sceneIndex = "";

    /// <summary>The name the demo's scene is loaded by; null for the demos of other packages or without the list.</summary>
    public static string? ScenePath(DemoScene scene)
    {
        var scenes = VEX_DemoScenes.Instance;
        if (scenes == null) return null;
        return scene switch
        {
            DemoScene.AIO => scenes.path_city_AIO,
            DemoScene.City => scenes.path_demo_City,
            DemoScene.CitySelectVehicle => scenes.path_demo_CarSelection,
            DemoScene.Damage => scenes.path_demo_Damage,
            DemoScene.Transport => scenes.path_demo_Transport,
            DemoScene.Blank => scenes.path_demo_BlankMobile,
            DemoScene.BlankAPI => scenes.path_demo_APIBlank,
            DemoScene.BlankCustomization => scenes.path_demo_Customization,
            DemoScene.BlankOverrideInputs => scenes.path_demo_OverrideInputs,
            _ => null,
        };
    }

    public override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        string? path = ScenePath(demoScene);
        if (string.IsNullOrEmpty(path)) return;
        var hub = VEX_DemoAIO.Instance;
        if (hub != null) hub.LoadScene(path);
        else SceneManager.LoadSceneAsync(path);
    }
}
