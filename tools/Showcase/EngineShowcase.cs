/*
 * Builds its scene wholly in code, down to the ground and ring textures. Register only ties Build
 * to the scene name; the objects are made when the scene manager loads that name. Build sets up
 * camera and sun, then the single shapes through Solid, then the row of posts and the effects.
 * Shapes that stand on the ground, which is at height 0, have their centre at half their height,
 * so changing a size means changing the position with it.
 */
using System.Numerics;

namespace Showcase;

/// <summary>
/// A small scene that shows what the engine draws: a lit ground, coloured boxes and cylinders, a point light, a
/// spot of smoke and the sky. Screenshots and the window test use it; the red box stands right of the centre.
/// </summary>
public static class EngineShowcase
{
    public const string SceneName = "EngineShowcase";

    /// <summary>Where the red box stands, for checks on the picture.</summary>
    public static readonly Vector3 RedBoxPosition = new(2.2f, 0.75f, 2f);

    /// <summary>
    /// Build makes posts 0 to 5, which PostPosition sets 2.5 apart, from z -1 to z 11.5.
    /// </summary>
    public const int PostCount = 6;

    /// <summary>Where the shared-material posts stand (a row on the right, going away).</summary>
    public static Vector3 PostPosition(int i) => new(5.5f, 0.6f, -1f + i * 2.5f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 3.2f, -7.5f);
        camGo.transform.LookAt(new Vector3(0f, 0.8f, 2f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 400f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.05f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.shadows = LightShadows.Soft;

        var ground = Solid("Ground", MeshBuilder.PlaneGrid(60f, 60f, 8, 8, 12f), Vector3.Zero, new Color(0.9f, 0.9f, 0.9f));
        // Solid gives a plain colour, so the texture is added to its material afterwards.
        ground.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = GreyGround();

        Solid("Red Box", MeshBuilder.Box(1.5f, 1.5f, 1.5f), RedBoxPosition, new Color(0.9f, 0.08f, 0.06f));
        Solid("Blue Box", MeshBuilder.RoundedBox(new Vector3(1.6f, 1.2f, 2.4f), 0.25f), new Vector3(-2.6f, 0.6f, 3.5f), new Color(0.1f, 0.3f, 0.9f))
            .transform.rotation = Quaternion.Euler(0f, 25f, 0f);
        Solid("Green Cylinder", MeshBuilder.Cylinder(0.6f, 2f), new Vector3(-0.6f, 1f, 6f), new Color(0.15f, 0.75f, 0.25f));
        var wheel = Solid("Wheel", MeshBuilder.Wheel(0.45f, 0.3f), new Vector3(0.6f, 0.45f, 0.2f), new Color(0.08f, 0.08f, 0.08f));
        // Two materials, dark and light grey, take the place of the single one that Solid set.
        wheel.GetComponent<MeshRenderer>()!.sharedMaterials = [Material.Lit(new Color(0.08f, 0.08f, 0.08f)), Material.Lit(new Color(0.75f, 0.75f, 0.78f))];
        wheel.transform.rotation = Quaternion.Euler(0f, 20f, 0f);
        var capsule = Solid("Yellow Capsule", MeshBuilder.Capsule(0.35f, 1.6f), new Vector3(4.5f, 0.8f, 6f), new Color(0.95f, 0.8f, 0.1f));
        var glow = capsule.GetComponent<MeshRenderer>()!.sharedMaterial!;
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColor, new Color(0.25f, 0.18f, 0f));

        // Posts that share one mesh and one material, drawn in one call.
        var postMesh = MeshBuilder.Box(0.25f, 1.2f, 0.25f);
        var postPaint = Material.Lit(new Color(0.95f, 0.95f, 0.95f));
        for (int i = 0; i < PostCount; i++)
        {
            var post = new GameObject("Post " + i);
            post.transform.position = PostPosition(i);
            // Solid is not used for the posts because it calls for a material each time, and they
            // have to keep the same mesh and material to be drawn together.
            post.AddComponent<MeshFilter>().sharedMesh = postMesh;
            post.AddComponent<MeshRenderer>().sharedMaterial = postPaint;
        }

        var lampGo = new GameObject("Lamp");
        lampGo.transform.position = new Vector3(-1.2f, 1.3f, 0.8f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.6f, 0.25f);
        lamp.intensity = 1.6f;
        lamp.range = 4.5f;

        lampGo.AddComponent<LensFlare>().color = new Color(1f, 0.7f, 0.4f);

        var line = new GameObject("Lane Line").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.15f;
        line.startColor = line.endColor = new Color(1f, 0.85f, 0.2f);
        // The line lies 0.02 above the ground, as two surfaces at the same height would flicker
        // through each other.
        line.SetPositions([new Vector3(-6f, 0.02f, -2f), new Vector3(-3f, 0.02f, 4f), new Vector3(-1f, 0.02f, 12f)]);

        var marker = new GameObject("Marker Decal");
        marker.transform.position = new Vector3(1.8f, 0.3f, -1.6f);
        // Turned 90 degrees about X, the projector points straight down. From height 0.3, the
        // pivot of 0.3 along that direction puts the middle of its 1-deep volume at ground level,
        // so it reaches 0.5 above and below.
        marker.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var decal = marker.AddComponent<DecalProjector>();
        decal.size = new Vector3(1.6f, 1.6f, 1f);
        decal.pivot = new Vector3(0f, 0f, 0.3f);
        decal.material = new Material(Shader.Find("Unlit/Transparent")) { mainTexture = Ring() };

        var sign = new GameObject("Sign").AddComponent<TextMesh>();
        sign.transform.position = new Vector3(-0.6f, 2.6f, 6f);
        sign.text = "Kavrolo";
        sign.characterSize = 4f;
        sign.anchor = TextAnchor.LowerCenter;

        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(-4f, 0.2f, 1f);
        // Turns the emitter's forward axis upward, so that the smoke leaves the ground; the
        // negative gravity below keeps it rising.
        smoke.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startLifetime = 3f;
        main.startSpeed = 1.2f;
        main.startSize = new MinMaxCurve(0.4f, 0.9f);
        main.startColor = new Color(0.85f, 0.85f, 0.9f, 0.6f);
        main.gravityModifier = -0.05f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var emission = ps.emission;
        emission.rateOverTime = 25f;
        // Puts 40 particles out at once, so that an early picture has smoke in it. At 25 a second
        // and a life of 3 s the steady number is about 75.
        ps.Emit(40);
    }

