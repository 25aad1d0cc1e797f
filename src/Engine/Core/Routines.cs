/*
 * Runs iterator methods as routines spread over many frames. Start lists a routine and steps it at
 * once; Advance runs it until it yields something to wait on, and records that wait on its
 * Coroutine. Each phase method raises its own counter, walks the shared running list and advances
 * the routines whose wait is over. Stopping only sets finished; Sweep takes such entries out after
 * the frame and end-of-frame phases. An exception from a routine's own step is logged and ends
 * that routine alone.
 */
using System.Collections;

namespace Engine;

/// <summary>Base of the objects a routine may yield to wait on.</summary>
public abstract class YieldInstruction;

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float time) : YieldInstruction
{
    public float waitTime = time;
}

/// <summary>Resumes after the next fixed step's FixedUpdate calls.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Something that finishes later: a scene load, a download, a web request.</summary>
public interface IPendingOperation
{
    bool isDone { get; }
}

/// <summary>A wait of your own: the routine resumes once <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : IPendingOperation
{
    public abstract bool keepWaiting { get; }
    bool IPendingOperation.isDone => !keepWaiting;
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    /// <summary>
    /// Polled once when yielded and, while false, once in each frame phase, so a predicate that is
    /// true at the start costs no frame.
    /// </summary>
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    /// <summary>
    /// Only the top enumerator is stepped; when it ends, the one below goes on, and when the last
    /// is popped the routine is finished.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly IEnumerator root;
    internal readonly string? methodName;
    /// <summary>
    /// One-way flag, set on a normal end, a failure, a stop or an inactive owner. A routine waiting
    /// on this one resumes in each of those cases.
    /// </summary>
    internal bool finished;

    internal enum Wait { None, NextFrame, Seconds, Realtime, FixedStep, EndOfFrame, Routine, Pending, Task }
    internal Wait wait;
    /// <summary>
    /// Deadline in seconds, on the scaled game clock for Seconds and on the host's real clock for
    /// Realtime.
    /// </summary>
    internal double until;
    internal long serial;
    internal object? waitOn;

    internal Coroutine(Behaviour owner, IEnumerator root, string? methodName)
    {
        this.owner = owner;
        this.root = root;
        this.methodName = methodName;
        stack.Push(root);
    }

    public bool isDone => finished;
}

/// <summary>The routine scheduler. Each phase of the frame resumes the routines whose wait has ended.</summary>
internal static class Routines
{
    private static readonly List<Coroutine> running = new();
    /// <summary>
    /// One counter for each phase, raised as the phase begins. A routine that yields null during
    /// frame phase 6 stores 6, and 6 &lt; 6 is false, so it waits for phase 7 instead of running
    /// twice in one pass.
    /// </summary>
    private static long frameSerial, fixedSerial, endSerial;

    internal static int Count => running.Count;

    internal static void Reset()
    {
        running.Clear();
        frameSerial = fixedSerial = endSerial = 0;
    }

    public static Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine(owner, routine, methodName);
        if (!owner.isActiveAndEnabled)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive or the component is disabled.");
            // The caller still gets a Coroutine, already finished, so a routine that yields it
            // goes straight on.
            co.finished = true;
            return co;
        }
        // Listed before its first step, so that Stop and StopAll can find the routine even when
        // its own body calls them.
        running.Add(co);
        Advance(co);
        return co;
    }

    public static void Stop(Behaviour owner, Coroutine? co)
    {
        if (co is null || co.owner != owner) return;
        // Only marked, because a phase may be walking the list at this moment; Sweep removes the
        // entry later.
        co.finished = true;
    }

    public static void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return;
        // Matches the root enumerator only; one that runs nested inside another routine is not
        // found here.
        foreach (var co in running)
            if (co.owner == owner && ReferenceEquals(co.root, routine)) co.finished = true;
    }

    public static void Stop(Behaviour owner, string methodName)
    {
        foreach (var co in running)
            if (ReferenceEquals(co.owner, owner) && co.methodName == methodName) co.finished = true;
    }

    public static void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (ReferenceEquals(co.owner, owner)) co.finished = true;
    }

    /// <summary>After Update: next-frame waits, game-time and real-time waits, nested routines and pending operations.</summary>
    internal static void RunFramePhase()
    {
        frameSerial++;
        // The count is read anew on each turn, since an advancing routine may start others, which
        // are added at the end.
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            // Waits for the fixed step or the end of the frame give false here and are left to
            // their own phases.
            bool ready = co.wait switch
            {
                Coroutine.Wait.NextFrame => co.serial < frameSerial,
                Coroutine.Wait.Seconds => Time.timeD >= co.until,
                Coroutine.Wait.Realtime => Host.Current.RealtimeSeconds >= co.until,
                Coroutine.Wait.Routine => ((Coroutine)co.waitOn!).finished,
                Coroutine.Wait.Pending => ((IPendingOperation)co.waitOn!).isDone,
                Coroutine.Wait.Task => ((Task)co.waitOn!).IsCompleted,
                _ => false,
            };
            if (ready) Advance(co);
        }
        Sweep();
    }

    internal static void RunFixedPhase()
    {
        fixedSerial++;
        // There is no Sweep after this loop: finished entries stay listed until the next frame or
        // end-of-frame phase and are skipped by their flag.
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.finished && co.wait == Coroutine.Wait.FixedStep && co.serial < fixedSerial) Advance(co);
        }
    }

    internal static void RunEndOfFramePhase()
    {
        endSerial++;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.finished && co.wait == Coroutine.Wait.EndOfFrame && co.serial < endSerial) Advance(co);
        }
        Sweep();
    }

    private static void Sweep()
    {
        // Runs backwards, so that removing an entry does not shift those still to be checked.
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].finished) running.RemoveAt(i);
    }

    private static void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.finished) return;
            // Tested when the routine is stepped, not while it waits. An owner found inactive here
            // ends the routine for good; it is not paused.
            if (!co.owner.isActiveAndEnabled)
            {
                co.finished = true;
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            // A throw in a nested enumerator ends the whole routine: the outer enumerators are not
            // stepped again and cannot catch it.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, co.owner);
                co.finished = true;
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    co.finished = true;
                    return;
                }
                // The outer enumerator goes on in the same call, so returning from a nested one
                // costs no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.Wait.NextFrame;
                    co.serial = frameSerial;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.Wait.Seconds;
                    // Counted from the yield, so a wait of 0 seconds or less is already over at
                    // the next frame phase.
                    co.until = Time.timeD + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.Wait.Realtime;
                    co.until = Host.Current.RealtimeSeconds + r.waitTime;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedStep;
                    co.serial = fixedSerial;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame;
                    co.serial = endSerial;
                    return;
                case Coroutine other:
                    if (other.finished) continue;
                    co.wait = Coroutine.Wait.Routine;
                    co.waitOn = other;
                    return;
                // Tested before IPendingOperation, so an object that is both is stepped as a
                // nested routine and its isDone is not polled.
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case IPendingOperation op:
                    if (op.isDone) continue;
                    co.wait = Coroutine.Wait.Pending;
                    co.waitOn = op;
                    return;
                case Task task:
                    // A faulted or cancelled task counts as completed too, so the routine goes on
                    // and must look at the result itself.
                    if (task.IsCompleted) continue;
                    co.wait = Coroutine.Wait.Task;
                    co.waitOn = task;
                    return;
                default:
                    // Any other value waits one frame.
                    co.wait = Coroutine.Wait.NextFrame;
                    co.serial = frameSerial;
                    return;
            }
        }
    }
}
