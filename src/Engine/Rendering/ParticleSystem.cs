using System.Numerics;

namespace Engine;

public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}

public enum ParticleSystemShapeType
{
    Cone,
    Sphere,
}

/// <summary>A value that is one constant or picked between two for each particle.</summary>
[Serializable]
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;
    public bool twoConstants;

    public MinMaxCurve(float constant) { constantMin = constantMax = constant; twoConstants = false; }
    public MinMaxCurve(float min, float max) { constantMin = min; constantMax = max; twoConstants = true; }

    public float constant
    {
        readonly get => constantMax;
        set { constantMin = constantMax = value; twoConstants = false; }
    }

    public static implicit operator MinMaxCurve(float v) => new(v);

    internal readonly float Pick(System.Random rng) => twoConstants ? constantMin + (constantMax - constantMin) * (float)rng.NextDouble() : constantMax;
}

/// <summary>A colour that is one constant or picked between two for each particle.</summary>
[Serializable]
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;
    public bool twoColors;

    public MinMaxGradient(Color c) { colorMin = colorMax = c; twoColors = false; }
    public MinMaxGradient(Color min, Color max) { colorMin = min; colorMax = max; twoColors = true; }

    public Color color
    {
        readonly get => colorMax;
        set { colorMin = colorMax = value; twoColors = false; }
    }

    public static implicit operator MinMaxGradient(Color c) => new(c);

    internal readonly Color Pick(System.Random rng) => twoColors ? Color.Lerp(colorMin, colorMax, (float)rng.NextDouble()) : colorMax;
}

/// <summary>A number of particles emitted at a time after the system started, optionally repeated.</summary>
[Serializable]
public struct Burst
{
    public float time;
    public int count;
    public int cycleCount;
    public float repeatInterval;

    public Burst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval;
    }
}