    // A mottled grey floor: soft patches with a fine grain and the odd bright fleck, tiling without seams.
    private static Texture2D GreyGround() => ProceduralTextures.Mottled(256, 7, "Ground", (patches, grain) =>
    {
        // Patches shift the brightness broadly and grain shifts it finely around 0.5. With both at
        // 0.5 the grey is 0.45 * 0.95 = 0.4275; a grain of 0.99 gives about 0.467, and the fleck
        // below lifts that to 0.567.
        float g = 0.45f * (0.85f + patches * 0.2f) + (grain - 0.5f) * 0.08f;
        if (grain > 0.985f) g += 0.1f;
        return new Color(g, g, g * 1.02f, 1f);
    });

    private static Texture2D Ring() => ProceduralTextures.Radial("Ring", 64, p =>
    {
        // White throughout, with the shape held in the alpha: 0.9 between 0.7 and 0.95 from the
        // centre, and clear elsewhere. This needs a transparent shader, which the decal's material
        // has.
        float d = p.Length();
        return new Color(1f, 1f, 1f, d > 0.7f && d < 0.95f ? 0.9f : 0f);
    });

    /// <summary>
    /// Returns the new object so that callers can turn it or change its material; it has no
    /// collider and no rotation of its own.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(color);
        return go;
    }

}
