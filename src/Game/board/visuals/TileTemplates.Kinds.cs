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
            default:
                return null;
        }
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
