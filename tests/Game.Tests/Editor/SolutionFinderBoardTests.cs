/*
 * Plays the same random moves on the running board and on the solution finder's model of it, and
 * requires both to agree after each move. RandomLevel writes a small level as text, which is
 * parsed and built once; the board and the finder's LevelInfo both start from that build. Each
 * move is applied to the finder's state first and then to the board, which needs frames to carry
 * it out before the two can be compared. Position, outcome, walked floors and taken coins are all
 * checked.
 */
using System.Text;
using Controllers;
using Tiles;
using Validate;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Editor;

using LevelInfo = Validate.LevelInfo;

/// <summary>The finder's moves against the real board's, on random levels of the kinds its states can hold.</summary>
public class SolutionFinderBoardTests
{
    // Plain floor is the most common, so the character gets somewhere before it falls.
    private const string Kinds = "....._##DLxxggGjjO";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_move_leaves_the_board_where_the_finder_says(int seed)
    {
        var random = new Random(seed);
        for (var level = 0; level < 10; level++)
        {
            var text = RandomLevel(random);
            using var host = new HeadlessGameHost();
            using var logs = new CapturingLogSink();
            Secrets.ResetData(0, 0);
            var data = LevelFile.Parse(text, "levels/random.level").Level!;
            var builder = LevelContent.Build(data);
            // The board is set up before Board.Instance is read and before LevelInfo is made from
            // the same map.
            builder.InitializeBoard();
            var board = Board.Instance;
            var info = LevelInfo.Of(builder.Map);
            var state = LevelInfo.StartState(data.Start);
            // Play stops at a death or a completed level, so a random walk may use fewer than its
            // 25 moves.
            for (var move = 0; move < 25 && !board.Dead && !board.Completed; move++)
            {
                var direction = (Direction)random.Next(4);
                state = info.Next(state, direction);
                board.ManuallyMovePlayer(direction);
                // A move can run over many frames, so the board is compared only once it has
                // stopped handling input.
                host.StepUntil(() => !board.IsHandlingInput());

                // The message carries the whole level text, so a failing random level can be
                // rebuilt from the output alone.
                var where = $"{text}\nafter move {move + 1} ({direction})";
                Assert.True(state.Position == board.GetPlayerPosition(), $"{where}: the finder has {state.Position}, the board {board.GetPlayerPosition()}");
                // Any outcome other than Lost or Won must find the board neither dead nor
                // completed.
                var outcome = info.TestState(state);
                Assert.True(board.Dead == (outcome == LevelInfo.VictoryState.Lost), $"{where}: dead {board.Dead}, the finder says {outcome}");
                Assert.True(board.Completed == (outcome == LevelInfo.VictoryState.Won), $"{where}: complete {board.Completed}, the finder says {outcome}");
                // The index into AllTiles is also the number of the tile's visited mark. That mark
                // means "walked" for a FloorTile and "coin taken" for another tile with a coin;
                // remaining tiles are not compared.
                for (var i = 0; i < info.AllTiles.Count; i++)
                {
                    var tile = builder.Map[(Vector2Int)info.AllTiles[i]];
                    if (tile is FloorTile floor)
                        Assert.True(floor.walked == state.IsVisited(i), $"{where}: the floor at {floor.Position} walked {floor.walked}");
                    else if (tile.HasCoin)
                        Assert.True(tile.CoinCollected == state.IsVisited(i), $"{where}: the coin at {tile.Position} taken {tile.CoinCollected}");
                }
            }
        }
    }

    /// <summary>A 4 × 4 level with a start, a coin (so the exit opens by a step, as the finder has it) and an exit.</summary>
    private static string RandomLevel(Random random)
    {
        var cells = new char[16];
        // A character that is repeated in Kinds is drawn more often: '.' holds 5 of its 18 places.
        for (var i = 0; i < cells.Length; i++)
            cells[i] = Kinds[random.Next(Kinds.Length)];
        // Shuffling the 16 indices and taking three gives distinct places, so the start, coin and
        // exit cannot overwrite each other.
        var places = Enumerable.Range(0, 16).OrderBy(_ => random.Next()).Take(3).ToArray();
        cells[places[0]] = '@';
        cells[places[1]] = 'c';
        cells[places[2]] = 'F';
        var grid = new StringBuilder();
        for (var row = 0; row < 4; row++)
            grid.Append(cells, row * 4, 4).Append('\n');
        return $"world = 0\nsolution = R\n[grid]\n{grid}";
    }
}
