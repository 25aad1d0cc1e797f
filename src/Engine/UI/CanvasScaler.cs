using System.Numerics;

namespace Engine;

/// <summary>Scales a screen-space canvas so that a layout made for <see cref="referenceResolution"/> fits any screen.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between fitting the width (0) and fitting the height (1), see <see cref="matchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight = 0,

        /// <summary>The canvas is never smaller than the reference resolution.</summary>
        Expand = 1,

        /// <summary>The canvas is never larger than the reference resolution.</summary>
        Shrink = 2,
    }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 keeps the reference width on screen, 1 keeps the reference height.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    internal float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            Debug.LogWarning($"CanvasScaler on {name} has no reference resolution; using scale 1.");
            return 1f;
        }
        float w = Screen.width / referenceResolution.X;
        float h = Screen.height / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            // Blending in log space makes 0.5 the geometric mean, so halving one side and doubling the other cancel out.
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }
}
