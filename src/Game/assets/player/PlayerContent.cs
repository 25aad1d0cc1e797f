namespace Kavrolo;

/// <summary>
/// What the player's car needs for the highway rules, built in code: the rules and the steering aid on the car, the
/// bomb with its warning lamp, and the explosion the bomb leaves behind; and the clips and effect the settings name.
/// </summary>
public static class PlayerContent
{
    public const string ExplosionTemplate = "QM_Explosion";

    /// <summary>Puts the player's car sounds and the explosion into the highway settings.</summary>
    public static void Fill(QM_Settings s)
    {
        s.hornClip = PlayerSounds.Horn;
        s.sirenAudioClip = PlayerSounds.Siren;
        s.bombTimerAudioClip = PlayerSounds.BombBeep;
        if (!Templates.Exists(ExplosionTemplate)) Templates.Register(ExplosionTemplate, BuildExplosion);
        s.explosionEffect = Templates.Get(ExplosionTemplate);
    }

    /// <summary>
    /// Makes a car template a player's car: the highway rules with their steering aid, and the bomb (inactive outside
    /// the bomb mode) strapped to the roof just behind the middle, where the chase camera sees its lamp.
    /// </summary>
    public static QM_Player AddPlayerRules(GameObject car) => AddPlayerRules(car, RoofBack(car));

    /// <summary>As <see cref="AddPlayerRules(GameObject)"/>, with the bomb at <paramref name="bombPosition"/> in the car's own space.</summary>
    public static QM_Player AddPlayerRules(GameObject car, Vector3 bombPosition)
    {
        var player = car.GetComponent<QM_Player>() ?? car.AddComponent<QM_Player>();
        player.Reset();
        if (car.transform.Find("QM_Bomb") == null) BuildBomb(car.transform, bombPosition);
        if (car.transform.Find(EngineSmokeName) == null) BuildEngineSmoke(car.transform, Bonnet(car));
        return player;
    }

    public const string EngineSmokeName = "Engine Smoke";

    // The top of the car's bodywork a little behind the middle, in the car's own space.
    private static Vector3 RoofBack(GameObject car)
    {
        if (Body(car) is not { } all) return new Vector3(0f, 1.4f, -0.6f);
        var centre = car.transform.InverseTransformPoint(all.center);
        var top = car.transform.InverseTransformPoint(all.max);
        return new Vector3(0f, top.Y + 0.06f, centre.Z - 0.12f * all.size.Z);
    }

    // The bonnet, over the engine: the front fifth of the bodywork, a little above its middle height.
    private static Vector3 Bonnet(GameObject car)
    {
        if (Body(car) is not { } all) return new Vector3(0f, 0.9f, 1.4f);
        var centre = car.transform.InverseTransformPoint(all.center);
        return new Vector3(0f, centre.Y + 0.2f * all.size.Y, centre.Z + 0.3f * all.size.Z);
    }

    // The bodywork's box in the world (particles and trails left out).
    private static Bounds? Body(GameObject car)
    {
        Bounds? union = null;
        foreach (var r in car.GetComponentsInChildren<Renderer>(true))
        {
            if (r is ParticleSystemRenderer or TrailRenderer) continue;
            var b = r.bounds;
            if (union is { } u)
            {
                u.Encapsulate(b);
                union = u;
            }
            else union = b;
        }
        return union;
    }

    // Grey smoke pouring from under the bonnet, off until the car is badly hurt (its QM_EngineSmoke turns it on).
    private static void BuildEngineSmoke(Transform car, Vector3 position)
    {
        var go = new GameObject(EngineSmokeName, car);
        // Particles leave along the object's forward axis: up.
        go.transform.SetLocalPositionAndRotation(position, Quaternion.Euler(-90f, 0f, 0f));
        var system = go.AddComponent<ParticleSystem>();
        var main = system.main;
        main.loop = true;
        main.startLifetime = new MinMaxCurve(1.2f, 2.2f);
        main.startSpeed = new MinMaxCurve(0.8f, 1.8f);
        main.startSize = new MinMaxCurve(0.35f, 0.8f);
        main.startColor = new MinMaxGradient(new Color(0.2f, 0.2f, 0.21f, 0.55f), new Color(0.38f, 0.38f, 0.4f, 0.4f));
        main.gravityModifier = -0.05f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 90;
        var shape = system.shape;
        shape.angle = 18f;
        shape.radius = 0.25f;
        var emission = system.emission;
        emission.rateOverTime = 28f;
        emission.enabled = false;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = VehicleEffects.Puff("Engine_Smoke", "Particles/Alpha");
        go.AddComponent<QM_EngineSmoke>();
    }

