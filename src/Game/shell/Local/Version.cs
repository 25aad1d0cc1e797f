namespace Quillo;

/// <summary>The installed content version, stored in the content at "VersionAsset": major.minor.patch.</summary>
public sealed class Version
{
    public string version = "";
}
