/*
 * Builds the template objects for one palette's look and stamps copies of them into a level.
 * Callers start at For, which finds or makes the set for the current world; the coin, dust and
 * boulder are built with the set, while a tile kind is built when TileTemplate is first asked for
 * it. BuildTile lays out primitives under a root and its Block child, adds the tile component, and
 * only then hands that component the parts it needs. CreateTile copies and places a tile, after
 * which AddCoin, AddBoulder and ShowShallow dress that one copy. The names Block, Top and Inside
 * serve as lookup paths, so renaming one makes the step that searches for it silently do nothing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// The template objects of one world's look: a template per tile kind, the coin, the boulder with its dust, all
/// built from primitives with the fields the board animates (visual block, coin and boulder objects, the chest lid,
/// the lava surface). Levels are made by copying them.
/// </summary>
public sealed partial class TileTemplates
{
    /// <summary>Where the character stands on these tiles: just above the block's top face.</summary>
    public static readonly Vector3 PlayerOffset = new(0f, 0.05f, 0f);

    /// <summary>
    /// Measured from where the character stands, not from the tile's origin: AddCoin adds it on top
    /// of the tile's playerOffset.
    /// </summary>
    private const float CoinLowHeight = 0.55f;
    /// <summary>
    /// The rock's diameter. BuildBoulder scales the rock by it and AddBoulder lifts the boulder by
    /// half of it, so both follow a change here.
    /// </summary>
    private const float BoulderSize = 0.66f;

    /// <summary>
    /// The outer key is held weakly, so this cache does not keep a World alive, and a world's
    /// templates can be collected along with it. The inner key is the palette's name.
    /// </summary>
    private static readonly ConditionalWeakTable<World, Dictionary<string, TileTemplates>> Cache = new();

    /// <summary>
    /// The lava's colours come from Colours and not from the palette, so lava looks the same in
    /// every palette and BuildLava can be static.
    /// </summary>
    private static readonly Color LavaHot = Colours.LavaHot;
    private static readonly Color LavaCrust = Colours.LavaCrust;
    private static readonly Color LavaGlint = Colours.LavaGlint;
    private static readonly Color Basalt = Colours.Basalt;
    private static readonly Color Soot = Colours.Soot;

    /// <summary>
    /// Filled by TileTemplate as kinds are asked for. Each entry is the source of later copies, so
    /// a change made to a template shows in the tiles copied after it.
    /// </summary>
    private readonly Dictionary<TileKind, SceneObject> _tiles = [];

    /// <summary>
    /// The order matters: the builders read Palette, and BuildBoulder hands Dust to the boulder's
    /// effects, so Dust must exist before Boulder. Tiles are left out here because they are built
    /// on demand.
    /// </summary>
    private TileTemplates(WorldPalette palette)
    {
        Palette = palette;
        Coin = BuildCoin();
        Dust = BuildDust();
        Boulder = BuildBoulder();
    }

    public WorldPalette Palette { get; }

    public SceneObject Coin { get; }

    public SceneObject Boulder { get; }

    /// <summary>The puff a boulder makes when it starts to roll.</summary>
    public SceneObject Dust { get; }

    /// <summary>The templates of a palette in the current world, made on first use.</summary>
    public static TileTemplates For(WorldPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var perWorld = Cache.GetOrCreateValue(World.Current);
        // The name alone decides a match: a second palette with the same name gets the templates
        // built from the first, whatever its colours are.
        if (!perWorld.TryGetValue(palette.Name, out var templates))
            perWorld[palette.Name] = templates = new TileTemplates(palette);
        return templates;
    }

    /// <summary>The tile class that stands for a kind.</summary>
    public static Type? ClassOf(TileKind kind) => kind switch
    {
        TileKind.Solid => typeof(SolidTile),
        TileKind.Start => typeof(StartTile),
        TileKind.Wall => typeof(WallTile),
        TileKind.Finish => typeof(FinishTile),
        TileKind.Treasure => typeof(TreasureTile),
        TileKind.Danger => typeof(DangerTile),
        TileKind.Lava => typeof(LavaTile),
        TileKind.Floor => typeof(FloorTile),
        TileKind.Glide => typeof(GlideTile),
        TileKind.GlideCrumble => typeof(GlideCrumbleTile),
        TileKind.Spring => typeof(JumpTile),
        TileKind.ToggleButton => typeof(ToggleButton),
        TileKind.HoldButton => typeof(HoldButton),
        TileKind.TimerButton => typeof(TimerButton),
        TileKind.Door => typeof(DoorTile),
        TileKind.Spikes => typeof(SpikeTile),
        TileKind.Torch => typeof(TorchTile),
        TileKind.IceBlock => typeof(IceBlockTile),
        TileKind.DartTrap => typeof(DartTrapTile),
        TileKind.FlameTrap => typeof(FlameTrapTile),
        TileKind.WindTrap => typeof(WindTrapTile),
        TileKind.Track => typeof(PathTile),
        TileKind.TrackDoor => typeof(PathDoorTile),
        TileKind.TrackButton => typeof(PathTileButton),
        TileKind.LoopDetector => typeof(LoopDetectorTile),
        _ => null,
    };

    /// <summary>The template of a kind.</summary>
    public SceneObject TileTemplate(TileKind kind)
    {
        // The entry is stored only after BuildTile returns, so a kind that throws leaves nothing
        // behind and throws again on the next request.
        if (!_tiles.TryGetValue(kind, out var template))
            _tiles[kind] = template = BuildTile(kind);
        return template;
    }

    /// <summary>A tile of a kind at its cell, a child of the level's tile parent.</summary>
    public Tile CreateTile(TileKind kind, Transform parent, Vector2Int cell)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = Objects.Instantiate(TileTemplate(kind), parent);
        obj.Name = $"{TileKinds.Of(kind).ClassName} {cell}";
        // Cells are one unit apart and the cell's Y runs along Z, so cell (3, 2) lands at (3, 0,
        // 2). The chequer below paints cells with an odd sum, such as (2, 1); testing for "not 0"
        // also covers negative sums, whose remainder is -1. Kinds without a Top directly under
        // Block, such as Glide, keep their colour.
        obj.Transform.LocalPosition = new Vector3(cell.X, 0f, cell.Y);
        // Two shades of floor in a chequer make the cells easy to count.
        if ((cell.X + cell.Y) % 2 != 0 && obj.Transform.Find("Block/Top") is { } top && top.SceneObject.GetComponent<Renderer>() is { } r)
            r.Material.Color = Palette.FloorAlt;
        return obj.GetComponent<Tile>()!;
    }

    /// <summary>Puts a coin on a tile, at its low height.</summary>
    public SceneObject AddCoin(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var coin = Objects.Instantiate(Coin, tile.Transform);
        // Set in world space from the tile's own playerOffset, so the coin follows tiles on which
        // the character stands higher. With the usual 0.05 it hangs 0.6 above the tile's origin;
        // on a spring, whose offset is 0.01 + 0.2 + 0.06 + 0.05 = 0.32, it hangs at 0.87.
        coin.Transform.Position = tile.Transform.Position + tile.playerOffset + new Vector3(0f, CoinLowHeight, 0f);
        tile.HasCoin = true;
        tile.coinObject = coin;
        return coin;
    }

    /// <summary>Puts a boulder on a tile; it carries its push effects.</summary>
    public SceneObject AddBoulder(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var boulder = Objects.Instantiate(Boulder, tile.Transform);
        // The rock is centred on its own origin, so lifting it by its radius of 0.33 rests its
        // underside at the height where the character would stand. The turn below depends only on
        // the cell, so a level looks the same each time: cell (3, 2) gives 159 + 58 = 217 degrees.
        boulder.Transform.Position = tile.Transform.Position + tile.playerOffset + new Vector3(0f, BoulderSize / 2f, 0f);
        // Each boulder sits turned a little differently.
        boulder.Transform.LocalRotation = Rotations.Euler(0f, (tile.Position.X * 53 + tile.Position.Y * 29) % 360, 0f);
        // The flag and the object are set together, as in AddCoin, so the tile's state agrees with
        // what hangs on it.
        tile.hasBoulder = true;
        tile.boulderObject = boulder;
        return boulder;
    }

    // ------------------------------------------------------------------ tiles

    private SceneObject BuildTile(TileKind kind)
    {
        // Checked before anything is created, so an unsupported kind leaves no half-built
        // template. A new kind needs an entry in ClassOf as well as a case in the switch below.
        var type = ClassOf(kind) ?? throw new NotSupportedException($"Tile kind '{TileKinds.Of(kind).ClassName}' has no tile class.");
        var root = SceneObject.CreateTemplate(TileKinds.Of(kind).ClassName);

        // These hold parts made while the shapes are built, because the tile component that needs
        // them is added only after the switch. They stay null for kinds that have no such part.
        SceneObject? lid = null;
        Renderer? lava = null;
        FinishVisual? finishVisual = null;
        Action<Tile>? wire = null;
        if (kind == TileKind.Wall)
            BuildWallTop(root); // the first child, so the wall's top can be hidden alone

        // Shapes under Block are placed in its space, where a floor's top face lies at 0.5. Parts
        // hung from the root instead do not move when the tile animates its block.
        var block = root.CreateChild("Block");
        block.Transform.LocalPosition = new Vector3(0f, Tile.BaseYOffset, 0f);
        switch (kind)
        {
            case TileKind.Danger:
                BuildPit(block, Palette.PitRim, Palette.Pit);
                break;
            case TileKind.Lava:
                lava = BuildLava(root, block);
                break;
            case TileKind.Finish:
                BuildFloorBlock(block, Palette.Frame);
                finishVisual = BuildExit(root);
                break;
            case TileKind.Treasure:
                BuildFloorBlock(block, Palette.Floor);
                (lid, finishVisual) = BuildChest(root);
                break;
            case TileKind.Wall:
                BuildFloorBlock(block, Palette.Wall);
                break;
            // BuildMechanism returns null for kinds with nothing left to hand over. For the two
            // crumbling kinds, Floor and GlideCrumble, it hangs the pieces from the root, so their
            // Block stays empty.
            case TileKind.Floor or TileKind.Glide or TileKind.GlideCrumble or TileKind.Spring or TileKind.ToggleButton
                or TileKind.HoldButton or TileKind.TimerButton or TileKind.Door or TileKind.Spikes:
                wire = BuildMechanism(kind, root, block);
                break;
            case TileKind.Torch or TileKind.IceBlock or TileKind.DartTrap or TileKind.FlameTrap or TileKind.WindTrap
                or TileKind.Track or TileKind.TrackDoor or TileKind.TrackButton or TileKind.LoopDetector:
                wire = BuildHazard(kind, root, block);
                break;
            default:
                // Of the kinds that ClassOf knows, Solid and Start come here; Start gets its ring
                // afterwards.
                BuildFloorBlock(block, Palette.Floor);
                break;
        }
        if (kind == TileKind.Start)
            BuildStartMark(root);

        // The class comes from ClassOf, so it must derive from Tile or this cast throws.
        var tile = (Tile)root.AddComponent(type);
        // The common default, set before wire runs because a spring's action replaces it with a
        // higher offset.
        tile.playerOffset = PlayerOffset;
        tile.blockTransform = block.Transform;
        if (tile is TreasureTile treasure)
            treasure._treasureLid = lid;
        if (tile is LavaTile lavaTile)
            lavaTile._lavaRenderer = lava;
        // Only Finish and Treasure make a visual, so the cast holds as long as the classes of both
        // are FinishTile or derive from it.
        if (finishVisual is not null)
            finishVisual.finish = (FinishTile)tile;
        // Comes last, so that a kind's own settings win over the common ones above.
        wire?.Invoke(tile);
        return root;
    }

    /// <summary>A block of earth with a top slab of the given colour and a root hanging under it.</summary>
    private void BuildFloorBlock(SceneObject block, Color top)
    {
        // CreateTile looks this slab up as "Block/Top" and repaints it with FloorAlt on odd cells,
        // whatever colour was passed in here.
        var topSlab = Primitives.Create(PrimitiveShape.Cube, "Top", top, block);
        // With a thickness of 0.18 the slab runs from 0.32 to 0.5. Its width of 0.96 leaves a gap
        // of 0.04 between neighbouring cells.
        topSlab.Transform.LocalPosition = new Vector3(0f, 0.41f, 0f);
        topSlab.Transform.LocalScale = new Vector3(0.96f, 0.18f, 0.96f);
        BuildEarth(block);
    }

    /// <summary>
    /// The lower body shared by blocks with different tops. The earth reaches up to 0.02 + 0.3 =
    /// 0.32, just where a top slab 0.18 thick and centred at 0.41 begins, so a top that is moved or
    /// thinned opens a gap.
    /// </summary>
    private void BuildEarth(SceneObject block)
    {
        var earth = Primitives.Create(PrimitiveShape.Cube, "Earth", Palette.Earth, block);
        earth.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        earth.Transform.LocalScale = new Vector3(0.9f, 0.6f, 0.9f);
        // Multiplying a colour scales its alpha too, so alpha is put back to 1. The root's top at
        // -0.2 reaches 0.08 into the earth, which leaves no visible join.
        var root = Primitives.Create(PrimitiveShape.Cube, "Root", (Palette.Earth * 0.8f) with { A = 1f }, block);
        root.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        root.Transform.LocalScale = new Vector3(0.55f, 0.4f, 0.55f);
    }

    /// <summary>
    /// Stands on the tile from 0 to 0.72 and hangs from the root beside Block, not inside it.
    /// BuildTile calls this before it creates Block, which keeps it the root's first child.
    /// </summary>
    private void BuildWallTop(SceneObject root)
    {
        var top = Primitives.Create(PrimitiveShape.Cube, "TopWall", Palette.Wall, root);
        top.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        top.Transform.LocalScale = new Vector3(0.9f, 0.72f, 0.9f);
        // The cap is a child of the wall's top so that hiding the top hides it too.
        var cap = Primitives.Create(PrimitiveShape.Cube, "Cap", Palette.WallTop, top);
        // These numbers are multiplied by the scale of the wall's top: the cap's centre lies at
        // 0.36 + 0.56 * 0.72, about 0.76, and its width is 1.06 * 0.9, about 0.95, so it overhangs
        // the wall slightly.
        cap.Transform.LocalPosition = new Vector3(0f, 0.56f, 0f);
        cap.Transform.LocalScale = new Vector3(1.06f, 0.2f, 1.06f);
    }

    /// <summary>
    /// The ring is really two discs. The inner one has the floor's colour and lies 0.008 higher, so
    /// it covers the middle and leaves a band 0.1 wide showing.
    /// </summary>
    private void BuildStartMark(SceneObject root)
    {
        var ring = Primitives.Create(PrimitiveShape.Cylinder, "StartRing", Palette.Accent, root);
        ring.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
        ring.Transform.LocalScale = new Vector3(0.72f, 0.02f, 0.72f);
        var inner = Primitives.Create(PrimitiveShape.Cylinder, "StartInner", Palette.Floor, root);
        inner.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        inner.Transform.LocalScale = new Vector3(0.52f, 0.02f, 0.52f);
    }

    /// <summary>A rim around a recessed inside: the danger pit and the lava pool share it.</summary>
    private void BuildPit(SceneObject block, Color rim, Color inside)
    {
        for (var i = 0; i < 4; i++)
        {
            // Bars 0 and 1 run the full 0.96 along X; bars 2 and 3 fit between them, hence their
            // length of 0.96 - 2 * 0.16 = 0.64. Within each pair, the even bar takes the negative
            // side.
            var alongX = i < 2;
            var side = i % 2 == 0 ? -1f : 1f;
            var bar = Primitives.Create(PrimitiveShape.Cube, "Rim", rim, block);
            bar.Transform.LocalPosition = alongX ? new Vector3(0f, 0.4f, side * 0.4f) : new Vector3(side * 0.4f, 0.4f, 0f);
            bar.Transform.LocalScale = alongX ? new Vector3(0.96f, 0.2f, 0.16f) : new Vector3(0.16f, 0.2f, 0.64f);
        }
        // ShowShallow finds this part as "Block/Inside" to lighten it. Its top lies at 0.28, which
        // is 0.22 below the rim's upper face.
        var hole = Primitives.Create(PrimitiveShape.Cube, "Inside", inside, block);
        hole.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        hole.Transform.LocalScale = new Vector3(0.66f, 0.56f, 0.66f);
        // The earth stays below the inside so the pit reads dark and deep.
        var earth = Primitives.Create(PrimitiveShape.Cube, "Earth", Palette.Earth, block);
        earth.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        earth.Transform.LocalScale = new Vector3(0.9f, 0.55f, 0.9f);
    }

    /// <summary>
    /// Marks a pit or pool that a boulder can fill: a ring of stepping stones in the palette's contrasting colour
    /// around its inside, and a pit's inside shows shallower.
    /// </summary>
    public void ShowShallow(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        // The marks are added to this one tile, not to its template. Each call adds another ring,
        // so call it once per tile.
        var marks = tile.SceneObject.CreateChild("Shallow");
        for (var i = 0; i < 8; i++)
        {
            // Corners and edge middles, leaving the hazard itself visible in the middle.
            var angle = i * MathF.Tau / 8f;
            // Even steps fall on the edge middles, at 0, 90, 180 and 270 degrees, and odd ones on
            // the corners. A corner stone at 0.3 lies only about 0.21 out along each axis, which
            // keeps it inside the square opening.
            var reach = i % 2 == 0 ? 0.24f : 0.3f;
            var stone = Primitives.Create(PrimitiveShape.Sphere, "Stone", Palette.Shallow, marks);
            stone.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * reach, -0.06f, MathF.Sin(angle) * reach);
            stone.Transform.LocalScale = new Vector3(0.17f, 0.09f, 0.17f);
            stone.GetComponent<Renderer>()!.CastShadows = false;
        }
        // Only the pit built by BuildPit has this part. Lava has none, so there the search finds
        // nothing and the stones are the whole mark.
        if (tile.Transform.Find("Block/Inside") is { } inside && inside.SceneObject.GetComponent<Renderer>() is { } r)
            r.Material.Color = Color.Lerp(Palette.Pit, Palette.PitRim, 0.35f);
    }

    /// <summary>
    /// Makes its own basalt rim in the layout BuildPit uses, but 0.22 high, so it stands 0.01 above
    /// an ordinary block's top. The returned renderer is that of the molten surface alone, which
    /// BuildTile gives to the LavaTile.
    /// </summary>
    private static Renderer BuildLava(SceneObject root, SceneObject block)
    {
        for (var i = 0; i < 4; i++)
        {
            var alongX = i < 2;
            var side = i % 2 == 0 ? -1f : 1f;
            var bar = Primitives.Create(PrimitiveShape.Cube, "Rim", Basalt, block);
            bar.Transform.LocalPosition = alongX ? new Vector3(0f, 0.4f, side * 0.4f) : new Vector3(side * 0.4f, 0.4f, 0f);
            bar.Transform.LocalScale = alongX ? new Vector3(0.96f, 0.22f, 0.16f) : new Vector3(0.16f, 0.22f, 0.64f);
        }
        var body = Primitives.Create(PrimitiveShape.Cube, "Body", Soot, block);
        body.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        body.Transform.LocalScale = new Vector3(0.9f, 0.7f, 0.9f);

        // The pool hangs from the root, so its heights are measured from the tile's origin and not
        // in the block's space like the rim and body.
        var pool = root.CreateChild("Pool");
        pool.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var surface = Primitives.Create(PrimitiveShape.Cube, "Lava", LavaHot, pool, ShaderKind.Unlit);
        surface.Transform.LocalScale = new Vector3(0.66f, 0.04f, 0.66f);
        var renderer = surface.GetComponent<Renderer>()!;
        renderer.CastShadows = false;
        renderer.SharedMaterial!.SetColor(Material.EmissionProperty, LavaHot);

        var flow = pool.AddComponent<LavaSurface>();
        for (var i = 0; i < 3; i++)
        {
            var crust = Primitives.Create(PrimitiveShape.Sphere, "Crust", LavaCrust, pool);
            // The three crusts start on the same spot, level with the lava's upper face so that
            // half of each shows, and are handed to LavaSurface through its list. They shrink in
            // turn: 0.16, 0.13 and 0.1 wide.
            crust.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            crust.Transform.LocalScale = new Vector3(0.16f - 0.03f * i, 0.04f, 0.11f - 0.015f * i);
            crust.GetComponent<Renderer>()!.CastShadows = false;
            flow.crusts.Add(crust.Transform);
            // A hot glint beside each crust, carried round with it, so the pool reads as glowing.
            var glint = Primitives.Create(PrimitiveShape.Sphere, "Glint", LavaGlint, crust, ShaderKind.Unlit);
            // Position and scale are multiplied by the crust's own: beside the first crust, -1.3 *
            // 0.16 puts the glint about 0.21 to its left. Glints therefore shrink along with their
            // crusts.
            glint.Transform.LocalPosition = new Vector3(-1.3f, 0f, 0.5f);
            glint.Transform.LocalScale = new Vector3(0.9f, 0.8f, 1.1f);
            glint.GetComponent<Renderer>()!.CastShadows = false;
        }
        return renderer;
    }

    /// <summary>A stone arch facing the camera, sealed by a slab while closed, glowing once open.</summary>
    private FinishVisual BuildExit(SceneObject root)
    {
        var arch = root.CreateChild("Arch");
        foreach (var side in new[] { -1f, 1f })
        {
            var pillar = Primitives.Create(PrimitiveShape.Cube, "Pillar", Palette.Frame, arch);
            // The pillars' inner faces lie at 0.34 - 0.08 = 0.26 on either side, leaving an
            // opening of 0.52. The slab and the glowing portal are both made that wide, so change
            // them together.
            pillar.Transform.LocalPosition = new Vector3(side * 0.34f, 0.42f, 0.08f);
            pillar.Transform.LocalScale = new Vector3(0.16f, 0.84f, 0.2f);
        }
        var lintel = Primitives.Create(PrimitiveShape.Cube, "Lintel", Palette.Frame, arch);
        lintel.Transform.LocalPosition = new Vector3(0f, 0.9f, 0.08f);
        lintel.Transform.LocalScale = new Vector3(0.9f, 0.16f, 0.24f);
        var gem = Primitives.Create(PrimitiveShape.Sphere, "Keystone", Palette.ExitGlow, arch);
        // The lintel's front face lies at 0.08 - 0.12 = -0.04, so a gem centred at -0.05 shows a
        // little more than its front half.
        gem.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.05f);
        gem.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.06f);

        var slab = Primitives.Create(PrimitiveShape.Cube, "Slab", Palette.Slab, root);
        slab.Transform.LocalPosition = new Vector3(0f, 0.41f, 0.08f);
        slab.Transform.LocalScale = new Vector3(0.52f, 0.82f, 0.08f);

        // The glow scales as one: a bright pad on the floor and a bright pane filling the arch.
        var glow = root.CreateChild("Glow");
        var pad = Primitives.Create(PrimitiveShape.Cylinder, "Pad", Palette.ExitGlow, glow);
        pad.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        pad.Transform.LocalScale = new Vector3(0.66f, 0.02f, 0.66f);
        var portal = Primitives.Create(PrimitiveShape.Cube, "Portal", Palette.ExitGlow, glow);
        // The portal sits towards the slab's back: its front face is at 0.105 and the slab's at
        // 0.04, so the closed slab hides it from the front.
        portal.Transform.LocalPosition = new Vector3(0f, 0.41f, 0.12f);
        portal.Transform.LocalScale = new Vector3(0.52f, 0.8f, 0.03f);
        foreach (var r in glow.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.CastShadows = false;

        // The slab must already be in place, because AddExitDoor takes its current position as the
        // closed pose.
        AddExitDoor(root, slab);
        // The world's door animation lifts the slab away; the visual hides it once the opening is under way.
        return root.AddComponent<FinishVisual>(v =>
        {
            // The visual's finish field is not set here, since the tile component does not exist
            // yet; BuildTile fills it in afterwards. The same holds for the chest.
            v.closedMark = slab;
            v.glow = glow.Transform;
            v.glowColor = Palette.ExitGlow;
        });
    }

    /// <summary>A chest with a lid hinged on its left edge and a lock that shows while it is closed.</summary>
    private (SceneObject Lid, FinishVisual Visual) BuildChest(SceneObject root)
    {
        var glow = root.CreateChild("Glow");
        var pad = Primitives.Create(PrimitiveShape.Cylinder, "Pad", Palette.ExitGlow, glow);
        pad.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        pad.Transform.LocalScale = new Vector3(0.86f, 0.02f, 0.86f);
        pad.GetComponent<Renderer>()!.CastShadows = false;

        var chest = Primitives.Create(PrimitiveShape.Cube, "Chest", Palette.ChestWood, root);
        chest.Transform.LocalPosition = new Vector3(0f, 0.19f, 0f);
        chest.Transform.LocalScale = new Vector3(0.6f, 0.34f, 0.42f);
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            var band = Primitives.Create(PrimitiveShape.Cube, "Band", Colours.Gold, root);
            band.Transform.LocalPosition = new Vector3(x, 0.19f, 0f);
            // A hair larger than the chest in height and depth, so the gold stands 0.005 proud and
            // its faces do not flicker against the wood.
            band.Transform.LocalScale = new Vector3(0.06f, 0.35f, 0.43f);
        }
        var lid = root.CreateChild("Lid");
        // This origin is the hinge, at the chest's left edge and top. The lid's shapes are shifted
        // back by 0.31 to centre them over the chest, so turning this object swings the lid open
        // instead of spinning it about its middle.
        lid.Transform.LocalPosition = new Vector3(-0.31f, 0.36f, 0f);
        var lidShape = Primitives.Create(PrimitiveShape.Cube, "LidShape", Palette.ChestWood, lid);
        lidShape.Transform.LocalPosition = new Vector3(0.31f, 0.06f, 0f);
        lidShape.Transform.LocalScale = new Vector3(0.62f, 0.12f, 0.44f);
        var trim = Primitives.Create(PrimitiveShape.Cube, "LidTrim", Colours.Gold, lid);
        trim.Transform.LocalPosition = new Vector3(0.31f, 0.125f, 0f);
        trim.Transform.LocalScale = new Vector3(0.5f, 0.02f, 0.3f);
        var treasure = Primitives.Create(PrimitiveShape.Sphere, "Treasure", Colours.Gold, root);
        // The mound's top at 0.38 rises 0.02 above the chest's body, where the closed lid, from
        // 0.36 to 0.48, covers it.
        treasure.Transform.LocalPosition = new Vector3(0f, 0.34f, 0f);
        treasure.Transform.LocalScale = new Vector3(0.44f, 0.08f, 0.3f);
        treasure.GetComponent<Renderer>()!.SharedMaterial!.SetColor(Material.EmissionProperty, Colours.GoldGlow);

        var padlock = Primitives.Create(PrimitiveShape.Cube, "Lock", new Color(0.25f, 0.25f, 0.28f), root);
        // The lock spans heights 0.23 to 0.37, across the seam between chest and lid at 0.36, and
        // stands out from the front face at -0.21.
        padlock.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.23f);
        padlock.Transform.LocalScale = new Vector3(0.12f, 0.14f, 0.05f);

        var visual = root.AddComponent<FinishVisual>(v =>
        {
            v.glow = glow.Transform;
            v.closedMark = padlock;
            v.glowColor = Palette.ExitGlow;
        });
        return (lid, visual);
    }

    // ------------------------------------------------------------------ coins and boulders

    private static SceneObject BuildCoin()
    {
        var coin = SceneObject.CreateTemplate("Coin");
        var face = Primitives.Create(PrimitiveShape.Cylinder, "Face", Colours.Gold, coin);
        face.Transform.LocalScale = new Vector3(0.38f, 0.08f, 0.38f);
        face.GetComponent<Renderer>()!.SharedMaterial!.SetColor(Material.EmissionProperty, Colours.GoldGlow);
        var rim = Primitives.Create(PrimitiveShape.Cylinder, "Emblem", new Color(0.95f, 0.62f, 0.12f), face);
        // Sized relative to the face: 1.25 * 0.08 = 0.1 thick, so the emblem stands out by 0.01 on
        // both sides and shows from either.
        rim.Transform.LocalScale = new Vector3(0.6f, 1.25f, 0.6f);
        // The spin sits on the face, not on the coin's root, whose position AddCoin sets.
        face.AddComponent<CoinSpin>();
        return coin;
    }

    /// <summary>A ring of puffs at the given height below (or above) where the dust is made.</summary>
    private SceneObject BuildDust(string name = "Dust", float height = -0.6f)
    {
        var dust = SceneObject.CreateTemplate(name);
        const int pieces = 6;
        for (var i = 0; i < pieces; i++)
        {
            // Six puffs stand 60 degrees apart: puff 1 lies at about (0.11, 0.19) in X and Z.
            var angle = i * MathF.Tau / pieces;
            var puff = Primitives.Create(PrimitiveShape.Sphere, "Puff", Palette.Dust, dust, ShaderKind.Transparent);
            puff.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.22f, height, MathF.Sin(angle) * 0.22f);
            puff.Transform.LocalScale = Vector3.One * 0.16f;
            puff.GetComponent<Renderer>()!.CastShadows = false;
        }
        dust.AddComponent<DustPuff>();
        return dust;
    }

    /// <summary>
    /// The rock is centred on the origin, as AddBoulder expects. The bumps' centres lie inside the
    /// rock's radius of 0.33 and each sticks out by roughly 0.06 to 0.1; none reaches below the
    /// rock, so they do not change how it rests.
    /// </summary>
    private SceneObject BuildBoulder()
    {
        var boulder = SceneObject.CreateTemplate("Boulder");
        var body = Primitives.Create(PrimitiveShape.Sphere, "Rock", Palette.Boulder, boulder);
        body.Transform.LocalScale = Vector3.One * BoulderSize;
        var shade = (Palette.Boulder * 0.82f) with { A = 1f };
        var bumps = new[] { new Vector3(0.2f, 0.12f, -0.18f), new Vector3(-0.22f, -0.02f, -0.14f), new Vector3(0.05f, 0.25f, 0.12f) };
        foreach (var p in bumps)
        {
            var bump = Primitives.Create(PrimitiveShape.Sphere, "Bump", shade, boulder);
            bump.Transform.LocalPosition = p;
            bump.Transform.LocalScale = Vector3.One * 0.26f;
        }
        // Hands over the shared dust template, not a copy made for this boulder.
        boulder.AddComponent<BoulderFx>(fx => fx._pushParticles = Dust);
        return boulder;
    }
}
