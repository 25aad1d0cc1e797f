/*
 * Checks the car templates twice over: first as built objects, with their mass, wheels, lamps and
 * the event wiring from engine to axle, then as spawned cars standing on the road. The first two
 * tests share one table of cars and mass ranges. The last drives a single car at a steady 90 km/h
 * and compares its weight balance with the balance at rest.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.Drive;

public class CarTemplateTests
{
    public static TheoryData<string, float, float> Cars => new()
    {
        { CarTemplates.SportsCar, 1300f, 1700f },
        { CarTemplates.Van, 1900f, 2600f },
        { CarTemplates.Hatchback, 950f, 1300f },
        { CarTemplates.Saloon, 1400f, 1800f },
        { CarTemplates.MuscleCar, 1550f, 1950f },
        { CarTemplates.SuperCar, 1250f, 1650f },
        { CarTemplates.Pickup, 2000f, 2700f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_template_carries_its_body_wheels_lamps_and_the_wired_torque_chain(string name, float minMass, float maxMass)
    {
        using var f = new DriveFixture();
        var template = CarTemplates.Get(name)!;
        Assert.NotNull(template);
        var body = template.GetComponent<Rigidbody>()!;
        Assert.InRange(body.mass, minMass, maxMass);

        var engine = template.Engine!;
        var clutch = template.Clutch!;
        var gearbox = template.Gearbox!;
        var differential = template.Differential!;
        // Torque is handed on through events: engine to clutch, clutch to gearbox, gearbox to
        // differential. A link left out would cut the wheels off from the engine.
        AssertListener(engine.outputEvent, clutch, nameof(VEX_Clutch.ReceiveOutput));
        AssertListener(clutch.outputEvent, gearbox, nameof(VEX_Gearbox.ReceiveOutput));
        AssertListener(gearbox.outputEvent, differential, nameof(VEX_Differential.ReceiveOutput));
        Assert.NotNull(differential.connectedAxle);
        Assert.True(differential.connectedAxle!.isPower);
        Assert.All(gearbox.gearRatios, r => Assert.True(r > 0f));
        // Pairs each ratio with the next one and wants a strict fall: 3.6, 2.1, 1.4 passes as
        // (3.6, 2.1) and (2.1, 1.4), while two equal neighbours fail.
        Assert.True(gearbox.gearRatios.Zip(gearbox.gearRatios.Skip(1)).All(p => p.First > p.Second), "each gear is taller than the one before");

        var wheels = template.GetComponentsInChildren<VEX_WheelCollider>(true);
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.NotNull(w.wheelModel));
        // Forward is +Z, so this asks for two wheels ahead of the car's origin and, with four in
        // all, two at or behind it.
        Assert.Equal(2, wheels.Count(w => w.transform.localPosition.Z > 0f));

        // Lamps are recognised by a material with emission switched on, not by their names alone;
        // renderers without a material are passed over.
        var glowing = template.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.sharedMaterial is { } m && m.IsKeywordEnabled(Material.EmissionKeyword)).Select(r => r.name).ToList();
        Assert.Contains("HeadLamp_L", glowing);
        Assert.Contains("TailLamp_R", glowing);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// Asks for exactly one stored listener, so a link wired twice, which would deliver the torque
    /// twice, fails as well as a missing one.
    /// </summary>
    private static void AssertListener(PersistentEventBase e, Engine.Object target, string method)
    {
        Assert.Equal(1, e.GetPersistentEventCount());
        Assert.Same(target, e.GetPersistentTarget(0));
        Assert.Equal(method, e.GetPersistentMethodName(0));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_spawned_car_settles_on_four_wheels_with_its_body_clear_of_the_road(string name, float minMass, float maxMass)
    {
        // The mass range comes with the shared table and plays no part here; the discard marks it
        // as unused on purpose.
        _ = (minMass, maxMass);
        using var f = new DriveFixture();
        var car = f.Spawn(name);
        f.Step(100);
        Assert.All(car.AllWheelColliders, w => Assert.True(w.isGrounded, $"{w.name} stands on the road"));
        Assert.True(MathF.Abs(car.speed) < 0.5f, $"a parked car stays put, moving at {car.speed:F2} km/h");
        // Euler angles can come back as 359.5 for a tilt of -0.5. DeltaAngle brings them to the
        // signed value, so the limits work in both directions.
        float pitch = Mathf.DeltaAngle(0f, car.transform.eulerAngles.X), roll = Mathf.DeltaAngle(0f, car.transform.eulerAngles.Z);
        Assert.True(MathF.Abs(pitch) < 1f && MathF.Abs(roll) < 0.5f, $"the body sits level: pitch {pitch:F2}°, roll {roll:F2}°");
        var lowest = car.GetComponents<BoxCollider>().Min(b => b.bounds.min.Y);
        Assert.True(lowest > 0.05f, $"the body clears the road, its lowest point is at {lowest:F3} m");
        // The weight is carried by the springs in proportion to where the centre of mass sits.
        float total = car.AllWheelColliders.Sum(w => { w.WheelCollider!.GetGroundHit(out var h); return h.force; });
        // At rest the spring forces add up to the weight, so dividing by gravity gives the mass
        // they carry. For a car of 1500 kg the sum must come to between 1425 and 1575 kg.
        Assert.InRange(total / 9.81f, car.Rigid!.mass * 0.95f, car.Rigid.mass * 1.05f);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_smoothly_drawn_car_keeps_its_weight_balance_at_speed()
    {
        // Drawn poses lag the simulation; the wheels must still push where the body really is, or the car noses down
        // at speed and the rear tyres lose their load.
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        // Without interpolation the drawn pose would match the simulated one and the rest of the
        // test would show nothing.
        Assert.NotEqual(RigidbodyInterpolation.None, car.Rigid!.interpolation);
        float Load(int i)
        {
            car.AllWheelColliders[i].WheelCollider!.GetGroundHit(out var h);
            return h.force;
        }
        f.Step(50);
        float restFront = Load(0) + Load(1), restRear = Load(2) + Load(3);
        // Aerodynamic forces would shift load between the axles at speed and hide the effect being
        // measured.
        car.AeroDynamics!.enabled = false;
        for (int i = 0; i < 100; i++)
        {
            // Holds 25 m/s, which is 90 km/h, on every frame, but keeps the vertical speed so that
            // the springs can still move the body.
            car.Rigid.velocity = new Vector3(0f, car.Rigid.velocity.Y, 25f);
            f.host.Step(1, 1f / 60f);
        }
        float front = Load(0) + Load(1), rear = Load(2) + Load(3);
        float pitch = Mathf.DeltaAngle(0f, car.transform.eulerAngles.X);
        Assert.True(MathF.Abs(pitch) < 0.4f, $"rolling at 90 km/h the body stays level, pitched {pitch:F2}°");
        // Compares the rear's share of the load, not the forces themselves: a car with 0.55 on the
        // rear at rest may have from 0.52 to 0.58 here.
        Assert.InRange(rear / (front + rear), restRear / (restFront + restRear) - 0.03f, restRear / (restFront + restRear) + 0.03f);
    }
}
