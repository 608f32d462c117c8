using System.Globalization;
using System.Numerics;
using System.Text;
using Vellowick.Engine;

namespace LevelEdit;

/// <summary>
/// The editing model: a map from cell to palette tile (an absent cell is empty), the teleport links (each pair
/// stored both ways), undo and redo of cell changes, and the level's one-line text form. Every change is shown on
/// the container's tile map as it is made, so the two always agree.
/// Teleport ends come in pairs: placing a <see cref="Tile.TeleportTileA"/> makes the next click place its
/// <see cref="Tile.TeleportTileB"/> and link the two. While that second end is due, the newest change is the
/// placing of the first end; clicking the first end again, choosing a tile or undoing drops the half-made pair.
/// Overwriting either end of a pair removes both in one change.
/// </summary>
public sealed class LevelEditor
{
    private static readonly Vector3 LineLift = new(0.5f, 0.5f, -1f);

    private readonly UndoRedoSystem undoRedoSystem = new();
    private readonly ComponentContainer components;
    private readonly Tilemap tilemapView;
    private readonly Dictionary<Tile, TileAsset> tileToTileBase = [];
    private readonly Dictionary<Vector3Int, Vector3Int> teleportTiles = [];
    private readonly Dictionary<Vector3Int, Tile> tilemap = [];
    private Tile currentSelectedTile;

    public LevelEditor(ComponentContainer components)
    {
        ArgumentNullException.ThrowIfNull(components);
        if (!components.Tilemap.IsAlive())
            throw new ArgumentException("The level editor needs the container's tile map.", nameof(components));
        this.components = components;
        tilemapView = components.Tilemap;

        var missing = new List<Tile>();
        void Entry(Tile tile, TileAsset? asset)
        {
            if (asset.IsAlive())
                tileToTileBase[tile] = asset;
            else
                missing.Add(tile);
        }
        Entry(Tile.StartTile, components.StartTile);
        Entry(Tile.FloorTile, components.FloorTile);
        Entry(Tile.SolidTile, components.SolidTile);
        Entry(Tile.WallTile, components.WallTile);
        Entry(Tile.GlideTile, components.SlipperyTile);
        Entry(Tile.JumpTile, components.JumpTile);
        Entry(Tile.ToggleTile, components.ToggleTile);
        Entry(Tile.ToggleTileInverse, components.ToggleTileInverse);
        Entry(Tile.TeleportTileA, components.TeleportTile);
        Entry(Tile.TeleportTileB, components.TeleportTile);
        Entry(Tile.KeyTile, components.KeyTile);
        Entry(Tile.LockTile, components.LockTile);
        Entry(Tile.FinishTile, components.FinishTile);
        if (missing.Count > 0)
            Log.Warning($"LevelEditor: the container has no tile asset for {string.Join(", ", missing)}; they cannot be placed.");
    }

    /// <summary>The tile the next click places: the chosen one, or the second teleport end while it is due.</summary>
    public Tile CurrentTile { get; private set; }

    /// <summary>The level's text form, rebuilt after every change.</summary>
    public string LevelString { get; private set; } = "";

    /// <summary>The level: every cell that holds a tile.</summary>
    public IReadOnlyDictionary<Vector3Int, Tile> Map => tilemap;

    /// <summary>Each linked teleport end and its partner, both ways.</summary>
    public IReadOnlyDictionary<Vector3Int, Vector3Int> TeleportLinks => teleportTiles;

    /// <summary>How many changes an undo can take back.</summary>
    public int UndoCount => undoRedoSystem.UndoCount;

    public static bool IsTeleport(Tile tile) => tile is Tile.TeleportTileA or Tile.TeleportTileB;

    /// <summary>Whether the palette shows the tile (<see cref="Tile.Empty"/> always can be placed: it erases).</summary>
    public bool CanPlace(Tile tile) => tile == Tile.Empty || tileToTileBase.ContainsKey(tile);

