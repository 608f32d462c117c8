using System.Numerics;

namespace Vellowick.Engine;

/// <summary>The figure a tile asset shows on its cell, over its fill colour.</summary>
public enum TileMark
{
    None,
    Dot,
    Ring,
    Cross,
    Frame,
    Bars,
    Stripes,
    Chevron,
    Diamond,
    Triangle,
    Square,
    Checks,
}

/// <summary>
/// What a tile map shows on a cell: a fill colour, a mark in its own colour, and a short label in the cell's corner.
/// Several cells may show one asset.
/// </summary>
public sealed class TileAsset : EngineObject
{
    public TileAsset(string name, Color color, TileMark mark = TileMark.None, Color? markColor = null, string label = "")
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Color = color;
        Mark = mark;
        MarkColor = markColor ?? Color.Black;
        Label = label ?? "";
    }

    public Color Color { get; set; }

    public TileMark Mark { get; set; }

    public Color MarkColor { get; set; }

    public string Label { get; set; }
}

/// <summary>
/// A grid of cells, each holding at most one <see cref="TileAsset"/>. Cell (x, y, z) is the box from
/// (x, y, z) × <see cref="CellSize"/> to one cell further along each axis in its object's local space, so the map
/// lies in the local x–y plane and faces a camera that looks along +z. A destroyed asset counts as no tile.
/// <see cref="CellBounds"/> is the tight box over the cells that hold a tile, also after tiles were cleared, so it
/// says the same for the same tiles however they came to be there.
/// The engine draws nothing of it; the backend does.
/// </summary>
public sealed class Tilemap : Component
{
    private readonly Dictionary<Vector3Int, TileAsset> _tiles = [];
    private Vector3 _cellSize = Vector3.One;
    private BoundsInt _bounds;
    private bool _boundsStale;

    /// <summary>The size of one cell in local units; every component must be positive.</summary>
    public Vector3 CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell needs a positive, finite size along every axis.");
            _cellSize = value;
        }
    }

    /// <summary>How many cells hold a tile.</summary>
    public int TileCount
    {
        get
        {
            DropDestroyed();
            return _tiles.Count;
        }
    }

    /// <summary>Grows on every change of a cell, so a drawer can tell that it needs to look again.</summary>
    public long Version { get; private set; }

    public TileAsset? GetTile(Vector3Int cell) => _tiles.GetValueOrDefault(cell).OrNull();

    public bool HasTile(Vector3Int cell) => GetTile(cell) is not null;

    /// <summary>Puts the asset on the cell, replacing what was there; no asset (or a destroyed one) clears the cell.</summary>
    public void SetTile(Vector3Int cell, TileAsset? tile)
    {
        if (!tile.IsAlive())
        {
            ClearTile(cell);
            return;
        }
        if (_tiles.TryGetValue(cell, out var old) && old == tile)
            return;
        var grows = _tiles.Count == 0 || !_bounds.Contains(cell);
        _tiles[cell] = tile;
        Version++;
        if (_boundsStale)
            return;
        _bounds = _tiles.Count == 1 ? new BoundsInt(cell, Vector3Int.One) : grows ? Grown(_bounds, cell) : _bounds;
    }

    public void ClearTile(Vector3Int cell)
    {
        if (!_tiles.Remove(cell))
            return;
        Version++;
        // Only a cell on the box's edge can shrink it; the box is worked out again when next asked for.
        _boundsStale = true;
    }

    public void ClearAllTiles()
    {
        if (_tiles.Count == 0)
            return;
        _tiles.Clear();
        Version++;
        _bounds = default;
        _boundsStale = false;
    }

    /// <summary>The tight box over every cell that holds a tile; empty at (0, 0, 0) when none does.</summary>
    public BoundsInt CellBounds
    {
        get
        {
            DropDestroyed();
            if (_boundsStale)
                Recompute();
            return _bounds;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every cell and its asset, in no set order.</summary>
    public void GetTiles(List<(Vector3Int Cell, TileAsset Tile)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var (cell, tile) in _tiles)
        {
            if (tile.IsAlive())
                into.Add((cell, tile));
        }
    }

    /// <summary>The cell that holds the world point.</summary>
    public Vector3Int WorldToCell(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world) / _cellSize;
        return Vector3Int.FloorToInt(local);
    }

    /// <summary>The world position of the cell's lowest corner (its origin).</summary>
    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint((Vector3)cell * _cellSize);

    /// <summary>The world position of the middle of the cell's face at its z.</summary>
    public Vector3 GetCellCenterWorld(Vector3Int cell) =>
        Transform.TransformPoint(((Vector3)cell + new Vector3(0.5f, 0.5f, 0f)) * _cellSize);

    private void DropDestroyed()
    {
        List<Vector3Int>? dead = null;
        foreach (var (cell, tile) in _tiles)
        {
            if (!tile.IsAlive())
                (dead ??= []).Add(cell);
        }
        foreach (var cell in dead ?? [])
            ClearTile(cell);
    }

    private static BoundsInt Grown(BoundsInt box, Vector3Int cell) =>
        BoundsInt.FromCells(Vector3Int.Min(box.Min, cell), Vector3Int.Max(box.Max - Vector3Int.One, cell));

    private void Recompute()
    {
        _boundsStale = false;
        _bounds = default;
        var first = true;
        Vector3Int low = default, high = default;
        foreach (var cell in _tiles.Keys)
        {
            low = first ? cell : Vector3Int.Min(low, cell);
            high = first ? cell : Vector3Int.Max(high, cell);
            first = false;
        }
        if (!first)
            _bounds = BoundsInt.FromCells(low, high);
    }
}
