/*
 * Checks the lamps built into the car templates, running each test once per name in
 * CarTemplates.All. The first test inspects the template itself for lamp counts, glass, flares,
 * positions and beam direction, without spawning a car. The second spawns two copies, switches on
 * the headlights of one and compares their lamps through the Lamps and GlowOf helpers.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Object = Engine.Object;
using Type = VEX_Light.LightType;

namespace Game.Tests.VehicleLights;

public class CarLampsTests
{
    public static TheoryData<string> Cars => new(CarTemplates.All);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_has_two_lamps_of_each_kind_on_its_own_glass_with_real_beams_ahead(string name)
    {
        using var f = new LightsFixture();
        var template = CarTemplates.Get(name)!;
        // Passing true includes inactive children, so lamps on switched-off objects are counted
        // too.
        var lamps = template.GetComponentInChildren<VEX_Lights>(true)!.GetComponentsInChildren<VEX_Light>(true);
        foreach (var type in new[] { Type.Headlight_LowBeam, Type.Headlight_HighBeam, Type.Brakelight, Type.Reverselight, Type.IndicatorLeftLight, Type.IndicatorRightLight })
            Assert.Equal(2, lamps.Count(l => l.lightType == type));
        Assert.DoesNotContain(lamps, l => l.lightType == Type.Taillight);
        // Each lamp lights a piece of glass of its own, so no two lamps fight over one glow.
        Assert.Equal(lamps.Length, lamps.Select(l => l.emissiveRenderer).Distinct().Count());
        Assert.All(lamps, l => Assert.NotNull(l.emissiveRenderer));
        Assert.All(lamps, l => Assert.NotNull(l.lensFlare_SRP));

        var root = template.transform;
        foreach (var beam in lamps.Where(l => l.lightType is Type.Headlight_LowBeam or Type.Headlight_HighBeam))
        {
            var light = beam.GetComponent<Light>()!;
            Assert.Equal(LightType.Spot, light.type);
            // Direction and positions are taken in the car's own space, where Z points ahead. Z
            // above 0.95 keeps a beam within about 18 degrees of straight ahead, and Y at or below
            // 0 keeps it from pointing upwards.
            var ahead = root.InverseTransformDirection(beam.transform.forward);
            Assert.True(ahead.Z > 0.95f && ahead.Y <= 0f, $"{beam.name} points {ahead}");
            Assert.True(root.InverseTransformPoint(beam.transform.position).Z > 1.5f);
        }
        foreach (var rear in lamps.Where(l => l.lightType is Type.Brakelight or Type.Reverselight))
            Assert.True(root.InverseTransformPoint(rear.transform.position).Z < -1.5f);
        // With two left indicators per car, one match beyond 1.5 and one beyond -1.5 mean one at
        // the front and one at the rear.
        var left = lamps.Where(l => l.lightType == Type.IndicatorLeftLight).Select(l => root.InverseTransformPoint(l.transform.position));
        Assert.All(left, p => Assert.True(p.X < -0.3f));
        Assert.Contains(left, p => p.Z > 1.5f);
        Assert.Contains(left, p => p.Z < -1.5f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_cars_lamps_light_its_own_glass_and_leave_another_copy_dark(string name)
    {
        using var f = new LightsFixture();
        var template = CarTemplates.Get(name)!;
        // Both copies come from one template, so glass material shared between them would make the
        // second car glow as well.
        var a = Object.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity);
        var b = Object.Instantiate(template, new Vector3(10f, 50f, 0f), Quaternion.Identity);
        f.Frame(5);
        Assert.All(Lamps(a, Type.Headlight_LowBeam), l => Assert.True(GlowOf(l) < 0.001f, "headlamps start dark"));

        a.Lights!.lowBeamHeadlights = true;
        f.Frame(30);
        Assert.All(Lamps(a, Type.Headlight_LowBeam), l => Assert.True(l.LightSource!.intensity > 1f && GlowOf(l) > 0.5f));
        // Brake lamps glow with the headlights, as the cars have no tail lamps of their own.
        Assert.All(Lamps(a, Type.Brakelight), l => Assert.Equal(0.3f, l.CurrentIntensity, 3));
        Assert.All(Lamps(b, Type.Headlight_LowBeam), l => Assert.True(GlowOf(l) < 0.001f && l.LightSource!.intensity < 0.001f));
        Assert.All(Lamps(b, Type.Brakelight), l => Assert.True(l.CurrentIntensity < 0.001f));
        Assert.Empty(f.errors);
    }

    private static IEnumerable<VEX_Light> Lamps(VEX_CarController car, Type type) => car.Lights!.lights.Where(l => l.lightType == type);

    /// <summary>
    /// The red channel alone stands for the glow.
    /// </summary>
    private static float GlowOf(VEX_Light lamp) => LightsFixture.Glow(lamp).r;
}
