namespace Engine;

/// <summary>Post-processing settings of the original pipeline; this engine has no such pass, so they are only kept.</summary>
public sealed class VolumeProfile : ScriptableObject;

/// <summary>
/// Where post-processing would apply (a global volume or a region). Kept so that game code can switch it and
/// read it; nothing in the picture changes.
/// </summary>
public sealed class Volume : Behaviour
{
    public bool isGlobal = true;
    public float weight = 1f;
    public float priority;
    public VolumeProfile? sharedProfile;

    public VolumeProfile? profile
    {
        get => sharedProfile;
        set => sharedProfile = value;
    }
}