    // A small black case strapped to the car with a red lamp that blinks with the timer.
    private static void BuildBomb(Transform car, Vector3 position)
    {
        var bomb = new GameObject("QM_Bomb", car);
        bomb.transform.SetLocalPositionAndRotation(position, Quaternion.Identity);
        MeshBuilder.Solid(bomb, "Case", MeshBuilder.RoundedBox(new Vector3(0.34f, 0.16f, 0.24f), 0.03f), Material.Lit(new Color(0.08f, 0.08f, 0.09f)));
        var lampMaterial = Material.Lit(new Color(0.5f, 0.03f, 0.03f));
        var lamp = MeshBuilder.Solid(bomb, "Lamp", MeshBuilder.Cylinder(0.025f, 0.03f, 12), lampMaterial);
        lamp.transform.localPosition = new Vector3(0.1f, 0.095f, 0.06f);
        var lightGo = new GameObject("Bomb Light", bomb.transform);
        lightGo.transform.localPosition = new Vector3(0.1f, 0.2f, 0.06f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.08f, 0.04f);
        light.range = 4f;
        light.intensity = 0f;
        bomb.AddComponent<QM_Bomb>();
    }

    // A one-off puff of world-space particles thrown out of a sphere and drifting up.
    private static void Billow(GameObject go, float duration, MinMaxCurve lifetime, MinMaxCurve speed, MinMaxCurve size, MinMaxGradient colour, float rise, int max, float rate, Burst[] bursts, float radius)
    {
        var system = go.AddComponent<ParticleSystem>();
        var main = system.main;
        main.loop = false;
        main.duration = duration;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startColor = colour;
        main.gravityModifier = -rise;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = max;
        var emission = system.emission;
        emission.rateOverTime = rate;
        emission.SetBursts(bursts);
        var shape = system.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = radius;
        go.AddComponent<ParticleSystemRenderer>();
    }

    private static GameObject BuildExplosion()
    {
        var root = Templates.NewRoot(ExplosionTemplate);

        // The fireball at once, then flames licking up for a little while.
        Billow(root, duration: 0.6f, lifetime: new(0.6f, 1.4f), speed: new(1.5f, 6f), size: new(1.8f, 3.6f),
            colour: new(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.35f, 0.05f)), rise: 0.2f, max: 220, rate: 70f,
            bursts: [new Burst(0f, 90), new Burst(0.1f, 40)], radius: 0.8f);
        // Dark smoke rolling up from the wreck and hanging over it.
        Billow(new GameObject("Smoke", root.transform), duration: 2.5f, lifetime: new(2.5f, 4.5f), speed: new(1.5f, 4f),
            size: new(2.5f, 4.5f), colour: new(new Color(0.16f, 0.15f, 0.14f, 0.85f), new Color(0.32f, 0.3f, 0.28f, 0.7f)),
            rise: 0.08f, max: 90, rate: 28f, bursts: [new Burst(0f, 25)], radius: 1.2f);

        var flashGo = new GameObject("Flash", root.transform);
        flashGo.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        var flash = flashGo.AddComponent<Light>();
        flash.type = LightType.Point;
        flash.color = new Color(1f, 0.6f, 0.25f);
        flash.range = 30f;
        flash.intensity = 6f;

        var sound = root.AddComponent<AudioSource>();
        sound.clip = PlayerSounds.Explosion;
        sound.playOnAwake = true;
        sound.spatialBlend = 1f;
        sound.minDistance = 15f;
        sound.maxDistance = 400f;
        sound.volume = 1f;

        var effect = root.AddComponent<ExplosionEffect>();
        effect.flash = flash;
        return root;
    }
}
