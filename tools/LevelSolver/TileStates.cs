using Controllers;
using Tiles;
using Vellowick.Engine;

namespace LevelSolver;

/// <summary>
/// What of the board the search must tell apart, in one place. Every tile writes what any tile can carry (coin,
/// boulder, sunk boulder, secret coin); each kind then writes its own changing state through its entry below. A
/// kind without an entry is refused rather than guessed: a state the key leaves out would make the search merge
/// boards that play differently and report a wrong minimum. A new kind adds its line here.
/// </summary>
public static class TileStates
{
    private static readonly Dictionary<Type, Action<Tile, StateWriter>> Kinds = new()
    {
        [typeof(SolidTile)] = None,
        [typeof(StartTile)] = None,
        [typeof(WallTile)] = None,
        [typeof(DangerTile)] = None,
        [typeof(LavaTile)] = None,
        [typeof(FinishTile)] = Finish,
        [typeof(TreasureTile)] = Finish,
        [typeof(GlideTile)] = None,
        [typeof(JumpTile)] = None,
        [typeof(FloorTile)] = Floor,
        [typeof(GlideCrumbleTile)] = Floor,
        [typeof(ToggleButton)] = None,
        [typeof(HoldButton)] = None,
        [typeof(TimerButton)] = Timer,
        [typeof(DoorTile)] = Door,
        [typeof(SpikeTile)] = Spikes,
        [typeof(TorchTile)] = Torch,
        [typeof(IceBlockTile)] = Ice,
        // A dart's outcome is settled when it is fired (the board waits for a deadly one): nothing of its own lasts.
        [typeof(DartTrapTile)] = None,
        [typeof(FlameTrapTile)] = Flame,
        [typeof(WindTrapTile)] = Wind,
        [typeof(PathTile)] = Track,
        [typeof(PathDoorTile)] = TrackDoor,
        [typeof(PathTileButton)] = Track,
        [typeof(LoopDetectorTile)] = LoopDetector,
    };

    /// <summary>The kinds the search knows.</summary>
    public static IEnumerable<Type> Known => Kinds.Keys;

    /// <summary>The first tile kind of the map the search does not know, if any.</summary>
    public static Type? Unknown(IEnumerable<Tile> tiles) => tiles.Select(t => t.GetType()).FirstOrDefault(t => !Kinds.ContainsKey(t));

    /// <summary>Writes the whole board: the character's cell, the secret record, deferred toggles and every tile in map order.</summary>
    public static void Write(Board board, OrderedDictionary<Vector2Int, Tile> map, StateWriter w)
    {
        FindLetGoDoors(map);
        w.Clear();
        w.Add(board.GetPlayerPosition());
        var secret = Secrets.State;
        w.Add(secret.SecretSpawned);
        w.Add(secret.SecretCollected);
        w.Add(secret.BouldersPushedOff);
        // The character's facing is left out on purpose: no rule reads it, only the animation and the input do.

        // Toggles a move left queued run at the end of a later move; which ones, and with what, is state too.
        var pending = board.PendingToggles;
        w.Add(pending.Count);
        foreach (var (item, state) in pending)
        {
            w.Add(state);
            foreach (var call in item?.GetInvocationList() ?? [])
            {
                w.Add(call.Target is Tile t ? map.IndexOf(t.Position) : -1);
                w.Add(call.Method.MetadataToken);
            }
        }

        foreach (var (_, tile) in map)
        {
            w.Add((tile.HasCoin && !tile.CoinCollected ? 1 : 0)
                | (tile.hasBoulder ? 2 : 0)
                | (tile.absorbedBoulder ? 4 : 0)
                | (tile.CanAbsorbBoulder ? 8 : 0)
                | (tile.HasSecret ? 16 : 0));
            Kinds[tile.GetType()](tile, w);
        }
    }

    private static void None(Tile tile, StateWriter w)
    {
    }

    private static void Finish(Tile tile, StateWriter w) => w.Add(((FinishTile)tile).Open);

    private static void Floor(Tile tile, StateWriter w) => w.Add(((FloorTile)tile).walked);

    private static void Timer(Tile tile, StateWriter w) => w.Add(((TimerButton)tile).timer);

    private static void Door(Tile tile, StateWriter w)
    {
        var door = (DoorTile)tile;
        w.Add(door._enterable);
        // A door that only ever hears presses switches on every press once its count reaches the presses it needs
        // less one, so counts beyond that play alike; without this, a plate pressed again and again would make
        // ever new states. A door that a plate can also let go of counts back down, and keeps its whole count.
        w.Add(LetGoDoors.Contains(door) ? door._currentButtons : Math.Min(door._currentButtons, Math.Max(door._requiredButtons - 1, 0)));
        w.Add(door.HeldOpen);
    }

    private static readonly HashSet<DoorTile> LetGoDoors = [];
    private static OrderedDictionary<Vector2Int, Tile>? _letGoMap;

    /// <summary>The doors of the map that a hold plate, a timer plate or a hold track button can let go of.</summary>
    private static void FindLetGoDoors(OrderedDictionary<Vector2Int, Tile> map)
    {
        if (ReferenceEquals(map, _letGoMap))
            return;
        _letGoMap = map;
        LetGoDoors.Clear();
        foreach (var (_, tile) in map)
        {
            var targets = tile switch
            {
                HoldButton or TimerButton => ((ToggleButton)tile).connectedTiles,
                PathTileButton { isHoldButton: true } track => track.connectedTiles,
                _ => null,
            };
            foreach (var target in targets ?? [])
            {
                if (target is DoorTile door)
                    LetGoDoors.Add(door);
            }
        }
    }

    private static void Spikes(Tile tile, StateWriter w)
    {
        var spikes = (SpikeTile)tile;
        w.Add(spikes.lethal);
        w.Add(spikes.queueAnimation);
    }

    private static void Torch(Tile tile, StateWriter w) => w.Add(((TorchTile)tile).Lit);

    private static void Ice(Tile tile, StateWriter w) => w.Add(((IceBlockTile)tile).Opened);

    private static void Flame(Tile tile, StateWriter w)
    {
        var flame = (FlameTrapTile)tile;
        w.Add((int)flame.direction);
        w.Add(flame.active);
    }

    private static void Wind(Tile tile, StateWriter w) => w.Add((int)((WindTrapTile)tile).direction);

    private static void Track(Tile tile, StateWriter w)
    {
        var track = (PathTile)tile;
        w.Add(track.HasBlade);
        w.Add(track.forward);
    }

    private static void TrackDoor(Tile tile, StateWriter w)
    {
        Track(tile, w);
        w.Add(((PathDoorTile)tile)._enterable);
    }

    /// <summary>
    /// The turned angle, to a thousandth of a degree: sums that the same turns reach by different walks differ only
    /// by rounding, far below that. Past three turns the secret is placed and the rest no longer matters.
    /// </summary>
    private static void LoopDetector(Tile tile, StateWriter w)
    {
        var limit = LoopDetectorTile.SecretTurns + 1;
        w.Add((int)Math.Round(Math.Clamp(((LoopDetectorTile)tile).Loops, -limit, limit) * 1000));
    }
}
