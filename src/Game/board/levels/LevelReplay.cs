using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Controllers;

/// <summary>How a level's stored solution played out.</summary>
public sealed record ReplayResult(bool Completed, int Steps, int MovesPlayed, string Outcome)
{
    /// <summary>The level's secret coin was placed and picked up before the level completed.</summary>
    public bool SecretFound { get; init; }

    public override string ToString() => Outcome;
}

/// <summary>
/// Plays a level's stored solution on the real board, headless: the level is built as the world scenes build it,
/// each move runs frame by frame until the board is idle, and the step count is the board's own.
/// </summary>
public static class LevelReplay
{
    /// <summary>A move that has not settled after this many frames is taken as stuck.</summary>
    private const int MoveFrameLimit = 5_000;

    /// <summary>Plays the solution in a fresh headless run of its own.</summary>
    public static ReplayResult Play(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Play(data, data.SolutionMoves);
    }

    /// <summary>Plays the given moves (the level's second solution, or a tool's) in a fresh headless run of its own.</summary>
    public static ReplayResult Play(LevelData data, IReadOnlyList<Direction> moves)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(moves);
        using var host = new HeadlessGameHost();
        Secrets.ResetData(0, 0);
        return Play(data, moves, host);
    }

    /// <summary>Plays the solution in a running headless world.</summary>
    public static ReplayResult Play(LevelData data, HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Play(data, data.SolutionMoves, host);
    }

    private static ReplayResult Play(LevelData data, IReadOnlyList<Direction> moves, HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var builder = LevelContent.Build(data);
        builder.InitializeBoard();
        var board = Board.Instance;
        if (board.GetTile(board.GetPlayerPosition()) is null)
            return new ReplayResult(false, 0, 0, "the board did not load the level");

        for (var i = 0; i < moves.Count; i++)
        {
            if (board.Completed)
                return new ReplayResult(false, board.MoveCounter, i,
                    $"completes after {i} of {moves.Count} moves; the solution holds moves past the end");
            board.ManuallyMovePlayer(moves[i]);
            try
            {
                host.StepUntil(() => !board.IsHandlingInput(), MoveFrameLimit);
            }
            catch (HostFrameLimitException)
            {
                return new ReplayResult(false, board.MoveCounter, i + 1, $"move {i + 1} ({LevelFile.LetterOf(moves[i])}) never ends");
            }
            if (board.Dead)
                return new ReplayResult(false, board.MoveCounter, i + 1,
                    $"the character dies at move {i + 1} ({LevelFile.LetterOf(moves[i])}) on {board.GetPlayerPosition()}");
        }
        if (!board.Completed)
        {
            var coinsLeft = builder.Map.Values.Count(t => t.HasCoin && !t.CoinCollected);
            return new ReplayResult(false, board.MoveCounter, moves.Count,
                $"does not complete: the character ends on {board.GetPlayerPosition()} with {coinsLeft} coin(s) left");
        }
        var steps = board.MoveCounter;
        var secret = Secrets.SecretSpawnedAndCollected();
        return new ReplayResult(true, steps, moves.Count,
            $"completes in {steps} {(steps == 1 ? "step" : "steps")}{(secret ? " with the secret" : "")}") { SecretFound = secret };
    }
}
