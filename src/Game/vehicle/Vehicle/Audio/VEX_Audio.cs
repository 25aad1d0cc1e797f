/*
 * Drives the car's sounds from Update, which reads the car's state and hands it to five methods,
 * one group of sounds each. Lasting sounds keep one source in their settings object: the first
 * frame that needs it makes it, and later frames only change its volume, pitch or playing state.
 * Gear shifts, crashes and tyre deflate or inflate sounds instead get a new source per event that
 * destroys itself. Sources are built through NewSource, which calls VEX_AudioSource and then
 * places the result. A short while after Start the existing sources are listed, so that OnDisable
 * can switch their objects off and OnEnable can restore them.
 */
using System.Collections;

/// <summary>
/// Most of the car's sounds: the layered engine that follows engine speed and throttle, the starter, gear shifts,
/// reversing whine, brake squeal, flat-tyre rumble, wind, nitrous, exhaust pops, turbo whistle and blow-off, crashes
/// and the tyre deflate and inflate sounds. Sources are made when first needed, under "All Audio Sources" of this
/// part's object, and their pitch and volume follow the car every frame. The tyre skid belongs to the wheels.
/// </summary>
public partial class VEX_Audio : VEX_Component
{
    /// <summary>Output group for every source the car's sound parts make (optional).</summary>
    public AudioMixerGroup? audioMixer;
    /// <summary>
    /// Null entries are skipped, and so is a null array. Each layer is worked out from its own
    /// band, so their order doesn't matter.
    /// </summary>
    public EngineSound?[] engineSounds = new EngineSound?[4];
    public EngineStart? engineStart = new();
    public GearboxSound? gearboxSound = new();
    /// <summary>
    /// The gear seen on the previous frame; Gearbox compares it with the current one to notice a
    /// shift.
    /// </summary>
    public int lastGear;
    public CrashSound? crashSound = new();
    public ReverseSound? reverseSound = new();
    public WindSound? windSound = new();
    public BrakeSound? brakeSound = new();
    public NosSound? nosSound = new();
    public TurboSound? turboSound = new();
    public ExhaustFlameSound? exhaustFlameSound = new();
    public BlowSound? blowSound = new();
    public DeflateSound? wheelDeflateSound = new();
    public InflateSound? wheelInflateSound = new();
    public FlatSound? wheelFlatSound = new();
    /// <summary>
    /// Filled once by CollectSources and null until then. Sources made later are not in it, so
    /// OnDisable and OnEnable leave those alone.
    /// </summary>
    public AudioSource[]? allAudioSources;
    /// <summary>
    /// Active flags matched by index to allAudioSources; empty when there is nothing to restore.
    /// </summary>
    public bool[] audioStatesBeforeDisabling = [];

    private static readonly WaitForSeconds collectDelay = new(0.1f);

    /// <summary>
    /// The set-up a freshly added part gets: four engine layers (low, mid, high, idle) and every other sound with its
    /// defaults, the clips taken from the package settings where they hold them.
    /// </summary>
    public void Reset()
    {
        var s = VEXSettings;
        // The bands overlap so one layer fades in while another fades out. At 7000 rpm the mid
        // layer is at 0.65 * (1 - 1000/4000) = 0.49 and the high one at 0.75 * 1000/2000 = 0.375.
        // The idle layer peaks at 800 rpm and is gone by 1600.
        engineSounds =
        [
            Layer(0f, 3000f, 0.55f, s.engineLowClipOn, s.engineLowClipOff),
            Layer(2000f, 6000f, 0.65f, s.engineMedClipOn, s.engineMedClipOff),
            Layer(6000f, 8000f, 0.75f, s.engineHighClipOn, s.engineHighClipOff),
            Layer(0f, 800f, 0.75f, s.engineIdleClipOn, s.engineIdleClipOff),
        ];
        engineStart = new() { audioClips = s.engineStartClip };
        gearboxSound = new();
        // The list is copied into a new array, so later changes to the settings list don't reach
        // this car. With no clips there, the sound keeps its class default.
        if (s.gearClips is { Count: > 0 }) gearboxSound.audioClips = [.. s.gearClips];
        crashSound = new();
        if (s.crashClips is { Count: > 0 }) crashSound.audioClips = [.. s.crashClips];
        reverseSound = new() { audioClips = s.reversingClip };
        windSound = new() { audioClips = s.windClip };
        brakeSound = new() { audioClips = s.brakeClip };
        nosSound = new() { audioClips = s.NOSClip };
        exhaustFlameSound = new();
        if (s.exhaustFlameClips is { Count: > 0 }) exhaustFlameSound.audioClips = [.. s.exhaustFlameClips];
        turboSound = new() { audioClips = s.turboClip };
        blowSound = new();
        if (s.blowoutClip is { Count: > 0 }) blowSound.audioClips = [.. s.blowoutClip];
        wheelDeflateSound = new() { audioClips = s.wheelDeflateClip };
        wheelInflateSound = new() { audioClips = s.wheelInflateClip };
        wheelFlatSound = new() { audioClips = s.wheelFlatClip };
    }

