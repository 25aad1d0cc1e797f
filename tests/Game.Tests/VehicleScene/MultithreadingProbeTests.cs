/*
 * Steps the scene manager through frames and checks how it finds out, within one second, whether
 * worker tasks report back. The outcome shows in the manager's asyncAttempted and asyncReceived
 * fields, the static mutlithreadingSupported flag and the logged warnings. Settings go in first,
 * then the read of SceneFixture.SceneManager brings the manager to life, and RunProbe advances
 * time before the asserts.
 */
using Engine;

namespace Game.Tests.VehicleScene;

public class MultithreadingProbeTests : IDisposable
{
    private readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    private const string Warning = "Multithreading is disabled on this platform, async can't be used with it. Regular methods will be used.";

    /// <summary>Frames until the probe's second has passed; a probe task on a worker thread ends before the next frame.</summary>
    private void RunProbe(int frames = 70)
    {
        // Seventy frames of 1/60 s make about 1.17 s, just past the one-second mark, while 30
        // frames make 0.5 s and stop short of it.
        for (int i = 0; i < frames; i++)
        {
            fx.Step(1, 1f / 60f);
            Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), "the probe task never ended");
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Worker_tasks_are_found_to_work_within_a_second_even_when_the_game_is_paused(float timeScale, bool inline)
    {
        Workers.RunInline = inline;
        // At a scale of 0 scaled time stands still, so that row passes only if the second is
        // counted in unscaled time.
        Time.timeScale = timeScale;
        var sceneManager = SceneFixture.SceneManager;

        RunProbe();

        Assert.True(sceneManager.asyncAttempted);
        Assert.True(sceneManager.asyncReceived);
        Assert.True(VEX_SceneManager.mutlithreadingSupported);
        Assert.DoesNotContain(Warning, fx.warnings);
    }

    [Fact]
    public void The_flag_is_not_set_before_the_second_has_passed()
    {
        var sceneManager = SceneFixture.SceneManager;

        RunProbe(frames: 30);

        Assert.False(VEX_SceneManager.mutlithreadingSupported);
    }

    [Fact]
    public void With_multithreading_off_the_flag_stays_false_without_a_warning()
    {
        SceneFixture.Settings.multithreading = false;
        var sceneManager = SceneFixture.SceneManager;

        RunProbe();

        Assert.False(sceneManager.asyncAttempted);
        Assert.False(VEX_SceneManager.mutlithreadingSupported);
        Assert.Empty(fx.warnings);
    }

    [Fact]
    public void A_probe_whose_task_never_reports_back_warns_once_and_leaves_the_flag_false()
    {
        var sceneManager = SceneFixture.SceneManager;
        fx.Step(1, 1f / 60f);
        // Stands in for a platform where the awaited task never completes.
        sceneManager.asyncAttempted = false;

        RunProbe();

        Assert.False(VEX_SceneManager.mutlithreadingSupported);
        // Fails on no match as well as on a repeat; other warnings are tolerated.
        Assert.Single(fx.warnings, w => w == Warning);
    }
}