/// <summary>
/// Particles simulated on the CPU and drawn as quads facing the camera by the <see cref="ParticleSystemRenderer"/>
/// beside it. Emission by time, by distance moved and in bursts; each particle gets a start lifetime, speed, size
/// and colour and falls with gravity times the modifier; over its life its size and opacity may follow a curve each
/// (so smoke can billow out and thin away). The settings are reached through the <see cref="main"/>,
/// <see cref="emission"/>, <see cref="shape"/>, <see cref="sizeOverLifetime"/> and <see cref="colorOverLifetime"/> views,
/// which write straight through to the system.
/// </summary>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed class ParticleSystem : Component, IRegistered
{
    [Serializable]
    internal sealed class Settings
    {
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public int maxParticles = 1000;
        public bool playOnAwake = true;
        public bool emissionEnabled = true;
        public MinMaxCurve rateOverTime = 10f;
        public MinMaxCurve rateOverDistance = 0f;
        public Burst[] bursts = [];
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float shapeAngle = 25f;
        public float shapeRadius = 1f;
        public bool sizeOverLifetimeEnabled;
        public AnimationCurve? sizeOverLifetime;
        public bool colorOverLifetimeEnabled;
        public AnimationCurve? alphaOverLifetime;
    }

    internal struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age, lifetime, size;
        public Color color;
    }

    [SerializeField] internal Settings settings = new();

    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing;
    private bool finished;
    private bool awoken;
    private float elapsed;
    private float emitDebt;
    private float distanceDebt;
    private Vector3 lastPosition;
    private int[] burstCycles = [];
    private readonly System.Random rng = new(Environment.TickCount);

    int IRegistered.registryIndex { get; set; } = -1;

    internal static readonly Registry<ParticleSystem> active = new();

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => active.Clear();

    public MainModule main => new(this);
    public EmissionModule emission => new(this);
    public ShapeModule shape => new(this);
    public SizeOverLifetimeModule sizeOverLifetime => new(this);
    public ColorOverLifetimeModule colorOverLifetime => new(this);

    /// <summary>What a particle of that age and lifetime is drawn at: its start size and colour times the life curves.</summary>
    internal void Appearance(in Particle p, out float size, out Color color)
    {
        var s = settings;
        float t = Math.Clamp(p.age / p.lifetime, 0f, 1f);
        size = p.size;
        color = p.color;
        if (s.sizeOverLifetimeEnabled && s.sizeOverLifetime is { } grow) size *= MathF.Max(0f, grow.Evaluate(t));
        if (s.colorOverLifetimeEnabled && s.alphaOverLifetime is { } fade) color.a *= Math.Clamp(fade.Evaluate(t), 0f, 1f);
    }

    public bool isPlaying => playing;
    public bool isEmitting => playing && !finished && settings.emissionEnabled;
    public bool isStopped => !playing && count == 0;
    public bool isPaused => false;
    public int particleCount => count;

    /// <summary>Seconds since the system started playing (wraps with the duration while looping).</summary>
    public float time => elapsed;

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (ps.playing) continue;
            ps.playing = true;
            ps.finished = false;
            ps.elapsed = 0f;
            ps.emitDebt = 0f;
            ps.distanceDebt = 0f;
            ps.lastPosition = ps.transform.position;
            ps.burstCycles = new int[ps.settings.bursts.Length];
        }
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.playing = false;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(true) : [this];

    internal ReadOnlySpan<Particle> Live => new(particles, 0, count);

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var s = settings;
        var gravity = Physics.gravity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.velocity += gravity * (s.gravityModifier.constantMax * dt);
            p.position += p.velocity * dt;
        }

        if (!playing) return;
        if (finished)
        {
            // A system that ran its course stays playing while its last particles live.
            if (count == 0) playing = false;
            return;
        }
        elapsed += dt;
        if (s.emissionEnabled)
        {
            emitDebt += s.rateOverTime.Pick(rng) * dt;
            var pos = transform.position;
            float rateD = s.rateOverDistance.Pick(rng);
            if (rateD > 0f) distanceDebt += Vector3.Distance(pos, lastPosition) * rateD;
            lastPosition = pos;
            int n = (int)emitDebt + (int)distanceDebt;
            emitDebt -= (int)emitDebt;
            distanceDebt -= (int)distanceDebt;
            for (int i = 0; i < n; i++) Spawn();
            for (int b = 0; b < s.bursts.Length; b++)
            {
                var burst = s.bursts[b];
                int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
                while (burstCycles.Length > b && burstCycles[b] < cycles)
                {
                    float at = burst.time + burstCycles[b] * MathF.Max(burst.repeatInterval, 0.0001f);
                    if (at > elapsed) break;
                    burstCycles[b]++;
                    Emit(burst.count);
                }
            }
        }
        else lastPosition = transform.position;

        if (elapsed >= s.duration)
        {
            if (s.loop)
            {
                elapsed -= s.duration;
                // A new loop starts its bursts over; the counters are kept (a looping exhaust loops every second).
                if (burstCycles.Length == s.bursts.Length) Array.Clear(burstCycles);
                else burstCycles = new int[s.bursts.Length];
            }
            else
            {
                finished = true;
                if (count == 0) playing = false;
            }
        }
    }

    private void Spawn()
    {
        var s = settings;
        if (count >= Math.Max(0, s.maxParticles)) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(16, s.maxParticles)));
        Vector3 dir, offset;
        if (s.shapeType == ParticleSystemShapeType.Sphere)
        {
            dir = RandomUnit();
            offset = dir * s.shapeRadius * (float)rng.NextDouble();
        }
        else
        {
            // A cone along +z: a point on the base disc, heading out at up to the cone's angle.
            float a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)rng.NextDouble());
            var disc = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            offset = new Vector3(disc * s.shapeRadius, 0f);
            float tilt = MathF.Tan(Math.Clamp(s.shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
            dir = Vector3.Normalize(new Vector3(disc * tilt, 1f));
        }
        float speed = s.startSpeed.Pick(rng);
        var p = new Particle
        {
            lifetime = MathF.Max(0.0001f, s.startLifetime.Pick(rng)),
            size = s.startSize.Pick(rng),
            color = s.startColor.Pick(rng),
        };
        if (s.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = transform.TransformPoint(offset);
            p.velocity = transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.position = offset;
            p.velocity = dir * speed;
        }
        particles[count++] = p;
    }

    private Vector3 RandomUnit()
    {
        float z = (float)rng.NextDouble() * 2f - 1f, a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    internal override void OnAttached()
    {
        if (gameObject.activeInHierarchy) OnActiveChanged(true);
    }

    internal override void OnActiveChanged(bool isActive)
    {
        if (!isActive)
        {
            active.Remove(this);
            return;
        }
        active.Add(this);
        Host.Current.GetOrAddModule(() => new ParticleSimulation());
        if (!awoken)
        {
            awoken = true;
            if (settings.playOnAwake) Play(false);
        }
    }

    internal override void OnDetached() => active.Remove(this);

    // ---- the settings views; each writes straight through to the system it came from

    public readonly struct MainModule(ParticleSystem ps)
    {
        public float duration { get => ps.settings.duration; set => ps.settings.duration = MathF.Max(0.05f, value); }
        public bool loop { get => ps.settings.loop; set => ps.settings.loop = value; }
        public MinMaxCurve startLifetime { get => ps.settings.startLifetime; set => ps.settings.startLifetime = value; }
        public float startLifetimeMultiplier { get => ps.settings.startLifetime.constantMax; set => ps.settings.startLifetime = value; }
        public MinMaxCurve startSpeed { get => ps.settings.startSpeed; set => ps.settings.startSpeed = value; }
        public float startSpeedMultiplier { get => ps.settings.startSpeed.constantMax; set => ps.settings.startSpeed = value; }
        public MinMaxCurve startSize { get => ps.settings.startSize; set => ps.settings.startSize = value; }
        public float startSizeMultiplier { get => ps.settings.startSize.constantMax; set => ps.settings.startSize = value; }
        public MinMaxGradient startColor { get => ps.settings.startColor; set => ps.settings.startColor = value; }
        public MinMaxCurve gravityModifier { get => ps.settings.gravityModifier; set => ps.settings.gravityModifier = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => ps.settings.simulationSpace; set => ps.settings.simulationSpace = value; }
        public int maxParticles { get => ps.settings.maxParticles; set => ps.settings.maxParticles = Math.Max(0, value); }
        public bool playOnAwake { get => ps.settings.playOnAwake; set => ps.settings.playOnAwake = value; }
    }

    public readonly struct EmissionModule(ParticleSystem ps)
    {
        public bool enabled { get => ps.settings.emissionEnabled; set => ps.settings.emissionEnabled = value; }
        public MinMaxCurve rateOverTime { get => ps.settings.rateOverTime; set => ps.settings.rateOverTime = value; }
        public float rateOverTimeMultiplier { get => ps.settings.rateOverTime.constantMax; set => ps.settings.rateOverTime = value; }
        public MinMaxCurve rateOverDistance { get => ps.settings.rateOverDistance; set => ps.settings.rateOverDistance = value; }
        public float rateOverDistanceMultiplier { get => ps.settings.rateOverDistance.constantMax; set => ps.settings.rateOverDistance = value; }
        public int burstCount => ps.settings.bursts.Length;
        public void SetBursts(Burst[] bursts) { ps.settings.bursts = (Burst[])(bursts ?? []).Clone(); ps.burstCycles = new int[ps.settings.bursts.Length]; }
        public Burst GetBurst(int index) => ps.settings.bursts[index];
    }

    /// <summary>A particle's size over its life: its start size times the curve at its age over its lifetime (0 to 1).</summary>
    public readonly struct SizeOverLifetimeModule(ParticleSystem ps)
    {
        public bool enabled { get => ps.settings.sizeOverLifetimeEnabled; set => ps.settings.sizeOverLifetimeEnabled = value; }
        public AnimationCurve? size { get => ps.settings.sizeOverLifetime; set => ps.settings.sizeOverLifetime = value; }
    }

    /// <summary>A particle's opacity over its life: its start colour's alpha times the curve at its age over its lifetime (0 to 1).</summary>
    public readonly struct ColorOverLifetimeModule(ParticleSystem ps)
    {
        public bool enabled { get => ps.settings.colorOverLifetimeEnabled; set => ps.settings.colorOverLifetimeEnabled = value; }
        public AnimationCurve? alpha { get => ps.settings.alphaOverLifetime; set => ps.settings.alphaOverLifetime = value; }
    }

    public readonly struct ShapeModule(ParticleSystem ps)
    {
        public ParticleSystemShapeType shapeType { get => ps.settings.shapeType; set => ps.settings.shapeType = value; }
        public float angle { get => ps.settings.shapeAngle; set => ps.settings.shapeAngle = value; }
        public float radius { get => ps.settings.shapeRadius; set => ps.settings.shapeRadius = MathF.Max(0f, value); }
    }
}

/// <summary>Moves every particle system on by the frame's time and lets trails record, headless or windowed.</summary>
internal sealed class ParticleSimulation : IEngineModule
{
    public int ModuleOrder => 50;

    public void AfterUpdate()
    {
        var list = ParticleSystem.active.Items;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(Time.deltaTime);
        var trails = TrailRenderer.active;
        for (int i = 0; i < trails.Count; i++) trails[i].Tick();
    }
}
