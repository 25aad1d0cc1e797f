namespace Engine;

/// <summary>One button as the frame saw it: held now, and whether it went down or up since the previous frame.</summary>
public readonly record struct ButtonState(bool isPressed, bool wasPressedThisFrame, bool wasReleasedThisFrame);
