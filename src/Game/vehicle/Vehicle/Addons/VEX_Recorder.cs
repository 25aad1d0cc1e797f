/// <summary>A stand-in: the drive recorder is not built yet; it records nothing and plays nothing back.</summary>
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

    public void Record() => NotBuilt();

    public void Play() => NotBuilt();

    public void Play(RecordedClip clip) => NotBuilt();

    public void Stop() => NotBuilt();

    private static void NotBuilt() => VEX_StandIn.NotBuilt(nameof(VEX_Recorder), "nothing is recorded or played back");

    [Serializable]
    public class RecordedClip
    {
        public string recordName = "New Record";
    }
}
