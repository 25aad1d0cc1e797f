using System.Numerics;

namespace Engine;

/// <summary>
/// The game-thread half of sound: keeps the enabled sources, hands out the mixer's voice slots, and at the end of
/// every frame turns each source's settings and its place relative to the listener into gains and rates for the
/// mixer, published in one snapshot. Without a sound device it also moves the mixer's clock on by the frame's
/// real time, so that playing sounds end and report it just as they would with one.
/// </summary>
internal sealed class AudioEngine : IEngineModule
{
    public const int SampleRate = 48000;
    public const int VoiceCapacity = 1024;
    private const float SpeedOfSound = 343f;

    private static AudioEngine? current;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => current = null;

    /// <summary>This host's audio engine, made on first use.</summary>
    public static AudioEngine Instance => current ??= Host.Current.GetOrAddModule(() => new AudioEngine());

    public readonly AudioMixer mixer = new(SampleRate, VoiceCapacity);

    /// <summary>How many voices are mixed at most; past it the lowest priority (then the quietest) only keep time.</summary>
    internal int maxRealVoices = 128;

    private readonly List<AudioSource> sources = new();
    // Handed out oldest-freed first, so a slot that was just let go (and may still be fading out) rests a while.
    private readonly int[] freeSlots = new int[VoiceCapacity];
    private int freeHead, freeCount;
    private long nextPlayId;
    private volatile bool deviceAttached;
    private double pendingFrames;
    private double lastRealtime = Host.Current.RealtimeSeconds;
    private bool warnedFull, warnedOfflineWithDevice;
    private float[] priorityKeys = new float[64];
    private int[] priorityOrder = new int[64];

    private Vector3 listenerPosition, listenerVelocity, listenerRight = Vector3.UnitX;
    private Vector3 listenerLast;
    private AudioListener? listenerLastSeen;

    private AudioEngine()
    {
        for (int i = 0; i < VoiceCapacity; i++) freeSlots[i] = i;
        freeCount = VoiceCapacity;
    }

    public int ModuleOrder => 1000;

    /// <summary>True while a sound device pulls blocks from the mixer on its own thread.</summary>
    public bool DeviceAttached => deviceAttached;

    public void AttachDevice() => deviceAttached = true;

    public void DetachDevice() => deviceAttached = false;

    // ---- sources and voices

    internal void Register(AudioSource s)
    {
        if (s.registryIndex >= 0) return;
        s.registryIndex = sources.Count;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.registryIndex;
        if (i < 0 || i >= sources.Count || sources[i] != (object)s) return;
        var last = sources[^1];
        sources[i] = last;
        last.registryIndex = i;
        sources.RemoveAt(sources.Count - 1);
        s.registryIndex = -1;
    }

    internal long NewPlayId() => ++nextPlayId;

