/*
 * Logs each hook a component receives as an id.hook line in one static list, so tests can compare
 * the order across objects; the list lives on between tests, which must clear it themselves.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Behaviours that write every hook they receive into one shared log.</summary>
internal static class HookLog
{
    public static readonly List<string> Lines = new();
}

internal class Recorder : Behaviour
{
    public string id = "";
    public bool disableInAwake, destroyInAwake;

    private void Note(string hook) => HookLog.Lines.Add($"{id}.{hook}");

    public override void Awake()
    {
        Note("Awake");
        if (disableInAwake) enabled = false;
        // Noted first, so Awake is in the log even when the component disables or destroys itself
        // here.
        if (destroyInAwake) Destroy(this);
    }

    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-10)]
internal sealed class EarlyRecorder : Recorder;

[ExecutionOrder(10)]
internal sealed class LateRecorder : Recorder;
