using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Xunit.Sdk;
using Debug = Engine.Debug;

namespace Testing;

/// <summary>
/// How every headless test starts: a fresh host on a clock that moves only when stepped, with the console echo off
/// and worker tasks run inline.
/// One file, linked into every test project's Support folder.
/// </summary>
internal static class TestHost
{
    /// <summary>
    /// A fresh headless host; every engine service is back at its defaults, except that worker tasks run inline (a
    /// test that is about the real worker thread sets <see cref="Workers.RunInline"/> back to false).
    /// </summary>
    public static Host Create(IClock? clock = null)
    {
        var host = Host.CreateHeadless(clock ?? new ManualClock());
        Debug.echoToConsole = false;
        Workers.RunInline = true;
        return host;
    }
}

/// <summary>
/// Fails a test when anything was logged at exception level while it ran: the engine logs a throwing hook and goes
/// on with the frame, so without this a fault inside a hook would pass unseen. A test that provokes exceptions on
/// purpose says so with <see cref="LogsExceptionsAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class FailOnLoggedExceptionsAttribute : BeforeAfterTestAttribute
{
    private static readonly ConcurrentQueue<string> logged = new();

    static FailOnLoggedExceptionsAttribute()
    {
        // The log's listeners outlive every host, so one subscription sees every test.
        Debug.messageReceived += (text, stack, type) =>
        {
            if (type == LogType.Exception) logged.Enqueue(text + "\n" + stack);
        };
    }

    public override void Before(MethodInfo methodUnderTest) => logged.Clear();

    public override void After(MethodInfo methodUnderTest)
    {
        var seen = logged.ToArray();
        logged.Clear();
        if (seen.Length == 0 || Expects(methodUnderTest)) return;
        throw new XunitException($"{seen.Length} exception(s) were logged during the test:\n{string.Join("\n", seen.Take(3))}");
    }

    private static bool Expects(MethodInfo method)
        => method.IsDefined(typeof(LogsExceptionsAttribute), true)
        || method.DeclaringType?.IsDefined(typeof(LogsExceptionsAttribute), true) == true;
}

/// <summary>The test (or every test of the class) logs exceptions on purpose and checks them itself.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
internal sealed class LogsExceptionsAttribute : Attribute;
