/*
 * Loads a stored scene name through Scenes.LoadGameplay on a headless host, then checks which
 * scene is active and how many fallback warnings were logged.
 */
using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Highway;

/// <summary>The stored race-scene choice: a name that is no race scene still starts a race, in the first one.</summary>
public class SceneChoiceTests
{
    [Theory]
    [InlineData(Scenes.HighwayTwoWay, Scenes.HighwayTwoWay, 0)]
    [InlineData(Scenes.HighwayNight, Scenes.HighwayNight, 0)]
    [InlineData("HighwayMoon", Scenes.HighwayOneWay, 1)]
    [InlineData(Scenes.MainMenu, Scenes.HighwayOneWay, 1)]
    [InlineData("", Scenes.HighwayOneWay, 1)]
    [InlineData(null, Scenes.HighwayOneWay, 1)]
    public void A_stored_scene_that_is_no_race_scene_opens_the_first_one_with_one_log_line(string? stored, string opened, int warnings)
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Scenes.RegisterAll();
        int logged = 0;
        // Filtering by type and opening words keeps other log output from changing the expected
        // count of 0 or 1.
        Debug.messageReceived += (message, _, type) => { if (type == LogType.Warning && message.StartsWith("There is no race scene")) logged++; };
        Scenes.LoadGameplay(stored);
        // The active scene is read after two frames, which leaves room for a load that completes
        // during a step.
        host.Step(2, 0.02f);
        Assert.Equal(opened, SceneManager.GetActiveScene().name);
        Assert.Equal(warnings, logged);
    }
}
