using Kavrolo;

namespace Game.Tests.Options;

/// <summary>Each track rendered offline and measured as a listener would hear it on repeat.</summary>
public class MusicRenderTests
{
    public static TheoryData<string> Tracks => new() { GameMusic.Garage.Name, GameMusic.Overdrive.Name, GameMusic.NightRun.Name };

    private static MusicSynth.Piece Find(string name) =>
        GameMusic.All.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_loud_enough_never_clips_and_loops_without_a_click(string name)
    {
        var piece = Find(name);
        var d = MusicSynth.Render(piece);

        // Whole bars at its tempo.
        double bar = 4 * 60.0 / piece.Bpm;
        Assert.InRange(d.Length / (double)MusicSynth.Rate / bar, 7.99, 8.01);

        double rms = Math.Sqrt(d.Select(x => (double)x * x).Average());
        float peak = d.Max(MathF.Abs);
        Assert.InRange(rms, 0.08, 0.5);
        Assert.True(peak < 0.99f, $"peak {peak}");

        // Every second of it has something playing: no dead gaps.
        for (int s = 0; s + MusicSynth.Rate <= d.Length; s += MusicSynth.Rate)
            Assert.True(d.Skip(s).Take(MusicSynth.Rate).Max(MathF.Abs) > 0.05f, $"silent second at {s / MusicSynth.Rate}");

        // The step from the last sample back to the first is no bigger than the steps the music takes just before
        // and just after it, and the sound either side of the seam is as loud (no tail cut off, no fade).
        float seam = MathF.Abs(d[0] - d[^1]);
        float near = 0f;
        for (int i = 0; i < 480; i++) near = MathF.Max(near, MathF.Max(MathF.Abs(d[i + 1] - d[i]), MathF.Abs(d[^(i + 1)] - d[^(i + 2)])));
        Assert.True(seam <= near, $"seam step {seam}, steps beside it up to {near}");
        int w = MusicSynth.Rate / 20;
        double before = Math.Sqrt(d[^w..].Select(x => (double)x * x).Average());
        double after = Math.Sqrt(d[..w].Select(x => (double)x * x).Average());
        Assert.True(before > 0.02 && after > 0.02, $"rms before {before}, after {after}");
    }

    [Fact]
    public void The_menu_and_the_races_have_different_music_and_rendering_is_repeatable()
    {
        Assert.NotEqual(GameMusic.Garage.Bpm, GameMusic.Overdrive.Bpm);
        var a = MusicSynth.Render(GameMusic.NightRun);
        var b = MusicSynth.Render(GameMusic.NightRun);
        Assert.Equal(a, b);
    }
}
