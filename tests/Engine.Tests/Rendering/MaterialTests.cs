/*
 * Covers how materials are shared, copied and addressed, what a shader name decides, and how
 * quality levels switch. The constructor creates a host before each test. The copy tests change
 * the copy and then check that the source still holds its old values.
 */
using Engine;
using Testing;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    public MaterialTests()
    {
        TestHost.Create();
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_and_sharedMaterial_is_the_asset()
    {
        var paint = new Material(Shader.Find("Lit")) { name = "Paint" };
        var glass = new Material(Shader.Find("Lit/Transparent")) { name = "Glass" };
        var template = Templates.NewRoot("Car");
        var r = template.AddComponent<MeshRenderer>();
        r.sharedMaterials = [paint, glass];

        var a = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(paint, a.sharedMaterial);

        // Reading `material` clones the asset and puts the clone in the renderer's first slot,
        // which is why sharedMaterial is named "Paint (Instance)" below.
        a.material.SetColor("_BaseColor", Color.red);
        // Reading `materials` must keep the clone already in slot 0, or the red set just above
        // would be lost.
        var lens = a.materials[1]!;
        lens.EnableKeyword("_EMISSION");
        lens.SetColor("_EmissionColor", Color.yellow);

        Assert.Equal("Paint (Instance)", a.sharedMaterial!.name);
        Assert.Same(a.sharedMaterial, a.material);
        Assert.Equal(Color.red, a.material.color);
        Assert.Equal(Color.white, paint.color);
        Assert.Same(paint, b.sharedMaterial);
        Assert.False(glass.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.yellow, lens.emission);
        Assert.True(lens.isTransparent);
        Assert.Equal(2, a.materialCount);
    }

    [Fact]
    public void Old_and_new_property_names_share_one_slot_and_ids_reach_the_same_property()
    {
        var m = new Material(Shader.Find("Standard"));
        // Written under one name and read under the other: with separate slots the read would miss
        // the blue.
        m.SetColor("_Color", Color.blue);
        Assert.Equal(Color.blue, m.GetColor("_BaseColor"));
        int blur = Shader.PropertyToID("_BlurIntensity");
        // Written by id and read by name; asking for the id again must give the same number.
        m.SetFloat(blur, 0.4f);
        Assert.Equal(0.4f, m.GetFloat("_BlurIntensity"));
        Assert.Equal(blur, Shader.PropertyToID("_BlurIntensity"));
        // Emission shows only while its keyword is on.
        m.SetColor("_EmissionColor", Color.white);
        Assert.Equal(default, m.emission);
    }

    [Fact]
    public void Instantiate_of_a_material_copies_its_properties_instead_of_sharing_them()
    {
        var m = new Material(Shader.Find("Lit"));
        m.SetColor("_BaseColor", Color.green);
        var copy = Object.Instantiate(m);
        copy.SetColor("_BaseColor", Color.red);
        // Keywords must be copied as well as colours, since a shared set would switch emission on
        // in the source.
        copy.EnableKeyword("_EMISSION");
        Assert.Equal(Color.green, m.color);
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
    }

    [Theory]
    [InlineData("Lit", true, BlendKind.Opaque)]
    [InlineData("Standard", true, BlendKind.Opaque)]
    [InlineData("Unlit", false, BlendKind.Opaque)]
    [InlineData("Lit/Transparent", true, BlendKind.AlphaBlend)]
    [InlineData("Particles/Additive", false, BlendKind.Additive)]
    [InlineData("Particles/Alpha", false, BlendKind.AlphaBlend)]
    public void Shader_names_choose_lighting_and_blending(string name, bool lit, BlendKind blend)
    {
        var s = Shader.Find(name);
        Assert.Equal(lit, s.lit);
        Assert.Equal(blend, s.blend);
    }

    [Fact]
    public void Quality_levels_have_their_names_and_refuse_unknown_indices()
    {
        Assert.Equal(["Low", "Medium", "High", "Ultra"], QualitySettings.names);
        // −1 is no valid level, so a 0 afterwards proves that the event fired and passed the new
        // level.
        int seen = -1;
        QualitySettings.activeQualityLevelChanged += (_, now) => seen = now;
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, seen);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        // Valid indices are 0 to 3. Index 7 is ignored, not clamped to 3, so the level stays 0.
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(3);
        Assert.Equal(ShadowQuality.All, QualitySettings.shadows);
        Assert.True(QualitySettings.drawDistance > 300f);
    }
}
