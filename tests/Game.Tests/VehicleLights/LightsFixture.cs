using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.VehicleLights;

/// <summary>
/// A bare car for the lamp tests: a controller, its lights part and whatever lamps the test adds, each with a spot
/// light and a lens of its own; frames run at 60 per second.
/// </summary>
internal sealed class LightsFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly GameObject root;
    public readonly VEX_Lights lights;
    public VEX_CarController car = null!;

    public LightsFixture()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
        root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        lights = VehicleFixture.Part<VEX_Lights>(root, "Lights");
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    /// <summary>A lamp of the given kind under the lights part; without a light when <paramref name="withLight"/> is false.</summary>
    public VEX_Light Lamp(VEX_Light.LightType type, float intensity = 2f, bool withLight = true, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString(), lights.transform);
        if (withLight) go.AddComponent<Light>().type = LightType.Spot;
        var lamp = go.AddComponent<VEX_Light>();
        lamp.lightType = type;
        lamp.intensity = intensity;
        lamp.emissiveRenderer = Lens(type + " glass");
        lamp.emissiveColor = new Color(1f, 0.5f, 0.25f, 1f);
        return lamp;
    }

    public MeshRenderer Lens(string name)
    {
        var go = new GameObject(name, root.transform);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(0.2f, 0.1f, 0.05f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.LitName));
        return renderer;
    }

    public VEX_CarController Spawn()
    {
        car = VehicleFixture.Spawn(root);
        return car;
    }

    public void Frame(int frames = 1) => host.Step(frames, 1f / 60f);

    /// <summary>The glow on the lamp's lens right now.</summary>
    public static Color Glow(VEX_Light lamp) => lamp.emissiveRenderer!.materials[lamp.emissiveMaterialIndex]!.GetColor(Material.EmissionColor);

    public static bool Lit(VEX_Light lamp) => lamp.CurrentIntensity > lamp.intensity * 0.5f;
}
