/*
 * Checks that the dashboard probe answers bad options with a usage line, and that a good run shows
 * the telemetry panel over a moving car and leaves a picture, whose folder is deleted afterwards.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the probe that pictures the package's dashboard and its panels in the test drive.</summary>
public class VehicleUiProbeTests
{
    [Theory]
    [InlineData("--view", "cockpit")]
    [InlineData("--frames", "1")]
    public void Vex_ui_shot_answers_bad_options_with_a_usage_line(string option, string value)
    {
        var figures = Program.Run(["vex-ui-shot", option, value]);
        Assert.NotNull(figures);
        // The cast yields null for anything but a string, and null fails the assertion.
        Assert.StartsWith("usage", figures!["error"] as string);
    }

    [SkippableFact]
    public void Vex_ui_shot_pictures_the_dashboard_of_a_moving_car_with_the_telemetry_panel()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("vex-ui-shot", "--view", "telemetry", "--frames", "60", "--out", Path.Combine(folder, "telemetry.png"));
            // The figure is a boxed object, so it must be a real bool; the text "true" would not
            // be equal.
            Assert.Equal(true, figures["telemetry_shown"]);
            Within(figures, "kmh", 1, 200);
            Assert.False(string.IsNullOrEmpty(figures["speed_text"] as string));
            AssertPicture(figures["path"] as string);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
