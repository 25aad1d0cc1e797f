namespace Engine;

public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}

public enum JointProjectionMode
{
    None,
    PositionAndRotation,
}

/// <summary>A limit of a configurable joint: metres for the linear limit, degrees for the angular ones.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;
}

/// <summary>Hinge limits in degrees.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
}
