namespace Engine;

/// <summary>The 32 named layers: 0 "Default", 2 "Ignore Raycast", the rest named by the game.</summary>
public static class Layers
{
    private static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names a free layer (or returns the layer that already has the name).</summary>
    public static int Define(string name, int layer = -1)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        if (layer < 0) layer = Array.FindIndex(names, 8, string.IsNullOrEmpty);
        if (layer < 0 || layer > 31)
        {
            Debug.LogError($"No free layer for '{name}'.");
            return -1;
        }
        names[layer] = name;
        return layer;
    }

    public static int NameToLayer(string layerName) => Array.IndexOf(names, layerName);
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
