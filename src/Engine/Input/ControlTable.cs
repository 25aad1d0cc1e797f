using System.Numerics;

namespace Engine;

internal enum ControlKind
{
    Button,
    Trigger,
    Axis,
    Stick,
    Vector3,
    Dpad,
}

/// <summary>Which piece of a control a path reads: the whole value, one axis, or one direction of a stick as a button.</summary>
internal enum ControlPart
{
    Whole,
    X,
    Y,
    Z,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>The kind of value a control gives, as bindings and rebinding talk about it.</summary>
internal enum ControlType
{
    Button,
    Axis,
    Vector2,
    Vector3,
}

/// <summary>One control of a device: where its floats sit in the device's state and how people call it.</summary>
internal sealed record ControlInfo(string name, ControlKind kind, int offset, string shortName, string longName, bool noisy = false);

/// <summary>A value read from a control or worked out by a binding: up to three floats.</summary>
internal struct InputValue
{
    public Vector3 v;
    public int dims;

    public InputValue(float x)
    {
        v = new Vector3(x, 0f, 0f);
        dims = 1;
    }

    public InputValue(Vector2 xy)
    {
        v = new Vector3(xy.X, xy.Y, 0f);
        dims = 2;
    }

    public InputValue(Vector3 xyz)
    {
        v = xyz;
        dims = 3;
    }

    public readonly float magnitude => dims == 1 ? MathF.Abs(v.X) : v.Length();
    public readonly Vector2 xy => new(v.X, v.Y);
}

/// <summary>The controls of one kind of device, found by name (case-insensitive, as in control paths).</summary>
internal sealed class ControlTable
{
    public readonly string baseLayout;
    public readonly ControlInfo[] controls;
    public readonly int stateSize;
    private readonly Dictionary<string, int> byName = new(StringComparer.OrdinalIgnoreCase);

    public ControlTable(string baseLayout, int stateSize, IEnumerable<ControlInfo> controls)
    {
        this.baseLayout = baseLayout;
        this.stateSize = stateSize;
        this.controls = controls.ToArray();
        for (int i = 0; i < this.controls.Length; i++) byName.TryAdd(this.controls[i].name, i);
    }

    public int IndexOf(string name) => byName.TryGetValue(name, out int i) ? i : -1;

    public static ControlType TypeOf(ControlKind kind, ControlPart part) => (kind, part) switch
    {
        (ControlKind.Button or ControlKind.Trigger, _) => ControlType.Button,
        (ControlKind.Axis, _) => ControlType.Axis,
        (ControlKind.Stick or ControlKind.Dpad, ControlPart.Whole) => ControlType.Vector2,
        (ControlKind.Stick or ControlKind.Dpad, ControlPart.X or ControlPart.Y) => ControlType.Axis,
        (ControlKind.Stick or ControlKind.Dpad, _) => ControlType.Button,
        (ControlKind.Vector3, ControlPart.Whole) => ControlType.Vector3,
        _ => ControlType.Axis,
    };

    /// <summary>Reads a control (or a piece of it) from a device's state floats.</summary>
    public static InputValue Read(ControlInfo c, ControlPart part, float[] s)
    {
        int o = c.offset;
        switch (c.kind)
        {
            case ControlKind.Button:
            case ControlKind.Trigger:
            case ControlKind.Axis:
                return new InputValue(s[o]);
            case ControlKind.Vector3:
                return part switch
                {
                    ControlPart.X => new InputValue(s[o]),
                    ControlPart.Y => new InputValue(s[o + 1]),
                    ControlPart.Z => new InputValue(s[o + 2]),
                    _ => new InputValue(new Vector3(s[o], s[o + 1], s[o + 2])),
                };
            default:
                Vector2 v = c.kind == ControlKind.Dpad
                    ? new Vector2(s[o + 3] - s[o + 2], s[o] - s[o + 1])
                    : new Vector2(s[o], s[o + 1]);
                return part switch
                {
                    ControlPart.X => new InputValue(v.X),
                    ControlPart.Y => new InputValue(v.Y),
                    ControlPart.Up => new InputValue(MathF.Max(0f, v.Y)),
                    ControlPart.Down => new InputValue(MathF.Max(0f, -v.Y)),
                    ControlPart.Left => new InputValue(MathF.Max(0f, -v.X)),
                    ControlPart.Right => new InputValue(MathF.Max(0f, v.X)),
                    _ => new InputValue(v),
                };
        }
    }

    public static bool TryParsePart(string text, out ControlPart part)
    {
        part = text.ToLowerInvariant() switch
        {
            "x" => ControlPart.X,
            "y" => ControlPart.Y,
            "z" => ControlPart.Z,
            "up" => ControlPart.Up,
            "down" => ControlPart.Down,
            "left" => ControlPart.Left,
            "right" => ControlPart.Right,
            _ => ControlPart.Whole,
        };
        return part != ControlPart.Whole;
    }

    public static string PartName(ControlPart part) => part switch
    {
        ControlPart.X => "x",
        ControlPart.Y => "y",
        ControlPart.Z => "z",
        ControlPart.Up => "up",
        ControlPart.Down => "down",
        ControlPart.Left => "left",
        ControlPart.Right => "right",
        _ => "",
    };

    public static string PartDisplay(ControlPart part) => part switch
    {
        ControlPart.Whole => "",
        ControlPart.X or ControlPart.Y or ControlPart.Z => " " + PartName(part).ToUpperInvariant(),
        _ => " " + char.ToUpperInvariant(PartName(part)[0]) + PartName(part)[1..],
    };

    /// <summary>"leftArrow" → "Left Arrow": the long name of a control nobody gave one.</summary>
    public static string Words(string camel)
    {
        var sb = new System.Text.StringBuilder(camel.Length + 4);
        for (int i = 0; i < camel.Length; i++)
        {
            char ch = camel[i];
            if (i == 0) sb.Append(char.ToUpperInvariant(ch));
            else if (char.IsUpper(ch) || (char.IsDigit(ch) && !char.IsDigit(camel[i - 1]))) sb.Append(' ').Append(ch);
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}
