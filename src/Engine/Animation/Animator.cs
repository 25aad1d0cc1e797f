/*
 * Plays a state machine as a per-frame loop over stored times and a cache of rest poses. Update
 * hands the frame time to Advance, which moves the clocks, finishes a running fade, looks for a
 * transition, writes the clip's parameter curves and then poses the bones. While next is null only
 * current plays; otherwise both clocks run and the two poses are blended. Parameters sit in one
 * float table shared by callers, conditions, state speeds and clip curves, so a curve's value
 * affects conditions and speeds from the following Advance.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the object's bones once a frame: the current state's clip advances
/// by the animator's and the state's speed; a transition whose conditions hold (and whose exit time has come) starts
/// a cross-fade to its destination over its duration; triggers are used up by the transition that takes them. The
/// clip's parameter curves write the parameters of the same name, so code can read them (a jump's height).
/// </summary>
public class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;

    /// <summary>
    /// Holds values set by code or written by curves; a name absent here falls back to the
    /// controller's default.
    /// </summary>
    private readonly Dictionary<string, float> values = new();
    /// <summary>
    /// Failed lookups are cached as null too, so a path not found the first time is not searched
    /// for again.
    /// </summary>
    private readonly Dictionary<string, Transform?> bones = new();
    private readonly Dictionary<string, Quaternion> restRotations = new();
    private readonly Dictionary<string, Vector3> restPositions = new();
    private AnimatorState? current, next;
    /// <summary>
    /// Both times are unwrapped seconds; fade counts up from 0 to fadeDuration.
    /// </summary>
    private float time, nextTime, fade, fadeDuration;

    /// <summary>A stable hash of a state or parameter name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // Unlike string.GetHashCode, the result is the same in each run; the multiplication
            // relies on wrapping at 32 bits.
            uint h = 2166136261;
            foreach (char c in name ?? "") h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public float GetFloat(string name) => Value(name);
    public void SetFloat(string name, float value) => values[name] = value;
    /// <summary>
    /// The cast cuts toward zero, so a curve value of 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Value(name);
    public void SetInteger(string name, int value) => values[name] = value;
    public bool GetBool(string name) => Value(name) != 0f;
    public void SetBool(string name, bool value) => values[name] = value ? 1f : 0f;
    public void SetTrigger(string name) => values[name] = 1f;
    public void ResetTrigger(string name) => values[name] = 0f;

    private float Value(string name)
    {
        if (values.TryGetValue(name, out var v)) return v;
        return runtimeAnimatorController is { } c && c.parameters.TryGetValue(name, out var p) ? p.value : 0f;
    }

    public bool IsInTransition(int layerIndex) => next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Info(current, time);

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Info(next, nextTime);

    /// <summary>
    /// Normalized time keeps counting past 1: 3 seconds into a 2 second clip gives 1.5. Without a
    /// clip it is plain seconds.
    /// </summary>
    private static AnimatorStateInfo Info(AnimatorState? s, float t) => s is null
        ? default
        : new AnimatorStateInfo
        {
            fullPathHash = StringToHash(AnimatorController.BaseLayer + "." + s.name),
            shortNameHash = StringToHash(s.name),
            normalizedTime = s.motion is { } m ? t / m.length : t,
            length = s.motion?.length ?? 0f,
        };

    /// <summary>Jumps straight to a state, with no cross-fade.</summary>
    public void Play(string stateName)
    {
        // An unknown name leaves the playing state alone, while naming the current state restarts
        // it.
        var s = runtimeAnimatorController?.Find(stateName);
        if (s is null) return;
        current = s;
        next = null;
        time = 0f;
    }

    public override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves the machine on by <paramref name="deltaTime"/> seconds and poses the bones.</summary>
    public void Advance(float deltaTime)
    {
        var controller = runtimeAnimatorController;
        if (controller is null) return;
        current ??= controller.Find(controller.defaultState);
        if (current is null) return;
        time += deltaTime * speed * StateSpeed(current);
        if (next is not null)
        {
            nextTime += deltaTime * speed * StateSpeed(next);
            // The fade follows the animator's speed but not the states' own speeds.
            fade += deltaTime * speed;
            if (fade >= fadeDuration)
            {
                current = next;
                // The incoming clip keeps the time it gained while fading, so its motion does not
                // jump.
                time = nextTime;
                next = null;
            }
        }
        // A running fade blocks new transitions, but one that ended just above lets the next start
        // in the same call.
        if (next is null) TryTransition(controller);
        DriveParameters();
        Pose();
    }

    /// <summary>
    /// A named parameter with neither a set value nor a default reads 0 and holds the state still.
    /// </summary>
    private float StateSpeed(AnimatorState s) => s.speed * (s.speedParameter is { } p ? Value(p) : 1f);

    private void TryTransition(AnimatorController controller)
    {
        float normalized = current!.motion is { } m ? time / m.length : time;
        foreach (var t in current.transitions)
        {
            // Time is unwrapped, so on a looping clip an exit time of 2.5 passes midway through
            // the third round.
            if (t.hasExitTime && normalized < t.exitTime) continue;
            // An empty condition list counts as holding. The first usable transition in list order
            // wins.
            if (!t.conditions.TrueForAll(Holds)) continue;
            var to = controller.Find(t.destination);
            if (to is null) continue;
            // Triggers are cleared only once the destination is found, so a skipped transition
            // does not use them up.
            foreach (var c in t.conditions)
                if (controller.parameters.TryGetValue(c.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger) ResetTrigger(c.parameter);
            next = to;
            nextTime = 0f;
            fade = 0f;
            fadeDuration = MathF.Max(0f, t.duration);
            if (fadeDuration <= 0f)
            {
                current = to;
                time = 0f;
                next = null;
            }
            return;
        }
    }

    private bool Holds(AnimatorCondition c) => c.mode switch
    {
        AnimatorConditionMode.If => Value(c.parameter) != 0f,
        AnimatorConditionMode.IfNot => Value(c.parameter) == 0f,
        AnimatorConditionMode.Greater => Value(c.parameter) > c.threshold,
        _ => Value(c.parameter) < c.threshold,
    };

    private void DriveParameters()
    {
        // During a fade the incoming clip alone drives parameters, unblended.
        var clip = (next ?? current)!.motion;
        if (clip is null) return;
        float t = clip.TimeAt((next is null ? time : nextTime) / clip.length);
        foreach (var (name, curve) in clip.parameters) values[name] = curve.Evaluate(t);
    }

    private void Pose()
    {
        // With 0.1 of a 0.25 second fade done, blend is 0.4.
        float blend = next is null ? 0f : fadeDuration <= 0f ? 1f : Mathf.Clamp01(fade / fadeDuration);
        // The current pose must be written first, since the second pass blends from what the bones
        // then hold; overwrite ignores the weight.
        PoseFrom(current!.motion, time, 1f - blend, overwrite: true);
        if (next is not null) PoseFrom(next.motion, nextTime, blend, overwrite: false);
    }

    private void PoseFrom(AnimationClip? clip, float t, float weight, bool overwrite)
    {
        if (clip is null) return;
        float at = clip.TimeAt(t / clip.length);
        foreach (var (path, (x, y, z)) in clip.rotations)
        {
            var bone = Bone(path);
            if (bone is null) continue;
            // Curves are offsets from the rest pose, so rotations do not build up from frame to
            // frame.
            var q = restRotations[path] * Quaternion.Euler(x.Evaluate(at), y.Evaluate(at), z.Evaluate(at));
            bone.localRotation = overwrite ? q : Quaternion.Slerp(bone.localRotation, q, weight);
        }
        foreach (var (path, h) in clip.heights)
        {
            var bone = Bone(path);
            if (bone is null) continue;
            var p = restPositions[path] + new Vector3(0f, h.Evaluate(at), 0f);
            bone.localPosition = overwrite ? p : Vector3.Lerp(bone.localPosition, p, weight);
        }
    }

    private Transform? Bone(string path)
    {
        if (!bones.TryGetValue(path, out var bone))
        {
            bone = path.Length == 0 ? transform : transform.Find(path);
            bones[path] = bone;
            if (bone is not null)
            {
                // The rest pose is captured at first lookup, before this class first writes to the
                // bone.
                restRotations[path] = bone.localRotation;
                restPositions[path] = bone.localPosition;
            }
        }
        return bone;
    }
}
