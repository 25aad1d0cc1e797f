namespace Engine;

/// <summary>Clips the widgets below it to its rectangle, for drawing and for the pointer (scroll views use it).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour;
