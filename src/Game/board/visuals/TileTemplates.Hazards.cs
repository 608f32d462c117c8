using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>The templates of torches, ice, the traps, the blade tracks and the loop detector.</summary>
public sealed partial class TileTemplates
{
    /// <summary>Builds the parts of a kind of the second set; the returned action hands them to the tile.</summary>
    private Action<Tile>? BuildHazard(TileKind kind, SceneObject root, SceneObject block) => kind switch
    {
        TileKind.Torch => BuildTorch(root, block),
        TileKind.IceBlock => BuildIceBlock(root, block),
        TileKind.DartTrap => BuildDartTrap(root, block),
        TileKind.FlameTrap => BuildFlameTrap(root, block),
        TileKind.WindTrap => BuildWindTrap(root, block),
        TileKind.Track => BuildTrack(root, block),
        TileKind.TrackDoor => BuildTrackDoor(root, block),
        TileKind.TrackButton => BuildTrackButton(root, block),
        TileKind.LoopDetector => BuildLoopDetector(root, block),
        _ => null,
    };

    /// <summary>
    /// A stone pillar with a spiral of inlaid stones on its top, dark at first; they light from the middle out as
    /// the character walks round it, the whole spiral by the third lap.
    /// </summary>
    private Action<Tile>? BuildLoopDetector(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        var pillar = Primitives.Create(PrimitiveShape.Cube, "Pillar", Palette.Wall, root);
        pillar.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        pillar.Transform.LocalScale = new Vector3(0.74f, 0.5f, 0.74f);
        var face = Primitives.Create(PrimitiveShape.Cylinder, "Face", Palette.Slab, root);
        face.Transform.LocalPosition = new Vector3(0f, 0.51f, 0f);
        face.Transform.LocalScale = new Vector3(0.7f, 0.02f, 0.7f);

        var stones = new List<Renderer>();
        const int count = LoopSpiral.Stones;
        for (var i = 0; i < count; i++)
        {
            var angle = i * 0.62f;
            var reach = 0.04f + 0.012f * i;
            var stone = Primitives.Create(PrimitiveShape.Cylinder, "Stone", Palette.Housing, root);
            stone.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * reach, 0.525f, MathF.Sin(angle) * reach);
            stone.Transform.LocalScale = new Vector3(0.07f, 0.012f, 0.07f);
            stone.GetComponent<Renderer>()!.CastShadows = false;
            stones.Add(stone.GetComponent<Renderer>()!);
        }
        var glow = Palette.ExitGlow;
        root.AddComponent<LoopSpiral>(s =>
        {
            s.face = face.GetComponent<Renderer>();
            s.stones = stones;
            s.unlit = Palette.Housing;
            s.lit = glow;
        });
        return null;
    }

    private SceneObject? _blade;

    /// <summary>Puts a blade on a track cell.</summary>
    public SceneObject AddBlade(PathTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var blade = Objects.Instantiate(_blade ??= BuildBlade(), tile.Transform);
        blade.Transform.Position = tile.Transform.Position + new Vector3(0f, TileTemplates.PlayerOffset.Y, 0f);
        tile.PlaceBlade(blade);
        return blade;
    }

    /// <summary>
    /// A floor with a dark groove for the blade: a straight piece, a corner joining the cells at −x and +z, and an
    /// end joining +z with a stop in the middle; the cell shows the one its links want, turned to them.
    /// </summary>
    private (SceneObject Straight, SceneObject Corner, SceneObject End) BuildGrooves(SceneObject parent, float top)
    {
        SceneObject Piece(string name, params (Vector3 At, Vector3 Size)[] parts)
        {
            var piece = parent.CreateChild(name);
            piece.Transform.LocalPosition = new Vector3(0f, top, 0f);
            foreach (var (at, size) in parts)
            {
                var slot = Primitives.Create(PrimitiveShape.Cube, "Slot", Palette.Housing, piece);
                slot.Transform.LocalPosition = at;
                slot.Transform.LocalScale = size;
                slot.GetComponent<Renderer>()!.CastShadows = false;
                slot.AddComponent<KeepsColour>();
            }
            return piece;
        }
        const float w = 0.16f;
        const float h = 0.012f;
        var straight = Piece("Straight", (Vector3.Zero, new Vector3(w, h, 0.98f)));
        var corner = Piece("Corner",
            (new Vector3(0f, 0f, 0.25f), new Vector3(w, h, 0.49f + w / 2f)),
            (new Vector3(-0.25f, 0f, 0f), new Vector3(0.49f + w / 2f, h, w)));
        var end = Piece("End", (new Vector3(0f, 0f, 0.25f), new Vector3(w, h, 0.49f)));
        var stop = Primitives.Create(PrimitiveShape.Cylinder, "Stop", Palette.Metal, end);
        stop.Transform.LocalScale = new Vector3(0.22f, 0.02f, 0.22f);
        stop.AddComponent<KeepsColour>();
        corner.SetActive(false);
        end.SetActive(false);
        return (straight, corner, end);
    }

    private Action<Tile> TrackWiring(SceneObject straight, SceneObject corner, SceneObject end) => tile =>
    {
        var track = (PathTile)tile;
        track._straightTrack = straight;
        track._cornerTrack = corner;
        track._endTrack = end;
    };

    private Action<Tile> BuildTrack(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        var (straight, corner, end) = BuildGrooves(root, 0.003f);
        return TrackWiring(straight, corner, end);
    }

    /// <summary>
    /// A track door: a tinted block in a dark socket, carrying the groove on its top, so a lowered door is part of
    /// the track and a raised one cuts it.
    /// </summary>
    private Action<Tile> BuildTrackDoor(SceneObject root, SceneObject block)
    {
        const float opening = 0.84f;
        BuildWellRim(block, opening, Palette.Housing);
        var pit = Primitives.Create(PrimitiveShape.Cube, "Socket", Palette.Pit, block);
        pit.Transform.LocalScale = new Vector3(opening, 0.6f, opening);
        BuildEarth(block);
        var door = root.CreateChild("Door");
        var body = Primitives.Create(PrimitiveShape.Cube, "Body", Palette.Slab, door);
        body.Transform.LocalScale = new Vector3(0.8f, 0.7f, 0.8f);
        var (straight, corner, end) = BuildGrooves(door, 0.352f);
        BuildSymbols(door, new Vector3(0.25f, 0.355f, -0.25f), 0.18f);
        var materials = TintMaterials;
        var wiring = TrackWiring(straight, corner, end);
        return tile =>
        {
            wiring(tile);
            var d = (PathDoorTile)tile;
            d.DoorObject = door;
            d.TintMats = [.. materials];
        };
    }

    /// <summary>A track button: the groove runs under a round tinted plate in the middle of the cell.</summary>
    private Action<Tile> BuildTrackButton(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        var (straight, corner, end) = BuildGrooves(root, 0.003f);
        var plate = Primitives.Create(PrimitiveShape.Cylinder, "Plate", Palette.Metal, root);
        plate.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        plate.Transform.LocalScale = new Vector3(0.5f, 0.04f, 0.5f);
        BuildSymbols(plate, new Vector3(0f, 0.55f, 0f), 0.5f);
        var materials = TintMaterials;
        var wiring = TrackWiring(straight, corner, end);
        return tile =>
        {
            wiring(tile);
            var b = (PathTileButton)tile;
            b.switchGraphic = plate;
            b.tintMats = [.. materials];
        };
    }

    /// <summary>
    /// The blade: a toothed saw standing on a carriage in the groove, facing the way it slides, and a red chevron
    /// that marks the cell it moves to next.
    /// </summary>
    private SceneObject BuildBlade()
    {
        var blade = SceneObject.CreateTemplate("Blade");
        var carriage = Primitives.Create(PrimitiveShape.Cube, "Carriage", Palette.Housing, blade);
        carriage.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        carriage.Transform.LocalScale = new Vector3(0.14f, 0.06f, 0.36f);
        var saw = blade.CreateChild("Saw");
        saw.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var disc = Primitives.Create(PrimitiveShape.Cylinder, "Disc", Colours.Steel, saw);
        disc.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        disc.Transform.LocalScale = new Vector3(0.5f, 0.03f, 0.5f);
        var hub = Primitives.Create(PrimitiveShape.Cylinder, "Hub", Palette.Housing, saw);
        hub.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        hub.Transform.LocalScale = new Vector3(0.14f, 0.05f, 0.14f);
        const int teeth = 10;
        for (var i = 0; i < teeth; i++)
        {
            var angle = i * 360f / teeth;
            var holder = saw.CreateChild("Tooth");
            holder.Transform.LocalRotation = Rotations.Euler(angle, 0f, 0f);
            var tooth = Primitives.Create(PrimitiveShape.Cube, "Edge", Colours.Steel, holder);
            tooth.Transform.LocalPosition = new Vector3(0f, 0.26f, 0.02f);
            tooth.Transform.LocalRotation = Rotations.Euler(30f, 0f, 0f);
            tooth.Transform.LocalScale = new Vector3(0.025f, 0.07f, 0.07f);
        }
        var hint = blade.CreateChild("NextCell");
        foreach (var side in new[] { -1f, 1f })
        {
            var bar = Primitives.Create(PrimitiveShape.Cube, "Chevron", Colours.BladeHint, hint, ShaderKind.Transparent);
            bar.Transform.LocalPosition = new Vector3(side * 0.08f, 0f, 0.02f);
            bar.Transform.LocalRotation = Rotations.Euler(0f, side * 45f, 0f);
            bar.Transform.LocalScale = new Vector3(0.26f, 0.01f, 0.07f);
            var r = bar.GetComponent<Renderer>()!;
            r.CastShadows = false;
        }
        blade.AddComponent<BladeVisual>(v =>
        {
            v.saw = saw.Transform;
            v.hint = hint.Transform;
        });
        return blade;
    }

    /// <summary>A low round plinth of dark metal that a turning trap stands on.</summary>
    private void BuildPlinth(SceneObject root)
    {
        var plinth = Primitives.Create(PrimitiveShape.Cylinder, "Plinth", Palette.Housing, root);
        plinth.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        plinth.Transform.LocalScale = new Vector3(0.8f, 0.1f, 0.8f);
    }

    /// <summary>
    /// A squat turret on a plinth with a tinted nozzle looking along −z (before the trap turns it). Its jet of
    /// flame reaches over the cells it burns; a dark scorch mark on the floor ahead shows where it points, also
    /// while it is off.
    /// </summary>
    private Action<Tile> BuildFlameTrap(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        BuildPlinth(root);
        var graphic = root.CreateChild("Turret");
        graphic.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        var body = Primitives.Create(PrimitiveShape.Cube, "Body", Palette.Slab, graphic);
        body.Transform.LocalScale = new Vector3(0.56f, 0.42f, 0.56f);
        var top = Primitives.Create(PrimitiveShape.Cube, "Top", Palette.Housing, graphic);
        top.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        top.Transform.LocalScale = new Vector3(0.6f, 0.04f, 0.6f);
        BuildSymbols(graphic, new Vector3(0f, 0.245f, 0.05f), 0.26f);

        // The head's origin is the nozzle's tip; its +x points along the flames.
        var head = graphic.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.46f);
        head.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        var nozzle = Primitives.Create(PrimitiveShape.Cylinder, "Nozzle", Palette.Metal, head);
        nozzle.Transform.LocalPosition = new Vector3(-0.09f, 0f, 0f);
        nozzle.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        nozzle.Transform.LocalScale = new Vector3(0.2f, 0.09f, 0.2f);
        var lip = Primitives.Create(PrimitiveShape.Cylinder, "Lip", Palette.Metal, head);
        lip.Transform.LocalPosition = new Vector3(-0.01f, 0f, 0f);
        lip.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        lip.Transform.LocalScale = new Vector3(0.25f, 0.02f, 0.25f);

        var jet = head.CreateChild("Jet");
        var outer = Primitives.Create(PrimitiveShape.Cone, "Flames", Colours.FlameOuter with { A = 0.8f }, jet, ShaderKind.Transparent);
        outer.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        outer.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        outer.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        var core = Primitives.Create(PrimitiveShape.Cone, "Core", Colours.FlameCore, jet, ShaderKind.Unlit);
        core.Transform.LocalPosition = new Vector3(0.35f, 0f, 0f);
        core.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        core.Transform.LocalScale = new Vector3(0.22f, 0.7f, 0.22f);
        for (var i = 0; i < 3; i++)
        {
            var puff = Primitives.Create(PrimitiveShape.Sphere, "Billow", Colours.FlameOuter, jet, ShaderKind.Unlit);
            puff.Transform.LocalPosition = new Vector3(0.45f + 0.2f * i, 0.02f * (i - 1), 0f);
            puff.Transform.LocalScale = new Vector3(0.12f, 0.2f + 0.05f * i, 0.2f + 0.05f * i);
        }
        var pilot = Primitives.Create(PrimitiveShape.Sphere, "Pilot", Colours.Pilot, head, ShaderKind.Unlit);
        pilot.Transform.LocalPosition = new Vector3(0.03f, 0f, 0f);
        pilot.Transform.LocalScale = new Vector3(0.06f, 0.06f, 0.06f);
        foreach (var r in head.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.CastShadows = false;
        // Only the nozzle shows the tint; the fire keeps its own colours.
        foreach (var r in jet.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.SceneObject.AddComponent<KeepsColour>();
        pilot.AddComponent<KeepsColour>();
        var cutOff = root.CreateChild("CutOff");
        head.AddComponent<FlameJet>(j =>
        {
            j.jet = jet.Transform;
            j.pilot = pilot;
        });

        // The marks lie on the two cells ahead: 0 Right, 1 Down, 2 Left, 3 Up.
        var decals = new List<SceneObject>();
        foreach (var d in new[] { Direction.Right, Direction.Down, Direction.Left, Direction.Up })
        {
            var v = d.ToVector();
            var decal = Primitives.Create(PrimitiveShape.Cube, $"Scorch{d}", Colours.Scorch, root, ShaderKind.Transparent);
            decal.Transform.LocalPosition = new Vector3(v.X * 1.45f, 0.006f, v.Y * 1.45f);
            decal.Transform.LocalScale = v.X != 0 ? new Vector3(1.9f, 0.004f, 0.5f) : new Vector3(0.5f, 0.004f, 1.9f);
            var r = decal.GetComponent<Renderer>()!;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            decals.Add(decal);
        }

        var materials = TintMaterials;
        return tile =>
        {
            var trap = (FlameTrapTile)tile;
            trap.graphic = graphic;
            trap._head = head;
            trap._cutOffPlane = cutOff;
            trap.scorchDecals = decals;
            trap.tintMats = [.. materials];
        };
    }

    /// <summary>
    /// A fan in a tinted housing on a plinth, blowing along −x (before the trap turns it), with a pale arrow on top.
    /// Pale streaks fly over the cells the wind reaches, swirls turn at its mouth, and two lit runes on the
    /// plinth's rim mark the side it blows to.
    /// </summary>
    private Action<Tile> BuildWindTrap(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        BuildPlinth(root);
        var graphic = root.CreateChild("Fan");
        graphic.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        // Only the ring round the mouth takes the tint; the rest keeps its colours.
        var housing = Primitives.Create(PrimitiveShape.Cylinder, "Housing", Palette.Slab, graphic);
        housing.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        housing.Transform.LocalScale = new Vector3(0.56f, 0.22f, 0.56f);
        housing.AddComponent<KeepsColour>();
        var ring = Primitives.Create(PrimitiveShape.Cylinder, "Ring", Palette.Metal, graphic);
        ring.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        ring.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        ring.Transform.LocalScale = new Vector3(0.62f, 0.06f, 0.62f);
        var back = Primitives.Create(PrimitiveShape.Cylinder, "Back", Palette.Housing, graphic);
        back.Transform.LocalPosition = new Vector3(0.22f, 0f, 0f);
        back.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        back.Transform.LocalScale = new Vector3(0.4f, 0.03f, 0.4f);
        back.AddComponent<KeepsColour>();
        var mouth = Primitives.Create(PrimitiveShape.Cylinder, "Mouth", Colours.Charcoal, graphic);
        mouth.Transform.LocalPosition = new Vector3(-0.235f, 0f, 0f);
        mouth.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        mouth.Transform.LocalScale = new Vector3(0.48f, 0.01f, 0.48f);
        mouth.AddComponent<KeepsColour>();
        var rotor = graphic.CreateChild("Rotor");
        rotor.Transform.LocalPosition = new Vector3(-0.25f, 0f, 0f);
        for (var i = 0; i < 3; i++)
        {
            var holder = rotor.CreateChild("Blade");
            holder.Transform.LocalRotation = Rotations.Euler(i * 120f, 0f, 0f);
            var blade = Primitives.Create(PrimitiveShape.Cube, "Vane", Palette.Metal, holder);
            blade.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            blade.Transform.LocalRotation = Rotations.Euler(0f, 25f, 0f);
            blade.Transform.LocalScale = new Vector3(0.02f, 0.2f, 0.08f);
            blade.AddComponent<KeepsColour>();
        }
        var hub = Primitives.Create(PrimitiveShape.Sphere, "Hub", Palette.Metal, rotor);
        hub.Transform.LocalScale = Vector3.One * 0.08f;
        hub.AddComponent<KeepsColour>();
        rotor.AddComponent<SimpleLocalRotation>(r => r.speed = new Vector3(720f, 0f, 0f));
        // A flat arrow on top, pointing where the wind blows.
        var arrow = graphic.CreateChild("Arrow");
        arrow.Transform.LocalPosition = new Vector3(0f, 0.29f, 0f);
        var shaft = Primitives.Create(PrimitiveShape.Cube, "Shaft", WorldPalette.TintSymbol, arrow);
        shaft.Transform.LocalPosition = new Vector3(0.08f, 0f, 0f);
        shaft.Transform.LocalScale = new Vector3(0.24f, 0.03f, 0.09f);
        shaft.AddComponent<KeepsColour>();
        foreach (var side in new[] { -1f, 1f })
        {
            var barb = Primitives.Create(PrimitiveShape.Cube, "Barb", WorldPalette.TintSymbol, arrow);
            barb.Transform.LocalPosition = new Vector3(-0.08f, 0f, side * 0.06f);
            barb.Transform.LocalRotation = Rotations.Euler(0f, -side * 37f, 0f);
            barb.Transform.LocalScale = new Vector3(0.2f, 0.03f, 0.07f);
            barb.AddComponent<KeepsColour>();
        }
        BuildSymbols(root, new Vector3(0f, 0.105f, 0f), 0.2f);

        var stream = root.CreateChild("Wind");
        stream.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        var streaks = new List<Transform>();
        var lanes = new[] { (-0.2f, 0.1f), (0.18f, -0.05f), (0f, 0.2f), (-0.08f, -0.15f), (0.22f, 0.14f) };
        foreach (var (x, y) in lanes)
        {
            var streak = Primitives.Create(PrimitiveShape.Cube, "Streak", Colours.WindStreak, stream, ShaderKind.Transparent);
            streak.Transform.LocalPosition = new Vector3(x, y, 0.4f);
            var r = streak.GetComponent<Renderer>()!;
            r.CastShadows = false;
            streaks.Add(streak.Transform);
        }
        var swirls = stream.CreateChild("Swirls");
        swirls.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        for (var i = 0; i < 3; i++)
        {
            var angle = i * MathF.Tau / 3f;
            var curl = Primitives.Create(PrimitiveShape.Sphere, "Curl", Colours.WindStreak, swirls, ShaderKind.Transparent);
            curl.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.18f, MathF.Sin(angle) * 0.18f, 0f);
            curl.Transform.LocalScale = new Vector3(0.07f, 0.07f, 0.07f);
            curl.GetComponent<Renderer>()!.CastShadows = false;
        }
        var wind = stream.AddComponent<WindStream>(w =>
        {
            w.streaks = streaks;
            w.swirls = swirls;
        });

        // Two runes per side, on the plinth's rim: 0 and 1 on the +x side (Right), 2 and 3 Down, 4 and 5 Left, 6 and 7 Up.
        var runes = new List<WindRune>();
        foreach (var d in new[] { Direction.Right, Direction.Down, Direction.Left, Direction.Up })
        {
            var v = d.ToVector();
            var side = new Vector3(-v.Y, 0f, v.X);
            foreach (var s in new[] { -1f, 1f })
            {
                var rune = root.CreateChild($"Rune{d}");
                rune.Transform.LocalPosition = new Vector3(v.X * 0.42f, 0.105f, v.Y * 0.42f) + side * (0.13f * s);
                var lit = Primitives.Create(PrimitiveShape.Cube, "Lit", Colours.RuneLit, rune, ShaderKind.Unlit);
                lit.Transform.LocalScale = new Vector3(0.12f, 0.014f, 0.12f);
                lit.Transform.LocalRotation = Rotations.Euler(0f, 45f, 0f);
                var unlit = Primitives.Create(PrimitiveShape.Cube, "Unlit", Palette.Housing, rune);
                unlit.Transform.LocalScale = new Vector3(0.12f, 0.014f, 0.12f);
                unlit.Transform.LocalRotation = Rotations.Euler(0f, 45f, 0f);
                runes.Add(rune.AddComponent<WindRune>(w =>
                {
                    w.litRune = lit;
                    w.unlitRune = unlit;
                }));
            }
        }

        var materials = TintMaterials;
        return tile =>
        {
            var trap = (WindTrapTile)tile;
            trap.graphic = graphic;
            trap.wind = wind;
            trap.Runes = runes;
            trap.tintMats = [.. materials];
        };
    }

    private SceneObject? _dart;
    private SceneObject? _dartHit;

    /// <summary>
    /// A squat stone block with a turning head: a bronze barrel looking along the trap's direction (−z before the
    /// trap turns it), a tinted band round the barrel, and the loaded dart's tip in its mouth. The tint's symbol
    /// lies on the block's top.
    /// </summary>
    private Action<Tile> BuildDartTrap(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        var stone = Primitives.Create(PrimitiveShape.Cube, "Stone", Palette.Slab, root);
        stone.Transform.LocalPosition = new Vector3(0f, 0.31f, 0f);
        stone.Transform.LocalScale = new Vector3(0.8f, 0.62f, 0.8f);
        var cap = Primitives.Create(PrimitiveShape.Cube, "Cap", Palette.Housing, root);
        cap.Transform.LocalPosition = new Vector3(0f, 0.64f, 0f);
        cap.Transform.LocalScale = new Vector3(0.86f, 0.06f, 0.86f);
        BuildSymbols(root, new Vector3(0f, 0.675f, 0f), 0.3f);

        var graphic = root.CreateChild("Head");
        graphic.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        // The tinted collar: a frame on the front face and a ring round the barrel.
        var tint = graphic.CreateChild("Tint");
        var collar = Primitives.Create(PrimitiveShape.Cube, "Collar", Palette.Metal, tint);
        collar.Transform.LocalPosition = new Vector3(0f, 0f, -0.405f);
        collar.Transform.LocalScale = new Vector3(0.56f, 0.42f, 0.02f);
        var ring = Primitives.Create(PrimitiveShape.Cylinder, "Ring", Palette.Metal, tint);
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        ring.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        ring.Transform.LocalScale = new Vector3(0.32f, 0.04f, 0.32f);
        var barrel = Primitives.Create(PrimitiveShape.Cylinder, "Barrel", Palette.Metal, graphic);
        barrel.Transform.LocalPosition = new Vector3(0f, 0f, -0.48f);
        barrel.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.26f, 0.14f, 0.26f);
        var mouth = Primitives.Create(PrimitiveShape.Cylinder, "Mouth", Colours.Charcoal, graphic);
        mouth.Transform.LocalPosition = new Vector3(0f, 0f, -0.62f);
        mouth.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        mouth.Transform.LocalScale = new Vector3(0.16f, 0.005f, 0.16f);
        var loaded = graphic.CreateChild("LoadedDart");
        loaded.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        BuildDartShape(loaded, withFlame: false);
        var spawn = graphic.CreateChild("Spawn");
        spawn.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);

        var dart = _dart ??= BuildDart();
        var hit = _dartHit ??= BuildDust("DartHit", height: 0f);
        var materials = TintMaterials;
        return tile =>
        {
            var trap = (DartTrapTile)tile;
            trap.graphic = graphic;
            trap.dartPrefab = dart;
            trap.dartSpawnPos = spawn.Transform;
            trap._staticArrow = loaded;
            trap.hitFx = hit;
            trap.tintMats = [.. materials];
        };
    }

    /// <summary>The flying dart: pointing along −z, its fire hidden until it passes a lit torch.</summary>
    private static SceneObject BuildDart()
    {
        var dart = SceneObject.CreateTemplate("Dart");
        // A little larger than the one in the barrel, so its flight reads from the level camera.
        var body = dart.CreateChild("Body");
        body.Transform.LocalScale = Vector3.One * 1.4f;
        var flame = BuildDartShape(body, withFlame: true)!;
        dart.AddComponent<Arrow>(a => a.flame = flame);
        return dart;
    }

    /// <summary>A dart's tip, shaft and feathers along −z from the origin; with its fire when asked for.</summary>
    private static SceneObject? BuildDartShape(SceneObject parent, bool withFlame)
    {
        var tip = Primitives.Create(PrimitiveShape.Cone, "Tip", Colours.Ash, parent);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
        tip.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        tip.Transform.LocalScale = new Vector3(0.06f, 0.1f, 0.06f);
        var shaft = Primitives.Create(PrimitiveShape.Cylinder, "Shaft", Colours.Bark, parent);
        shaft.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
        shaft.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        shaft.Transform.LocalScale = new Vector3(0.025f, 0.13f, 0.025f);
        foreach (var roll in new[] { 0f, 90f })
        {
            var feather = Primitives.Create(PrimitiveShape.Cube, "Feather", Colours.Cream, parent);
            feather.Transform.LocalPosition = new Vector3(0f, 0f, 0.22f);
            feather.Transform.LocalRotation = Rotations.Euler(0f, 0f, roll);
            feather.Transform.LocalScale = new Vector3(0.1f, 0.008f, 0.08f);
        }
        foreach (var r in parent.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.CastShadows = false;
        if (!withFlame)
            return null;
        // The fire streams back along the shaft.
        var flame = BuildFlame(parent, new Vector3(0f, 0f, -0.02f), 0.45f);
        flame.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        flame.SetActive(false);
        return flame;
    }

    /// <summary>
    /// A stone post with an iron bowl. Lit, a bright flame flickers in the bowl; out, the bowl shows cold grey ash
    /// and charred sticks.
    /// </summary>
    private Action<Tile> BuildTorch(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        var plinth = Primitives.Create(PrimitiveShape.Cube, "Plinth", Palette.Wall, root);
        plinth.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        plinth.Transform.LocalScale = new Vector3(0.5f, 0.12f, 0.5f);
        var post = Primitives.Create(PrimitiveShape.Cylinder, "Post", Palette.Wall, root);
        post.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        post.Transform.LocalScale = new Vector3(0.2f, 0.6f, 0.2f);
        var bowl = Primitives.Create(PrimitiveShape.Cylinder, "Bowl", Colours.Charcoal, root);
        bowl.Transform.LocalPosition = new Vector3(0f, 0.78f, 0f);
        bowl.Transform.LocalScale = new Vector3(0.44f, 0.12f, 0.44f);
        var rim = Primitives.Create(PrimitiveShape.Cylinder, "Rim", Palette.Metal, root);
        rim.Transform.LocalPosition = new Vector3(0f, 0.845f, 0f);
        rim.Transform.LocalScale = new Vector3(0.48f, 0.02f, 0.48f);

        // Cold, the bowl holds a mound of grey ash with dark coals in it.
        var ash = Primitives.Create(PrimitiveShape.Sphere, "Ash", Colours.Ash, root);
        ash.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        ash.Transform.LocalScale = new Vector3(0.38f, 0.12f, 0.38f);
        for (var i = 0; i < 3; i++)
        {
            var angle = i * MathF.Tau / 3f + 0.4f;
            var coal = Primitives.Create(PrimitiveShape.Sphere, "Coal", Colours.Charcoal, root);
            coal.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.09f, 0.89f, MathF.Sin(angle) * 0.09f);
            coal.Transform.LocalScale = new Vector3(0.09f, 0.06f, 0.09f);
        }

        var flame = BuildFlame(root, new Vector3(0f, 0.88f, 0f), 1.5f);
        return tile => ((TorchTile)tile).flameFx = flame;
    }

    /// <summary>A flame of bright cones that flickers: an orange body, a yellow core and a glow round its foot.</summary>
    private static SceneObject BuildFlame(SceneObject parent, Vector3 at, float size)
    {
        var flame = parent.CreateChild("Flame");
        flame.Transform.LocalPosition = at;
        flame.Transform.LocalScale = Vector3.One * size;
        var outer = Primitives.Create(PrimitiveShape.Cone, "Outer", Colours.FlameOuter, flame, ShaderKind.Unlit);
        outer.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        outer.Transform.LocalScale = new Vector3(0.3f, 0.42f, 0.3f);
        var core = Primitives.Create(PrimitiveShape.Cone, "Core", Colours.FlameCore, flame, ShaderKind.Unlit);
        core.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        core.Transform.LocalScale = new Vector3(0.17f, 0.28f, 0.17f);
        var embers = Primitives.Create(PrimitiveShape.Sphere, "Embers", Colours.FlameGlow, flame, ShaderKind.Unlit);
        embers.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        embers.Transform.LocalScale = new Vector3(0.26f, 0.06f, 0.26f);
        foreach (var r in flame.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.CastShadows = false;
        flame.AddComponent<Flicker>(f => f.parts = [outer.Transform, core.Transform]);
        return flame;
    }

    /// <summary>
    /// A block of clear blue ice on a floor, with pale edges so its shape reads; a coin inside shows through it.
    /// The body's pivot is at the floor, so melting shrinks it down into the floor.
    /// </summary>
    private Action<Tile> BuildIceBlock(SceneObject root, SceneObject block)
    {
        BuildFloorBlock(block, Palette.Floor);
        var body = root.CreateChild("Ice");
        var cube = Primitives.Create(PrimitiveShape.Cube, "Body", Colours.IceBody, body, ShaderKind.Transparent);
        cube.Transform.LocalPosition = new Vector3(0f, 0.46f, 0f);
        cube.Transform.LocalScale = new Vector3(0.88f, 0.92f, 0.88f);
        cube.GetComponent<Renderer>()!.CastShadows = false;
        // The upright edges and a rim round the top, brighter than the body.
        for (var i = 0; i < 4; i++)
        {
            var edge = Primitives.Create(PrimitiveShape.Cube, "Edge", Colours.IceEdge, body, ShaderKind.Transparent);
            edge.Transform.LocalPosition = new Vector3((i & 1) == 0 ? -0.43f : 0.43f, 0.46f, (i & 2) == 0 ? -0.43f : 0.43f);
            edge.Transform.LocalScale = new Vector3(0.04f, 0.92f, 0.04f);
            edge.GetComponent<Renderer>()!.CastShadows = false;
        }
        var top = Primitives.Create(PrimitiveShape.Cube, "Frost", Colours.IceEdge, body, ShaderKind.Transparent);
        top.Transform.LocalPosition = new Vector3(0f, 0.925f, 0f);
        top.Transform.LocalScale = new Vector3(0.8f, 0.015f, 0.8f);
        top.GetComponent<Renderer>()!.CastShadows = false;
        return tile => ((IceBlockTile)tile).DoorObject = body;
    }
}
