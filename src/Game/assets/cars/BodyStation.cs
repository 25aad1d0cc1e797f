namespace Kavrolo;

/// <summary>
/// One cross-section of a car body in the car's frame: its place along the car, its bottom and top, and its half
/// widths at the waist and at the top (less at the top, as bodies and glasshouses lean in).
/// </summary>
public readonly record struct BodyStation(float z, float bottom, float top, float halfWidth, float topHalfWidth);
