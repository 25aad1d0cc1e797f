/*
 * Reads the raw samples of the game's sound clips to check loudness, length and, for the looping
 * ones, the seam between end and start.
 */
using Engine;
using Kavrolo;

namespace Game.Tests.Progress;

public class HighwaySoundTests
{
    private static float[] Samples(AudioClip clip)
    {
        // The buffer holds the samples of all channels, so its size is samples times channels.
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    [Fact]
    public void Every_game_sound_is_audible_without_clipping_and_the_held_ones_loop_without_a_click()
    {
        using var f = new ProgressFixture();
        var s = QM_Settings.Instance!;
        var clips = new[] { s.buttonClickAudioClip, s.nearMissAudioClip, s.labelSlideAudioClip, s.countingPointsAudioClip, s.bombTimerAudioClip, s.hornClip, s.sirenAudioClip };
        foreach (var clip in clips)
        {
            Assert.NotNull(clip);
            var d = Samples(clip!);
            Assert.All(d, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            Assert.True(d.Max(MathF.Abs) > 0.2f, $"{clip!.name} is audible");
            Assert.InRange(clip!.length, 0.05f, 3f);
        }

        foreach (var loop in new[] { s.hornClip!, s.sirenAudioClip!, s.countingPointsAudioClip! })
        {
            var d = Samples(loop);
            // The clip's own steepest change between neighbouring values sets the tolerance, so a
            // loud or high tone is allowed a larger seam.
            float largestStep = d.Zip(d.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
            // The first sample must be where the last two were heading: a seam would jump away from that.
            float predicted = 2f * d[^1] - d[^2];
            // Ending on 0.10 and 0.12 predicts 0.14. With a largest step of 0.04 the first sample
            // may miss that by 0.01.
            Assert.True(MathF.Abs(d[0] - predicted) <= largestStep * 0.25f, $"{loop.name} wraps round smoothly");
        }
    }
}
