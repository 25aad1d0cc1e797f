/*
 * Drives the scene scripts frame by frame on a manual clock and checks what they do to objects,
 * animator states and colours. The humanoid test opens the registered scene and plays it through
 * the simulated keyboard, while the others build just the component they need on a fresh headless
 * host. Time moves only when a test steps the host or advances an animator, so the durations
 * follow from frame counts.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Shell;

/// <summary>The stand-alone scene scripts: the humanoid's state machine, the viewer camera, the frame-rate window.</summary>
public class SceneScriptsTests
{
    private static Host OpenScene()
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        SceneScriptsScene.Register();
        SceneManager.LoadScene(SceneScriptsScene.SceneName);
        // 30 frames of 0.02 s give the scene 0.6 s to settle before a test reads its state.
        host.Step(30, 0.02f);
        return host;
    }

    /// <summary>
    /// Tries the known state names in turn, since the state info can only be asked whether it
    /// matches a name. A state missing from the list gives "?", so a new state must be added here
    /// to be recognised.
    /// </summary>
    private static string State(Animator a)
    {
        foreach (var name in new[] { "Idle_A", "Idle_C", "Locomotion", "Jump", "Cute1" })
            if (a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer." + name)) return name;
        return "?";
    }

    [Fact]
    public void Holding_up_walks_the_humanoid_forward_and_space_while_running_jumps_on_the_curves()
    {
        var host = OpenScene();
        var humanoid = GameObject.Find("Humanoid")!;
        var anim = humanoid.GetComponent<Animator>()!;
        var leg = humanoid.transform.Find("Hips/Leg_L")!;
        Assert.Equal("Idle_A", State(anim));
        var start = humanoid.transform.position;

        Keyboard.current.SetKey(Key.UpArrow, true);
        var legAngles = new List<float>();
        // 60 frames of 0.02 s make 1.2 s of walking with the key held.
        for (int i = 0; i < 60; i++)
        {
            host.Step(1, 0.02f);
            legAngles.Add(leg.localRotation.X);
        }
        Assert.Equal("Locomotion", State(anim));
        Assert.True(Vector3.Distance(start, humanoid.transform.position) > 2f, "the humanoid walks");
        // X is a quaternion component, not an angle. For a turn about the x axis it is the sine of
        // half the angle, so a spread of 0.2 is a swing of about 23 degrees.
        Assert.True(legAngles.Max() - legAngles.Min() > 0.2f, "the legs swing");

        // Up stays held, so the jump starts from running; space is down for a single frame.
        Keyboard.current.SetKey(Key.Space, true);
        host.Step(1, 0.02f);
        Keyboard.current.SetKey(Key.Space, false);
        bool jumped = false;
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step(1, 0.02f);
            // The jump may begin and end inside these 0.8 s, so both the state and the peak are
            // gathered over all frames, not read at the end.
            jumped |= State(anim) == "Jump";
            highest = MathF.Max(highest, anim.GetFloat("JumpHeight"));
        }
        Assert.True(jumped, "space while running jumps");
        Assert.True(highest > 0.3f, "the jump's curve drives the height parameter");
        Keyboard.current.SetKey(Key.UpArrow, false);
        host.Step(80, 0.02f);
        // After 1.6 s without keys either idle state will do, and the height must be back near the
        // ground.
        Assert.Contains(State(anim), new[] { "Idle_A", "Idle_C" });
        Assert.InRange(humanoid.transform.position.Y, -0.1f, 0.5f);
    }

    [Fact]
    public void A_transition_waits_for_its_exit_time_and_a_trigger_is_used_up()
    {
        Host.CreateHeadless(new ManualClock());
        var clip = new AnimationClip("A", 1f, loop: true);
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = c.AddState("A", clip);
        c.AddState("B", new AnimationClip("B", 1f, loop: true));
        // A duration of 0 switches states without a blend, so the new state shows right after the
        // advance that triggers it.
        var t = a.AddTransition("B", 0f);
        t.hasExitTime = true;
        // The exit time is a share of the clip, here 0.5 s of a 1 s clip. The trigger is set from
        // the start, yet at 0.3 s state A still holds; at 0.6 s the transition is taken and uses
        // the trigger up.
        t.exitTime = 0.5f;
        t.conditions.Add(new(AnimatorConditionMode.If, "Go"));
        var anim = new GameObject("Animated").AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        anim.SetTrigger("Go");
        anim.Advance(0.3f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        anim.Advance(0.3f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.B"));
        Assert.False(anim.GetBool("Go"));
    }

    [Theory]
    [InlineData(-200f, -90f)]
    [InlineData(200f, 90f)]
    [InlineData(-10f, -10f)]
    public void The_viewer_keeps_its_pitch_between_minus_and_plus_90(float pitchInput, float expected)
    {
        Host.CreateHeadless(new ManualClock());
        var viewer = new GameObject("Viewer").AddComponent<TwinViewScript>();
        viewer.y = 0f;
        // Undoes the viewer's own scaling and sign, so that pitchInput is the change in degrees.
        // From 0, an input of -200 asks for -200 and is held at -90, while -10 passes unchanged.
        viewer.CameraRote(0f, -pitchInput / (viewer.ySpeed * 0.01f));
        Assert.Equal(expected, viewer.y, 3);
        // Far more than the zoom range in either direction, so the distance must stop exactly at
        // its limits: negative input moves out, positive moves in.
        viewer.CameraZoom(-1000f, 0f);
        Assert.Equal(viewer.zoomMax, viewer.distance);
        viewer.CameraZoom(1000f, 0f);
        Assert.Equal(viewer.zoomMin, viewer.distance);
    }

    /// <summary>
    /// The rows pick one rate from each colour: green at 60, red at 20, yellow at 8. They do not
    /// fix the exact rates at which the colour changes.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 1f, 0f, "60.0")]
    [InlineData(20f, 1f, 0f, 0f, "20.0")]
    [InlineData(8f, 1f, 0.92156863f, 0.015686275f, "8.0")]
    public void The_frame_rate_window_colours_its_figure_by_the_rate(float rate, float r, float g, float b, string shown)
    {
        Host.CreateHeadless(new ManualClock());
        var display = new GameObject("FPS").AddComponent<FPSDisplay>();
        display.Show(rate);
        Assert.Equal(shown, display.sFPS);
        Assert.Equal(new Color(r, g, b, 1f), display.color);
    }

    [Fact]
    public void The_channel_effect_masks_the_channels_its_keywords_name_and_the_raycast_filter_follows_activity()
    {
        // The channel no keyword names, green, becomes 0, while alpha stays 1.
        Assert.Equal(new Color(1f, 0f, 1f, 1f), ShaderControl.Effect.Mask(["ENABLE_RED_CHANNEL", "ENABLE_BLUE_CHANNEL"]));
        Host.CreateHeadless(new ManualClock());
        var parent = new GameObject("Panel");
        var filter = new GameObject("Button", parent.transform).AddComponent<IgnoreUiRaycastWhenInactive>();
        Assert.True(filter.IsRaycastLocationValid(Vector2.Zero));
        // Only the parent is switched off; the button's own flag is untouched, so the filter must
        // look at activity in the whole hierarchy.
        parent.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(Vector2.Zero));
    }
}
