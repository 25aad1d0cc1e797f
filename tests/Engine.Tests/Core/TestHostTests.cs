/*
 * Runs the exception guard by hand around two stepped frames and checks that it throws when a hook
 * threw and stays silent otherwise. The engine must carry on after the fault, so the healthy
 * component still has to count both updates.
 */
using System.Reflection;
using Engine;
using Testing;
using Xunit.Sdk;

namespace Engine.Tests.Core;

/// <summary>The test host fails a test whose hooks threw, even though the engine logs the fault and goes on.</summary>
public class TestHostTests
{
    private sealed class Faulty : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("broken hook");
    }

    private sealed class Healthy : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
    }

    /// <summary>
    /// Stands in for a test without the LogsExceptions attribute, which the running test carries
    /// itself; the guard is given this method so that it reports the logged exception.
    /// </summary>
    private static readonly MethodInfo Unmarked = typeof(TestHostTests).GetMethod(nameof(UnmarkedTest), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void UnmarkedTest() { }

    [Theory, LogsExceptions]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hook_that_throws_fails_the_test_and_a_quiet_one_passes(bool throws)
    {
        var host = TestHost.Create();
        var guard = new FailOnLoggedExceptionsAttribute();
        guard.Before(Unmarked);
        var go = new GameObject("Part");
        var healthy = go.AddComponent<Healthy>();
        if (throws) go.AddComponent<Faulty>();

        host.Step(2, 0.02f);

        Assert.Equal(2, healthy.updates);
        if (throws) Assert.Contains("broken hook", Assert.Throws<XunitException>(() => guard.After(Unmarked)).Message);
        else guard.After(Unmarked);
    }
}
