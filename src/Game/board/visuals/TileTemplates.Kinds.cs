using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>The templates of the tiles that move, switch or break: their looks and the parts the tiles animate.</summary>
public sealed partial class TileTemplates
{
    /// <summary>Half the width of the seams between the pieces of a crumbling block.</summary>
    private const float Seam = 0.006f;

    /// <summary>The spring's coil: where its foot stands and how tall it is at rest.</summary>
    private const float CoilFoot = 0.01f;
    private const float CoilHeight = 0.2f;
    private const float PadThickness = 0.06f;

    /// <summary>Builds the parts of a kind with a mechanism; the returned action hands them to the tile.</summary>
    private Action<Tile>? BuildMechanism(TileKind kind, SceneObject root, SceneObject block)
    {
        switch (kind)
        {
            case TileKind.Glide:
                BuildSlickTop(block, Palette.Glide);
                BuildEarth(block);
                return null;
            case TileKind.Floor:
                BuildCrumblingBlock(root, Palette.Crumble, glide: false);
                return null;
            case TileKind.GlideCrumble:
                BuildCrumblingBlock(root, Palette.Glide, glide: true);
                return null;
            case TileKind.Spring:
                BuildFloorBlock(block, Palette.Floor);
                var (coil, pad) = BuildSpring(root);
                root.AddComponent<TileSpring>(s =>
                {
                    s.coil = coil;
                    s.plate = pad;
                });
                return tile => tile.playerOffset = new Vector3(0f, CoilFoot + CoilHeight + PadThickness + PlayerOffset.Y, 0f);
            case TileKind.ToggleButton or TileKind.HoldButton or TileKind.TimerButton:
                return BuildButton(kind, root, block);
            case TileKind.Door:
                return BuildDoor(root, block);
            case TileKind.Spikes:
                return BuildSpikes(root, block);
            default:
                return null;
        }
    }

    /// <summary>
    /// The exit's door animation for this palette's world, moving the slab that seals the exit: placed so that its
    /// first pose is the slab's closed place.
    /// </summary>
    private void AddExitDoor(SceneObject root, SceneObject slab)
    {
        var world = Enum.TryParse<DoorAnimator.World>(Palette.Name, out var w) ? w : DoorAnimator.World.Jungle;
        var pivot = root.CreateChild("ExitDoor");
        var closed = slab.Transform.LocalPosition;
        pivot.Transform.LocalPosition = world switch
        {
            DoorAnimator.World.Jungle => closed - new Vector3(0f, 0.5f, 0f),
            DoorAnimator.World.Desert => closed - new Vector3(0f, 0f, 0.3f),
            _ => closed,
        };
        pivot.AddComponent<DoorAnimator>(d =>
        {
            d._door = slab;
            d._world = world;
            d._animationSpeed = 2f;
            // The bursts come within a unit of the door's foot; lifted, they shake off the door rather than the earth.
            d._crumbleParticles = _exitDust ??= BuildDust("ExitDust", height: 1f);
        });
    }

    /// <summary>The shared materials of the four tints, slightly glowing so they read on every floor.</summary>
    private List<Material> TintMaterials => _tintMaterials ??=
    [
        .. WorldPalette.Tints.Select((c, i) =>
        {
            var m = new Material($"Tint{(TileTint)i}", c);
            m.SetColor(Material.EmissionProperty, (c * 0.18f) with { A = 1f });
            return m;
        }),
    ];

    private List<Material>? _tintMaterials;
    private SceneObject? _exitDust;