    /// <summary>
    /// The layers differ only in band, peak volume and clips; pitch range, hearing distances and
    /// position are shared here.
    /// </summary>
    private static EngineSound Layer(float minRPM, float maxRPM, float maxVolume, AudioClip? on, AudioClip? off) => new()
    {
        minRPM = minRPM,
        maxRPM = maxRPM,
        maxVolume = maxVolume,
        minVolume = 0f,
        minPitch = 0.85f,
        maxPitch = 1.65f,
        minDistance = 10f,
        maxDistance = 200f,
        localPosition = new Vector3(0f, 0f, 1.5f),
        audioClipOn = on,
        audioClipOff = off,
    };

    public void Reload() { }

    // ---- lifecycle

    public override void Start()
    {
        base.Start();
        StartCoroutine(CollectSources());
    }

    // The wheels make their skid sources a moment after start; waiting a little catches them too.
    private IEnumerator CollectSources()
    {
        // The wait runs outside Update, so the frame methods may already have made some of their
        // sources by the time the list is taken.
        yield return collectDelay;
        // The true argument includes sources on inactive objects, which would otherwise miss the
        // save and restore.
        allAudioSources = GetComponentsInChildren<AudioSource>(true);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        var sources = allAudioSources;
        // The flags only make sense for the list they were saved from. On the first enable nothing
        // is saved yet, and a disable before the list existed saves nothing, so both cases end
        // here.
        if (sources == null || sources.Length == 0 || audioStatesBeforeDisabling.Length != sources.Length) return;
        for (int i = 0; i < sources.Length; i++)
            if (sources[i] != null) sources[i].gameObject.SetActive(audioStatesBeforeDisabling[i]);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // Cleared before the early return, so flags from an earlier disable can't be applied
        // again.
        audioStatesBeforeDisabling = [];
        var sources = allAudioSources;
        if (sources == null || sources.Length == 0) return;
        var states = new bool[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            // A destroyed source keeps its slot with a false flag, which holds the later indexes
            // in step; OnEnable skips it too.
            if (sources[i] == null) continue;
            // The flag must be read before the object is switched off, or each source would be
            // saved as inactive.
            states[i] = sources[i].gameObject.activeSelf;
            sources[i].gameObject.SetActive(false);
        }
        audioStatesBeforeDisabling = states;
    }

    public override void Update()
    {
        var car = CarController;
        if (car == null) return;
        Engine();
        Gearbox();
        Wheel();
        Exhaust();
        Others();
    }

    // ---- per frame

