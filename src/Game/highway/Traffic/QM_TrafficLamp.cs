/// <summary>
/// The glass and glare of one traffic-car lamp. The car sets its light's strength; the lamp makes its lens glow and
/// its flare shine with it, so a lamp reads as lit even where its light reaches nothing (indicators have no reach).
/// </summary>
/// <remarks>
/// Lenses in the same state share one material (a glass, a glow and a strength: a car's lamps take only a few
/// strengths), so the same lens on every car of a kind is drawn in one call instead of one call per car.
/// </remarks>
public class QM_TrafficLamp : Behaviour
{
    public MeshRenderer? lens;
    /// <summary>The lens's glow at full strength.</summary>
    public Color glow = Color.white;
    public LensFlare? flare;
    /// <summary>The flare's intensity at full strength.</summary>
    public float flareBrightness = 1f;

    [NonCopied] private Material? glass;
    private float shown = -1f;

    private static readonly Dictionary<(Material glass, Color emission), Material> states = new();
    private static readonly Dictionary<Material, Material> glassOf = new();

    static QM_TrafficLamp() => Host.Resetting += () =>
    {
        states.Clear();
        glassOf.Clear();
    };

    /// <summary>Shows the lamp at the given strength (0 dark, 1 full).</summary>
    public void Show(float strength)
    {
        if (strength == shown) return;
        shown = strength;
        if (lens != null)
        {
            glass ??= GlassOf(lens.sharedMaterial);
            if (glass is not null) lens.sharedMaterial = State(glass, glow * strength);
        }
        if (flare != null) flare.intensity = flareBrightness * strength;
    }

    /// <summary>Makes the lens of each strength ahead of time, so showing it later makes nothing new.</summary>
    public void Prepare(ReadOnlySpan<float> strengths)
    {
        if (lens == null) return;
        glass ??= GlassOf(lens.sharedMaterial);
        if (glass is null) return;
        foreach (float strength in strengths) State(glass, glow * strength);
    }

    // A lens copied from a lamp that was already lit holds a state material: its glass is the one it was made from.
    private static Material? GlassOf(Material? material) =>
        material != null && glassOf.TryGetValue(material, out var source) ? source : material;

    private static Material State(Material glass, Color emission)
    {
        if (states.TryGetValue((glass, emission), out var state) && state != null) return state;
        state = new Material(glass) { name = glass.name + " (Lit)" };
        state.SetColor(Material.EmissionColor, emission);
        states[(glass, emission)] = state;
        glassOf[state] = glass;
        return state;
    }
}
