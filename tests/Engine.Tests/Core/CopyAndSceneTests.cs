/*
 * Checks how object trees are copied, how scenes replace one another, and how resources are looked
 * up and cached. The constructor builds a fresh headless host before each test, because xUnit
 * makes a new instance of the class per test. The engine is reached through static services, so
 * each test registers its own scenes or assets first and then observes the result through lookups
 * and the log event. Only the asynchronous load needs frames, which the test advances by hand
 * through the host; the other loads and copies are checked straight after the call.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Core;

public class CopyAndSceneTests
{
    private readonly Host host;

    public CopyAndSceneTests()
    {
        Debug.echoToConsole = false;
        host = TestHost.Create();
    }

    /// <summary>
    /// A plain serializable object held by a component. A copy must get its own instance, with the
    /// values carried over and the pivot remapped like any other reference into the tree.
    /// </summary>
    [Serializable]
    public class Tuning
    {
        public float grip = 1f;
        public Transform? pivot;
    }

    /// <summary>
    /// Holds a reference in each shape the copy has to follow: a single field, an array, a list, a
    /// nested object and the target of a persistent listener. The outside field is the counter-case
    /// that must not be remapped.
    /// </summary>
    private sealed class Part : Behaviour
    {
        public Part? partner;
        public Transform? outside;
        public Part[] chain = [];
        public List<Transform> points = new();
        public Tuning tuning = new();
        public PersistentEvent<float> fired = new();
        private int cache = 7;
        /// <summary>
        /// Private, so it takes part in the copy through its attribute; the test sets 3 on the
        /// source and expects 3 on the copy.
        /// </summary>
        [SerializeField] private int kept;
        public float received;

        public int Cache => cache;
        public int Kept { get => kept; set => kept = value; }
        public void Receive(float value) => received = value;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_tree_and_keeps_those_outside_it()
    {
        // Stands outside the car's tree, so source and copy must go on sharing this one transform.
        var world = new GameObject("world").transform;
        var root = Templates.NewRoot("car");
        var a = root.AddComponent<Part>();
        var child = new GameObject("wheel", root.transform);
        var b = child.AddComponent<Part>();
        a.partner = b;
        a.outside = world;
        // The array names its own owner as well as the child, so a self-reference must also turn
        // into the copy: [a, b] becomes [ca, cb] in the same order.
        a.chain = [a, b];
        a.points.Add(child.transform);
        a.tuning.grip = 0.8f;
        a.tuning.pivot = child.transform;
        // The listener's target is a reference too. If it were copied unchanged, firing the copy's
        // event would call the source's wheel.
        a.fired.AddPersistentListener(b, nameof(Part.Receive));
        a.Kept = 3;

        var copy = Object.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Part>()!;
        var cb = copy.transform.Find("wheel")!.GetComponent<Part>()!;

        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.partner);
        Assert.Same(world, ca.outside);
        Assert.Equal(new[] { ca, cb }, ca.chain);
        Assert.Same(cb.transform, ca.points[0]);
        Assert.NotSame(a.tuning, ca.tuning);
        Assert.Equal(0.8f, ca.tuning.grip);
        Assert.Same(cb.transform, ca.tuning.pivot);
        Assert.Equal(3, ca.Kept);
        Assert.Equal(new Vector3(5, 0, 0), copy.transform.position);
        // A template root is inactive, yet its instance comes out active, while the template
        // itself stays as it was.
        Assert.True(copy.activeInHierarchy);
        Assert.False(root.activeInHierarchy);

        // Fires the copy's event only: 42 must arrive at the copied wheel, and the source wheel
        // keeps its initial 0.
        ca.fired.Invoke(42f);
        Assert.Equal(42f, cb.received);
        Assert.Equal(0f, b.received);
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_survivors()
    {
        SceneManager.RegisterScene("One", () => new GameObject("from one"));
        // Registration returns the scene's build index, which is compared with the active scene's
        // index after the load by name.
        int two = SceneManager.RegisterScene("Two", () => new GameObject("from two"));
        SceneManager.LoadScene("One");
        var survivor = new GameObject("survivor");
        Object.DontDestroyOnLoad(survivor);
        var loaded = new List<string>();
        // Subscribed after the first scene has loaded, so the list holds just the second load.
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);

        SceneManager.LoadScene("Two");

        Assert.Null(GameObject.Find("from one"));
        Assert.NotNull(GameObject.Find("from two"));
        // Relies on the object's conversion to bool, which tells whether it is still alive; the
        // variable itself would be non-null either way.
        Assert.True(survivor);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(two, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "Two" }, loaded);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error_and_the_current_scene_stays()
    {
        SceneManager.RegisterScene("Here", () => new GameObject("here"));
        SceneManager.LoadScene("Here");
        var errors = new List<string>();
        Debug.messageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };

        // Three refused loads, by name, by index and asynchronously, give one error each, hence
        // the count of 3. The asynchronous form also returns null, so a caller has no operation to
        // wait on.
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(999);
        var op = SceneManager.LoadSceneAsync("Nowhere");

        Assert.Null(op);
        Assert.Equal(3, errors.Count);
        Assert.Contains("Nowhere", errors[0]);
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("here"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_completes_over_frames()
    {
        SceneManager.RegisterScene("Async", () => new GameObject("async"));
        var op = SceneManager.LoadSceneAsync("Async")!;
        // The load spans two frames: not done before any frame, some progress but still not done
        // after the first, and done with progress exactly 1 after the second.
        Assert.False(op.isDone);
        host.Step(1, 0.02f);
        Assert.False(op.isDone);
        Assert.True(op.progress > 0f);
        host.Step(1, 0.02f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("async"));
    }

    private sealed class Settings : ScriptableObject
    {
        public float topSpeed = 200f;
    }

    [Fact]
    public void Resources_load_by_name_and_refuse_missing_names_and_wrong_types_with_one_error_each()
    {
        Resources.Register("CoreTestSettings", () => ScriptableObject.CreateInstance<Settings>());
        var errors = 0;
        Debug.messageReceived += (_, _, type) => { if (type == LogType.Error) errors++; };

        var s = Resources.Load<Settings>("CoreTestSettings");
        Assert.NotNull(s);
        // The second load returns the same instance, so the factory's result is cached and shared
        // by later callers.
        Assert.Same(s, Resources.Load<Settings>("CoreTestSettings"));
        Assert.Null(Resources.Load<Settings>("NoSuchThing"));
        // The name exists but holds another type. That gives null and an error, which with the
        // missing name before it makes the expected 2; the successful loads add none.
        Assert.Null(Resources.Load<PhysicsMaterial>("CoreTestSettings"));
        Assert.Equal(2, errors);

        // Because loaded assets are shared, changes during play belong on a copy: setting 120
        // there leaves the cached asset at 200.
        var runCopy = Object.Instantiate(s!);
        runCopy.topSpeed = 120f;
        Assert.Equal(200f, Resources.Load<Settings>("CoreTestSettings")!.topSpeed);
    }
}
