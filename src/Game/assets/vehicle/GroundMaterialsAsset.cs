namespace Kavrolo;

/// <summary>
/// The stored "VEX_GroundMaterials" values and the physics materials they stand for. A scene gives its ground
/// colliders these materials (<see cref="Material"/>) so the tyres find their ground; anything else drives as asphalt.
/// </summary>
public static class GroundMaterialsAsset
{
    public const string Asphalt = "Ground/Asphalt";
    public const string Grass = "Ground/Grass";
    public const string Sand = "Ground/Sand";
    public const string Gravel = "Ground/Gravel";

    public static void Register()
    {
        foreach (var name in new[] { Asphalt, Grass, Sand, Gravel })
            Resources.Register(name, () => new PhysicsMaterial(name));
        Resources.Register("VEX_GroundMaterials", Build);
    }

    /// <summary>The physics material of a ground, one object per run, so colliders and the asset compare equal.</summary>
    public static PhysicsMaterial? Material(string ground) => Resources.Load<PhysicsMaterial>(ground);

    public static VEX_GroundMaterials Build()
    {
        var asset = ScriptableObject.CreateInstance<VEX_GroundMaterials>();
        asset.name = "VEX_GroundMaterials";
        asset.frictions =
        [
            // Entry 0 is also the ground of everything unlisted: full grip, skids only past the tyre's peak.
            Ground(Asphalt, forward: 1f, sideways: 1f, slip: 0.4f, damp: 1f, volume: 1f, CarSynth.Skid("Skid_Asphalt"), Particles("Asphalt", new Color(0.85f, 0.85f, 0.85f, 0.5f), 1.2f)),
            // Soft grounds grip less, let go sooner and drag the wheels when coasting; they hiss rather than squeal.
            Ground(Grass, forward: 0.7f, sideways: 0.65f, slip: 0.5f, damp: 3f, volume: 0.4f, AudioSynth.Noise("Skid_Grass", 2f, 200f, 2000f), Particles("Grass", new Color(0.3f, 0.45f, 0.15f, 0.8f), 0.25f)),
            Ground(Sand, forward: 0.55f, sideways: 0.5f, slip: 0.6f, damp: 6f, volume: 0.3f, AudioSynth.Noise("Skid_Sand", 2f, 150f, 1200f), Particles("Sand", new Color(0.85f, 0.75f, 0.5f, 0.6f), 0.8f)),
            Ground(Gravel, forward: 0.75f, sideways: 0.7f, slip: 0.45f, damp: 2f, volume: 0.6f, AudioSynth.Noise("Skid_Gravel", 2f, 400f, 5000f), Particles("Gravel", new Color(0.55f, 0.5f, 0.45f, 0.7f), 0.6f)),
        ];
        asset.terrainFrictions = [];
        SkidmarkTemplates.AddTo(asset);
        return asset;
    }

    private static VEX_GroundMaterials.GroundMaterialFrictions Ground(string name, float forward, float sideways, float slip, float damp, float volume, AudioClip sound, GameObject particles) => new()
    {
        groundMaterial = Material(name),
        forwardStiffness = forward,
        sidewaysStiffness = sideways,
        slip = slip,
        damp = damp,
        volume = volume,
        groundSound = sound,
        groundParticles = particles,
    };

    // What a slipping tyre throws up: smoke on asphalt, dust or bits elsewhere. Emission starts off; the car's
    // particle effects switch it while the wheel slips.
    private static GameObject Particles(string ground, Color colour, float size)
    {
        var root = Templates.NewRoot("WheelSlip_" + ground);
        var system = root.AddComponent<ParticleSystem>();
        var main = system.main;
        main.loop = true;
        main.startLifetime = new MinMaxCurve(0.8f, 1.6f);
        main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
        main.startSize = new MinMaxCurve(size * 0.6f, size);
        main.startColor = colour;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 200;
        var emission = system.emission;
        emission.enabled = false;
        // Besides the rate the slip sets, a puff every two metres the wheel travels: a tyre sliding at speed leaves a
        // trail of smoke, not a puff every ten metres.
        emission.rateOverDistance = 0.5f;
        // Each puff billows out from the tyre and thins away, and takes the scene's light (street lamps, headlights,
        // the moon): unlit, it would glow as a pale disc in the dark.
        var grow = system.sizeOverLifetime;
        grow.enabled = true;
        grow.size = AnimationCurve.Linear(0f, 0.5f, 1f, 2.2f);
        var fade = system.colorOverLifetime;
        fade.enabled = true;
        fade.alpha = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.12f, 1f), new Keyframe(1f, 0f));
        root.AddComponent<ParticleSystemRenderer>().sharedMaterial = VehicleEffects.Puff("WheelSmoke_" + ground, "Transparent");
        root.AddComponent<VEX_WheelSlipParticles>().wheelParticles = system;
        return root;
    }
}
