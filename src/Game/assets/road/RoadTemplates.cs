namespace Kavrolo;

/// <summary>
/// The road piece templates, built in code: a 300 m stretch of four-lane highway (asphalt with its lane markings,
/// hard shoulders, crash barriers on both edges, grass verges running out to a tree line) as a skinned mesh on a row
/// of bones, a coarse skinned copy baked into its mesh collider, and the end point the next piece is laid on.
/// </summary>
public static class RoadTemplates
{
    public const string OneWayHighway = "Road/OneWayHighway";
    public const string TwoWayHighway = "Road/TwoWayHighway";

    /// <summary>Length of one piece along +z, metres.</summary>
    public const float PieceLength = 300f;

    /// <summary>Distance between consecutive bones (and so between path points), metres.</summary>
    public const float BoneSpacing = 10f;

    public const float LaneWidth = 3.2f;

    /// <summary>World-x offsets of the four lanes from the road's middle, left to right.</summary>
    public static readonly float[] LaneOffsets = [-1.5f * LaneWidth, -0.5f * LaneWidth, 0.5f * LaneWidth, 1.5f * LaneWidth];

    /// <summary>Half the width of the four lanes: where the hard shoulder begins.</summary>
    public const float CarriagewayHalfWidth = 2f * LaneWidth;

    public const float ShoulderWidth = 2.6f;

    /// <summary>Distance of the barriers' faces from the road's middle.</summary>
    public const float BarrierOffset = CarriagewayHalfWidth + ShoulderWidth + 0.35f;

    /// <summary>Metres of ground one repeat of the grass texture covers.</summary>
    public const float GrassTile = 10f;

    /// <summary>Metres of road one repeat of the asphalt texture covers; divides the piece length, so joints do not show.</summary>
    private const float AsphaltTile = 10f;

    /// <summary>Height of the open fields beyond the pieces' verges, which end a little above them.</summary>
    public const float FieldHeight = 0.45f;

    /// <summary>Distance from the road's middle where the open fields begin (under the flat outer verge).</summary>
    public const float FieldStart = CarriagewayHalfWidth + ShoulderWidth + 110f;

    private const float MarkingLift = 0.012f;
    private const float PoolLift = 0.025f;
    private const float DashLength = 4f;
    private const float DashPeriod = 12.5f;

    private static int BoneCount => (int)(PieceLength / BoneSpacing) + 1;

    public static void Register()
    {
        Templates.Register(OneWayHighway, () => Build(RoadStyle.OneWay));
        Templates.Register(TwoWayHighway, () => Build(RoadStyle.TwoWay));
    }

    public static string NameOf(RoadStyle style) => style == RoadStyle.TwoWay ? TwoWayHighway : OneWayHighway;

    /// <summary>The template piece of a style (registering the templates when nobody has yet).</summary>
    public static QM_CurvedRoad? Get(RoadStyle style)
    {
        if (!Templates.Exists(NameOf(style))) Register();
        return Templates.Get(NameOf(style))?.GetComponent<QM_CurvedRoad>();
    }

    /// <summary>Builds one piece template of the given style.</summary>
    public static GameObject Build(RoadStyle style)
    {
        var root = Templates.NewRoot(style == RoadStyle.TwoWay ? "QM_Road_TwoWay" : "QM_Road_OneWay");
        int n = BoneCount;
        var bones = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var bone = new GameObject("Bone_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), root.transform).transform;
            bone.SetLocalPositionAndRotation(new Vector3(0f, 0f, i * BoneSpacing), Quaternion.Identity);
            bones[i] = bone;
        }
        var end = new GameObject("EndPoint", root.transform).transform;
        end.SetLocalPositionAndRotation(new Vector3(0f, 0f, PieceLength), Quaternion.Identity);

        var surface = new GameObject("Surface", root.transform);
        var skin = surface.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = SurfaceMesh(style);
        skin.bones = bones;
        skin.sharedMaterials = RoadLook.Materials();

        var colliderGo = new GameObject("Collider", root.transform);
        var colliderSkin = colliderGo.AddComponent<SkinnedMeshRenderer>();
        colliderSkin.sharedMesh = ColliderMesh();
        colliderSkin.bones = bones;
        colliderSkin.enabled = false;
        var collider = colliderGo.AddComponent<MeshCollider>();
        collider.sharedMesh = colliderSkin.sharedMesh;
        collider.sharedMaterial = GroundMaterialsAsset.Material(GroundMaterialsAsset.Asphalt);

        var road = root.AddComponent<QM_CurvedRoad>();
        road.bones = bones;
        road.endPoint = end;
        // A gentle sideways bulge only: never up or down (traffic keeps its height) and never along the road.
        road.curveVector = new Vector3(0.06f, 0f, 0f);
        road.minimumCurveAngle = 30f;
        road.maximumCurveAngle = 90f;
        road.roadWidth = CarriagewayHalfWidth + 0.2f;
        road.skinnedColliders = [new QM_CurvedRoad.SkinnedColliders { skinnedMeshRenderer = colliderSkin, meshCollider = collider }];
        return root;
    }

