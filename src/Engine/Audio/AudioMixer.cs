namespace Engine;

/// <summary>
/// The software mixer: resamples each voice for its pitch, runs its filters, applies its gains and sums everything
/// into interleaved stereo, followed by a soft limiter. It is fed by snapshots the game thread publishes through a
/// lock-free triple buffer, so neither side ever waits for the other, and it allocates nothing while rendering.
/// One thread renders at a time: the sound device's, or the game's when there is no device.
/// </summary>
internal sealed class AudioMixer
{
    private const int MaxBlock = 512;
    private const int FreshBit = 4;

    private struct VoiceState
    {
        public long playId;
        public double pos;
        public float curL, curR;
        public bool ended;
        public float lowZ1L, lowZ2L, lowZ1R, lowZ2R;
        public float highZ1L, highZ2L, highZ1R, highZ2R;
        /// <summary>The block this voice was last in the snapshot, and its settings then (for fading it out once it is gone).</summary>
        public long stamp;
        public VoiceParams last;
    }

    public readonly int sampleRate;
    public readonly int capacity;

    private readonly MixSnapshot[] snapshots = [new(), new(), new()];
    private int backIndex;
    private int shared = 1;
    private int frontIndex = 2;

    private readonly VoiceState[] states;
    private readonly long[] statusPlayId;
    private readonly double[] statusPos;
    private readonly long[] endedPlayId;

    private readonly float[] voiceL = new float[MaxBlock];
    private readonly float[] voiceR = new float[MaxBlock];
    private readonly float[] mixL = new float[MaxBlock];
    private readonly float[] mixR = new float[MaxBlock];

    private float limiterEnvelope;
    private readonly float attack, release;
    private const float LimiterThreshold = 0.9f;

    private long renderedFrames;
    private long blockStamp;
    private int[] live, nextLive;
    private int liveCount, nextLiveCount;

    public AudioMixer(int sampleRate, int capacity)
    {
        this.sampleRate = sampleRate;
        this.capacity = capacity;
        states = new VoiceState[capacity];
        statusPlayId = new long[capacity];
        statusPos = new double[capacity];
        endedPlayId = new long[capacity];
        live = new int[capacity];
        nextLive = new int[capacity];
        attack = 1f - MathF.Exp(-1f / (0.001f * sampleRate));
        release = 1f - MathF.Exp(-1f / (0.150f * sampleRate));
    }

    /// <summary>Output frames rendered or skipped so far (the mixer's own clock).</summary>
    public long RenderedFrames => Interlocked.Read(ref renderedFrames);

    // ---- game thread side

    /// <summary>The snapshot the game thread may write; nobody else touches it until <see cref="Publish"/>.</summary>
    public MixSnapshot Back => snapshots[backIndex];

    /// <summary>Hands the back snapshot to the mixer and takes the one it no longer needs.</summary>
    public void Publish()
    {
        int old = Interlocked.Exchange(ref shared, backIndex | FreshBit);
        backIndex = old & 3;
    }

    /// <summary>Where the mixer has got to with a voice, as of its last block. False when it has not seen that play yet.</summary>
    public bool TryGetPosition(int slot, long playId, out double clipFrame)
    {
        clipFrame = Volatile.Read(ref statusPos[slot]);
        return Volatile.Read(ref statusPlayId[slot]) == playId;
    }

    public bool HasEnded(int slot, long playId) => Volatile.Read(ref endedPlayId[slot]) == playId;

    // ---- rendering side

    private MixSnapshot Acquire()
    {
        if ((Volatile.Read(ref shared) & FreshBit) != 0)
        {
            int old = Interlocked.Exchange(ref shared, frontIndex);
            frontIndex = old & 3;
        }
        return snapshots[frontIndex];
    }

