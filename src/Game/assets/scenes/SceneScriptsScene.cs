/*
 * Registers and builds a small outdoor scene entirely from code. Register hands Build to the scene
 * manager and makes sure the picture effect's material can be found in Resources. Build then sets
 * the global render settings and creates the objects in the order they depend on each other:
 * ground, humanoid, a focus point on the humanoid, and the camera that aims at that point.
 */
namespace Kavrolo;

/// <summary>
/// The "SceneScripts" scene: the stand-alone scene scripts together. The sample humanoid walks, jumps and waves on
/// a lawn under the orbit viewer camera (mouse: drag to orbit, wheel to zoom), with the frame-rate window, the
/// screenshot keys and the colour-channel picture effect on the camera.
/// </summary>
public static class SceneScriptsScene
{
    public const string SceneName = Scenes.SceneScripts;

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, Build);
        // Registered only when the name is still free, so a second call keeps the material that is
        // already there.
        if (!Resources.Exists(ShaderControl.Effect.MaterialName))
            Resources.Register(ShaderControl.Effect.MaterialName, new Material(Shader.Find(Shader.LitName)) { name = ShaderControl.Effect.MaterialName });
    }

    public static void Build()
    {
        RenderSettings.skyTopColor = new Color(0.3f, 0.5f, 0.84f);
        RenderSettings.skyHorizonColor = new Color(0.76f, 0.84f, 0.92f);
        RenderSettings.skyGroundColor = new Color(0.3f, 0.4f, 0.28f);
        RenderSettings.ambientLight = new Color(0.45f, 0.5f, 0.58f, 1f);
        // RenderSettings is static and the race scenes turn fog on, so this scene states its own
        // value.
        RenderSettings.fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.15f;
        sun.color = new Color(1f, 0.96f, 0.88f, 1f);
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.shadows = LightShadows.Soft;

        var lawn = new GameObject("Lawn");
        MeshBuilder.Solid(lawn, "Grass", MeshBuilder.PlaneGrid(60f, 60f, 1, 1, 12f), Material.Lit(new Color(0.32f, 0.55f, 0.27f, 1f)));
        var floor = lawn.AddComponent<BoxCollider>();
        floor.size = new Vector3(60f, 0.2f, 60f);
        // Half the 0.2 thickness below the origin, which puts the top face of the collider at y =
        // 0.
        floor.center = new Vector3(0f, -0.1f, 0f);
        var path = MeshBuilder.Solid(new GameObject("Path"), "Stones", MeshBuilder.Box(2.2f, 0.02f, 40f), Material.Lit(new Color(0.62f, 0.6f, 0.56f, 1f)));
        // Raised by half its 0.02 thickness, so it lies on the lawn instead of sinking into it;
        // the humanoid starts at 0.02, on top.
        path.transform.position = new Vector3(0f, 0.01f, 8f);

        var humanoid = Humanoid.Build(new Vector3(0f, 0.02f, 0f));
        // A child of the humanoid, so the camera's aim travels with it, 1.1 above its origin, as
        // it walks.
        var focus = new GameObject("LookAt", humanoid.transform);
        focus.transform.localPosition = new Vector3(0f, 1.1f, 0f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        var viewer = camGo.AddComponent<TwinViewScript>();
        viewer.target = focus.transform;
        viewer.ModelTarget(focus.transform);
        viewer.x = 150f;
        viewer.y = 12f;
        viewer.distance = 4f;
        viewer.zoomMax = 8f;
        camGo.AddComponent<ShaderControl.Effect>();
        camGo.AddComponent<ppp>();

        new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
    }
}
