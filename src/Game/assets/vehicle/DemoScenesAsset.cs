/*
 * Fills a new VEX_DemoScenes object so that each demo entry leads to one of this game's own
 * scenes. Several demos share a scene, such as the four that open TestDrive.
 */
namespace Kavrolo;

/// <summary>The demo scene list: each demo opens the scene of this game that shows what it is about.</summary>
public static class DemoScenesAsset
{
    /// <summary>
    /// Each call makes a fresh instance. Every chained assignment writes one scene value to both
    /// the demo_ and path_demo_ field, so the pair cannot drift apart.
    /// </summary>
    public static VEX_DemoScenes Build()
    {
        var scenes = ScriptableObject.CreateInstance<VEX_DemoScenes>();
        scenes.demo_protototype = scenes.path_demo_protototype = Scenes.TestDrive;
        scenes.city_AIO = scenes.path_city_AIO = Scenes.AIDemo;
        scenes.demo_City = scenes.path_demo_City = Scenes.AIDemo;
        scenes.demo_CarSelection = scenes.path_demo_CarSelection = Scenes.Showroom;
        scenes.demo_APIBlank = scenes.path_demo_APIBlank = Scenes.TestDrive;
        scenes.demo_BlankMobile = scenes.path_demo_BlankMobile = Scenes.TestDrive;
        scenes.demo_Damage = scenes.path_demo_Damage = Scenes.TestDrive;
        scenes.demo_Customization = scenes.path_demo_Customization = Scenes.Showroom;
        scenes.demo_OverrideInputs = scenes.path_demo_OverrideInputs = Scenes.AIDemo;
        scenes.demo_Transport = scenes.path_demo_Transport = Scenes.PropsYard;
        return scenes;
    }
}
