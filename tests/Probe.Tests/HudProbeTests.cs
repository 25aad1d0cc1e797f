using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the race-screen probe: the race in its four camera views, the pause menu, its sub-menu and the results pictured.</summary>
public class HudProbeTests
{
    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--seconds", "2")]
    [InlineData("--scene", "Showroom")]
    [InlineData("--effects", "maybe")]
    public void Hud_shot_answers_bad_options_with_a_usage_line(string option, string value)
    {
        var figures = Program.Run(["hud-shot", option, value]);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"] as string);
    }

    [SkippableFact]
    public void Hud_shot_pictures_the_race_screen_in_each_camera_view_the_pause_menu_and_the_counted_results_in_korean()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("hud-shot", "--lang", "ko", "--out", Path.Combine(folder, "hud.png"));
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            string[] suffixes = ["-race", "-camera-tps-fixed", "-camera-fps", "-camera-top", "-camera-tps", "-pause", "-options", "-results"];
            Assert.Equal(suffixes, paths.Select(p => Path.GetFileNameWithoutExtension(p)["hud".Length..]));
            foreach (var path in paths) AssertPicture(path);
            // The camera key went round all four views and back to the one the race starts in.
            Assert.Equal(["TPS_Fixed", "FPS", "Top", "TPS"], Assert.IsAssignableFrom<IEnumerable<string>>(figures["camera_modes"]));
            // The results counted up to the money the drive paid (its distance pays at least a little).
            Assert.True(Number(figures, "total_money") > 0);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
