/*
 * Measures acceleration and braking by stepping a headless host in fixed steps of 0.02 s, so times
 * come from step counts and not from a real clock. Run makes one long throttle run and then calls
 * Stop four times; both get a new car, ground and host from Spawn, so that no run starts with the
 * speed or settings of the one before.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// What the wheels and driving aids make of the default car on flat asphalt, headless: full throttle from rest for
/// 10 s (speed, drift off the straight line), then full braking from 100 km/h with the anti-lock brakes on and off
/// (distance), and the same stop steered a little (heading change). --brake sets the brake input (default 1).
/// </summary>
internal static class WheelsDrive
{
    public static Dictionary<string, object?> Run(Args args)
    {
        var result = new Dictionary<string, object?>();
        var (car, host) = Spawn();
        DriverInput.Take().throttleInput = 1f;
        var start = car.transform.position;
        float? zeroTo100 = null;
        // A thousand steps make 20 s, and step 500 is the 10 s mark. The time to 100 km/h is that
        // of the first step at or above it, so it is a multiple of 0.02 s, and stays null if the
        // car never gets there.
        for (int i = 1; i <= 1000; i++)
        {
            host.Step(1, 0.02f);
            if (zeroTo100 is null && car.speed >= 100f) zeroTo100 = i * 0.02f;
            if (i == 500)
            {
                result["speed_after_10s_kmh"] = Math.Round(car.speed, 1);
                result["gear_after_10s"] = car.currentGear;
                result["sideways_drift_after_10s_m"] = Math.Round(car.transform.position.X - start.X, 2);
            }
        }
        result["speed_after_20s_kmh"] = Math.Round(car.speed, 1);
        result["zero_to_100_s"] = zeroTo100 is { } t ? Math.Round(t, 2) : null;
        // A missing or unreadable value brakes fully; 1.5 is cut to 1.
        float brake = float.TryParse(args.Get("brake"), System.Globalization.CultureInfo.InvariantCulture, out var b) ? Math.Clamp(b, 0f, 1f) : 1f;
        result["brake_input"] = brake;

        foreach (var (abs, steer, key) in new[] { (true, 0f, "abs_on"), (false, 0f, "abs_off"), (true, 0.1f, "abs_on_steered"), (false, 0.1f, "abs_off_steered") })
        {
            var (distance, heading, seconds) = Stop(abs, steer, brake);
            result[$"brake_100_0_m_{key}"] = Math.Round(distance, 1);
            result[$"brake_100_0_s_{key}"] = Math.Round(seconds, 2);
            if (steer != 0f) result[$"heading_change_deg_{key}"] = Math.Round(heading, 1);
        }
        return result;
    }

    private static (VEX_CarController car, Host host) Spawn()
    {
        var host = Host.CreateHeadless(new ManualClock());
        VehicleContent.Register();
        var ground = new GameObject("Asphalt");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(1000f, 1f, 3000f);
        box.sharedMaterial = GroundMaterialsAsset.Material(GroundMaterialsAsset.Asphalt);
        // The top of the ground lies at height 0, as the box is 1 thick and centred at -0.5.
        // Starting at z -1400 leaves 2900 m ahead, and the 50 steps give the car 1 s to settle.
        var car = Engine.Object.Instantiate(Templates.Get(VehicleTemplates.DefaultCarName)!, new Vector3(0f, 0.2f, -1400f), Quaternion.Identity).GetComponent<VEX_CarController>()!;
        host.Step(50, 0.02f);
        return (car, host);
    }

    private static (float distance, float heading, float seconds) Stop(bool abs, float steer, float brake)
    {
        var (car, host) = Spawn();
        var inputs = DriverInput.Take();
        inputs.throttleInput = 1f;
        for (int i = 0; i < 1500 && car.speed < 100f; i++) host.Step(1, 0.02f);
        var stability = car.Stability!;
        stability.ABS = abs;
        // In the steered stops these aids are off with ABS both on and off, so they take no part
        // in the heading change.
        if (steer != 0f) stability.ESP = stability.steeringHelper = stability.tractionHelper = stability.angularDragHelper = false;
        var from = car.transform.position;
        float yaw = car.transform.eulerAngles.Y;
        int steps = 0;
        (inputs.throttleInput, inputs.brakeInput, inputs.steerInput) = (0f, brake, steer);
        for (; steps < 1000 && car.speed > 0.5f; steps++) host.Step(1, 0.02f);
        // Distance is the straight line between the two points, not the path driven. DeltaAngle
        // goes the short way round: from 350 to 10 degrees counts as 20.
        return ((car.transform.position - from).Length(), Mathf.DeltaAngle(yaw, car.transform.eulerAngles.Y), steps * 0.02f);
    }
}
