using System.Numerics;

namespace Engine;

/// <summary>
/// A terrain's size and its splat map: per cell of an alphamapWidth × alphamapHeight grid over the terrain's x-z
/// extent, one weight per texture layer.
/// </summary>
public class TerrainData : Object
{
    private float[,,] alphamaps = new float[1, 1, 1];

    /// <summary>Extent in metres: x and z across the ground, y the height range.</summary>
    public Vector3 size = new(1000f, 600f, 1000f);

    public int alphamapWidth => alphamaps.GetLength(1);
    public int alphamapHeight => alphamaps.GetLength(0);
    public int alphamapLayers => alphamaps.GetLength(2);

    /// <summary>Replaces the whole splat map; indices are [z, x, layer].</summary>
    public void SetAlphamaps(float[,,] map)
    {
        if (map.GetLength(0) < 1 || map.GetLength(1) < 1 || map.GetLength(2) < 1)
        {
            Debug.LogError($"Terrain data {name}: a splat map needs at least one cell and one layer; keeping the old one.");
            return;
        }
        alphamaps = (float[,,])map.Clone();
    }

    /// <summary>A copy of the cells from (x, y) over width × height, clipped to the map; indices are [z, x, layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        x = Math.Clamp(x, 0, alphamapWidth);
        y = Math.Clamp(y, 0, alphamapHeight);
        width = Math.Clamp(width, 0, alphamapWidth - x);
        height = Math.Clamp(height, 0, alphamapHeight - y);
        int layers = alphamapLayers;
        var result = new float[height, width, layers];
        for (int z = 0; z < height; z++)
            for (int i = 0; i < width; i++)
                for (int k = 0; k < layers; k++)
                    result[z, i, k] = alphamaps[y + z, x + i, k];
        return result;
    }
}
