namespace Engine;

/// <summary>The frame's clock, as the host sets it. Inside a fixed step <see cref="deltaTime"/> is the step length.</summary>
public static class Time
{
    internal static double timeD, unscaledTimeD, fixedTimeD, levelLoadTimeD;
    private static float fixedDeltaTimeField = 0.02f;
    private static float timeScaleField = 1f;

    public static float time => (float)timeD;
    public static double timeAsDouble => timeD;
    public static float deltaTime { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeD;
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedTime => (float)fixedTimeD;
    public static float fixedUnscaledTime { get; internal set; }
    public static float smoothDeltaTime { get; internal set; }
    public static float timeSinceLevelLoad => (float)(timeD - levelLoadTimeD);
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Seconds since the host started, by the real (or injected) clock; unaffected by time scale and pauses.</summary>
    public static float realtimeSinceStartup => (float)(Host.Current.RealtimeSeconds);
    public static double realtimeSinceStartupAsDouble => Host.Current.RealtimeSeconds;

    public static float fixedDeltaTime
    {
        get => fixedDeltaTimeField;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogError($"The fixed step must be a positive number of seconds, not {value}.");
                return;
            }
            fixedDeltaTimeField = value;
        }
    }

    public static float timeScale
    {
        get => timeScaleField;
        set => timeScaleField = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The longest frame the clock admits; a longer one is cut to this, which also caps the fixed steps per frame.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        timeD = unscaledTimeD = fixedTimeD = levelLoadTimeD = 0;
        fixedDeltaTimeField = 0.02f;
        timeScaleField = 1f;
        maximumDeltaTime = 1f / 3f;
        deltaTime = unscaledDeltaTime = smoothDeltaTime = fixedUnscaledTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
