/*
 * Builds the cars' particle effects and the wheel blur from code. Register stores builders for the
 * three spark templates and the blur disc under fixed names, while AddExhaust works directly on a
 * pipe it is given. Emitters, flame light and flare start switched off or at zero, so nothing
 * shows until another component drives them. Puff supplies the soft particle material, and
 * BlurStrength turns a material value into the disc's opacity each frame.
 */
using System.Numerics;

namespace Kavrolo;

/// <summary>
/// The cars' visual effects, built in code: tail-pipe smoke and backfire flames with their flash and flare, the spark
/// templates for hits, scrapes and bare rims, and the blurred disc drawn over a fast-turning wheel.
/// </summary>
public static class VehicleEffects
{
    public const string ContactSparkleName = "VEX_ContactSparkle";
    public const string ScratchSparkleName = "VEX_ScratchSparkle";
    public const string WheelSparkleName = "VEX_WheelSparkle";
    public const string WheelBlurName = "VEX_WheelBlur";

    public static void Register()
    {
        // A hit is one burst of 40 sparks. The scrape and wheel sparks pass a burst of zero and
        // loop, so they flow at a steady rate: 60 a second by default and 120 for the wheel.
        Templates.Register(ContactSparkleName, () => Sparks(ContactSparkleName, burst: 40, speed: (3f, 9f), lifetime: (0.25f, 0.6f), loop: false));
        Templates.Register(ScratchSparkleName, () => Sparks(ScratchSparkleName, burst: 0, speed: (2f, 6f), lifetime: (0.15f, 0.4f), loop: true));
        Templates.Register(WheelSparkleName, () => Sparks(WheelSparkleName, burst: 0, speed: (2f, 5f), lifetime: (0.1f, 0.3f), loop: true, rate: 120f));
        Templates.Register(WheelBlurName, WheelBlurDisc);
    }

    /// <summary>Puts the smoke on the pipe itself and a flame, its flash and its flare just behind the pipe's end.</summary>
    public static VEX_Exhaust AddExhaust(GameObject pipe)
    {
        var smoke = pipe.AddComponent<ParticleSystem>();
        var main = smoke.main;
        main.loop = true;
        main.startLifetime = new MinMaxCurve(1.2f, 2.2f);
        main.startColor = new MinMaxGradient(new Color(0.55f, 0.55f, 0.58f, 0.22f), new Color(0.4f, 0.4f, 0.42f, 0.3f));
        // Smoke stays where it was released and trails behind a moving car; the flame below uses
        // local space so that it stays attached to the pipe.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Slightly negative gravity makes the smoke drift upwards.
        main.gravityModifier = -0.02f;
        main.maxParticles = 80;
        var shape = smoke.shape;
        shape.angle = 14f;
        shape.radius = 0.03f;
        var emission = smoke.emission;
        // The looping system gives off nothing until the emission is switched on; the same holds
        // for the flame.
        emission.enabled = false;
        pipe.AddComponent<ParticleSystemRenderer>().sharedMaterial = Puff("Exhaust_Smoke", "Particles/Alpha");

        var flameObject = new GameObject("Flame", pipe.transform);
        flameObject.transform.localPosition = new Vector3(0f, 0f, 0.05f);
        var flame = flameObject.AddComponent<ParticleSystem>();
        var fm = flame.main;
        fm.loop = true;
        fm.startLifetime = new MinMaxCurve(0.05f, 0.12f);
        fm.startSpeed = new MinMaxCurve(3f, 6f);
        fm.startSize = new MinMaxCurve(0.12f, 0.26f);
        fm.startColor = new Color(1f, 0.45f, 0.1f, 1f);
        fm.simulationSpace = ParticleSystemSimulationSpace.Local;
        // Well above what can be alive at once: 140 a second for at most 0.12 seconds is about 17.
        fm.maxParticles = 60;
        var fs = flame.shape;
        fs.angle = 8f;
        fs.radius = 0.02f;
        var fe = flame.emission;
        fe.rateOverTime = 140f;
        fe.enabled = false;
        flameObject.AddComponent<ParticleSystemRenderer>().sharedMaterial = Puff("Exhaust_Flame", "Particles/Additive");

        var flash = new GameObject("Flame Light", flameObject.transform);
        // A child of the flame, so the offsets add up: the light sits 0.05 + 0.25 = 0.3 from the
        // pipe's origin.
        flash.transform.localPosition = new Vector3(0f, 0f, 0.25f);
        var light = flash.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 4f;
        // The light and the flare exist from the start but at zero intensity, so a backfire only
        // has to raise the values.
        light.intensity = 0f;
        light.color = new Color(1f, 0.5f, 0.15f);
        var flare = flash.AddComponent<LensFlare>();
        flare.intensity = 0f;
        flare.scale = 0.35f;
        flare.color = new Color(1f, 0.55f, 0.2f);

        var exhaust = pipe.AddComponent<VEX_Exhaust>();
        exhaust.particle = smoke;
        exhaust.flame = flame;
        exhaust.flameLight = light;
        exhaust.lensFlare_SRP = flare;
        exhaust.flameOnCutOff = true;
        exhaust.flameColor = new Color(1f, 0.42f, 0.08f, 1f);
        exhaust.boostFlameColor = new Color(0.3f, 0.5f, 1f, 1f);
        // Our puffs are sized in metres: a wisp at idle, a small cloud pulling away.
        exhaust.minSize = 0.12f;
        exhaust.maxSize = 0.45f;
        exhaust.minSpeed = 0.4f;
        exhaust.maxSpeed = 1.6f;
        exhaust.minEmission = 6f;
        exhaust.maxEmission = 24f;
        return exhaust;
    }

