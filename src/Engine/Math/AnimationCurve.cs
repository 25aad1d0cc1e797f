/*
 * Stores keys in order of time and interpolates a value between them. The constructor, AddKey and
 * MoveKey sort the array because Evaluate walks it from the front to find the segment around a
 * time. The array is public, so code that replaces it or changes key times directly must keep that
 * order itself. Tangents are slopes in value per unit of time.
 */
namespace Engine;

[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    /// <summary>A key with flat (zero) tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve of keys joined by cubic Hermite segments. Before the first key it holds the first value and after the last
/// key the last value. Keys made with <see cref="Keyframe(float, float)"/> or <see cref="AddKey(float, float)"/> have
/// flat tangents (slope 0) unless <see cref="SmoothTangents"/> or <see cref="Linear"/> says otherwise.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve() => keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        // Sorting works in place, so a copy is taken to leave the caller's array in its own order.
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.time.CompareTo(b.time));
    }

    public int length => keys.Length;
    public Keyframe this[int index] => keys[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keys);
        // A second key at exactly the same time is refused with -1. This also lets the search
        // below find the new key by its time after sorting.
        if (list.Exists(k => k.time == key.time)) return -1;
        list.Add(key);
        list.Sort((a, b) => a.time.CompareTo(b.time));
        keys = list.ToArray();
        return Array.FindIndex(keys, k => k.time == key.time);
    }

    public void MoveKey(int index, Keyframe key)
    {
        keys[index] = key;
        // The key may land at another index when its time passes a neighbour's, so indices held
        // from before the call can point at other keys.
        Array.Sort(keys, (a, b) => a.time.CompareTo(b.time));
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(keys);
        list.RemoveAt(index);
        keys = list.ToArray();
    }

    /// <summary>Sets the key's tangents to the slope between its neighbours (weight 0 is the plain average slope).</summary>
    public void SmoothTangents(int index, float weight)
    {
        if (keys.Length < 2) return;
        float slope;
        // End keys have one neighbour and take the slope of their only segment. For keys (0, 0),
        // (1, 2), (3, 2) the middle key gets (2 + 0) / 2 = 1; weight 0.5 halves that, and weight 1
        // makes it flat.
        if (index == 0) slope = Slope(keys[0], keys[1]);
        else if (index == keys.Length - 1) slope = Slope(keys[^2], keys[^1]);
        else slope = (Slope(keys[index - 1], keys[index]) + Slope(keys[index], keys[index + 1])) * 0.5f;
        slope *= 1f - weight;
        keys[index].inTangent = slope;
        keys[index].outTangent = slope;
    }

    private static float Slope(Keyframe a, Keyframe b) => b.time != a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        // The time lies strictly between the first and last keys here, so the search stops at the
        // last key at the latest.
        int hi = 1;
        while (k[hi].time < time) hi++;
        Keyframe a = k[hi - 1], b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent marks a step: the segment holds its left value, where the cubic
        // would give infinity or NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // The Hermite weights for t from 0 to 1. Tangents are multiplied by dt below because they
        // are slopes over time, not over t.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        // With both inner tangents equal to the slope, the cubic becomes a straight line. The
        // outer tangents can be 0 because the curve holds its end values there.
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>
    /// Flat tangents at both ends give the smooth 3t² - 2t³ shape: from 0 to 10, a quarter of the
    /// way along yields 1.5625.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