    /// <summary>
    /// The four tint symbols on a tinted part, at <paramref name="top"/> in its parent's space: Red a disc, Blue a
    /// square, Purple a ring, Green a cross. The part shows the one of its tint.
    /// </summary>
    private static void BuildSymbols(SceneObject parent, Vector3 top, float size)
    {
        var holder = parent.CreateChild("Symbol");
        holder.Transform.LocalPosition = top;
        var symbols = new List<SceneObject>();
        var pale = WorldPalette.TintSymbol;

        var disc = Primitives.Create(PrimitiveShape.Cylinder, "Disc", pale, holder);
        disc.Transform.LocalScale = new Vector3(size, 0.01f, size);
        symbols.Add(disc);

        var square = Primitives.Create(PrimitiveShape.Cube, "Square", pale, holder);
        square.Transform.LocalScale = new Vector3(size * 0.82f, 0.01f, size * 0.82f);
        symbols.Add(square);

        var ring = Primitives.Create(PrimitiveShape.Cylinder, "Ring", pale, holder);
        ring.Transform.LocalScale = new Vector3(size, 0.01f, size);
        var hole = Primitives.Create(PrimitiveShape.Cylinder, "Hole", WorldPalette.Tints[(int)TileTint.Purple], ring);
        hole.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        hole.Transform.LocalScale = new Vector3(0.55f, 1f, 0.55f);
        symbols.Add(ring);

        var cross = holder.CreateChild("Cross");
        foreach (var yaw in new[] { 0f, 90f })
        {
            var bar = Primitives.Create(PrimitiveShape.Cube, "Bar", pale, cross);
            bar.Transform.LocalRotation = Rotations.Euler(0f, yaw + 45f, 0f);
            bar.Transform.LocalScale = new Vector3(size * 0.28f, 0.01f, size);
        }
        symbols.Add(cross);

        foreach (var symbol in symbols)
        {
            foreach (var r in symbol.GetComponentsInChildren<Renderer>(includeInactive: true))
                r.CastShadows = false;
            symbol.SetActive(false);
        }
        holder.AddComponent<TintSymbol>(t => t.symbols = symbols);
    }

    /// <summary>A flat label lying on a part, turned so that it reads upright from the level camera.</summary>
    private static TextLabel3D BuildFlatLabel(SceneObject parent, string name, Vector3 at, float size, Color colour)
    {
        var label = parent.CreateChild(name);
        label.Transform.LocalPosition = at;
        label.Transform.LocalRotation = Rotations.Euler(90f, Rotations.ToEuler(WorldLevelsScene.ViewRotation).Y, 0f);
        return label.AddComponent<TextLabel3D>(l =>
        {
            l.FontSize = size;
            l.Color = colour;
        });
    }

    /// <summary>The rim of a well in a floor block: four bars of floor around an opening of the given width.</summary>
    private void BuildWellRim(SceneObject block, float opening, Color colour)
    {
        var bar = (0.96f - opening) / 2f;
        for (var i = 0; i < 4; i++)
        {
            var alongX = i < 2;
            var side = i % 2 == 0 ? -1f : 1f;
            var rim = Primitives.Create(PrimitiveShape.Cube, "Rim", colour, block);
            var offset = (opening + bar) / 2f * side;
            rim.Transform.LocalPosition = alongX ? new Vector3(0f, 0.41f, offset) : new Vector3(offset, 0.41f, 0f);
            rim.Transform.LocalScale = alongX ? new Vector3(0.96f, 0.18f, bar) : new Vector3(bar, 0.18f, opening);
        }
    }

