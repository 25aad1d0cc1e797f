/*
 * Checks when component hooks run and what lookups return as objects are created, copied, switched
 * on or off and destroyed. xUnit builds a new instance for each test case, so the constructor
 * gives each one its own host and an empty hook log. A test builds objects, mostly with Recorder
 * components that add id.hook lines to the static HookLog.Lines, then steps the host or changes
 * the objects and checks the result. Objects under Templates.NewRoot run no hooks until
 * Object.Instantiate copies them, which lets a test set ids and flags before Awake.
 */
using Engine;
using Testing;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private readonly Host host;

    public LifecycleTests()
    {
        Debug.echoToConsole = false;
        host = TestHost.Create();
        // The list is static and outlives the test instance, so lines left by an earlier test
        // would break the exact comparisons below.
        HookLog.Lines.Clear();
    }

    [Fact]
    public void Hooks_run_in_order_over_two_frames_with_start_before_the_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().id = "a";
        // Awake and OnEnable ran at AddComponent, before the id was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, HookLog.Lines);
        HookLog.Lines.Clear();

        // Start is still owed here: it comes in the first stepped frame, ahead of that frame's
        // FixedUpdate, and is absent from the second.
        host.Step(2, 0.02f);

        Assert.Equal(new[]
        {
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, HookLog.Lines);
    }

    [Fact]
    public void Awake_runs_on_a_disabled_component_when_its_object_activates_but_OnEnable_does_not()
    {
        var root = Templates.NewRoot("t");
        var r = root.AddComponent<Recorder>();
        r.id = "r";
        r.enabled = false;
        // AddComponent on a template root logs nothing, unlike on a plain GameObject, so the id
        // and the enabled flag are in place before the copy wakes.
        Assert.Empty(HookLog.Lines);

        var copy = Object.Instantiate(root);
        Assert.Equal(new[] { "r.Awake" }, HookLog.Lines);

        copy.GetComponent<Recorder>()!.enabled = true;
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, HookLog.Lines);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_component_disabled_or_destroyed_in_Awake_gets_no_OnEnable_and_no_Update(bool disable, bool destroy)
    {
        var root = Templates.NewRoot("t");
        var r = root.AddComponent<Recorder>();
        r.id = "r";
        r.disableInAwake = disable;
        r.destroyInAwake = destroy;

        // The flags are copied with the component, so it is the copy that disables or destroys
        // itself inside its own Awake.
        Object.Instantiate(root);
        host.Step(2, 0.02f);

        Assert.DoesNotContain("r.OnEnable", HookLog.Lines);
        Assert.DoesNotContain("r.Update", HookLog.Lines);
        Assert.Equal("r.Awake", HookLog.Lines[0]);
        // Only the destroyed case may log OnDestroy; a component that was merely disabled must
        // still exist after the two frames.
        Assert.Equal(destroy, HookLog.Lines.Contains("r.OnDestroy"));
    }

    [Fact]
    public void Destroyed_objects_and_their_components_compare_equal_to_null_after_the_frame()
    {
        var go = new GameObject("doomed");
        var r = go.AddComponent<Recorder>();
        Object.Destroy(go);
        // Destroy only marks the object: it still converts to true and differs from null until the
        // frame has been stepped.
        Assert.True(go);
        Assert.False(go == null);

        host.Step(1, 0.02f);

        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(r);
        Assert.Null(GameObject.Find("doomed"));
        Assert.Contains(".OnDisable", HookLog.Lines);
        Assert.Contains(".OnDestroy", HookLog.Lines);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        var go = new GameObject("later");
        Object.Destroy(go, 0.5f);
        // 20 steps of 0.02 s make 0.4 s, short of the 0.5 s delay; the 10 steps after that bring
        // it to 0.6 s.
        host.Step(20, 0.02f);
        Assert.True(go);
        host.Step(10, 0.02f);
        Assert.False(go);
    }

    [Fact]
    public void Execution_order_holds_for_creation_enabling_and_every_hook_with_ties_in_creation_order()
    {
        // The late component is added first and the early one sits on a child, so neither creation
        // order nor hierarchy order alone gives the expected sequence. The two plain Recorders tie
        // and must keep the order they were added in.
        var root = Templates.NewRoot("car");
        root.AddComponent<LateRecorder>().id = "late";
        root.AddComponent<Recorder>().id = "mid1";
        new GameObject("child", root.transform).AddComponent<EarlyRecorder>().id = "early";
        root.AddComponent<Recorder>().id = "mid2";

        Object.Instantiate(root);
        // One frame only: a second would log the update hooks twice and the name lists would no
        // longer match.
        host.Step(1, 0.02f);

        // The dot before the hook name matters: mid1.FixedUpdate ends with Update but not with
        // .Update, so the two hooks are not mixed up.
        string[] Order(string hook) => HookLog.Lines.Where(l => l.EndsWith("." + hook)).Select(l => l.Split('.')[0]).ToArray();
        var expected = new[] { "early", "mid1", "mid2", "late" };
        foreach (var hook in new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" })
            Assert.Equal(expected, Order(hook));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_Awake()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        child.AddComponent<Recorder>().id = "c";
        HookLog.Lines.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays true; only its state in the hierarchy follows the parent,
        // which is why reactivating the parent is enough to enable it again.
        Assert.True(child.activeSelf);
        parent.SetActive(true);

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, HookLog.Lines);
    }

    [Fact]
    public void Component_queries_follow_pre_order_and_can_include_inactive_objects()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var a1 = new GameObject("a1", a.transform);
        var b = new GameObject("b", root.transform);
        // Added in the order a1, b, a on purpose, so a search that returned components in creation
        // order would fail the pre-order check of a, a1, b.
        var ra1 = a1.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        var ra = a.AddComponent<Recorder>();
        a.SetActive(false);

        Assert.Equal(new[] { rb }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { ra, ra1, rb }, root.GetComponentsInChildren<Recorder>(true));
        var leaf = new GameObject("leaf", a1.transform);
        Assert.Same(ra1, leaf.GetComponentInParent<Recorder>(true));
        // leaf, a1 and a are all inactive through a, and root has no Recorder, so the search that
        // skips inactive objects climbs to the top and finds none.
        Assert.Null(leaf.GetComponentInParent<Recorder>());
        Assert.Same(rb, Object.FindObjectOfType<Recorder>());
        Assert.Equal(3, Object.FindObjectsOfType<Recorder>(true).Length);
    }

    /// <summary>
    /// Each name is both the test argument and a switch label below. A name without a matching case
    /// would add no Recorder and fail the last assertion.
    /// </summary>
    public static TheoryData<string> WaysToAppear => new() { "added", "activated", "moved out from under an inactive parent", "copied", "copied inactive, searched with inactive", "a new host" };

    [Theory]
    [MemberData(nameof(WaysToAppear))]
    public void A_search_that_found_nothing_finds_what_appears_afterwards(string how)
    {
        var go = new GameObject("holder");
        var asleep = new GameObject("asleep");
        asleep.SetActive(false);
        bool inactive = how.EndsWith("with inactive");
        Assert.Null(Object.FindObjectOfType<Recorder>(inactive));
        // Asked twice so that the later search follows a repeated miss, where a remembered empty
        // answer would show up as a failure.
        Assert.Null(Object.FindObjectOfType<Recorder>(inactive));
        switch (how)
        {
            case "added":
                go.AddComponent<Recorder>();
                break;
            case "activated":
                asleep.AddComponent<Recorder>();
                // The component exists but its object is inactive, so this search must still miss;
                // only the activation that follows may change the answer.
                Assert.Null(Object.FindObjectOfType<Recorder>());
                asleep.SetActive(true);
                break;
            case "moved out from under an inactive parent":
                new GameObject("child", asleep.transform).AddComponent<Recorder>();
                Assert.Null(Object.FindObjectOfType<Recorder>());
                // Nothing is created or activated directly here: the child becomes active in the
                // hierarchy solely because its new parent is active.
                asleep.transform.GetChild(0).SetParent(go.transform);
                break;
            case "copied":
            case "copied inactive, searched with inactive":
                var template = Templates.NewRoot("template");
                template.AddComponent<Recorder>();
                // An inactive template gives an inactive copy, which only the search with the
                // inactive flag can find.
                if (inactive) template.SetActive(false);
                Object.Instantiate(template);
                break;
            case "a new host":
                TestHost.Create();
                new GameObject("again").AddComponent<Recorder>();
                break;
        }
        Assert.NotNull(Object.FindObjectOfType<Recorder>(inactive));
    }
}
