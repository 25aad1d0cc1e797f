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
        return player;
    }

    // The top of the car's bodywork a little behind the middle, in the car's own space.
    private static Vector3 RoofBack(GameObject car)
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
        if (union is not { } all) return new Vector3(0f, 1.4f, -0.6f);
        var centre = car.transform.InverseTransformPoint(all.center);
        var top = car.transform.InverseTransformPoint(all.max);
        return new Vector3(0f, top.Y + 0.06f, centre.Z - 0.12f * all.size.Z);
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

    private static GameObject BuildExplosion()
    {
        var root = Templates.NewRoot(ExplosionTemplate);

        var fire = root.AddComponent<ParticleSystem>();
        var main = fire.main;
        main.loop = false;
        main.duration = 0.6f;
        main.startLifetime = new MinMaxCurve(0.6f, 1.4f);
        main.startSpeed = new MinMaxCurve(1.5f, 6f);
        main.startSize = new MinMaxCurve(1.8f, 3.6f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.35f, 0.05f));
        main.gravityModifier = -0.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 220;
        var emission = fire.emission;
        // The fireball at once, then flames licking up for a little while.
        emission.rateOverTime = 70f;
        emission.SetBursts([new Burst(0f, 90), new Burst(0.1f, 40)]);
        var shape = fire.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = 0.8f;
        root.AddComponent<ParticleSystemRenderer>();

        var smokeGo = new GameObject("Smoke", root.transform);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        var smain = smoke.main;
        smain.loop = false;
        smain.duration = 2.5f;
        smain.startLifetime = new MinMaxCurve(2.5f, 4.5f);
        smain.startSpeed = new MinMaxCurve(1.5f, 4f);
        smain.startSize = new MinMaxCurve(2.5f, 4.5f);
        smain.startColor = new MinMaxGradient(new Color(0.16f, 0.15f, 0.14f, 0.85f), new Color(0.32f, 0.3f, 0.28f, 0.7f));
        smain.gravityModifier = -0.08f;
        smain.simulationSpace = ParticleSystemSimulationSpace.World;
        smain.maxParticles = 90;
        var semission = smoke.emission;
        semission.rateOverTime = 28f;
        semission.SetBursts([new Burst(0f, 25)]);
        var sshape = smoke.shape;
        sshape.shapeType = ParticleSystemShapeType.Sphere;
        sshape.radius = 1.2f;
        smokeGo.AddComponent<ParticleSystemRenderer>();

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
