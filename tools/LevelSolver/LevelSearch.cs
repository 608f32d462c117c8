using System.Diagnostics;
using Controllers;
using Vellowick.Engine;

namespace LevelSolver;

/// <summary>What the search is after: any completion, or a completion with the level's secret coin picked up.</summary>
public enum SearchGoal
{
    Complete,
    CompleteWithSecret,
}

public enum SearchOutcome
{
    /// <summary>A shortest solution was found.</summary>
    Solved,

    /// <summary>Every state was visited and none completes the level.</summary>
    Unsolvable,

    /// <summary>The level has more states than the budget allows.</summary>
    OverBudget,

    /// <summary>The board holds a tile kind whose state the search does not know.</summary>
    UnknownKind,
}

/// <summary>What a search found.</summary>
/// <param name="MinSteps">The fewest counted steps that reach the goal (with <see cref="SearchOutcome.Solved"/>).</param>
/// <param name="Solution">One shortest solution, ending with the completing move.</param>
/// <param name="States">Distinct board states reached.</param>
public sealed record SearchResult(
    SearchOutcome Outcome,
    int MinSteps,
    IReadOnlyList<Direction> Solution,
    int States,
    long MovesPlayed,
    int Reloads,
    TimeSpan Elapsed,
    string Message)
{
    public string SolutionText => string.Concat(Solution.Select(LevelFile.LetterOf));
}

/// <summary>
/// Breadth-first search over whole board states, by counted steps: a move the board does not count (a push, a
/// bump, a stumble, the completing move) costs nothing, every other move one, so the search keeps a double-ended
/// queue and takes states in the order of their step counts (0-1 breadth-first). States are reached on the real
/// board: from the state just expanded, the game's undo goes back to the common ancestor and the moves down to the
/// next state are played again. A board that does not come back to a state it has been in is built afresh and
/// the path played from the start.
/// </summary>
public sealed class LevelSearch
{
    /// <summary>States a search may visit unless told otherwise.</summary>
    public const int DefaultBudget = 200_000;

    private static readonly Direction[] Moves = [Direction.Up, Direction.Down, Direction.Left, Direction.Right];

    private readonly LevelData _level;
    private readonly List<Node> _nodes = [];
    private readonly Dictionary<StateKey, int> _index = [];
    private readonly List<int> _onBoard = [];
    private readonly List<int> _chain = [];

    public LevelSearch(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
    }

    public int Budget { get; init; } = DefaultBudget;

    public SearchGoal Goal { get; init; } = SearchGoal.Complete;

    /// <summary>The frame time the board runs at while searching.</summary>
    public float FrameTime { get; init; } = BoardSession.FastFrameTime;

    private sealed class Node(StateKey key, int parent, Direction move, bool registered, int steps)
    {
        public readonly StateKey Key = key;
        public int Parent = parent;
        public Direction Move = move;

        /// <summary>The move from the parent registered undo actions, so one undo takes it back.</summary>
        public bool Registered = registered;

        public int Steps = steps;
        public bool Settled;
    }

