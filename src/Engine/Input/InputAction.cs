using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Something the player does (steer, shift up, look around), read from whatever its bindings point at. Bindings
/// compete: the most actuated one drives the action. Values and phases change only at the start of a frame, when
/// the input system latches the devices, and the callbacks run there too.
/// </summary>
public sealed partial class InputAction
{
    private readonly List<InputBinding> bindingList = new();
    private Interaction? interaction;
    private NameAndParameters[]? actionProcessors;
    private int enabledGeneration = -1;
    private bool waitForRelease;
    private bool held;
    private InputValue value;
    private int pressedFrame = -1;
    private int releasedFrame = -1;
    private int performedFrame = -1;
    private double startTime;
    private readonly HashSet<Type> reportedReads = new();
    private bool reportedComposite;

    /// <summary>A standalone action, or with <paramref name="binding"/> one with a first binding.</summary>
    public InputAction(string? name = null, InputActionType type = InputActionType.Value, string? binding = null,
        string? interactions = null, string? processors = null, string? expectedControlType = null)
    {
        this.name = name ?? "";
        this.type = type;
        this.interactions = interactions ?? "";
        this.processors = processors ?? "";
        this.expectedControlType = expectedControlType;
        if (binding is not null) AddBinding(binding);
    }

    /// <summary>A view of a phase change handed to callbacks.</summary>
    public readonly struct CallbackContext
    {
        internal CallbackContext(InputAction action, InputActionPhase phase, double time, double startTime)
        {
            this.action = action;
            this.phase = phase;
            this.time = time;
            this.startTime = startTime;
        }

        public InputAction action { get; }
        public InputActionPhase phase { get; }
        public double time { get; }
        public double startTime { get; }
        public double duration => time - startTime;
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;
        public T ReadValue<T>() where T : struct => action.ReadValue<T>();
        public bool ReadValueAsButton() => action.IsPressed();
    }

    public string name { get; }
    public InputActionType type { get; }

    /// <summary>"Button", "Axis" or "Vector2": what rebinding looks for; null when anything goes.</summary>
    public string? expectedControlType { get; set; }

    public string interactions { get; }
    public string processors { get; }

    public InputActionMap? actionMap { get; internal set; }

    /// <summary>Stable between runs: made from the map and action names.</summary>
    public Guid id { get; internal set; }

    public IReadOnlyList<InputBinding> bindings => bindingList;

    public bool enabled => enabledGeneration == InputSystem.Generation;

    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    /// <summary>Performed in this frame.</summary>
    public bool triggered => enabled && performedFrame == InputSystem.State.frame;

    public bool WasPerformedThisFrame() => triggered;

    /// <summary>Crossed the press point this frame (any action type).</summary>
    public bool WasPressedThisFrame() => enabled && pressedFrame == InputSystem.State.frame;

    public bool WasReleasedThisFrame() => enabled && releasedFrame == InputSystem.State.frame;

    public bool IsPressed() => enabled && held;

    public override string ToString() => actionMap is null ? name : $"{actionMap.name}/{name}";

    public void Enable()
    {
        if (enabled) return;
        enabledGeneration = InputSystem.Generation;
        phase = InputActionPhase.Waiting;
        held = false;
        value = ZeroValue();
        pressedFrame = releasedFrame = performedFrame = -1;
        var s = InputSystem.State;
        // A button already held when the action is turned on (the key that just finished a rebind, say) must be let
        // go before it counts, or it would fire the moment it is bound.
        waitForRelease = type == InputActionType.Button && s.frame >= 0
                         && ComputeValue(s).magnitude >= (interaction ??= FindInteraction()).pressPoint;
        s.AddEnabled(this);
    }

    /// <summary>Stops reading; an action in progress is canceled first.</summary>
    public void Disable()
    {
        if (!enabled) return;
        if (phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            value = ZeroValue();
            Fire(InputActionPhase.Canceled, canceled, InputSystem.State.time);
        }
        enabledGeneration = -1;
        phase = InputActionPhase.Disabled;
        held = false;
        InputSystem.State.RemoveEnabled(this);
    }

