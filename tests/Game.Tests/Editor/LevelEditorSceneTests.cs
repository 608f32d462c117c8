/*
 * Plays the level editor scene through scripted input, so the path from mouse and keys through
 * LevelEditController to the LevelEditor and its tile map is tested as a whole. The constructor
 * loads the scene and runs one frame, and the small helpers turn cells into mouse positions and
 * keys into taps, stepping the host so that each input is seen. Results are read from the tile
 * map, the line renderers, the drawn GUI commands and LevelString.
 */
using System.Numerics;
using LevelEdit;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Editor;

using Tile = LevelEdit.Tile;

/// <summary>The editor scene in a headless run, played with the scripted mouse and keys.</summary>
public sealed class LevelEditorSceneTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();
    private readonly LevelEditController _controller;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with a freshly loaded scene. The
    /// step is needed because the game root is hidden only after the first frame.
    /// </summary>
    public LevelEditorSceneTests()
    {
        _host.World.RegisterScene(LevelEditorScene.Name, LevelEditorScene.Build);
        _host.LoadScene(LevelEditorScene.Name);
        _controller = Objects.FindFirst<LevelEditController>()!;
        _host.Step();
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    private LevelEditor Editor => _controller.levelEditor!;

    private Tilemap Map => _controller.components!.Tilemap!;

    private void Hover(int x, int y)
    {
        // Goes from cell to world to screen through the scene's own camera, the reverse of what
        // the editor must do to find the cell under the mouse.
        var screen = _controller.mainCamera!.WorldToScreenPoint(Map.GetCellCenterWorld(new Vector3Int(x, y, 0)));
        _host.Input.MouseMove(screen.X, screen.Y);
        _host.Step();
    }

    private void Click(int x, int y)
    {
        Hover(x, y);
        // Press and release fall in separate frames, so the editor sees the button go down before
        // it comes up.
        _host.Input.MouseDown();
        _host.Step();
        _host.Input.MouseUp();
        _host.Step();
    }

    private void Tap(Key key)
    {
        _host.Input.Tap(key);
        _host.Step(2);
    }

    private void ShiftTap(Key key)
    {
        // Shift stays held through both frames of the tap; released sooner, the key would count as
        // a plain one.
        _host.Input.Press(Key.LeftShift);
        Tap(key);
        _host.Input.Release(Key.LeftShift);
        _host.Step();
    }

    [Fact]
    public void It_starts_with_an_empty_map_and_the_game_root_hidden_after_the_first_frame()
    {
        Assert.NotNull(_controller.levelEditor);
        Assert.Equal(0, Map.TileCount);
        Assert.True(_controller.editorParent!.ActiveSelf);
        Assert.False(_controller.gameParent!.ActiveSelf);
    }

    [Fact]
    public void A_click_places_the_chosen_tile_on_the_cell_under_the_mouse()
    {
        Tap(Key.Alpha1);
        Click(2, 1);
        Tap(Key.Alpha4);
        Click(-3, 2);

        Assert.Same(_controller.components!.StartTile, Map.GetTile(new Vector3Int(2, 1, 0)));
        Assert.Same(_controller.components.WallTile, Map.GetTile(new Vector3Int(-3, 2, 0)));
        // Each tile is a letter, then x and y in two digits, counted from the lowest x and y in
        // use. Here those are -3 and 1, so the start at 2,1 becomes 0500 and the wall at -3,2
        // becomes 0001.
        Assert.Equal("s0500w0001", Editor.LevelString);
    }

    /// <summary>
    /// The actions take the test instance as a parameter because this data is static and has no
    /// scene of its own. Each text is what remains of two floor tiles at 0,0 and 1,0.
    /// </summary>
    public static TheoryData<string, Action<LevelEditorSceneTests>, string> Keys => new()
    {
        { "Z undoes", t => t.Tap(Key.Z), "x0000" },
        { "Shift+Z redoes", t => { t.Tap(Key.Z); t.ShiftTap(Key.Z); }, "x0000x0100" },
        { "R redoes", t => { t.Tap(Key.Z); t.Tap(Key.R); }, "x0000x0100" },
        { "Y redoes", t => { t.Tap(Key.Z); t.Tap(Key.Y); }, "x0000x0100" },
        { "Z twice undoes twice", t => { t.Tap(Key.Z); t.Tap(Key.Z); }, "" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Undo_and_redo_from_the_keys(string _, Action<LevelEditorSceneTests> keys, string text)
    {
        Tap(Key.Alpha2);
        Click(0, 0);
        Click(1, 0);
        keys(this);

        Assert.Equal(text, Editor.LevelString);
    }

    [Fact]
    public void The_digit_keys_choose_the_first_ten_palette_tiles_in_order()
    {
        Tile[] expected = [Tile.Empty, Tile.StartTile, Tile.FloorTile, Tile.SolidTile, Tile.WallTile, Tile.GlideTile,
            Tile.JumpTile, Tile.ToggleTile, Tile.ToggleTileInverse, Tile.TeleportTileA];
        for (var digit = 0; digit <= 9; digit++)
        {
            // Adding the digit relies on the Alpha keys having consecutive values.
            Tap(Key.Alpha0 + digit);
            Assert.Equal(expected[digit], Editor.CurrentTile);
        }
    }

    [Fact]
    public void A_teleport_pair_drawn_with_the_mouse_shows_its_lines_and_the_panel_shows_the_tile_and_the_text()
    {
        var placing = _controller.components!.PlacingLineRenderer!;
        var hover = _controller.components.HoverLineRenderer!;

        Tap(Key.Alpha9);
        // Placing the first end switches the chosen tile to TeleportTileB, and the placing line
        // then follows the mouse until the second end is set.
        Click(0, 0);
        Hover(3, 2);
        Assert.True(placing.Enabled);
        // CellToWorld gives the cell's corner, so half a unit each way reaches its centre.
        Assert.Equal(Map.CellToWorld(new Vector3Int(3, 2, 0)) + new Vector3(0.5f, 0.5f, -1f), placing.GetPosition(1));
        Assert.Contains(_host.GuiCommands, c => c.Text == "TeleportTileB");

        Click(3, 2);
        // With the pair complete, hovering over one end draws the line to its partner at 3,2, and
        // the chosen tile is back to TeleportTileA.
        Hover(0, 0);
        Assert.False(placing.Enabled);
        Assert.True(hover.Enabled);
        Assert.Equal(Map.CellToWorld(new Vector3Int(3, 2, 0)) + new Vector3(0.5f, 0.5f, -1f), hover.GetPosition(1));
        Assert.Contains(_host.GuiCommands, c => c.Text == "TeleportTileA");
        Assert.Contains(_host.GuiCommands, c => c.Text == "t0000t0302");
    }

    [Fact]
    public void P_swaps_to_the_game_root_where_clicks_do_nothing_and_back()
    {
        Tap(Key.Alpha2);
        Tap(Key.P);
        Assert.False(_controller.editorParent!.ActiveSelf);
        Assert.True(_controller.gameParent!.ActiveSelf);
        Assert.True(_logs.Contains(LogLevel.Info, "Testing of boards has been disabled"));
        // The floor tile is still chosen, so only the hidden editor keeps this click from placing
        // it. The same click after swapping back does place it.
        Click(0, 0);
        Assert.Equal(0, Map.TileCount);

        Tap(Key.P);
        Assert.True(_controller.editorParent.ActiveSelf);
        Assert.False(_controller.gameParent.ActiveSelf);
        Click(0, 0);
        Assert.Equal(1, Map.TileCount);
    }
}
