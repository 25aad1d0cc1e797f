using System.Numerics;

namespace Engine;

/// <summary>
/// A height-field ground's stand-in: its data (size and splat map) placed at the object's position. The ground the
/// wheels touch is the ordinary collider on the same object; nothing here draws or collides.
/// </summary>
public class Terrain : Behaviour
{
    public TerrainData? terrainData;

    /// <summary>The enabled terrains on active objects, in creation order.</summary>
    public static Terrain[] activeTerrains => Object.FindObjectsOfType<Terrain>().Where(t => t.isActiveAndEnabled).ToArray();

    /// <summary>The corner of the terrain with the smallest x and z: the object's world position.</summary>
    public Vector3 GetPosition() => transform.position;
}
