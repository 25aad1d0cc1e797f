using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAudio;

/// <summary>A drivetrain car with the package's sound part set up as a new part would be, awake and one frame old.</summary>
internal static class AudioFixture
{
    public static (VEX_CarController car, VEX_Audio audio) Car(VehicleFixture f, Action<GameObject>? addMore = null)
    {
        var root = VehicleFixture.DrivetrainTemplate();
        var audio = VehicleFixture.Part<VEX_Audio>(root, "Audio");
        audio.Reset();
        addMore?.Invoke(root);
        var car = VehicleFixture.Spawn(root);
        f.Step();
        return (car, audio);
    }

    /// <summary>The "All Audio Sources" holder under the sound part.</summary>
    public static Transform Holder(VEX_Audio audio)
    {
        var holder = audio.transform.Find("All Audio Sources");
        Assert.NotNull(holder);
        return holder!;
    }

    public static AudioSource[] Named(VEX_Audio audio, string prefix)
        => audio.GetComponentsInChildren<AudioSource>(true).Where(s => s.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public static Collision Hit(float impulse, Vector3? at)
    {
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        return new Collision
        {
            collider = wall,
            impulse = new Vector3(0f, 0f, -impulse),
            contacts = at is { } p ? [new ContactPoint { point = p, normal = -Vector3.UnitZ, otherCollider = wall }] : [],
        };
    }
}
