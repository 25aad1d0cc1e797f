/*
 * Runs the same work inline and on worker threads and checks that results, faults and
 * cancellations look alike from outside. TestHost.Create leaves the workers inline, so a test that
 * wants real threads sets RunInline to false after it. Workers.Hold keeps queued work from
 * beginning, which makes the in-between state certain to observe, and Workers.WaitIdle waits for
 * the work to end. Awaited work resumes on the main thread only when the host steps a frame, while
 * a WorkerJob is polled with TryTake.
 */
using Engine;
using Testing;

namespace Engine.Tests.Core;

/// <summary>Work handed to the workers ends the same way whether it runs inline (tests) or on a worker thread (the game).</summary>
public class WorkersTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static Task<int> Finish(Task<int> task)
    {
        // The task is returned whatever its final state, so callers can examine faults and
        // cancellations as well as results.
        Assert.True(Workers.WaitIdle(Patience), "the worker ended");
        Assert.True(task.IsCompleted);
        return task;
    }

    private static T ResultOf<T>(Task<T> task)
    {
        // Checked before Result is read, because Result blocks on an unfinished task and throws on
        // a failed one.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Results_faults_and_cancellations_come_back_as_task_states(bool inline)
    {
        TestHost.Create();
        Workers.RunInline = inline;

        Assert.Equal(42, ResultOf(Finish(Workers.Run(() => 6 * 7))));

        var failed = Finish(Workers.Run<int>(() => throw new InvalidDataException("bad mesh")));
        Assert.True(failed.IsFaulted);
        // A task wraps its fault in an AggregateException; the base exception is the one the work
        // threw.
        Assert.IsType<InvalidDataException>(failed.Exception!.GetBaseException());

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        bool ran = false;
        // The token is cancelled before the work is handed over, so the body must not run at all.
        var skipped = Workers.Run(() => { ran = true; }, cancelled.Token);
        Assert.True(Workers.WaitIdle(Patience));
        Assert.True(skipped.IsCanceled);
        Assert.False(ran);

        using var midway = new CancellationTokenSource();
        // The work cancels the same token it was started with; that match is what makes the task
        // end as cancelled and not as faulted.
        var stopped = Finish(Workers.Run(() =>
        {
            midway.Cancel();
            midway.Token.ThrowIfCancellationRequested();
            return 1;
        }, midway.Token));
        Assert.True(stopped.IsCanceled);
        Assert.Equal(0, Workers.Running);
    }

    [Fact]
    public void Inline_work_runs_on_the_calling_thread_and_is_done_on_return()
    {
        TestHost.Create();
        int caller = Environment.CurrentManagedThreadId;
        var task = Workers.Run(() => Environment.CurrentManagedThreadId);
        Assert.Equal(caller, ResultOf(task));
    }

    /// <summary>Awaits work on a worker from its first frame, as game code does.</summary>
    private sealed class AwaitsWork : Behaviour
    {
        /// <summary>
        /// Both stay null until Start has passed the matching point, so a null resumedOn proves
        /// that the await has not continued yet.
        /// </summary>
        public int? workerThread, resumedOn;

        public override async void Start()
        {
            workerThread = await Workers.Run(() => Environment.CurrentManagedThreadId);
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Work_on_a_worker_thread_is_waited_for_and_its_await_resumes_on_the_main_thread_in_a_frame()
    {
        var host = TestHost.Create();
        Workers.RunInline = false;
        int main = Environment.CurrentManagedThreadId;
        var user = new GameObject("User").AddComponent<AwaitsWork>();

        // Without the hold a quick worker could finish before the checks, and Running might
        // already be back to 0.
        using (Workers.Hold())
        {
            host.Step(1, 0.02f);
            Assert.Equal(1, Workers.Running);
            Assert.False(Workers.WaitIdle(TimeSpan.FromMilliseconds(20)), "held work waits to begin");
        }
        Assert.True(Workers.WaitIdle(Patience));
        // The work is over, but its continuation waits for a frame; the next step runs it on the
        // main thread.
        Assert.Null(user.resumedOn);

        host.Step(1, 0.02f);
        Assert.NotEqual(main, user.workerThread);
        Assert.Equal(main, user.resumedOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_standing_job_runs_again_and_again_and_hands_back_each_result_or_fault_once(bool inline)
    {
        TestHost.Create();
        Workers.RunInline = inline;
        // The job reads this captured variable when it runs, so changing it between runs feeds the
        // same job new input.
        int input = 0;
        int main = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        var job = new WorkerJob<int>(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            if (input < 0) throw new InvalidDataException("bad ring");
            return input * 2;
        });
        Assert.False(job.TryTake(out _, out _));

        for (input = 1; input <= 3; input++)
        {
            using (Workers.Hold())
            {
                job.Start();
                Assert.True(job.IsOut);
                // A job that is out cannot be started again until its result is taken; this also
                // holds inline.
                Assert.Throws<InvalidOperationException>(job.Start);
                // These checks apply only to a worker thread, where the hold keeps the job from
                // beginning.
                if (!inline)
                {
                    Assert.False(job.IsDone);
                    Assert.Equal(1, Workers.Running);
                    Assert.False(Workers.WaitIdle(TimeSpan.FromMilliseconds(20)), "a held job waits to begin");
                }
            }
            Assert.True(Workers.WaitIdle(Patience));
            Assert.True(job.TryTake(out int value, out var error));
            Assert.Equal((input * 2, (Exception?)null), (value, error));
            Assert.False(job.IsOut);
            Assert.False(job.TryTake(out _, out _), "a result is handed back once");
            // Inline work must have run on the calling thread, and worker work on a different one.
            Assert.Equal(inline, ranOn == main);
        }

        // A negative input makes the job throw. TryTake still returns true, and the fault arrives
        // through its second out value.
        input = -1;
        job.Start();
        Assert.True(Workers.WaitIdle(Patience));
        Assert.True(job.TryTake(out _, out var fault));
        Assert.IsType<InvalidDataException>(fault);
        Assert.Equal(0, Workers.Running);
    }
}
