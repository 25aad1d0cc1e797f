namespace Quillo;

/// <summary>
/// The start-up shell's main component. The shell itself (start-up, content update, string tables) is not built yet;
/// for now it only answers text lookups, with the key itself standing in for the localised text.
/// </summary>
public class Main : Behaviour
{
    /// <summary>The localised text of <paramref name="key"/>; until the string tables exist, the key.</summary>
    public static string GetLocalString(string key) => key ?? "";
}
