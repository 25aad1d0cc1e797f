namespace Engine;

/// <summary>
/// The one way game and engine code puts work off the main thread. The game runs each piece on a worker thread; the
/// result comes back as a task that main-thread code polls or awaits (an <c>await</c> resumes on the main thread, in
/// the frame's continuation step). A test host switches on <see cref="RunInline"/>: the work then runs at once on the
/// calling thread and the task is already complete, so a test needs no waiting and every run goes the same way.
/// Work handed out here must only read what it was given: it may run on another thread.
/// </summary>
public static class Workers
{
    private static readonly object runningLock = new();
    private static readonly List<Task> running = new();
    // Runs of standing jobs (WorkerJob) out on workers, counted for this host only: a new host starts a new count.
    private static int jobsOut, jobGeneration;

    internal static int JobStarted()
    {
        Interlocked.Increment(ref jobsOut);
        return Volatile.Read(ref jobGeneration);
    }

    internal static void JobEnded(int generation)
    {
        if (generation == Volatile.Read(ref jobGeneration)) Interlocked.Decrement(ref jobsOut);
    }

    /// <summary>Keeps a job back while work is held; false when nothing is held and the job may go.</summary>
    internal static bool HoldJob(IThreadPoolWorkItem job)
    {
        if (heldJobs is not { } waiting) return false;
        waiting.Add(job);
        return true;
    }

    /// <summary>
    /// Runs work at once on the calling thread instead of on a worker; the returned task is already complete
    /// (succeeded, failed or cancelled just as the worker's would be). Off for every new host.
    /// </summary>
    public static bool RunInline { get; set; }

    /// <summary>Runs <paramref name="work"/> on a worker (or inline); a token cancelled before it starts skips it.</summary>
    public static Task Run(Action work, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Run(() =>
        {
            work();
            return true;
        }, token);
    }

    /// <summary>Runs <paramref name="work"/> on a worker (or inline) and hands back its result.</summary>
    public static Task<T> Run<T>(Func<T> work, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!RunInline) return OnWorker(work, token);
        if (token.IsCancellationRequested) return Task.FromCanceled<T>(token);
        try
        {
            return Task.FromResult(work());
        }
        catch (OperationCanceledException e) when (e.CancellationToken == token && token.IsCancellationRequested)
        {
            return Task.FromCanceled<T>(token);
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>
    /// Runs work that waits on files or the network on a worker, never inline (it would hold the caller up for as long
    /// as the other end takes); <see cref="WaitIdle"/> counts it like any other work.
    /// </summary>
    public static Task RunAsync(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var task = Task.Run(work);
        lock (runningLock)
        {
            running.RemoveAll(static t => t.IsCompleted);
            running.Add(task);
        }
        return task;
    }

    // The task handed back is completed by the worker itself, so whatever waits on it (an await posting its
    // continuation to the main thread, a routine polling it) has heard before the worker counts as ended: a test that
    // waits for the workers then finds the hand-back queued for the next frame.
    private static Task<T> OnWorker<T>(Func<T> work, CancellationToken token)
    {
        var result = new TaskCompletionSource<T>();
        var runner = new Task(() =>
        {
            if (token.IsCancellationRequested)
            {
                result.SetCanceled(token);
                return;
            }
            T value;
            try
            {
                value = work();
            }
            catch (OperationCanceledException e) when (e.CancellationToken == token && token.IsCancellationRequested)
            {
                result.SetCanceled(token);
                return;
            }
            catch (Exception e)
            {
                result.SetException(e);
                return;
            }
            result.SetResult(value);
        });
        lock (runningLock)
        {
            running.RemoveAll(static t => t.IsCompleted);
            running.Add(runner);
        }
        if (held is { } waiting) waiting.Add(runner);
        else runner.Start(TaskScheduler.Default);
        return result.Task;
    }

    /// <summary>The worker tasks started since this host began that have not ended yet.</summary>
    public static int Running
    {
        get
        {
            lock (runningLock)
            {
                running.RemoveAll(static t => t.IsCompleted);
                return running.Count + Volatile.Read(ref jobsOut);
            }
        }
    }

    /// <summary>
    /// Blocks until no worker task is running, including those that running ones start meanwhile, or the timeout has
    /// passed; true when none is left. What they hand back to the main thread still waits for the next frame.
    /// </summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            Task[] pending;
            lock (runningLock)
            {
                running.RemoveAll(static t => t.IsCompleted);
                pending = running.ToArray();
            }
            bool jobs = Volatile.Read(ref jobsOut) > 0;
            if (pending.Length == 0 && !jobs) return true;
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            if (pending.Length == 0)
            {
                // Only standing jobs are out: they have no task to wait on.
                Thread.Sleep(1);
                continue;
            }
            try
            {
                // Waits on one combined task: waiting on the tasks themselves may run one that has not begun on this
                // thread, which is not a worker (and would block here for good on held work).
                if (!Task.WhenAll(pending).Wait(left)) return false;
            }
            catch (AggregateException)
            {
                // A failed or cancelled task has ended too; its fault belongs to whoever holds the task.
            }
        }
    }

    // Work started while held, handed to the workers on release; only the main thread touches it.
    private static List<Task>? held;
    private static List<IThreadPoolWorkItem>? heldJobs;

    /// <summary>
    /// Until the returned handle is disposed, work for the worker threads is kept back instead of begun: lets a test
    /// see work that is still out, whatever the speed of the machine.
    /// </summary>
    public static IDisposable Hold()
    {
        var waiting = held ??= new List<Task>();
        var waitingJobs = heldJobs ??= new List<IThreadPoolWorkItem>();
        return new Release(waiting, waitingJobs);
    }

    private sealed class Release(List<Task> waiting, List<IThreadPoolWorkItem> waitingJobs) : IDisposable
    {
        public void Dispose()
        {
            if (held == waiting) held = null;
            if (heldJobs == waitingJobs) heldJobs = null;
            foreach (var task in waiting)
                if (task.Status == TaskStatus.Created) task.Start(TaskScheduler.Default);
            waiting.Clear();
            foreach (var job in waitingJobs) ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
            waitingJobs.Clear();
        }
    }

    /// <summary>A new host runs work on workers again and forgets the tasks of the old one.</summary>
    internal static void ResetForNewHost()
    {
        RunInline = false;
        if (held is { } waiting) new Release(waiting, heldJobs ?? new List<IThreadPoolWorkItem>()).Dispose();
        lock (runningLock) running.Clear();
        Interlocked.Increment(ref jobGeneration);
        Volatile.Write(ref jobsOut, 0);
    }
}
