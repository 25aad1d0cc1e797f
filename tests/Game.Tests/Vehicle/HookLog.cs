/*
 * Records the order in which the engine runs Awake and FixedUpdate, as "part.Hook" strings in one
 * static list. The car and engine parts add their entry before calling the base hook, so anything
 * the base call sets off is logged after its caller. The list outlives a single test, so a test
 * has to empty it before relying on its contents.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;
namespace Game.Tests.Vehicle;

/// <summary>Test parts that write their hooks into one shared log, to show the order the engine runs them in.</summary>
public static class HookLog
{
    public static readonly List<string> entries = new();
}

[ExecutionOrder(-20)]
public sealed class PathProbe : Behaviour
{
    public override void Awake() => HookLog.entries.Add("path.Awake");
    public override void FixedUpdate() => HookLog.entries.Add("path.FixedUpdate");
}

public sealed class LoggingCar : VEX_CarController
{
    public override void Awake()
    {
        HookLog.entries.Add("car.Awake");
        base.Awake();
    }

    public override void FixedUpdate()
    {
        HookLog.entries.Add("car.FixedUpdate");
        base.FixedUpdate();
    }
}

public sealed class LoggingEngine : VEX_Engine
{
    public override void Awake()
    {
        HookLog.entries.Add("engine.Awake");
        base.Awake();
    }

    public override void FixedUpdate()
    {
        HookLog.entries.Add("engine.FixedUpdate");
        base.FixedUpdate();
    }
}

public sealed class LoggingLod : VEX_Lod
{
    public override void Awake()
    {
        HookLog.entries.Add("lod.Awake");
        base.Awake();
    }

    /// <summary>
    /// Leaves out the base call, so the base class's own physics step does not run for this part.
    /// </summary>
    public override void FixedUpdate() => HookLog.entries.Add("lod.FixedUpdate");
}
