/*
 * Checks the path that runs along the road's bones and the lanes that copy it at a sideways
 * offset. The closest-point and near-set tests feed hand-placed points to a lane or the path
 * manager, while the others build a road and let the managers fill the path and the waypoints
 * themselves. The order under test is that a road move re-sorts the path first and the lanes then
 * take one waypoint per path point. Queries about the player need a player assigned, and the
 * closest point is set by ProcessPath.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.Roads;

public class LaneAndPathTests
{
    /// <summary>
    /// Each row holds the waypoints, the target, whether a path is found, the nearest point and the
    /// direction. The direction is the whole segment vector, not a unit vector. In the tie row both
    /// segments pass about 7.07 m from the origin, at (-5, 0, 5) and (5, 0, 5), and the first one
    /// wins.
    /// </summary>
    public static TheoryData<Vector3[], Vector3, bool, Vector3, Vector3> ClosestPoints => new()
    {
        // No polyline: no answer, the zero point and world forward.
        { [], new Vector3(3f, 0f, 3f), false, Vector3.Zero, Vector3.UnitZ },
        { [new(5f, 0f, 5f)], new Vector3(3f, 0f, 3f), false, Vector3.Zero, Vector3.UnitZ },
        // Beyond either end: the end point, with the direction of the end segment.
        { [new(0f, 0f, 0f), new(0f, 0f, 10f), new(2f, 0f, 20f)], new Vector3(1f, 0f, -5f), true, Vector3.Zero, new Vector3(0f, 0f, 10f) },
        { [new(0f, 0f, 0f), new(0f, 0f, 10f), new(2f, 0f, 20f)], new Vector3(2f, 0f, 30f), true, new Vector3(2f, 0f, 20f), new Vector3(2f, 0f, 10f) },
        // Along the middle: the foot of the perpendicular.
        { [new(0f, 0f, 0f), new(0f, 0f, 10f), new(0f, 0f, 20f)], new Vector3(3f, 0f, 15f), true, new Vector3(0f, 0f, 15f), new Vector3(0f, 0f, 10f) },
        // Equally near two segments: the earlier one answers.
        { [new(-10f, 0f, 0f), new(0f, 0f, 10f), new(10f, 0f, 0f)], Vector3.Zero, true, new Vector3(-5f, 0f, 5f), new Vector3(10f, 0f, 10f) },
        // Points on top of each other (where two pieces meet) give no direction of their own.
        { [new(0f, 0f, 0f), new(0f, 0f, 0f), new(0f, 0f, 10f)], new Vector3(1f, 0f, -1f), true, Vector3.Zero, new Vector3(0f, 0f, 10f) },
        { [new(0f, 0f, 0f), new(0f, 0f, 10f), new(0f, 0f, 10f), new(0f, 0f, 20f)], new Vector3(1f, 0f, 10f), true, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void A_lane_answers_the_nearest_point_of_its_waypoints(Vector3[] waypoints, Vector3 target, bool found, Vector3 point, Vector3 direction)
    {
        using var f = new RoadFixture();
        var lane = RoadFixture.Lane(waypoints);
        Assert.Equal(point, lane.FindClosestPointOnPath(target, out var d));
        Assert.Equal(direction, d);
        Assert.Equal(found, lane.TryFindClosestPointOnPath(target, out _, out _));
        Assert.Equal(found, lane.HasPath);

        // The lane manager answers the same for its own lanes, and nothing for a lane it does not hold.
        var manager = new GameObject("QM_LaneManager").AddComponent<QM_LaneManager>();
        // The first entry has no lane assigned, so the manager's search has to step over it to
        // reach the real one.
        manager.lanes = [new QM_LaneManager.Lane(), new QM_LaneManager.Lane { lane = lane }];
        Assert.Equal(point, manager.FindClosestPointOnLane(lane, target, out var managed));
        Assert.Equal(direction, managed);
        // This lane has a valid path of its own, so the zero point and world forward can only come
        // from the manager not holding it.
        var stranger = RoadFixture.Lane(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 50f));
        Assert.Equal(Vector3.Zero, manager.FindClosestPointOnLane(stranger, target, out var none));
        Assert.Equal(Vector3.UnitZ, none);
    }

    /// <summary>
    /// The player stands at the origin, so z is the signed distance to the point. The set reaches
    /// much farther ahead than behind: the rear limit lies between 19 and 21 m, and the front one
    /// is above 124 m with 125 m already outside.
    /// </summary>
    [Theory]
    [InlineData(-19f, true)]
    [InlineData(-21f, false)]
    [InlineData(124f, true)]
    [InlineData(125f, false)]
    [InlineData(0f, true)]
    public void The_near_set_holds_the_path_points_near_the_player_and_ahead_of_it(float z, bool near)
    {
        using var f = new RoadFixture();
        var path = QM_PathManager.Instance;
        path.player = new GameObject("Player").AddComponent<QM_Player>();
        var point = new GameObject("Point").transform;
        point.position = new Vector3(0f, 0f, z);
        // This query is lazy: the far points are created when the list below is filled.
        // Enumerating it a second time would create three more objects.
        var others = new[] { -300f, 300f, 400f }.Select(o => { var t = new GameObject("Far").transform; t.position = new Vector3(0f, 0f, o); return t; });
        path.pathPoints = [point, .. others];
        path.CheckPathPoints();
        Assert.Equal(near, path.closestPathPointsToPlayer.Contains(point));

        // A point that falls behind later leaves the set again.
        path.player.transform.position = new Vector3(0f, 0f, z + 30f);
        // The point is now 30 m behind the player, beyond the rear limit, so this pass has to drop
        // it and not only add new points.
        path.CheckPathPoints();
        Assert.DoesNotContain(point, path.closestPathPointsToPlayer);
    }

    /// <summary>
    /// Both rows fit an index of (count - 1) / 3 in whole numbers: 3 / 3 gives 1 and 2 / 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(3, 0)]
    public void The_path_direction_runs_a_third_of_the_way_into_the_near_set(int count, int middle)
    {
        using var f = new RoadFixture();
        var path = QM_PathManager.Instance;
        var points = Enumerable.Range(0, count).Select(i => { var t = new GameObject("P" + i).transform; t.position = new Vector3(i, 0f, 10f * i); return t; }).ToList();
        path.closestPathPointsToPlayer = points;
        Assert.Same(points[middle], path.GetMiddleClosestPoint(path.GetFirstClosestPoint()));
        // The result is a difference of two positions, not an angle. Four points give (1, 0, 10),
        // while with three the middle point is the first one and the result is the zero vector.
        Assert.Equal(points[middle].position - points[0].position, path.GetPathAngle());
        Assert.Null(path.GetMiddleClosestPoint(new GameObject("stranger").transform));
    }

    [Fact]
    public void Lanes_made_in_any_scene_order_get_one_waypoint_per_path_point_at_their_offset()
    {
        using var f = new RoadFixture();
        // The lane manager is made before the path manager: the execution order still lets the path hear the road first.
        var root = new GameObject("Road");
        // The root stays inactive while the managers are added and wired, so they start together,
        // with their lanes and roads already set, when it is switched on.
        root.SetActive(false);
        var lanes = new GameObject("QM_LaneManager", root.transform).AddComponent<QM_LaneManager>();
        var lane = new GameObject("Lane_1", lanes.transform).AddComponent<QM_Lane>();
        lane.transform.position = new Vector3(-4.8f, 0f, 0f);
        lanes.lanes = [new QM_LaneManager.Lane { lane = lane }];
        var road = new GameObject("QM_CurvedRoadManager", root.transform).AddComponent<QM_CurvedRoadManager>();
        road.roads = [new QM_CurvedRoadManager.RoadObjects { road = RoadTemplates.Get(RoadStyle.OneWay) }];
        new GameObject("QM_PathManager", root.transform).AddComponent<QM_PathManager>();
        root.SetActive(true);

        var path = QM_PathManager.Instance.pathPoints;
        // One template makes three pieces. Each has a bone at both ends, hence the + 1, so two
        // path points share a place at every joint.
        Assert.Equal(3 * ((int)(RoadTemplates.PieceLength / RoadTemplates.BoneSpacing) + 1), path.Count);
        Assert.Equal(path.Count, lane.points.Count);
        for (int i = 0; i < path.Count; i++)
        {
            Assert.Equal("Waypoint_" + i, lane.points[i].gameObject.name);
            Assert.True(Vector3.Distance(path[i].position - new Vector3(4.8f, 0f, 0f), lane.points[i].position) < 1e-4f);
        }

        // Building again leaves no stale waypoints behind.
        lanes.CreateWaypoints();
        Assert.Equal(path.Count, lane.points.Count);
        // The child count shows that the old waypoint objects themselves are gone, which the
        // length of the points list alone would not.
        Assert.Equal(path.Count, lane.transform.childCount);
    }

    [Fact]
    public void After_a_road_move_the_path_is_sorted_again_and_the_lanes_follow_it()
    {
        using var f = new RoadFixture();
        var highway = HighwayRoad.Build(RoadStyle.TwoWay, 4);
        highway.pathManager.player = new GameObject("Player").AddComponent<QM_Player>();
        var manager = highway.roadManager;
        for (int move = 0; move < 5; move++)
        {
            // Keeps the player a quarter of the way into the piece after the one being moved: on
            // the first move, piece 0 goes to the front while the player is at 1.25 piece lengths.
            // The fifth move takes piece 0 again, so a piece that was already recycled is covered
            // too.
            highway.pathManager.player.transform.position = new Vector3(0f, 0f, RoadTemplates.PieceLength * (move + 1.25f));
            manager.ReAlignRoad(manager.spawnedRoads[move % 4]);
            var path = highway.pathManager.pathPoints;
            // Equal z values must be allowed, because the last bone of one piece and the first
            // bone of the next meet at the joint.
            for (int i = 1; i < path.Count; i++) Assert.True(path[i].position.Z >= path[i - 1].position.Z, $"path point {i} is out of order after move {move}");
            foreach (var entry in highway.laneManager.lanes)
            {
                var lane = entry.lane!;
                Assert.Equal(path.Count, lane.points.Count);
                for (int i = 0; i < path.Count; i++)
                    Assert.True(Vector3.Distance(path[i].position + new Vector3(lane.initialDistance, 0f, 0f), lane.points[i].position) < 1e-3f);
            }
        }
        Assert.Equal([true, true, false, false], highway.laneManager.lanes.Select(l => l.lane!.leftSide));
        Assert.Equal(RoadTemplates.LaneOffsets, highway.laneManager.lanes.Select(l => l.lane!.initialDistance));
    }

    [Fact]
    public void The_path_finds_the_piece_that_holds_a_point_and_the_closest_path_point_to_the_player()
    {
        using var f = new RoadFixture();
        var highway = HighwayRoad.Build(RoadStyle.OneWay, 3);
        var path = highway.pathManager;
        var pieces = highway.roadManager.spawnedRoads;
        // A piece is found from one of its bones as well as from its own transform. An unrelated
        // transform gives null, and so does asking by player before there is one.
        Assert.Same(pieces[1], path.FindRoadByTransform(pieces[1].bones[4]));
        Assert.Same(pieces[2], path.FindRoadByTransform(pieces[2].transform));
        Assert.Null(path.FindRoadByTransform(new GameObject("elsewhere").transform));
        Assert.Null(path.FindRoadByPlayer());

        path.player = new GameObject("Player").AddComponent<QM_Player>();
        // The player stands about 3.6 m from the bone, 2 m aside and 3 m ahead, so the bone has to
        // be found as the nearest one, not by an equal position.
        path.player.transform.position = pieces[1].bones[4].position + new Vector3(2f, 0f, 3f);
        path.ProcessPath();
        Assert.Same(pieces[1].bones[4], path.closestPathPointToPlayer);
        Assert.Same(pieces[1], path.FindRoadByPlayer());
        // The path manager's own transform is turned along the road. A dot product above 0.9
        // allows about 26 degrees off straight ahead, which leaves room for the bends.
        Assert.True(Vector3.Dot(path.transform.forward, Vector3.UnitZ) > 0.9f);
    }

    [Fact]
    public void The_default_lanes_sit_at_their_four_offsets_with_the_left_two_on_the_oncoming_side()
    {
        using var f = new RoadFixture();
        var manager = new GameObject("QM_LaneManager").AddComponent<QM_LaneManager>();
        // A lane left from before: ResetLanes has to remove it, or the child count would be five.
        new GameObject("Old", manager.transform).AddComponent<QM_Lane>();
        manager.ResetLanes();
        Assert.Equal(4, manager.transform.childCount);
        Assert.Equal([-4.8f, -1.6f, 1.6f, 4.8f], manager.lanes.Select(l => MathF.Round(l.lane!.transform.position.X, 3)));
        Assert.Equal([true, true, false, false], manager.lanes.Select(l => l.lane!.leftSide));
        Assert.Equal(2, manager.GetLaneIndex(manager.lanes[2]));
        // A lane that is not in the list gets 0, the same answer as the first lane, so a result of
        // 0 does not show that the lane was found.
        Assert.Equal(0, manager.GetLaneIndex(new QM_LaneManager.Lane()));
    }
}
