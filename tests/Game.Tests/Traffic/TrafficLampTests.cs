/*
 * Checks that QM_TrafficLamp lights its lens by swapping in a material shared by the lamps that
 * show the same level of the same glass, so the source glass keeps its dark emission.
 */
using Engine;
using Testing;
using Object = Engine.Object;

namespace Game.Tests.Traffic;

public class TrafficLampTests
{
    private static QM_TrafficLamp Lamp(Material glass)
    {
        var lens = new GameObject("Lens").AddComponent<MeshRenderer>();
        lens.sharedMaterial = glass;
        var lamp = new GameObject("Lamp").AddComponent<QM_TrafficLamp>();
        lamp.lens = lens;
        lamp.glow = new Color(1f, 0.2f, 0.1f);
        return lamp;
    }

    [Fact]
    public void Lenses_in_the_same_state_share_one_glowing_material_and_the_glass_itself_stays_dark()
    {
        TestHost.Create();
        var glass = new Material(Shader.Find(Shader.LitName)) { name = "Red Glass" };
        var a = Lamp(glass);
        var b = Lamp(glass);

        a.Show(1f);
        b.Show(1f);
        Assert.Same(a.lens!.sharedMaterial, b.lens!.sharedMaterial);
        Assert.Equal(new Color(1f, 0.2f, 0.1f), a.lens.sharedMaterial!.GetColor(Material.EmissionColor));
        Assert.Equal(default, glass.GetColor(Material.EmissionColor));

        b.Show(0.6f);
        Assert.NotSame(a.lens.sharedMaterial, b.lens.sharedMaterial);
        // Emission is the glow colour times the level: red 1 × 0.6 = 0.6.
        Assert.Equal(0.6f, b.lens.sharedMaterial!.GetColor(Material.EmissionColor).r, 4);

        // A lamp copied while lit goes back to the shared states of the glass it was made from.
        var copy = Object.Instantiate(a.gameObject).GetComponent<QM_TrafficLamp>()!;
        // The lens sits on an object of its own, so it is copied separately; its copy starts with
        // the material lit at 1, not with the glass.
        copy.lens = Object.Instantiate(a.lens.gameObject).GetComponent<MeshRenderer>();
        copy.Show(0.6f);
        Assert.Same(b.lens.sharedMaterial, copy.lens!.sharedMaterial);
    }
}
