/*
 * Registers the highway content without a direct call to the vehicle content, reads the player car
 * list first, then loads the one-way race and runs it for two seconds. Passing needs a spawned
 * player and no logged error or exception.
 */
using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Highway;

/// <summary>The highway's content on its own: the player's cars come out whole when nothing else was registered first.</summary>
public class HighwayContentTests
{
    [Fact]
    public void The_car_list_read_before_any_vehicle_content_still_races_without_errors()
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        var errors = new List<string>();
        void Listen(string message, string _, LogType type) { if (type is LogType.Error or LogType.Exception) errors.Add(message); }
        // Listening starts before registration, so errors from building the cars count too.
        Debug.messageReceived += Listen;
        try
        {
            HighwayContent.Register();
            Scenes.RegisterAll();
            Assert.NotEmpty(QM_PlayerCars.Instance!.cars);
            SceneManager.LoadScene(Scenes.HighwayOneWay);
            host.Step(100, 0.02f);
            Assert.Empty(errors);
            Assert.NotNull(QM_GamePlayManager.Instance?.player);
        }
        finally
        {
            // The event is static, so the listener is removed even when an assertion throws.
            Debug.messageReceived -= Listen;
        }
    }
}
