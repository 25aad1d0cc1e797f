namespace Engine;

/// <summary>The keyboard: one button per <see cref="Key"/>.</summary>
public sealed class Keyboard : InputDevice
{
    internal static readonly ControlTable Table = BuildTable();

    internal Keyboard() : base(Table, "Keyboard", "Keyboard") { }

    public static Keyboard current => InputSystem.State.keyboard;

    /// <summary>Presses or releases a key in the raw state (the poller and tests call this).</summary>
    public void SetKey(Key key, bool pressed)
    {
        if (key != Key.None && (uint)key < (uint)raw.Length) raw[(int)key] = pressed ? 1f : 0f;
    }

    public void ReleaseAll() => Array.Clear(raw);

    public ButtonState this[Key key] => key == Key.None || (uint)key >= (uint)cur.Length ? default : Button((int)key);

    public bool IsPressed(Key key) => this[key].isPressed;

    /// <summary>The control name of a key in paths: "w", "leftArrow", digits as "1".</summary>
    public static string ControlName(Key key) => Table.controls[(int)key].name;

    private static ControlTable BuildTable()
    {
        var keys = Enum.GetValues<Key>();
        var list = new List<ControlInfo>();
        foreach (var key in keys)
        {
            string enumName = key.ToString();
            string name;
            string display;
            if (key is >= Key.Digit0 and <= Key.Digit9)
            {
                name = ((int)(key - Key.Digit0)).ToString();
                display = name;
            }
            else if (enumName.Length == 1)
            {
                name = enumName.ToLowerInvariant();
                display = enumName;
            }
            else
            {
                name = char.ToLowerInvariant(enumName[0]) + enumName[1..];
                display = ControlTable.Words(enumName);
            }
            list.Add(new ControlInfo(name, ControlKind.Button, (int)key, display, display));
        }
        // "digit1" is how some people write the top-row digits; both spellings find the same key.
        for (int d = 0; d <= 9; d++)
            list.Add(new ControlInfo("digit" + d, ControlKind.Button, (int)Key.Digit0 + d, d.ToString(), d.ToString()));
        return new ControlTable("Keyboard", keys.Length, list);
    }
}
