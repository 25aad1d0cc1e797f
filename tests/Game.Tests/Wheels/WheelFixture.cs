using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.Wheels;

/// <summary>Cars for the wheel and stability tests: the drivetrain car of the vehicle tests, optionally on a ground.</summary>
internal static class WheelFixture
{
    /// <summary>
    /// The drivetrain car with a 1200 kg body, resting on a 50 m ground block with the named ground's material (none
    /// for a ground without material). Wheels sit at body height, so the block's top at −0.5 m is in their reach.
    /// </summary>
    public static VEX_CarController CarOn(string? ground, Action<GameObject>? before = null)
    {
        var block = new GameObject("Ground");
        block.transform.position = new Vector3(0f, -1f, 0f);
        var box = block.AddComponent<BoxCollider>();
        box.size = new Vector3(50f, 1f, 50f);
        if (ground != null) box.sharedMaterial = GroundMaterialsAsset.Material(ground);
        return Car(rigidbody: true, before);
    }

    public static VEX_CarController Car(bool rigidbody, Action<GameObject>? before = null)
    {
        var root = VehicleFixture.DrivetrainTemplate(rigidbody: rigidbody);
        if (rigidbody) root.GetComponent<Rigidbody>()!.mass = 1200f;
        before?.Invoke(root);
        return VehicleFixture.Spawn(root);
    }

    /// <summary>
    /// The default car template on a large flat asphalt plane, settled on its springs for one second, facing +z from
    /// near the plane's back edge so there is road enough ahead.
    /// </summary>
    public static VEX_CarController DefaultCarOnAsphalt(VehicleFixture f)
    {
        var ground = new GameObject("Asphalt");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(1000f, 1f, 3000f);
        box.sharedMaterial = GroundMaterialsAsset.Material(GroundMaterialsAsset.Asphalt);
        var car = Object.Instantiate(Templates.Get(VehicleTemplates.DefaultCarName)!, new Vector3(0f, 0.2f, -1400f), Quaternion.Identity).GetComponent<VEX_CarController>()!;
        f.Step(50);
        return car;
    }

    public static WheelCollider Tyre(VEX_WheelCollider? wheel) => wheel!.WheelCollider!;
}
