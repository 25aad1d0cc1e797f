/// <summary>The turn from one heading to another about the up axis, the short way round, divided by a steering ratio.</summary>
public static class QM_CalculateAngle
{
    /// <summary>
    /// Degrees from the heading of <paramref name="rotationA"/> to that of <paramref name="rotationB"/> (each the
    /// angle of its forward vector about the up axis), in (−180, 180], divided by <paramref name="steer"/>.
    /// </summary>
    public static float CalculateAngle(Quaternion rotationA, Quaternion rotationB, float steer)
    {
        float difference = Heading(rotationB) - Heading(rotationA);
        difference %= 360f;
        if (difference < 0f) difference += 360f;
        if (difference > 180f) difference -= 360f;
        return difference / steer;
    }

    private static float Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
    }
}
