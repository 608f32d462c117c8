using Vellowick.Engine;

/// <summary>The colours of one world: its tiles, its sky and its light.</summary>
public sealed record WorldPalette
{
    public required string Name { get; init; }

    /// <summary>Floor tops, two shades laid out like a chequer so cells can be counted.</summary>
    public required Color Floor { get; init; }
    public required Color FloorAlt { get; init; }

    /// <summary>The earth under the floor (block sides and the root under each block).</summary>
    public required Color Earth { get; init; }

    public required Color Wall { get; init; }
    public required Color WallTop { get; init; }

    /// <summary>The inside of a deadly pit.</summary>
    public required Color Pit { get; init; }
    public required Color PitRim { get; init; }

    /// <summary>The stepping stones that mark a pit or pool a boulder can fill.</summary>
    public required Color Shallow { get; init; }

    /// <summary>Exit frame, its closed slab and the glow of an open exit.</summary>
    public required Color Frame { get; init; }
    public required Color Slab { get; init; }
    public required Color ExitGlow { get; init; }

    /// <summary>The start tile's mark and other small highlights.</summary>
    public required Color Accent { get; init; }

    public required Color Boulder { get; init; }
    public required Color Dust { get; init; }
    public required Color ChestWood { get; init; }

    /// <summary>The slick top of glide tiles and the shine that runs across it.</summary>
    public required Color Glide { get; init; }
    public required Color GlideShine { get; init; }

    /// <summary>The weathered top of floors that crumble, and their cracks.</summary>
    public required Color Crumble { get; init; }
    public required Color Crack { get; init; }

    /// <summary>Springs' coils, spikes, and the housings of buttons, doors and spikes.</summary>
    public required Color Metal { get; init; }
    public required Color Housing { get; init; }

    /// <summary>The top of a spring.</summary>
    public required Color SpringPad { get; init; }

    public required Color SkyTop { get; init; }
    public required Color SkyBottom { get; init; }
    public required Color AmbientSky { get; init; }
    public required Color AmbientEquator { get; init; }
    public required Color AmbientGround { get; init; }
    public required Color Sun { get; init; }

    /// <summary>
    /// The colours that link a button to its targets, one per <see cref="TileTint"/> value, the same in every world;
    /// each also has its symbol (see <see cref="TileTemplates"/>).
    /// </summary>
    public static readonly Color[] Tints =
    [
        new(0.88f, 0.22f, 0.18f),
        new(0.2f, 0.42f, 0.95f),
        new(0.7f, 0.3f, 0.88f),
        new(0.18f, 0.85f, 0.42f),
    ];

    /// <summary>The symbol drawn on tinted parts, pale against every tint.</summary>
    public static readonly Color TintSymbol = new(0.98f, 0.97f, 0.92f);

    public static Color Gold => Colours.Gold;
    public static Color GoldGlow => Colours.GoldGlow;

    public static readonly WorldPalette Jungle = new()
    {
        Name = "Jungle",
        Floor = new Color(0.33f, 0.51f, 0.25f),
        FloorAlt = new Color(0.28f, 0.45f, 0.21f),
        Earth = new Color(0.43f, 0.3f, 0.19f),
        Wall = new Color(0.37f, 0.37f, 0.31f),
        WallTop = new Color(0.1f, 0.27f, 0.12f),
        Pit = new Color(0.06f, 0.1f, 0.05f),
        PitRim = new Color(0.33f, 0.24f, 0.15f),
        Shallow = new Color(0.97f, 0.94f, 0.86f),
        Frame = new Color(0.55f, 0.52f, 0.42f),
        Slab = new Color(0.36f, 0.34f, 0.28f),
        ExitGlow = new Color(1f, 0.86f, 0.42f),
        Accent = new Color(0.95f, 0.78f, 0.35f),
        Boulder = new Color(0.7f, 0.68f, 0.6f),
        Dust = new Color(0.75f, 0.66f, 0.5f, 0.7f),
        ChestWood = new Color(0.5f, 0.32f, 0.17f),
        Glide = new Color(0.32f, 0.62f, 0.6f),
        GlideShine = new Color(0.78f, 0.95f, 0.9f),
        Crumble = new Color(0.62f, 0.52f, 0.34f),
        Crack = new Color(0.2f, 0.13f, 0.07f),
        Metal = new Color(0.55f, 0.55f, 0.58f),
        Housing = new Color(0.2f, 0.18f, 0.15f),
        SpringPad = new Color(0.95f, 0.65f, 0.2f),
        SkyTop = new Color(0.6f, 0.82f, 0.7f),
        SkyBottom = new Color(0.17f, 0.36f, 0.27f),
        AmbientSky = new Color(0.56f, 0.66f, 0.6f),
        AmbientEquator = new Color(0.42f, 0.47f, 0.36f),
        AmbientGround = new Color(0.27f, 0.23f, 0.16f),
        Sun = new Color(1f, 0.9f, 0.72f),
    };

