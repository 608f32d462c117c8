using System.Globalization;
using Controllers;
using Tiles;
using Vellowick.Engine;

namespace Validate;

/// <summary>
/// One state of a level as the solution finder sees it: the character's cell and 128 bits, one per tile of the
/// level in map order (bits 0–63 in <see cref="VisitedTilesA"/>, 64–127 in <see cref="VisitedTilesB"/>).
/// </summary>
public readonly record struct LevelState(ulong VisitedTilesA, ulong VisitedTilesB, Vector2Int Position)
{
    public bool IsVisited(int tile) => tile < 64 ? (VisitedTilesA & (1UL << tile)) != 0 : (VisitedTilesB & (1UL << (tile - 64))) != 0;

    public LevelState WithVisited(int tile) => tile < 64
        ? this with { VisitedTilesA = VisitedTilesA | (1UL << tile) }
        : this with { VisitedTilesB = VisitedTilesB | (1UL << (tile - 64)) };
}

/// <summary>
/// The rules of a level for the solution finder, taken from the board's tiles when it is made: floors, the start,
/// walls, the finish and treasure, danger and lava, crumbling floors, glide tiles of both kinds, springs and
/// coins, with holes where no tile is. A tile's bit says it has been visited: a crumbling floor's that the
/// character has left it (it is gone), a coin's tile's that the character has landed on it (the coin is taken);
/// no other tile's bit is ever set, so walking about on plain floor leads back to states already seen.
/// A level with anything those bits cannot hold (boulders, buttons, doors, spikes, traps, more than 128 tiles)
/// is refused when it is made, and a start the character could not stand on when the search begins.
/// </summary>
public sealed class LevelInfo
{
    public const int MaxTiles = 128;

    public enum VictoryState
    {
        NotDetermined = 0,
        Lost = 1,
        Won = 2,
    }

    private enum Rule
    {
        Floor,
        Wall,
        Finish,
        Danger,
        Crumbling,
        Glide,
        GlideCrumbling,
        Spring,
    }

    private static readonly Direction[] Moves = Enum.GetValues<Direction>();

    // By exact class: a kind made from one of these is a kind of its own, refused until it is listed.
    private static readonly Dictionary<Type, Rule> Rules = new()
    {
        [typeof(SolidTile)] = Rule.Floor,
        [typeof(StartTile)] = Rule.Floor,
        [typeof(WallTile)] = Rule.Wall,
        [typeof(FinishTile)] = Rule.Finish,
        [typeof(TreasureTile)] = Rule.Finish,
        [typeof(DangerTile)] = Rule.Danger,
        [typeof(LavaTile)] = Rule.Danger,
        [typeof(FloorTile)] = Rule.Crumbling,
        [typeof(GlideCrumbleTile)] = Rule.GlideCrumbling,
        [typeof(GlideTile)] = Rule.Glide,
        [typeof(JumpTile)] = Rule.Spring,
    };

    private readonly Dictionary<Vector3Int, Tile> tilemap;
    private readonly Vector3Int[] allTiles;
    private readonly Dictionary<Vector2Int, int> _index = [];
    private readonly Rule[] _rules;
    private readonly bool[] _openFromStart;
    private readonly int[] _coins;

