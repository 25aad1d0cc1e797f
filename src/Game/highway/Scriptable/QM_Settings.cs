/// <summary>
/// The highway game's settings asset, stored in the built-in resources as "QM_Settings": the score and money rules,
/// the default options, the game's sound clips and a few templates. Read-only while playing.
/// </summary>
public class QM_Settings : ScriptableObject
{
    public const string ResourceName = "QM_Settings";

    public static QM_Settings? instance;

    static QM_Settings() => Host.Resetting += () => instance = null;

    /// <summary>The asset, cached after its first load; null (with one logged error) when the resources lack it.</summary>
    public static QM_Settings? Instance
    {
        get
        {
            if (instance == null) instance = Resources.Load<QM_Settings>(ResourceName);
            return instance;
        }
    }

    /// <summary>km/h at or above which the player scores.</summary>
    public int minimumSpeedForGainScore = 80;

    /// <summary>km/h at or above which high-speed and opposite-direction time count.</summary>
    public int minimumSpeedForHighSpeed = 100;

    /// <summary>Collision strength below which a hit is ignored.</summary>
    public int minimumCollisionForGameOver = 4;

    /// <summary>Money per kilometre driven.</summary>
    public int totalDistanceMoneyMP = 360;

    /// <summary>Money per near miss.</summary>
    public int totalNearMissMoneyMP = 30;

    /// <summary>Money per second of high speed.</summary>
    public int totalOverspeedMoneyMP = 20;

    /// <summary>Money per second on the opposite side of the road.</summary>
    public int totalOppositeDirectionMP = 30;

    /// <summary>Money given when the main menu first opens on a fresh install.</summary>
    public int initialMoney = 10000;

    public GameObject[] selectablePlayerCars = [];
    public GameObject[] upgradableWheels = [];

    /// <summary>Copied where the player's car blows up.</summary>
    public GameObject? explosionEffect;

    public AudioClip? buttonClickAudioClip;
    public AudioClip? nearMissAudioClip;
    public AudioClip? labelSlideAudioClip;
    public AudioClip? countingPointsAudioClip;
    public AudioClip? bombTimerAudioClip;
    public AudioClip? hornClip;
    public AudioClip? sirenAudioClip;

    /// <summary>Name of the physics layer of traffic cars.</summary>
    public string trafficCarsLayer = "QM_TrafficCar";

    public float defaultAudioVolume = 1f;
    public float defaultMusicVolume = 0.65f;
    public float defaultDrawDistance = 350f;
    public bool defaultShadows;
    public bool defaultPP;

    /// <summary>Build index of the main-menu scene: where leaving or resetting the game goes, and which music plays there.</summary>
    public int mainMenuSceneIndex;

    // Templates of the scene content, kept here for whoever assembles the scenes; nothing reads them while playing.
    public GameObject? gameplayCamera;
    public GameObject? showroomCamera;
    public GameObject? road;
    public GameObject[] trafficCars = [];
    public GameObject? UI_GameplayPanel;
    public GameObject? UI_GameoverPanel;
    public GameObject? UI_MainmenuPanel;
    public GameObject? UI_EventSystem;

    /// <summary>Shown where the player's car is put back on the road.</summary>
    public GameObject? resetDecal;

    public string templateScenePath_MainMenu = "";
    public string templateScenePath_Gameplay = "";
}
