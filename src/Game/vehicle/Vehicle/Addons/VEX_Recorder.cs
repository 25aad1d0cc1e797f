/// <summary>A car add-on that records the drive and plays it back.</summary>
public class VEX_Recorder : VEX_Component
{
    public RecorderMode mode;

    public enum RecorderMode
    {
        Neutral = 0,
        Play = 1,
        Record = 2,
    }

    public void Reload() { }

    /// <summary>Starts recording, or stops a recording in progress.</summary>
    public void Record() { }

    /// <summary>Plays the last recording back, or stops the playback.</summary>
    public void Play() { }

    public void Play(RecordedClip clip) { }

    public void Stop() { }

    [Serializable]
    public class RecordedClip
    {
        public string recordName = "New Record";
    }
}
