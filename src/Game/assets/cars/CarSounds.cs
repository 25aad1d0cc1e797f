namespace Kavrolo;

/// <summary>The car's sound part: the package's sound set with the engine layers spread over this car's rev range.</summary>
public static class CarSounds
{
    // The package's layers are laid out for an engine that revs to this.
    private const float LayoutMaxRPM = 8000f;

    public static VEX_Audio AddAudio(GameObject root, CarDesign design)
    {
        var audio = new GameObject("Audio", root.transform).AddComponent<VEX_Audio>();
        audio.Reset();
        float k = design.maxEngineRPM > 0f ? design.maxEngineRPM / LayoutMaxRPM : 1f;
        foreach (var layer in audio.engineSounds)
        {
            if (layer == null) continue;
            // The idle layer stays where idle is; the driving layers stretch with the engine.
            if (layer.maxRPM > 1000f)
            {
                layer.minRPM *= k;
                layer.maxRPM *= k;
            }
            else
            {
                layer.maxRPM = MathF.Max(layer.maxRPM, design.minEngineRPM * 1.1f);
                // Idling should not drown out the car at speed.
                layer.maxVolume = 0.45f;
            }
        }
        return audio;
    }
}