    public SearchResult Run()
    {
        var clock = Stopwatch.StartNew();
        using var session = new BoardSession(_level, FrameTime);
        SearchResult Result(SearchOutcome outcome, int steps, IReadOnlyList<Direction> solution, string message) =>
            new(outcome, steps, solution, _nodes.Count, session.MovesPlayed, session.Reloads, clock.Elapsed, message);

        if (TileStates.Unknown(session.Map.Values) is { } unknown)
            return Result(SearchOutcome.UnknownKind, 0, [],
                $"the search does not know the state of tile kind '{unknown.Name}' yet (tools/LevelSolver/TileStates.cs)");

        var root = new Node(session.Key(), -1, default, false, 0);
        _nodes.Add(root);
        _index[root.Key] = 0;
        _onBoard.Add(0);
        var queue = new LinkedList<int>();
        queue.AddLast(0);

        while (queue.First is { } first)
        {
            var current = first.Value;
            queue.RemoveFirst();
            var node = _nodes[current];
            if (node.Settled)
                continue;
            node.Settled = true;
            GoTo(session, current);

            foreach (var move in Moves)
            {
                var outcome = session.Play(move);
                if (outcome.Completed)
                {
                    if (Goal == SearchGoal.Complete || BoardSession.SecretFound)
                    {
                        var steps = node.Steps + outcome.Counted;
                        return Result(SearchOutcome.Solved, steps, [.. PathTo(current), move], "");
                    }
                    // A completion without the secret ends nothing the board can take back: start over.
                    session.Reload();
                    _onBoard.Clear();
                    _onBoard.Add(0);
                    GoTo(session, current);
                    continue;
                }
                if (!outcome.Dead)
                    Reach(session.Key(), current, move, outcome, queue);
                if (outcome.Registered)
                    session.Undo();
                if (!session.Key().Equals(node.Key))
                    Replay(session, current);
            }

            if (_nodes.Count > Budget)
                return Result(SearchOutcome.OverBudget, 0, [],
                    $"more than {Budget:N0} states; the level is too open for the search (raise the budget with --budget)");
        }
        return Result(SearchOutcome.Unsolvable, 0, [], "no sequence of moves completes the level");
    }

    /// <summary>Records a state reached from <paramref name="parent"/>, or a shorter way to one already known.</summary>
    private void Reach(StateKey key, int parent, Direction move, MoveOutcome outcome, LinkedList<int> queue)
    {
        var from = _nodes[parent];
        var steps = from.Steps + outcome.Counted;
        if (_index.TryGetValue(key, out var known))
        {
            var node = _nodes[known];
            if (node.Settled || node.Steps <= steps)
                return;
            node.Parent = parent;
            node.Move = move;
            node.Registered = outcome.Registered;
            node.Steps = steps;
            queue.AddFirst(known);
            return;
        }
        var added = new Node(key, parent, move, outcome.Registered, steps);
        _index[key] = _nodes.Count;
        _nodes.Add(added);
        if (outcome.Counted == 0)
            queue.AddFirst(_nodes.Count - 1);
        else
            queue.AddLast(_nodes.Count - 1);
    }

    /// <summary>Brings the board to a settled state: back by undo to the common ancestor, then its moves again.</summary>
    private void GoTo(BoardSession session, int target)
    {
        _chain.Clear();
        for (var n = target; n >= 0; n = _nodes[n].Parent)
            _chain.Add(n);
        _chain.Reverse();

        var common = 0;
        while (common < _onBoard.Count && common < _chain.Count && _onBoard[common] == _chain[common])
            common++;
        while (_onBoard.Count > common)
        {
            var last = _onBoard[^1];
            if (!_nodes[last].Registered)
            {
                Replay(session, target);
                return;
            }
            session.Undo();
            _onBoard.RemoveAt(_onBoard.Count - 1);
        }
        for (var i = common; i < _chain.Count; i++)
        {
            session.Play(_nodes[_chain[i]].Move);
            _onBoard.Add(_chain[i]);
        }
        if (!session.Key().Equals(_nodes[target].Key))
            Replay(session, target);
    }

    /// <summary>Builds the level afresh and plays the path to a state from the start.</summary>
    private void Replay(BoardSession session, int target)
    {
        session.Reload();
        _onBoard.Clear();
        _onBoard.Add(0);
        var path = PathTo(target);
        foreach (var move in path)
            session.Play(move);
        _onBoard.Clear();
        for (var x = target; x >= 0; x = _nodes[x].Parent)
            _onBoard.Add(x);
        _onBoard.Reverse();
        if (!session.Key().Equals(_nodes[target].Key))
            throw new InvalidOperationException(
                $"{_level.Source}: the board does not come back to the same state when the same moves are played again ({string.Concat(path.Select(LevelFile.LetterOf))})");
    }

    private List<Direction> PathTo(int node)
    {
        var path = new List<Direction>();
        for (var n = node; _nodes[n].Parent >= 0; n = _nodes[n].Parent)
            path.Add(_nodes[n].Move);
        path.Reverse();
        return path;
    }
}
