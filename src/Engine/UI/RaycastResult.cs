using System.Numerics;

namespace Engine;

/// <summary>A graphic under a pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;

    /// <summary>Place in drawing order; higher is drawn later, so nearer the player.</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null;
}
