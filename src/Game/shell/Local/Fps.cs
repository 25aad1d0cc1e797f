namespace Quillo;

/// <summary>A label that shows the frame rate, measured over half a second of real time.</summary>
public class Fps : Behaviour
{
    private static Fps? mfps;

    public Text? text;
    public float updateInterval = 0.5f;
    private FrameRateMeter? meter;

    static Fps() => Host.Resetting += () => mfps = null;

    /// <summary>The first frame-rate label made, while it lives.</summary>
    public static Fps? Instance => mfps ? mfps : null;

    public float fps => meter?.fps ?? 0f;

    // The target frame rate belongs to the game's settings; a label that measures it must not change it.
    public override void Awake()
    {
        if (!mfps) mfps = this;
    }

    public override void Start() => meter = new FrameRateMeter(updateInterval, Time.realtimeSinceStartupAsDouble);

    public override void Update()
    {
        meter ??= new FrameRateMeter(updateInterval, Time.realtimeSinceStartupAsDouble);
        meter.interval = updateInterval;
        meter.Tick(Time.realtimeSinceStartupAsDouble);
        if (text) text!.text = "FPS:" + meter.fps.ToString("f2", System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        if (mfps == this) mfps = null;
    }
}
