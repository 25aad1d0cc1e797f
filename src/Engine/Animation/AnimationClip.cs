namespace Engine;

/// <summary>
/// A piece of animation: rotation curves (Euler degrees, local) for bones found by path under the animated object,
/// and float curves that drive the animator's parameters of the same name while the clip plays.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    public bool loop;

    /// <summary>Per bone path: the curves of its local Euler angles x, y, z.</summary>
    public readonly Dictionary<string, (AnimationCurve x, AnimationCurve y, AnimationCurve z)> rotations = new();

    /// <summary>Per bone path: the curve of its local height offset (a body rising and falling).</summary>
    public readonly Dictionary<string, AnimationCurve> heights = new();

    /// <summary>Per parameter name: its value over the clip.</summary>
    public readonly Dictionary<string, AnimationCurve> parameters = new();

    public AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = MathF.Max(1e-3f, length);
        this.loop = loop;
    }

    public AnimationClip Rotate(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        rotations[path] = (x, y, z);
        return this;
    }

    public AnimationClip Lift(string path, AnimationCurve height)
    {
        heights[path] = height;
        return this;
    }

    public AnimationClip Drive(string parameter, AnimationCurve curve)
    {
        parameters[parameter] = curve;
        return this;
    }

    /// <summary>The clip's own time at <paramref name="normalizedTime"/> (wrapped when it loops).</summary>
    public float TimeAt(float normalizedTime)
    {
        float n = loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);
        return n * length;
    }
}
