namespace Engine;

/// <summary>
/// A component on a camera's object that works on the finished picture: after the camera has drawn into
/// <c>source</c>, it must put the result into <c>destination</c> (null: the window), usually
/// with <see cref="Graphics.Blit(Texture, RenderTexture?, Material?)"/>. Only enabled behaviours take part.
/// </summary>
public interface IRenderImageHandler
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>Drawing calls outside the scene's renderers.</summary>
public static class Graphics
{
    /// <summary>Set by the window's draw pass while a camera's picture is being finished.</summary>
    internal static Action<Texture, RenderTexture?, Material?>? blitter;

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the camera's part
    /// of the window) through <paramref name="material"/>: its colour tints the picture. Without a window, or
    /// outside a camera's picture, nothing happens.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        if (source is null || !source) return;
        blitter?.Invoke(source, destination, material);
    }

    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null);
}