    public static readonly WorldPalette Ice = new()
    {
        Name = "Ice",
        Floor = new Color(0.58f, 0.7f, 0.84f),
        FloorAlt = new Color(0.52f, 0.64f, 0.81f),
        Earth = new Color(0.36f, 0.44f, 0.62f),
        Wall = new Color(0.81f, 0.87f, 0.96f),
        WallTop = new Color(0.96f, 0.97f, 0.99f),
        Pit = new Color(0.08f, 0.11f, 0.25f),
        PitRim = new Color(0.33f, 0.39f, 0.54f),
        Shallow = new Color(0.25f, 0.28f, 0.35f),
        Frame = new Color(0.52f, 0.6f, 0.76f),
        Slab = new Color(0.38f, 0.42f, 0.6f),
        ExitGlow = new Color(0.38f, 0.8f, 1f),
        Accent = new Color(0.55f, 0.5f, 0.85f),
        Boulder = new Color(0.39f, 0.37f, 0.54f),
        Dust = new Color(0.95f, 0.97f, 1f, 0.75f),
        ChestWood = new Color(0.45f, 0.4f, 0.55f),
        Glide = new Color(0.55f, 0.8f, 0.97f),
        GlideShine = new Color(1f, 1f, 1f),
        Crumble = new Color(0.6f, 0.67f, 0.84f),
        Crack = new Color(0.16f, 0.2f, 0.4f),
        Metal = new Color(0.5f, 0.52f, 0.6f),
        Housing = new Color(0.2f, 0.22f, 0.34f),
        SpringPad = new Color(0.98f, 0.55f, 0.35f),
        SkyTop = new Color(0.8f, 0.88f, 0.98f),
        SkyBottom = new Color(0.46f, 0.45f, 0.7f),
        AmbientSky = new Color(0.7f, 0.76f, 0.9f),
        AmbientEquator = new Color(0.55f, 0.55f, 0.7f),
        AmbientGround = new Color(0.36f, 0.32f, 0.52f),
        Sun = new Color(1f, 0.94f, 0.84f),
    };

    public static readonly WorldPalette Desert = new()
    {
        Name = "Desert",
        Floor = new Color(0.81f, 0.69f, 0.46f),
        FloorAlt = new Color(0.77f, 0.63f, 0.41f),
        Earth = new Color(0.74f, 0.52f, 0.29f),
        Wall = new Color(0.47f, 0.24f, 0.15f),
        WallTop = new Color(0.37f, 0.18f, 0.12f),
        Pit = new Color(0.16f, 0.09f, 0.06f),
        PitRim = new Color(0.62f, 0.4f, 0.24f),
        Shallow = new Color(0.98f, 0.97f, 0.91f),
        Frame = new Color(0.72f, 0.42f, 0.3f),
        Slab = new Color(0.5f, 0.32f, 0.22f),
        ExitGlow = new Color(0.3f, 0.9f, 0.82f),
        Accent = new Color(0.22f, 0.72f, 0.7f),
        Boulder = new Color(0.42f, 0.32f, 0.25f),
        Dust = new Color(0.95f, 0.83f, 0.6f, 0.75f),
        ChestWood = new Color(0.55f, 0.33f, 0.2f),
        Glide = new Color(0.25f, 0.7f, 0.72f),
        GlideShine = new Color(0.85f, 1f, 0.96f),
        Crumble = new Color(0.95f, 0.84f, 0.62f),
        Crack = new Color(0.42f, 0.24f, 0.12f),
        Metal = new Color(0.45f, 0.42f, 0.4f),
        Housing = new Color(0.3f, 0.18f, 0.12f),
        SpringPad = new Color(0.3f, 0.75f, 0.7f),
        SkyTop = new Color(0.98f, 0.86f, 0.62f),
        SkyBottom = new Color(0.86f, 0.54f, 0.38f),
        AmbientSky = new Color(0.78f, 0.72f, 0.6f),
        AmbientEquator = new Color(0.62f, 0.5f, 0.38f),
        AmbientGround = new Color(0.4f, 0.28f, 0.18f),
        Sun = new Color(1f, 0.88f, 0.68f),
    };

    /// <summary>The palette of a world: 0 Jungle, 1 Ice, 2 Desert; worlds past the third repeat the three.</summary>
    public static WorldPalette For(int world) => (((world % 3) + 3) % 3) switch
    {
        1 => Ice,
        2 => Desert,
        _ => Jungle,
    };
}
