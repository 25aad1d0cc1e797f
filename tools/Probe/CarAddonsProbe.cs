using System.Globalization;
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// What the car add-ons do on the flat test-drive area, headless: the speed gained in a full nitrous charge from
/// several rolling speeds against the same seconds without it (traction control on and off), the fuel burnt in a
/// stretch of full throttle, and the top speed with the limiter set to 80 km/h in every gear. --speeds lists the
/// rolling speeds (default 60,100,150), --seconds the length of the fuel run (default 60; the limiter run is a third).
/// </summary>
internal static class CarAddonsProbe
{
    private const float Dt = 0.02f;
    private const string Usage = "usage: car-addons [--car NAME] [--speeds KMH,KMH,...] [--seconds N>0]";

    public static Dictionary<string, object?> Run(Args args)
    {
        string car = args.Get("car", CarTemplates.SportsCar);
        var speeds = new List<float>();
        foreach (var part in args.Get("speeds", "60,100,150").Split(','))
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var kmh) || !float.IsFinite(kmh) || kmh < 0f)
                return new() { ["error"] = Usage };
            speeds.Add(kmh);
        }
        int seconds = args.GetInt("seconds", 60);
        if (seconds <= 0) return new() { ["error"] = Usage };
        if (Start(car) == null) return new() { ["error"] = $"no car template named '{car}'", ["cars"] = string.Join(", ", CarTemplates.All) };

        var result = new Dictionary<string, object?> { ["car"] = car };
        foreach (bool tcs in new[] { true, false })
            foreach (float from in speeds)
            {
                float plain = Gain(car, from, nos: false, tcs), boosted = Gain(car, from, nos: true, tcs);
                string key = $"from_{from:F0}_tcs_{(tcs ? "on" : "off")}";
                result[key + "_plain_kmh"] = Math.Round(plain, 1);
                result[key + "_nos_kmh"] = Math.Round(boosted, 1);
            }

        var c = Start(car)!;
        var pedals = DriverInput.Take();
        var tank = c.OtherAddonsManager!.FuelTank!;
        float before = tank.fuelTankCapacity;
        pedals.throttleInput = 1f;
        Host.Current.Step((int)(seconds / Dt), Dt);
        float used = before - tank.fuelTankCapacity;
        result["fuel_seconds"] = seconds;
        result["fuel_full_throttle_l"] = Math.Round(used, 4);
        result["fuel_full_tank_hours_at_that_rate"] = Math.Round(tank.fuelTankCapacityDefault / Math.Max(used * 3600f / seconds, 1e-6f), 2);

        c = Start(car)!;
        pedals = DriverInput.Take();
        var limiter = c.OtherAddonsManager!.Limiter!;
        Array.Fill(limiter.limitSpeedAtGear, 80f);
        float top = 0f;
        pedals.throttleInput = 1f;
        for (int i = 0; i < (int)(seconds / 3f / Dt); i++)
        {
            Host.Current.Step(1, Dt);
            top = MathF.Max(top, c.speed);
        }
        result["limited_80_top_kmh"] = Math.Round(top, 1);
        result["limited_80_at_end_kmh"] = Math.Round(c.speed, 1);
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

    // Full throttle up to the rolling speed, then three seconds more with or without the button held.
    private static float Gain(string car, float from, bool nos, bool tcs)
    {
        var c = Start(car)!;
        var pedals = DriverInput.Take();
        c.Stability!.TCS = tcs;
        pedals.throttleInput = 1f;
        for (int i = 0; i < 3000 && c.speed < from; i++) Host.Current.Step(1, Dt);
        float start = c.speed;
        pedals.nosInput = nos ? 1f : 0f;
        Host.Current.Step(150, Dt);
        return c.speed - start;
    }
}