    /// <summary>
    /// A round tinted plate in a dark well, with the tint's symbol on it. The plate hangs from a mount squashed in
    /// height, so its full travel shows as a shallow sink rather than a plunge below the floor. A hold button has
    /// four clamps round its well; a timer button a dial of ticks and the count of steps left on its plate.
    /// </summary>
    private Action<Tile> BuildButton(TileKind kind, SceneObject root, SceneObject block)
    {
        const float opening = 0.7f;
        BuildWellRim(block, opening, Palette.Floor);
        var well = Primitives.Create(PrimitiveShape.Cube, "Well", Palette.Housing, block);
        well.Transform.LocalPosition = new Vector3(0f, 0.33f, 0f);
        well.Transform.LocalScale = new Vector3(opening, 0.04f, opening);
        BuildEarth(block);

        const float mountScale = 0.4f;
        var mount = root.CreateChild("PlateMount");
        mount.Transform.LocalScale = new Vector3(1f, mountScale, 1f);
        var plate = Primitives.Create(PrimitiveShape.Cylinder, "Plate", WorldPalette.Tints[0], mount);
        // Released, the plate's top stands 0.03 above the floor; pressed, 0.05 below it.
        const float thickness = 0.12f;
        plate.Transform.LocalPosition = new Vector3(0f, (0.03f - thickness / 2f) / mountScale, 0f);
        plate.Transform.LocalScale = new Vector3(0.6f, thickness / mountScale, 0.6f);
        // The symbol and the count ride on the plate; undo the plate's own scale for them.
        var face = plate.CreateChild("Face");
        face.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        face.Transform.LocalScale = new Vector3(1f / 0.6f, mountScale / thickness, 1f / 0.6f);
        var symbolAt = kind == TileKind.TimerButton ? new Vector3(0.17f, 0.003f, 0.12f) : new Vector3(0f, 0.003f, 0f);
        BuildSymbols(face, symbolAt, kind == TileKind.TimerButton ? 0.13f : 0.3f);

        TextLabel3D? count = null;
        if (kind == TileKind.HoldButton)
        {
            for (var i = 0; i < 4; i++)
            {
                var clamp = Primitives.Create(PrimitiveShape.Cube, "Clamp", Palette.Housing, root);
                clamp.Transform.LocalPosition = new Vector3((i & 1) == 0 ? -0.36f : 0.36f, 0.05f, (i & 2) == 0 ? -0.36f : 0.36f);
                clamp.Transform.LocalScale = new Vector3(0.13f, 0.1f, 0.13f);
            }
        }
        else if (kind == TileKind.TimerButton)
        {
            for (var i = 0; i < 12; i++)
            {
                var angle = i * MathF.Tau / 12f;
                var tick = Primitives.Create(PrimitiveShape.Cube, "Tick", Palette.Housing, root);
                tick.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 0.42f, 0.006f, MathF.Cos(angle) * 0.42f);
                tick.Transform.LocalRotation = Rotations.Euler(0f, angle * 180f / MathF.PI, 0f);
                tick.Transform.LocalScale = new Vector3(0.025f, 0.012f, i % 3 == 0 ? 0.1f : 0.05f);
            }
            count = BuildFlatLabel(face, "Countdown", new Vector3(-0.02f, 0.01f, -0.03f), 0.42f, WorldPalette.TintSymbol);
        }

