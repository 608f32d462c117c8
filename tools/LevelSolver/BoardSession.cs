using Controllers;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace LevelSolver;

/// <summary>What one move did to the board.</summary>
/// <param name="Counted">How far the board's own step counter went up (0 for a bump, a push, a stumble and the completing move).</param>
/// <param name="Registered">The move registered undo actions, so one undo takes it back.</param>
public readonly record struct MoveOutcome(int Counted, bool Dead, bool Completed, bool Registered);

/// <summary>
/// A level on the real board in a headless run of its own: moves run frame by frame through the game's own move
/// engine until the board is idle, exactly as the level check plays them, and the game's own undo takes them back.
/// Long frames make a move settle in a few frames; the rules do not look at the clock.
/// </summary>
public sealed class BoardSession : IDisposable
{
    /// <summary>The longest frame the engine takes (its clock caps every frame there).</summary>
    public const float FastFrameTime = Clock.MaxDeltaTime;

    /// <summary>A move that has not settled after this many frames is taken as stuck.</summary>
    private const int MoveFrameLimit = 5_000;

    private readonly LevelData _level;
    private readonly float _frameTime;
    private readonly StateWriter _writer = new();
    private readonly Action _onUndoAction;
    private HeadlessGameHost? _host;
    private Board? _board;
    private OrderedDictionary<Vector2Int, Tile> _map = [];
    private int _actions;

    public BoardSession(LevelData level, float frameTime = FastFrameTime)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
        _frameTime = frameTime;
        _onUndoAction = () => _actions++;
        Reload();
    }

    /// <summary>Moves played so far, over every reload.</summary>
    public long MovesPlayed { get; private set; }

    /// <summary>Fresh builds of the level after the first.</summary>
    public int Reloads { get; private set; } = -1;

    public Board Board => _board!;

    /// <summary>The board's tiles in map order.</summary>
    public OrderedDictionary<Vector2Int, Tile> Map => _map;

    /// <summary>Builds the level afresh, as the level check does, with the character on its start.</summary>
    public void Reload()
    {
        Close();
        _host = new HeadlessGameHost(_frameTime);
        // Nothing is heard or pressed here: moves come from the search, and the rules never listen to either.
        _host.World.AudioStep = null;
        _host.World.InputStep = null;
        Secrets.ResetData(0, 0);
        var builder = LevelContent.Build(_level);
        builder.InitializeBoard();
        _board = Board.Instance;
        _map = builder.Map;
        if (_board.GetTile(_board.GetPlayerPosition()) is null)
            throw new InvalidOperationException($"{_level.Source}: the board did not load the level.");
        Board.OnUndoActionAdded += _onUndoAction;
        // The level flow and the menus only join in for the secret record, the completion report and the pause
        // rule; their per-frame work has no input, camera or panel here to act on, and looking for them costs
        // most of a frame.
        GameLevelController.Instance.Enabled = false;
        Ui.MenuController.Instance.Enabled = false;
        Reloads++;
    }

    /// <summary>Plays one move to its end.</summary>
    public MoveOutcome Play(Direction move)
    {
        var board = Board;
        var before = board.MoveCounter;
        _actions = 0;
        MovesPlayed++;
        board.ManuallyMovePlayer(move);
        try
        {
            _host!.StepUntil(() => !board.IsHandlingInput(), MoveFrameLimit);
        }
        catch (HostFrameLimitException)
        {
            throw new InvalidOperationException($"{_level.Source}: a move {LevelFile.LetterOf(move)} never ends.");
        }
        return new MoveOutcome(board.MoveCounter - before, board.Dead, board.Completed, _actions > 0);
    }

    /// <summary>Takes back the newest move that registered anything.</summary>
    public void Undo() => Board.Undo();

    /// <summary>The board's state as the search tells states apart.</summary>
    public StateKey Key()
    {
        TileStates.Write(Board, _map, _writer);
        return _writer.ToKey();
    }

    /// <summary>The level's secret coin was placed and picked up.</summary>
    public static bool SecretFound => Secrets.SecretSpawnedAndCollected();

    private void Close()
    {
        if (_host is null)
            return;
        _host.Dispose();
        _host = null;
    }

    public void Dispose() => Close();
}
