namespace Kavrolo;

/// <summary>
/// Keeps the dashboard's instrument cluster clear of the touch controls: in the lower right with the keyboard or a
/// pad, smaller in the upper right while the on-screen pedals take the lower right; the options button then steps
/// down below the touch controls' top row.
/// </summary>
public sealed class DashboardLayout : VEX_UIComponent
{
    public RectTransform? cluster;
    public RectTransform? options;

    private const float TouchScale = 0.55f;
    private int shown = -1;

    public override void LateUpdate()
    {
        if (cluster == null) return;
        int touch = VEXSettings.mobileControllerEnabled ? 1 : 0;
        if (touch == shown) return;
        shown = touch;
        var corner = touch == 1 ? new Vector2(1f, 1f) : new Vector2(1f, 0f);
        cluster.anchorMin = cluster.anchorMax = corner;
        cluster.pivot = corner;
        cluster.anchoredPosition = touch == 1 ? new Vector2(-16f, -210f) : Vector2.Zero;
        cluster.localScale = touch == 1 ? new Vector3(TouchScale, TouchScale, 1f) : Vector3.One;
        if (options != null) options.anchoredPosition = touch == 1 ? new Vector2(-150f, -150f) : new Vector2(-150f, -60f);
    }
}
