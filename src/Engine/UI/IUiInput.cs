using System.Numerics;

namespace Engine;

/// <summary>One pointer as the device reports it this frame: screen pixels with y up; the mouse is id -1.</summary>
public readonly record struct PointerSample(int id, Vector2 position, bool pressed);

/// <summary>
/// Where the event system reads pointers and keys. The window supplies the real devices; tests and probes feed a
/// <see cref="ManualUiInput"/>.
/// </summary>
public interface IUiInput
{
    /// <summary>Every pointer present this frame: the mouse always (pressed or hovering), fingers while they touch.</summary>
    void GetPointers(List<PointerSample> into);

    /// <summary>The "Submit" button went down this frame.</summary>
    bool submitPressed { get; }

    /// <summary>The "Cancel" button went down this frame.</summary>
    bool cancelPressed { get; }

    /// <summary>Characters typed this frame; '\b' for backspace, '\n' for return.</summary>
    string typedText { get; }

    /// <summary>Mouse wheel movement this frame (y positive away from the player).</summary>
    Vector2 scrollDelta { get; }
}
