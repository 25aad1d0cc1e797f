/*
 * Holds the default styles that GUI falls back on when a call names none; callers share these
 * objects, so a change to one shows in later controls that use it.
 */
namespace Engine;

/// <summary>The overlay's styles for each kind of control.</summary>
public sealed class GUISkin
{
    /// <summary>
    /// Emit uses this when a style's fontSize is 0 or less.
    /// </summary>
    public const int DefaultFontSize = 14;

    public GUIStyle label = new() { wordWrap = true };

    public GUIStyle box = new()
    {
        alignment = TextAnchor.UpperCenter,
        normal = new GUIStyleState { textColor = Color.white, backgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.7f) },
    };

    /// <summary>
    /// GUI.Button picks active while held, else hover under the mouse, else normal.
    /// </summary>
    public GUIStyle button = new()
    {
        alignment = TextAnchor.MiddleCenter,
        normal = new GUIStyleState { textColor = new Color(0.9f, 0.9f, 0.9f, 1f), backgroundColor = new Color(0.25f, 0.25f, 0.25f, 0.9f) },
        hover = new GUIStyleState { textColor = Color.white, backgroundColor = new Color(0.35f, 0.35f, 0.35f, 0.95f) },
        active = new GUIStyleState { textColor = Color.white, backgroundColor = new Color(0.5f, 0.5f, 0.5f, 1f) },
    };

    public GUIStyle window = new()
    {
        alignment = TextAnchor.UpperCenter,
        normal = new GUIStyleState { textColor = Color.white, backgroundColor = new Color(0.15f, 0.15f, 0.15f, 0.8f) },
    };
}
