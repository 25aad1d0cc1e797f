/*
 * Wraps an int in which bit n stands for layer n, converts to and from int implicitly, and passes
 * name lookups on to Layers.
 */
namespace Engine;

/// <summary>A set of layers as bits.</summary>
public struct LayerMask
{
    public int value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new() { value = v };
    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);
}
