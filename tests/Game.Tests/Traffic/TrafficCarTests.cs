/*
 * Checks how a QM_TrafficCar picks its speed, lamps and lane, and how it reacts to a crash.
 * TrafficFixture supplies the road, the lanes and the manager, and Alone puts one car at a given x
 * and z. The tests then place obstacles or write the car's state, step the host by a fixed time
 * and read speed, lights and lane back. Where only the reaction matters, ChangeLines, OnEnable or
 * OnCollisionEnter is called directly.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.Traffic;

public class TrafficCarTests
{
    [Theory]
    // Nothing within 30 m: full speed; 25 m: three quarters, no brake lamps yet; 20 m: half, braking; 10 m and less: stop.
    [InlineData(100f, 1f, false)]
    [InlineData(30f, 1f, false)]
    [InlineData(25f, 0.75f, false)]
    [InlineData(20f, 0.5f, true)]
    [InlineData(10f, 0f, true)]
    [InlineData(6f, 0f, true)]
    public void Target_speed_and_brake_lamps_follow_the_distance_to_what_is_ahead(float obstacle, float share, bool braking)
    {
        var f = new TrafficFixture(cars: 1);
        var car = f.Alone(1.6f, 100f);
        // Lit head lamps go with glowing tail lamps, which would hide the plain 0 or 1 that
        // braking gives.
        car.headlightsOn = false;
        car.distance = obstacle;
        f.host.Step(1, TrafficFixture.Dt);

        // The share is (distance − 10) / 20 held between 0 and 1: 25 m gives 15 / 20 = 0.75 and 6
        // m gives 0. The brake lamps come on somewhere between 25 m and 20 m.
        Assert.Equal(share * car.maximumSpeed, car.desiredSpeed, 3);
        Assert.Equal(braking, car.brakingOn);
        Assert.All(car.brakeLights, l => Assert.Equal(braking ? 1f : 0f, l.intensity));
    }

    [Fact]
    public void The_nearest_car_ahead_in_the_detection_box_slows_the_car_and_leaving_it_frees_the_road()
    {
        var f = new TrafficFixture(cars: 1);
        var car = f.Alone(1.6f, 100f);
        var box = car.triggerCollider!.bounds;
        // A farther car in the box too: the nearer one must count, whichever is reported last.
        var farther = new GameObject("Car further on", typeof(BoxCollider));
        farther.transform.position = new Vector3(1.6f, box.center.Y, box.max.Z - 1f);
        var ahead = new GameObject("Stopped car", typeof(BoxCollider));
        ahead.transform.position = new Vector3(1.6f, box.center.Y, 112f);
        var behind = new GameObject("Car behind", typeof(BoxCollider));
        // This one overlaps the rear end of the detection box, so it is reported too but must not
        // be taken for the nearest obstacle ahead.
        behind.transform.position = new Vector3(1.6f, box.center.Y, box.min.Z + 0.6f);
        f.host.Step(3, TrafficFixture.Dt);

        // The stopped car stands 12 m on from the car's z of 100. Even 13 m gives a share of 3 /
        // 20 = 0.15, which keeps the desired speed below the fifth checked here.
        Assert.InRange(car.distance, 10f, 13f);
        Assert.True(car.brakingOn);
        Assert.True(car.desiredSpeed < 0.2f * car.maximumSpeed);

        // Pool cars are parked, never destroyed, when they leave.
        ahead.SetActive(false);
        farther.SetActive(false);
        f.host.Step(3, TrafficFixture.Dt);
        // 100 is the distance of a free road; a car that is switched off while inside the box must
        // not leave its last distance behind.
        Assert.Equal(100f, car.distance);
    }

    [Theory]
    // Lane point this far toward world +x, car facing +z or −z: the drift, which signals blink and which way it moves.
    [InlineData(0.3f, false, QM_TrafficCar.ChangingLines.Straight)]
    [InlineData(-0.45f, false, QM_TrafficCar.ChangingLines.Straight)]
    [InlineData(0.5f, false, QM_TrafficCar.ChangingLines.Right)]
    [InlineData(-0.8f, false, QM_TrafficCar.ChangingLines.Left)]
    [InlineData(0.5f, true, QM_TrafficCar.ChangingLines.Right)]
    public void The_side_of_the_lane_point_picks_the_drift_and_its_indicators(float offset, bool oncoming, QM_TrafficCar.ChangingLines expected)
    {
        var f = new TrafficFixture(cars: 1, mode: QM_GamePlayManager.Mode.TwoWay);
        float laneX = oncoming ? -1.6f : 1.6f;
        var car = f.Alone(laneX, 100f);
        // Shifting the car by −offset puts the lane point that far toward +x: with 0.5 in the lane
        // at 1.6 the car stands at 1.1. OnEnable then sets the car up again from its new place.
        // Offsets of 0.3 and −0.45 still count as straight.
        car.transform.position = new Vector3(laneX - offset, car.spawnHeight, 100f);
        car.OnEnable();

        var start = car.transform.position;
        // Holds true once a right-hand signal has been lit and false once a left-hand one has, so
        // a single entry proves that the other side stayed dark for the whole run.
        var litRight = new HashSet<bool>();
        float drift = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.host.Step(1, TrafficFixture.Dt);
            Assert.Equal(expected, car.changingLines);
            for (int k = 0; k < car.signalLights.Length; k++)
                if (car.signalLights[k].intensity > 0f) litRight.Add(car.transform.InverseTransformPoint(car.signalLights[k].transform.position).X > 0f);
            // The drift is read after ten free steps, before the car is pinned to its starting x;
            // pinned any earlier it would always be zero.
            if (i == 9) drift = car.transform.position.X - start.X;
            // Held off the lane centre, so the signals are watched over a whole blink.
            if (i >= 9) car.transform.position = new Vector3(start.X, car.transform.position.Y, car.transform.position.Z);
        }

        Assert.Equal(oncoming, car.oppositeDirection);
        switch (expected)
        {
            case QM_TrafficCar.ChangingLines.Straight:
                Assert.Empty(litRight);
                break;
            case QM_TrafficCar.ChangingLines.Right:
                // The car's own right-hand signals, whichever way it faces; it moves toward world +x.
                Assert.Equal([true], litRight);
                Assert.True(drift > 0f, $"drifted {drift} m");
                break;
            case QM_TrafficCar.ChangingLines.Left:
                Assert.Equal([false], litRight);
                Assert.True(drift < 0f, $"drifted {drift} m");
                break;
        }
    }

    [Fact]
    public void Lane_changes_pick_only_lanes_on_the_cars_own_side()
    {
        var f = new TrafficFixture(cars: 1, mode: QM_GamePlayManager.Mode.TwoWay);
        var car = f.Alone(-1.6f, 100f);
        var picked = new HashSet<QM_Lane>();
        for (int i = 0; i < 200; i++)
        {
            // A car that is still drifting keeps its lane, so the state is put back to straight
            // before each pick; otherwise the first change could block the rest.
            car.changingLines = QM_TrafficCar.ChangingLines.Straight;
            car.ChangeLines();
            picked.Add(car.currentLane!);
        }
        Assert.All(picked, l => Assert.True(l.leftSide));
        // The road has two lanes on this side, and 200 picks must reach both, so a choice stuck on
        // one lane fails.
        Assert.Equal(2, picked.Count);

        // Still drifting: the lane stays.
        var before = car.currentLane;
        car.changingLines = QM_TrafficCar.ChangingLines.Left;
        for (int i = 0; i < 50; i++) car.ChangeLines();
        Assert.Same(before, car.currentLane);
    }

    [Fact]
    public void A_road_without_a_lane_on_the_cars_side_leaves_its_lane_alone()
    {
        var f = new TrafficFixture(cars: 1, mode: QM_GamePlayManager.Mode.TwoWay);
        var car = f.Alone(-1.6f, 100f);
        var lane = car.currentLane;
        // Now no lane matches the car's side. The pick has to end without a lane and keep the old
        // one, not loop, throw or set null.
        foreach (var entry in f.laneManager.lanes) entry.lane!.leftSide = false;

        car.ChangeLines();

        Assert.Same(lane, car.currentLane);
    }

    [Theory]
    // Hits count only when hard enough, from a crashing layer, and half a second or more after placement.
    [InlineData(2000f, 0.6f, "Default", true)]
    [InlineData(2000f, 0.2f, "Default", false)]
    [InlineData(900f, 0.6f, "Default", false)]
    [InlineData(2000f, 0.6f, "Water", false)]
    public void A_hard_hit_after_placement_crashes_the_car_with_its_hazards_on(float impulse, float sincePlacement, string layer, bool crashes)
    {
        var f = new TrafficFixture(cars: 1);
        var car = f.Alone(1.6f, 100f);
        // Turns the seconds since placement into whole steps; rounding keeps a quotient just under
        // a whole number from losing a step.
        f.host.Step((int)MathF.Round(sincePlacement / TrafficFixture.Dt), TrafficFixture.Dt);
        var other = new GameObject("Hitter", typeof(BoxCollider)) { layer = LayerMask.NameToLayer(layer) };
        // Far off the road, so that the physics never reports a contact of its own and the
        // collision handed in below is the only one.
        other.transform.position = new Vector3(50f, 0f, 0f);

        car.OnCollisionEnter(new Collision { collider = other.GetComponent<BoxCollider>()!, impulse = new Vector3(0f, 0f, impulse) });
        f.host.Step(10, TrafficFixture.Dt);

        Assert.Equal(crashes, car.crashed);
        Assert.Equal(crashes ? QM_TrafficCar.SignalsOn.All : QM_TrafficCar.SignalsOn.Off, car.signalsOn);
        if (crashes) Assert.True(car.desiredSpeed < car.maximumSpeed * 0.9f);
    }

    [Fact]
    public void Hazard_lights_blink_together_across_the_blink_wrap()
    {
        var f = new TrafficFixture(cars: 1);
        var car = f.Alone(1.6f, 100f);
        // Set directly, without a hit, since only the hazard lights matter here.
        car.crashed = true;
        bool sawOn = false, sawOff = false;
        for (int i = 0; i < 120; i++)
        {
            // 120 steps of 0.03 s cover 3.6 s. All signals must agree in each step, including
            // those where the blink timer starts over, and both the lit and the dark phase must
            // turn up, so lamps that never change fail as well.
            f.host.Step(1, 0.03f);
            float first = car.signalLights[0].intensity;
            Assert.All(car.signalLights, l => Assert.Equal(first, l.intensity));
            sawOn |= first > 0f;
            sawOff |= first == 0f;
        }
        Assert.True(sawOn && sawOff);
    }

    [Fact]
    public void At_night_head_lamps_are_lit_and_tail_lamps_glow_without_braking()
    {
        var f = new TrafficFixture(cars: 1);
        // Night is set before the car is placed, so that it starts out with its lamps on.
        f.flow.dayOrNight = QM_GamePlayManager.DayOrNight.Night;
        var car = f.Alone(1.6f, 100f);
        f.host.Step(2, TrafficFixture.Dt);

        Assert.True(car.headlightsOn);
        Assert.All(car.headLights, l => Assert.Equal(1f, l.intensity));
        // 0.6 is the night glow; braking raises the same lamps to 1, so the two stay
        // distinguishable.
        Assert.All(car.brakeLights, l => Assert.Equal(0.6f, l.intensity));
        Assert.All(car.headLights.Concat(car.brakeLights), l => Assert.Equal(LightRenderMode.ForceVertex, l.renderMode));
    }

    [Fact]
    public void The_lane_look_up_runs_every_quarter_second_even_late_in_a_session()
    {
        var f = new TrafficFixture(cars: 1);
        // Lets the clock run well on first, so that a look-up timer which only works near time
        // zero would be caught.
        f.host.Step(1000, TrafficFixture.Dt);
        var car = f.Alone(1.6f, 100f);
        var lane = car.currentLane!;
        f.host.Step(1, TrafficFixture.Dt);
        var before = car.closestWaypoint;

        // Moving the lane shows when the car looks it up again.
        foreach (var p in lane.points) p.position += new Vector3(0.3f, 0f, 0f);
        // Three steps are less than a quarter of a second, so the old waypoint must still stand;
        // the twelve after them carry the car past its next look-up, which finds the points moved
        // by 0.3.
        f.host.Step(3, TrafficFixture.Dt);
        Assert.Equal(before, car.closestWaypoint);
        f.host.Step(12, TrafficFixture.Dt);
        Assert.NotEqual(before, car.closestWaypoint);
    }

    [Fact]
    public void The_detection_box_is_measured_in_road_metres_on_a_scaled_car()
    {
        var f = new TrafficFixture(cars: 1);
        var template = f.manager.trafficCars[0].trafficCar!.gameObject;
        var plain = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<QM_TrafficCar>()!;
        // The scale is changed between the two clones, so only the second is built at double size,
        // and it is put back afterwards because the template belongs to the fixture's manager.
        template.transform.localScale = new Vector3(2f, 2f, 2f);
        var big = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<QM_TrafficCar>()!;
        template.transform.localScale = Vector3.One;

        var small = plain.triggerCollider!.bounds.size;
        var large = big.triggerCollider!.bounds.size;
        // Bounds are in world units, so a car at scale 2 must show a box exactly twice as wide and
        // long, with the scale applied once.
        Assert.Equal(small.X * 2f, large.X, 2);
        Assert.Equal(small.Z * 2f, large.Z, 2);
    }
}
