/*
 * Drives the race camera, the draw-distance applier and the showroom camera on a headless host and
 * compares positions, angles and view widths with worked values. The race camera tests start from
 * Road, which builds the highway, a car and a rig and then announces the car as the spawned
 * player. A test then sets a mode or the crash flag and steps the host in 0.02 s frames before it
 * reads the rig, since the camera follows during those frames. The last two tests need no road and
 * build their own objects.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.HighwayCamera;

/// <summary>The race camera on the test highway, the options applier and the showroom camera.</summary>
public class RaceCameraTests
{
    /// <summary>
    /// The child Camera exists before QM_Camera is added, so the rig has one beneath it from the
    /// start. The spawn event comes after five frames, once the rig has been running, and gives it
    /// the car to follow.
    /// </summary>
    private static (Host host, QM_Camera rig, QM_Player player) Road()
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        HighwayRoad.Build(RoadStyle.OneWay);
        var car = new GameObject("Player Car");
        car.transform.position = new Vector3(3f, 0.5f, 120f);
        var player = car.AddComponent<QM_Player>();
        var rigGo = new GameObject("QM_Camera");
        new GameObject("Camera", rigGo.transform).AddComponent<Camera>();
        var rig = rigGo.AddComponent<QM_Camera>();
        host.Step(5, 0.02f);
        QM_Events.Event_OnPlayerSpawned(player);
        return (host, rig, player);
    }

    [Fact]
    public void The_camera_event_cycles_the_four_modes_and_a_stray_value_goes_to_third_person()
    {
        var (_, rig, _) = Road();
        var seen = new List<QM_Camera.CameraMode>();
        for (int i = 0; i < 4; i++)
        {
            // Exactly one mode change per pass: through the input manager's event if there is a
            // manager, by a direct call if not.
            VEX_InputManager.Instance?.ChangeCamera();
            if (VEX_InputManager.Instance is null) rig.ChangeCameraMode();
            seen.Add(rig.cameraMode);
        }
        Assert.Equal([QM_Camera.CameraMode.TPS, QM_Camera.CameraMode.TPS_Fixed, QM_Camera.CameraMode.FPS, QM_Camera.CameraMode.Top], seen);
        rig.cameraMode = (QM_Camera.CameraMode)7;
        // The index runs one ahead of the mode. The undefined value 7 gives 0, the next change
        // then takes TPS, and the index moves on to 1.
        Assert.Equal(0, rig.CameraModeIndex);
        rig.ChangeCameraMode();
        Assert.Equal(QM_Camera.CameraMode.TPS, rig.cameraMode);
        Assert.Equal(1, rig.CameraModeIndex);
    }

    [Theory]
    [InlineData(QM_Camera.CameraMode.TPS, false)]
    [InlineData(QM_Camera.CameraMode.TPS_Fixed, true)]
    [InlineData(QM_Camera.CameraMode.Top, false)]
    public void Third_person_sits_behind_the_path_and_the_fixed_variant_keeps_the_cars_side(QM_Camera.CameraMode mode, bool keepsCarX)
    {
        var (host, rig, player) = Road();
        rig.cameraMode = mode;
        var path = QM_PathManager.Instance!;
        // 120 frames are 2.4 s, time for the camera to settle behind the car before its place is
        // measured.
        host.Step(120, 0.02f);
        var closest = path.FindClosestPointOnPath(player.transform.position, out var direction);
        // The 8.5 m are measured back along the road's direction, not the car's heading.
        // Normalizing keeps the length of the direction vector out of the distance.
        var behindPath = closest - Vector3.Normalize(direction) * 8.5f;
        Assert.Equal(keepsCarX ? player.transform.position.X : behindPath.X, rig.transform.position.X, 1);
        Assert.Equal(player.transform.position.Y + 2.5f, rig.transform.position.Y, 2);
        Assert.InRange(player.transform.position.Z - rig.transform.position.Z, 7f, 10f);
        Assert.Equal(60f, rig.actualCamera!.fieldOfView);
    }

    [Fact]
    public void First_person_sits_on_the_bonnet_with_a_wider_view_and_no_tilt_means_no_roll()
    {
        var (host, rig, player) = Road();
        rig.cameraMode = QM_Camera.CameraMode.FPS;
        rig.tilt = false;
        // With a multiplier this large, a roll that got through despite tilt being off would show
        // clearly.
        rig.tiltMultiplier = 50f;
        host.Step(60, 0.02f);
        var expected = player.transform.position + Vector3.UnitY * 0.6f + player.transform.forward * 1.5f;
        Assert.True(Vector3.Distance(expected, rig.transform.position) < 0.01f);
        Assert.Equal(70f, rig.actualCamera!.fieldOfView);
        // A tiny negative roll can read as nearly 360, so DeltaAngle wraps it first: 359.8 becomes
        // 0.2 and passes.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(rig.transform.eulerAngles.Z, 0f)), 0f, 0.5f);
    }

    [Fact]
    public void First_person_leaves_the_own_car_out_of_the_picture_and_every_other_view_and_the_crash_bring_it_back()
    {
        var (host, rig, player) = Road();
        // Both renderers are added after the spawn event, so a list taken at that moment would
        // miss them. The lamp hangs below the body, which makes the search go deeper than direct
        // children.
        var body = new GameObject("Body", player.transform).AddComponent<MeshRenderer>();
        var glass = new GameObject("HeadLamp_L", body.transform).AddComponent<MeshRenderer>();
        // A starting mode other than the body's shows that each renderer gets its own mode back,
        // not On for all.
        glass.shadowCastingMode = ShadowCastingMode.Off;
        var modes = () => new[] { body.shadowCastingMode, glass.shadowCastingMode };

        rig.cameraMode = QM_Camera.CameraMode.FPS;
        host.Step(2, 0.02f);
        // Still in the shadow pass, out of every camera's picture.
        Assert.Equal([ShadowCastingMode.ShadowsOnly, ShadowCastingMode.ShadowsOnly], modes());
        rig.ChangeCameraMode();
        host.Step(2, 0.02f);
        Assert.Equal([ShadowCastingMode.On, ShadowCastingMode.Off], modes());

        rig.cameraMode = QM_Camera.CameraMode.FPS;
        host.Step(2, 0.02f);
        // The mode stays FPS here, so it is the crash alone that brings the car back into view.
        player.crashed = true;
        host.Step(2, 0.02f);
        Assert.Equal([ShadowCastingMode.On, ShadowCastingMode.Off], modes());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 0f)]
    [InlineData(100f, 0.15f)]
    [InlineData(300f, 0.15f)]
    public void The_shake_grows_with_speed_up_to_its_full_size(float kmh, float size)
    {
        var (host, rig, _) = Road();
        float largest = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Step(1, 0.02f);
            // Clearing the offset after the frame makes each sample the result of one
            // ApplySpeedBasedShake call, with nothing carried over.
            rig.actualCamera!.transform.localPosition = Vector3.Zero;
            rig.ApplySpeedBasedShake(kmh);
            largest = MathF.Max(largest, rig.actualCamera.transform.localPosition.Length());
        }
        // At full size 0.15 the largest of 200 samples must lie between 0.03 and 0.108. The small
        // addition only absorbs rounding, and the next check rules it out for size 0.
        Assert.InRange(largest, size * 0.2f, size * 0.72f + 1e-6f);
        if (size == 0f) Assert.Equal(0f, largest);
    }

    [Fact]
    public void After_a_crash_the_camera_holds_its_place_and_zooms_onto_the_wreck()
    {
        var (host, rig, player) = Road();
        host.Step(60, 0.02f);
        player.crashed = true;
        // The place is noted before the car is moved 40 m on, so a camera that still followed
        // would leave it.
        var at = rig.transform.position;
        player.transform.position += new Vector3(0f, 0f, 40f);
        host.Step(2, 0.02f);
        Assert.Equal(at, rig.transform.position);
        float d = Vector3.Distance(at, player.transform.position);
        // The view narrows as the wreck gets farther away: 30 m gives 65 - 60 × 0.8 = 17 degrees,
        // and from 50 m the share is capped at 1, which leaves 5.
        Assert.Equal(65f - 60f * MathF.Min((d + 50f) / 100f, 1f), rig.actualCamera!.fieldOfView, 3);
    }

    [Fact]
    public void The_draw_distance_option_is_the_far_clip_plane_in_whole_metres()
    {
        Host.CreateHeadless(new ManualClock());
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        QM_API.SetDrawDistance(349.7f);
        var applier = new GameObject("Applier").AddComponent<QM_CameraSettingsApplier>();
        applier.Check();
        // The cast drops the fraction, so a stored 349.7 means 349 and not 350. Reading the value
        // back through QM_API keeps the check true to what was stored.
        Assert.Equal((int)QM_API.GetDrawDistance(), cam.farClipPlane);
    }

    [Fact]
    public void A_long_drag_turns_the_showroom_at_most_ten_degrees_and_the_pitch_stays_in_range()
    {
        var host = Host.CreateHeadless(new ManualClock());
        var showroom = new GameObject("Showroom Camera").AddComponent<QM_Camera_Showroom>();
        showroom.target = new GameObject("Spot").transform;
        showroom.OnDrag(new PointerEventData(EventSystem.current) { delta = new Vector2(1000f, -1000f) });
        // Read before a frame runs, so this is the effect of the drag alone: 1000 units of
        // movement give only 10 degrees. The pitch is checked after the frame.
        Assert.Equal(10f, showroom.orbitX, 3);
        host.Step(1, 0.02f);
        Assert.Equal(showroom.maxY, showroom.orbitY);
        // One full turn is added before clamping: -370 + 360 = -10, which lies within -90 to 90.
        Assert.Equal(-10f, QM_Camera_Showroom.ClampAngle(-370f, -90f, 90f), 3);
    }
}
