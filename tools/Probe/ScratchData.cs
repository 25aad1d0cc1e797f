using Engine;

namespace Probe;

/// <summary>
/// A data folder of the probe's own for the length of a run, so the player's stored progress is left alone. Disposing
/// closes the store, puts the old folder back and deletes the scratch one.
/// </summary>
internal sealed class ScratchData : IDisposable
{
    private readonly string? before = Environment.GetEnvironmentVariable(Application.DataFolderVariable);

    /// <summary>The scratch folder.</summary>
    public string Root { get; }

    /// <summary>Makes the game's data folder the scratch folder, or <paramref name="dataBelow"/> inside it.</summary>
    public ScratchData(string name, string? dataBelow = null)
    {
        Root = Path.Combine(Path.GetTempPath(), $"kavrolo-{name}-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, dataBelow is null ? Root : Path.Combine(Root, dataBelow));
        Application.ResetPaths();
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, before);
        Application.ResetPaths();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
