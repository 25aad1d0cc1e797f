using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Support;

/// <summary>How every window test of the game starts: skip without a display, a windowed host, the vehicle content.</summary>
internal static class WindowTestHost
{
    public static Host Open()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var host = Host.CreateWindowed();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        return host;
    }

    /// <summary>A windowed host with the test-drive scene loaded.</summary>
    public static Host OpenTestDrive()
    {
        var host = Open();
        TestDriveScene.Register();
        SceneManager.LoadScene(TestDriveScene.SceneName);
        return host;
    }
}
