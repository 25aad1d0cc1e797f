namespace Engine;

internal enum InteractionKind
{
    Default,
    Press,
    Hold,
}

/// <summary>
/// How an action turns presses into phases. "press(behavior=0|1|2)" performs on press, on release, or on both;
/// "hold(duration=s)" performs once the control has been held that long. Anything else is reported once and read as
/// the default (buttons perform on press and cancel on release; values perform on every change).
/// </summary>
internal readonly record struct Interaction(InteractionKind kind, int behavior, float duration, float pressPoint)
{
    public const float DefaultHoldTime = 0.4f;

    private static readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);

    public static Interaction Default => new(InteractionKind.Default, 0, 0f, InputSystem.pressPoint);

    public static Interaction Parse(string? text)
    {
        foreach (var item in NameAndParameters.ParseList(text))
        {
            float point = item.GetFloat("pressPoint", InputSystem.pressPoint);
            switch (item.name.ToLowerInvariant())
            {
                case "press":
                    return new Interaction(InteractionKind.Press, Math.Clamp((int)item.GetFloat("behavior", 0f), 0, 2), 0f, point);
                case "hold":
                    return new Interaction(InteractionKind.Hold, 0, item.GetFloat("duration", DefaultHoldTime), point);
                default:
                    if (reported.Add(item.name)) Debug.LogWarning($"Input: unknown interaction '{item.name}' is ignored.");
                    break;
            }
        }
        return Default;
    }
}
