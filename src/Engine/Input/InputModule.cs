namespace Engine;

/// <summary>Joins the input system to the frame: latch the devices first, then run rebinding and the actions.</summary>
internal sealed class InputModule : IEngineModule
{
    /// <summary>After the window's device poller (−1000), before everything else.</summary>
    public int ModuleOrder => -900;

    public void BeginFrame() => InputSystem.StateIfAny?.BeginFrame();
}
