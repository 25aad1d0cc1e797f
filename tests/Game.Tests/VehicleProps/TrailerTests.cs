/*
 * Tests hitching, towing, release, camera and swing limit of the box trailer. Most tests begin
 * with BackUpTo, which sets the hitch at an exact distance from the hook, and then drive with
 * fixed pedals through PropsFixture.Drive. The swing test instead builds a bare trailer body in
 * the air, so that only the controller turns it.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleProps;

public class TrailerTests
{
    // The car backs up until its hitch stands `gap` metres short of the trailer's hook, after the trailer's first
    // second (in which it takes no attach) has passed.
    private static (VEX_CarController car, VEX_TrailerController trailer) BackUpTo(PropsFixture f, float gap)
    {
        var car = f.Car();
        // Three metres is out of reach, so the trailer cannot attach during the wait.
        var trailer = f.TrailerBehind(car, 3f);
        // 60 steps of 0.02 s are 1.2 s, just past the second in which it refuses.
        f.Step(60);
        Assert.False(trailer.attached);
        // Moves the car back by the rest of the 3 m: a gap of 0.6 means 2.4 m, and -0.1 means 3.1
        // m, with the hitch 0.1 m past the hook.
        VEX.Transport(car, car.transform.position - new Vector3(0f, 0f, 3f - gap), car.transform.rotation);
        f.Step(5);
        return (car, trailer);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(-0.1f, true)]
    [InlineData(0.6f, false)]
    public void A_trailer_attaches_when_the_hitch_touches_its_hook_and_not_from_further_off(float gap, bool attaches)
    {
        using var f = new PropsFixture();
        var (car, trailer) = BackUpTo(f, gap);

        Assert.Equal(attaches, trailer.attached);
        Assert.Equal(attaches ? trailer : null, car.ConnectedTrailer);
        Assert.Equal(attaches ? car : null, trailer.carController);
        // The leg is down exactly when no car holds the trailer.
        Assert.Equal(!attaches, trailer.legs!.activeSelf);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_towing_car_pulls_the_trailer_and_a_trailer_let_go_brakes_to_a_stop()
    {
        using var f = new PropsFixture();
        var (car, trailer) = BackUpTo(f, 0f);
        Assert.True(trailer.attached);
        var hook = trailer.attacher!.transform;
        var hitch = car.OtherAddonsManager!.TrailerAttacher!.transform;
        float startZ = trailer.transform.position.Z;

        f.Drive(car, 5f, throttle: 1f);
        var trailerBody = trailer.Rigid!;
        Assert.True(trailer.transform.position.Z - startZ > 15f, $"the trailer is pulled along, {trailer.transform.position.Z - startZ:F1} m");
        Assert.True(trailerBody.linearVelocity.Z > 5f, $"and keeps up with the car, {trailerBody.linearVelocity.Z:F1} m/s");
        Assert.True(Vector3.Distance(hook.position, hitch.position) < 0.4f, $"its hook stays on the hitch, {Vector3.Distance(hook.position, hitch.position):F2} m off");
        // While towed, the wheels must roll free; the holding brake belongs to a trailer on its
        // own.
        Assert.All(trailer.trailerWheels!, w => Assert.Equal(0f, w.wheelCollider!.brakeTorque));

        trailer.DetachTrailer();
        Assert.Null(car.ConnectedTrailer);
        // Just let go, it is not caught again at once.
        trailer.AttachTrailer(car);
        Assert.Null(trailer.carController);

        // Taken at the moment of release, since the allowed stopping distance follows from this
        // speed.
        float releasedAt = trailer.transform.position.Z, releaseSpeed = trailerBody.linearVelocity.Length();
        // The car keeps accelerating, so it cannot be what stops the trailer.
        f.Drive(car, 4f, throttle: 1f);
        Assert.True(trailerBody.linearVelocity.Length() < 0.2f, $"the trailer let go brakes to a stop, still {trailerBody.linearVelocity.Length():F2} m/s");
        // Braking at no less than 4 m/s²; rolling free it would hardly slow down.
        float stoppingRoom = releaseSpeed * releaseSpeed / (2f * 4f);
        // The room is v² / 2a: let go at 10 m/s, the trailer would have 100 / 8 = 12.5 m.
        Assert.True(trailer.transform.position.Z - releasedAt < stoppingRoom, $"within {stoppingRoom:F1} m of {releaseSpeed:F1} m/s, went {trailer.transform.position.Z - releasedAt:F1} m");
        Assert.True(car.transform.position.Z - trailer.transform.position.Z > 20f, "while the car drives on");
        Assert.All(trailer.trailerWheels!, w => Assert.Equal((0f, VEX_TrailerController.HoldingBrakeTorque), (w.wheelCollider!.motorTorque, w.wheelCollider.brakeTorque)));
        Assert.True(trailer.legs!.activeSelf);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_package_camera_frames_car_and_trailer_from_behind_the_trailer()
    {
        using var f = new PropsFixture();
        var (car, trailer) = BackUpTo(f, 0f);
        var rig = TestDriveScene.PlayerCamera(car);
        f.Drive(car, 4f, throttle: 0.4f);

        Assert.Equal(VEX_Camera.CameraMode.TRUCKTRAILER, rig.cameraMode);
        // The trailer's body is not taken for an obstacle that pulls the camera in between it and the car.
        var back = -car.transform.forward;
        // Projected on the car's backward direction, so larger means further behind, whatever the
        // car's heading.
        float trailerBehind = Vector3.Dot(trailer.CenterPosition - car.transform.position, back);
        float cameraBehind = Vector3.Dot(rig.transform.position - car.transform.position, back);
        Assert.True(cameraBehind > trailerBehind + 3f, $"the camera stands {cameraBehind:F1} m behind the car, the trailer {trailerBehind:F1} m");
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The car faces yaw 0 and the limit is 90°, so ±100° is 10° over and is turned back against
    /// its sign, while 80° is left alone.
    /// </summary>
    [Theory]
    [InlineData(100f, -1f)]
    [InlineData(-100f, 1f)]
    [InlineData(80f, 0f)]
    public void A_trailer_swung_past_its_limit_is_turned_back(float yaw, float expectedSpin)
    {
        using var f = new PropsFixture();
        var car = f.Car();
        var go = new GameObject("Trailer");
        go.transform.SetPositionAndRotation(new Vector3(20f, 3f, 0f), Quaternion.Euler(0f, yaw, 0f));
        var body = go.AddComponent<Rigidbody>();
        // Without gravity or damping, any spin after the step comes from the controller.
        body.useGravity = false;
        body.angularDamping = 0f;
        go.AddComponent<ConfigurableJoint>();
        var trailer = go.AddComponent<VEX_TrailerController>();
        f.Step();
        // Set directly, so the trailer counts as towed although it floats 20 m from the car.
        trailer.carController = car;
        // Exactly one step: 50 × 0.02 s gives the expected spin of 1, and a second step would add
        // to it.
        f.Step();
        // 5 × 10° over the limit, as an angular acceleration for one 0.02 s step.
        Assert.Equal(expectedSpin, body.angularVelocity.Y, 0.08f);
    }
}
