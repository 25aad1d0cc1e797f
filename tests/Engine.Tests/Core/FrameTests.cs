/*
 * Drives the headless host frame by frame with chosen frame lengths and checks what runs, how
 * often and in what order: fixed steps, coroutines, delayed calls, messages and work posted from
 * other threads. The components declared here only count calls or write to a log, and the tests
 * compare those records with the time that has been stepped. Nothing advances between calls to
 * Step, so each expected number follows from frames times frame length, with a fixed step of 0.02
 * s. A second class adds a module that throws in every physics step, to show that the frames
 * continue.
 */
using System.Collections;
using Engine;
using Testing;

namespace Engine.Tests.Core;

public class FrameTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public float stepDelta;
        public override void FixedUpdate()
        {
            steps++;
            // Read inside the fixed step, where the delta is the step length and not the frame
            // length.
            stepDelta = Time.deltaTime;
        }
    }

    private readonly Host host;
    private readonly StepCounter counter;

    public FrameTests()
    {
        Debug.echoToConsole = false;
        host = TestHost.Create();
        counter = new GameObject("c").AddComponent<StepCounter>();
    }

    [Fact]
    public void Six_frames_of_a_sixtieth_make_five_fixed_steps_of_the_step_length()
    {
        // Six frames of 1/60 s make 0.1 s, which holds five steps of 0.02 s. After the frame the
        // delta reads 1/60 again, although it was 0.02 inside the steps.
        host.Step(6, 1f / 60f);
        Assert.Equal(5, counter.steps);
        Assert.Equal(0.02f, counter.stepDelta);
        Assert.Equal(1f / 60f, Time.deltaTime, 5);
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_step_and_freezes_game_time()
    {
        Time.timeScale = 0f;
        // Thirty frames of 1/60 s are 0.5 s of real time; scaled by zero they add nothing to game
        // time, so no fixed step falls due.
        host.Step(30, 1f / 60f);
        Assert.Equal(0, counter.steps);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0.5f, Time.unscaledTime, 4);
    }

    [Fact]
    public void A_long_frame_is_cut_to_the_maximum_delta_so_fixed_steps_per_frame_are_capped()
    {
        // The 5 s frame counts as 0.1 s, and 0.1 / 0.02 gives five steps where the full length
        // would have asked for 250.
        Time.maximumDeltaTime = 0.1f;
        host.Step(1, 5f);
        Assert.Equal(5, counter.steps);
        Assert.Equal(0.1f, Time.deltaTime, 5);
    }

    /// <summary>
    /// Each routine writes to the log only after its wait ends, so the log shows both whether a
    /// wait finished and in which order.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> log = new();

        public IEnumerator Seconds()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add($"seconds@{Time.frameCount}");
        }

        public IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            log.Add($"realtime@{Time.frameCount}");
        }

        public IEnumerator NextFrame()
        {
            // Taken before the yield, so the logged difference is the number of frames waited.
            int f = Time.frameCount;
            yield return null;
            log.Add($"next:{Time.frameCount - f}");
        }

        public IEnumerator Fixed()
        {
            yield return new WaitForFixedUpdate();
            log.Add($"fixed:{Time.inFixedTimeStep}");
        }

        public IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            log.Add("end");
        }

        /// <summary>
        /// Waits on the same routine in two ways, first by yielding the enumerator itself and then
        /// by yielding a started coroutine. Either way the outer routine must not go on until the
        /// inner one has ended.
        /// </summary>
        public IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after inner");
            yield return StartCoroutine(Inner());
            log.Add("outer after started inner");
        }

        private IEnumerator Inner()
        {
            yield return null;
            log.Add("inner");
        }

        public IEnumerator Pending(Operation op)
        {
            yield return op;
            log.Add("pending done");
        }
    }

    /// <summary>
    /// A wait whose end the test decides by setting isDone by hand.
    /// </summary>
    public sealed class Operation : IPendingOperation
    {
        public bool isDone { get; set; }
    }

    [Fact]
    public void Scaled_waits_follow_game_time_and_real_waits_run_even_at_time_scale_zero()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step(1, 0.02f);
        Time.timeScale = 0f;
        w.StartCoroutine(w.Seconds());
        w.StartCoroutine(w.Realtime());
        // Ten frames of 0.02 s pass 0.2 s of real time, enough for the 0.1 s real wait, while game
        // time stands still and holds the scaled wait back.
        host.Step(10, 0.02f);
        Assert.Single(w.log);
        Assert.StartsWith("realtime@", w.log[0]);

        // With the scale back at 1, the next 0.2 s count as game time and the scaled wait can
        // finish.
        Time.timeScale = 1f;
        host.Step(10, 0.02f);
        Assert.Equal(2, w.log.Count);
        Assert.StartsWith("seconds@", w.log[1]);
    }

    [Fact]
    public void Frame_fixed_end_of_frame_nested_and_pending_waits_each_resume_when_they_should()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step(1, 0.02f);
        var op = new Operation();
        w.StartCoroutine(w.NextFrame());
        w.StartCoroutine(w.Fixed());
        w.StartCoroutine(w.EndOfFrame());
        w.StartCoroutine(w.Outer());
        w.StartCoroutine(w.Pending(op));
        // Starting a routine runs it no further than its first yield, and none of them logs before
        // that.
        Assert.Empty(w.log);

        // One frame of 0.02 s contains one fixed step, so the frame, fixed-step and end-of-frame
        // waits all finish within it; the pending one stays because its operation is not done.
        host.Step(1, 0.02f);
        Assert.Contains("next:1", w.log);
        Assert.Contains("fixed:True", w.log);
        Assert.Contains("end", w.log);
        Assert.Contains("inner", w.log);
        Assert.DoesNotContain("pending done", w.log);

        host.Step(3, 0.02f);
        op.isDone = true;
        host.Step(1, 0.02f);
        Assert.Contains("outer after started inner", w.log);
        // The log holds "inner" twice. The first precedes "outer after inner", and the last, from
        // the started coroutine, must fall between the two outer entries.
        Assert.True(w.log.IndexOf("outer after inner") < w.log.LastIndexOf("inner"));
        Assert.True(w.log.LastIndexOf("inner") < w.log.IndexOf("outer after started inner"));
        Assert.Contains("pending done", w.log);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_on_request()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step(1, 0.02f);
        w.StartCoroutine(w.Seconds());
        var realtime = w.StartCoroutine(w.Realtime());
        w.StopCoroutine(realtime);
        // Disabling the component ends its remaining routine. Enabling it again shows that the
        // routine was stopped and not merely paused, since 0.4 s then pass without an entry.
        w.enabled = false;
        w.enabled = true;
        host.Step(20, 0.02f);
        Assert.Empty(w.log);
    }

    /// <summary>
    /// The methods are called through their names as strings, so renaming one here means changing
    /// the strings in the tests too.
    /// </summary>
    private sealed class Pinger : Behaviour
    {
        public int pings;
        public object? last;
        public void Ping() => pings++;
        public void Take(object value) => last = value;
    }

    [Fact]
    public void Invoke_and_InvokeRepeating_call_by_name_on_game_time_until_cancelled()
    {
        var p = new GameObject("p").AddComponent<Pinger>();
        p.Invoke("Ping", 0.1f);
        // Four frames reach 0.08 s, short of the 0.1 s delay; two more reach 0.12 s and the call
        // is made once.
        host.Step(4, 0.02f);
        Assert.Equal(0, p.pings);
        host.Step(2, 0.02f);
        Assert.Equal(1, p.pings);

        p.InvokeRepeating("Ping", 0f, 0.1f);
        // Twenty-five frames cover 0.5 s, or five intervals of 0.1 s, so five calls join the
        // earlier one.
        host.Step(25, 0.02f);
        Assert.Equal(1 + 5, p.pings);
        Assert.True(p.IsInvoking("Ping"));
        p.CancelInvoke("Ping");
        // Without a name the question covers any pending call on the component.
        Assert.False(p.IsInvoking());
        host.Step(25, 0.02f);
        Assert.Equal(6, p.pings);
    }

    [Fact]
    public void Messages_reach_the_object_its_children_or_its_parents_by_method_name()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var pp = parent.AddComponent<Pinger>();
        var cp = child.AddComponent<Pinger>();

        // The broadcast goes down from the parent and the upward message goes up from the child,
        // and each includes its starting object, so both count two pings. The plain message
        // reaches the child alone.
        parent.BroadcastMessage("Ping");
        child.SendMessageUpwards("Ping");
        child.SendMessage("Take", 42);

        Assert.Equal(2, pp.pings);
        Assert.Equal(2, cp.pings);
        Assert.Equal(42, cp.last);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_during_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        // The current context belongs to a thread, so it is captured here; read inside the new
        // thread it would not be the host's.
        var ctx = SynchronizationContext.Current!;
        var poster = new Thread(() => ctx.Post(_ => resumedOn = Environment.CurrentManagedThreadId, null));
        poster.Start();
        // Joining makes sure the work has been posted before the check, so the -1 shows that it
        // was queued and not run on the posting thread.
        poster.Join();
        Assert.Equal(-1, resumedOn);
        host.Step(1, 0.02f);
        Assert.Equal(mainThread, resumedOn);
    }
}

