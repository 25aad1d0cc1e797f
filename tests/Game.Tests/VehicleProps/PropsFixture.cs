using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.VehicleProps;

/// <summary>A headless flat yard with the vehicle content and the trailer template; every test starts its own host.</summary>
internal sealed class PropsFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly List<string> infos = new();

    public PropsFixture()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        BoxTrailer.Register();
        Debug.messageReceived += OnLog;
        TestDriveScene.BuildFlatGround(Vector3.Zero, 600f, 600f);
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
        else infos.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    /// <summary>Frames of one 0.02 s physics step each.</summary>
    public void Step(int steps = 1) => host.Step(steps, 0.02f);

    /// <summary>The sports car at <paramref name="at"/>, facing +z, with a tow hitch, settled on its springs.</summary>
    public VEX_CarController Car(Vector3? at = null)
    {
        var template = CarTemplates.Get(CarTemplates.SportsCar);
        Assert.NotNull(template);
        var car = Object.Instantiate(template!, at ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<VEX_CarController>()!;
        Assert.NotNull(YardProps.AddTowHitch(car));
        Step(25);
        return car;
    }

    /// <summary>A box trailer behind the car with its hook <paramref name="gap"/> metres behind the car's hitch.</summary>
    public VEX_TrailerController TrailerBehind(VEX_CarController car, float gap)
    {
        var hitch = car.OtherAddonsManager!.TrailerAttacher!.transform.position;
        var position = hitch - new Vector3(0f, 0f, gap) - BoxTrailer.HookPosition;
        position.Y = 0.02f;
        var go = Object.Instantiate(Templates.Get(BoxTrailer.TemplateName)!, position, Quaternion.Identity);
        return go.GetComponent<VEX_TrailerController>()!;
    }

    /// <summary>Drives the car for <paramref name="seconds"/> with the given pedals.</summary>
    public void Drive(VEX_CarController car, float seconds, float throttle, float brake = 0f)
    {
        var input = car.Inputs!;
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            (input.throttleInput, input.brakeInput, input.steerInput) = (throttle, brake, 0f);
            Step();
        }
    }
}
