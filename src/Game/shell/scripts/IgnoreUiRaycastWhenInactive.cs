/// <summary>Lets pointer hits through to what lies behind while its object is inactive in the hierarchy.</summary>
public class IgnoreUiRaycastWhenInactive : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => gameObject.activeInHierarchy;
}
