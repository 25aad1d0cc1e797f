namespace Quillo;

/// <summary>The last fifty lines of the log, drawn over the game (turned on by the stored "ConsoleToScreen").</summary>
public class ConsoleToScreen : Behaviour
{
    public const int maxLines = 50;
    public const int maxLineLength = 120;

    public string _logStr = "";
    public readonly List<string> _lines = new();
    public int fontSize = 15;
    private GUIStyle? style;

    public override void OnEnable() => Application.logMessageReceived += Log;

    public override void OnDisable() => Application.logMessageReceived -= Log;

    public void Log(string logString, string stackTrace, LogType type)
    {
        foreach (var line in (logString ?? "").Split('\n'))
        {
            if (line.Length <= maxLineLength)
            {
                _lines.Add(line);
                continue;
            }
            for (int at = 0; at < line.Length; at += maxLineLength)
                _lines.Add(line.Substring(at, Math.Min(maxLineLength, line.Length - at)));
        }
        if (_lines.Count > maxLines) _lines.RemoveRange(0, _lines.Count - maxLines);
        _logStr = string.Join("\n", _lines);
    }

    /// <summary>The font size the console draws with.</summary>
    public int DrawnFontSize => Math.Max(10, fontSize);

    public override void OnGUI()
    {
        // Laid out for a 1200 × 800 screen and scaled to the real one.
        GUI.matrix = Matrix4x4.CreateScale(Screen.width / 1200f, Screen.height / 800f, 1f);
        style ??= new GUIStyle(GUI.skin.label);
        style.fontSize = DrawnFontSize;
        style.normal.textColor = Color.white;
        GUI.Label(new Rect(10f, 10f, 800f, 370f), _logStr, style);
        GUI.matrix = Matrix4x4.Identity;
    }
}