    /// <summary>Fills interleaved stereo samples.</summary>
    public void Render(Span<float> output)
    {
        var snap = Acquire();
        int totalFrames = output.Length / 2;
        int done = 0;
        while (done < totalFrames)
        {
            int n = Math.Min(MaxBlock, totalFrames - done);
            var mL = mixL.AsSpan(0, n);
            var mR = mixR.AsSpan(0, n);
            mL.Clear();
            mR.Clear();
            blockStamp++;
            for (int v = 0; v < snap.count; v++) MixVoice(ref snap.voices[v], n, mL, mR);
            FadeOutDropped(n, mL, mR);
            Limit(mL, mR, output.Slice(done * 2, n * 2));
            done += n;
        }
        if ((output.Length & 1) != 0) output[^1] = 0f;
        Interlocked.Add(ref renderedFrames, totalFrames);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without producing sound (no device to listen).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        var snap = Acquire();
        // Nobody listens to skipped time, so nothing is left to fade out afterwards.
        liveCount = nextLiveCount = 0;
        for (int v = 0; v < snap.count; v++)
        {
            ref var p = ref snap.voices[v];
            ref var st = ref Begin(ref p);
            if (!st.ended && p.advance) Skip(ref p, ref st, frames);
            bool sounding = p.advance && p.audible;
            st.curL = sounding ? p.gainL : 0f;
            st.curR = sounding ? p.gainR : 0f;
            Report(ref p, ref st);
        }
        Interlocked.Add(ref renderedFrames, frames);
    }

    private ref VoiceState Begin(ref VoiceParams p)
    {
        ref var st = ref states[p.slot];
        if (st.playId != p.playId)
        {
            st = default;
            st.playId = p.playId;
            st.pos = Math.Max(0.0, p.startFrame);
            bool sounding = p.advance && p.audible;
            st.curL = sounding ? p.gainL : 0f;
            st.curR = sounding ? p.gainR : 0f;
        }
        if (p.frames <= 0) st.ended = true;
        else if (st.pos >= p.frames && !st.ended)
        {
            if (p.loop) st.pos %= p.frames;
            else st.ended = true;
        }
        return ref st;
    }

    private void Report(ref VoiceParams p, ref VoiceState st)
    {
        Volatile.Write(ref statusPos[p.slot], st.pos);
        Volatile.Write(ref statusPlayId[p.slot], p.playId);
        if (st.ended) Volatile.Write(ref endedPlayId[p.slot], p.playId);
    }

    private static void Skip(ref VoiceParams p, ref VoiceState st, int frames)
    {
        st.pos += p.rate * frames;
        if (st.pos < p.frames) return;
        if (p.loop) st.pos %= p.frames;
        else
        {
            st.pos = p.frames;
            st.ended = true;
        }
    }

    private void MixVoice(ref VoiceParams p, int n, Span<float> mL, Span<float> mR)
    {
        ref var st = ref Begin(ref p);
        st.stamp = blockStamp;
        st.last = p;
        if (st.ended)
        {
            Report(ref p, ref st);
            return;
        }
        // A voice that is paused or dropped glides out over one block rather than stopping dead, which would click.
        bool sounding = p.advance && p.audible;
        float targetL = sounding ? p.gainL : 0f, targetR = sounding ? p.gainR : 0f;
        bool silent = targetL == 0f && targetR == 0f && st.curL == 0f && st.curR == 0f;
        if (silent)
        {
            if (p.advance) Skip(ref p, ref st, n);
        }
        else
        {
            RenderVoice(ref p, ref st, n, targetL, targetR, mL, mR);
            if (sounding) nextLive[nextLiveCount++] = p.slot;
        }
        Report(ref p, ref st);
    }

    /// <summary>Voices that sounded in the last block but are gone from the snapshot (stopped, destroyed) fade out over this one.</summary>
    private void FadeOutDropped(int n, Span<float> mL, Span<float> mR)
    {
        for (int i = 0; i < liveCount; i++)
        {
            ref var st = ref states[live[i]];
            if (st.stamp == blockStamp || st.ended || (st.curL == 0f && st.curR == 0f)) continue;
            RenderVoice(ref st.last, ref st, n, 0f, 0f, mL, mR);
        }
        (live, nextLive) = (nextLive, live);
        liveCount = nextLiveCount;
        nextLiveCount = 0;
    }

