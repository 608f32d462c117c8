/*
 * Drives a LevelEditor through short scripts of clicks, tile choices, undos and redos, and checks
 * the map, the teleport links and the written text after them. A script goes to EditorFixture.Run:
 * "#9" chooses by digit, "=KeyTile" by name, "5,6" clicks a cell, "u" undoes and "r" redoes. Fixed
 * scripts with expected results cover the named cases, and seeded random scripts cover mixtures of
 * them. The random test has no expected text of its own, so Expected derives one from the map and
 * links while Read parses the editor's text, and the two lists must match.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using LevelEdit;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Editor;

using Tile = LevelEdit.Tile;

public partial class LevelEditorTests
{
    /// <summary>
    /// Offsets in the text form count from the lowest corner of the placed tiles, x before y, with
    /// equal digits for both. Ends at 1,2 and 5,6 therefore give "t0000t0404": the first is the
    /// corner itself and the second lies 4 right and 4 up. A teleport end without a partner stays
    /// in the map but is not written, which is why the lone 3,3 is missing from the second row's
    /// text. The current tile shows which end is due: TeleportTileB after a first end,
    /// TeleportTileA once the pair is complete.
    /// </summary>
    public static TheoryData<string, string, string, string, Tile, string> Sequences => new()
    {
        // name | actions | map | teleport links | current tile | text form
        { "a pair placed links its ends", "#9 1,2 5,6", "1,2:TeleportTileA 5,6:TeleportTileB", "1,2-5,6", Tile.TeleportTileA, "t0000t0404" },
        { "the click after a pair places the selected tile again", "#9 1,2 5,6 3,3",
            "1,2:TeleportTileA 3,3:TeleportTileA 5,6:TeleportTileB", "1,2-5,6", Tile.TeleportTileB, "t0000t0404" },
        { "the pending first end clicked again is removed", "#9 1,2 1,2", "", "", Tile.TeleportTileA, "" },
        { "a digit while the second end is due drops the first end", "#2 0,0 #9 1,2 #3", "0,0:FloorTile", "", Tile.SolidTile, "x0000" },
        { "overwriting one end of a pair removes both", "#9 1,2 5,6 #2 5,6", "5,6:FloorTile", "", Tile.FloorTile, "x0000" },
        { "undoing that brings both ends back linked", "#9 1,2 5,6 #2 5,6 u",
            "1,2:TeleportTileA 5,6:TeleportTileB", "1,2-5,6", Tile.FloorTile, "t0000t0404" },
        { "redoing it removes the partner again", "#9 1,2 5,6 #2 5,6 u r", "5,6:FloorTile", "", Tile.FloorTile, "x0000" },
        { "undoing the second end makes it due again", "#9 1,2 5,6 u", "1,2:TeleportTileA", "", Tile.TeleportTileB, "" },
        { "redoing the second end relinks it to the first", "#9 1,2 5,6 u r",
            "1,2:TeleportTileA 5,6:TeleportTileB", "1,2-5,6", Tile.TeleportTileA, "t0000t0404" },
        { "a second end placed over another pair's end takes that end's place", "#9 1,2 5,6 8,8 5,6",
            "5,6:TeleportTileB 8,8:TeleportTileA", "5,6-8,8", Tile.TeleportTileA, "t0000t0302" },
        { "undoing it gives back the old pair and makes the second end due", "#9 1,2 5,6 8,8 5,6 u",
            "1,2:TeleportTileA 5,6:TeleportTileB 8,8:TeleportTileA", "1,2-5,6", Tile.TeleportTileB, "t0000t0404" },
        { "erasing an empty cell still registers a change", "#2 0,0 #0 4,4 u", "0,0:FloorTile", "", Tile.Empty, "x0000" },
        { "placing the same tile again is a change of its own", "#2 0,0 0,0 u", "0,0:FloorTile", "", Tile.FloorTile, "x0000" },
        { "an offset of 100 takes three digits, and so does the other offset of its cell", "#1 0,0 #2 100,5",
            "0,0:StartTile 100,5:FloorTile", "", Tile.FloorTile, "s0000x100005" },
        { "cells are written by row, then column, whatever the order of placing", "#2 3,1 1,1 2,0",
            "2,0:FloorTile 1,1:FloorTile 3,1:FloorTile", "", Tile.FloorTile, "x0100x0001x0201" },
        { "the origin follows the tiles when the lowest one is erased", "#2 0,0 5,5 6,5 #0 0,0",
            "5,5:FloorTile 6,5:FloorTile", "", Tile.Empty, "x0000x0100" },
        { "every letter of the palette", "#1 0,0 #2 1,0 #3 2,0 #4 3,0 #5 4,0 #6 5,0 #7 6,0 #8 7,0 =KeyTile 8,0 =LockTile 9,0 =FinishTile 10,0",
            "0,0:StartTile 1,0:FloorTile 2,0:SolidTile 3,0:WallTile 4,0:GlideTile 5,0:JumpTile 6,0:ToggleTile 7,0:ToggleTileInverse 8,0:KeyTile 9,0:LockTile 10,0:FinishTile",
            "", Tile.FinishTile, "s0000x0100d0200w0300g0400j0500o0600O0700k0800l0900f1000" },
        { "undo and redo with empty stacks do nothing", "u r", "", "", Tile.Empty, "" },
        { "the second teleport end cannot be chosen on its own", "#2 0,0 =TeleportTileB 1,1", "0,0:FloorTile 1,1:FloorTile", "", Tile.FloorTile, "x0000x0101" },
    };

    /// <summary>
    /// The leading string only names the case in the test output, so the method discards it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_editor_after(string _, string actions, string map, string links, Tile current, string text)
    {
        // A new editor for each row keeps the undo history and a pending teleport end from leaking
        // into the next one.
        using var f = new EditorFixture();
        f.Run(actions);

        Assert.Equal(map, f.MapText);
        Assert.Equal(links, f.LinksText);
        Assert.Equal(current, f.Editor.CurrentTile);
        Assert.Equal(text, f.Editor.LevelString);
        // The comparisons above look at the end result only; this also checks that the editor's
        // separate records of the level still match each other.
        f.AssertInAgreement();
    }

    /// <summary>
    /// The cast value 99 stands for a number outside the named tiles, which must be refused in the
    /// same way as a named tile without a palette entry.
    /// </summary>
    [Theory]
    [InlineData(Tile.SolidCoin)]
    [InlineData(Tile.BreakableCoin)]
    [InlineData(Tile.DangerTile)]
    [InlineData((Tile)99)]
    public void A_tile_with_no_palette_entry_is_refused_with_a_message_and_the_map_is_left_as_it_was(Tile tile)
    {
        using var f = new EditorFixture();
        f.Run("#2 1,1");
        f.Editor.SelectTile(tile);
        // One click lands on an empty cell and one on the existing floor, so a refusal that placed
        // nothing but still cleared the occupied cell would show up below.
        f.Run("2,2 1,1");

        Assert.Equal("1,1:FloorTile", f.MapText);
        Assert.Equal("x0000", f.Editor.LevelString);
        Assert.True(f.Logs.Contains(LogLevel.Error, $"{tile} has no tile in the palette"));
        // The refused clicks left no change behind: one undo empties the map.
        f.Run("u");
        Assert.Equal("", f.MapText);
    }

    [Fact]
    public void A_container_without_an_asset_names_it_and_refuses_to_place_it()
    {
        using var f = new EditorFixture();
        f.Container.KeyTile = null;
        // The asset is taken away before this second editor is made, because the fixture's own
        // editor was given a container that still had it.
        var editor = new LevelEditor(f.Container);
        editor.SelectTile(Tile.KeyTile);
        editor.PlaceTile(new Vector3Int(1, 1, 0));

        Assert.Empty(editor.Map);
        Assert.True(f.Logs.Contains(LogLevel.Warning, "no tile asset for KeyTile"));
        Assert.True(f.Logs.Contains(LogLevel.Error, "KeyTile has no tile in the palette"));
    }

    [Fact]
    public void The_placing_line_follows_the_mouse_from_the_pending_end_and_the_hover_line_joins_a_pair()
    {
        using var f = new EditorFixture();
        var placing = f.Container.PlacingLineRenderer!;
        var hover = f.Container.HoverLineRenderer!;
        // Lines run between cell centres, half a unit in from the cell's corner, at depth -1: cell
        // 1,2 gives (1.5, 2.5, -1).
        static Vector3 Centre(int x, int y) => new(x + 0.5f, y + 0.5f, -1f);

        f.Run("#9 1,2");
        f.Editor.HoverTile(new Vector3Int(4, 4, 0));
        Assert.True(placing.Enabled);
        // Point 0 stays on the pending end and point 1 follows the mouse, so the order of the two
        // matters here.
        Assert.Equal([Centre(1, 2), Centre(4, 4)], [placing.GetPosition(0), placing.GetPosition(1)]);
        Assert.False(hover.Enabled);

        f.Run("5,6");
        // The second end has just been placed, so nothing is pending any more: the placing line
        // must go even though the mouse is still over a teleport tile.
        f.Editor.HoverTile(new Vector3Int(5, 6, 0));
        Assert.False(placing.Enabled);
        Assert.True(hover.Enabled);
        // The hover line starts at the end under the mouse and runs to its partner, so hovering
        // over the second end reverses the order in which they were placed.
        Assert.Equal([Centre(5, 6), Centre(1, 2)], [hover.GetPosition(0), hover.GetPosition(1)]);

        f.Editor.HoverTile(new Vector3Int(0, 0, 0));
        Assert.False(hover.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_editing_keeps_the_map_the_tile_map_and_the_links_in_agreement_and_undoing_everything_empties_the_map(int seed)
    {
        // A fixed seed gives the same scripts on every run with the same generator, so a failing
        // seed can be replayed.
        var random = new Random(seed);
        for (var run = 0; run < 25; run++)
        {
            using var f = new EditorFixture();
            for (var step = 0; step < 80; step++)
            {
                var roll = random.Next(10);
                // Of ten rolls, five click, two choose a digit, two undo and one redoes. Clicks
                // stay within a 4 by 4 area so that tiles often land on each other and on the ends
                // of pairs, where links can break.
                var action = roll switch
                {
                    < 5 => string.Create(CultureInfo.InvariantCulture, $"{random.Next(4)},{random.Next(4)}"),
                    < 7 => "#" + random.Next(10),
                    < 9 => "u",
                    _ => "r",
                };
                f.Run(action);
                f.AssertInAgreement();
                Assert.Equal(Expected(f), Read(f.Editor.LevelString));
            }
            // Undoing until the count is zero must pass back through consistent states only, so
            // agreement is checked after each undo and not just at the end.
            while (f.Editor.UndoCount > 0)
            {
                f.Run("u");
                f.AssertInAgreement();
            }
            Assert.Empty(f.Editor.Map);
            Assert.Empty(f.Editor.TeleportLinks);
            Assert.Equal(0, f.Tilemap.TileCount);
            Assert.Equal("", f.Editor.LevelString);
        }
    }

    /// <summary>What the text form should say: each lettered tile and each pair, as offsets from the lowest corner.</summary>
    private static List<string> Expected(EditorFixture f)
    {
        // The corner comes from the tile map, not from the editor's own map, so a tile map that
        // lagged behind would shift the offsets and fail the comparison.
        var origin = f.Tilemap.CellBounds.Min;
        string At(Vector3Int c) => string.Create(CultureInfo.InvariantCulture, $"{c.X - origin.X},{c.Y - origin.Y}");
        // Tiles without a letter are left out here. Linked ends are added from the links below, so
        // a lone end adds nothing, though it can still move the corner.
        var items = f.Editor.Map.Where(e => LevelEditor.Letter(e.Value) is not null)
            .Select(e => LevelEditor.Letter(e.Value) + At(e.Key)).ToList();
        foreach (var (cell, partner) in f.Editor.TeleportLinks)
        {
            // Sorting the two ends gives one spelling whichever end is met first: offsets 4,4 and
            // 0,0 both ways become "t0,0~4,4". Distinct then merges a pair that was listed from
            // both sides.
            var pair = new[] { At(cell), At(partner) }.Order(StringComparer.Ordinal).ToArray();
            items.Add($"t{pair[0]}~{pair[1]}");
        }
        return [.. items.Distinct().Order(StringComparer.Ordinal)];
    }

    /// <summary>Reads the text form back: a letter, then a run of digits that splits in half into its two offsets.</summary>
    private static List<string> Read(string text)
    {
        static string Offsets(string digits)
        {
            // The text has no separator between the two offsets, so an odd number of digits could
            // not be divided. "100005" splits into 100 and 005, read as 100,5; parsing drops the
            // leading zeros so that the result matches Expected.
            Assert.True(digits.Length % 2 == 0, $"'{digits}' does not split in half");
            var half = digits.Length / 2;
            return string.Create(CultureInfo.InvariantCulture,
                $"{int.Parse(digits[..half], CultureInfo.InvariantCulture)},{int.Parse(digits[half..], CultureInfo.InvariantCulture)}");
        }

        var items = new List<string>();
        var matches = Cells().Matches(text);
        for (var i = 0; i < matches.Count; i++)
        {
            var letter = matches[i].Groups[1].Value;
            var cell = Offsets(matches[i].Groups[2].Value);
            if (letter != "t")
            {
                items.Add(letter + cell);
                continue;
            }
            // A pair is two "t" entries in a row, so the index moves on here to take the second
            // one along with the first.
            var pair = new[] { cell, Offsets(matches[++i].Groups[2].Value) }.Order(StringComparer.Ordinal).ToArray();
            items.Add($"t{pair[0]}~{pair[1]}");
        }
        // Matches skips characters that don't fit the pattern. Joining the matches and comparing
        // them with the whole text shows that nothing was skipped.
        Assert.Equal(text, string.Concat(matches.Select(m => m.Value)));
        // Repeats are kept here, unlike in Expected, so a cell or pair written twice makes the
        // lists differ.
        return [.. items.Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The digit run is greedy and ends at the next letter, which is the only mark between entries.
    /// </summary>
    [GeneratedRegex("([A-Za-z])([0-9]+)")]
    private static partial Regex Cells();
}