    public void PlaceTile(Vector3Int cell)
    {
        var last = undoRedoSystem.Peek();
        if (CurrentTile == Tile.TeleportTileB && cell == last.Position)
        {
            // The pending first end clicked again: the half-made pair is dropped.
            Undo();
            return;
        }
        if (!CanPlace(CurrentTile))
        {
            Log.Error($"LevelEditor.PlaceTile(): {CurrentTile} has no tile in the palette; nothing was placed at {cell}.");
            return;
        }

        var oldTile = tilemap.GetValueOrDefault(cell, Tile.Empty);
        Tile? removedTile = null;
        var partner = Vector3Int.Zero;
        if (IsTeleport(oldTile) && teleportTiles.ContainsKey(cell))
        {
            partner = RemoveTeleport(cell);
            removedTile = tilemap[partner];
            tilemap.Remove(partner);
            tilemapView.ClearTile(partner);
        }

        // Every click is a change, even one that puts the same tile on a cell again.
        undoRedoSystem.Register(new StateChange(oldTile, CurrentTile, cell, removedTile, partner));
        Store(cell, CurrentTile);

        if (CurrentTile == Tile.TeleportTileB)
        {
            CurrentTile = currentSelectedTile;
            AddTeleport(cell, last.Position);
        }
        else if (CurrentTile == Tile.TeleportTileA)
        {
            CurrentTile = Tile.TeleportTileB;
        }
        SetLevelString();
    }

    public void Undo()
    {
        var (done, change) = undoRedoSystem.Undo();
        if (!done)
            return;
        if (change.NewTile == Tile.TeleportTileB)
            RemoveTeleport(change.Position);
        if (IsTeleport(change.OldTile) && change.AlsoRemovedTile is not null)
            AddTeleport(change.Position, change.AlsoRemovedPosition);
        Store(change.Position, change.OldTile);
        if (change.AlsoRemovedTile is { } removed)
            Store(change.AlsoRemovedPosition, removed);

        if (change.NewTile == Tile.TeleportTileB)
            CurrentTile = Tile.TeleportTileB;
        else if (CurrentTile == Tile.TeleportTileB)
            CurrentTile = currentSelectedTile;
        SetLevelString();
    }

    public void Redo()
    {
        var last = undoRedoSystem.Peek();
        var (done, change) = undoRedoSystem.Redo();
        if (!done)
            return;
        if (change.AlsoRemovedTile is { } removed)
        {
            if (IsTeleport(removed))
                RemoveTeleport(change.Position);
            Store(change.AlsoRemovedPosition, Tile.Empty);
        }
        if (change.NewTile == Tile.TeleportTileB)
            AddTeleport(change.Position, last.Position);
        Store(change.Position, change.NewTile);

        if (change.NewTile == Tile.TeleportTileA)
            CurrentTile = Tile.TeleportTileB;
        else if (CurrentTile == Tile.TeleportTileB)
            CurrentTile = currentSelectedTile;
        SetLevelString();
    }

    public void SelectTile(Tile tile)
    {
        if (tile == Tile.TeleportTileB)
        {
            // On its own it would link itself to whatever cell changed last.
            Log.Error("LevelEditor.SelectTile(): TeleportTileB is placed only as the second end of a pair; choose TeleportTileA.");
            return;
        }
        if (CurrentTile == Tile.TeleportTileB)
            Undo();
        CurrentTile = tile;
        currentSelectedTile = tile;
    }

    /// <summary>Draws the placing line (while a second end is due) and the hover line (over a linked end).</summary>
    public void HoverTile(Vector3Int cell)
    {
        if (components.PlacingLineRenderer.IsAlive())
            Line(components.PlacingLineRenderer, CurrentTile == Tile.TeleportTileB, undoRedoSystem.Peek().Position, cell);
        if (components.HoverLineRenderer.IsAlive())
        {
            var linked = teleportTiles.TryGetValue(cell, out var partner);
            Line(components.HoverLineRenderer, linked, cell, partner);
        }
    }

    private void Line(LineRenderer line, bool shown, Vector3Int from, Vector3Int to)
    {
        line.Enabled = shown;
        if (!shown)
            return;
        line.PositionCount = 2;
        line.SetPosition(0, tilemapView.CellToWorld(from) + LineLift);
        line.SetPosition(1, tilemapView.CellToWorld(to) + LineLift);
    }

