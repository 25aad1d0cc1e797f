using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.Support;

/// <summary>A headless host with a fixed clock and the test-drive scene loaded, as the scene-level tests start.</summary>
internal static class HeadlessTestDrive
{
    public static Host Open()
    {
        var host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        TestDriveScene.Register();
        SceneManager.LoadScene(TestDriveScene.SceneName);
        return host;
    }
}
