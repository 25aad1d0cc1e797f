using System.Diagnostics;
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// How a car performs on the flat test-drive area, headless with scripted inputs and the automatic gearbox:
/// 0-100 km/h, speed after 60 s of full throttle, braking from 100 km/h to rest, and the lateral grip on a 50 m circle
/// at the highest speed the car holds on it. --seconds shortens the full-throttle run and the circle (default 60 and
/// 100 s of simulated time).
/// </summary>
internal static class DriveTest
{
    private const float Dt = 0.02f;
    private const float CircleRadius = 50f;

    public static Dictionary<string, object?> Run(Args args)
    {
        string car = args.Get("car", CarTemplates.SportsCar);
        int? limit = args.Get("seconds") is null ? null : args.GetInt("seconds", 0);
        if (limit is <= 0) return new() { ["error"] = "usage: drive-test [--car NAME] [--seconds N>0]" };
        int accelSteps = (int)((limit ?? 60) / Dt), circleSteps = (int)((limit ?? 100) / Dt);
        long steps = 0;
        var clock = Stopwatch.StartNew();

        var accel = Acceleration(car, accelSteps, ref steps);
        if (accel is null) return new() { ["error"] = $"no car template named '{car}'", ["cars"] = string.Join(", ", CarTemplates.All) };
        var brake = Braking(car, ref steps);
        var lateral = Lateral(car, circleSteps, ref steps);
        double seconds = clock.Elapsed.TotalSeconds;

        return new()
        {
            ["car"] = car,
            ["zero_to_100_s"] = accel.Value.zeroTo100,
            ["top_speed_kmh"] = accel.Value.topSpeed,
            ["highest_gear"] = accel.Value.highestGear,
            ["brake_100_0_m"] = brake,
            ["lateral_g"] = lateral.g,
            ["circle_speed_kmh"] = lateral.speed,
            ["steps_per_s"] = Math.Round(steps / Math.Max(seconds, 1e-6)),
        };
    }

    /// <summary>A fresh world: a long flat asphalt strip and the car at rest on it, settled on its springs.</summary>
    private static VEX_CarController? Start(string car, Vector3 position, Quaternion rotation, ref long steps)
    {
        Host.CreateHeadless(new ManualClock());
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        TestDriveScene.BuildFlatGround(new Vector3(0f, 0f, 4000f), 600f, 10000f);
        var template = CarTemplates.Get(car);
        if (template == null) return null;
        var spawned = Engine.Object.Instantiate(template, position, rotation);
        Step(50, ref steps);
        return spawned;
    }

    private static void Step(int n, ref long steps)
    {
        Host.Current.Step(n, Dt);
        steps += n;
    }

    private static (double? zeroTo100, double topSpeed, int highestGear)? Acceleration(string car, int length, ref long steps)
    {
        var c = Start(car, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, ref steps);
        if (c == null) return null;
        DriverInput.Take().throttleInput = 1f;
        double? zeroTo100 = null;
        int highest = 0;
        for (int i = 1; i <= length; i++)
        {
            Step(1, ref steps);
            highest = Math.Max(highest, c.currentGear);
            if (zeroTo100 is null && c.speed >= 100f) zeroTo100 = Math.Round(i * Dt, 2);
        }
        return (zeroTo100, Math.Round(c.speed, 1), highest + 1);
    }

    private static double? Braking(string car, ref long steps)
    {
        var c = Start(car, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, ref steps);
        if (c == null) return null;
        var body = c.Rigid!;
        var pedals = DriverInput.Take();
        pedals.throttleInput = 1f;
        for (int i = 0; i < 3000 && c.speed < 100f; i++) Step(1, ref steps);
        if (c.speed < 100f) return null;
        pedals.throttleInput = 0f;
        pedals.brakeInput = 1f;
        var from = body.position;
        for (int i = 0; i < 1500 && body.velocity.Length() > 0.1f && c.speed > 0.3f; i++) Step(1, ref steps);
        var d = body.position - from;
        return Math.Round(new Vector2(d.X, d.Z).Length(), 1);
    }

    /// <summary>
    /// Follows a right-hand circle of 50 m radius and raises the wanted speed by 1 km/h each second (faster in a short
    /// run). The result is the best two-second mean of v²/r while the car stays within 2.5 m of the circle.
    /// </summary>
    private static (double? g, double? speed) Lateral(string car, int length, ref long steps)
    {
        var c = Start(car, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, ref steps);
        if (c == null) return (null, null);
        var body = c.Rigid!;
        var centre = new Vector3(CircleRadius, 0f, 0f);
        float wheelbase = c.AllWheelColliders.Length > 0 ? c.AllWheelColliders[0].wheelbase : 2.6f;
        float maxSteer = c.FrontAxle?.maxSteerAngle ?? 40f;
        var inputs = DriverInput.Take();

        const int window = 100;
        var samples = new Queue<(float a, float v, bool onLine)>();
        double best = 0, bestSpeed = 0;
        float target = 30f, offLine = 0f;
        // The wanted speed starts rising after a tenth of a long run; a short run ramps faster to reach the same speeds.
        int rampFrom = Math.Min(500, length / 5);
        float ramp = MathF.Max(1f, 90f / ((length - rampFrom) * Dt));
        for (int i = 0; i < length; i++)
        {
            var p = body.position;
            var rel = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
            float r = rel.Length();
            var radial = r > 1e-3f ? rel / r : -Vector3.UnitX;
            var tangent = new Vector3(radial.Z, 0f, -radial.X);
            var v = body.velocity;
            float speed = new Vector2(v.X, v.Z).Length();
            float look = MathF.Max(8f, 0.7f * speed);
            float phi = look / CircleRadius;
            var aim = centre + Vector3.Normalize(radial * MathF.Cos(phi) + tangent * MathF.Sin(phi)) * CircleRadius;
            var local = c.transform.InverseTransformPoint(aim);
            float alpha = MathF.Atan2(local.X, local.Z);
            float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / look) * 180f / MathF.PI;
            // The input stage scales the steering down with speed and against slip, as it does for the player, so the
            // aim alone under-steers: the lasting distance off the circle is taken back through a slow sum.
            if (i > 100) offLine = Math.Clamp(offLine + (r - CircleRadius) * 0.02f * Dt, -1f, 1f);
            inputs.steerInput = Math.Clamp(delta / maxSteer + offLine, -1f, 1f);

            if (i > rampFrom) target = MathF.Min(target + ramp * Dt, 200f);
            float kmh = speed * 3.6f;
            inputs.throttleInput = Math.Clamp((target - kmh) * 0.15f, 0f, 1f);
            inputs.brakeInput = kmh > target + 4f ? Math.Clamp((kmh - target - 4f) * 0.1f, 0f, 1f) : 0f;

            Step(1, ref steps);

            bool onLine = MathF.Abs(r - CircleRadius) < 2.5f;
            samples.Enqueue((speed * speed / MathF.Max(r, 1f), kmh, onLine));
            if (samples.Count > window) samples.Dequeue();
            if (samples.Count == window && samples.All(s => s.onLine))
            {
                double a = samples.Average(s => s.a);
                if (a > best)
                {
                    best = a;
                    bestSpeed = samples.Average(s => s.v);
                }
            }
            // Off the circle for good: the speed the car can hold has been passed.
            if (i > 2 * rampFrom && MathF.Abs(r - CircleRadius) > 10f) break;
        }
        return best > 0 ? (Math.Round(best / 9.81, 3), Math.Round(bestSpeed, 1)) : (null, null);
    }
}
