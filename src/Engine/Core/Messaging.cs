/*
 * Finds methods by name through reflection and calls them on behaviours. Find is the lookup shared
 * by timed calls, routines, persistent events and messages, and it caches its results, misses
 * included, under a lock. Send picks the objects for a scope, SendTo goes over one object's
 * components, and Call invokes the method and logs what it throws. In Send and InvokeForRoutine a
 * null value counts as no argument, so only parameterless methods match.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Calls on behaviours by method name, with the reflection looked up once per type and name.</summary>
internal static class Messaging
{
    internal enum Scope { Self, Upwards, Broadcast }

    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    internal static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        lock (cache)
        {
            // The suffix keeps the two kinds of lookup apart, since one name can resolve to
            // different methods with and without an argument.
            var key = (type, withArgument ? name + "\u0001" : name);
            if (cache.TryGetValue(key, out var m)) return m;
            m = null;
            // Climbs from the most derived type one level at a time, because reflection on a
            // derived type does not return its bases' private methods. The nearest type with a
            // match wins.
            for (var t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    int count = candidate.GetParameters().Length;
                    if (count == 0 || (withArgument && count == 1))
                    {
                        // When an argument is given, a one-parameter overload beats a
                        // parameterless one in the same type, whichever is listed first.
                        if (m is null || count == (withArgument ? 1 : 0)) m = candidate;
                    }
                }
            }
            cache[key] = m;
            return m;
        }
    }

    /// <summary>Calls the method on the behaviour; false when it has none of that name.</summary>
    internal static bool Call(Behaviour target, string methodName, object? value, bool hasValue)
    {
        var m = Find(target.GetType(), methodName, hasValue);
        if (m is null) return false;
        try
        {
            var ps = m.GetParameters();
            m.Invoke(target, ps.Length == 0 ? null : [value]);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one worth
            // logging.
            Debug.LogException(e.InnerException ?? e, target);
        }
        catch (ArgumentException e)
        {
            // The value does not fit the parameter's type. The message still counts as received.
            Debug.LogException(e, target);
        }
        return true;
    }

    internal static IEnumerator? InvokeForRoutine(Behaviour target, string methodName, object? value)
    {
        var m = Find(target.GetType(), methodName, value is not null);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: {target.GetType().Name} has no such routine.");
            return null;
        }
        // An iterator method only builds its enumerator here; its body runs as the caller advances
        // it.
        return (IEnumerator?)m.Invoke(target, m.GetParameters().Length == 0 ? null : [value]);
    }

    internal static void Send(GameObject go, string methodName, object? value, SendMessageOptions options, Scope scope)
    {
        bool received = false;
        switch (scope)
        {
            case Scope.Self:
                received = SendTo(go, methodName, value);
                break;
            case Scope.Upwards:
                // An inactive ancestor receives nothing, but the climb goes on past it.
                for (var t = go.transform; t is not null; t = t.parent)
                    received |= SendTo(t.gameObject, methodName, value);
                break;
            case Scope.Broadcast:
                received = Broadcast(go, methodName, value);
                break;
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver on {go.name}.");
    }

    private static bool Broadcast(GameObject go, string methodName, object? value)
    {
        // An inactive object cuts off its whole subtree.
        if (!go.activeInHierarchy) return false;
        bool received = SendTo(go, methodName, value);
        foreach (var child in go.transform.children.ToArray())
            received |= Broadcast(child.gameObject, methodName, value);
        return received;
    }

    private static bool SendTo(GameObject go, string methodName, object? value)
    {
        if (!go.activeInHierarchy) return false;
        bool received = false;
        // Loops over a copy, so a called method may add or remove components; the IsAlive test
        // skips one destroyed earlier in the pass.
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b && b.IsAlive && b.enabled)
                received |= Call(b, methodName, value, value is not null);
        }
        return received;
    }
}
