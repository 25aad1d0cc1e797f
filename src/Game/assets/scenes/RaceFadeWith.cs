namespace Kavrolo;

/// <summary>
/// Keeps a graphic's opacity at that of another, and its place too when asked (a pop-up's backing fades and moves
/// with its number, drawn behind it).
/// </summary>
public sealed class RaceFadeWith : Behaviour
{
    public Graphic? source;
    public bool followPosition;
    private Graphic? own;
    private float baseAlpha = -1f;

    public override void LateUpdate()
    {
        own ??= GetComponent<Graphic>();
        if (own == null || source == null) return;
        if (baseAlpha < 0f) baseAlpha = own.color.a;
        var color = own.color;
        color.a = baseAlpha * source.color.a;
        own.color = color;
        if (followPosition) transform.position = source.transform.position;
    }
}
