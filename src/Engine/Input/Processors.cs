/*
 * Turns processor text into a filtered list and runs input values through it. Parse handles the
 * text and drops names it does not know, so Apply meets only known ones when given its result.
 * Apply feeds each processor the result of the one before, so the listed order matters: scaling by
 * 2 and then clamping to 1 differs from clamping first. Names are compared without regard to case.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Value processors named in a binding or an action: invert, invertVector2, scale, scaleVector2, clamp,
/// normalizeVector2, axisDeadzone and stickDeadzone. An unknown name is reported once and skipped.
/// </summary>
internal static class Processors
{
    /// <summary>
    /// Shared by all calls to Parse and never emptied here. Add returns true only for a name not
    /// yet in the set, which is what limits the warning to one per name.
    /// </summary>
    private static readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);

    public static NameAndParameters[] Parse(string? text)
    {
        var list = NameAndParameters.ParseList(text);
        foreach (var p in list)
            if (!IsKnown(p.name) && reported.Add(p.name))
                Debug.LogWarning($"Input: unknown processor '{p.name}' is ignored.");
        return list.Where(p => IsKnown(p.name)).ToArray();
    }

    private static bool IsKnown(string name) => name.ToLowerInvariant() is "invert" or "invertvector2" or "scale"
        or "scalevector2" or "clamp" or "normalizevector2" or "axisdeadzone" or "stickdeadzone";

    public static InputValue Apply(NameAndParameters[] processors, InputValue value)
    {
        foreach (var p in processors) value = Apply(p, value);
        return value;
    }

    private static InputValue Apply(NameAndParameters p, InputValue value)
    {
        switch (p.name.ToLowerInvariant())
        {
            case "invert":
                value.v = -value.v;
                break;
            case "invertvector2":
                if (p.GetBool("invertX", true)) value.v.X = -value.v.X;
                if (p.GetBool("invertY", true)) value.v.Y = -value.v.Y;
                break;
            case "scale":
                value.v *= p.GetFloat("factor", 1f);
                break;
            case "scalevector2":
                value.v.X *= p.GetFloat("x", 1f);
                value.v.Y *= p.GetFloat("y", 1f);
                break;
            case "clamp":
                // Math.Clamp throws when min exceeds max, so the upper bound is raised to at least
                // min. With min 0.5 and no max, both bounds become 0.5.
                value.v.X = Math.Clamp(value.v.X, p.GetFloat("min", 0f), MathF.Max(p.GetFloat("min", 0f), p.GetFloat("max", 0f)));
                break;
            case "normalizevector2":
                var xy = value.xy;
                // Normalising a zero vector would divide by zero and give NaN. The limit is on the
                // squared length, so vectors of length 1e-5 or less pass unchanged.
                if (xy.LengthSquared() > 1e-10f) xy = Vector2.Normalize(xy);
                value.v.X = xy.X;
                value.v.Y = xy.Y;
                break;
            case "axisdeadzone":
                value.v.X = Deadzone(value.v.X, p.GetFloat("min", 0.125f), p.GetFloat("max", 0.925f));
                break;
            case "stickdeadzone":
                var s = value.xy;
                float len = s.Length();
                // The dead zone works on the stick's length, not on each axis, so the direction is
                // kept. With the defaults, (0.3, 0.4) has length 0.5, which becomes 0.375 / 0.8 =
                // 0.46875, giving (0.28125, 0.375).
                float scaled = Deadzone(len, p.GetFloat("min", 0.125f), p.GetFloat("max", 0.925f));
                s = len > 1e-6f ? s * (scaled / len) : Vector2.Zero;
                value.v.X = s.X;
                value.v.Y = s.Y;
                break;
        }
        return value;
    }

    /// <summary>Zero inside min, full beyond max, linear between; the sign is kept.</summary>
    private static float Deadzone(float x, float min, float max)
    {
        float a = MathF.Abs(x);
        if (a < min) return 0f;
        // No range is left to divide by, so the ramp becomes a step from 0 to full at min.
        if (max <= min) return MathF.Sign(x);
        return MathF.Sign(x) * MathF.Min(1f, (a - min) / (max - min));
    }
}
