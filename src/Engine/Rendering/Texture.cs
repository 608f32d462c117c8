using System.Numerics;

namespace Vellowick.Engine;

/// <summary>
/// A picture by name and pixel size. The engine keeps no pixels: the backend draws the picture registered under
/// <see cref="EngineObject.Name"/>.
/// </summary>
public sealed class Texture : EngineObject
{
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }
}

/// <summary>A part of a texture with a pivot (0..1 across the part) and a scale of pixels per world unit.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture in pixels.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "A sprite needs a positive number of pixels per unit.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }
}

/// <summary>What the graphics device does that the engine's users may need to know.</summary>
public static class GraphicsDevice
{
    /// <summary>Whether texture coordinates start at the top of a picture (false for OpenGL, which starts at the bottom).</summary>
    public static bool UvStartsAtTop { get; set; }
}
