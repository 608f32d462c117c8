/*
 * Draws each visible map in two passes over one cell list: first the coloured squares and marks,
 * which write depth, then the labels, which do not. Draw sets the map's matrix and cell size,
 * DrawShape and DrawLabel set the current cell and layer, and At combines these fields into a
 * world position. The shape helpers work in cell coordinates from 0 to 1 and reach At through
 * Vertex, so they give sensible results only after those fields are set. Batches are flushed
 * around GL state changes, because queued geometry is drawn with the state in force at the flush.
 */
using System.Numerics;
using Raylib_cs;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Draws the tile maps a camera sees, inside its 3D pass: every cell as a square of its asset's colour with a gap
/// round it (so the grid reads), its mark over it, and its label in the top-left corner. Each layer sits a little
/// nearer the camera than the one below, so nothing flickers; lines and meshes in front of the map still cover it.
/// </summary>
internal sealed class TilemapDrawer
{
    /// <summary>
    /// A fraction of the cell on each side: the fill runs from 0.04 to 0.96, leaving 0.08 between
    /// neighbours.
    /// </summary>
    private const float Gap = 0.04f;
    /// <summary>
    /// Distance between layers in the map's local units; it does not grow with the cell size, but
    /// the map's matrix does scale it.
    /// </summary>
    private const float Lift = 0.002f;
    private const float LabelSize = 0.26f;
    private const int CircleSegments = 28;

    /// <summary>
    /// Reused across maps and frames; both passes of a map read the same contents.
    /// </summary>
    private readonly List<(Vector3Int Cell, TileAsset Tile)> _cells = [];
    private Matrix4x4 _model;
    private Vector3 _cellSize;
    private Vector3Int _cell;
    private int _layer;

