using System.Numerics;

namespace Engine;

/// <summary>
/// A text label at a place in the world (dial read-outs, signs). It stands in for real 3-D text: each camera
/// that draws to the window shows it over its picture at the label's position, facing the viewer, sized by
/// distance so that a line is <see cref="characterSize"/> × <see cref="fontSize"/> / 100 metres tall. It is not
/// hidden behind other objects.
/// </summary>
public sealed class TextMesh : Behaviour, IRegistered
{
    public string text = "";

    /// <summary>Nominal size; 0 means 13.</summary>
    public int fontSize;

    public float characterSize = 1f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;

    int IRegistered.registryIndex { get; set; } = -1;
    internal static readonly Registry<TextMesh> active = new();

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => active.Clear();

    public override void OnEnable() => active.Add(this);
    public override void OnDisable() => active.Remove(this);

    /// <summary>Height of one line in metres.</summary>
    public float lineHeight => characterSize * (fontSize > 0 ? fontSize : 13) / 100f;

    /// <summary>
    /// Where a camera shows the label: the anchor point in screen pixels (origin bottom left) and the line height
    /// in pixels; false when the label is behind the camera, hidden by its layer or too small to read.
    /// </summary>
    internal bool Placement(Camera camera, out Vector2 screen, out float pixelsPerLine)
    {
        screen = default;
        pixelsPerLine = 0f;
        if (string.IsNullOrEmpty(text) || (camera.cullingMask & (1 << gameObject.layer)) == 0) return false;
        var p = camera.WorldToScreenPoint(transform.position);
        if (p.Z <= camera.nearClipPlane) return false;
        float viewHeight = camera.orthographic ? camera.orthographicSize * 2f : 2f * p.Z * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        pixelsPerLine = lineHeight / viewHeight * camera.pixelHeight;
        screen = new Vector2(p.X, p.Y);
        return pixelsPerLine >= 2f;
    }
}
