namespace Engine;

/// <summary>
/// Work its owner hands to a worker again and again (a mesh rebuilt every few frames while a car slides): made once,
/// a run starts and ends without anything new, where <see cref="Workers.Run{T}(Func{T}, CancellationToken)"/> makes a
/// task, a closure and a continuation each time. The owner starts it and takes the result on the main thread, by
/// polling; one run is out at a time. Like the other work, it runs at once under <see cref="Workers.RunInline"/>,
/// waits while <see cref="Workers.Hold"/> holds work back and counts for <see cref="Workers.WaitIdle"/>. The work
/// must read only what the owner set up for it before the start.
/// </summary>
public sealed class WorkerJob<T>(Func<T> work) : IThreadPoolWorkItem
{
    private const int Idle = 0, Out = 1, Done = 2;

    private readonly Func<T> work = work ?? throw new ArgumentNullException(nameof(work));
    private int state;
    private int generation;
    private T? result;
    private Exception? fault;

    /// <summary>Started and its result not taken yet (it may still be running).</summary>
    public bool IsOut => Volatile.Read(ref state) != Idle;

    /// <summary>Ended, with its result waiting for <see cref="TryTake"/>.</summary>
    public bool IsDone => Volatile.Read(ref state) == Done;

    /// <summary>Hands the work to a worker (or runs it now, inline); refused while a run is out.</summary>
    public void Start()
    {
        if (Volatile.Read(ref state) != Idle) throw new InvalidOperationException("The job is still out; take its result first.");
        state = Out;
        if (Workers.RunInline)
        {
            Run();
            return;
        }
        generation = Workers.JobStarted();
        if (!Workers.HoldJob(this)) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// The result of the run that has ended, or false while none has (or none was started); a fault of the work comes
    /// back in <paramref name="error"/>. Taking it makes the job ready to start again.
    /// </summary>
    public bool TryTake(out T? value, out Exception? error)
    {
        if (Volatile.Read(ref state) != Done)
        {
            value = default;
            error = null;
            return false;
        }
        value = result;
        error = fault;
        result = default;
        fault = null;
        Volatile.Write(ref state, Idle);
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        Run();
        Workers.JobEnded(generation);
    }

    private void Run()
    {
        try
        {
            result = work();
        }
        catch (Exception e)
        {
            fault = e;
        }
        // Published before the job counts as ended, so whoever waited for the workers finds the result.
        Volatile.Write(ref state, Done);
    }
}
