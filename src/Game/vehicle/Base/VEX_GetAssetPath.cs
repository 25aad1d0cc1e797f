/// <summary>Asset paths only exist at authoring time; at run time every asset has the empty path.</summary>
public static class VEX_GetAssetPath
{
    public static string GetAssetPath(Object? asset) => "";
}
