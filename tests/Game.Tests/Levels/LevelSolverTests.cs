using Controllers;
using LevelSolver;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Levels;

public class LevelSolverTests
{
    private static LevelData Level(params string[] rows) =>
        LevelFile.Parse($"world = 0\nsolution = R\n[grid]\n{string.Join('\n', rows)}\n[cells]\n{Wiring(rows)}", "levels/solver.level").Level!;

    /// <summary>A lone plate switches the lone gate of a fixture.</summary>
    private static string Wiring(string[] rows)
    {
        Vector2Int? Find(char c)
        {
            for (var r = 0; r < rows.Length; r++)
            {
                var x = rows[r].IndexOf(c, StringComparison.Ordinal);
                if (x >= 0)
                    return new Vector2Int(x, rows.Length - 1 - r);
            }
            return null;
        }
        return Find('b') is { } plate && Find('d') is { } gate ? $"at {plate.X},{plate.Y}: targets = {gate.X},{gate.Y}" : "";
    }

    public static TheoryData<string, string[], int> Levels() => new()
    {
        { "every step counts but the one onto the exit", ["@.cF"], 2 },
        { "a push counts nothing and the walk over the filled pit does", ["@BA.O"], 3 },
        { "a hole is no way across: the character stumbles at its edge and walks round", ["....", "@_.O"], 4 },
        { "a coin under a boulder waits until the boulder is pushed off it", ["..._", "@.CB", ".c.F"], 5 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_search_finds_the_fewest_counted_steps_and_a_solution_the_level_check_agrees_with(string why, string[] rows, int steps)
    {
        var level = Level(rows);

        var result = new LevelSearch(level).Run();

        Assert.True(result.Outcome == SearchOutcome.Solved, $"{why}: {result.Message}");
        Assert.Equal(steps, result.MinSteps);
        var replay = LevelReplay.Play(level, result.Solution);
        Assert.True(replay.Completed, $"{why}: {result.SolutionText} {replay.Outcome}");
        Assert.Equal(steps, replay.Steps);
        // The game's undo brought the board back to every state it left; no state needed a fresh build.
        Assert.Equal(0, result.Reloads);
    }

    [Fact]
    public void Long_frames_reach_the_same_states_as_the_level_check_s_frames()
    {
        var level = Level("..B.", "@BA.", ".c.F");

        var fast = new LevelSearch(level).Run();
        var exact = new LevelSearch(level) { FrameTime = HeadlessHost.DefaultFrameTime }.Run();

        Assert.Equal(SearchOutcome.Solved, fast.Outcome);
        Assert.Equal((fast.MinSteps, fast.States, fast.SolutionText), (exact.MinSteps, exact.States, exact.SolutionText));
    }

    /// <summary>
    /// Two flights of stones up from the start, each stone pushed off the flight's edge before the next can be
    /// reached: eight up to the chest, seven more up to where the secret coin appears once fifteen have fallen.
    /// </summary>
    private static readonly string[] Flights =
    [
        "__P_______BT",
        "__BB_____BB",
        "___BB___BB",
        "____BB_BB",
        "_____B@B",
    ];

    [Fact]
    public void The_secret_goal_finds_the_shortest_way_that_also_picks_up_the_secret_coin()
    {
        var level = Level(Flights);

        var plain = new LevelSearch(level).Run();
        var secret = new LevelSearch(level) { Goal = SearchGoal.CompleteWithSecret }.Run();

        Assert.Equal((SearchOutcome.Solved, 8), (plain.Outcome, plain.MinSteps));
        Assert.False(LevelReplay.Play(level, plain.Solution).SecretFound);
        Assert.Equal(SearchOutcome.Solved, secret.Outcome);
        // Up the chest's flight to clear it and down again, up the other to the coin and down, then up to the chest.
        Assert.Equal(38, secret.MinSteps);
        var replay = LevelReplay.Play(level, secret.Solution);
        Assert.True(replay.Completed && replay.SecretFound, replay.Outcome);
        Assert.Equal(38, replay.Steps);
    }

    [Theory]
    [InlineData(new[] { "@.#cF" }, 1_000, SearchOutcome.Unsolvable, "no sequence of moves completes the level")]
    // A plate pressed again and again flips the gate each time; the gate's count goes up with no end, but the
    // states it makes play alike, so the search still comes to the end of them.
    [InlineData(new[] { "@bd.#cF" }, 1_000, SearchOutcome.Unsolvable, "no sequence of moves completes the level")]
    [InlineData(new[] { "....", "@..c", "...F" }, 5, SearchOutcome.OverBudget, "more than 5 states")]
    public void A_level_without_a_solution_or_with_too_many_states_is_refused_with_its_reason(string[] rows, int budget, SearchOutcome outcome, string message)
    {
        var result = new LevelSearch(Level(rows)) { Budget = budget }.Run();

        Assert.Equal(outcome, result.Outcome);
        Assert.Contains(message, result.Message, StringComparison.Ordinal);
        Assert.Empty(result.Solution);
    }

    private sealed class UnheardOfTile : Tile
    {
        public override bool Enterable => true;
    }

    [Fact]
    public void A_tile_kind_whose_state_the_search_does_not_know_is_named_rather_than_guessed()
    {
        using var host = new HeadlessGameHost();
        Tile[] tiles = [new SceneObject("a").AddComponent<Tiles.SolidTile>(), new SceneObject("b").AddComponent<UnheardOfTile>()];

        Assert.Equal(typeof(UnheardOfTile), TileStates.Unknown(tiles));
        Assert.Null(TileStates.Unknown(tiles[..1]));
        Assert.Contains(typeof(Tiles.FinishTile), TileStates.Known);
    }
}
