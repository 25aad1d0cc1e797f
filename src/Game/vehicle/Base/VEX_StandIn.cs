/// <summary>
/// The one log line of a part that is not built yet: said once per host the first time the part is asked to do
/// something, so a player's log shows what was missing without repeating it every frame.
/// </summary>
public static class VEX_StandIn
{
    private static readonly HashSet<string> said = new(StringComparer.Ordinal);

    static VEX_StandIn() => Host.Resetting += said.Clear;

    public static void NotBuilt(string part, string consequence)
    {
        lock (said)
            if (!said.Add(part)) return;
        Debug.Log($"{part} is not built yet; {consequence}.");
    }
}
