/*
 * Runs the AI demo scene and the hub that switches between demo scenes, on a real host stepped by
 * hand at 0.02 s. One test loads the scene and lets both AI cars drive; the other builds a hub out
 * of bare objects and clicks a scene selector. Scenes must be registered before a load, and a load
 * only shows its result after further host steps.
 */
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.VehicleAI;

public class AIDemoSceneTests
{
    [Fact]
    public void In_the_demo_scene_both_cars_lap_the_oval_and_the_camera_follows_the_first()
    {
        var host = TestHost.Create();
        var errors = new List<string>();
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting errors from later tests.
        Debug.messageReceived += OnLog;
        try
        {
            Scenes.RegisterAll();
            SceneManager.LoadScene(Scenes.AIDemo);
            host.Step(2, 0.02f);
            var drivers = Object.FindObjectsOfType<VEX_AI>();
            Assert.Equal(2, drivers.Length);
            var camera = Object.FindObjectOfType<VEX_Camera>()!;
            // The camera has to follow the car of the first driver found, so this also depends on
            // the order in which the search returns the two.
            Assert.Same(drivers[0].CarController, camera.cameraTarget.playerVehicle);
            // 1500 steps of 0.02 s make the 30 s named in the failure message.
            host.Step(1500, 0.02f);
            foreach (var ai in drivers)
                Assert.True(ai.totalWaypointsPassed >= 8, $"{ai.CarController!.name} passed {ai.totalWaypointsPassed} waypoints in 30 s");
            Assert.Empty(errors);
        }
        finally
        {
            Debug.messageReceived -= OnLog;
        }

        void OnLog(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(text);
        }
    }

    [Fact]
    public void Demo_buttons_open_their_scene_through_the_hub_and_the_other_packages_demos_do_nothing()
    {
        var host = TestHost.Create();
        Scenes.RegisterAll();
        VehicleContent.Register();
        SceneManager.LoadScene(Scenes.Empty);
        host.Step(1, 0.02f);
        var hub = new GameObject("Demo Hub").AddComponent<VEX_DemoAIO>();
        hub.loading = new GameObject("Loading", hub.transform);
        hub.content = new GameObject("Content", hub.transform);
        hub.back = new GameObject("Back", hub.transform);
        hub.back.SetActive(false);
        var copy = new GameObject("Second Hub").AddComponent<VEX_DemoAIO>();
        host.Step(1, 0.02f);
        Assert.Same(hub, VEX_DemoAIO.Instance);
        // The variable still holds the reference AddComponent returned, so this relies on the
        // engine's == treating a destroyed object as null; a plain reference check would not do.
        Assert.True(copy == null, "a second hub destroys itself");

        var selector = new GameObject("Button").AddComponent<VEX_UI_SceneSelector>();
        selector.demoScene = VEX_UI_SceneSelector.DemoScene.OtherPackage3;
        selector.OnClick();
        host.Step(2, 0.02f);
        Assert.Equal(Scenes.Empty, SceneManager.GetActiveScene().name);

        selector.demoScene = VEX_UI_SceneSelector.DemoScene.AIO;
        selector.OnClick();
        // Checked before any step: the click itself shows the loading object, and the steps below
        // let the load finish and hide it again.
        Assert.True(hub.loading.activeSelf);
        host.Step(5, 0.02f);
        Assert.Equal(Scenes.AIDemo, SceneManager.GetActiveScene().name);
        Assert.True(hub != null, "the hub stays across the load");
        Assert.False(hub.loading.activeSelf);
        Assert.False(hub.content.activeSelf);
        Assert.True(hub.back.activeSelf);

        // Going back to the empty scene reverses the two: content returns and the back button
        // hides.
        hub.LoadScene(Scenes.Empty);
        host.Step(5, 0.02f);
        Assert.True(hub.content.activeSelf);
        Assert.False(hub.back.activeSelf);
    }
}
