using System.Numerics;

namespace Engine;

/// <summary>
/// A picture for an <see cref="Image"/>: a rectangle of a <see cref="Texture2D"/>, or a procedural rounded
/// rectangle with no pixels at all (drawn as a shape, sharp at any size).
/// </summary>
public sealed class Sprite : Object
{
    public Texture2D? texture { get; private set; }

    /// <summary>The part of the texture used, in pixels from its lower-left corner.</summary>
    public Rect rect { get; private set; }

    /// <summary>Pivot as a fraction of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; private set; } = new(0.5f, 0.5f);

    /// <summary>Corner radius of a procedural rounded rectangle, in canvas units; 0 for a square one.</summary>
    public float cornerRadius { get; private set; }

    public bool isProcedural => texture is null;

    private Sprite(string name) => this.name = name;

    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        if (texture is null)
        {
            Debug.LogError("Sprite.Create needs a texture.");
            return null;
        }
        var clamped = Rect.MinMaxRect(Math.Clamp(rect.xMin, 0, texture.width), Math.Clamp(rect.yMin, 0, texture.height),
            Math.Clamp(rect.xMax, 0, texture.width), Math.Clamp(rect.yMax, 0, texture.height));
        if (clamped.width <= 0 || clamped.height <= 0)
        {
            Debug.LogError($"Sprite rectangle {rect} lies outside texture {texture.name} ({texture.width}x{texture.height}).");
            return null;
        }
        return new Sprite(texture.name) { texture = texture, rect = clamped, pivot = pivot };
    }

    /// <summary>The whole texture.</summary>
    public static Sprite? Create(Texture2D texture) => texture is null ? null : Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public static Sprite RoundedRectangle(string name, float cornerRadius) => new(name) { cornerRadius = MathF.Max(0f, cornerRadius) };
}
