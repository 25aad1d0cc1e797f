/*
 * Checks the console, the frame-rate label, the free-roam manager, the plain singleton and the
 * package installer, each on a small scene made for it. A test creates a headless host, adds the
 * component, then feeds it log lines, frames or flags and reads its public state. Some of that
 * state is static, such as the manager's flags and the log event, so tests must start from a new
 * host and remove handlers they add.
 */
using Engine;
using Quillo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.Shell;

/// <summary>The shell's small support objects: the on-screen console, the frame-rate label, the free-roam button.</summary>
public class ShellSupportTests
{
    private static Host NewHost()
    {
        Debug.echoToConsole = false;
        return Host.CreateHeadless(new ManualClock());
    }

    /// <summary>
    /// 250 characters give 120 + 120 + 10. An exact multiple leaves no empty line at the end, but
    /// an empty message still takes one line.
    /// </summary>
    [Theory]
    [InlineData(250, new[] { 120, 120, 10 })]
    [InlineData(240, new[] { 120, 120 })]
    [InlineData(120, new[] { 120 })]
    [InlineData(0, new[] { 0 })]
    public void A_long_log_line_is_cut_into_console_lines_of_120(int length, int[] lines)
    {
        NewHost();
        var console = new GameObject("Console").AddComponent<ConsoleToScreen>();
        console.Log(new string('x', length), "", LogType.Log);
        Assert.Equal(lines, console._lines.Select(l => l.Length).ToArray());
    }

    [Fact]
    public void The_console_keeps_the_last_50_lines_follows_the_log_while_enabled_and_draws_at_least_size_10()
    {
        NewHost();
        var console = new GameObject("Console").AddComponent<ConsoleToScreen>();
        for (int i = 0; i < 60; i++) Debug.Log("line " + i);
        Assert.Equal(50, console._lines.Count);
        Assert.Equal("line 10", console._lines[0]);
        Assert.EndsWith("line 59", console._logStr);
        Debug.Log("a\n\nb");
        // Line breaks split a message, and the empty line between two of them is kept.
        Assert.Equal(["a", "", "b"], console._lines.TakeLast(3).ToArray());
        console.enabled = false;
        Debug.Log("unseen");
        Assert.DoesNotContain("unseen", console._logStr);
        // A smaller setting is allowed, but the drawn size is raised to 10.
        console.fontSize = 8;
        Assert.Equal(10, console.DrawnFontSize);
    }

    [Fact]
    public void The_frame_rate_label_measures_real_time_and_leaves_the_target_rate_alone()
    {
        var host = NewHost();
        Application.targetFrameRate = 30;
        var label = new GameObject("Label").AddComponent<Text>();
        var fps = label.gameObject.AddComponent<Fps>();
        fps.text = label;
        // 40 frames of 0.05 s are 2 s at 20 frames a second. The target of 30 differs on purpose,
        // so a label that showed or changed the target would be caught.
        host.Step(40, 1f / 20f);
        Assert.InRange(fps.fps, 19.5f, 20.5f);
        Assert.StartsWith("FPS:20.", label.text);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Same(fps, Fps.Instance);
        Object.Destroy(fps.gameObject);
        // Destruction is completed by the next frame, so Instance is read only after a step.
        host.Step(1, 0.02f);
        Assert.Null(Fps.Instance);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_drive_button_shows_only_when_a_car_is_near_and_a_start_is_allowed(bool near, bool canStart, bool shown)
    {
        var host = NewHost();
        var button = new GameObject("Drive");
        var manager = new GameObject("Freedom").AddComponent<FreedomManager>();
        manager.driveButton = button;
        // One frame passes first, so the manager has started before the flags are set.
        host.Step(1, 0.02f);
        manager.isCanStart = canStart;
        manager.isCarNear = near;
        // No frame is stepped after the flags are set, so setting them must update the button at
        // once.
        Assert.Equal(shown, button.activeSelf);
        // The flags are shared: a second manager reads what the first was told.
        Assert.Equal(near, new GameObject("Other").AddComponent<FreedomManager>().isCarNear);
    }

    [Fact]
    public void Only_the_drive_ability_passes_a_changed_start_flag_to_the_manager()
    {
        var host = NewHost();
        var manager = new GameObject("Freedom").AddComponent<FreedomManager>();
        host.Step(1, 0.02f);
        bool other = false, drive = false;
        // The caller's flag is updated for ability 3 as well, but the manager hears nothing of it.
        FreedomManager.OnAbilityCanStartChanged(ref other, true, indexParameter: 3);
        Assert.True(other);
        Assert.False(manager.isCanStart);
        FreedomManager.OnAbilityCanStartChanged(ref drive, true, indexParameter: 14);
        Assert.True(manager.isCanStart);
        manager.isCanStart = false;
        // The drive flag is already true from the call above, so this is no change. The manager,
        // set back to false by hand, must not be told again.
        FreedomManager.OnAbilityCanStartChanged(ref drive, true, indexParameter: 14);
        Assert.False(manager.isCanStart);
    }

    private sealed class Settings
    {
        /// <summary>
        /// The static count numbers the instances, so the first one made holds 1.
        /// </summary>
        public int made = ++count;
        public static int count;
    }

    private sealed class SettingsInst : DataInst<Settings>;

    [Fact]
    public void A_plain_singleton_is_made_once_and_the_package_installer_installs_nothing()
    {
        NewHost();
        Assert.Same(SettingsInst.Inst, SettingsInst.Inst);
        var lines = new List<string>();
        void Collect(string text, string stack, LogType type) => lines.Add(text);
        Debug.messageReceived += Collect;
        // The finally block removes the handler even if the call throws, as the log event is
        // static and would keep it for later tests.
        try { JavaManager.InstallApk(); }
        finally { Debug.messageReceived -= Collect; }
        // The first line announces the start of the installation and a later one says it is not
        // supported; the success message must not appear.
        Assert.Equal("开始安装", lines[0]);
        Assert.Contains(lines, l => l.Contains("not supported on this platform"));
        Assert.DoesNotContain(lines, l => l == "安装成功");
    }
}
