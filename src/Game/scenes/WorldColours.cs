using Vellowick.Engine;

/// <summary>The colours of one world: its backdrop gradient, ambient light, shadow levels and accents.</summary>
public sealed record WorldColours(
    Color BackdropTop,
    Color BackdropBottom,
    Color AmbientSky,
    Color AmbientEquator,
    Color AmbientGround,
    Color Shadow,
    Color Accent,
    Color Deep)
{
    public static readonly WorldColours Jungle = new(
        new Color(0.62f, 0.8f, 0.6f),
        new Color(0.16f, 0.34f, 0.24f),
        new Color(0.58f, 0.68f, 0.6f),
        new Color(0.42f, 0.46f, 0.36f),
        new Color(0.26f, 0.22f, 0.16f),
        new Color(0.24f, 0.4f, 0.27f),
        new Color(1f, 0.8f, 0.25f),
        new Color(0.1f, 0.26f, 0.17f));

    public static readonly WorldColours Ice = new(
        new Color(0.88f, 0.93f, 0.98f),
        new Color(0.44f, 0.5f, 0.76f),
        new Color(0.72f, 0.8f, 0.92f),
        new Color(0.55f, 0.58f, 0.7f),
        new Color(0.36f, 0.34f, 0.5f),
        new Color(0.6f, 0.68f, 0.84f),
        new Color(0.55f, 0.85f, 1f),
        new Color(0.2f, 0.24f, 0.44f));

    public static readonly WorldColours Desert = new(
        new Color(0.99f, 0.88f, 0.64f),
        new Color(0.8f, 0.5f, 0.32f),
        new Color(0.78f, 0.72f, 0.62f),
        new Color(0.6f, 0.5f, 0.38f),
        new Color(0.4f, 0.28f, 0.2f),
        new Color(0.74f, 0.56f, 0.38f),
        new Color(0.25f, 0.78f, 0.72f),
        new Color(0.45f, 0.24f, 0.14f));

    /// <summary>The palette of a world by its index; worlds past the third repeat the three.</summary>
    public static WorldColours For(int world) => (((world % 3) + 3) % 3) switch
    {
        0 => Jungle,
        1 => Ice,
        _ => Desert,
    };
}