    /// <summary>
    /// The current value as float, Vector2, Vector3 or bool; the default while disabled. Asking for a type the
    /// bindings do not give (a float from a 2-vector) logs one error for the action and gives the default.
    /// </summary>
    public T ReadValue<T>() where T : struct
    {
        if (!enabled) return default;
        var v = value;
        if (typeof(T) == typeof(float) && v.dims <= 1)
        {
            float f = v.v.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2) && v.dims == 2)
        {
            var xy = v.xy;
            return Unsafe.As<Vector2, T>(ref xy);
        }
        if (typeof(T) == typeof(Vector3) && v.dims == 3)
        {
            var xyz = v.v;
            return Unsafe.As<Vector3, T>(ref xyz);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = held;
            return Unsafe.As<bool, T>(ref b);
        }
        if (reportedReads.Add(typeof(T)))
            Debug.LogError($"Input: {this} gives a value of {v.dims} component(s) and cannot be read as {typeof(T).Name}.");
        return default;
    }

    /// <summary>Adds a plain binding. The id is made from the map, the action and the binding's place unless given.</summary>
    public InputBinding AddBinding(string path, string? interactions = null, string? processors = null, string? groups = null, Guid? id = null)
        => Add(path, "", false, false, interactions, processors, groups, id);

    /// <summary>Adds a composite ("2DVector", "1DAxis", with parameters in brackets); add its parts with <c>With</c>.</summary>
    public CompositeSyntax AddCompositeBinding(string composite, string? interactions = null, string? processors = null, Guid? id = null)
    {
        var binding = Add(composite, "", true, false, interactions, processors, null, id);
        return new CompositeSyntax(this, binding);
    }

    internal InputBinding AddPart(string partName, string path, string? processors, string? groups, Guid? id)
        => Add(path, partName, false, true, null, processors, groups, id);

    /// <summary>The index of the binding with that id, or -1.</summary>
    public int GetBindingIndex(Guid bindingId) => bindingList.FindIndex(b => b.id == bindingId);

    /// <summary>The index of the binding whose id reads as that text, or -1.</summary>
    public int GetBindingIndex(string? bindingId)
        => Guid.TryParse(bindingId, out var g) ? GetBindingIndex(g) : -1;

    /// <summary>Points one binding elsewhere; null arguments leave that part of the override as it is.</summary>
    public void ApplyBindingOverride(int bindingIndex, string? path, string? interactions = null, string? processors = null)
    {
        if (!ValidIndex(bindingIndex)) return;
        var b = bindingList[bindingIndex];
        if (path is not null) b.overridePath = path;
        if (interactions is not null) b.overrideInteractions = interactions;
        if (processors is not null) b.overrideProcessors = processors;
        InputSystem.NotifyChange(this, InputActionChange.BoundControlsChanged);
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        if (!ValidIndex(bindingIndex)) return;
        var b = bindingList[bindingIndex];
        if (!b.hasOverrides) return;
        b.ClearOverrides();
        InputSystem.NotifyChange(this, InputActionChange.BoundControlsChanged);
    }

    public void RemoveAllBindingOverrides()
    {
        if (RemoveOverridesSilently()) InputSystem.NotifyChange(this, InputActionChange.BoundControlsChanged);
    }

    internal bool RemoveOverridesSilently()
    {
        bool any = false;
        foreach (var b in bindingList)
        {
            any |= b.hasOverrides;
            b.ClearOverrides();
        }
        return any;
    }

    /// <summary>Waits for the player to press something and binds it (the action should be disabled meanwhile).</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex = -1) => new(this, bindingIndex);

    internal void BindingChanged()
    {
        interaction = null;
    }

    private bool ValidIndex(int index)
    {
        if (index >= 0 && index < bindingList.Count) return true;
        Debug.LogError($"Input: {this} has no binding {index} (it has {bindingList.Count}).");
        return false;
    }

    private InputBinding Add(string path, string partName, bool composite, bool part, string? interactions, string? processors, string? groups, Guid? id)
    {
        var binding = new InputBinding(this, id ?? StableId($"{actionMap?.name}/{name}/{bindingList.Count}"), path, partName,
            composite, part, interactions, processors, groups);
        bindingList.Add(binding);
        interaction = null;
        return binding;
    }

    /// <summary>A name-based id: the same names give the same id in every run.</summary>
    internal static Guid StableId(string key)
    {
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(key), hash);
        hash[7] = (byte)((hash[7] & 0x0F) | 0x30);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash);
    }

    private InputValue ZeroValue()
    {
        int dims = expectedControlType switch
        {
            "Vector2" or "Stick" or "Dpad" => 2,
            "Vector3" => 3,
            _ => 1,
        };
        foreach (var b in bindingList)
        {
            if (b.isComposite) dims = CompositeDims(b);
            if (!b.isPartOfComposite) break;
        }
        return new InputValue { dims = dims };
    }
}
