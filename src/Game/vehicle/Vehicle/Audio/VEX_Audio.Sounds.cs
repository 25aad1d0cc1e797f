// The sound records of the car's audio part: what each sound plays, where it sits on the car, how far it carries
// and how loud it gets. The source in each record is made the first time the sound is needed.
public partial class VEX_Audio
{
    /// <summary>
    /// Two sources with a clip each, On and Off, share one position and one set of pitch, speed,
    /// distance and volume ranges. The values here and in the records below are defaults for a new
    /// record; serialized data can replace them.
    /// </summary>
    [Serializable]
    public class EngineSound
    {
        public AudioSource? audioSourceOn;
        public AudioClip? audioClipOn;
        public AudioSource? audioSourceOff;
        public AudioClip? audioClipOff;
        public Vector3 localPosition = new(0f, 0f, 1.5f);
        /// <summary>
        /// A pitch of 1 plays the clip at its own speed, 0.1 at a tenth of it.
        /// </summary>
        public float minPitch = 0.1f;
        public float maxPitch = 1f;
        public float minRPM = 600f;
        public float maxRPM = 8000f;
        public float minDistance = 10f;
        public float maxDistance = 200f;
        /// <summary>
        /// Left at zero, so the volume range starts from silence.
        /// </summary>
        public float minVolume;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// Holds a single clip despite the plural field name, as do the other records whose audioClips
    /// is not an array.
    /// </summary>
    [Serializable]
    public class EngineStart
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = new(0f, 0f, 1.5f);
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// The clips are an array that starts empty, so code that picks one must check the length
    /// first. The far distance of 10 is a tenth of the engine start's.
    /// </summary>
    [Serializable]
    public class GearboxSound
    {
        public AudioSource? audioSource;
        public AudioClip[] audioClips = [];
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 1f;
        public float maxDistance = 10f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// Also a set of clips that may be empty. The default position is the origin of whatever the
    /// source is placed under.
    /// </summary>
    [Serializable]
    public class CrashSound
    {
        public AudioSource? audioSource;
        public AudioClip[] audioClips = [];
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// Besides the engine, the only record here with a pitch range, by default from 0.8 up to the
    /// clip's own speed.
    /// </summary>
    [Serializable]
    public class ReverseSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float minPitch = 0.8f;
        public float maxPitch = 1f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// Its cap of 0.1 is the lowest default volume among these records, which keeps it beneath the
    /// others.
    /// </summary>
    [Serializable]
    public class WindSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 0.1f;
    }

    /// <summary>
    /// Capped at a quarter of full volume by default.
    /// </summary>
    [Serializable]
    public class BrakeSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 0.25f;
    }

    /// <summary>
    /// Same distances and volume as the engine start, but placed at the origin instead of 1.5 units
    /// along Z.
    /// </summary>
    [Serializable]
    public class NosSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// Sits by default half a unit below the origin and two units back along Z, opposite in Z to
    /// the engine sounds. The clip array may be empty.
    /// </summary>
    [Serializable]
    public class ExhaustFlameSound
    {
        public AudioSource? audioSource;
        public AudioClip[] audioClips = [];
        public Vector3 localPosition = new(0f, -0.5f, -2f);
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// Shares the engine's default position, so the two are heard from the same place.
    /// </summary>
    [Serializable]
    public class TurboSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = new(0f, 0f, 1.5f);
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }

    /// <summary>
    /// A quiet, short-range sound: capped at 0.2, with a far distance of 20. Its clip array starts
    /// empty too.
    /// </summary>
    [Serializable]
    public class BlowSound
    {
        public AudioSource? audioSource;
        public AudioClip[] audioClips = [];
        public Vector3 localPosition = new(0f, 0f, -1.5f);
        public float minDistance = 1f;
        public float maxDistance = 20f;
        public float maxVolume = 0.2f;
    }

    /// <summary>
    /// The near and far distances are only 10 units apart, so the fade happens over a short stretch
    /// compared with the 90 units of most records here.
    /// </summary>
    [Serializable]
    public class DeflateSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = new(0f, 0f, 1f);
        public float minDistance = 10f;
        public float maxDistance = 20f;
        public float maxVolume = 1f;
    }

    [Serializable]
    public class InflateSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
        /// <summary>
        /// True in a new record, where a plain bool field would start false.
        /// </summary>
        public bool lastInflate = true;
    }

    /// <summary>
    /// Has its own source, apart from the deflate and inflate records, so its clip and volume can
    /// be set without touching theirs.
    /// </summary>
    [Serializable]
    public class FlatSound
    {
        public AudioSource? audioSource;
        public AudioClip? audioClips;
        public Vector3 localPosition = Vector3.Zero;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }
}
