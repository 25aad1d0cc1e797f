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

    // The sample renders, started once per process on workers: plain arrays no one changes, so every host that opens
    // later makes its clips from them without rendering again.
    private static Task<float[]>[]? renders;

    public static readonly MusicSynth.Piece[] All = [Garage, Overdrive, NightRun];

    /// <summary>
    /// Starts rendering every track on workers, once per process (about half a second of work a track); calling it
    /// again does nothing. The first soundtrack starts it: while the game is still opening its window and loading, the
    /// workers would only slow the start.
    /// </summary>
    public static void StartRendering() =>
        renders ??= All.Select(p => Workers.Run(() => MusicSynth.Render(p))).ToArray();

    /// <summary>The track's clip, waiting for its render when it is not done yet.</summary>
    public static AudioClip Clip(MusicSynth.Piece piece)
    {
        StartRendering();
        if (TryClip(piece) is { } clip) return clip;
        renders![Array.IndexOf(All, piece)].Wait();
        return TryClip(piece)!;
    }

    /// <summary>The track's clip when its render is done, without waiting; null while it is still rendering.</summary>
    public static AudioClip? TryClip(MusicSynth.Piece piece)
    {
        if (made.TryGetValue(piece.Name, out var clip) && clip) return clip;
        StartRendering();
        var render = renders![Array.IndexOf(All, piece)];
        if (!render.IsCompleted) return null;
        clip = AudioClip.FromSamples(piece.Name, render.Result, 1, MusicSynth.Rate);
        made[piece.Name] = clip;
        return clip;
    }

    public static List<AudioClip> Menu() => [Clip(Garage)];

    public static List<AudioClip> Races() => [Clip(Overdrive), Clip(NightRun)];

    /// <summary>
    /// Puts the soundtrack player into the scene being built (it removes itself when one already plays). It never
    /// waits for music still rendering: each track joins its list the frame its render is done, and the player starts
    /// it then.
    /// </summary>
    public static QM_SoundtrackManager AddSoundtrack()
    {
        StartRendering();
        var go = new GameObject(nameof(QM_SoundtrackManager));
        var manager = go.AddComponent<QM_SoundtrackManager>();
        // The music goes on under the pause screen and its options.
        manager.ignorePause = true;
        if (QM_SoundtrackManager.Instance != manager) return manager;
        var pending = new List<(List<AudioClip> list, MusicSynth.Piece piece)>
        {
            (manager.showroomSoundtracks, Garage), (manager.gameplaySoundtracks, Overdrive), (manager.gameplaySoundtracks, NightRun),
        };
        if (!Arrive(pending)) manager.StartCoroutine(WhileRendering(pending));
        return manager;
    }

    // Adds every track whose render is done to its list; true when none is left.
    private static bool Arrive(List<(List<AudioClip> list, MusicSynth.Piece piece)> pending)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (TryClip(pending[i].piece) is not { } clip) continue;
            var list = pending[i].list;
            // Kept in the order of the track list, whichever render ends first.
            int at = list.FindIndex(c => Array.FindIndex(All, p => p.Name == c.name) > Array.IndexOf(All, pending[i].piece));
            list.Insert(at < 0 ? list.Count : at, clip);
            pending.RemoveAt(i);
        }
        return pending.Count == 0;
    }

    private static System.Collections.IEnumerator WhileRendering(List<(List<AudioClip> list, MusicSynth.Piece piece)> pending)
    {
        while (!Arrive(pending)) yield return null;
    }
}
