using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

/// <summary>
/// A car whose engine revs, player inputs and gear a test sets by hand, with an add-on manager; the body floats
/// without gravity so only the add-ons change its motion.
/// </summary>
internal static class AddonCar
{
    public static GameObject Template(out VEX_OtherAddons addons)
    {
        var root = VehicleFixture.DrivetrainTemplate(rigidbody: true);
        root.GetComponent<Rigidbody>()!.useGravity = false;
        root.GetComponent<Rigidbody>()!.mass = 1000f;
        addons = VehicleFixture.Part<VEX_OtherAddons>(root, "OtherAddons");
        return root;
    }

    public static VEX_CarController Spawn(GameObject root, float rpm = 4000f)
    {
        var car = VehicleFixture.Spawn(root);
        var engine = car.Engine!;
        engine.overrideEngineRPM = true;
        engine.engineRunning = true;
        engine.engineRPM = rpm;
        // Gears are the test's to choose.
        car.Gearbox!.enabled = false;
        return car;
    }

    /// <summary>Sets what the player asks for; the powered axle passes it on, so the car applies it from the next step.</summary>
    public static void Ask(VEX_CarController car, float throttle, float nos = 0f)
    {
        car.throttleInput_P = throttle;
        car.nosInput_P = nos;
    }

    public static void Forward(VEX_CarController car, float kmh)
        => car.Rigid!.velocity = car.transform.forward * (kmh / 3.6f);
}
