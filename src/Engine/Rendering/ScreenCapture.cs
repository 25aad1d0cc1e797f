namespace Engine;

/// <summary>Pictures of the whole window: saved as PNG files or handed back as textures.</summary>
public static class ScreenCapture
{
    /// <summary>Reads the picture drawn so far this frame; set by the window while it is open.</summary>
    internal static Func<Texture2D?>? reader;

    private static readonly List<string> pending = new();

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => pending.Clear();

    /// <summary>
    /// Saves the current frame, once it is drawn, as a PNG. A relative name is placed in the player's data folder,
    /// so a file name alone never writes next to the game's own files.
    /// </summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(filename))
        {
            Debug.LogError("CaptureScreenshot needs a file name.");
            return;
        }
        pending.Add(Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, filename));
    }

    /// <summary>The picture drawn so far this frame, or null without a window.</summary>
    public static Texture2D? CaptureScreenshotAsTexture(int superSize = 1) => reader?.Invoke();

    /// <summary>The window calls this after each drawn frame to write the screenshots asked for during it.</summary>
    internal static void WritePending()
    {
        if (pending.Count == 0) return;
        var files = pending.ToArray();
        pending.Clear();
        var picture = reader?.Invoke();
        if (picture is null) return;
        var png = picture.EncodeToPNG();
        foreach (var f in files)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(f))!);
                File.WriteAllBytes(f, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Debug.LogError($"The screenshot could not be written to {f}: {e.Message}");
            }
        }
    }
}
