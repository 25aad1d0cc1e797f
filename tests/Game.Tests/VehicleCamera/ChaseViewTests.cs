/*
 * Checks the chase view: how it swings behind the car, orbits, avoids walls and fits itself to the
 * car's size. Each test builds a car and a rig with CameraFixture, sets the car's rotation or
 * speed by hand, runs frames and then compares the rig's heading or position with a computed
 * value. Most tests turn TPSFreeFall off, because the test car has no wheels and would otherwise
 * count as airborne, which freezes the view's rotation. Frame counts stand for elapsed time, so
 * changing one can move a check to before or after the motion it is meant to see.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.VehicleCamera;

public class ChaseViewTests
{
    /// <summary>Where the rig looks, as a compass heading in degrees (roll and pitch left out).</summary>
    private static float Heading(VEX_Camera rig)
    {
        var f = rig.transform.forward;
        // X goes first, so looking along +Z gives 0 and along +X gives 90, the same as the yaw in
        // Quaternion.Euler. The result lies between -180 and 180.
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(VEX_Camera.TPSMode.TPS2, false)]
    [InlineData(VEX_Camera.TPSMode.TPS1, false)]
    [InlineData(VEX_Camera.TPSMode.TPS2, true)]
    public void The_chase_view_swings_round_behind_a_turned_car_smoothly_without_overshoot(VEX_Camera.TPSMode variant, bool dynamic)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(car, r =>
        {
            r.TPSFreeFall = false;
            r.tPSMode = variant;
            r.TPSDynamic = dynamic;
        });
        f.Step(10);
        Assert.Equal(0f, Heading(rig), 1);

        car.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var headings = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            headings.Add(Heading(rig));
        }
        // The first frame must already turn the view, but by no more than 10 of the 90 degrees,
        // which rules out a snap.
        Assert.InRange(headings[0], 0.1f, 10f);
        // A heading may fall back by no more than 0.001 degrees from one frame to the next and may
        // pass 90 by no more than half a degree.
        for (int i = 1; i < headings.Count; i++)
            Assert.True(headings[i] >= headings[i - 1] - 1e-3f && headings[i] <= 90.5f, $"frame {i}: {headings[i - 1]} → {headings[i]}");
        // After 26 frames the view must be part of the way round. This catches a swing that is far
        // too quick or too slow even when it ends in the right place.
        Assert.InRange(headings[25], 30f, 80f);
        Assert.Equal(90f, headings[^1], 1);

        // Settled: the configured distance behind the car and the height above it, looking down a little.
        var local = car.transform.InverseTransformPoint(rig.transform.position);
        // In the car's own space behind is negative Z whichever way the car faces, so the quarter
        // turn does not enter the sums.
        Assert.Equal(-rig.TPSDistance + rig.TPSOffset.Z, local.Z, 1);
        Assert.Equal(rig.TPSHeight, local.Y, 1);
        Assert.Equal(rig.TPSPitch, Mathf.DeltaAngle(0f, rig.transform.eulerAngles.X), 1);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_car_off_the_ground_freezes_the_chase_rotation_and_draws_the_offset_in()
    {
        using var f = new CameraFixture();
        // The test car has no wheels, so it never touches the ground.
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(car);
        f.Step(60);
        Assert.True(rig._TPSOffset.Length() < 0.02f, "airborne from the start, the offset never grows");

        car.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        f.Step(60);
        // The same quarter turn brings the view to 90 in the test above. Here it has to stay at 0,
        // as the rig treats the car as airborne.
        Assert.Equal(0f, Heading(rig), 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_hidden_car_leaves_the_rig_where_it_is(bool hidden)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(hidden ? car : null);
        // The car is hidden after the rig has taken it as its target, while the other row gives
        // the rig no target at all.
        if (hidden) car.gameObject.SetActive(false);
        var pose = new Vector3(5f, 7f, 9f);
        rig.transform.position = pose;
        f.Step(20);
        // A press of the camera button with no usable car must neither move the rig nor log an
        // error.
        VEX_InputManager.Instance.ChangeCamera();
        f.Step(20);
        Assert.Equal(pose, rig.transform.position);
        Assert.Empty(f.errors);
    }

    [Theory]
    // drift wheel, forward km/h: the view turns toward the car's path only with a drifting wheel, fully from 100 km/h.
    [InlineData(false, 120f)]
    [InlineData(true, 120f)]
    [InlineData(true, 50f)]
    public void A_sliding_car_is_viewed_along_its_nose_unless_a_wheel_drifts(bool drift, float kmh)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car(driftWheel: drift);
        var rig = CameraFixture.Rig(car, r => r.TPSFreeFall = false);
        var slide = new Vector3(10f, 0f, kmh / 3.6f);
        for (int i = 0; i < 200; i++)
        {
            // The velocity is written again before each frame, so the physics step cannot wear the
            // slide down.
            car.Rigid!.velocity = slide;
            f.Step();
        }
        // The expected view direction is the nose plus a share of the velocity. At 120 km/h the
        // share is 1 and the heading atan2(10, 34.3), about 16.2 degrees. At 50 km/h the share is
        // 0.5, giving atan2(5, 7.9), about 32.2 degrees. Without a drifting wheel it is 0.
        float share = drift ? Mathf.Clamp01(kmh / 100f) : 0f;
        var d = Vector3.UnitZ + slide * share;
        Assert.Equal(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, Heading(rig), 1);
    }

    [Fact]
    public void Look_input_orbits_only_when_allowed_and_dragging_orbits_when_tied_to_dragging()
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(car, r => r.TPSFreeFall = false);
        // This look input stays in force for the whole test. It has no effect until
        // useOrbitOnlyHolding is turned off below.
        VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { mouseInput = new Vector2(3f, 0f) });
        f.Step(20);
        Assert.Equal(0f, rig.orbitX);

        rig.OnDrag(new PointerEventData(null!) { delta = new Vector2(400f, 0f) });
        f.Step(20);
        Assert.True(rig.orbitX > 30f, $"dragging orbits the view, orbit {rig.orbitX}");
        Assert.Equal(rig.orbitX, Heading(rig), 1);

        rig.useOrbitOnlyHolding = false;
        float before = rig.orbitX;
        f.Step(10);
        // Ten frames at an input of 3 add 30 degrees to the orbit the drag left behind.
        Assert.Equal(before + 30f, rig.orbitX, 1);
    }

    [Theory]
    [InlineData(36f, true)]
    [InlineData(5f, false)]
    public void Two_seconds_after_orbiting_at_speed_the_view_returns_behind_the_car(float kmh, bool returns)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var rig = CameraFixture.Rig(car, r => r.TPSFreeFall = false);
        car.Rigid!.velocity = new Vector3(0f, 0f, kmh / 3.6f);
        f.Step(5);
        rig.OnDrag(new PointerEventData(null!) { delta = new Vector2(600f, 0f) });
        // This check comes before the two seconds are up, so the orbit must still be there. The
        // 250 frames after it cover both the wait and the swing back.
        f.Step(50);
        Assert.True(MathF.Abs(Heading(rig)) > 30f, "orbiting turned the view");
        f.Step(250);
        if (returns)
        {
            Assert.Equal(0f, rig.orbitX);
            Assert.Equal(0f, Heading(rig), 1);
        }
        else Assert.True(MathF.Abs(Heading(rig)) > 30f, "below 10 km/h the orbit stays");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_behind_the_car_pulls_the_chase_view_in_front_of_it(bool occlusion)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, -4f);
        // The wall reaches from Z -4.25 to -3.75, between the car and the place at about -6.3
        // where the view settles without occlusion. The range below therefore starts at the wall's
        // near face.
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 6f, 0.5f);
        var rig = CameraFixture.Rig(car, r =>
        {
            r.TPSFreeFall = false;
            r.useOcclusion = occlusion;
        });
        f.Step(60);
        float z = rig.transform.position.Z;
        if (occlusion)
        {
            Assert.InRange(z, -3.8f, -3f);
            Assert.NotEqual(Vector3.Zero, rig.occluded);
        }
        else Assert.Equal(-6.3f, z, 1);
    }

    [Theory]
    // a visible 4 m body fits the view to it over two seconds; a car with nothing to measure keeps the view it had.
    [InlineData(true, 5.1f, 1.3f)]
    [InlineData(false, 6.5f, 1.5f)]
    public void Following_a_new_car_fits_distance_and_height_to_its_size(bool body, float distance, float height)
    {
        using var f = new CameraFixture();
        var car = CameraFixture.Car(body: body);
        var rig = CameraFixture.Rig(car, r => r.TPSFreeFall = false);
        f.Step(50);
        // Part way through the fit the distance may lie anywhere between the old and the new
        // value. For the car without a body both ends are 6.5, so it must not have moved at all.
        Assert.InRange(rig.TPSDistance, MathF.Min(distance, 6.5f), 6.5f);
        f.Step(60);
        Assert.Equal(distance, rig.TPSDistance, 3);
        Assert.Equal(height, rig.TPSHeight, 3);
    }
}