    public void Engine()
    {
        var car = CarController;
        if (car == null) return;
        var engine = car.Engine;
        // Without an engine the starter, turbo and blow-off are left alone as well, not just the
        // layers.
        if (engine == null) return;

        var start = engineStart;
        if (start != null && start.audioClips != null)
        {
            if (start.audioSource == null)
                start.audioSource = NewSource(start.audioClips, start.localPosition, start.minDistance, start.maxDistance, start.maxVolume, loop: false, playNow: false);
            // The isPlaying test stops the clip from restarting each frame while the engine
            // cranks. If cranking outlasts the clip, it plays again.
            if (start.audioSource != null && !start.audioSource.isPlaying && engine.engineStarting) start.audioSource.Play();
        }

        var layers = engineSounds;
        if (layers != null)
        {
            // Share of top engine speed, used for pitch only; the guard avoids dividing by a zero
            // maximum.
            float t = car.maxEngineRPM > 0f ? Mathf.Clamp01(car.engineRPM / car.maxEngineRPM) : 0f;
            float throttle = Mathf.Clamp01(car.fuelInput_V);
            foreach (var layer in layers)
            {
                if (layer == null) continue;
                if (layer.audioClipOn != null)
                {
                    // Made silent, because the real volume is only known further down.
                    layer.audioSourceOn ??= NewSource(layer.audioClipOn, layer.localPosition, layer.minDistance, layer.maxDistance, 0f, loop: true, playNow: false);
                    // Switching a source's object off stops it, so a loop has to be started again
                    // after the part is re-enabled.
                    if (!layer.audioSourceOn.isPlaying) layer.audioSourceOn.Play();
                }
                if (layer.audioClipOff != null)
                {
                    layer.audioSourceOff ??= NewSource(layer.audioClipOff, layer.localPosition, layer.minDistance, layer.maxDistance, 0f, loop: true, playNow: false);
                    if (!layer.audioSourceOff.isPlaying) layer.audioSourceOff.Play();
                }
                // Volume is split between the two recordings, so a layer with only one clip stays
                // at the zero volume it was made with.
                if (layer.audioSourceOn == null || layer.audioSourceOff == null) continue;

                // Pitch follows the whole rev range, not the layer's band, so layers with the same
                // pitch limits stay in tune. With 0.85 to 1.65, half of top speed gives 1.25.
                float pitch = layer.minPitch + (layer.maxPitch - layer.minPitch) * t;
                float band = layer.maxRPM - layer.minRPM;
                // Volume climbs across the band: a layer of 2000 to 6000 rpm with volumes 0 to
                // 0.65 gives 0.325 at 4000 rpm, and stays silent below 2000.
                float volume = layer.minVolume + (layer.maxVolume - layer.minVolume) * Share(car.engineRPM - layer.minRPM, band);
                // Above its band a layer fades out over a stretch as wide as the band, handing over to the next one.
                if (car.engineRPM >= layer.maxRPM) volume *= 1f - Share(car.engineRPM - layer.maxRPM, band);
                layer.audioSourceOn.pitch = layer.audioSourceOff.pitch = pitch;
                // The on and off recordings share the layer's volume by throttle: 0.25 gives a
                // quarter to the on clip and three quarters to the off clip.
                layer.audioSourceOn.volume = volume * throttle;
                layer.audioSourceOff.volume = volume * (1f - throttle);
            }
        }

        var turbo = turboSound;
        if (turbo != null && turbo.audioClips != null)
        {
            // Volume follows boost, so half of the maximum charge gives half of maxVolume; a
            // maximum of zero keeps the loop silent.
            if (turbo.audioSource != null)
                turbo.audioSource.volume = turbo.maxVolume * (engine.maxTurboChargePsi > 0f ? Mathf.Clamp01(engine.turboChargePsi / engine.maxTurboChargePsi) : 0f);
            else
                turbo.audioSource = NewSource(turbo.audioClips, turbo.localPosition, turbo.minDistance, turbo.maxDistance, 0f, loop: true, playNow: true);
        }

        var blow = blowSound;
        if (blow != null && blow.audioClips is { Length: > 0 } blowClips)
        {
            // The frame that makes the source only prepares it. The return skips nothing else,
            // since the blow-off is the last step here.
            if (blow.audioSource == null)
            {
                blow.audioSource = NewSource(blowClips[0], blow.localPosition, blow.minDistance, blow.maxDistance, blow.maxVolume, loop: false, playNow: false);
                return;
            }
            // A blow-off still sounding is left to finish, and a hole in the clip list is passed
            // over.
            if (engine.turboBlowOut && !blow.audioSource.isPlaying && Pick(blowClips) is { } clip)
            {
                blow.audioSource.clip = clip;
                blow.audioSource.Play();
            }
        }
    }

    public void Gearbox()
    {
        var car = CarController;
        if (car == null || car.Gearbox == null) return;

        var gear = gearboxSound;
        if (gear != null && gear.audioClips is { Length: > 0 } gearClips && lastGear != car.currentGear)
        {
            var clip = Pick(gearClips);
            // Each shift has its own source, so quick shifts overlap instead of cutting each other
            // off.
            if (clip != null) NewSource(clip, gear.localPosition, gear.minDistance, gear.maxDistance, gear.maxVolume, loop: false, playNow: true, destroyAfterFinished: true);
        }
        // Updated even when no shift sound is set up, so clips assigned later don't sound for an
        // old gear change.
        lastGear = car.currentGear;

        var reverse = reverseSound;
        if (reverse != null && reverse.audioClips != null)
        {
            if (reverse.audioSource != null)
            {
                // Only negative speed counts: -20 gives 0.5, -40 or beyond gives 1, and forward
                // motion is clamped to 0, which silences the whine.
                float t = Mathf.Clamp01(car.speed / -40f);
                reverse.audioSource.volume = t * reverse.maxVolume;
                reverse.audioSource.pitch = reverse.minPitch + (reverse.maxPitch - reverse.minPitch) * t;
            }
            else reverse.audioSource = NewSource(reverse.audioClips, reverse.localPosition, reverse.minDistance, reverse.maxDistance, 0f, loop: true, playNow: true);
        }
    }