    public void Draw(World world, int cullingMask, Fonts fonts)
    {
        // The world keeps its enabled maps; asking every frame searches and allocates nothing.
        var maps = world.Registry<Tilemap>().InFindOrder();
        if (maps.Count == 0)
            return;
        // The labels' face is made the first time a map is drawn, not before.
        var face = fonts.World;
        // Flushes what was queued earlier, so it is still drawn with culling on. Culling has to be
        // off here because the helpers wind differently: Disc runs counter-clockwise in the cell,
        // Ring clockwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var map in maps)
        {
            // The layer picks one bit of the mask, and & 31 keeps it within the 32 bits: layer 5
            // tests the value 32.
            if (!map.IsActiveAndEnabled || (cullingMask & (1 << (map.SceneObject.Layer & 31))) == 0)
                continue;
            _model = map.Transform.LocalToWorld;
            _cellSize = map.CellSize;
            map.GetTiles(_cells);
            foreach (var (cell, tile) in _cells)
                DrawShape(cell, tile);
            // Glyph edges are soft: the labels go last and leave the depth alone.
            Rlgl.DrawRenderBatchActive();
            // Switched off only after the shapes are flushed, so those still write depth.
            Rlgl.DisableDepthMask();
            foreach (var (cell, tile) in _cells)
                DrawLabel(face, cell, tile);
            // The labels must be flushed before depth writes return, which the next map's shapes
            // need.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Paints the fill on layer 0 and the mark on layer 1; a mark without a case leaves just the
    /// fill.
    /// </summary>
    private void DrawShape(Vector3Int cell, TileAsset tile)
    {
        _cell = cell;
        _layer = 0;
        var fill = Space.ToRaylib(tile.Color);
        var ink = Space.ToRaylib(tile.MarkColor);
        Quad(new(Gap, Gap), new(1 - Gap, Gap), new(1 - Gap, 1 - Gap), new(Gap, 1 - Gap), fill);
        _layer = 1;
        switch (tile.Mark)
        {
            case TileMark.Dot:
                Disc(new(0.5f, 0.5f), 0.2f, ink);
                break;
            case TileMark.Ring:
                Ring(new(0.5f, 0.5f), 0.15f, 0.26f, ink);
                break;
            case TileMark.Cross:
                Bar(new(0.25f, 0.25f), new(0.75f, 0.75f), 0.08f, ink);
                Bar(new(0.25f, 0.75f), new(0.75f, 0.25f), 0.08f, ink);
                break;
            case TileMark.Frame:
                Outline(0.22f, 0.78f, 0.07f, ink);
                break;
            case TileMark.Bars:
                // Brick courses.
                Bar(new(0.08f, 1f / 3f), new(0.92f, 1f / 3f), 0.05f, ink);
                Bar(new(0.08f, 2f / 3f), new(0.92f, 2f / 3f), 0.05f, ink);
                // Upright joints, staggered between courses: the middle for the outer two, 0.28
                // and 0.72 for the centre one.
                Bar(new(0.5f, 0.08f), new(0.5f, 1f / 3f), 0.05f, ink);
                Bar(new(0.28f, 1f / 3f), new(0.28f, 2f / 3f), 0.05f, ink);
                Bar(new(0.72f, 1f / 3f), new(0.72f, 2f / 3f), 0.05f, ink);
                Bar(new(0.5f, 2f / 3f), new(0.5f, 0.92f), 0.05f, ink);
                break;
            case TileMark.Stripes:
                // Three parallel diagonals at x + y = 0.7, 1.0 and 1.3, hence evenly spaced.
                Bar(new(0.2f, 0.5f), new(0.5f, 0.2f), 0.06f, ink);
                Bar(new(0.2f, 0.8f), new(0.8f, 0.2f), 0.06f, ink);
                Bar(new(0.5f, 0.8f), new(0.8f, 0.5f), 0.06f, ink);
                break;
            case TileMark.Chevron:
                Bar(new(0.25f, 0.45f), new(0.5f, 0.7f), 0.08f, ink);
                Bar(new(0.5f, 0.7f), new(0.75f, 0.45f), 0.08f, ink);
                Bar(new(0.25f, 0.25f), new(0.5f, 0.5f), 0.08f, ink);
                Bar(new(0.5f, 0.5f), new(0.75f, 0.25f), 0.08f, ink);
                break;
            case TileMark.Diamond:
                Diamond(0.28f, ink);
                // The hollow centre is a smaller diamond in the fill colour; it needs its own
                // layer to win the depth test over the ink one.
                _layer = 2;
                Diamond(0.15f, fill);
                break;
            case TileMark.Triangle:
                Triangle(new(0.36f, 0.25f), new(0.76f, 0.5f), new(0.36f, 0.75f), ink);
                break;
            case TileMark.Square:
                Quad(new(0.34f, 0.34f), new(0.66f, 0.34f), new(0.66f, 0.66f), new(0.34f, 0.66f), ink);
                break;
            case TileMark.Checks:
                for (var i = 0; i < 4; i++)
                {
                    // Starting at i & 1 shifts every other column: column 0 takes rows 0 and 2,
                    // column 1 rows 1 and 3, giving 8 squares between 0.2 and 0.8.
                    for (var j = (i & 1); j < 4; j += 2)
                    {
                        float x0 = 0.2f + i * 0.15f, y0 = 0.2f + j * 0.15f;
                        Quad(new(x0, y0), new(x0 + 0.15f, y0), new(x0 + 0.15f, y0 + 0.15f), new(x0, y0 + 0.15f), ink);
                    }
                }
                break;
        }
    }

    private void DrawLabel(FontFace face, Vector3Int cell, TileAsset tile)
    {
        if (string.IsNullOrEmpty(tile.Label))
            return;
        _cell = cell;
        // Above the highest layer DrawShape uses, which is 2.
        _layer = 3;
        // TransformNormal leaves out the translation, so these are pure steps of one local unit
        // and the label turns and scales with its map. Down is negative y because text runs
        // downwards while cells have y up.
        var right = Vector3.TransformNormal(Vector3.UnitX, _model);
        var down = Vector3.TransformNormal(-Vector3.UnitY, _model);
        TextDrawer.Draw(face, tile.Label, LabelSize * _cellSize.Y, tile.MarkColor, TextAlign.Left, 0f, 0f,
            new TextDrawer.Placement(At(new Vector2(0.1f, 0.94f)), right, down, InWorld: true));
    }

    /// <summary>A point of the current cell (0…1 across, y up) on the current layer, in the world.</summary>
    private Vector3 At(Vector2 p)
    {
        // Smaller z is nearer a camera looking along +z. With unit cells, the centre of cell (2,
        // 3, 0) on layer 1 is (2.5, 3.5, -0.002) before the map's matrix. Cells that are not
        // square stretch the marks too, so a disc becomes an ellipse.
        var local = new Vector3((_cell.X + p.X) * _cellSize.X, (_cell.Y + p.Y) * _cellSize.Y, _cell.Z * _cellSize.Z - _layer * Lift);
        return Vector3.Transform(local, _model);
    }

    private void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        var w = At(p);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        // Makes room for the whole triangle before its first vertex, so a full batch is not
        // flushed halfway through it.
        Rlgl.CheckRenderBatchLimit(3);
        Vertex(a, color);
        Vertex(b, color);
        Vertex(c, color);
        Rlgl.End();
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must be given in order round the edge.
    /// </summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.CheckRenderBatchLimit(6);
        Vertex(a, color);
        Vertex(b, color);
        Vertex(c, color);
        Vertex(a, color);
        Vertex(c, color);
        Vertex(d, color);
        Rlgl.End();
    }

    private void Bar(Vector2 from, Vector2 to, float width, Raylib_cs.Color color)
    {
        var along = to - from;
        // Points less than 0.0001 apart give no usable direction; normalising a zero vector would
        // yield NaN.
        if (along.LengthSquared() < 1e-8f)
            return;
        along = Vector2.Normalize(along);
        var side = new Vector2(-along.Y, along.X) * (width * 0.5f);
        // Square ends that reach half a width past each point, so bars meet without notches.
        var reach = along * (width * 0.5f);
        // A bar from x 0.08 to 0.92 with width 0.05 thus covers 0.055 to 0.945, still inside the
        // fill.
        Quad(from - reach - side, to + reach - side, to + reach + side, from - reach + side, color);
    }

    private void Outline(float low, float high, float width, Raylib_cs.Color color)
    {
        // Centre lines lie half a width inside the limits: with low 0.22 and width 0.07, the lower
        // bar is centred on y 0.255 and covers 0.22 to 0.29.
        var h = width * 0.5f;
        Bar(new(low, low + h), new(high, low + h), width, color);
        Bar(new(low, high - h), new(high, high - h), width, color);
        Bar(new(low + h, low), new(low + h, high), width, color);
        Bar(new(high - h, low), new(high - h, high), width, color);
    }

    private void Diamond(float half, Raylib_cs.Color color) =>
        Quad(new(0.5f, 0.5f - half), new(0.5f + half, 0.5f), new(0.5f, 0.5f + half), new(0.5f - half, 0.5f), color);

    private static Vector2 OnCircle(Vector2 centre, float radius, int i)
    {
        // Passing i = CircleSegments gives a full turn, which brings the last segment of Disc and
        // Ring back to the start.
        var a = i * (2f * MathF.PI / CircleSegments);
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    private void Disc(Vector2 centre, float radius, Raylib_cs.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < CircleSegments; i++)
        {
            // Checked per triangle, so a flush can fall between triangles but not inside one.
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(centre, color);
            Vertex(OnCircle(centre, radius, i), color);
            Vertex(OnCircle(centre, radius, i + 1), color);
        }
        Rlgl.End();
    }

    private void Ring(Vector2 centre, float inner, float outer, Raylib_cs.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < CircleSegments; i++)
        {
            // Each segment is a four-cornered piece between the two radii, made of two triangles
            // sharing the edge from inner i to outer i + 1.
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(OnCircle(centre, outer, i), color);
            Vertex(OnCircle(centre, inner, i), color);
            Vertex(OnCircle(centre, outer, i + 1), color);
            Vertex(OnCircle(centre, outer, i + 1), color);
            Vertex(OnCircle(centre, inner, i), color);
            Vertex(OnCircle(centre, inner, i + 1), color);
        }
        Rlgl.End();
    }
}
