/*
 * Checks player-shot from both sides: a single frame is refused in the test process with a usage
 * message, while 60 frames run in a child process's window and must yield three pictures and a
 * finished race.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the player-car probe: the bomb race pictured before and after the bomb goes off.</summary>
public class PlayerProbeTests
{
    [Fact]
    public void Player_shot_answers_bad_options_with_a_usage_line()
    {
        // Program.Run is called directly because the Run helper fails the test as soon as an error
        // entry comes back.
        var figures = Program.Run(["player-shot", "--frames", "1"]);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"] as string);
    }

    [SkippableFact]
    public void Player_shot_pictures_the_bomb_on_the_car_and_the_blast_that_ends_the_race()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("player-shot", "--frames", "60", "--out", Path.Combine(folder, "player.png"));
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            Assert.Equal(3, paths.Count);
            foreach (var path in paths) AssertPicture(path);
            Assert.Equal(true, figures["race_over"]);
            Assert.True(Number(figures, "distance_km") > 0);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
