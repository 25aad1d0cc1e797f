using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws: a rectangle with a colour that the pointer can hit. The colour the player sees is
/// <see cref="color"/> times the transition tint of a widget that uses this as its target graphic, times the
/// alpha of the canvas groups above it.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic (and stop at it).</summary>
    public bool raycastTarget = true;

    private Color tintFrom = Color.white;
    private Color tintTo = Color.white;
    private double tintStart;
    private float tintDuration;

    /// <summary>Extra alpha the widgets use to show and hide parts (a toggle's check mark), 0..1.</summary>
    internal float widgetAlpha = 1f;

    public RectTransform rectTransform => (RectTransform)transform;

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Blends the transition tint toward <paramref name="target"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        Color from = CurrentTint();
        if (!useAlpha) target.a = from.a;
        tintFrom = from;
        tintTo = target;
        tintStart = Time.unscaledTimeD;
        tintDuration = MathF.Max(0f, duration);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = CurrentTint();
        CrossFadeColor(new Color(t.r, t.g, t.b, alpha), duration, ignoreTimeScale, true);
    }

    internal Color CurrentTint()
    {
        if (tintDuration <= 0f) return tintTo;
        float k = (float)((Time.unscaledTimeD - tintStart) / tintDuration);
        return k >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, k);
    }

    /// <summary>The colour to draw, before canvas-group alpha.</summary>
    internal Color DrawColor()
    {
        var c = color * CurrentTint();
        c.a *= widgetAlpha;
        return c;
    }

    /// <summary>Whether a screen point (y up) falls on this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);
}