        var materials = TintMaterials;
        return tile =>
        {
            var button = (ToggleButton)tile;
            button.switchPlate = plate;
            button.tintMats = [.. materials];
            if (button is TimerButton timer)
                timer.countdown = count;
        };
    }

    /// <summary>
    /// A square tinted block in a dark socket: raised it stands 0.6 above the floor, lowered its top is the floor.
    /// Its top carries the tint's symbol and, on doors that need more than one press, the presses still needed.
    /// </summary>
    private Action<Tile> BuildDoor(SceneObject root, SceneObject block)
    {
        const float opening = 0.84f;
        BuildWellRim(block, opening, Palette.Housing);
        var pit = Primitives.Create(PrimitiveShape.Cube, "Socket", Palette.Pit, block);
        pit.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        pit.Transform.LocalScale = new Vector3(opening, 0.6f, opening);
        BuildEarth(block);

        var door = root.CreateChild("Door");
        var body = Primitives.Create(PrimitiveShape.Cube, "Body", Palette.Slab, door);
        body.Transform.LocalScale = new Vector3(0.8f, 0.7f, 0.8f);
        // Dark bands round the block tell a door from anything else that carries a tint.
        var band = Primitives.Create(PrimitiveShape.Cube, "Band", Palette.Housing, door);
        band.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        band.Transform.LocalScale = new Vector3(0.82f, 0.07f, 0.82f);
        band.AddComponent<KeepsColour>();
        BuildSymbols(door, new Vector3(0f, 0.355f, 0f), 0.36f);
        var presses = BuildFlatLabel(door, "Presses", new Vector3(0.25f, 0.36f, -0.25f), 0.36f, WorldPalette.TintSymbol);

        var materials = TintMaterials;
        return tile =>
        {
            var d = (DoorTile)tile;
            d.DoorObject = door;
            d.TintMats = [.. materials];
            d.pressesLabel = presses;
        };
    }

    /// <summary>A metal base with dark holes and the tint's symbol; eight cones rise out of the holes.</summary>
    private Action<Tile> BuildSpikes(SceneObject root, SceneObject block)
    {
        var baseSlab = Primitives.Create(PrimitiveShape.Cube, "SpikeBase", Palette.Metal, block);
        baseSlab.Transform.LocalPosition = new Vector3(0f, 0.41f, 0f);
        baseSlab.Transform.LocalScale = new Vector3(0.96f, 0.18f, 0.96f);
        BuildEarth(block);
        BuildSymbols(root, new Vector3(0f, 0.004f, 0f), 0.27f);

        var spikes = root.CreateChild("Spikes");
        spikes.Transform.LocalPosition = new Vector3(0f, TileSpike.Down, 0f);
        for (var i = 0; i < 8; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 8f;
            var at = new Vector3(MathF.Sin(angle) * 0.33f, 0f, MathF.Cos(angle) * 0.33f);
            var hole = Primitives.Create(PrimitiveShape.Cylinder, "Hole", Palette.Housing, root);
            hole.Transform.LocalPosition = at + new Vector3(0f, 0.003f, 0f);
            hole.Transform.LocalScale = new Vector3(0.13f, 0.006f, 0.13f);
            hole.GetComponent<Renderer>()!.CastShadows = false;
            // Up, the cones stand on the base with their tips at 0.5; down, they are inside the base.
            var cone = Primitives.Create(PrimitiveShape.Cone, "Cone", Palette.Metal, spikes);
            cone.Transform.LocalPosition = at + new Vector3(0f, -0.25f, 0f);
            cone.Transform.LocalScale = new Vector3(0.11f, 0.5f, 0.11f);
        }
        root.AddComponent<TileSpike>(s => s.Spike = spikes);

        var materials = TintMaterials;
        return tile =>
        {
            var s = (SpikeTile)tile;
            s._spikeBase = baseSlab;
            s.tintMats = [.. materials];
        };
    }

    /// <summary>A glossy slab: a thin darker frame, and two bright streaks of shine running corner to corner.</summary>
    private void BuildSlickTop(SceneObject parent, Color colour, Vector3? centre = null, Vector2? size = null)
    {
        var c = centre ?? new Vector3(0f, 0.41f, 0f);
        var wh = size ?? new Vector2(0.96f, 0.96f);
        var slick = Primitives.Create(PrimitiveShape.Cube, "Slick", colour, parent);
        slick.Transform.LocalPosition = c;
        slick.Transform.LocalScale = new Vector3(wh.X, 0.18f, wh.Y);
        slick.GetComponent<Renderer>()!.SharedMaterial!.SetColor(Material.EmissionProperty, (colour * 0.12f) with { A = 1f });
        AddShine(parent, c + new Vector3(0f, 0.091f, 0f), wh);
    }

    private void AddShine(SceneObject parent, Vector3 top, Vector2 area)
    {
        var shine = Palette.GlideShine;
        var reach = MathF.Min(area.X, area.Y);
        foreach (var (offset, width) in new[] { (-0.13f, 0.07f), (0.07f, 0.035f) })
        {
            var streak = Primitives.Create(PrimitiveShape.Cube, "Shine", shine, parent);
            streak.Transform.LocalPosition = top + new Vector3(offset, 0.004f, -offset);
            streak.Transform.LocalRotation = Rotations.Euler(0f, 45f, 0f);
            streak.Transform.LocalScale = new Vector3(width, 0.008f, reach * 0.95f - MathF.Abs(offset) * 1.5f);
            var r = streak.GetComponent<Renderer>()!;
            r.CastShadows = false;
            r.SharedMaterial!.SetColor(Material.EmissionProperty, (shine * 0.45f) with { A = 1f });
        }
    }

    /// <summary>
    /// A floor block in three pieces with dark seams: one half and two quarters, each a piece of the top and of
    /// the earth under it, pivoting where <see cref="TileBreakable"/> puts the whole block.
    /// </summary>
    private void BuildCrumblingBlock(SceneObject root, Color top, bool glide)
    {
        // (x from, x to, z from, z to) of each piece's top, in tile units.
        var regions = new[]
        {
            (Seam, 0.48f, -0.48f, 0.48f),
            (-0.48f, -Seam, -0.48f, -Seam),
            (-0.48f, -Seam, Seam, 0.48f),
        };
        var pieces = new SceneObject[3];
        var pivot = TileBreakable.WholeOffset;
        for (var i = 0; i < 3; i++)
        {
            var piece = root.CreateChild($"Piece{i + 1}");
            piece.Transform.LocalPosition = pivot;
            var (x0, x1, z0, z1) = regions[i];
            var centre = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
            var size = new Vector2(x1 - x0, z1 - z0);
            // The top's upper face lies at the tile's height: 0.09 above the slab's middle.
            var slabCentre = new Vector3(centre.X, -0.09f - pivot.Y, centre.Z);
            if (glide)
            {
                BuildSlickTop(piece, top, slabCentre, size);
            }
            else
            {
                var slab = Primitives.Create(PrimitiveShape.Cube, "Top", top, piece);
                slab.Transform.LocalPosition = slabCentre;
                slab.Transform.LocalScale = new Vector3(size.X, 0.18f, size.Y);
            }
            var earth = Primitives.Create(PrimitiveShape.Cube, "Earth", Palette.Earth, piece);
            earth.Transform.LocalPosition = new Vector3(centre.X * 0.94f, -0.48f - pivot.Y, centre.Z * 0.94f);
            earth.Transform.LocalScale = new Vector3(size.X * 0.94f, 0.6f, size.Y * 0.94f);
            pieces[i] = piece;
        }
        AddCracks(pieces[0], pivot);
        root.AddComponent<TileBreakable>(b =>
        {
            b._piece1 = pieces[0];
            b._piece2 = pieces[1];
            b._piece3 = pieces[2];
        });
    }

    /// <summary>Jagged dark cracks over the big piece, so a whole crumbling floor reads as fragile.</summary>
    private void AddCracks(SceneObject piece, Vector3 pivot)
    {
        var lines = new[]
        {
            (new Vector3(0.17f, 0f, -0.16f), 38f, 0.3f),
            (new Vector3(0.3f, 0f, 0.05f), -52f, 0.22f),
            (new Vector3(0.16f, 0f, 0.24f), 20f, 0.2f),
        };
        foreach (var (at, yaw, length) in lines)
        {
            var crack = Primitives.Create(PrimitiveShape.Cube, "Crack", Palette.Crack, piece);
            crack.Transform.LocalPosition = at + new Vector3(0f, 0.004f - pivot.Y, 0f);
            crack.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            crack.Transform.LocalScale = new Vector3(0.025f, 0.006f, length);
            crack.GetComponent<Renderer>()!.CastShadows = false;
        }
    }

    /// <summary>A dark base, a coil of metal rings round a post, and a bright pad on top.</summary>
    private (Transform Coil, Transform Pad) BuildSpring(SceneObject root)
    {
        var socket = Primitives.Create(PrimitiveShape.Cylinder, "Socket", Palette.Housing, root);
        socket.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        socket.Transform.LocalScale = new Vector3(0.74f, 0.02f, 0.74f);

        // The coil is one unit tall inside; its own scale gives its height, so squashing it squashes the rings.
        var coil = root.CreateChild("Coil");
        coil.Transform.LocalPosition = new Vector3(0f, CoilFoot + CoilHeight / 2f, 0f);
        coil.Transform.LocalScale = new Vector3(1f, CoilHeight, 1f);
        var post = Primitives.Create(PrimitiveShape.Cylinder, "Post", (Palette.Metal * 0.6f) with { A = 1f }, coil);
        post.Transform.LocalScale = new Vector3(0.14f, 1f, 0.14f);
        const int rings = 5;
        for (var i = 0; i < rings; i++)
        {
            var ring = Primitives.Create(PrimitiveShape.Cylinder, "Ring", Palette.Metal, coil);
            ring.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 0.025f : -0.025f, -0.5f + (i + 0.5f) / rings, 0f);
            ring.Transform.LocalScale = new Vector3(0.6f, 0.5f / rings, 0.6f);
        }

        var pad = Primitives.Create(PrimitiveShape.Cylinder, "Pad", Palette.SpringPad, root);
        pad.Transform.LocalPosition = new Vector3(0f, CoilFoot + CoilHeight + PadThickness / 2f, 0f);
        pad.Transform.LocalScale = new Vector3(0.5f, PadThickness, 0.5f);
        var mark = Primitives.Create(PrimitiveShape.Cylinder, "PadMark", (Palette.SpringPad * 0.7f) with { A = 1f }, pad);
        mark.Transform.LocalPosition = new Vector3(0f, 0.52f, 0f);
        mark.Transform.LocalScale = new Vector3(0.45f, 0.05f, 0.45f);
        return (coil.Transform, pad.Transform);
    }
}