/// <summary>A fault inside an engine service is logged once and the game goes on.</summary>
public class ModuleFaultTests
{
    private sealed class Faulty : IEngineModule
    {
        public int steps, frames;

        public void PhysicsStep(float deltaTime)
        {
            // Counted before the throw, so the count shows that the step is still called after
            // earlier failures.
            steps++;
            throw new ArithmeticException("Function does not accept floating point Not-a-Number values.");
        }

        public void EndFrame() => frames++;
    }

    [Fact, Testing.LogsExceptions]
    public void An_exception_in_the_physics_step_is_logged_once_with_its_stack_and_the_frames_go_on()
    {
        Debug.echoToConsole = false;
        var host = TestHost.Create();
        var faulty = host.AddModule(new Faulty());
        var exceptions = new List<string>();
        // A named local function, so that the very same handler can be removed from the static
        // event in the finally block, even when stepping throws.
        void Collect(string text, string stack, LogType type)
        {
            if (type == LogType.Exception) exceptions.Add(text + "\n" + stack);
        }
        Debug.messageReceived += Collect;
        try
        {
            host.Step(30, 1f / 60f);
        }
        finally
        {
            Debug.messageReceived -= Collect;
        }
        // Every frame reaches its end although its physics step may have thrown. The 0.5 s stepped
        // hold about 25 fixed steps, and at least 20 must have been tried, yet they leave one log
        // entry.
        Assert.Equal(30, faulty.frames);
        Assert.True(faulty.steps >= 20);
        var only = Assert.Single(exceptions);
        Assert.Contains("ArithmeticException", only);
        // The exception's message does not contain the method name, so finding it proves that the
        // stack was logged.
        Assert.Contains(nameof(Faulty.PhysicsStep), only);
    }
}
