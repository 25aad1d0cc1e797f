namespace Kavrolo;

/// <summary>
/// The fields beyond the road pieces' own verges: two wide flat grass strips either side of the road, just under the
/// flat outer edge of the verges, that keep level with the camera along the road, so the land runs out to the
/// horizon however far the road goes. They move in whole texture tiles, so the grass does not slide.
/// </summary>
public sealed class FarGround : Behaviour
{
    /// <summary>The strips move along the road in steps of this many metres (a whole number of texture tiles).</summary>
    public float step = 120f;

    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var p = transform.position;
        float z = MathF.Round(camera.transform.position.Z / step) * step;
        if (z != p.Z) transform.position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Makes the strips: from <see cref="RoadTemplates.FieldStart"/> out to <paramref name="reach"/> on each side.</summary>
    public static FarGround Build(float reach = 3000f)
    {
        var go = new GameObject("Far Ground");
        go.transform.position = new Vector3(0f, RoadTemplates.FieldHeight, 0f);
        float width = reach - RoadTemplates.FieldStart, length = 2f * reach;
        var material = RoadLook.Materials()[RoadLook.Grass];
        foreach (float side in new[] { -1f, 1f })
        {
            var strip = MeshBuilder.Solid(go, side < 0f ? "Left" : "Right", StripMesh(width, length), material!);
            strip.transform.localPosition = new Vector3(side * (RoadTemplates.FieldStart + width * 0.5f), 0f, 0f);
            strip.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
        return go.AddComponent<FarGround>();
    }

    private static Mesh StripMesh(float width, float length)
    {
        var mesh = MeshBuilder.PlaneGrid(width, length, 8, 16);
        // Texture coordinates in metres of the world, as on the verges.
        var uv = mesh.vertices.Select(v => new Vector2(v.X / RoadTemplates.GrassTile, v.Z / RoadTemplates.GrassTile)).ToArray();
        mesh.uv = uv;
        return mesh;
    }
}
