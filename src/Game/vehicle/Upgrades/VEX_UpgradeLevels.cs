/// <summary>Shared level arithmetic of the performance upgrades.</summary>
public static class VEX_UpgradeLevels
{
    public const int MaxLevel = 5;

    /// <summary>How far along the five levels a level is, 0 to 1.</summary>
    public static float Fraction(int level) => Mathf.Clamp((float)level / MaxLevel, 0f, 1f);
}