    public void Wheel()
    {
        var car = CarController;
        if (car == null) return;
        var wheels = car.AllWheelColliders;
        if (wheels.Length == 0) return;

        var brake = brakeSound;
        if (brake != null && brake.audioClips != null)
        {
            brake.audioSource ??= NewSource(brake.audioClips, brake.localPosition, brake.minDistance, brake.maxDistance, 0f, loop: true, playNow: true);
            var front = car.FrontAxle;
            var left = front != null && front.leftWheelCollider != null ? front.leftWheelCollider.WheelCollider : null;
            var right = front != null && front.rightWheelCollider != null ? front.rightWheelCollider.WheelCollider : null;
            if (front != null && left != null && right != null)
            {
                // Both wheels' torque is measured against twice the axle's limit, because that
                // limit is per wheel in this sum: 1000 and 1000 against 2000 gives 0.5.
                float b = front.maxBrakeTorque > 0f ? Mathf.Clamp01((left.brakeTorque + right.brakeTorque) / (2f * front.maxBrakeTorque)) : 0f;
                // A squeal needs a wheel that both brakes and rolls; a locked or backwards-rolling wheel is silent.
                float r = Mathf.Clamp01((left.rpm + right.rpm) * 0.5f / 50f);
                // Multiplying makes both conditions necessary: half braking at an average of 25
                // rpm gives 0.5 * 0.5, a quarter of maxVolume.
                brake.audioSource.volume = brake.maxVolume * Mathf.Clamp01(b * r);
            }
        }

        var flat = wheelFlatSound;
        if (flat != null && flat.audioClips != null)
        {
            bool anyFlat = false;
            // One deflated wheel is enough; more of them don't make the rumble louder.
            foreach (var w in wheels)
                if (w != null && w.deflated) { anyFlat = true; break; }
            if (anyFlat)
            {
                if (flat.audioSource == null)
                    flat.audioSource = NewSource(flat.audioClips, flat.localPosition, 1f, 15f, 0f, loop: true, playNow: false);
                else
                {
                    // The sign is dropped so reversing rumbles too. A value of 400 gives 0.4, and
                    // full volume comes at 1000.
                    float volume = MathF.Min(MathF.Abs(car.tractionWheelRPM2EngineRPM * 0.001f), 1f);
                    // The loop keeps running in the air but is muted until the car is grounded
                    // again.
                    flat.audioSource.volume = car.IsGrounded ? volume : 0f;
                    if (!flat.audioSource.isPlaying) flat.audioSource.Play();
                }
            }
            else if (flat.audioSource != null && flat.audioSource.isPlaying) flat.audioSource.Stop();
        }
    }

    public void Exhaust()
    {
        var car = CarController;
        if (car == null) return;
        var addons = car.OtherAddonsManager;
        if (addons == null) return;

        var nos = nosSound;
        var nosAddon = addons.Nos;
        if (nosAddon != null && nos != null && nos.audioClips != null)
        {
            // The loop runs all the time and is only opened or muted, so nitrous starts wherever
            // the clip happens to be.
            if (nos.audioSource != null) nos.audioSource.volume = nosAddon.nosInUse ? nos.maxVolume : 0f;
            else nos.audioSource = NewSource(nos.audioClips, nos.localPosition, nos.minDistance, nos.maxDistance, 0f, loop: true, playNow: true);
        }
        // A pop for every backfire: a new one once the last has died away, for as long as a pipe is popping.
        var pops = exhaustFlameSound;
        var exhausts = addons.Exhausts;
        if (pops == null || pops.audioClips.Length == 0 || exhausts == null) return;
        bool popping = false;
        foreach (var e in exhausts.exhausts)
            if (e != null && e.popping) popping = true;
        if (!popping) return;
        // Made without a clip, because one is picked afresh for each pop below.
        pops.audioSource ??= NewSource(null, pops.localPosition, pops.minDistance, pops.maxDistance, pops.maxVolume, loop: false, playNow: false);
        if (pops.audioSource.isPlaying) return;
        pops.audioSource.clip = Pick(pops.audioClips);
        pops.audioSource.volume = pops.maxVolume;
        // Up to 15 percent lower or higher, so repeats of the same clip don't sound alike.
        pops.audioSource.pitch = Random.Range(0.85f, 1.15f);
        pops.audioSource.Play();
    }

