/*
 * Loads the showcase scene without a window, runs two simulated seconds (120 steps of 1/60 s) and
 * checks that the simulation goes on while nothing is drawn.
 */
using Engine;
using Testing;
using Showcase;

namespace Engine.Tests.Rendering;

public class HeadlessTests
{
    [Fact]
    public void Without_a_window_the_showcase_runs_draws_nothing_and_logs_no_error()
    {
        var host = TestHost.Create();
        var problems = new List<string>();
        // Subscribed before the scene is registered and loaded, so errors raised during loading
        // count too.
        Debug.messageReceived += (m, _, t) => { if (t is LogType.Error or LogType.Exception) problems.Add(m); };
        EngineShowcase.Register();
        SceneManager.LoadScene(EngineShowcase.SceneName);
        host.Step(120, 1f / 60f);

        Assert.Empty(problems);
        Assert.NotNull(Camera.main);
        Assert.True(Object.FindObjectOfType<ParticleSystem>()!.particleCount > 0, "particles still move headless");
        Assert.All(Object.FindObjectsOfType<Renderer>(), r => Assert.False(r.isVisible));
        Assert.Null(ScreenCapture.CaptureScreenshotAsTexture());
    }
}
