namespace Engine;

/// <summary>Sizes its object to the preferred size of its layout group (a scroll view's content grows with its rows).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained = 0,
        PreferredSize = 2,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit(RectTransform rt, LayoutGroup? group)
    {
        if (group is null) return;
        var want = group.PreferredSize(rt);
        if (horizontalFit == FitMode.PreferredSize && MathF.Abs(rt.Size().X - want.X) > 1e-3f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, want.X);
        if (verticalFit == FitMode.PreferredSize && MathF.Abs(rt.Size().Y - want.Y) > 1e-3f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, want.Y);
    }
}