    private static Vector3[] Path(float from, float to, float step)
    {
        int count = Math.Max(1, (int)MathF.Round((to - from) / step));
        var path = new Vector3[count + 1];
        for (int i = 0; i <= count; i++) path[i] = new Vector3(0f, 0f, from + (to - from) * i / count);
        return path;
    }

    // Texture coordinates in metres of the world, so the asphalt and the grass run on from piece to piece.
    private static Func<Vector3, Vector2> Tiled(float metres) => p => new Vector2(p.X / metres, p.Z / metres);

    private static Mesh SurfaceMesh(RoadStyle style)
    {
        var b = new SkinnedPieceBuilder(BoneCount, BoneSpacing);
        var along = Path(0f, PieceLength, 2f);
        float c = CarriagewayHalfWidth, s = c + ShoulderWidth;

        b.Append(MeshBuilder.Extrude([new(-c, 0f), new(-c / 2f, 0f), new(0f, 0f), new(c / 2f, 0f), new(c, 0f)], along), Vector3.Zero, RoadLook.Asphalt, Tiled(AsphaltTile));
        b.Append(MeshBuilder.Extrude([new(c, 0f), new(s, 0f)], along), Vector3.Zero, RoadLook.Shoulder, Tiled(AsphaltTile));
        b.Append(MeshBuilder.Extrude([new(-s, 0f), new(-c, 0f)], along), Vector3.Zero, RoadLook.Shoulder, Tiled(AsphaltTile));

        Markings(b, style, along);
        Verges(b);
        Barriers(b, along);
        StreetLamps(b);
        Trees(b, style);
        return b.Build(style == RoadStyle.TwoWay ? "Road_TwoWay" : "Road_OneWay");
    }

    private static void Markings(SkinnedPieceBuilder b, RoadStyle style, Vector3[] along)
    {
        float c = CarriagewayHalfWidth;
        // Solid edge lines just inside the shoulders.
        foreach (float x in new[] { -c + 0.2f, c - 0.2f }) Line(b, x, 0.2f, along, RoadLook.Paint);
        float[] dashed = style == RoadStyle.TwoWay ? [-LaneWidth, LaneWidth] : [-LaneWidth, 0f, LaneWidth];
        foreach (float x in dashed)
            for (float z = 0f; z + DashLength <= PieceLength + 1e-3f; z += DashPeriod)
                Line(b, x, 0.15f, Path(z + 2f, z + 2f + DashLength, 2f), RoadLook.Paint);
        // The divider between the two directions: two solid lines that nobody crosses.
        if (style == RoadStyle.TwoWay)
            foreach (float x in new[] { -0.18f, 0.18f }) Line(b, x, 0.14f, along, RoadLook.Divider);
    }

    private static void Line(SkinnedPieceBuilder b, float x, float width, Vector3[] path, int submesh)
    {
        float h = width * 0.5f;
        b.Append(MeshBuilder.Extrude([new(x - h, MarkingLift), new(x + h, MarkingLift)], path, vScale: 4f), Vector3.Zero, submesh);
    }

    // Grass from the barriers down into a shallow ditch and out to the fields, on both sides.
    private static void Verges(SkinnedPieceBuilder b)
    {
        float s = CarriagewayHalfWidth + ShoulderWidth;
        var along = Path(0f, PieceLength, 4f);
        Vector2[] right = [new(s, 0f), new(s + 1.2f, -0.06f), new(s + 4.5f, -0.75f), new(s + 7f, -0.8f), new(s + 10f, -0.3f), new(s + 30f, -0.1f), new(s + 70f, 0.3f), new(s + 100f, FieldHeight + 0.15f), new(s + 150f, FieldHeight + 0.15f)];
        var left = right.Reverse().Select(p => new Vector2(-p.X, p.Y)).ToArray();
        b.Append(MeshBuilder.Extrude(right, along), Vector3.Zero, RoadLook.Grass, Tiled(GrassTile));
        b.Append(MeshBuilder.Extrude(left, along), Vector3.Zero, RoadLook.Grass, Tiled(GrassTile));
    }

