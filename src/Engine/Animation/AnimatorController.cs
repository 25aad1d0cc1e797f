namespace Engine;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>A way out of a state: taken when every condition holds and, with an exit time, once it has passed.</summary>
public sealed class AnimatorStateTransition
{
    public string destination = "";
    public float duration = 0.25f;
    public bool hasExitTime;
    public float exitTime = 1f;
    public readonly List<AnimatorCondition> conditions = new();
}

/// <summary>One state of the machine: a clip played at a speed (times a float parameter when one is named).</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public float speed = 1f;
    public string? speedParameter;
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorStateTransition AddTransition(string destination, float duration = 0.25f)
    {
        var t = new AnimatorStateTransition { destination = destination, duration = duration };
        transitions.Add(t);
        return t;
    }
}

/// <summary>The state machine an animator runs: one base layer of states, its parameters and the default state.</summary>
public sealed class AnimatorController
{
    public const string BaseLayer = "Base Layer";

    public string name = "";
    public string defaultState = "";
    public readonly List<AnimatorState> states = new();
    public readonly Dictionary<string, (AnimatorControllerParameterType type, float value)> parameters = new();

    public AnimatorState AddState(string stateName, AnimationClip? motion)
    {
        var s = new AnimatorState { name = stateName, motion = motion };
        states.Add(s);
        if (defaultState.Length == 0) defaultState = stateName;
        return s;
    }

    public void AddParameter(string parameterName, AnimatorControllerParameterType type, float value = 0f) => parameters[parameterName] = (type, value);

    public AnimatorState? Find(string stateName) => states.Find(s => s.name == stateName);
}