    public LevelInfo(IReadOnlyDictionary<Vector3Int, Tile> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        tilemap = new Dictionary<Vector3Int, Tile>(map);
        allTiles = [.. tilemap.Keys];
        _rules = new Rule[allTiles.Length];
        _openFromStart = new bool[allTiles.Length];
        var coins = new List<int>();
        var faults = new List<string>();
        if (allTiles.Length > MaxTiles)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"it has {allTiles.Length} tiles and a state holds {MaxTiles}"));
        for (var i = 0; i < allTiles.Length; i++)
        {
            var cell = (Vector2Int)allTiles[i];
            var tile = tilemap[allTiles[i]];
            if (!_index.TryAdd(cell, i))
                faults.Add($"two tiles share the cell {cell}");
            if (!tile.IsAlive())
            {
                faults.Add($"the tile at {cell} is gone");
                continue;
            }
            if (tile.hasBoulder || tile.absorbedBoulder)
                faults.Add($"a boulder at {cell}");
            if (Rules.TryGetValue(tile.GetType(), out var rule))
                _rules[i] = rule;
            else
                faults.Add($"a {tile.GetType().Name} at {cell}");
            _openFromStart[i] = tile is FinishTile { Open: true };
            if (tile.HasCoin && !tile.CoinCollected)
                coins.Add(i);
        }
        if (faults.Count > 0)
        {
            throw new NotSupportedException("The solution finder cannot search this level: " + string.Join("; ", faults)
                + ". Its states hold only the character's cell, the coins taken and the crumbling floors gone.");
        }
        _coins = [.. coins];
    }

    /// <summary>The rules of a built board's map (cell (x, y) stands at (x, y, 0)).</summary>
    public static LevelInfo Of(IEnumerable<KeyValuePair<Vector2Int, Tile>> board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var map = new Dictionary<Vector3Int, Tile>();
        foreach (var (cell, tile) in board)
            map[cell] = tile;
        return new LevelInfo(map);
    }

    /// <summary>Every tile's cell, in map order: tile i owns bit i of a state.</summary>
    public IReadOnlyList<Vector3Int> AllTiles => allTiles;

    /// <summary>The state a level begins in: the character on its start, nothing visited.</summary>
    public static LevelState StartState(Vector2Int start) => new(0, 0, start);

    /// <summary>
    /// Refuses a start the character could not stand on at the beginning: a hole, a wall, danger, the finish (the
    /// board completes a level only after a step), a crumbling floor with a coin (it crumbles before the coin could
    /// be taken, which its bit cannot tell), or bits of tiles the level does not have.
    /// </summary>
    public void CheckStart(LevelState initial)
    {
        var fault = "";
        if (!_index.TryGetValue(initial.Position, out var i))
            fault = $"the start {initial.Position} holds no tile";
        else if (_rules[i] is Rule.Wall or Rule.Danger or Rule.Finish)
            fault = $"the start {initial.Position} holds a {tilemap[allTiles[i]].GetType().Name}, where the character cannot begin";
        else if (IsCrumbling(i) && Array.IndexOf(_coins, i) >= 0)
            fault = $"the start {initial.Position} is a crumbling floor with a coin";
        else if (Enumerable.Range(allTiles.Length, MaxTiles - allTiles.Length).Any(initial.IsVisited))
            fault = "the start state marks tiles the level does not have";
        if (fault.Length > 0)
            throw new NotSupportedException("The solution finder cannot search from this start: " + fault + ".");
    }

    /// <summary>Won on an open exit with every coin taken, lost in a hole, on danger or on a floor that is gone.</summary>
    public VictoryState TestState(LevelState state)
    {
        if (!_index.TryGetValue(state.Position, out var i))
            return VictoryState.Lost;
        return _rules[i] switch
        {
            Rule.Danger or Rule.Wall => VictoryState.Lost,
            Rule.Crumbling or Rule.GlideCrumbling when state.IsVisited(i) => VictoryState.Lost,
            Rule.Finish when AllCoinsTaken(state) => VictoryState.Won,
            _ => VictoryState.NotDetermined,
        };
    }

    /// <summary>The states the four moves lead to (up, down, left, right), leaving out moves that change nothing.</summary>
    public List<LevelState> LegalMoves(LevelState state)
    {
        var next = new List<LevelState>(Moves.Length);
        foreach (var move in Moves)
        {
            var after = Next(state, move);
            if (after != state)
                next.Add(after);
        }
        return next;
    }

    private bool IsCrumbling(int i) => _rules[i] is Rule.Crumbling or Rule.GlideCrumbling;

    private bool AllCoinsTaken(LevelState state)
    {
        foreach (var c in _coins)
        {
            // A crumbling floor's bit says it is gone: its coin was taken on the way in, or it is being stood on.
            var taken = state.IsVisited(c) || (IsCrumbling(c) && state.Position == (Vector2Int)allTiles[c]);
            if (!taken)
                return false;
        }
        return true;
    }

    private bool Enterable(int i, LevelState state) => _rules[i] switch
    {
        Rule.Wall => false,
        Rule.Finish => _openFromStart[i] || AllCoinsTaken(state),
        _ => true,
    };

    /// <summary>Whether a plain step goes onto the tile; a plain step onto anything else is a stumble.</summary>
    private bool Walkable(int i, LevelState state) => _rules[i] switch
    {
        Rule.Danger => false,
        Rule.Crumbling or Rule.GlideCrumbling => !state.IsVisited(i),
        _ => Enterable(i, state),
    };

    private int IndexAt(Vector2Int cell) => _index.TryGetValue(cell, out var i) ? i : -1;

    /// <summary>
    /// The state one move leads to, as the board plays it: steps until nothing orders another. A wall, a closed
    /// exit or a stumble ends it in place; leaving a crumbling floor marks it gone; a spring jumps two cells (one
    /// when the second is taken); a glide tile carries on in the move's direction; a hole, danger or a floor that
    /// is gone ends it dead. Nothing moves once the level is won or lost.
    /// </summary>
    public LevelState Next(LevelState state, Direction move)
    {
        if (TestState(state) != VictoryState.NotDetermined)
            return state;
        var d = move.ToVector();
        var forced = false;
        // A glide runs straight, so it ends within as many steps as the level has tiles.
        for (var steps = 0; steps <= allTiles.Length; steps++)
        {
            var from = IndexAt(state.Position);
            if (from < 0)
                return state;
            var target = state.Position + d;
            var ahead = IndexAt(target);
            if (ahead >= 0 && !Enterable(ahead, state))
                return state;

            Vector2Int next;
            if (_rules[from] == Rule.Spring)
            {
                var beyond = target + d;
                var far = IndexAt(beyond);
                next = far < 0 || Enterable(far, state) ? beyond : target;
            }
            else if (forced || (ahead >= 0 && Walkable(ahead, state)))
            {
                next = target;
            }
            else
            {
                return state;
            }

            if (IsCrumbling(from))
                state = state.WithVisited(from);
            state = state with { Position = next };
            var landed = IndexAt(next);
            if (landed < 0 || (IsCrumbling(landed) && state.IsVisited(landed)))
                return state;
            if (!IsCrumbling(landed) && Array.IndexOf(_coins, landed) >= 0)
                state = state.WithVisited(landed);
            // Danger and the exit end the move (dead or done), as does any tile that does not carry on.
            if (_rules[landed] is not (Rule.Glide or Rule.GlideCrumbling))
                return state;
            forced = true;
        }
        throw new InvalidOperationException($"A move {move} from {state.Position} did not come to rest.");
    }
}
