using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// What the car add-ons do on the flat test-drive area, headless: the speed gained in a full nitrous charge from
/// several rolling speeds against the same seconds without it (traction control on and off), the fuel burnt in a
/// minute of full throttle, and the top speed with the limiter set to 80 km/h in every gear.
/// </summary>
internal static class CarAddonsProbe
{
    private const float Dt = 0.02f;

    public static Dictionary<string, object?> Run(Args args)
    {
        string car = args.Get("car", CarTemplates.SportsCar);
        if (Start(car) == null) return new() { ["error"] = $"no car template named '{car}'", ["cars"] = string.Join(", ", CarTemplates.All) };

        var result = new Dictionary<string, object?> { ["car"] = car };
        foreach (bool tcs in new[] { true, false })
            foreach (float from in new[] { 0f, 60f, 120f })
            {
                float plain = Gain(car, from, nos: false, tcs), boosted = Gain(car, from, nos: true, tcs);
                string key = $"from_{from:F0}_tcs_{(tcs ? "on" : "off")}";
                result[key + "_plain_kmh"] = Math.Round(plain, 1);
                result[key + "_nos_kmh"] = Math.Round(boosted, 1);
            }

        var c = Start(car)!;
        var tank = c.OtherAddonsManager!.FuelTank!;
        float before = tank.fuelTankCapacity;
        Drive(c, 3000, throttle: 1f);
        float used = before - tank.fuelTankCapacity;
        result["fuel_full_throttle_60s_l"] = Math.Round(used, 4);
        result["fuel_full_tank_hours_at_that_rate"] = Math.Round(tank.fuelTankCapacityDefault / Math.Max(used * 60f, 1e-6f), 2);

        c = Start(car)!;
        var limiter = c.OtherAddonsManager!.Limiter!;
        Array.Fill(limiter.limitSpeedAtGear, 80f);
        float top = 0f;
        for (int i = 0; i < 1000; i++)
        {
            Drive(c, 1, throttle: 1f);
            top = MathF.Max(top, c.speed);
        }
        result["limited_80_top_kmh"] = Math.Round(top, 1);
        result["limited_80_after_20s_kmh"] = Math.Round(c.speed, 1);
        return result;
    }

    private static VEX_CarController? Start(string car)
    {
        Host.CreateHeadless(new ManualClock());
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        TestDriveScene.BuildFlatGround(new Vector3(0f, 0f, 4000f), 600f, 10000f);
        var template = CarTemplates.Get(car);
        if (template == null) return null;
        var spawned = Engine.Object.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Host.Current.Step(50, Dt);
        return spawned;
    }

    private static void Drive(VEX_CarController c, int steps, float throttle, float nos = 0f)
    {
        for (int i = 0; i < steps; i++)
        {
            c.Inputs!.throttleInput = throttle;
            c.Inputs.nosInput = nos;
            Host.Current.Step(1, Dt);
        }
    }

    // Full throttle up to the rolling speed, then three seconds more with or without the button held.
    private static float Gain(string car, float from, bool nos, bool tcs)
    {
        var c = Start(car)!;
        c.Stability!.TCS = tcs;
        for (int i = 0; i < 3000 && c.speed < from; i++) Drive(c, 1, 1f);
        float start = c.speed;
        Drive(c, 150, 1f, nos ? 1f : 0f);
        return c.speed - start;
    }
}
