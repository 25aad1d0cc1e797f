namespace Engine;

/// <summary>What <see cref="InputSystem.onActionChange"/> reports.</summary>
public enum InputActionChange
{
    /// <summary>The controls an action reads changed: overrides were applied, removed or loaded.</summary>
    BoundControlsChanged,
}
