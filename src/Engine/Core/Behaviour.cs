using System.Collections;

namespace Engine;

/// <summary>
/// A component with an <see cref="enabled"/> flag and the engine's hooks. Override only the hooks you need: the
/// engine calls a per-frame hook only on types that override it.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabledField = true;
    internal bool awoken;
    internal bool started;
    /// <summary>OnEnable has run and OnDisable has not: the behaviour takes part in the frame.</summary>
    internal bool isOn;
    internal bool startQueued;
    internal HookInfo hooks = null!;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (destroyed || gameObject is null) return;
            if (value) World.TryEnable(this);
            else World.TryDisable(this);
        }
    }

    /// <summary>Sets the flag without hooks (the copier, before the object wakes).</summary>
    internal bool enabledRaw { set => enabledField = value; }

    public bool isActiveAndEnabled => isOn && IsAlive;

    internal override void OnAttached() => hooks = HookInfo.For(GetType());

    // Lifetime
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // Frame
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }

    /// <summary>Immediate-mode overlay drawing, once per drawn frame.</summary>
    public virtual void OnGUI() { }

    // The collision and trigger hooks live with the physics, in Physics/Behaviour.Physics.cs.
    public virtual void OnJointBreak(float breakForce) { }

    // Application
    public virtual void OnApplicationPause(bool pauseStatus) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationQuit() { }

    // Routines
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the method of that name (no arguments, or one).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var routine = Messaging.InvokeForRoutine(this, methodName, value);
        return routine is null ? null : Routines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(this, routine);
    public void StopCoroutine(IEnumerator? routine) => Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => Routines.Stop(this, methodName);
    public void StopAllCoroutines() => Routines.StopAll(this);

    // Calls by name
    public void Invoke(string methodName, float time) => Invokes.Schedule(this, methodName, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Invokes.Schedule(this, methodName, time, repeatRate);
    public void CancelInvoke() => Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invokes.Cancel(this, methodName);
    public bool IsInvoking() => Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Invokes.IsInvoking(this, methodName);

    public static void print(object? message) => Debug.Log(message);
}

/// <summary>Which hooks a behaviour type overrides, and its execution order; read once per type.</summary>
internal sealed class HookInfo
{
    private static readonly Dictionary<Type, HookInfo> cache = new();

    public int order;
    public bool update, fixedUpdate, lateUpdate, onGUI;

    public static HookInfo For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var info)) return info;
            info = new HookInfo
            {
                order = (type.GetCustomAttributes(typeof(ExecutionOrderAttribute), true).FirstOrDefault() as ExecutionOrderAttribute)?.order ?? 0,
                update = Overrides(type, nameof(Behaviour.Update)),
                fixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
                lateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
                onGUI = Overrides(type, nameof(Behaviour.OnGUI)),
            };
            cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