    /// <summary>Resamples, filters and adds one voice to the mix, its gains gliding from where they were to the targets.</summary>
    private void RenderVoice(ref VoiceParams p, ref VoiceState st, int n, float targetL, float targetR, Span<float> mL, Span<float> mR)
    {
        bool stereo = p.channels == 2;
        var bufL = voiceL.AsSpan(0, n);
        var bufR = stereo ? voiceR.AsSpan(0, n) : bufL;
        int produced = Resample(ref p, ref st, bufL, voiceR.AsSpan(0, n), stereo);
        if (produced < n)
        {
            bufL[produced..].Clear();
            if (stereo) bufR[produced..].Clear();
        }

        if (p.lowPass)
        {
            p.low.Run(bufL, ref st.lowZ1L, ref st.lowZ2L);
            if (stereo) p.low.Run(bufR, ref st.lowZ1R, ref st.lowZ2R);
        }
        if (p.highPass)
        {
            p.high.Run(bufL, ref st.highZ1L, ref st.highZ2L);
            if (stereo) p.high.Run(bufR, ref st.highZ1R, ref st.highZ2R);
        }

        // Gains glide across the block so that volume and pan changes do not click.
        float gl = st.curL, gr = st.curR;
        float dl = (targetL - gl) / n, dr = (targetR - gr) / n;
        for (int i = 0; i < n; i++)
        {
            gl += dl;
            gr += dr;
            mL[i] += bufL[i] * gl;
            mR[i] += bufR[i] * gr;
        }
        st.curL = targetL;
        st.curR = targetR;
    }

    /// <summary>Linear-interpolating resampler; returns how many frames it produced before a one-shot clip ran out.</summary>
    private static int Resample(ref VoiceParams p, ref VoiceState st, Span<float> outL, Span<float> outR, bool stereo)
    {
        float[] d = p.data;
        int frames = p.frames;
        double pos = st.pos, rate = p.rate;
        bool loop = p.loop;
        int n = outL.Length;
        for (int i = 0; i < n; i++)
        {
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = loop ? 0 : i0;
            if (stereo)
            {
                float l0 = d[2 * i0], r0 = d[2 * i0 + 1];
                outL[i] = l0 + (d[2 * i1] - l0) * f;
                outR[i] = r0 + (d[2 * i1 + 1] - r0) * f;
            }
            else
            {
                float s0 = d[i0];
                outL[i] = s0 + (d[i1] - s0) * f;
            }
            pos += rate;
            if (pos >= frames)
            {
                if (loop) pos %= frames;
                else
                {
                    st.pos = frames;
                    st.ended = true;
                    return i + 1;
                }
            }
        }
        st.pos = pos;
        return n;
    }

    /// <summary>Holds peaks under the threshold with a fast envelope and rounds off whatever still gets past it.</summary>
    private void Limit(Span<float> mL, Span<float> mR, Span<float> output)
    {
        float env = limiterEnvelope;
        for (int i = 0; i < mL.Length; i++)
        {
            float l = mL[i], r = mR[i];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env += (peak - env) * (peak > env ? attack : release);
            if (env > LimiterThreshold)
            {
                float g = LimiterThreshold / env;
                l *= g;
                r *= g;
            }
            output[2 * i] = SoftClip(l);
            output[2 * i + 1] = SoftClip(r);
        }
        limiterEnvelope = env;
    }

    private static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterThreshold) return x;
        const float room = 1f - LimiterThreshold;
        return MathF.CopySign(LimiterThreshold + room * MathF.Tanh((a - LimiterThreshold) / room), x);
    }
}
