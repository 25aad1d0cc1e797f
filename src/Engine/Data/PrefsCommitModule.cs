namespace Engine;

/// <summary>Commits the stored preferences after everything else in the frame, and when the game is paused or quits.</summary>
internal sealed class PrefsCommitModule : IEngineModule
{
    // Last, so that writes made by any other module's end of frame still land in this frame's transaction.
    public int ModuleOrder => int.MaxValue;

    public void EndFrame() => PlayerPrefs.CommitPending();

    public void ApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.CommitPending();
    }

    public void ApplicationQuit() => PlayerPrefs.CommitPending(final: true);
}
