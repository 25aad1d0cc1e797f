using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

/// <summary>The application's place on this machine: folders, version, language, network, quit.</summary>
public static class Application
{
    public const string ProductName = "Kavrolo";

    /// <summary>Set this to move the save folder (tests and a second profile use it).</summary>
    public const string DataFolderVariable = "KAVROLO_DATA_DIR";

    private static string? persistentPath;

    public static string productName => ProductName;
    public static string companyName => "Kavrolo";
    public static string identifier => "com.kavrolo.game";

    /// <summary>The player's save folder: $KAVROLO_DATA_DIR, else $XDG_DATA_HOME/Kavrolo, else ~/.local/share/Kavrolo.</summary>
    public static string persistentDataPath
    {
        get
        {
            if (persistentPath is not null) return persistentPath;
            string? over = Environment.GetEnvironmentVariable(DataFolderVariable);
            string path;
            if (!string.IsNullOrWhiteSpace(over)) path = Path.GetFullPath(over);
            else
            {
                string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(HomeFolder(), ".local", "share");
                path = Path.Combine(baseDir, ProductName);
            }
            persistentPath = path;
            return path;
        }
    }

    /// <summary>
    /// The user's home, always absolute: $HOME when it names an existing folder, else the home the system's user
    /// database gives, else $HOME as written when it is at least absolute. Saves must never land relative to
    /// whatever folder the game was started from.
    /// </summary>
    internal static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home) && Directory.Exists(home)) return home;
        string? system = SystemHome();
        if (system is not null) return system;
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return home;
        throw new InvalidOperationException(
            $"No home folder for the saves: HOME is \"{home}\" and the system names none. Set HOME, XDG_DATA_HOME or {DataFolderVariable} to an absolute folder.");
    }

    private static string? SystemHome()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Path.IsPathRooted(folder) && Directory.Exists(folder)) return folder;
        try
        {
            // The user database: name:password:uid:gid:info:home:shell.
            string user = Environment.UserName;
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var fields = line.Split(':');
                if (fields.Length >= 6 && fields[0] == user && Path.IsPathRooted(fields[5]) && Directory.Exists(fields[5])) return fields[5];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// A new host finds the frame rate, background and focus flags at their defaults, the save folder read from the
    /// environment again, and no quit or focus listener left from the old host's objects.
    /// </summary>
    internal static void ResetForNewHost()
    {
        targetFrameRate = DefaultTargetFrameRate;
        runInBackground = true;
        isFocused = true;
        quitting = null;
        focusChanged = null;
        ResetPaths();
    }

    /// <summary>Forget the cached save folder so the next read follows the environment again (tests).</summary>
    internal static void ResetPaths() => persistentPath = null;

    /// <summary>The game's shipped content, next to the executable.</summary>
    public static string contentPath => Path.Combine(AppContext.BaseDirectory, "assets");
    public static string streamingAssetsPath => contentPath;
    public static string dataPath => AppContext.BaseDirectory;

    public static string version =>
        (Assembly.GetEntryAssembly() ?? typeof(Application).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
        ?? "1.0.0";

    public static string unityVersion => "kavrolo-engine";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;
    public static bool isEditor => false;
    public static bool isPlaying => true;
    public static bool isFocused { get; private set; } = true;

    /// <summary>Frames per second the windowed loop aims at; -1 lets it run free.</summary>
    public static int targetFrameRate { get; set; } = DefaultTargetFrameRate;

    public const int DefaultTargetFrameRate = 60;

    public static bool runInBackground { get; set; } = true;

    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        string n = culture.Name;
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        return culture.TwoLetterISOLanguageName switch
        {
            "ko" => SystemLanguage.Korean,
            "ja" => SystemLanguage.Japanese,
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    public static NetworkReachability internetReachability
    {
        get
        {
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
            }
            return NetworkReachability.NotReachable;
        }
    }

    public static event Action? quitting;
    public static event Action<bool>? focusChanged;
    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => Debug.messageReceived += value;
        remove => Debug.messageReceived -= value;
    }

    /// <summary>Asks the host to run the quit hooks and close.</summary>
    public static void Quit() => Host.Current.Quit();

    public static void OpenURL(string url) => Debug.Log($"Open in a browser: {url}");

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void RaiseFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }
}
