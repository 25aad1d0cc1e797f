namespace Kavrolo;

/// <summary>
/// The game's soundtrack, made in code: a laid-back loop for the menus and two driving loops for the races. Clips are
/// made once per process (plain sample data no one changes); <see cref="AddSoundtrack"/> puts the soundtrack player
/// into a scene, where the first one made lives on through scene loads and later ones remove themselves.
/// </summary>
public static class GameMusic
{
    /// <summary>The menu loop: a slow minor-key groove with warm pads and a soft arpeggio.</summary>
    public static readonly MusicSynth.Piece Garage = new(
        "Music_Garage", 92f,
        [[45, 55, 60, 64], [53, 57, 60, 64], [48, 55, 60, 64], [55, 59, 62, 64]], 2,
        Kick: "x.........x.....",
        Snare: "....x.......x...",
        Hats: "..x...x...x...o.",
        Bass: "r--.....r-.f-...",
        Arpeggio: true, PadCutoffHz: 1400f, Seed: 11);

    /// <summary>The first race loop: four on the floor, octave bass, bright arpeggio.</summary>
    public static readonly MusicSynth.Piece Overdrive = new(
        "Music_Overdrive", 124f,
        [[52, 55, 59, 64], [48, 55, 60, 64], [55, 59, 62, 67], [50, 57, 62, 66]], 2,
        Kick: "x...x...x...x...",
        Snare: "....x.......x...",
        Hats: "x.o.x.o.x.o.x.o.",
        Bass: "r.o.r.o.r.o.r.o.",
        Arpeggio: true, PadCutoffHz: 2200f, Seed: 23);

    /// <summary>The second race loop: faster, a broken beat under busy hats and a syncopated bass.</summary>
    public static readonly MusicSynth.Piece NightRun = new(
        "Music_NightRun", 132f,
        [[50, 57, 62, 65], [46, 58, 62, 65], [53, 57, 60, 65], [48, 55, 60, 64]], 2,
        Kick: "x..x..x...x..x..",
        Snare: "....x.......x..x",
        Hats: "xxoxxxoxxxoxxxox",
        Bass: "r..r..f.r..r.o..",
        Arpeggio: true, PadCutoffHz: 1800f, Seed: 37);

    private static readonly Dictionary<string, AudioClip> made = new();

    public static readonly MusicSynth.Piece[] All = [Garage, Overdrive, NightRun];

    public static AudioClip Clip(MusicSynth.Piece piece)
    {
        if (made.TryGetValue(piece.Name, out var clip) && clip) return clip;
        clip = MusicSynth.Clip(piece);
        made[piece.Name] = clip;
        return clip;
    }

    /// <summary>Makes every track not made yet, the sample rendering side by side on workers.</summary>
    public static void MakeAll()
    {
        var missing = All.Where(p => !(made.TryGetValue(p.Name, out var c) && c)).ToArray();
        if (missing.Length == 0) return;
        var samples = new float[missing.Length][];
        Parallel.For(0, missing.Length, i => samples[i] = MusicSynth.Render(missing[i]));
        for (int i = 0; i < missing.Length; i++)
            made[missing[i].Name] = AudioClip.FromSamples(missing[i].Name, samples[i], 1, MusicSynth.Rate);
    }

    public static List<AudioClip> Menu() => [Clip(Garage)];

    public static List<AudioClip> Races() => [Clip(Overdrive), Clip(NightRun)];

    /// <summary>Puts the soundtrack player into the scene being built (it removes itself when one already plays).</summary>
    public static QM_SoundtrackManager AddSoundtrack()
    {
        MakeAll();
        var go = new GameObject(nameof(QM_SoundtrackManager));
        var manager = go.AddComponent<QM_SoundtrackManager>();
        manager.showroomSoundtracks = Menu();
        manager.gameplaySoundtracks = Races();
        // The music goes on under the pause screen and its options.
        manager.ignorePause = true;
        return manager;
    }
}
