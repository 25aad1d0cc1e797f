/*
 * Checks how a car's level of detail follows its distance from the main camera and which
 * components each level switches off. Car builds a vehicle with the parts that get switched, and
 * MainCamera registers a camera with the scene manager for the test to move about. Some tests ask
 * for the level directly; the others step the fixture, so that the level is applied to the car.
 * Higher levels mean less detail.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

public class LodTests
{
    private static VEX_Lod Car(VehicleFixture f, out VEX_CarController car)
    {
        var root = AddonCar.Template(out var addons);
        VehicleFixture.Part<VEX_Lights>(root, "Lights");
        VehicleFixture.Part<VEX_Audio>(root, "Audio");
        VehicleFixture.Part<VEX_AeroDynamics>(root, "Aero");
        VehicleFixture.Part<VEX_Stability>(root, "Stability");
        VehicleFixture.Part<VEX_Particles>(root, "Particles");
        VehicleFixture.Part<VEX_WheelBlur>(addons.gameObject, "WheelBlur");
        VehicleFixture.Part<VEX_Lod>(root, "LOD");
        car = VehicleFixture.Spawn(root);
        return car.LOD!;
    }

    private static Transform MainCamera()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // Registered by hand, so the test does not rely on the scene manager finding the camera.
        VEX_SceneManager.Instance.activeMainCamera = camera;
        return camera.transform;
    }

    /// <summary>
    /// With a factor of 0.8 the levels change near 64, 76.8 and 96, which is 1, 1.2 and 1.5 times
    /// the first distance. With 0.1 the first change comes at 25 rather than 8, so the near
    /// distance has a lower bound, and the others follow at 30 and 37.5.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 63.5f, 0)]
    [InlineData(0.8f, 64.5f, 1)]
    [InlineData(0.8f, 76.5f, 1)]
    [InlineData(0.8f, 77f, 2)]
    [InlineData(0.8f, 96f, 3)]
    [InlineData(0.1f, 24.9f, 0)]
    [InlineData(0.1f, 25.1f, 1)]
    [InlineData(0.1f, 30.1f, 2)]
    [InlineData(0.1f, 37.6f, 3)]
    public void The_level_follows_the_distance_to_the_main_camera_scaled_by_the_factor(float factor, float distance, int level)
    {
        using var f = new VehicleFixture();
        var lod = Car(f, out var car);
        lod.lodFactor = factor;
        MainCamera().position = car.transform.position + new Vector3(0f, 0f, distance);
        Assert.Equal(level, lod.GetLODLevel());
    }

    [Fact]
    public void Without_a_main_camera_the_car_keeps_full_detail()
    {
        using var f = new VehicleFixture();
        var lod = Car(f, out _);
        // Stepped once so that the applied level is checked as well as the computed one.
        f.Step();
        Assert.Equal(0, lod.GetLODLevel());
        Assert.Equal(0, lod.currentLODLevel);
    }

    [Fact]
    public void Far_cars_switch_off_detail_then_sound_and_get_it_all_back_up_close()
    {
        using var f = new VehicleFixture();
        var lod = Car(f, out var car);
        var camera = MainCamera();
        var blur = car.OtherAddonsManager!.WheelBlur!;

        // Moves the camera and steps once, so switching off and switching back on must each be
        // done within a single frame.
        void At(float distance, bool detail, bool sound)
        {
            camera.position = car.transform.position + new Vector3(0f, 0f, distance);
            f.Step();
            Assert.All(car.AllWheelColliders, w => Assert.Equal(detail, w.alignWheels && w.drawSkid));
            Assert.Equal(detail, car.Lights!.enabled);
            Assert.Equal(detail, car.AeroDynamics!.enabled && car.Stability!.enabled && car.Particles!.enabled && blur.enabled);
            Assert.Equal(sound, car.Audio!.enabled);
        }

        At(10f, detail: true, sound: true);
        // Sound outlasts the visual detail: at 70 the lights and the rest are off while the audio
        // still runs.
        At(70f, detail: false, sound: true);
        At(200f, detail: false, sound: false);
        At(10f, detail: true, sound: true);

        // The camera is still at 10, where distance alone would give full detail. The forced level
        // is 2, not the 3 that distance can reach, and it already silences the audio.
        lod.forceToLatestLevel = true;
        f.Step();
        Assert.Equal(2, lod.currentLODLevel);
        Assert.False(car.Audio!.enabled);
        // The other flag is not cleared here, so forcing the first level has to win over it as
        // well as over a camera 500 away.
        lod.forceToFirstLevel = true;
        camera.position = car.transform.position + new Vector3(0f, 0f, 500f);
        f.Step();
        Assert.Equal(0, lod.currentLODLevel);
        Assert.True(car.Audio.enabled && car.Lights!.enabled);
    }

    [Fact]
    public void A_car_without_the_switched_parts_still_runs()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out _);
        // Only the detail component is added, without lights, audio or particles, so reaching
        // level 3 means passing over parts that are not there.
        VehicleFixture.Part<VEX_Lod>(root, "LOD");
        var car = VehicleFixture.Spawn(root);
        MainCamera().position = new Vector3(0f, 0f, 500f);
        f.Step(3);
        Assert.Equal(3, car.LOD!.currentLODLevel);
        Assert.Empty(f.errors);
    }
}
