namespace Kavrolo;

/// <summary>
/// Puts an endless highway into the scene being built: the road path, the four lanes, the road manager with its
/// chain of template pieces, and the open fields around it. The three are made under one inactive object and woken together, so their execution
/// order (path, then lanes, then road) decides who hears the road's events first, whatever the scene does around them.
/// </summary>
public sealed class HighwayRoad
{
    /// <summary>Pieces in the chain: with 300 m pieces, at least 1150 m of road always lies ahead of the camera.</summary>
    public const int DefaultPieces = 5;

    public QM_CurvedRoadManager roadManager { get; }
    public QM_PathManager pathManager { get; }
    public QM_LaneManager laneManager { get; }

    private HighwayRoad(QM_CurvedRoadManager road, QM_PathManager path, QM_LaneManager lanes)
    {
        roadManager = road;
        pathManager = path;
        laneManager = lanes;
    }

    /// <summary>
    /// Builds the road of <paramref name="style"/>: one piece per entry, every entry the style's template. In the
    /// two-way style the two lanes left of the divider are the oncoming carriageway.
    /// </summary>
    public static HighwayRoad Build(RoadStyle style, int pieces = DefaultPieces)
    {
        var template = RoadTemplates.Get(style);
        return Build(style, Enumerable.Repeat(template, Math.Max(1, pieces)).ToArray());
    }

    /// <summary>
    /// Builds a road of the given template pieces, chained in this order (missing entries are skipped with a
    /// warning); <paramref name="style"/> decides only which lanes are the oncoming ones.
    /// </summary>
    public static HighwayRoad Build(RoadStyle style, IReadOnlyList<QM_CurvedRoad?> pieces)
    {
        var root = new GameObject("Highway");
        root.SetActive(false);

        var path = new GameObject("QM_PathManager", root.transform).AddComponent<QM_PathManager>();

        var laneManager = new GameObject("QM_LaneManager", root.transform).AddComponent<QM_LaneManager>();
        var lanes = new List<QM_LaneManager.Lane>();
        for (int i = 0; i < RoadTemplates.LaneOffsets.Length; i++)
        {
            var go = new GameObject("Lane_" + (i + 1), laneManager.transform);
            go.transform.localPosition = new Vector3(RoadTemplates.LaneOffsets[i], 0f, 0f);
            var lane = go.AddComponent<QM_Lane>();
            lane.leftSide = style == RoadStyle.TwoWay && RoadTemplates.LaneOffsets[i] < 0f;
            lanes.Add(new QM_LaneManager.Lane { lane = lane });
        }
        laneManager.lanes = lanes.ToArray();

        var road = new GameObject("QM_CurvedRoadManager", root.transform).AddComponent<QM_CurvedRoadManager>();
        road.roads = pieces.Select(p => new QM_CurvedRoadManager.RoadObjects { road = p }).ToArray();

        root.SetActive(true);
        FarGround.Build();
        FarHills.Build();
        return new HighwayRoad(road, path, laneManager);
    }

    /// <summary>Where a car starts in lane <paramref name="lane"/> (0 is the leftmost), <paramref name="z"/> metres along the road.</summary>
    public static Vector3 LaneStart(int lane, float z) => new(RoadTemplates.LaneOffsets[Math.Clamp(lane, 0, RoadTemplates.LaneOffsets.Length - 1)], 0.05f, z);
}
