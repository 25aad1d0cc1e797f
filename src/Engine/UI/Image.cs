namespace Engine;

/// <summary>A coloured rectangle, a picture, or a procedural rounded rectangle, optionally filled only in part.</summary>
public class Image : Graphic
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>Fill origins: Horizontal uses Left 0 / Right 1, Vertical Bottom 0 / Top 1, radial fills start at Bottom 0, Right 1, Top 2, Left 3.</summary>
    public enum Origin
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    private float fillAmountField = 1f;

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float fillAmount
    {
        get => fillAmountField;
        set => fillAmountField = Mathf.Clamp01(value);
    }
}