    /// <summary>A soft round puff for particles, in the particle shader named.</summary>
    internal static Material Puff(string name, string shader) => new(Shader.Find(shader))
    {
        name = name,
        mainTexture = ProceduralTextures.Radial(name, 32, p =>
        {
            // Squaring softens the rim: halfway out the opacity is 0.5 * 0.5 = 0.25 instead of
            // 0.5. The clamp keeps the corners, where the length exceeds one, at zero; without it
            // the square would make them visible again.
            float a = Mathf.Clamp01(1f - p.Length());
            return new Color(1f, 1f, 1f, a * a);
        }),
    };

    // Hot white-orange specks that fly out and fall.
    private static GameObject Sparks(string name, int burst, (float, float) speed, (float, float) lifetime, bool loop, float rate = 60f)
    {
        var root = Templates.NewRoot(name);
        var system = root.AddComponent<ParticleSystem>();
        var main = system.main;
        main.loop = loop;
        main.duration = 0.6f;
        // The sparks need two things from their user: the system has to be played and its emission
        // switched on.
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(lifetime.Item1, lifetime.Item2);
        main.startSpeed = new MinMaxCurve(speed.Item1, speed.Item2);
        main.startSize = new MinMaxCurve(0.03f, 0.07f);
        main.startColor = new MinMaxGradient(new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.55f, 0.15f, 1f));
        main.gravityModifier = 1f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Leaves room for two bursts of 40 at once. The steady kinds stay below it: 120 a second
        // for at most 0.3 seconds is 36.
        main.maxParticles = 80;
        var shape = system.shape;
        shape.angle = 70f;
        shape.radius = 0.05f;
        var emission = system.emission;
        // Burst and steady flow exclude each other: with a burst the rate is zero, and otherwise
        // no burst is set.
        emission.rateOverTime = burst > 0 ? 0f : rate;
        if (burst > 0) emission.SetBursts([new Burst(0f, burst)]);
        emission.enabled = false;
        root.AddComponent<ParticleSystemRenderer>().sharedMaterial = Puff(name + "_Spark", "Particles/Additive");
        return root;
    }

    // A flat disc of radius one, both faces, with streaks round the hub; sized to each car's wheel by the blur part.
    private static GameObject WheelBlurDisc()
    {
        var root = Templates.NewRoot(WheelBlurName);
        var disc = new GameObject("Blur", root.transform);
        const int n = 32;
        // Vertex 0 is the hub; the rim follows from index 1. The disc lies in the XZ plane, so its
        // axis is Y.
        var v = new List<Vector3> { Vector3.Zero };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        // Runs to n inclusive, so the last rim vertex repeats the first. That makes 33 rim
        // vertices, and the final triangle can use i + 1 without wrapping round.
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            v.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            // Maps the rim onto the largest circle that fits in the texture, so the texture's
            // corners are not drawn.
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        var tris = new List<int>();
        // Each segment is added twice with opposite winding, so the disc can be seen from both
        // sides: 32 segments give 64 triangles.
        for (int i = 1; i <= n; i++) tris.AddRange([0, i + 1, i, 0, i, i + 1]);
        var mesh = new Mesh { name = "WheelBlur", vertices = v.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        disc.AddComponent<MeshFilter>().sharedMesh = mesh;
        var tex = ProceduralTextures.Radial("WheelBlur", 64, p =>
        {
            float r = p.Length();
            if (r > 1f) return new Color(0f, 0f, 0f, 0f);
            // Dark tyre ring outside, a silver smear of spokes inside, the hub in the middle.
            if (r > 0.72f) return new Color(0.05f, 0.05f, 0.05f, 0.9f);
            // Depends on the distance from the hub alone, so the pattern is made of rings and
            // looks the same at any angle of the wheel.
            float streak = 0.5f + 0.5f * MathF.Sin(r * 40f);
            float g = 0.45f + 0.25f * streak;
            return new Color(g, g, g + 0.02f, r < 0.15f ? 0.95f : 0.75f);
        });
        // Starts with zero opacity, so the disc stays unseen until BlurStrength sets the colour.
        disc.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Lit Transparent")) { name = "WheelBlur", mainTexture = tex, color = new Color(1f, 1f, 1f, 0f) };
        disc.AddComponent<BlurStrength>();
        return root;
    }
}

/// <summary>Shows the blur disc as strongly as its material's "_BlurIntensity" says: unseen at rest, solid at speed.</summary>
public sealed class BlurStrength : Behaviour
{
    private MeshRenderer? meshRenderer;

    /// <summary>
    /// Runs in LateUpdate, so it picks up an intensity that was written in the same frame's Update.
    /// </summary>
    public override void LateUpdate()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer == null || meshRenderer.materialCount == 0) return;
        var m = meshRenderer.material;
        // Intensities up to 0.35 show nothing; from there the opacity climbs evenly to full at 1.
        // For example 0.675 gives 0.325 / 0.65 = 0.5.
        float strength = Mathf.Clamp01((m.GetFloat(VEX_WheelBlur.BlurIntensityName) - 0.35f) / 0.65f);
        m.color = new Color(1f, 1f, 1f, strength);
        // Skips drawing a disc too faint to see. Disabling the renderer does not stop this
        // component, so it can switch the disc on again.
        meshRenderer.enabled = strength > 0.01f;
    }
}
