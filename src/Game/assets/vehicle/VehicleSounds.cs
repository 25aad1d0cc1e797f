namespace Kavrolo;

/// <summary>
/// The car sounds of the "VEX_Settings" asset, all made in code. The engine is recorded at four firing rates, each on
/// load and off load; the cars pitch and cross-fade them by engine speed and throttle. Clips are made once per
/// process: they are plain sample data that no one changes, and making them again for every host would only cost time.
/// </summary>
public static class VehicleSounds
{
    private const int Rate = AudioSynth.DefaultFrequency;
    private static readonly Dictionary<string, AudioClip> made = new();

    /// <summary>Puts every car sound into the settings.</summary>
    public static void Fill(VEX_Settings s)
    {
        // Firing rates chosen so that, at the pitch the car plays each layer with in the middle of its band, the
        // engine sounds like a four-cylinder at that speed (two firings per turn).
        s.engineIdleClipOn = Clip("Engine_Idle_On", () => CarSynth.EngineLoop("Engine_Idle_On", 32f, true, 1f, 11));
        s.engineIdleClipOff = Clip("Engine_Idle_Off", () => Coasting(CarSynth.EngineLoop("Engine_Idle_Off", 32f, false, 1f, 12)));
        s.engineLowClipOn = Clip("Engine_Low_On", () => CarSynth.EngineLoop("Engine_Low_On", 47f, true, 1f, 21));
        s.engineLowClipOff = Clip("Engine_Low_Off", () => Coasting(CarSynth.EngineLoop("Engine_Low_Off", 47f, false, 1f, 22)));
        s.engineMedClipOn = Clip("Engine_Med_On", () => CarSynth.EngineLoop("Engine_Med_On", 100f, true, 1f, 31));
        s.engineMedClipOff = Clip("Engine_Med_Off", () => Coasting(CarSynth.EngineLoop("Engine_Med_Off", 100f, false, 1f, 32)));
        s.engineHighClipOn = Clip("Engine_High_On", () => CarSynth.EngineLoop("Engine_High_On", 141f, true, 1f, 41));
        s.engineHighClipOff = Clip("Engine_High_Off", () => Coasting(CarSynth.EngineLoop("Engine_High_Off", 141f, false, 1f, 42)));
        s.engineStartClip = Clip("Engine_Start", Starter);
        s.reversingClip = Clip("Reversing", () => Whine("Reversing", 620f, 2f));
        s.windClip = Clip("Wind", () => CarSynth.Wind("Wind", 4f, 5));
        s.brakeClip = Clip("Brake_Squeal", () => CarSynth.Skid("Brake_Squeal", 2f, 2600f, 7));
        s.NOSClip = Clip("NOS", () => AudioSynth.Noise("NOS", 2f, 1500f, 9000f, 8));
        s.turboClip = Clip("Turbo", () => Whine("Turbo", 3200f, 2f, hiss: 0.5f));
        s.wheelDeflateClip = Clip("Wheel_Deflate", () => Burst("Wheel_Deflate", 1.2f, 1500f, 8000f, attack: 0.01f, decay: 2.5f, seed: 9));
        s.wheelInflateClip = Clip("Wheel_Inflate", () => Burst("Wheel_Inflate", 0.8f, 1000f, 6000f, attack: 0.3f, decay: 1f, seed: 10));
        s.wheelFlatClip = Clip("Wheel_Flat", FlatRumble);
        s.indicatorClip = Clip("Indicator", () => AudioSynth.Click("Indicator", 0.03f, 3000f, 13));
        s.bumpClip = Clip("Bump", () => AudioSynth.Thump("Bump", 0.3f, 70f, 14));
        s.gearClips = [.. Variants("Gear", 3, i => AudioSynth.Click($"Gear_{i}", 0.06f, 1400f + 250f * i, 20 + i))];
        s.crashClips = [.. Variants("Crash", 3, i => AudioSynth.Thump($"Crash_{i}", 0.7f + 0.1f * i, 55f - 6f * i, 30 + i))];
        s.blowoutClip = [.. Variants("Blowout", 2, i => Burst($"Blowout_{i}", 0.5f, 800f, 6000f, attack: 0.005f, decay: 7f, seed: 40 + i))];
        s.exhaustFlameClips = [.. Variants("Exhaust_Pop", 3, i => AudioSynth.Thump($"Exhaust_Pop_{i}", 0.18f, 90f + 15f * i, 50 + i))];
    }

