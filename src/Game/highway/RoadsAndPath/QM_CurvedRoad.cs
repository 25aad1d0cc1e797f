/// <summary>
/// One bendable piece of the endless road: a skinned mesh deformed by a row of bones that run from the start of the
/// piece to its end along +z. Each time the piece is laid down it gets a new random bulge in its middle while both
/// ends stay where they are, so consecutive pieces always meet; the mesh colliders are re-baked from the bent mesh.
/// </summary>
public class QM_CurvedRoad : Behaviour
{
    /// <summary>The piece's bones, direct children of the piece, from its start to its end (ascending z).</summary>
    public Transform[] bones = [];

    /// <summary>When false the piece keeps its authored shape.</summary>
    public bool useRandomizedCurves = true;

    /// <summary>Bounds of the bend amount, a length in the piece's local units.</summary>
    public float minimumCurveAngle = 30f;
    public float maximumCurveAngle = 90f;

    /// <summary>The child "EndPoint" at the far end; the next piece is laid at its world pose.</summary>
    public Transform? endPoint;

    /// <summary>Weight of the bend along the piece, sampled at bone index / (bone count - 1).</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>The signed bend amount last chosen.</summary>
    public float randomCurveInput = 1f;

    /// <summary>Per-axis bound of the random bend direction.</summary>
    public Vector3 curveVector = Vector3.One;

    /// <summary>The bend direction last chosen.</summary>
    public Vector3 randomVector = Vector3.One;

    /// <summary>Each bone's local pose as authored, captured when the piece is created.</summary>
    public Vector3[] initialPositions = [];
    public Quaternion[] initialRotations = [];

    /// <summary>How far from the road's middle the player's car may go before it is pushed back.</summary>
    public float roadWidth = 5.5f;

    /// <summary>The mesh colliders that follow the bent mesh.</summary>
    public SkinnedColliders[] skinnedColliders = [];

    // Meshes this piece baked itself; only these are released when a new bake replaces them.
    private readonly HashSet<Mesh> ownBakes = new();

    public override void Awake() => CaptureInitialPose();

    /// <summary>Remembers every bone's local pose, the shape the bends start from.</summary>
    public void CaptureInitialPose()
    {
        int n = bones?.Length ?? 0;
        initialPositions = new Vector3[n];
        initialRotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var bone = bones![i];
            if (bone == null)
            {
                initialRotations[i] = Quaternion.Identity;
                continue;
            }
            initialPositions[i] = bone.localPosition;
            initialRotations[i] = bone.localRotation;
        }
    }

    /// <summary>Picks a new bend and applies it.</summary>
    public void RandomizeCurve()
    {
        if (!useRandomizedCurves) return;
        float x = Random.Range(-curveVector.X, curveVector.X);
        float y = Random.Range(-curveVector.Y, curveVector.Y);
        float z = Random.Range(-curveVector.Z, curveVector.Z);
        randomVector = new Vector3(x, y, z);
        float amount = Random.Range(minimumCurveAngle, maximumCurveAngle);
        randomCurveInput = Random.Range(0, 2) == 1 ? -amount : amount;
        UpdateEverything();
    }

    /// <summary>Re-applies the current bend to the bones and re-bakes the colliders.</summary>
    public void UpdateEverything()
    {
        int n = bones?.Length ?? 0;
        if (initialPositions.Length != n || initialRotations.Length != n) CaptureInitialPose();
        for (int i = 0; i < n; i++)
        {
            var bone = bones![i];
            if (bone == null) continue;
            bone.SetLocalPositionAndRotation(initialPositions[i], initialRotations[i]);
        }
        if (n > 1)
        {
            var up = transform.up;
            for (int j = 1; j < n; j++)
            {
                var bone = bones![j];
                if (bone == null) continue;
                float w = curve.Evaluate(j / (float)(n - 1));
                bone.localPosition += w * randomCurveInput * randomVector;
            }
            // Every inner bone faces its successor. The end bones keep their authored rotations: the previous and
            // the next piece end in the same pose, so the pieces meet without a step in the surface.
            for (int j = 1; j < n - 1; j++)
            {
                var bone = bones![j];
                var next = bones[j + 1];
                if (bone == null || next == null) continue;
                Face(bone, next.position - bone.position, up);
            }
        }
        UpdateColliders();
    }

    // Two bones on top of each other give no direction; the bone then keeps the rotation it has.
    private static void Face(Transform bone, Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() <= VectorExtensions.NormalizeEpsilon * VectorExtensions.NormalizeEpsilon) return;
        bone.rotation = Quaternion.LookRotation(forward, up);
    }

    /// <summary>
    /// Re-bakes every entry of <see cref="skinnedColliders"/> from the bent mesh. A piece bakes into the mesh it baked
    /// before (and its collider takes the new shape into the triangles it has), so a long drive keeps the same number
    /// of live meshes and a re-bake allocates nothing once each piece has baked once.
    /// </summary>
    public void UpdateColliders()
    {
        if (skinnedColliders == null) return;
        foreach (var entry in skinnedColliders)
        {
            if (entry == null || entry.skinnedMeshRenderer == null) continue;
            var previous = entry.bakedMesh;
            bool reuse = previous is not null && previous && ownBakes.Contains(previous);
            var baked = reuse ? previous! : new Mesh { name = gameObject.name + " (Baked)" };
            entry.skinnedMeshRenderer.BakeMesh(baked);
            baked.RecalculateNormals();
            baked.RecalculateTangents();
            entry.bakedMesh = baked;
            if (!reuse) ownBakes.Add(baked);
            if (entry.meshCollider != null) entry.meshCollider.sharedMesh = baked;
            if (!reuse && previous is not null && ownBakes.Remove(previous)) Destroy(previous);
        }
    }

    /// <summary>The non-missing entries sorted by world z, ascending (a new list).</summary>
    public static List<Transform> SortByZPosition(IEnumerable<Transform?> transforms)
    {
        var list = new List<Transform>();
        if (transforms == null) return list;
        foreach (var t in transforms)
            if (t != null) list.Add(t);
        float[] zs = [];
        PathGeometry.SortByZ(list, ref zs);
        return list;
    }

    /// <summary>Editor tool: the direct children whose name contains "Bone", in child order.</summary>
    public void FindBones()
    {
        var found = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.name.Contains("Bone")) found.Add(child);
        }
        bones = found.ToArray();
    }

    /// <summary>Editor tool: puts the bones in order of their world z.</summary>
    public void CheckBonesOrder() => bones = SortByZPosition(bones).ToArray();

    /// <summary>
    /// Editor tool: finds or makes the child "EndPoint" and puts it at the far end of the piece, measured by the z size
    /// of the box from the world origin that encloses the piece's active renderers.
    /// </summary>
    public void SetEndPosition()
    {
        var end = transform.Find("EndPoint");
        if (end == null)
        {
            end = new GameObject("EndPoint").transform;
            end.SetParent(transform, false);
        }
        end.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            if (r is TrailRenderer or ParticleSystemRenderer || !r.enabled || !r.gameObject.activeInHierarchy) continue;
            box.Encapsulate(r.bounds);
        }
        end.position += transform.forward * box.size.Z;
        endPoint = end;
    }

    /// <summary>A skinned mesh whose bent shape is baked into a mesh collider.</summary>
    [Serializable]
    public class SkinnedColliders
    {
        public SkinnedMeshRenderer? skinnedMeshRenderer;
        public MeshCollider? meshCollider;
        public Mesh? bakedMesh;
    }
}
