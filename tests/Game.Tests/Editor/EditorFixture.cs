using System.Globalization;
using LevelEdit;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Editor;

using Tile = LevelEdit.Tile;

/// <summary>
/// A level editor over a container of its own in a headless run, driven by a line of actions: <c>#d</c> chooses
/// the tile of digit d, <c>x,y</c> clicks that cell, <c>u</c> undoes, <c>r</c> redoes, <c>=Name</c> chooses a tile
/// by name.
/// </summary>
internal sealed class EditorFixture : IDisposable
{
    private static readonly Tile[] Digits = Enum.GetValues<Tile>();

    public EditorFixture()
    {
        Host = new HeadlessGameHost();
        Logs = new CapturingLogSink();
        var root = new SceneObject("Editor");
        Container = root.AddComponent<ComponentContainer>(c =>
        {
            c.Tilemap = root.CreateChild("Tilemap").AddComponent<Tilemap>();
            c.PlacingLineRenderer = root.CreateChild("Placing line").AddComponent<LineRenderer>();
            c.HoverLineRenderer = root.CreateChild("Hover line").AddComponent<LineRenderer>();
            c.StartTile = Asset("Start");
            c.FloorTile = Asset("Floor");
            c.SolidTile = Asset("Solid");
            c.WallTile = Asset("Wall");
            c.SlipperyTile = Asset("Glide");
            c.JumpTile = Asset("Jump");
            c.ToggleTile = Asset("Toggle");
            c.ToggleTileInverse = Asset("Toggle inverse");
            c.TeleportTile = Asset("Teleport");
            c.KeyTile = Asset("Key");
            c.LockTile = Asset("Lock");
            c.FinishTile = Asset("Finish");
        });
        Host.Step();
        Editor = new LevelEditor(Container);
    }

    public HeadlessGameHost Host { get; }

    public CapturingLogSink Logs { get; }

    public ComponentContainer Container { get; }

    public Tilemap Tilemap => Container.Tilemap!;

    public LevelEditor Editor { get; }

    private static TileAsset Asset(string name) => new(name, Color.White);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }

    public void Run(string actions)
    {
        foreach (var action in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (action[0])
            {
                case '#':
                    Editor.SelectTile(Digits[action[1] - '0']);
                    break;
                case '=':
                    Editor.SelectTile(Enum.Parse<Tile>(action[1..]));
                    break;
                case 'u':
                    Editor.Undo();
                    break;
                case 'r':
                    Editor.Redo();
                    break;
                default:
                    Editor.PlaceTile(ParseCell(action));
                    break;
            }
        }
    }

    public static Vector3Int ParseCell(string text)
    {
        var parts = text.Split(',');
        return new Vector3Int(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), 0);
    }

    private static string Cell(Vector3Int c) => string.Create(CultureInfo.InvariantCulture, $"{c.X},{c.Y}");

    private static IOrderedEnumerable<Vector3Int> ByRow(IEnumerable<Vector3Int> cells) => cells.OrderBy(c => c.Y).ThenBy(c => c.X);

    /// <summary>The editor's map as "x,y:Tile" by row, then column.</summary>
    public string MapText => string.Join(" ", ByRow(Editor.Map.Keys).Select(c => $"{Cell(c)}:{Editor.Map[c]}"));

    /// <summary>Each linked pair once, as "x,y-x,y" from its end that comes first by row, then column.</summary>
    public string LinksText => string.Join(" ", ByRow(Editor.TeleportLinks.Keys)
        .Where(c => ByRow([c, Editor.TeleportLinks[c]]).First() == c)
        .Select(c => $"{Cell(c)}-{Cell(Editor.TeleportLinks[c])}"));

    /// <summary>The palette asset the editor shows for a tile.</summary>
    public TileAsset? AssetOf(Tile tile) => tile switch
    {
        Tile.StartTile => Container.StartTile,
        Tile.FloorTile => Container.FloorTile,
        Tile.SolidTile => Container.SolidTile,
        Tile.WallTile => Container.WallTile,
        Tile.GlideTile => Container.SlipperyTile,
        Tile.JumpTile => Container.JumpTile,
        Tile.ToggleTile => Container.ToggleTile,
        Tile.ToggleTileInverse => Container.ToggleTileInverse,
        Tile.TeleportTileA or Tile.TeleportTileB => Container.TeleportTile,
        Tile.KeyTile => Container.KeyTile,
        Tile.LockTile => Container.LockTile,
        Tile.FinishTile => Container.FinishTile,
        _ => null,
    };

    /// <summary>The editor's map, the tile map and the links tell one story.</summary>
    public void AssertInAgreement()
    {
        var shown = new List<(Vector3Int Cell, TileAsset Tile)>();
        Tilemap.GetTiles(shown);
        Assert.Equal(Editor.Map.Count, shown.Count);
        foreach (var (cell, tile) in Editor.Map)
        {
            Assert.NotEqual(Tile.Empty, tile);
            Assert.Same(AssetOf(tile), Tilemap.GetTile(cell));
        }
        foreach (var (cell, partner) in Editor.TeleportLinks)
        {
            Assert.Equal(cell, Editor.TeleportLinks[partner]);
            Assert.True(LevelEditor.IsTeleport(Editor.Map.GetValueOrDefault(cell)), $"the linked cell {cell} holds no teleport end");
        }
        // Only the first end of a half-made pair stands unlinked, and only while its second end is due.
        var unlinked = Editor.Map.Where(e => LevelEditor.IsTeleport(e.Value) && !Editor.TeleportLinks.ContainsKey(e.Key)).ToList();
        if (Editor.CurrentTile == Tile.TeleportTileB)
            Assert.Equal(Tile.TeleportTileA, Assert.Single(unlinked).Value);
        else
            Assert.Empty(unlinked);
    }
}
