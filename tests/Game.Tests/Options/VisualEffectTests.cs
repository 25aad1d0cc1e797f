/*
 * Checks small visual components one at a time against known numbers: road blur, engine smoke,
 * lens flares, light glow, random paint, the reset marker, heading angles and lightmap copying.
 * Most tests build a bare object, add the component, step the host and read the result from a
 * material, light or particle system. Where an effect depends on the race, RaceAt supplies a
 * manager and player with fixed speed and damage. PictureEffects sets the stored switch that
 * several of the effects obey.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Testing;
using Color = Engine.Color;
using Object = Engine.Object;

namespace Game.Tests.Options;

public class VisualEffectTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// SetPP takes no value and flips the switch, so the current state is read first; asking for
    /// the state already in force changes nothing.
    /// </summary>
    private static void PictureEffects(bool on)
    {
        if (QM_API.GetPP() != on) QM_API.SetPP();
    }

    // A race's manager and player that stand still: made on a hidden object, so neither starts a race.
    private static QM_GamePlayManager RaceAt(float speed, float damage = 0f)
    {
        var hidden = new GameObject("Race");
        hidden.SetActive(false);
        var manager = hidden.AddComponent<QM_GamePlayManager>();
        manager.player = hidden.AddComponent<QM_Player>();
        manager.player.speed = speed;
        manager.player.damage = damage;
        return manager;
    }

    /// <summary>
    /// The rows fit speed / 720 with a ceiling of 0.5: 180 gives 0.25, 360 gives 0.5, and 500,
    /// which would give 0.69, stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 0.25f)]
    [InlineData(360f, 0.5f)]
    [InlineData(500f, 0.5f)]
    public void The_road_blurs_with_speed_while_picture_effects_are_on(float speed, float blur)
    {
        var host = TestHost.Create();
        var road = new GameObject("Road Piece");
        var skinned = road.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMaterial = new Material(Shader.Find("Standard"));
        var shader = road.AddComponent<QM_BlurredRoadShader>();
        // The component gets a frame to start before its manager is swapped for the still one.
        host.Step(1, Dt);
        shader.gameplayManager = RaceAt(speed);

        PictureEffects(true);
        host.Step(1, Dt);
        Assert.Equal(blur, shader.material!.GetFloat(QM_BlurredRoadShader.BlurIntensity), 4);

        // The speed is unchanged, so only the switch can bring the blur to 0.
        PictureEffects(false);
        host.Step(1, Dt);
        Assert.Equal(0f, shader.material.GetFloat(QM_BlurredRoadShader.BlurIntensity));
    }

    /// <summary>
    /// The threshold is inclusive: 59.9 gives no smoke, 60 does.
    /// </summary>
    [Theory]
    [InlineData(59.9f, false)]
    [InlineData(60f, true)]
    public void The_engine_smokes_from_60_damage(float damage, bool smoke)
    {
        var host = TestHost.Create();
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        var s = ps.gameObject.AddComponent<QM_EngineSmoke>();
        host.Step(1, Dt);
        s.playerHandler = RaceAt(100f, damage).player;
        host.Step(1, Dt);
        Assert.Equal(smoke, ps.emission.enabled);
    }

    /// <summary>
    /// Off the beam, the rows fit (100 - angle) / 100 times (600 - distance) / 600 times a third of
    /// the full brightness, with the distance part never below 0. At 30 degrees and 300 away that
    /// is 0.7 * 0.5 * 0.5 = 0.175; past 100 degrees the result is negative. Straight down the beam
    /// the full 1.5 comes back, even at a distance of 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1.5f)]
    [InlineData(100f, 10f, 0f)]
    [InlineData(150f, 10f, -0.5f * (1f - 10f / 600f) * 1.5f / 3f)]
    [InlineData(30f, 300f, 0.7f * 0.5f * 1.5f / 3f)]
    [InlineData(30f, 900f, 0f)]
    public void Flare_brightness_by_angle_and_distance(float angle, float distance, float expected) =>
        Assert.Equal(expected, QM_LensFlare.Brightness(angle, distance, 1.5f), 4);

    [Fact]
    public void A_flare_seen_down_its_beam_shines_at_full_brightness_only_with_picture_effects_on()
    {
        var host = TestHost.Create();
        var cam = new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };
        // The lamp stays at the origin facing along +Z, so a camera at z = 50 looks at it from
        // straight down its beam, at angle 0.
        cam.transform.position = new Vector3(0f, 0f, 50f);
        var lamp = new GameObject("Lamp");
        lamp.AddComponent<Light>().intensity = 2f;
        var glow = lamp.AddComponent<LensFlare>();
        var flare = lamp.AddComponent<QM_LensFlare>();
        PictureEffects(true);
        host.Step(5, Dt);
        Assert.Equal(1.5f, flare.finalFlareBrightness, 4);
        // The flare's brightness is multiplied by the light's intensity: 1.5 * 2 = 3.
        Assert.Equal(3f, glow.intensity, 4);
        Assert.False(glow.attenuationByLightShape);

        PictureEffects(false);
        host.Step(1, Dt);
        Assert.Equal(0f, glow.intensity);
    }

    [Fact]
    public void Light_boxes_and_shafts_glow_in_their_lights_colour()
    {
        var host = TestHost.Create();
        var lamp = new GameObject("Lamp");
        var light = lamp.AddComponent<Light>();
        light.color = new Color(1f, 0.5f, 0.25f, 1f);
        light.intensity = 2f;
        var glass = new GameObject("Glass", lamp.transform);
        glass.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard"));
        // The box isn't told which renderer to use: it has to find the glass below the lamp. The
        // shaft likewise has to find the light on its parent.
        var box = lamp.AddComponent<QM_LightBox>();
        var beam = new GameObject("Beam", lamp.transform);
        beam.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard"));
        var shaft = beam.AddComponent<QM_Lightshaft>();
        shaft.updateAtRuntime = true;
        PictureEffects(true);
        host.Step(3, Dt);

        // The box glows in the light's colour times its intensity of 2, alpha included, so (1,
        // 0.5, 0.25, 1) becomes (2, 1, 0.5, 2). The shaft's base colour leaves the intensity out.
        Assert.Equal(new Color(2f, 1f, 0.5f, 2f), box.boxRenderer!.material.GetColor("_EmissionColor"));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), shaft.material!.GetColor("_BaseColor"));
        PictureEffects(false);
        host.Step(1, Dt);
        Assert.Equal(0f, shaft.material.GetColor("_EmissionColor").a);
    }

    [Fact]
    public void Random_paint_is_never_magenta_nor_pale_and_changes_each_time_a_prop_is_shown()
    {
        var host = TestHost.Create();
        // A fixed seed makes the 2000 draws the same on every run, so a failure can be repeated.
        Engine.Random.InitState(7);
        for (int i = 0; i < 2000; i++)
        {
            var c = QM_RandomizeColorOnEnable.RandomColor();
            Assert.False(c.r > 0.5f && c.b > 0.5f && c.g < 0.3f, $"magenta {c}");
            // Pale means an average above 0.65: (0.9, 0.6, 0.6) averages 0.7 and would fail.
            Assert.True((c.r + c.g + c.b) / 3f <= 0.65f, $"pale {c}");
            Assert.Equal(1f, c.a);
        }

        var prop = new GameObject("Prop");
        prop.SetActive(false);
        var r = prop.AddComponent<MeshRenderer>();
        r.sharedMaterials = [new Material(Shader.Find("Standard")), new Material(Shader.Find("Standard"))];
        // Only the second material is to be painted. The other entry has no renderer, and enabling
        // the prop must get past it without an error.
        prop.AddComponent<QM_RandomizeColorOnEnable>().paintableRenderers = [new() { meshRenderer = r, materialIndex = 1 }, new() { materialIndex = 0 }];
        prop.SetActive(true);
        var first = r.materials[1]!.GetColor("_BaseColor");
        prop.SetActive(false);
        prop.SetActive(true);
        Assert.NotEqual(first, r.materials[1]!.GetColor("_BaseColor"));
    }

    [Fact]
    public void A_reset_marker_blinks_five_times_and_is_gone_after_two_seconds()
    {
        var host = TestHost.Create();
        var marker = new GameObject("Reset Decal");
        var projector = new GameObject("Projector", marker.transform).AddComponent<DecalProjector>();
        projector.material = new Material(Shader.Find("Standard"));
        marker.AddComponent<QM_ResetDecal>();
        int dark = 0;
        float last = 1f;
        // A blink is counted when the alpha first rises after falling. In 1, 0.5, 0, 0.5, 1 that
        // happens once, at the second 0.5; the flag then stays off until the alpha falls again, so
        // one rise spread over several frames isn't counted twice.
        bool falling = true;
        for (int i = 0; i < 99; i++)
        {
            host.Step(1, 0.02f);
            // A destroyed object tests as false, and its material must not be read after that.
            if (!marker) break;
            float a = projector.material.GetColor("_BaseColor").a;
            if (falling && a > last) { dark++; falling = false; }
            else if (a < last) falling = true;
            last = a;
        }
        Assert.True(marker, "still there at 1.98 s");
        // The loop ended at 1.98 s; two more steps reach 2.02 s, just past the marker's two
        // seconds.
        host.Step(2, 0.02f);
        Assert.False(marker);
        Assert.Equal(5, dark);
    }

    [Fact]
    public void The_version_and_the_list_holder_are_found_as_the_game_expects()
    {
        var host = TestHost.Create();
        Assert.Equal("1.51", QM_Version.version);
        var go = new GameObject("Before Play");
        var holder = go.AddComponent<QM_DisableBeforePlay>();
        go.SetActive(false);
        // The holder's object is inactive by now, so Instance must still return it, and the count
        // below shows that no second one was made.
        Assert.Same(holder, QM_DisableBeforePlay.Instance);
        Assert.Single(Object.FindObjectsOfType<QM_DisableBeforePlay>(true));
    }

    /// <summary>
    /// The result is b - a brought into the range above -180 up to 180, then divided by the
    /// steering ratio. From 350 to 10 the raw -340 becomes 20; from 10 to 350 the raw 340 becomes
    /// -20, and a ratio of 2 makes it -10. A half turn comes out as +180. The second rotation is
    /// also pitched by 0.3 radians, which must not affect the heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 1f, 30f)]
    [InlineData(350f, 10f, 1f, 20f)]
    [InlineData(10f, 350f, 2f, -10f)]
    [InlineData(0f, 181f, 1f, -179f)]
    [InlineData(90f, -90f, 1f, 180f)]
    [InlineData(-170f, 170f, 4f, -5f)]
    public void The_heading_difference_goes_the_short_way_round_and_is_divided_by_the_steering_ratio(float a, float b, float steer, float expected) =>
        Assert.Equal(expected, QM_CalculateAngle.CalculateAngle(Quaternion.CreateFromYawPitchRoll(a * Mathf.Deg2Rad, 0f, 0f),
            Quaternion.CreateFromYawPitchRoll(b * Mathf.Deg2Rad, 0.3f, 0f), steer), 3);

    [Fact]
    public void Lightmaps_are_copied_renderer_by_renderer_in_hierarchy_order_and_extra_targets_keep_theirs()
    {
        TestHost.Create();
        // The parts are direct children added in order, so the renderer at index i is "Part i" in
        // both models, and that index is what pairs them.
        GameObject Model(int renderers)
        {
            var root = new GameObject("Model");
            for (int i = 0; i < renderers; i++) new GameObject("Part " + i, root.transform).AddComponent<MeshRenderer>();
            return root;
        }
        var reference = Model(2);
        var parts = reference.GetComponentsInChildren<Renderer>();
        parts[0].lightmapIndex = 3;
        parts[0].lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0f, 0.25f);
        parts[1].lightmapIndex = 7;
        var target = Model(3);

        QM_SetLightmapsManually.AlignLightmaps(reference, target);

        var copied = target.GetComponentsInChildren<Renderer>();
        // The target has one part more than the reference: the first two take indices 3 and 7, and
        // the third keeps the default index -1 and the default scale and offset.
        Assert.Equal([3, 7, -1], copied.Select(r => r.lightmapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0.25f), copied[0].lightmapScaleOffset);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), copied[2].lightmapScaleOffset);
    }
}
