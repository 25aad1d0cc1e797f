/*
 * Steps the vehicle camera through its modes and checks where it sits, what it looks at and what
 * it stores. Each test builds a CameraFixture, gets a car and a rig from it, changes the mode by
 * button, key or direct call, and lets frames run with f.Step before reading the result. The rig
 * reacts over frames, so the number of steps before a check is part of the test. PlayerPrefs key
 * CarCameraMode carries the hood choice, and f.errors must stay empty where it is checked. The
 * last two tests cover the separate showroom camera and a hood mount held by a joint.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.VehicleCamera;

public class CameraModeTests
{
    /// <summary>
    /// The third row allows the hood and wheel views but gives the car no mounts, so both are
    /// skipped. With all five flags off, TPS is the sole mode left and a press lands on it again.
    /// </summary>
    [Theory]
    // hood, wheel, fixed, cinematic, top, car has mounts: modes after each press of the camera button.
    [InlineData(true, true, true, true, false, true, "FPS WHEEL FIXED CINEMATIC TPS FPS")]
    [InlineData(true, true, true, true, true, true, "FPS WHEEL FIXED CINEMATIC TOP TPS FPS")]
    [InlineData(true, true, true, true, false, false, "FIXED CINEMATIC TPS FIXED")]
    [InlineData(false, true, false, true, true, true, "WHEEL CINEMATIC TOP TPS WHEEL")]
    [InlineData(false, false, false, false, false, true, "TPS TPS TPS")]
    [InlineData(false, false, false, false, true, true, "TOP TPS TOP")]
    public void The_camera_button_steps_through_the_offered_modes_in_order_and_stores_the_hood_choice(
        bool hood, bool wheel, bool fixedMode, bool cinematic, bool top, bool mounts, string expected)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car(mounts);
        var rig = CameraFixture.Rig(car, r =>
        {
            r.useHoodCameraMode = hood;
            r.useWheelCameraMode = wheel;
            r.useFixedCameraMode = fixedMode;
            r.useCinematicCameraMode = cinematic;
            r.useTopCameraMode = top;
        });
        f.Step();
        var seen = new List<string>();
        // One press per expected word. The last word repeats the first, so the row also proves
        // that the cycle wraps round instead of stopping at the end.
        foreach (var _ in expected.Split(' '))
        {
            VEX_InputManager.Instance.ChangeCamera();
            f.Step();
            seen.Add(rig.cameraMode.ToString());
            // The hood view stores 0 and the other modes store 1. The default of -1 matches
            // neither, so a press that stores nothing fails here.
            Assert.Equal(rig.cameraMode == VEX_Camera.CameraMode.FPS ? 0 : 1, PlayerPrefs.GetInt("CarCameraMode", -1));
        }
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Pressing_C_changes_the_camera_and_shows_the_interior_in_the_hood_view()
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var outside = new GameObject("Outside");
        var inside = new GameObject("Inside");
        var horn = new GameObject("Horn");
        var rig = CameraFixture.Rig(car);
        rig.outsideObj = outside;
        rig.inObj = inside;
        rig.inCarHornButton = horn;
        f.Step();
        Assert.Equal(VEX_Camera.CameraMode.TPS, rig.cameraMode);

        // The key stays down for three frames but must count as one press. A step on each frame
        // would carry the rig past FPS, which the check below would catch.
        Keyboard.current!.SetKey(Key.C, true);
        f.Step(3);
        Keyboard.current.SetKey(Key.C, false);
        f.Step(2);

        Assert.Equal(VEX_Camera.CameraMode.FPS, rig.cameraMode);
        Assert.Equal(0, PlayerPrefs.GetInt("CarCameraMode", -1));
        Assert.False(outside.activeSelf);
        Assert.True(inside.activeSelf && horn.activeSelf);

        // No frame runs between this call and the checks, so the objects and the stored value have
        // to change inside ChangeCamera itself.
        rig.ChangeCamera();
        Assert.True(outside.activeSelf);
        Assert.False(inside.activeSelf || horn.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("CarCameraMode", -1));
    }

    [Fact]
    public void Each_mode_hangs_the_rig_on_its_mount_with_its_field_of_view()
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(car, r => r.hoodCameraFOV = 55f);
        var cam = rig.actualCamera!;
        f.Step();
        Assert.Null(rig.transform.parent);

        rig.ChangeCamera(VEX_Camera.CameraMode.FPS);
        f.Step(2);
        var hood = car.GetComponentInChildren<VEX_HoodCamera>()!;
        Assert.Same(hood.transform, rig.transform.parent);
        Assert.Equal(Vector3.Zero, rig.transform.localPosition);
        // The hood view looks 17° up from the car.
        Assert.Equal(-17f, Mathf.DeltaAngle(0f, rig.transform.eulerAngles.X), 2);
        Assert.Equal(55f, cam.fieldOfView, 1);

        rig.ChangeCamera(VEX_Camera.CameraMode.WHEEL);
        f.Step();
        Assert.Same(car.GetComponentInChildren<VEX_WheelCamera>()!.transform, rig.transform.parent);

        // Far from where the roadside camera stands, so it has to come to the car.
        car.transform.position = new Vector3(0f, 0f, 300f);
        rig.ChangeCamera(VEX_Camera.CameraMode.FIXED);
        f.Step();
        Assert.Same(rig.FixedCamera.transform, rig.transform.parent);
        Assert.True(rig.FixedCamera.canTrackNow);
        f.Step(5);
        // The roadside camera has moved somewhere within sight of the car and watches it.
        var fixedCam = rig.FixedCamera.transform;
        // The lower bound of 1 rules out a camera sitting inside the car, the upper one a camera
        // too far off to track it.
        Assert.InRange(Vector3.Distance(fixedCam.position, car.transform.position), 1f, rig.FixedCamera.maxDistance);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them. Above 0.95 means the car is within about 18 degrees of the line of sight.
        Assert.True(Vector3.Dot(fixedCam.forward, Vector3.Normalize(car.transform.position - fixedCam.position)) > 0.95f);

        // The shot hangs under the cinematic camera, and its FOV of 25 has to turn up as the rig's
        // target field of view below. That check reads the target, so it does not depend on how
        // far the lens has got.
        var shot = new GameObject("Shot", rig.CinematicCamera.transform).AddComponent<VEX_FOVForCinematicCamera>();
        shot.FOV = 25f;
        rig.ChangeCamera(VEX_Camera.CameraMode.CINEMATIC);
        f.Step(60);
        // Leaving the fixed mode must also end its tracking, which was on while the mode was
        // active.
        Assert.False(rig.FixedCamera.canTrackNow);
        var cinematic = rig.CinematicCamera.transform;
        Assert.Same(cinematic.Find("Pivot"), rig.transform.parent);
        // Ten metres ahead of the car, looking back at it.
        Assert.Equal(10f, cinematic.position.Z - car.transform.position.Z, 1);
        Assert.True(rig.transform.forward.Z < -0.99f);
        Assert.Equal(25f, rig.targetFieldOfView);

        rig.ChangeCamera(VEX_Camera.CameraMode.TPS);
        f.Step();
        Assert.Null(rig.transform.parent);
        Assert.Equal(rig.TPSMinimumFOV, cam.fieldOfView, 1);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_top_view_looks_down_from_its_distance_and_widens_with_speed()
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(car, r => r.useOrthoForTopCamera = true);
        rig.ChangeCamera(VEX_Camera.CameraMode.TOP);
        f.Step(2);
        // 100 km/h divided by 3.6 is about 27.8 metres per second. The 150 frames that follow give
        // the view time to widen.
        car.Rigid!.velocity = new Vector3(0f, 0f, 100f / 3.6f);
        f.Step(150);
        var cam = rig.actualCamera!;
        Assert.True(cam.orthographic);
        Assert.InRange(cam.orthographicSize, 19f, 20f);
        var toCamera = cam.transform.position - car.transform.position;
        Assert.InRange(toCamera.Length(), 95f, 112f);
        // The distance alone would also fit a camera far behind the car, so the height is checked
        // separately.
        Assert.True(toCamera.Y > 60f, $"the top view hangs high above the car, at {toCamera}");
    }

    [Fact]
    public void A_trailer_switches_to_the_towing_view_and_its_departure_switches_back()
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car(hitch: true);
        var rig = CameraFixture.Rig(car);
        f.Step();
        var trailer = new GameObject("Trailer").AddComponent<VEX_TrailerController>();
        trailer.manualSetCameraDistanceAndHeight = true;
        trailer.attached = true;
        // The switch to the towing view needs a trailer that is both marked as attached and known
        // to the car's attacher. The 20 and 6 checked below are not set in this test, so they pin
        // values the camera code arrives at.
        car.OtherAddonsManager!.TrailerAttacher!.attachedTrailer = trailer;
        f.Step(2);
        Assert.Equal(VEX_Camera.CameraMode.TRUCKTRAILER, rig.cameraMode);
        Assert.Equal((20f, 6f), (rig.TPSDistance, rig.TPSHeight));

        // The test clears just the flag and leaves the attacher's reference alone, so the flag by
        // itself has to bring the chase view back.
        trailer.attached = false;
        f.Step(2);
        Assert.Equal(VEX_Camera.CameraMode.TPS, rig.cameraMode);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_showroom_camera_circles_its_target_and_warns_without_one()
    {
        using var f = new CameraFixture();
        var warnings = new List<string>();
        Engine.Debug.messageReceived += (text, _, type) => { if (type == LogType.Warning) warnings.Add(text); };
        var showroom = new GameObject("Showroom").AddComponent<VEX_ShowroomCamera>();
        f.Step();
        Assert.Contains("Camera target not found!", warnings);

        showroom.target = new GameObject("Car").transform;
        // Smoothing is off so that exact values can be checked after a fixed number of frames.
        showroom.smooth = false;
        f.Step(50);
        // The target stands at the origin, so the length of the camera's position is its distance
        // from the target. The orbit of about 5 degrees after 50 frames comes to 0.1 degrees a
        // frame.
        Assert.Equal(8f, showroom.transform.position.Length(), 2);
        Assert.InRange(showroom.orbitX, 4.9f, 5.1f);
        // Dragging down tips the view no lower than its limit.
        showroom.OnDrag(new PointerEventData(null!) { delta = new Vector2(0f, 500f) });
        f.Step();
        Assert.Equal(showroom.minY, showroom.orbitY, 2);
    }

    [Fact]
    public void A_hood_mount_on_a_loose_joint_is_tied_to_its_cars_body_and_settles_unsmoothed()
    {
        using var f = new CameraFixture();
        var template = Templates.NewRoot("JointCar");
        template.AddComponent<Rigidbody>().useGravity = false;
        template.AddComponent<VEX_CarController>();
        var mount = new GameObject("HoodCamera", template.transform);
        var mountBody = mount.AddComponent<Rigidbody>();
        mountBody.useGravity = false;
        // Starting from Interpolate means that the None found at the end must have been set by the
        // switch to the hood view.
        mountBody.interpolation = RigidbodyInterpolation.Interpolate;
        // The joint gets no connected body here. The check below finds the mount on the spawned
        // car and expects the joint to hold that car's own body.
        mount.AddComponent<ConfigurableJoint>();
        mount.AddComponent<VEX_HoodCamera>();
        var car = VEX.SpawnTKV(template.GetComponent<VEX_CarController>(), Vector3.Zero, Quaternion.Identity, false, true, true)!;
        var rig = CameraFixture.Rig(car);
        f.Step(2);
        var hood = car.GetComponentInChildren<VEX_HoodCamera>()!;
        Assert.Same(car.Rigid, hood.GetComponent<ConfigurableJoint>()!.connectedBody);

        rig.ChangeCamera(VEX_Camera.CameraMode.FPS);
        f.Step(3);
        Assert.Equal(RigidbodyInterpolation.None, hood.GetComponent<Rigidbody>()!.interpolation);
        Assert.Empty(f.errors);
    }
}
