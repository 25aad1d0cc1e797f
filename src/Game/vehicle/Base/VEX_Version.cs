/// <summary>The vehicle package's version text; shown only, nothing branches on it.</summary>
public static class VEX_Version
{
    public const string version = "1.0.0";
}
