/*
 * Runs the probes that draw in a window, then checks both their figures and the picture files they
 * leave. In the first class InFolder lends each test a folder and deletes it afterwards, and
 * AssertPictures counts and inspects several files at once. The three smaller classes below write
 * out the same make, try and delete steps themselves. Pictures have to be inspected before the
 * folder goes, so those assertions stay inside the callback or the try block.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the probes that picture the test drive in the game window; each picture must show something.</summary>
public class WindowProbeTests
{
    /// <summary>
    /// Lends the test a folder for as long as the callback runs. The folder is made before the try,
    /// so a failure to make it leaves nothing to delete; a failed assertion or a skip inside the
    /// callback is thrown through the finally, which still removes the folder and its contents.
    /// </summary>
    private static void InFolder(Action<string> test)
    {
        string folder = PictureFolder();
        try { test(folder); }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Checks the count before the files, so a probe that wrote too few or too many pictures fails
    /// on the number. The sequence is copied to a list once, which lets it be counted and then
    /// walked.
    /// </summary>
    private static void AssertPictures(Dictionary<string, object?> figures, int count)
    {
        var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
        Assert.Equal(count, paths.Count);
        foreach (var path in paths) AssertPicture(path);
    }

    [SkippableFact]
    public void Camera_shot_pictures_the_car_driving_off() => InFolder(folder =>
    {
        var figures = RunInWindow("camera-shot", "--frames", "40", "--out", Path.Combine(folder, "camera.png"));
        // The probe must report the same number of frames as --frames asked for.
        Assert.Equal(40, Number(figures, "frames"));
        Within(figures, "speed_kmh", 0.5, 100);
        AssertPicture(figures["path"] as string);
    });

    [SkippableFact]
    public void Props_shot_pictures_the_car_towing_the_trailer_through_the_yard() => InFolder(folder =>
    {
        var figures = RunInWindow("props-shot", "--frames", "40", "--throttle", "0.4", "--out", Path.Combine(folder, "props.png"));
        Assert.Equal(true, figures["attached"]);
        // The hitch may be at most 0.4 m apart, so a trailer that is reported as attached but has
        // drifted away still fails.
        Within(figures, "hitch_gap_m", 0, 0.4);
        Within(figures, "speed_kmh", 0.5, 100);
        Assert.Equal("TRUCKTRAILER", figures["mode"]);
        AssertPicture(figures["path"] as string);
    });

    [SkippableFact]
    public void Touch_shot_shows_the_touch_controls() => InFolder(folder =>
    {
        var figures = RunInWindow("touch-shot", "--frames", "3", "--out", Path.Combine(folder, "touch.png"));
        Assert.Equal(true, figures["canvas_shown"]);
        AssertPicture(figures["path"] as string);
    });

    [SkippableFact]
    public void Skidmarks_shot_leaves_marks_on_the_asphalt() => InFolder(folder =>
    {
        var figures = RunInWindow("skidmarks-shot", "--kmh", "35", "--out", Path.Combine(folder, "marks.png"));
        Assert.Equal("above-shot", figures["phase"]);
        // The floor sits 5 below the 35 km/h asked for, so the car may fall a little short of it.
        Within(figures, "peak_kmh", 30, 150);
        Assert.True(Number(figures, "asphalt_sections") > 0);
        Assert.True(Number(figures, "asphalt_quads") > 0);
        Assert.True(Number(figures, "full_ring_quads") > 0);
        AssertPictures(figures, 2);
    });

    [SkippableFact]
    public void Lights_shot_pictures_lit_low_beams_and_brake_lamps() => InFolder(folder =>
    {
        var figures = RunInWindow("lights-shot", "--out", Path.Combine(folder, "lights.png"));
        // IsType wants the exact type, not one that merely converts: the outer dictionary holds
        // objects and the two inner ones hold doubles. Changing a value type in the probe breaks
        // this test.
        var lamps = Assert.IsType<Dictionary<string, object?>>(figures["lamps"]);
        var front = Assert.IsType<Dictionary<string, double>>(lamps["front"]);
        var rear = Assert.IsType<Dictionary<string, double>>(lamps["rear"]);
        Assert.True(front["Headlight_LowBeam_L"] > 0, "the low beams are lit");
        // Compares the same lamp in two records of one run, so no absolute brightness is fixed
        // here. A lamp that is equally bright in both fails.
        Assert.True(rear["Brakelight_L"] > front["Brakelight_L"], "braking brightens the brake lamps");
        AssertPictures(figures, 2);
    });

    [SkippableFact]
    public void Customize_shot_pictures_the_car_as_built_and_in_two_looks() => InFolder(folder =>
    {
        var figures = RunInWindow("customize-shot", "--out", Path.Combine(folder, "look.png"));
        var looks = Assert.IsAssignableFrom<IEnumerable<Dictionary<string, object?>>>(figures["looks"]).ToList();
        // Three looks, the car as built and two changed ones, match the three pictures expected
        // below.
        Assert.Equal(3, looks.Count);
        foreach (var look in looks) Within(look, "wheel_radius", 0.2, 0.6);
        AssertPictures(figures, 3);
    });

    [SkippableFact]
    public void Looks_shot_pictures_a_fitted_car_at_night_from_both_sides_with_its_pipe_popping() => InFolder(folder =>
    {
        var figures = RunInWindow("looks-shot", "--time", "night", "--flames", "on", "--out", Path.Combine(folder, "looks.png"));
        var fitted = Assert.IsAssignableFrom<IDictionary<string, object?>>(figures["fitted"]);
        // Each of these parts must carry a number of zero or more; a negative one fails, with the
        // part's name as the message. Convert accepts whichever numeric type the probe stored.
        Assert.All(new[] { "spoiler", "siren", "decal_left", "neon" }, k => Assert.True(Convert.ToDouble(fitted[k]) >= 0, k));
        Assert.Equal(true, fitted["popping"]);
        AssertPictures(figures, 2);
    });
}

/// <summary>The scene-scripts picture: the humanoid walks while the up arrow is held.</summary>
public class SceneScriptsProbeTests
{
    /// <summary>
    /// Asks for proof of walking in two ways: the state must be named Locomotion, and the figure
    /// must show more than 1 m covered, so an animation that plays on the spot fails.
    /// </summary>
    [SkippableFact]
    public void Scene_scripts_shot_pictures_the_humanoid_walking()
    {
        string folder = Probe.Tests.Support.ProbeRun.PictureFolder();
        try
        {
            var figures = Probe.Tests.Support.ProbeRun.RunInWindow("scene-scripts-shot", "--frames", "60", "--out", Path.Combine(folder, "scripts.png"));
            Assert.Equal("Locomotion", figures["state"]);
            Assert.True(Probe.Tests.Support.ProbeRun.Number(figures, "walked_m") > 1);
            Probe.Tests.Support.ProbeRun.AssertPicture(figures["path"] as string);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

/// <summary>The main menu's pages, pictured in the window.</summary>
public class MenuProbeTests
{
    [SkippableFact]
    public void Menu_shot_pictures_every_page_with_the_cars_made_and_a_paint_in_the_cart()
    {
        string folder = Probe.Tests.Support.ProbeRun.PictureFolder();
        try
        {
            // The output name has no extension here, since one run yields seven pictures rather
            // than a single file.
            var figures = Probe.Tests.Support.ProbeRun.RunInWindow("menu-shot", "--out", Path.Combine(folder, "menu"));
            // Six is a floor, so adding cars keeps the test passing, while the cart must hold
            // exactly one item.
            Assert.True(Probe.Tests.Support.ProbeRun.Number(figures, "cars") >= 6);
            Assert.Equal(1, Probe.Tests.Support.ProbeRun.Number(figures, "cart_items"));
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            Assert.Equal(7, paths.Count);
            foreach (var p in paths) Probe.Tests.Support.ProbeRun.AssertPicture(p);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

/// <summary>The showroom's panels, pictured in the window.</summary>
public class ShowroomProbeTests
{
    [SkippableFact]
    public void Showroom_shot_pictures_all_eight_panels_with_every_category_open_to_the_car()
    {
        string folder = Probe.Tests.Support.ProbeRun.PictureFolder();
        try
        {
            var figures = Probe.Tests.Support.ProbeRun.RunInWindow("showroom-shot", "--out", Path.Combine(folder, "room"));
            // The categories and the pictures are counted separately, though both come to eight; a
            // new panel or category needs its own number changed.
            Assert.Equal(8, Probe.Tests.Support.ProbeRun.Number(figures, "interactable_categories"));
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            Assert.Equal(8, paths.Count);
            foreach (var p in paths) Probe.Tests.Support.ProbeRun.AssertPicture(p);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
