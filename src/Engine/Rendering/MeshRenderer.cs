namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal Mesh? drawMesh
    {
        get
        {
            if (filter is null || !filter) filter = GetComponent<MeshFilter>();
            var m = filter?.sharedMesh;
            return m is not null && m ? m : null;
        }
    }

    public override Bounds localBounds => drawMesh?.bounds ?? default;

    internal override Mesh? DrawMesh(Camera camera, out bool worldSpace)
    {
        worldSpace = false;
        return drawMesh;
    }
}
