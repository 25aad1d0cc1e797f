/*
 * Plays one visit to the props yard by keyboard alone: P enters it from the test drive, S backs
 * the car onto the parked trailer, W tows it, T lets it go and P returns. Each stage needs the one
 * before, and all waiting is done in frames of 1/60 s.
 */
using Engine;
using Game.Tests.Support;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleProps;

public class PropsYardSceneTests
{
    [Fact]
    public void P_opens_the_yard_from_the_test_drive_where_the_player_backs_onto_the_trailer_tows_it_lets_it_go_and_goes_back()
    {
        var host = HeadlessTestDrive.Open();
        // The yard has to be registered before P can open it.
        PropsYardScene.Register();
        void Frame(int n = 1) => host.Step(n, 1f / 60f);
        void Hold(Key key, int frames)
        {
            Keyboard.current.SetKey(key, true);
            Frame(frames);
            Keyboard.current.SetKey(key, false);
            Frame(2);
        }
        Frame(10);
        Hold(Key.P, 3);
        Frame(5);
        Assert.Equal(PropsYardScene.SceneName, SceneManager.GetActiveScene().name);

        // One of each prop stands in the yard, the trailer parked with its leg down.
        Assert.NotNull(Object.FindObjectOfType<VEX_GasStation>());
        Assert.NotNull(Object.FindObjectOfType<VEX_RepairStation>());
        Assert.NotNull(Object.FindObjectOfType<VEX_SpikeStrip>());
        Assert.NotNull(Object.FindObjectOfType<VEX_Teleporter>());
        Assert.NotNull(Object.FindObjectOfType<VEX_TransportOnTrigger>());
        Assert.NotNull(Object.FindObjectOfType<VEX_CrashHammer>());
        Assert.True(Object.FindObjectsOfType<VEX_Prop>().Length >= 6);
        var trailer = Object.FindObjectOfType<VEX_TrailerController>()!;
        // Looked up after the change of scene, so it is the yard's car and not the one from the
        // test drive.
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        Assert.False(trailer.attached);
        Assert.True(trailer.legs!.activeSelf);

        // Backing up (the brake held at a standstill reverses) hitches the trailer.
        Frame(60);
        Keyboard.current.SetKey(Key.S, true);
        // Stops at the frame of hitching, or after 10 s, in which case the assertion below reports
        // where the car got to.
        for (int i = 0; i < 600 && !trailer.attached; i++) Frame();
        // Released before W is pressed, or brake and throttle would work against each other.
        Keyboard.current.SetKey(Key.S, false);
        Assert.True(trailer.attached, $"backing onto the drawbar hitches the trailer; the car is at {car.transform.position}, gear {car.currentGear}, {car.speed:F1} km/h");
        Assert.Same(trailer, car.ConnectedTrailer);

        Keyboard.current.SetKey(Key.W, true);
        Frame(180);
        Keyboard.current.SetKey(Key.W, false);
        // The car pulls away along +z, so a positive Z speed means the trailer follows it.
        Assert.True(trailer.Rigid!.linearVelocity.Z > 2f, "the trailer comes along");
        Hold(Key.T, 3);
        Assert.False(trailer.attached);
        Assert.Null(car.ConnectedTrailer);

        Hold(Key.P, 3);
        Frame(5);
        Assert.Equal(TestDriveScene.SceneName, SceneManager.GetActiveScene().name);
    }
}
