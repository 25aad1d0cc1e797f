using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The one list of everything in the engine that must not outlive a host. A new host runs it before anything else;
/// a static service that keeps state and is not on this list leaks from one host into the next, so a new one goes
/// here. The list sits above every other folder because it names them all; the core only holds it as a delegate.
/// </summary>
internal static class HostReset
{
#pragma warning disable CA2255 // The host must find its list before the first host is made.
    [ModuleInitializer]
    internal static void Register() => Host.ResetServices = ResetAll;
#pragma warning restore CA2255

    internal static void ResetAll()
    {
        // Core: the scene graph and everything that runs in a frame, then what is kept by name.
        World.Reset();
        Routines.Reset();
        Invokes.Reset();
        Time.Reset();
        SceneManager.Reset();
        Templates.ResetForNewHost();
        Resources.ResetForNewHost();
        Application.ResetForNewHost();
        Debug.ResetForNewHost();
        Workers.ResetForNewHost();

        Physics.ResetForNewHost();
        PhysicsGuard.ResetForNewHost();

        RenderWorld.ResetForNewHost();
        RenderSettings.ResetForNewHost();
        QualitySettings.ResetForNewHost();
        Screen.ResetForNewHost();
        ScreenCapture.ResetForNewHost();
        ParticleSystem.ResetForNewHost();
        TrailRenderer.ResetForNewHost();
        LensFlare.ResetForNewHost();
        DecalProjector.ResetForNewHost();
        TextMesh.ResetForNewHost();

        AudioEngine.ResetForNewHost();
        AudioListener.ResetForNewHost();

        InputSystem.ResetForNewHost();

        Canvas.ResetForNewHost();
        EventSystem.ResetForNewHost();
        GUI.ResetForNewHost();

        PlayerPrefs.ResetForNewHost();
        ContentCatalog.ResetForNewHost();
        LocalizationSettings.ResetForNewHost();
    }
}
