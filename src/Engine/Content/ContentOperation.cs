namespace Engine;

public enum OperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// An asynchronous content operation that routines poll (or yield on): done, progress 0..1, status and the
/// exception of a failure. The work runs on a worker task; game code only reads the handle on the main thread.
/// Handles are not released by themselves: whoever asked for one releases it, which also cancels work still running.
/// </summary>
public abstract class ContentOperation : IPendingOperation
{
    private readonly CancellationTokenSource cancel = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool done;
    private volatile bool released;
    private float progress;
    private Exception? exception;
    private OperationStatus status;

    public bool IsDone => done;
    bool IPendingOperation.isDone => done;
    public float PercentComplete => done ? 1f : Volatile.Read(ref progress);
    public OperationStatus Status => done ? status : OperationStatus.None;
    public Exception? OperationException => done ? exception : null;
    public bool IsValid() => !released;

    /// <summary>Completes when the operation is done, whether it succeeded or not (for work that waits on other work).</summary>
    public Task Completion => completion.Task;

    /// <summary>What the operation is, for log lines.</summary>
    public string DebugName { get; protected init; } = "";

    protected CancellationToken Token => cancel.Token;

    internal void ReportProgress(float value) => Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f));

    protected void Finish(Exception? failure)
    {
        exception = failure;
        status = failure is null ? OperationStatus.Succeeded : OperationStatus.Failed;
        done = true;
        completion.TrySetResult();
    }

    /// <summary>Drops the result and cancels the work if it is still running. Safe to call more than once.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        if (!done) cancel.Cancel();
        OnRelease();
    }

    protected virtual void OnRelease() { }
}

public sealed class ContentOperation<T> : ContentOperation
{
    private T? result;

    private ContentOperation(string name) => DebugName = name;

    public T? Result => Status == OperationStatus.Succeeded && IsValid() ? result : default;

    /// <summary>Runs <paramref name="work"/> on a worker task; an exception it throws becomes the operation's failure.</summary>
    public static ContentOperation<T> Run(string name, Func<ContentOperation<T>, CancellationToken, Task<T>> work)
    {
        var op = new ContentOperation<T>(name);
        _ = Workers.RunAsync(async () =>
        {
            try
            {
                var value = await work(op, op.Token).ConfigureAwait(false);
                op.result = value;
                op.Finish(null);
            }
            catch (Exception e)
            {
                op.Finish(e is OperationCanceledException ? new ContentException($"{name} was cancelled") : e);
            }
        });
        return op;
    }

    public static ContentOperation<T> Run(string name, Func<ContentOperation<T>, CancellationToken, T> work) =>
        Run(name, (op, token) => Task.FromResult(work(op, token)));

    public static ContentOperation<T> FromResult(string name, T value)
    {
        var op = new ContentOperation<T>(name) { result = value };
        op.Finish(null);
        return op;
    }

    public static ContentOperation<T> FromError(string name, string message)
    {
        var op = new ContentOperation<T>(name);
        op.Finish(new ContentException(message));
        return op;
    }

    protected override void OnRelease() => result = default;
}

/// <summary>A content failure with a message meant for the log: what was asked for and what is wrong.</summary>
public sealed class ContentException(string message) : Exception(message);
