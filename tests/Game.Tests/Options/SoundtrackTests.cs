/*
 * Checks which clip the soundtrack manager plays as scenes change, and how loud. Start registers
 * the game's scenes, then swaps the menu and one race for scenes holding only a manager, which Add
 * fills with short test tones. Every load of those scenes adds a manager, yet one player must last
 * the whole run, so the tests reach it through Instance. The last test uses the game's real tracks
 * instead.
 */
using Engine;
using Kavrolo;
using Testing;
using Object = Engine.Object;

namespace Game.Tests.Options;

public class SoundtrackTests
{
    /// <summary>
    /// Clips are told apart by reference, so these are made once and shared by all the tests. The
    /// tones are a tenth of a second long, short enough to run out many times within a test.
    /// </summary>
    private static readonly AudioClip MenuA = AudioSynth.Tone("menuA", 220f, 0.1f), MenuB = AudioSynth.Tone("menuB", 330f, 0.1f);
    private static readonly AudioClip RaceA = AudioSynth.Tone("raceA", 440f, 0.1f), RaceB = AudioSynth.Tone("raceB", 550f, 0.1f);

    // The game's scene list, with the menu and one race replaced by scenes holding only a soundtrack player.
    private static Host Start(bool menuMusic = true)
    {
        var host = TestHost.Create();
        HighwayContent.Register();
        Scenes.RegisterAll();
        // Must come after RegisterAll, whose entries these replace by name. The menu must keep its
        // build index, since leaving a race loads it by that index.
        SceneManager.RegisterScene(Scenes.MainMenu, () => Add(menuMusic ? [MenuA, MenuB] : []));
        SceneManager.RegisterScene(Scenes.HighwayOneWay, () => Add(menuMusic ? [MenuA, MenuB] : []));
        return host;
    }

    /// <summary>
    /// The lists are filled only after the component has been added, so no clip can be chosen
    /// before then; the tests step a few frames before they look.
    /// </summary>
    private static void Add(List<AudioClip> menu)
    {
        var m = new GameObject("QM_SoundtrackManager").AddComponent<QM_SoundtrackManager>();
        m.showroomSoundtracks = menu;
        m.gameplaySoundtracks = [RaceA, RaceB];
    }

    private static AudioClip? Playing() => QM_SoundtrackManager.Instance!.SoundtrackSource.clip;

    [Fact]
    public void Menu_music_plays_in_the_main_menu_and_race_music_elsewhere_with_one_player_for_the_run()
    {
        var host = Start();
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        host.Step(2, 0.02f);
        var first = QM_SoundtrackManager.Instance;
        Assert.Contains(Playing(), new[] { RaceA, RaceB });
        Assert.True(first!.SoundtrackSource.isPlaying);

        // The menu is found by the index leaving a race goes to.
        QM_API.MainMenu();
        // The scene change needs frames to happen, so up to five are given; the extra step further
        // down lets the manager react to the new scene.
        for (int i = 0; i < 5 && SceneManager.GetActiveScene().name != Scenes.MainMenu; i++) host.Step(1, 0.02f);
        Assert.Equal(QM_API.MainMenuSceneIndex, SceneManager.GetActiveScene().buildIndex);
        host.Step(1, 0.02f);
        Assert.Same(first, QM_SoundtrackManager.Instance);
        // The menu scene added a manager of its own, so finding just one, the same as before,
        // shows that the newcomer gave way.
        Assert.Single(Object.FindObjectsOfType<QM_SoundtrackManager>());
        var menuClip = Playing();
        Assert.Contains(menuClip, new[] { MenuA, MenuB });

        // Fifty steps last 1 s, ten times the length of a tone, and the menu must still be on the
        // same clip.
        for (int i = 0; i < 50; i++)
        {
            host.Step(1, 0.02f);
            Assert.Same(menuClip, Playing());
        }

        SceneManager.LoadScene(Scenes.HighwayOneWay);
        host.Step(2, 0.02f);
        Assert.Contains(Playing(), new[] { RaceA, RaceB });
    }

    [Fact]
    public void With_no_music_for_the_menu_the_race_music_plays_on()
    {
        var host = Start(menuMusic: false);
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        host.Step(2, 0.02f);
        var raceClip = Playing();

        SceneManager.LoadScene(Scenes.MainMenu);
        host.Step(3, 0.02f);
        // An empty menu list means "keep the current clip", not silence.
        Assert.Same(raceClip, Playing());
        Assert.True(QM_SoundtrackManager.Instance!.SoundtrackSource.isPlaying);
    }

    [Fact]
    public void The_music_follows_the_stored_music_volume_below_its_ceiling_and_ignores_the_effects_volume()
    {
        var host = Start();
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        host.Step(2, 0.02f);
        var m = QM_SoundtrackManager.Instance!;

        QM_API.SetMusicVolume(0.3f);
        // The setter reaches the source at once, with no step. The ceiling below is a plain field,
        // so it needs a frame to take effect: 0.3 is then held down to 0.2.
        Assert.Equal(0.3f, m.SoundtrackSource.volume, 4);

        m.maximumVolume = 0.2f;
        host.Step(1, 0.02f);
        Assert.Equal(0.2f, m.SoundtrackSource.volume, 4);

        // This keeps AudioListener.volume from scaling the music as well.
        Assert.True(m.SoundtrackSource.ignoreListenerVolume);
    }

    [Fact]
    public void The_games_soundtrack_takes_each_track_as_its_render_ends_and_the_menu_plays_its_own()
    {
        var host = TestHost.Create();
        HighwayContent.Register();
        Scenes.RegisterAll();
        SceneManager.RegisterScene(Scenes.MainMenu, () => GameMusic.AddSoundtrack());
        SceneManager.LoadScene(Scenes.MainMenu);
        var m = QM_SoundtrackManager.Instance!;

        // Waiting here stands in for the frames a player spends before the renders end.
        var garage = GameMusic.Clip(GameMusic.Garage);
        var overdrive = GameMusic.Clip(GameMusic.Overdrive);
        var night = GameMusic.Clip(GameMusic.NightRun);
        host.Step(2, 0.02f);

        // The order of the race list matters here as well: Overdrive comes before NightRun.
        Assert.Equal([garage], m.showroomSoundtracks);
        Assert.Equal([overdrive, night], m.gameplaySoundtracks);
        Assert.Same(garage, m.SoundtrackSource.clip);
        Assert.True(m.SoundtrackSource.isPlaying);
    }
}
