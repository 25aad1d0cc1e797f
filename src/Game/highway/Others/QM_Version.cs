/// <summary>The highway game's version.</summary>
public static class QM_Version
{
    public const string version = "1.51";
}
