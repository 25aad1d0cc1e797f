using System.Numerics;

namespace Engine;

/// <summary>A component on a widget or its parents that can veto a pointer hit at a screen point.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
