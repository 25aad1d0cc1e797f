/*
 * Runs one table of cases through a single test: make a host, change a service, confirm that the
 * change shows, make a second host and ask whether the default is back. Each case pairs an action
 * that dirties a static service with a question that is true only when the service is clean. The
 * question is asked twice, once before the reset, where it must fail, and once after it, where it
 * must hold. A service with state that outlives a host can be covered by adding an entry to the
 * table.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Core;

/// <summary>A new host finds every engine service as a fresh process would: nothing the last host changed leaks in.</summary>
public class HostResetTests
{
    private sealed class Asset : ScriptableObject;

    /// <summary>Each case dirties one service under one host and says whether a new host finds it clean again.</summary>
    private static readonly Dictionary<string, (Action dirty, Func<bool> clean)> Cases = new()
    {
        ["templates are built again"] = (
            () => { Templates.Register("reset-built", () => Templates.NewRoot("Built")); Templates.Get("reset-built")!.name = "Changed"; },
            () => Templates.Get("reset-built")!.name == "Built"),
        ["templates registered as they stand are gone"] = (
            () => Templates.Register("reset-tree", Templates.NewRoot("Tree")),
            () => !Templates.Exists("reset-tree")),
        ["the resources cache is emptied"] = (
            () => { Resources.Register("reset-asset", () => new Asset()); Resources.Load<Asset>("reset-asset")!.name = "Changed"; },
            () => Resources.Load<Asset>("reset-asset")!.name == "reset-asset"),
        ["the target frame rate"] = (() => Application.targetFrameRate = -1, () => Application.targetFrameRate == Application.DefaultTargetFrameRate),
        ["the console echo"] = (() => Debug.echoToConsole = false, () => Debug.echoToConsole),
        ["worker tasks run on workers"] = (() => Workers.RunInline = true, () => !Workers.RunInline),
        ["quit listeners"] = (() => Application.quitting += Fail, () => { Host.Current.Quit(); return true; }),
        ["the time scale and step"] = (() => { Time.timeScale = 0.25f; Time.fixedDeltaTime = 0.01f; }, () => Time.timeScale == 1f && Time.fixedDeltaTime == 0.02f),
        ["gravity"] = (() => Engine.Physics.gravity = Vector3.Zero, () => Engine.Physics.gravity == new Vector3(0f, -9.81f, 0f)),
        ["the fog"] = (() => RenderSettings.fog = true, () => !RenderSettings.fog),
        ["the quality level"] = (() => QualitySettings.SetQualityLevel(0), () => QualitySettings.GetQualityLevel() == 2),
        ["the listener volume"] = (() => AudioListener.volume = 0.1f, () => AudioListener.volume == 1f),
        ["the event system"] = (() => EventSystem.current.input = new ManualUiInput(), () => EventSystem.current.input is not ManualUiInput),
        ["the scene"] = (() => new GameObject("Left behind"), () => GameObject.Find("Left behind") == null),
    };

    /// <summary>
    /// Subscribed by the quit case, whose question quits the current host. A listener that is still
    /// attached throws there, and with none left the question returns true.
    /// </summary>
    private static void Fail() => throw new InvalidOperationException("a listener of the old host was called");

    /// <summary>
    /// Hands over the keys only, so every case is listed under a readable name and the test looks
    /// up its delegates itself.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_new_host_restores_the_default(string service)
    {
        // The template and resource cases differ on purpose: something registered with a factory
        // must still be there after the reset but be built afresh, while a template registered as
        // a finished object must be gone.
        var (dirty, clean) = Cases[service];
        TestHost.Create();
        dirty();
        // Without this, a case whose action changes nothing would pass on any host and prove
        // nothing about the reset.
        Assert.False(SafeClean(clean), $"{service}: the case does not dirty anything");

        // Made directly: the test host would turn the console echo off again.
        Host.CreateHeadless(new ManualClock());

        // Asked before the echo is switched off below, since one case reads that very flag and
        // would otherwise always fail.
        bool restored = clean();
        Debug.echoToConsole = false;
        Assert.True(restored, $"{service} outlived its host");
    }

    // Before the reset a leftover listener may throw; that counts as not clean.
    private static bool SafeClean(Func<bool> clean)
    {
        // Only the exception type thrown by the leftover listener is caught; anything else still
        // fails the test as a real error.
        try { return clean(); }
        catch (InvalidOperationException) { return false; }
    }
}
