namespace Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> draws. <see cref="sharedMesh"/> is the asset, shared by every copy
/// of a template; <see cref="mesh"/> gives this object its own copy on first use, so denting one car's body leaves
/// the template and the other cars as they were.
/// </summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? meshField;

    // Not copied: a copied object shares the original's mesh until it asks for its own.
    private bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => meshField;
        set
        {
            meshField = value;
            ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: a copy of the shared one, made the first time it is asked for.</summary>
    public Mesh mesh
    {
        get
        {
            if (meshField is not null && ownsMesh && meshField) return meshField;
            var copy = new Mesh();
            if (meshField is not null && meshField)
            {
                copy.CopyFrom(meshField);
                copy.name = meshField.name + " Instance";
            }
            meshField = copy;
            ownsMesh = true;
            return copy;
        }
        set
        {
            meshField = value;
            ownsMesh = value is not null;
        }
    }
}
