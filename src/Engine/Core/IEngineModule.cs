namespace Engine;

/// <summary>
/// A service that takes part in the host's frame: device polling, the physics step, drawing, audio, the
/// stored-preference commit. Every method is optional.
/// </summary>
public interface IEngineModule
{
    /// <summary>Lower runs first in every phase.</summary>
    int ModuleOrder => 0;

    /// <summary>Start of the frame, before any hook: poll devices.</summary>
    void BeginFrame() { }

    /// <summary>Inside each fixed step, after FixedUpdate and the routines waiting for it: advance the simulation.</summary>
    void PhysicsStep(float deltaTime) { }

    /// <summary>After Update and the frame's routines and timed calls, before LateUpdate.</summary>
    void AfterUpdate() { }

    /// <summary>After LateUpdate: draw the frame (windowed hosts only).</summary>
    void Draw() { }

    /// <summary>Last thing in the frame, after deferred destroys and scene loads.</summary>
    void EndFrame() { }

    void ApplicationPause(bool paused) { }

    void ApplicationQuit() { }

    /// <summary>The host is being replaced (tests): drop every piece of state.</summary>
    void Shutdown() { }
}
