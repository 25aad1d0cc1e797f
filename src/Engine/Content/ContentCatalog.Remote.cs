namespace Engine;

public static partial class ContentCatalog
{
    private static void ResetRemote() { }
}