    /// <summary>A free slot, or −1 (logged once) when every one is in use.</summary>
    internal int AcquireSlot()
    {
        if (freeCount == 0)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                Debug.LogWarning($"More than {VoiceCapacity} sounds are playing at once; further ones are not played.");
            }
            return -1;
        }
        int slot = freeSlots[freeHead];
        freeHead = (freeHead + 1) % VoiceCapacity;
        freeCount--;
        return slot;
    }

    internal void ReleaseSlot(int slot)
    {
        if (slot < 0) return;
        freeSlots[(freeHead + freeCount) % VoiceCapacity] = slot;
        freeCount++;
    }

    // ---- the frame

    public void EndFrame()
    {
        Push(Time.deltaTime, motion: true);
        // A device plays at the pace of real time, frame hitches included; so does the stand-in clock.
        double now = Host.Current.RealtimeSeconds;
        double elapsed = Math.Clamp(now - lastRealtime, 0.0, 10.0);
        lastRealtime = now;
        if (deviceAttached) return;
        pendingFrames += elapsed * SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        mixer.Advance(frames);
    }

    public void Shutdown()
    {
        foreach (var s in sources.ToArray()) s.Stop();
        sources.Clear();
        mixer.Back.count = 0;
        mixer.Publish();
    }

    /// <summary>Renders the current sound into <paramref name="stereo"/> on the calling thread (tests, tools, headless runs).</summary>
    public void RenderOffline(Span<float> stereo)
    {
        if (deviceAttached)
        {
            if (!warnedOfflineWithDevice)
            {
                warnedOfflineWithDevice = true;
                Debug.LogError("Offline rendering is not available while the sound device plays the mix.");
            }
            stereo.Clear();
            return;
        }
        Push(0f, motion: false);
        mixer.Render(stereo);
    }

    /// <summary>
    /// Writes every playing voice into the back snapshot and publishes it. With <paramref name="motion"/> the
    /// velocities for the Doppler shift are worked out from how far things moved in <paramref name="deltaTime"/>
    /// (nothing moves in a frame of zero game time); without it they stay as they were. Allocates only when the
    /// snapshot must grow.
    /// </summary>
    internal void Push(float deltaTime, bool motion)
    {
        UpdateListener(deltaTime, motion);
        var snap = mixer.Back;
        snap.count = 0;
        for (int i = 0; i < sources.Count; i++) Gather(sources[i], snap, deltaTime, motion);
        if (snap.count > maxRealVoices) DropByPriority(snap);
        mixer.Publish();
    }

    private void UpdateListener(float dt, bool motion)
    {
        var l = AudioListener.current;
        if (l is null || !l)
        {
            listenerPosition = listenerVelocity = Vector3.Zero;
            listenerRight = Vector3.UnitX;
            listenerLastSeen = null;
            return;
        }
        var pos = l.position;
        listenerPosition = pos;
        listenerRight = l.transform.right;
        if (!motion) return;
        listenerVelocity = ReferenceEquals(l, listenerLastSeen) && dt > 0f ? (pos - listenerLast) / dt : Vector3.Zero;
        listenerLastSeen = l;
        listenerLast = pos;
    }

    private void Gather(AudioSource s, MixSnapshot snap, float dt, bool motion)
    {
        var pos = s.transform.position;
        if (motion)
        {
            s.velocity = s.hasLastPosition && dt > 0f ? (pos - s.lastPosition) / dt : Vector3.Zero;
            s.lastPosition = pos;
            s.hasLastPosition = true;
        }

        s.ReleaseEndedVoices(this);
        if (!s.HasVoices) return;

        float gain = s.mute ? 0f : s.volume;
        if (s.outputAudioMixerGroup is { } group && group) gain *= group.volume;
        if (!s.ignoreListenerVolume) gain *= AudioListener.volume;

        float blend = s.spatialBlend;
        float pan = 0f;
        double doppler = 1.0;
        if (blend > 0f)
        {
            var rel = pos - listenerPosition;
            float distance = rel.Length();
            float roll = Rolloff(s.rolloffMode, distance, s.minDistance, s.maxDistance);
            gain *= 1f + (roll - 1f) * blend;
            if (distance > 1e-4f)
            {
                var dir = rel / distance;
                pan = Math.Clamp(Vector3.Dot(dir, listenerRight), -1f, 1f) * blend;
                float level = s.dopplerLevel * blend;
                if (level > 0f)
                {
                    // Speeds along the line between them; clamped so the shift stays within about ±1.6 octaves
                    // even when something is teleported or the world origin moves under both.
                    float limit = SpeedOfSound * 0.5f;
                    float sourceApproach = Math.Clamp(-Vector3.Dot(s.velocity, dir), -limit, limit);
                    float listenerApproach = Math.Clamp(Vector3.Dot(listenerVelocity, dir), -limit, limit);
                    doppler = (SpeedOfSound + listenerApproach * level) / (SpeedOfSound - sourceApproach * level);
                }
            }
        }

        // Equal power across the stereo field, scaled so that a centred sound plays at full gain in both ears.
        double angle = (pan + 1.0) * Math.PI / 4.0;
        float gainL = gain * (float)(Math.Cos(angle) * Math.Sqrt(2.0));
        float gainR = gain * (float)(Math.Sin(angle) * Math.Sqrt(2.0));

        bool held = s.IsPausedByUser || (AudioListener.pause && !s.ignoreListenerPause);
        double pitch = s.pitch * doppler;
        bool lowOn = false, highOn = false;
        Biquad low = default, high = default;
        var components = s.gameObject.components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is AudioLowPassFilter lp && lp.isActiveAndEnabled)
            {
                lowOn = true;
                low = lp.Coefficients(SampleRate);
            }
            else if (components[c] is AudioHighPassFilter hp && hp.isActiveAndEnabled)
            {
                highOn = true;
                high = hp.Coefficients(SampleRate);
            }
        }

        int voices = s.VoiceCount;
        for (int v = 0; v < voices; v++)
        {
            ref readonly var voice = ref s.VoiceAt(v);
            var clip = voice.clip;
            if (snap.count == snap.voices.Length) Array.Resize(ref snap.voices, snap.voices.Length * 2);
            ref var p = ref snap.voices[snap.count++];
            p.slot = voice.slot;
            p.playId = voice.playId;
            p.startFrame = voice.startFrame;
            p.data = clip.data;
            p.channels = clip.channels;
            p.frames = clip.samples;
            p.loop = voice.loop;
            p.advance = !held;
            p.audible = true;
            p.rate = clip.frequency / (double)SampleRate * pitch;
            p.gainL = gainL * voice.scale;
            p.gainR = gainR * voice.scale;
            p.lowPass = lowOn;
            p.low = low;
            p.highPass = highOn;
            p.high = high;
            // Lower priority value first, louder first among equals.
            if (priorityKeys.Length < snap.voices.Length)
            {
                Array.Resize(ref priorityKeys, snap.voices.Length);
                Array.Resize(ref priorityOrder, snap.voices.Length);
            }
            priorityKeys[snap.count - 1] = s.priority + (1f - Math.Clamp(MathF.Max(p.gainL, p.gainR), 0f, 1f)) * 0.999f;
        }
    }

    private void DropByPriority(MixSnapshot snap)
    {
        int n = snap.count;
        for (int i = 0; i < n; i++) priorityOrder[i] = i;
        Array.Sort(priorityKeys, priorityOrder, 0, n);
        for (int i = maxRealVoices; i < n; i++) snap.voices[priorityOrder[i]].audible = false;
    }

    /// <summary>The distance gain of a positional source, 0..1.</summary>
    internal static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / MathF.Min(distance, max);
    }
}
