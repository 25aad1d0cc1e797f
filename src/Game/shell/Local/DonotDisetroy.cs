namespace Quillo;

/// <summary>
/// The loading scene's persistent object: it survives every scene load, carries the distribution channel the build
/// was made for and holds the on-screen console object.
/// </summary>
public class DonotDisetroy : GameInst<DonotDisetroy>
{
    public enum StoreNames
    {
        Debug = 0,
        抖音 = 1,
        好游快爆 = 2,
        TapTap = 3,
        AppStore = 4,
        GooglePlay = 5,
        _233乐园 = 6,
        CdnDebug = 7,
        应用宝 = 8,
        bilibili = 9,
    }

    /// <summary>Channels that sell in-app purchases.</summary>
    public static readonly List<StoreNames> IAPStores = [StoreNames.GooglePlay];

    public GameObject? consoleToScreen;
    public StoreNames storeName;

    public bool isIAPStore => IAPStores.Contains(storeName);

    public override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, on the persistent object.</summary>
    public void StarDelayAction(Action action, float seconds) => StartCoroutine(DelayAction(action, seconds));

    public System.Collections.IEnumerator DelayAction(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
