/*
 * Feeds level text to LevelFile and checks what comes back: a level with no faults, or no level
 * and faults that name the file, the line and the trouble. Parse wraps LevelFile.Parse under one
 * fixed file name, while two tests go through LevelFile.Load with a temporary path to cover the
 * disk. Good is the shared sample: one test reads it whole and the fault cases alter it by one
 * replacement, so their expected line numbers count from its first line. WithOne builds a small
 * level around one kind from the TileKinds legend, which ties the legend to the reader.
 */
using Controllers;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// The label expected back in the faults. Inside this class the constant hides System.IO.File,
    /// so disk calls spell out the namespace.
    /// </summary>
    private const string File = "levels/test.level";

    // Line numbers matter below: the grid's rows are lines 7 to 9, the [cells] lines 12 and 13.
    private const string Good = """
        // a comment line
        name = Test Level
        world = 1
        solution = RR ul   // grouped, any case

        [grid]
        P.#F  // top row, y = 2
         @cO
        CBAL_T

        [cells]
        at 0,2: coin = true; absorbs = true
        at 5,0: open = true
        """;

    private static LevelLoad Parse(string text) => LevelFile.Parse(text, File);

    [Fact]
    public void A_good_file_gives_its_header_its_cells_in_map_order_and_their_fields()
    {
        var load = Parse(Good);

        Assert.Empty(load.Faults);
        var level = load.Level!;
        // The solution is compared in its stored form: "RR ul" loses its space and trailing
        // comment and turns to upper case.
        Assert.Equal(("Test Level", 1, "RRUL"), (level.Name, level.World, level.Solution));
        Assert.Equal([Direction.Right, Direction.Right, Direction.Up, Direction.Left], level.SolutionMoves);
        Assert.Equal(new Vector2Int(1, 1), level.Start);
        // Width is that of the longest row, the bottom one with six columns; the shorter rows
        // above simply have no tiles past x = 3.
        Assert.Equal((6, 3), (level.Width, level.Height));
        // Row by row from the top row down, each left to right; holes are skipped.
        Assert.Equal(
            [(0, 2), (1, 2), (2, 2), (3, 2), (1, 1), (2, 1), (3, 1), (0, 0), (1, 0), (2, 0), (3, 0), (5, 0)],
            level.Cells.Select(c => (c.Cell.X, c.Cell.Y)));
        // Same order as the cells above. Several characters share a kind: P, '.', c, C and B are
        // all Solid, F and O both Finish. What sets them apart is checked as fields further down.
        Assert.Equal(
            [TileKind.Solid, TileKind.Solid, TileKind.Wall, TileKind.Finish, TileKind.Start, TileKind.Solid, TileKind.Finish,
                TileKind.Solid, TileKind.Solid, TileKind.Danger, TileKind.Lava, TileKind.Treasure],
            level.Cells.Select(c => c.Kind));
        // A cell keeps the file line of its grid row, which is 9 - y in this sample: y = 2 gives 7
        // and y = 0 gives 9.
        Assert.All(level.Cells, c => Assert.Equal(c.Cell.Y == 2 ? 7 : c.Cell.Y == 1 ? 8 : 9, c.Line));

        // Fields from two sources add up: P itself gives PreferredForSecret, while the coin and
        // absorbing come from the [cells] line for (0, 2).
        var p = level.CellAt(new Vector2Int(0, 2))!;
        Assert.True(p.PreferredForSecret && p.HasCoin && p.CanAbsorbBoulder);
        Assert.True(level.CellAt(new Vector2Int(2, 1))!.HasCoin);
        Assert.True(level.CellAt(new Vector2Int(3, 1))!.Open);
        Assert.False(level.CellAt(new Vector2Int(3, 2))!.Open);
        var under = level.CellAt(new Vector2Int(0, 0))!;
        Assert.True(under.HasCoin && under.HasBoulder);
        Assert.True(level.CellAt(new Vector2Int(1, 0))!.HasBoulder);
        Assert.True(level.CellAt(new Vector2Int(2, 0))!.CanAbsorbBoulder);
        Assert.False(level.CellAt(new Vector2Int(3, 0))!.CanAbsorbBoulder);
        Assert.True(level.CellAt(new Vector2Int(5, 0))!.Open);
    }

    [Theory]
    // header
    [InlineData("world = 1", "world = 3", 3, "world must be 0, 1 or 2, not '3'")]
    [InlineData("world = 1\n", "", 5, "no 'world = 0|1|2' (0 Jungle, 1 Ice, 2 Desert) before the grid")]
    [InlineData("solution = RR ul", "solution = RRX", 4, "the solution holds 'X'")]
    [InlineData("solution = RR ul", "solution =", 4, "the solution is empty")]
    [InlineData("solution = RR ul   // grouped, any case\n", "", 5, "no 'solution = ...'")]
    [InlineData("solution = RR ul", "solution = RR ul\nsecret_solution = RQ", 5, "the secret solution holds 'Q'")]
    [InlineData("solution = RR ul", "solution = RR ul\nsecret_solution =", 5, "the secret solution is empty")]
    [InlineData("name = Test Level", "name = Test Level\nname = Again", 3, "'name' is given twice")]
    [InlineData("name = Test Level", "colour = blue", 2, "unknown key 'colour'")]
    [InlineData("name = Test Level", "just words", 2, "expected 'key = value' before the [grid]")]
    // sections
    [InlineData("[cells]", "[legend]", 11, "unknown section '[legend]'")]
    [InlineData("[cells]", "[grid]", 11, "a second [grid] section")]
    [InlineData("[grid]\n", "", 12, "no [grid] section by the end of the file")]
    // grid
    [InlineData(" @cO", " @cZ", 8, "unknown cell character 'Z' in column 4")]
    [InlineData(" @cO", " @c\tO", 8, "unknown cell character 'tab' in column 4")]
    [InlineData(" @cO", " .cO", 7, "no start: put one '@' in the grid or give 'start = x,y'")]
    [InlineData("P.#F", "P.#@", 8, "2 start tiles '@' and no 'start = x,y'")]
    [InlineData("world = 1", "world = 1\nstart = 4,0", 4, "the start cell (4, 0) holds no tile")]
    [InlineData("world = 1", "world = 1\nstart = 4", 4, "start must be a cell 'x,y', not '4'")]
    [InlineData("[cells]", "at 1,1: coin = true\n[cells]", 11, "'at 1,1: coin = true' is not a grid row; 'at x,y:' lines go under [cells]")]
    [InlineData("[cells]", "solution = R\n[cells]", 11, "the header's 'key = value' lines go before [grid]")]
    // cells
    [InlineData("at 5,0: open = true", "at 4,0: open = true", 13, "no tile at (4, 0)")]
    [InlineData("at 5,0: open = true", "at 5,0: open = yes", 13, "'open' must be true or false, not 'yes'")]
    [InlineData("at 5,0: open = true", "at 5,0: open = true; open = false", 13, "'open' is set twice for (5, 0)")]
    [InlineData("at 5,0: open = true", "at 1,2: open = true", 13, "'open' does not apply to a SolidTile")]
    [InlineData("at 5,0: open = true", "at 1,2: tint = Red", 13, "'tint' does not apply to a SolidTile")]
    [InlineData("at 5,0: open = true", "at 1,2: colour = Red", 13, "unknown key 'colour'")]
    [InlineData("at 5,0: open = true", "at x,0: open = true", 13, "'x,0' is not a cell 'x,y'")]
    [InlineData("at 5,0: open = true", "5,0 open", 13, "expected 'at x,y: key = value'")]
    [InlineData("at 5,0: open = true", "at 5,0: open", 13, "expected 'key = value', not 'open'")]
    public void A_fault_names_the_file_the_line_and_what_is_wrong(string from, string to, int line, string message)
    {
        // Replace returns the text unchanged when nothing matches, so a case that no longer fits
        // Good stops here with a clear reason. Cases with "\n" also need this source saved with LF
        // line ends, because a raw string takes its line breaks from the file.
        Assert.Contains(from, Good, StringComparison.Ordinal);
        var load = Parse(Good.Replace(from, to, StringComparison.Ordinal));

        Assert.Null(load.Level);
        // Exactly one fault may carry the message; others brought on by the same edit are let
        // through.
        var fault = Assert.Single(load.Faults, f => f.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((File, line), (fault.File, fault.Line));
        Assert.Equal(line > 0 ? $"{File}:{line}: {fault.Message}" : $"{File}: {fault.Message}", fault.ToString());
    }

    // The grid's rows are lines 4 and 5, the [tracks] lines start at line 9.
    [Theory]
    [InlineData("track = 0,1 1,1 1,0 0,0\nblade = 0,1\nblade = 1,0", 11, "a second blade on the track of line 9; a track carries one")]
    [InlineData("loop = 0,1 1,1 1,0", 9, "a loop needs at least four cells")]
    [InlineData("loop = 0,1 1,1 1,0 0,0 0,-1", 9, "the loop's last cell (0, -1) and its first (0, 1) are not neighbours")]
    [InlineData("track = 0,1 1,1\nblade = 1,1\ntrack = 1,0 0,0\nblade = 1,1", 12, "blade (1, 1) is not on the track above it")]
    [InlineData("loop = 0,1 1,1 1,0 0,0\nblade = 0,0", 5, "a boulder cannot start on the blade at (0, 0)")]
    public void A_track_holds_one_blade_and_a_loop_closes_on_its_first_cell(string tracks, int line, string message)
    {
        var load = Parse($"world = 2\nsolution = R\n[grid]\n==\n=&@\n[cells]\nat 0,0: boulder = true\n[tracks]\n{tracks}");

        Assert.Null(load.Level);
        // Contains rather than Single, since a case can break more than one rule: (0, -1) also
        // lies outside the grid. The fault is compared whole, so the message must match to the
        // letter.
        Assert.Contains(new LevelFault(File, line, message), load.Faults);
    }

    [Fact]
    public void A_loop_links_its_last_cell_on_to_its_first()
    {
        // The cells go round a 2 by 2 square, so the last, (0, 0), is a neighbour of the first,
        // (0, 1). There is no [cells] section, which shows that it may be left out.
        var load = Parse("world = 2\nsolution = R\n[grid]\n==\n=&@\n[tracks]\nloop = 0,1 1,1 1,0 0,0\nblade = 1,1");

        Assert.Empty(load.Faults);
        var track = Assert.Single(load.Level!.Tracks);
        Assert.True(track.Closed);
        Assert.Equal([new Vector2Int(1, 1)], track.Blades);
    }

    /// <summary>A small level with one tile of a kind at (1, 0), beside the start, with what the kind needs.</summary>
    internal static string WithOne(TileKindInfo kind)
    {
        // A timer button without steps is a fault, as is a wind or dart trap without a direction,
        // so the text supplies them. A kind that gains another required field needs an arm here,
        // or the legend test fails for it.
        var needs = kind.Kind switch
        {
            TileKind.TimerButton => "at 1,0: timer = 1",
            _ when kind.Keys.Contains(CellKeys.Direction) => "at 1,0: direction = Up",
            _ => "",
        };
        // One cell and no blade make a valid track. When this string or the one above is empty,
        // its section holds a blank line, which is passed over.
        var track = kind.OnTrack ? "track = 1,0" : "";
        return $"world = 0\nsolution = R\n[grid]\n@{kind.Symbol}\n[cells]\n{needs}\n[tracks]\n{track}";
    }

    /// <summary>
    /// Start is left out because WithOne already puts '@' at (0, 0), and a second one without a
    /// 'start' key is a fault.
    /// </summary>
    public static TheoryData<TileKind> EveryKind => [.. TileKinds.All.Where(k => k.Kind != TileKind.Start).Select(k => k.Kind)];

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_character_of_the_legend_reads_as_its_kind(TileKind kind)
    {
        var load = Parse(WithOne(TileKinds.Of(kind)));

        Assert.Empty(load.Faults);
        Assert.Equal(kind, load.Level!.CellAt(new Vector2Int(1, 0))!.Kind);
    }

    [Theory]
    [InlineData("at 1,0: boulder = true", "a boulder cannot start on the ToggleButton at (1, 0)")]
    [InlineData("at 2,0: boulder = true", "a boulder cannot start on the TimerButton at (2, 0)")]
    [InlineData("at 3,0: boulder = true", "a boulder cannot start on the closed door at (3, 0)")]
    [InlineData("at 4,0: boulder = true", "a boulder cannot start on raised spikes at (4, 0)")]
    [InlineData("at 3,0: boulder = true; open = true", null)]
    [InlineData("at 4,0: boulder = true; lethal = false", null)]
    public void A_boulder_may_start_on_an_open_door_or_lowered_spikes_but_not_on_a_button_or_in_the_way(string cell, string? fault)
    {
        // Columns 1 to 4 hold the toggle button, timer button, door and spikes. The fixed timer
        // line keeps the timer button from adding a fault of its own; a case may still set another
        // key of that cell on a second line. Left unset, the door is closed and the spikes are
        // raised.
        var load = Parse($"world = 0\nsolution = R\n[grid]\n@btds\n[cells]\nat 2,0: timer = 2\n{cell}");

        if (fault is null)
            Assert.Empty(load.Faults);
        else
            Assert.Equal(new LevelFault(File, 4, fault), Assert.Single(load.Faults));
    }

    [Fact]
    public void The_fields_of_the_switching_and_track_kinds_are_read_and_checked()
    {
        const string text = """
            world = 0
            solution = R
            [grid]
            @bt.
            dswf
            =&%a
            [cells]
            at 1,2: tint = blue; targets = 0,1 1,1 2,1 0,2; spawns_secret = true
            at 2,2: timer = 0
            at 0,1: presses = 2; open = true
            at 1,1: lethal = false
            at 2,1: direction = Sideways
            at 3,1: direction = Left; clockwise = false; rotates = false; active = false
            at 1,0: hold = true; tint = 7
            at 3,0: distance = 4
            [tracks]
            track = 0,0 1,0 2,0 2,2
            blade = 1,0
            blade = 3,0
            """;
        var faults = Parse(text).Faults.ToList();

        Assert.Equal(
        [
            new LevelFault(File, 9, "'timer' must be a whole number of at least 1, not '0'"),
            new LevelFault(File, 12, "direction must be Up, Down, Left or Right, not 'Sideways'"),
            new LevelFault(File, 14, "tint must be Red, Blue, Purple or Green, not '7'"),
            new LevelFault(File, 17, "track cell (2, 2) is not a track tile ('=', '%' or '&')"),
            new LevelFault(File, 17, "track cells (2, 0) and (2, 2) are not neighbours"),
            new LevelFault(File, 19, "blade (3, 0) is not on the track above it"),
            new LevelFault(File, 8, "target (0, 2) is a StartTile, which buttons cannot switch"),
            new LevelFault(File, 4, "the timer button at (2, 2) needs 'timer = steps'"),
            new LevelFault(File, 5, "the WindTrapTile at (2, 1) needs 'direction = Up|Down|Left|Right'"),
            new LevelFault(File, 6, "the DartTrapTile at (3, 0) needs 'direction = Up|Down|Left|Right'"),
        ], faults);
    }

    [Fact]
    public void A_second_solution_that_finds_the_secret_is_read_beside_the_first_and_may_be_left_out()
    {
        // The new line lands before 'solution', so the second solution need not follow the first.
        var with = Parse(Good.Replace("world = 1", "world = 1\nsecret_solution = dr UL", StringComparison.Ordinal)).Level!;
        Assert.Equal(("RRUL", "DRUL"), (with.Solution, with.SecretSolution));
        Assert.Equal([Direction.Down, Direction.Right, Direction.Up, Direction.Left], with.SecretSolutionMoves);

        Assert.Equal("", Parse(Good).Level!.SecretSolution);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_a_fault_of_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vellowick-missing-{Guid.NewGuid():N}.level");

        var load = LevelFile.Load(path);

        Assert.Null(load.Level);
        var fault = Assert.Single(load.Faults);
        Assert.Equal((path, 0), (fault.File, fault.Line));
        Assert.StartsWith("cannot be read", fault.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, int, string> OversizedLevels()
    {
        var header = "world = 0\nsolution = R\n[grid]\n";
        // The comment is 35 characters with its line break. The division drops fewer than 35
        // characters, so ten more lines are sure to pass MaxLength.
        var longFile = header + "@F\n" + string.Concat(Enumerable.Repeat("// a long comment to fill the file\n", LevelFile.MaxLength / 35 + 10));
        return new()
        {
            { "a row too wide", header + "@" + new string('.', LevelFile.MaxGridSize) + "\n", 4, $"the row is {LevelFile.MaxGridSize + 1} cells wide" },
            { "too many rows", header + "@.\n" + string.Concat(Enumerable.Repeat("..\n", LevelFile.MaxGridSize)), 4 + LevelFile.MaxGridSize, $"the grid goes on past {LevelFile.MaxGridSize} rows" },
            { "a 500 by 500 grid", header + string.Concat(Enumerable.Repeat(new string('.', 500) + "\n", 500)), 4, "the row is 500 cells wide" },
            { "a file past the length a level may hold", longFile, 1 + longFile.AsSpan(0, LevelFile.MaxLength).Count('\n'), $"the file goes on past {LevelFile.MaxLength} characters" },
        };
    }

    [Theory]
    [MemberData(nameof(OversizedLevels))]
    public void A_level_larger_than_a_level_may_be_is_refused_at_the_line_where_it_goes_too_far(string what, string text, int line, string message)
    {
        var load = Parse(text);

        Assert.Null(load.Level);
        Assert.NotEmpty(load.Faults);
        Assert.Contains(load.Faults, f => f.Line == line && f.Message.StartsWith(message, StringComparison.Ordinal));
        Assert.All(load.Faults, f => Assert.True(f.Line > 0, what));
        // The number of faults stays bounded by the grid limit, however many bad rows the text
        // holds.
        Assert.True(load.Faults.Count <= LevelFile.MaxGridSize + 3, what);
    }

    [Fact]
    public void A_long_file_on_disk_is_read_only_as_far_as_a_level_may_go()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vellowick-long-{Guid.NewGuid():N}.level");
        try
        {
            System.IO.File.WriteAllText(path, "world = 0\nsolution = R\n[grid]\n@F\n" + new string('/', 8 * LevelFile.MaxLength));
            var fault = Assert.Single(LevelFile.Load(path).Faults);
            Assert.Equal((path, 5), (fault.File, fault.Line));
        }
        finally
        {
            // Delete does nothing when the file is absent, so this holds even if the write failed.
            System.IO.File.Delete(path);
        }
    }

    /// <summary>
    /// U+FEFF does not count as white space in .NET, so trimming alone would leave it in front of
    /// the first line.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_before_the_text_is_no_part_of_it() =>
        Assert.Empty(Parse("\uFEFF" + Good).Faults);

    [Fact]
    public void The_legend_lists_each_kind_once_in_the_order_of_the_kinds()
    {
        // GetValues returns the kinds by numeric value, so a new kind must take the matching place
        // in TileKinds.All.
        Assert.Equal(Enum.GetValues<TileKind>(), TileKinds.All.Select(k => k.Kind));
        var symbols = TileKinds.All.Select(k => k.Symbol).Concat(TileKinds.Shorthands.Select(s => s.Symbol)).ToList();
        Assert.Equal(symbols.Count, symbols.Distinct().Count());
        // A tile may not use a hole character, nor '[' or '/', which begin section names and
        // comments.
        Assert.DoesNotContain(symbols, s => TileKinds.Holes.Contains(s, StringComparison.Ordinal) || s is '[' or '/');
    }
}