    // Steel beams on posts along both edges, the beam facing the road on the road side.
    private static void Barriers(SkinnedPieceBuilder b, Vector3[] along)
    {
        float x = BarrierOffset;
        // The beam's cross-section, bottom to top, as seen on the right-hand side (bulging toward the road).
        Vector2[] beam = [new(0f, 0.42f), new(-0.06f, 0.5f), new(-0.02f, 0.58f), new(-0.06f, 0.66f), new(0f, 0.74f)];
        var rightFace = beam.Select(p => new Vector2(x + p.X, p.Y)).ToArray();
        var rightBack = beam.Reverse().Select(p => new Vector2(x + p.X + 0.004f, p.Y)).ToArray();
        var leftFace = beam.Reverse().Select(p => new Vector2(-x - p.X, p.Y)).ToArray();
        var leftBack = beam.Select(p => new Vector2(-x - p.X - 0.004f, p.Y)).ToArray();
        foreach (var profile in new[] { rightFace, rightBack, leftFace, leftBack })
            b.Append(MeshBuilder.Extrude(profile, along, vScale: 4f), Vector3.Zero, RoadLook.Steel);

        var post = MeshBuilder.Box(0.1f, 0.85f, 0.14f);
        for (float z = 2f; z < PieceLength; z += 4f)
            foreach (float side in new[] { 1f, -1f })
                b.Append(post, new Vector3(side * (x + 0.1f), 0.325f, z), RoadLook.Post, rigid: true);
    }

    // Tall lamps behind the barriers every 50 m, alternating sides, their arms reaching out over the hard shoulder.
    private static void StreetLamps(SkinnedPieceBuilder b)
    {
        var pole = MeshBuilder.Cylinder(0.11f, 10f, 10);
        var arm = MeshBuilder.Box(2.6f, 0.12f, 0.14f);
        var head = MeshBuilder.RoundedBox(new Vector3(0.9f, 0.18f, 0.4f), 0.06f, 2);
        var pool = MeshBuilder.PlaneGrid(10f, 24f, 3, 6);
        float x = BarrierOffset + 1.2f;
        foreach (var at in StreetLampHeads())
        {
            float side = MathF.Sign(at.X);
            b.Append(pole, new Vector3(side * x, 5f, at.Z), RoadLook.Post, rigid: true);
            b.Append(arm, new Vector3(side * (x - 1.2f), 9.95f, at.Z), RoadLook.Post, rigid: true);
            b.Append(head, at, RoadLook.LampHead, rigid: true);
            // Its light on the road: over the near lanes and the hard shoulder, ending at the barrier, longer along the road than across.
            b.Append(pool, new Vector3(side * 4.6f, PoolLift, at.Z), RoadLook.LampLight);
        }
    }

    /// <summary>Where the street lamps' heads hang in a piece's own space: every 50 m, alternating sides.</summary>
    public static IEnumerable<Vector3> StreetLampHeads()
    {
        float x = BarrierOffset + 1.2f - 2.3f;
        for (int i = 0; 25f + i * 50f < PieceLength; i++)
            yield return new Vector3(i % 2 == 0 ? x : -x, 9.82f, 25f + i * 50f);
    }

    // A loose tree line beyond the ditches; fixed seeds, so every copy of a style looks the same.
    private static void Trees(SkinnedPieceBuilder b, RoadStyle style)
    {
        var rng = new System.Random(style == RoadStyle.TwoWay ? 211 : 113);
        var trunk = MeshBuilder.Cylinder(0.22f, 2.4f, 8);
        var crown = MeshBuilder.Capsule(1.6f, 6f, 10);
        var wide = MeshBuilder.RoundedBox(new Vector3(4.2f, 3.6f, 4.2f), 1.6f, 3);
        for (float z = 6f; z < PieceLength - 6f; z += 9f + (float)rng.NextDouble() * 14f)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            float x = side * (CarriagewayHalfWidth + ShoulderWidth + 16f + (float)rng.NextDouble() * 40f);
            float ground = x * side < 40f ? -0.2f : 0.2f;
            b.Append(trunk, new Vector3(x, ground + 1.2f, z), RoadLook.Trunk, rigid: true);
            b.Append(rng.Next(3) == 0 ? wide : crown, new Vector3(x, ground + 4.6f, z), RoadLook.Leaves, rigid: true);
        }
    }

    // What the wheels and the body touch: the road and shoulders, the barriers as walls, and a strip of verge.
    private static Mesh ColliderMesh()
    {
        var b = new SkinnedPieceBuilder(BoneCount, BoneSpacing);
        var along = Path(0f, PieceLength, 5f);
        float c = CarriagewayHalfWidth, x = BarrierOffset;
        b.Append(MeshBuilder.Extrude([new(-x - 12f, -0.3f), new(-x, 0f), new(-c, 0f), new(0f, 0f), new(c, 0f), new(x, 0f), new(x + 12f, -0.3f)], along), Vector3.Zero, 0);
        b.Append(MeshBuilder.Extrude([new(x, -0.2f), new(x, 1.1f)], along), Vector3.Zero, 0);
        b.Append(MeshBuilder.Extrude([new(-x, 1.1f), new(-x, -0.2f)], along), Vector3.Zero, 0);
        return b.Build("Road_Collider");
    }
}
