using Vellowick.Engine;

/// <summary>
/// The flow's colours of one world: the backdrop and ambient light come from the world's tile palette, so a
/// world looks the same started on its own or inside "Game"; the shadow levels and accents are the flow's own.
/// </summary>
public sealed record WorldColours(WorldPalette Palette, Color Shadow, Color Accent, Color Deep)
{
    public Color BackdropTop => Palette.SkyTop;
    public Color BackdropBottom => Palette.SkyBottom;
    public Color AmbientSky => Palette.AmbientSky;
    public Color AmbientEquator => Palette.AmbientEquator;
    public Color AmbientGround => Palette.AmbientGround;

    public static readonly WorldColours Jungle = new(
        WorldPalette.Jungle,
        Shadow: new Color(0.24f, 0.4f, 0.27f),
        Accent: Colours.Gold,
        Deep: new Color(0.1f, 0.26f, 0.17f));

    public static readonly WorldColours Ice = new(
        WorldPalette.Ice,
        Shadow: new Color(0.6f, 0.68f, 0.84f),
        Accent: new Color(0.55f, 0.85f, 1f),
        Deep: new Color(0.2f, 0.24f, 0.44f));

    public static readonly WorldColours Desert = new(
        WorldPalette.Desert,
        Shadow: new Color(0.74f, 0.56f, 0.38f),
        Accent: Colours.Turquoise,
        Deep: new Color(0.45f, 0.24f, 0.14f));

    /// <summary>The colours of a world by its index; worlds past the third repeat the three, as their palettes do.</summary>
    public static WorldColours For(int world)
    {
        var palette = WorldPalette.For(world);
        return palette == WorldPalette.Ice ? Ice : palette == WorldPalette.Desert ? Desert : Jungle;
    }
}
