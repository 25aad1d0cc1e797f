using System.Numerics;

namespace Engine;

/// <summary>
/// The ears: positional sources are heard from this object's pose and velocity. One listener is heard at a time,
/// the one enabled last; without any, sound is heard from the world origin. <see cref="volume"/> and
/// <see cref="pause"/> apply to every source that does not opt out.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> enabledListeners = new();
    private static float volumeField = 1f;
    private static bool warnedMany;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost()
    {
        enabledListeners.Clear();
        volumeField = 1f;
        pause = false;
        warnedMany = false;
    }

    /// <summary>Master gain for every source not set to ignore it.</summary>
    public static float volume
    {
        get => volumeField;
        set => volumeField = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Holds every source not set to ignore the listener's pause; they carry on where they were when it clears.</summary>
    public static bool pause { get; set; }

    /// <summary>The listener being heard, or null.</summary>
    internal static AudioListener? current => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    public override void OnEnable()
    {
        enabledListeners.Remove(this);
        enabledListeners.Add(this);
        if (enabledListeners.Count > 1 && !warnedMany)
        {
            warnedMany = true;
            Debug.LogWarning($"There are {enabledListeners.Count} audio listeners; only the last enabled one (\"{name}\") is heard.");
        }
    }

    public override void OnDisable() => enabledListeners.Remove(this);

    internal Vector3 position => transform.position;
}
