/*
 * Drives the player car of the headless test drive through simulated keys and reads the results
 * from its lights part and lamps. It is one long scenario in which each stage starts from the
 * state the last one left, such as the low beams that stay on from the first L to the second, so
 * the stages cannot be reordered freely.
 */
using Engine;
using Game.Tests.Support;
using Kavrolo;
using Debug = Engine.Debug;
using Type = VEX_Light.LightType;

namespace Game.Tests.VehicleLights;

public class TestDriveLightsTests
{
    [Fact]
    public void In_the_test_drive_the_light_keys_work_the_player_cars_lamps()
    {
        var host = HeadlessTestDrive.Open();
        void Frame(int n = 1) => host.Step(n, 1f / 60f);
        // Holds the key for three frames and releases it for two, so that a following tap counts
        // as a new press.
        void Tap(Key key)
        {
            Keyboard.current.SetKey(key, true);
            Frame(3);
            Keyboard.current.SetKey(key, false);
            Frame(2);
        }
        Frame(30);
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        var lights = car.Lights!;
        IEnumerable<VEX_Light> Lamps(Type type) => lights.lights.Where(l => l.lightType == type);

        Tap(Key.L);
        Frame(20);
        Assert.True(lights.lowBeamHeadlights);
        Assert.All(Lamps(Type.Headlight_LowBeam), l => Assert.True(l.LightSource!.intensity > 1f));
        Assert.All(Lamps(Type.Headlight_HighBeam), l => Assert.True(l.CurrentIntensity < 0.001f));

        // High beams flash while K is held.
        Keyboard.current.SetKey(Key.K, true);
        Frame(20);
        Assert.All(Lamps(Type.Headlight_HighBeam), l => Assert.True(l.LightSource!.intensity > 1f));
        Keyboard.current.SetKey(Key.K, false);
        Frame(20);
        Assert.All(Lamps(Type.Headlight_HighBeam), l => Assert.True(l.CurrentIntensity < 0.001f));

        Tap(Key.Q);
        int leftLit = 0, rightLit = 0;
        for (int i = 0; i < 60; i++)
        {
            Frame();
            // Left counts only when all its lamps are lit, right as soon as any is, which is the
            // stricter reading for both.
            if (Lamps(Type.IndicatorLeftLight).All(LightsFixture.Lit)) leftLit++;
            if (Lamps(Type.IndicatorRightLight).Any(LightsFixture.Lit)) rightLit++;
        }
        // One second of blinking, lit for about half of the 60 frames.
        Assert.InRange(leftLit, 25, 35);
        Assert.Equal(0, rightLit);

        Tap(Key.Z);
        // Q left the left indicator on, so Z must also clear it.
        Assert.True(lights.indicatorsAll && !lights.indicatorsLeft);

        // Rolling forward, S brakes; at a standstill it backs the car up with the reverse lamps on.
        Keyboard.current.SetKey(Key.W, true);
        Frame(90);
        Keyboard.current.SetKey(Key.W, false);
        Keyboard.current.SetKey(Key.S, true);
        // Ten frames are too few to stop after 1.5 s of throttle, so S still brakes here; the 240
        // below cover the stop and the change to reverse.
        Frame(10);
        Assert.True(lights.brakeLights, $"braking at {car.speed:F1} km/h");
        Assert.All(Lamps(Type.Brakelight), l => Assert.True(l.CurrentIntensity > 1f));
        Frame(240);
        Assert.True(car.reversingNow, $"backing up at {car.speed:F1} km/h");
        Assert.All(Lamps(Type.Reverselight), l => Assert.True(l.LightSource!.intensity > 1f));
        Keyboard.current.SetKey(Key.S, false);
        Frame(30);
        // The low beams are still on, so the brake lamps fall back to a 0.3 glow and not to zero.
        Assert.All(Lamps(Type.Brakelight), l => Assert.Equal(0.3f, l.CurrentIntensity, 2));

        Tap(Key.L);
        Frame(20);
        Assert.All(Lamps(Type.Headlight_LowBeam), l => Assert.True(l.CurrentIntensity < 0.001f));
    }
}
