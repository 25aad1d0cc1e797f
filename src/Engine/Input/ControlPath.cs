namespace Engine;

/// <summary>
/// A parsed control path such as "&lt;Gamepad&gt;/leftStick/x": a layout, then a control of it, then optionally one
/// piece of that control. Paths are matched case-insensitively and against every device whose layout is based on
/// the named one, so "&lt;Gamepad&gt;" reads any pad.
/// </summary>
internal sealed class ControlPath
{
    private readonly string rest;
    private int zeroDims;
    private readonly List<(ControlTable table, int index, ControlPart part)> resolved = new(2);

    private ControlPath(string text, string layout, string rest)
    {
        this.text = text;
        this.layout = layout;
        this.rest = rest;
    }

    public string text { get; }
    public string layout { get; }

    /// <summary>The path without the layout: "leftStick/x".</summary>
    public string controlPath => rest;

    /// <summary>Null for an empty path or one that is not of the form "&lt;Layout&gt;/control".</summary>
    public static ControlPath? Parse(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Trim();
        if (path[0] != '<') return null;
        int close = path.IndexOf('>');
        if (close < 2 || close + 2 >= path.Length || path[close + 1] != '/') return null;
        return new ControlPath(path, path[1..close], path[(close + 2)..]);
    }

    /// <summary>Where this path lands in a kind of device, or -1 when that device has no such control.</summary>
    public int Resolve(ControlTable table, out ControlPart part)
    {
        foreach (var r in resolved)
        {
            if (r.table != table) continue;
            part = r.part;
            return r.index;
        }
        part = ControlPart.Whole;
        int index = table.IndexOf(rest);
        if (index < 0)
        {
            int slash = rest.LastIndexOf('/');
            if (slash > 0 && ControlTable.TryParsePart(rest[(slash + 1)..], out var p))
            {
                index = table.IndexOf(rest[..slash]);
                var kind = index >= 0 ? table.controls[index].kind : ControlKind.Button;
                bool fits = kind switch
                {
                    ControlKind.Stick or ControlKind.Dpad => p != ControlPart.Z,
                    ControlKind.Vector3 => p is ControlPart.X or ControlPart.Y or ControlPart.Z,
                    _ => false,
                };
                if (fits) part = p;
                else index = -1;
            }
        }
        resolved.Add((table, index, part));
        return index;
    }

    /// <summary>The controls of the kind of device a layout names, or null for a layout nobody knows.</summary>
    public static ControlTable? TableFor(string layout)
    {
        if (InputSystem.IsFirstLayoutBasedOnSecond(layout, "Keyboard")) return Keyboard.Table;
        if (InputSystem.IsFirstLayoutBasedOnSecond(layout, "Gamepad")) return Gamepad.Table;
        if (InputSystem.IsFirstLayoutBasedOnSecond(layout, "Touchscreen")) return Touchscreen.Table;
        if (InputSystem.IsFirstLayoutBasedOnSecond(layout, "Accelerometer")) return Accelerometer.Table;
        if (InputSystem.IsFirstLayoutBasedOnSecond(layout, "Mouse") || layout.Equals("Pointer", StringComparison.OrdinalIgnoreCase))
            return Mouse.Table;
        return null;
    }

    /// <summary>Whether the layout is known and has the control, so a typo in content shows up as a warning.</summary>
    public bool Exists => TableFor(layout) is { } t && Resolve(t, out _) >= 0;

    /// <summary>The resting value of the control, of the right size, for when no device of the layout is connected.</summary>
    public InputValue Zero()
    {
        if (zeroDims == 0)
        {
            zeroDims = 1;
            if (TableFor(layout) is { } t && Resolve(t, out var part) is var i and >= 0)
                zeroDims = ControlTable.TypeOf(t.controls[i].kind, part) switch
                {
                    ControlType.Vector2 => 2,
                    ControlType.Vector3 => 3,
                    _ => 1,
                };
        }
        return new InputValue { dims = zeroDims };
    }

    public bool Matches(InputDevice device) => InputSystem.IsFirstLayoutBasedOnSecond(device.layout, layout);

    /// <summary>True when this path names exactly that control (and piece) of that device.</summary>
    public bool Names(InputDevice device, int control, ControlPart part)
        => Matches(device) && Resolve(device.table, out var p) == control && p == part;

    /// <summary>The path for one control of a device, under the device's general layout ("&lt;Gamepad&gt;", not the pad's own).</summary>
    public static string For(InputDevice device, int control, ControlPart part)
    {
        string name = device.table.controls[control].name;
        return part == ControlPart.Whole
            ? $"<{device.table.baseLayout}>/{name}"
            : $"<{device.table.baseLayout}>/{name}/{ControlTable.PartName(part)}";
    }
}