    /// <summary>Puts the tile on the cell in the map and on the tile map; <see cref="Tile.Empty"/> clears both.</summary>
    private void Store(Vector3Int cell, Tile tile)
    {
        if (tile == Tile.Empty)
        {
            tilemap.Remove(cell);
            tilemapView.ClearTile(cell);
            return;
        }
        tilemap[cell] = tile;
        tilemapView.SetTile(cell, tileToTileBase.GetValueOrDefault(tile));
    }

    /// <summary>Unlinks the cell (which must be linked) and its partner; gives the partner.</summary>
    private Vector3Int RemoveTeleport(Vector3Int cell)
    {
        var partner = teleportTiles[cell];
        teleportTiles.Remove(cell);
        teleportTiles.Remove(partner);
        return partner;
    }

    /// <summary>Links two cells that are not linked yet.</summary>
    private void AddTeleport(Vector3Int cell, Vector3Int partner)
    {
        teleportTiles.Add(cell, partner);
        teleportTiles.Add(partner, cell);
    }

    // ------------------------------------------------------------------ text form

    /// <summary>The tile's letter in the text form; none for the empty cell and the teleport ends, which go in pairs.</summary>
    public static string? Letter(Tile tile) => tile switch
    {
        Tile.Empty or Tile.TeleportTileA or Tile.TeleportTileB => null,
        Tile.StartTile => "s",
        Tile.FloorTile => "x",
        Tile.SolidTile => "d",
        Tile.WallTile => "w",
        Tile.GlideTile => "g",
        Tile.JumpTile => "j",
        Tile.ToggleTile => "o",
        Tile.ToggleTileInverse => "O",
        Tile.KeyTile => "k",
        Tile.LockTile => "l",
        Tile.FinishTile => "f",
        _ => throw new ArgumentOutOfRangeException(nameof(tile), tile, "The tile has no letter in the text form."),
    };

    /// <summary>
    /// Each tile as its letter and its two offsets from the tile map's lowest corner, then each teleport pair once
    /// as "t", one end's offsets, "t", the other's. Cells go by row, then column (lowest first), so the same level
    /// always reads the same. Both offsets of a cell take as many digits as the longer needs, two at least: a
    /// letter starts every cell, so each run of digits splits in half even past 99.
    /// </summary>
    private void SetLevelString()
    {
        var origin = tilemapView.CellBounds.Min;
        var text = new StringBuilder();
        foreach (var (cell, tile) in tilemap.OrderBy(c => c.Key, ReadingOrder.Instance))
        {
            if (Letter(tile) is not { } letter)
                continue;
            text.Append(letter);
            AppendOffsets(text, cell, origin);
        }
        var written = new HashSet<Vector3Int>();
        foreach (var (cell, partner) in teleportTiles.OrderBy(c => c.Key, ReadingOrder.Instance))
        {
            if (!written.Add(cell))
                continue;
            written.Add(partner);
            text.Append('t');
            AppendOffsets(text, cell, origin);
            text.Append('t');
            AppendOffsets(text, partner, origin);
        }
        LevelString = text.ToString();
    }

    private static void AppendOffsets(StringBuilder text, Vector3Int cell, Vector3Int origin)
    {
        var x = cell.X - origin.X;
        var y = cell.Y - origin.Y;
        var format = "D" + Math.Max(2, Math.Max(Digits(x), Digits(y))).ToString(CultureInfo.InvariantCulture);
        text.Append(x.ToString(format, CultureInfo.InvariantCulture)).Append(y.ToString(format, CultureInfo.InvariantCulture));
    }

    private static int Digits(int value) => Math.Abs((long)value).ToString(CultureInfo.InvariantCulture).Length;

    /// <summary>By y, then x, then z.</summary>
    private sealed class ReadingOrder : IComparer<Vector3Int>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare(Vector3Int a, Vector3Int b)
        {
            var byRow = a.Y.CompareTo(b.Y);
            if (byRow != 0)
                return byRow;
            var byColumn = a.X.CompareTo(b.X);
            return byColumn != 0 ? byColumn : a.Z.CompareTo(b.Z);
        }
    }
}