    private static AudioClip Clip(string name, Func<AudioClip> make)
    {
        if (made.TryGetValue(name, out var clip) && clip) return clip;
        clip = make();
        made[name] = clip;
        return clip;
    }

    private static IEnumerable<AudioClip> Variants(string name, int count, Func<int, AudioClip> make)
    {
        for (int i = 0; i < count; i++)
        {
            int k = i;
            yield return Clip($"{name}_{i}", () => make(k));
        }
    }

    private static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    // A closed throttle is quieter than the same revs on load.
    private static AudioClip Coasting(AudioClip clip)
    {
        var d = Samples(clip);
        for (int n = 0; n < d.Length; n++) d[n] *= 0.6f;
        return AudioClip.FromSamples(clip.name, d, clip.channels, clip.frequency);
    }

    // The starter: the engine cranking slowly and unevenly, then catching into idle.
    private static AudioClip Starter()
    {
        var crank = Samples(CarSynth.EngineLoop("Crank", 12f, false, 0.9f, 61));
        var idle = Samples(CarSynth.EngineLoop("Catch", 32f, true, 0.5f, 62));
        var d = new float[crank.Length + idle.Length];
        for (int n = 0; n < crank.Length; n++)
        {
            double t = n / (double)Rate;
            d[n] = crank[n] * (float)(0.5 + 0.3 * Math.Sin(2 * Math.PI * 6 * t)) * (float)Math.Min(1.0, t * 20);
        }
        for (int n = 0; n < idle.Length; n++)
        {
            double t = n / (double)Rate;
            d[crank.Length + n] = idle[n] * (float)(Math.Min(1.0, t * 30) * Math.Exp(-t * 4));
        }
        return AudioClip.FromSamples("Engine_Start", d, 1, Rate);
    }

    // A gear or turbo whine over a little hiss, with whole cycles over the loop so it repeats without a seam.
    private static AudioClip Whine(string name, float hz, float seconds, float hiss = 0.2f)
    {
        var d = Samples(AudioSynth.Noise(name, seconds, hz * 0.5f, hz * 3f, name.Length));
        double length = d.Length / (double)Rate;
        double f = Math.Max(1, Math.Round(hz * length)) / length;
        for (int n = 0; n < d.Length; n++)
        {
            double phase = 2 * Math.PI * f * n / Rate;
            d[n] = hiss * d[n] + 0.45f * (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase));
        }
        return AudioClip.FromSamples(name, d, 1, Rate);
    }

    // A rush of air that swells in and dies away.
    private static AudioClip Burst(string name, float seconds, float lowHz, float highHz, float attack, float decay, int seed)
    {
        var d = Samples(AudioSynth.Noise(name, seconds, lowHz, highHz, seed));
        for (int n = 0; n < d.Length; n++)
        {
            double t = n / (double)Rate;
            double end = Math.Min(1.0, (d.Length - n) / (0.01 * Rate));
            d[n] *= (float)(Math.Min(1.0, t / attack) * Math.Exp(-t * decay) * end);
        }
        return AudioClip.FromSamples(name, d, 1, Rate);
    }

    // A flat tyre: the rolling rumble with a slap once a turn.
    private static AudioClip FlatRumble()
    {
        var d = Samples(CarSynth.TyreRoll("Wheel_Flat", 2f, 15));
        const int slaps = 8;
        for (int n = 0; n < d.Length; n++)
        {
            double phase = 2 * Math.PI * slaps * n / d.Length;
            d[n] *= (float)(0.4 + 0.6 * Math.Pow(0.5 + 0.5 * Math.Cos(phase), 6));
        }
        return AudioClip.FromSamples("Wheel_Flat", d, 1, Rate);
    }
}
