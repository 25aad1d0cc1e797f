using System.Numerics;

namespace Engine;

/// <summary>Pointers and keys set from code: tests, probes and scripted runs drive the interface through this.</summary>
public sealed class ManualUiInput : IUiInput
{
    private readonly SortedDictionary<int, PointerSample> pointers = new();
    private bool submit, cancel;
    private string typed = "";
    private Vector2 scroll;

    /// <summary>Places (or moves) a pointer; a finger stays until <see cref="Lift"/>.</summary>
    public void Set(int id, Vector2 position, bool pressed) => pointers[id] = new PointerSample(id, position, pressed);

    public void Press(int id, Vector2 position) => Set(id, position, true);

    public void Move(int id, Vector2 position) => Set(id, position, pointers.TryGetValue(id, out var p) && p.pressed);

    public void Release(int id) { if (pointers.TryGetValue(id, out var p)) Set(id, p.position, false); }

    /// <summary>A finger leaves the screen.</summary>
    public void Lift(int id) => pointers.Remove(id);

    /// <summary>One-frame key presses, cleared after the next frame's dispatch.</summary>
    public void Submit() => submit = true;
    public void Cancel() => cancel = true;
    public void Type(string text) => typed += text;
    public void Scroll(Vector2 delta) => scroll += delta;

    public void GetPointers(List<PointerSample> into)
    {
        into.Clear();
        into.AddRange(pointers.Values);
    }

    public bool submitPressed => submit;
    public bool cancelPressed => cancel;
    public string typedText => typed;
    public Vector2 scrollDelta => scroll;

    /// <summary>Called by the event system after the frame's dispatch.</summary>
    internal void EndFrame()
    {
        submit = cancel = false;
        typed = "";
        scroll = Vector2.Zero;
    }
}
