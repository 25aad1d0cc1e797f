/// <summary>
/// The demo hub: a menu that loads the demo scenes by name and stays across the loads, showing its demo list in its
/// own scene and only a way back elsewhere. The first hub keeps itself; a later copy destroys itself.
/// </summary>
public class VEX_DemoAIO : VEX_GenericComponent
{
    /// <summary>Buttons of demos that need another package, and the panel that says which.</summary>
    [Serializable]
    public class OtherPackageDemos
    {
        public Button?[] buttons = [];
        public GameObject? info;
    }

    private static VEX_DemoAIO? instance;

    public GameObject? content;
    public GameObject? loading;
    public GameObject? credits;
    public GameObject? back;
    public OtherPackageDemos firstPackage = new(), secondPackage = new(), thirdPackage = new();

    // The scene the hub was opened in: its list shows there, elsewhere only the way back.
    private string homeScene = "";

    static VEX_DemoAIO() => Host.Resetting += () => instance = null;

    public static VEX_DemoAIO? Instance => instance;

    public override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        homeScene = SceneManager.GetActiveScene().name;
        DontDestroyOnLoad(gameObject);
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        SceneManager.activeSceneChanged -= OnActiveSceneChanged;
    }

    public override void Start()
    {
        foreach (var group in new[] { firstPackage, secondPackage, thirdPackage })
        {
            foreach (var button in group.buttons)
                if (button != null) button.interactable = false;
            if (group.info != null) group.info.SetActive(true);
        }
    }

    /// <summary>Loads the scene of that name with the loading panel up; the menu follows which scene is open.</summary>
    public void LoadScene(string sceneIndex)
    {
        if (loading != null) loading.SetActive(true);
        var operation = SceneManager.LoadSceneAsync(sceneIndex);
        if (operation == null)
        {
            if (loading != null) loading.SetActive(false);
            return;
        }
        operation.completed += _ => ShowFor(sceneIndex);
    }

    private void ShowFor(string scene)
    {
        bool home = scene == homeScene;
        if (content != null) content.SetActive(home);
        if (credits != null) credits.SetActive(home);
        if (back != null) back.SetActive(!home);
    }

    private void OnActiveSceneChanged(Scene from, Scene to)
    {
        if (loading != null) loading.SetActive(false);
    }
}
