using System.Reflection;

namespace Engine;

/// <summary>Shared part of <see cref="PersistentEvent"/> and <see cref="PersistentEvent{T}"/> for the copier.</summary>
public abstract class PersistentEventBase
{
    private protected sealed class Listener(Object target, string method)
    {
        public readonly Object target = target;
        public readonly string method = method;
        public MethodInfo? resolved;
        public Delegate? fast;
    }

    private protected readonly List<Listener> persistent = new();

    /// <summary>
    /// A listener that is part of the object's data: a method by name on another object. It survives
    /// <c>Instantiate</c> and is pointed at the copy of its target when that target is inside the copied tree.
    /// </summary>
    public void AddPersistentListener(Object target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        persistent.Add(new Listener(target, methodName));
    }

    public void RemovePersistentListener(Object target, string methodName)
        => persistent.RemoveAll(l => ReferenceEquals(l.target, target) && l.method == methodName);

    public int GetPersistentEventCount() => persistent.Count;
    public Object GetPersistentTarget(int index) => persistent[index].target;
    public string GetPersistentMethodName(int index) => persistent[index].method;

    internal PersistentEventBase CloneWith(Func<Object, Object> remap)
    {
        var copy = (PersistentEventBase)Activator.CreateInstance(GetType())!;
        foreach (var l in persistent) copy.persistent.Add(new Listener(remap(l.target), l.method));
        return copy;
    }

    protected void InvokePersistent(object?[]? args)
    {
        // A listener whose target is gone is skipped, as the target's own hooks would be.
        for (int i = 0; i < persistent.Count; i++)
        {
            var l = persistent[i];
            if (l.target) InvokeOne(l, args);
        }
    }

    private protected static void InvokeOne(Listener l, object?[]? args)
    {
        {
            l.resolved ??= Messaging.Find(l.target.GetType(), l.method, args is { Length: > 0 });
            if (l.resolved is null)
            {
                Debug.LogError($"{l.target.GetType().Name} has no method '{l.method}' for an event listener.");
                return;
            }
            try { l.resolved.Invoke(l.target, l.resolved.GetParameters().Length == 0 ? null : args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, l.target); }
        }
    }
}

/// <summary>An event with persistent listeners (copied with the object) and run-time listeners (not copied).</summary>
[Serializable]
public class PersistentEvent : PersistentEventBase
{
    private Action? runtime;

    public void AddListener(Action call) => runtime += call;
    public void RemoveListener(Action call) => runtime -= call;
    public void RemoveAllListeners() => runtime = null;

    public void Invoke()
    {
        InvokePersistent(null);
        runtime?.Invoke();
    }
}

/// <summary>A one-argument event; persistent listeners run first, in the order they were added.</summary>
[Serializable]
public class PersistentEvent<T> : PersistentEventBase
{
    private Action<T>? runtime;
    private readonly object?[] argBuffer = new object?[1];

    public void AddListener(Action<T> call) => runtime += call;
    public void RemoveListener(Action<T> call) => runtime -= call;
    public void RemoveAllListeners() => runtime = null;

    public void Invoke(T arg)
    {
        for (int i = 0; i < persistent.Count; i++)
        {
            var l = persistent[i];
            if (!l.target) continue;
            if (l.fast is null)
            {
                // Bind a typed delegate once, so the drivetrain's per-step calls cost no reflection.
                var m = Messaging.Find(l.target.GetType(), l.method, true);
                var ps = m?.GetParameters();
                if (m is not null && ps!.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(T)) && m.ReturnType == typeof(void))
                    l.fast = Delegate.CreateDelegate(typeof(Action<T>), l.target, m);
                else
                {
                    argBuffer[0] = arg;
                    InvokeOne(l, argBuffer);
                    continue;
                }
            }
            try { ((Action<T>)l.fast).Invoke(arg); }
            catch (Exception e) { Debug.LogException(e, l.target); }
        }
        runtime?.Invoke(arg);
    }
}
