namespace Engine;

/// <summary>Where an animator's layer is: its state (by hashes of "Base Layer.Name" and "Name") and how far into it.</summary>
public readonly struct AnimatorStateInfo
{
    public int fullPathHash { get; init; }
    public int shortNameHash { get; init; }
    public float normalizedTime { get; init; }
    public float length { get; init; }

    public bool IsName(string name) => Animator.StringToHash(name) == fullPathHash || Animator.StringToHash(name) == shortNameHash;
}
