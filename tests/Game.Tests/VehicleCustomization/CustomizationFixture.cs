using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Tests.Drive;
using Kavrolo;

namespace Game.Tests.VehicleCustomization;

/// <summary>The drive strip with the car content, plus helpers to reach a spawned car's customisation.</summary>
internal sealed class CustomizationFixture : IDisposable
{
    private readonly DriveFixture drive = new();

    public List<string> Errors => drive.errors;

    /// <summary>A spawned car whose customizer has applied its loadout (Start ran and the frame ended).</summary>
    public VEX_CarController Spawn(string car = CarTemplates.SportsCar, float x = 0f) => drive.Spawn(car, new Vector3(x, 0.05f, 0f));

    public void Step(int frames = 1) => drive.Step(frames);

    /// <summary>One frame too short for a physics step: starts run, physics-step waits do not end.</summary>
    public void FrameWithoutPhysics() => drive.host.Step(1, 0.001f);

    public static VEX_Customizer Customizer(VEX_CarController car) => car.Customizer!;

    // A running car's body panels hang under the leaning body's tilt root, so the body is looked up by name.
    public static MeshRenderer Body(VEX_CarController car) => car.GetComponentsInChildren<MeshRenderer>(true).First(r => r.name == "Body");

    /// <summary>The stored loadout text of the car's key, parsed; fails when nothing is stored.</summary>
    public static JsonElement Stored(string key)
    {
        Assert.True(PlayerPrefs.HasKey(key), $"a loadout is stored under {key}");
        return JsonDocument.Parse(PlayerPrefs.GetString(key)).RootElement;
    }

    public static Color StoredColor(JsonElement e) =>
        new(e.GetProperty("r").GetSingle(), e.GetProperty("g").GetSingle(), e.GetProperty("b").GetSingle(), e.GetProperty("a").GetSingle());

    public void Dispose() => drive.Dispose();
}