    public void Others()
    {
        var car = CarController;
        if (car == null) return;
        var wind = windSound;
        if (wind == null || wind.audioClips == null) return;
        // Full wind comes at a speed of 200 and is then only a fifth of maxVolume; a speed of 100
        // gives a tenth.
        if (wind.audioSource != null) wind.audioSource.volume = Mathf.Clamp01(car.absoluteSpeed / 200f) * wind.maxVolume * 0.2f;
        else wind.audioSource = NewSource(wind.audioClips, wind.localPosition, wind.minDistance, wind.maxDistance, 0f, loop: true, playNow: true);
    }

    // ---- events from the car

    /// <summary>A crash thump for every collision the car forwards, louder the harder the hit, at the first contact.</summary>
    public virtual void OnCollision(Collision collision)
    {
        var crash = crashSound;
        if (crash == null || crash.audioClips is not { Length: > 0 } clips || collision == null) return;
        var clip = Pick(clips);
        if (clip == null) return;
        // An impulse of 5000 gives a quarter of maxVolume; from 20000 up the volume no longer
        // grows.
        float volume = MathF.Min(collision.impulse.magnitude / 20000f, 1f) * crash.maxVolume;
        var source = NewSource(clip, crash.localPosition, crash.minDistance, crash.maxDistance, volume, loop: false, playNow: true, destroyAfterFinished: true);
        // A contact report without points still sounds, from the car.
        if (collision.contactCount > 0) source.transform.position = collision.GetContact(0).point;
    }

    public void DeflateWheel()
    {
        var deflate = wheelDeflateSound;
        // Distances and volume are fixed here, not read from the settings object. The source
        // removes itself, so deflating several tyres can overlap.
        if (deflate?.audioClips != null) NewSource(deflate.audioClips, deflate.localPosition, 5f, 50f, 1f, loop: false, playNow: true, destroyAfterFinished: true);
    }

    public void InflateWheel()
    {
        var inflate = wheelInflateSound;
        if (inflate?.audioClips != null) NewSource(inflate.audioClips, inflate.localPosition, 5f, 50f, 1f, loop: false, playNow: true, destroyAfterFinished: true);
    }

    /// <summary>Silences the engine for good: removes every layer and the objects of its sources.</summary>
    public void DisableEngineSounds()
    {
        foreach (var layer in engineSounds ?? [])
        {
            if (layer == null) continue;
            if (layer.audioSourceOn != null) Destroy(layer.audioSourceOn.gameObject);
            if (layer.audioSourceOff != null) Destroy(layer.audioSourceOff.gameObject);
        }
        // Emptying the array matters as much as destroying the sources: Engine would otherwise
        // make new ones on the next frame. The starter, turbo and blow-off are not touched.
        engineSounds = [];
    }

    // ---- helpers

    // A missing clip (a hole in a clip list) makes a silent source instead of failing every frame.
    private AudioSource NewSource(AudioClip? clip, Vector3 localPosition, float minDistance, float maxDistance, float volume, bool loop, bool playNow, bool destroyAfterFinished = false)
    {
        var source = VEX_AudioSource.NewAudioSource(audioMixer, gameObject, clip != null ? clip.name : "Audio Source", minDistance, maxDistance, volume, clip, loop, playNow && clip != null, destroyAfterFinished);
        // Must come after the call above, which puts the new object at the car's own position. The
        // offset is measured from the holder object.
        source.transform.localPosition = localPosition;
        return source;
    }

    /// <summary>
    /// The upper bound is exclusive, so each index can come up. An empty array would fail here, so
    /// callers check the length first; they must also expect null from a hole in the list.
    /// </summary>
    private static AudioClip? Pick(AudioClip[] clips) => clips[Random.Range(0, clips.Length)];

    // How far into a band of engine speed a value is, 0 to 1; a band of no width is a step.
    private static float Share(float into, float band) => band > 0f ? Mathf.Clamp01(into / band) : into >= 0f ? 1f : 0f;
}
