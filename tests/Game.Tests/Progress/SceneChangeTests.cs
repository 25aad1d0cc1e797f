/*
 * Tests the scene changes that QM_API starts, along with the lookup of shared assets and scene
 * singletons. The scene tests load a race, call QM_API and then step the host a few frames before
 * looking at the active scene. Relaunch is used where a test needs fresh statics or wants to see
 * what was left in the stored file.
 */
using Engine;
using Kavrolo;

namespace Game.Tests.Progress;

public class SceneChangeTests
{
    [Fact]
    public void Leaving_a_race_opens_the_main_menu_and_adds_the_time_played()
    {
        using var f = new ProgressFixture();
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        f.host.Step(100, 0.02f);

        QM_API.MainMenu();
        f.host.Step(3, 0.02f);

        Assert.Equal(Scenes.MainMenu, SceneManager.GetActiveScene().name);
        Assert.Equal(QM_API.MainMenuSceneIndex, SceneManager.GetActiveScene().buildIndex);
        // 100 steps of 0.02 s in the race make 2 s. The margin also covers the few frames around
        // the change.
        Assert.InRange(QM_API.GetTotalPlayedTime(), 1.9f, 2.1f);
    }

    [Fact]
    public void Restarting_reloads_the_race_scene()
    {
        using var f = new ProgressFixture();
        SceneManager.LoadScene(Scenes.HighwayTwoWay);
        f.host.Step(2, 0.02f);
        var before = SceneManager.GetActiveScene();

        QM_API.RestartGame();
        f.host.Step(3, 0.02f);

        Assert.Equal(Scenes.HighwayTwoWay, SceneManager.GetActiveScene().name);
        // The name is the same before and after, so only a new handle proves that the scene was
        // loaded again.
        Assert.NotEqual(before.handle, SceneManager.GetActiveScene().handle);
    }

    [Fact]
    public void Resetting_wipes_every_subsystems_keys_and_opens_the_main_menu()
    {
        using var f = new ProgressFixture();
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        QM_API.AddCurrency(900);
        QM_API.UnlockVehicle(0);
        PlayerPrefs.SetString("rebinds", "{}");
        PlayerPrefs.SetString("GammaCar_DamageData", "{}");
        PlayerPrefs.SetString("LANGUAGE", "de");
        f.host.Step(2, 0.02f);

        QM_API.ResetGame();
        f.host.Step(3, 0.02f);

        Assert.Equal(Scenes.MainMenu, SceneManager.GetActiveScene().name);
        foreach (var key in new[] { "Currency", "AlphaCarOwned", "rebinds", "GammaCar_DamageData", "LANGUAGE", "TotalPlayedTime" })
            Assert.False(PlayerPrefs.HasKey(key), key);
        // Reading again after a relaunch shows that the reset reached the stored file and not just
        // memory.
        f.Relaunch();
        Assert.Equal(0, QM_API.GetCurrency());
    }

    [Fact]
    public void The_assets_load_by_name_and_a_missing_one_reads_as_nothing()
    {
        using var f = new ProgressFixture();
        Assert.Equal(SceneManager.GetBuildIndexByName(Scenes.MainMenu), QM_Settings.Instance!.mainMenuSceneIndex);
        Assert.Same(QM_Settings.Instance, QM_Settings.Instance);
        Assert.Equal(3, QM_PlayerCars.Instance!.cars.Length);

        // The relaunch comes first because it drops the instance already loaded and registers the
        // game's content again, which would otherwise follow the registration below.
        f.Relaunch();
        // The name now yields an asset of another type, so the lookup has to give null rather than
        // the wrong object.
        Resources.Register(QM_Settings.ResourceName, () => ScriptableObject.CreateInstance<QM_PlayerCars>());
        Assert.Null(QM_Settings.Instance);
        Assert.Equal(1f, QM_API.GetAudioVolume()); // the built-in default still holds
    }

    [Fact]
    public void A_scene_singleton_is_found_or_made_once()
    {
        using var f = new ProgressFixture();
        var made = SceneDirectory.Instance;
        Assert.Equal(typeof(SceneDirectory).FullName, made.gameObject.name);
        Assert.Same(made, SceneDirectory.Instance);

        f.Relaunch();
        // Placed before Instance is first read in this run, so the lookup has to find it instead
        // of making another.
        var placed = new GameObject("Placed").AddComponent<SceneDirectory>();
        Assert.Same(placed, SceneDirectory.Instance);
    }

    private sealed class SceneDirectory : QM_Singleton<SceneDirectory>;
}
