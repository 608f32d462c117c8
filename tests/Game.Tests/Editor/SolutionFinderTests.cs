/*
 * Checks the solution finder's results on small hand-drawn levels whose outcome can be worked out
 * by hand. Build turns a grid, optional cell settings and an optional start into a LevelInfo and a
 * first LevelState, which the tests pass to SolutionFinder.Search or step through with LegalMoves.
 * One table holds expected counts, another holds levels that must be refused with a reason, and
 * the last test fixes how a state's bits map to tiles.
 */
using Controllers;
using Validate;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Editor;

using LevelInfo = Validate.LevelInfo;

/// <summary>The solution finder over levels built from their text form, as the level files give them.</summary>
public sealed class SolutionFinderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a host and its log sink serve one
    /// case only.
    /// </summary>
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    private static (LevelInfo Level, LevelState Start) Build(string grid, string cells = "", string start = "")
    {
        var header = start.Length > 0 ? $"start = {start}\n" : "";
        var load = LevelFile.Parse($"world = 0\nsolution = R\n{header}[grid]\n{grid}\n[cells]\n{cells}", "levels/finder.level");
        // A typing error in a grid fails here, instead of turning up later as a wrong count.
        Assert.Empty(load.Faults);
        var builder = LevelContent.Build(load.Level!);
        return (LevelInfo.Of(builder.Map), LevelInfo.StartState(load.Level!.Start));
    }

    public static TheoryData<string, string, string, int, int, int> Levels => new()
    {
        // name | grid (top row first) | cells | ways to win | dead ends | states
        { "a step back to the start closes a loop", "@.F", "", 1, 1, 3 },
        { "a crumbling floor left behind cannot be crossed again", "@xF", "", 1, 1, 4 },
        { "a coin on a crumbling floor is taken on the way in", "@xF", "at 1,0: coin = true", 1, 1, 4 },
        { "the exit opens only once the coin is taken", "@c.F", "", 1, 2, 5 },
        { "a closed exit is a wall", "@Fc", "", 0, 1, 1 },
        { "an open exit does not end the level while a coin is left", "@Oc", "", 1, 1, 4 },
        { "a spring jumps over the cell ahead and into the holes beside it", "@.j.F", "", 1, 4, 6 },
        { "glide tiles carry the character on to the next tile that does not", "___F\n@gg.#", "", 1, 1, 3 },
        { "a glide into danger is lost", "@gD", "", 0, 1, 2 },
        { "a crumbling glide floor carries on and is gone behind", "@G.F", "", 1, 0, 3 },
        { "a walk about a square with no exit only finds loops", "..\n@.", "", 0, 6, 4 },
        { "a plain step onto danger or into a hole is a stumble", "_D_\nD@D\n_D_", "", 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finder_counts_on(string _, string grid, string cells, int wins, int deadEnds, int states)
    {
        var (level, start) = Build(grid, cells);
        var result = SolutionFinder.Search(level, start);
        Assert.Equal(new SearchResult(wins, deadEnds, states), result);
    }

    /// <summary>
    /// The size case has twelve rows of ten plus a last row of ten, 130 tiles in all and two over
    /// the limit. The case with a button and a door expects one message that names both.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Refusals => new()
    {
        // name | grid | cells | start | words the refusal holds
        { "a boulder", "@B.F", "", "", "a boulder at (1, 0)" },
        { "buttons and doors", "@bdF", "at 1,0: targets = 2,0", "", "a ToggleButton at (1, 0); a DoorTile at (2, 0)" },
        { "spikes", "@sF", "", "", "a SpikeTile at (1, 0)" },
        { "more than 128 tiles", string.Join("\n", Enumerable.Repeat("..........", 12)) + "\n@.........", "", "", "it has 130 tiles" },
        { "a start on danger", "@DF", "", "1,0", "the start (1, 0) holds a DangerTile" },
        { "a start on the exit", "@O", "", "1,0", "the start (1, 0) holds a FinishTile" },
        { "a start on a crumbling floor with a coin", "x.F", "at 0,0: coin = true", "0,0", "the start (0, 0) is a crumbling floor with a coin" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_level_the_states_cannot_hold_is_refused_before_any_search_naming_why(string _, string grid, string cells, string start, string reason)
    {
        // Building is inside the lambda too, so the refusal may come from either step. Throws
        // wants exactly this exception type, so a failed assertion in Build is not mistaken for a
        // refusal.
        var error = Assert.Throws<NotSupportedException>(() =>
        {
            var (level, first) = Build(grid, cells, start);
            SolutionFinder.Search(level, first);
        });
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_state_marks_nothing_and_its_bits_follow_the_map_order()
    {
        var (level, start) = Build("@x\ncx");
        // Rows are drawn from the top but y counts up from the bottom row, so '@' in the upper of
        // two rows is at (0, 1).
        Assert.Equal(new LevelState(0, 0, new Vector2Int(0, 1)), start);
        // The list runs along the top row first, then the next. A tile's place in it is its bit
        // number: (1, 1) is bit 1 and (0, 0) is bit 2.
        Assert.Equal([new Vector3Int(0, 1, 0), new Vector3Int(1, 1, 0), new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0)], level.AllTiles);

        // Right onto the crumbling floor, then down onto the next one: the first is gone (bit 1).
        var moves = level.LegalMoves(start);
        var onFloor = Assert.Single(moves, s => s.Position == new Vector2Int(1, 1));
        var down = Assert.Single(level.LegalMoves(onFloor), s => s.Position == new Vector2Int(1, 0));
        // The crumbling floor now stood on, (1, 0), would be bit 3. It is still clear because such
        // a floor is marked when it is left, not when it is entered.
        Assert.Equal(new LevelState(1UL << 1, 0, new Vector2Int(1, 0)), down);
        // Down onto the coin from the start marks its tile (bit 2).
        Assert.Contains(new LevelState(1UL << 2, 0, new Vector2Int(0, 0)), moves);
    }
}
