/*
 * Keeps a static list of calls that fall due on scaled game time. Schedule adds entries, Cancel
 * only flags them, and Run, which the host calls once a frame after the frame's routines, makes
 * the due calls through Messaging and then removes the flagged entries.
 */
namespace Engine;

/// <summary>Delayed and repeating calls by method name.</summary>
internal static class Invokes
{
    private sealed class Entry
    {
        public Behaviour target = null!;
        public string method = "";
        public double due;
        /// <summary>
        /// Seconds between calls: above zero repeats, below zero runs once, and Schedule refuses
        /// exactly zero.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    private static readonly List<Entry> entries = new();

    internal static void Reset() => entries.Clear();

    public static void Schedule(Behaviour target, string method, float time, float repeat)
    {
        if (Messaging.Find(target.GetType(), method, false) is null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        if (repeat == 0f)
        {
            Debug.LogError("InvokeRepeating: the repeat rate must be greater than zero.");
            return;
        }
        entries.Add(new Entry { target = target, method = method, due = Time.timeD + MathF.Max(0f, time), repeat = repeat });
    }

    public static void Cancel(Behaviour target, string? method)
    {
        // Flags instead of removing, because a method called from Run may cancel, and a removal
        // would shift the indexes Run is walking.
        foreach (var e in entries)
            if (ReferenceEquals(e.target, target) && (method is null || e.method == method)) e.cancelled = true;
    }

    public static bool IsInvoking(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (!e.cancelled && ReferenceEquals(e.target, target) && (method is null || e.method == method)) return true;
        return false;
    }

    /// <summary>Runs every call that is due; calls on an inactive object wait, calls on a destroyed one are dropped.</summary>
    internal static void Run()
    {
        if (entries.Count == 0) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            if (!e.target.IsAlive)
            {
                e.cancelled = true;
                continue;
            }
            if (Time.timeD < e.due || !e.target.gameObject.activeInHierarchy) continue;
            // The entry is updated before the call, so a Cancel made inside the method holds.
            // Adding to due, not to the current time, avoids drift: due 1.0, repeat 0.5, run at
            // 1.1 gives 1.5, not 1.6.
            if (e.repeat > 0f) e.due += e.repeat;
            else e.cancelled = true;
            Messaging.Call(e.target, e.method, null, false);
        }
        entries.RemoveAll(e => e.cancelled);
    }
}
