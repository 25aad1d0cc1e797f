using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps numbers the solver cannot survive (NaN, infinities, absurd magnitudes) out of bodies, wheels and joints.
/// A refused value is logged once per object and field; the previous value stays.
/// </summary>
internal static class PhysicsGuard
{
    private static readonly HashSet<(int, string)> reported = new();

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => reported.Clear();

    /// <summary>True when <paramref name="value"/> is finite and within [min, max].</summary>
    public static bool Accept(Object owner, string field, float value, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return true;
        Refuse(owner, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }

    public static bool Accept(Object owner, string field, Vector3 value, float maxMagnitude)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && value.LengthSquared() <= maxMagnitude * maxMagnitude)
            return true;
        Refuse(owner, field, value.ToString());
        return false;
    }

    private static void Refuse(Object owner, string field, string value)
    {
        if (reported.Add((owner.GetInstanceID(), field)))
            Debug.LogError($"{owner.name}: {field} {value} refused (not a finite number in range); the previous value is kept.");
    }
}
