namespace Engine;

/// <summary>
/// A sound in memory: interleaved float samples (−1..1), one or two channels, at its own sample rate. Made from
/// samples, loaded from a WAV file, or synthesised (<see cref="AudioSynth"/>).
/// </summary>
public sealed class AudioClip : Object
{
    /// <summary>Interleaved samples; the mixer reads it directly, so its length never changes.</summary>
    internal readonly float[] data;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[samples * channels];
    }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of each channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>A silent clip to fill with <see cref="SetData"/>. Only mono and stereo are mixed.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is not (1 or 2) || frequency <= 0 || lengthSamples < 0)
        {
            Debug.LogError($"AudioClip \"{name}\": {channels} channels at {frequency} Hz with {lengthSamples} samples cannot be played; made an empty mono clip instead.");
            return new AudioClip(name, 0, 1, 48000);
        }
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding a copy of interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var clip = Create(name, channels > 0 ? interleaved.Length / channels : 0, channels, frequency);
        interleaved[..clip.data.Length].CopyTo(clip.data);
        return clip;
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/> on; the clip's length stays.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
        {
            Debug.LogError($"AudioClip \"{name}\": offset {offsetSamples} is outside the clip.");
            return false;
        }
        int n = Math.Min(interleaved.Length, data.Length - start);
        interleaved[..n].CopyTo(data.AsSpan(start));
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/> on.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
        {
            Debug.LogError($"AudioClip \"{name}\": offset {offsetSamples} is outside the clip.");
            return false;
        }
        int n = Math.Min(interleaved.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(interleaved);
        return true;
    }

    /// <summary>Loads a WAV file (8/16/24/32-bit integer or 32-bit float, mono or stereo). Null, with a logged reason, when it cannot.</summary>
    public static AudioClip? LoadWav(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Sound file \"{path}\" could not be read: {e.Message}");
            return null;
        }
        return FromWav(Path.GetFileNameWithoutExtension(path), bytes);
    }

    /// <summary>Decodes WAV bytes. Null, with a logged reason, when they are not a WAV the mixer can play.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        var result = WavDecoder.Decode(bytes, out var error);
        if (result is not { } wav)
        {
            Debug.LogError($"Sound \"{name}\" is not a usable WAV file: {error}");
            return null;
        }
        var clip = new AudioClip(name, wav.frames, wav.channels, wav.frequency);
        wav.decode(clip.data);
        return clip;
    }
}
