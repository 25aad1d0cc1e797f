using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.Drive;

/// <summary>A headless flat asphalt strip with one car on it; every test starts its own host.</summary>
internal sealed class DriveFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();

    public DriveFixture()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
        TestDriveScene.BuildFlatGround(new Vector3(0f, 0f, 1500f), 600f, 4000f);
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    /// <summary>A copy of the named car at rest on the strip, settled on its springs for a second.</summary>
    public VEX_CarController Spawn(string car, Vector3? at = null)
    {
        var template = CarTemplates.Get(car);
        Assert.NotNull(template);
        var c = Object.Instantiate(template!, at ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Step(50);
        return c;
    }

    /// <summary>Frames of one 0.02 s physics step each.</summary>
    public void Step(int steps = 1) => host.Step(steps, 0.02f);

    /// <summary>Heading about the world up axis in degrees, positive to the right, unwrapped against the last value.</summary>
    public static float Heading(VEX_CarController car, float last)
    {
        var f = car.transform.forward;
        float h = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return last + Mathf.DeltaAngle(last, h);
    }
}
