/// <summary>
/// The glass and glare of one traffic-car lamp. The car sets its light's strength; the lamp makes its lens glow and
/// its flare shine with it, so a lamp reads as lit even where its light reaches nothing (indicators have no reach).
/// </summary>
public class QM_TrafficLamp : Behaviour
{
    public MeshRenderer? lens;
    /// <summary>The lens's glow at full strength.</summary>
    public Color glow = Color.white;
    public LensFlare? flare;
    /// <summary>The flare's intensity at full strength.</summary>
    public float flareBrightness = 1f;

    [NonCopied] private Material? lensMaterial;
    private float shown = -1f;

    /// <summary>Shows the lamp at the given strength (0 dark, 1 full).</summary>
    public void Show(float strength)
    {
        if (strength == shown) return;
        shown = strength;
        if (lens != null)
        {
            lensMaterial ??= lens.material;
            lensMaterial.SetColor(Material.EmissionColor, glow * strength);
        }
        if (flare != null) flare.intensity = flareBrightness * strength;
    }
}
