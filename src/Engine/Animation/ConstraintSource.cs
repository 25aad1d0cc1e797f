namespace Engine;

/// <summary>One transform a constraint follows, with its share of the result.</summary>
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;
}
