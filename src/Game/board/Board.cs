using System.Collections;
using System.Numerics;
using Kestrove.Audio;
using Tiles;
using Vellowick.Engine;

namespace Controllers;

/// <summary>
/// The live level: the cell map, the character with its cell, facing and state, the traps, the undo history and
/// the per-move hooks. One board lives on across levels; each level is loaded onto it and unloaded again.
/// </summary>
public sealed partial class Board : Component
{
    private const float RestHeight = 0.05f;
    private const float FallSpeed = 8f;
    private const float HopRate = 1.5f;
    private const float HopEnd = 1.5f;

    private static Board? _instance;

    /// <summary>Hidden at every load and unload.</summary>
    internal SceneObject? _winText;

    /// <summary>The death screen: its first child is the background image, its second the skull.</summary>
    internal SceneObject? _gameOverText;

    internal AbstractAudioAsset? _gameOverSound;
    internal AbstractAudioAsset? _fallingDeathSound;
    internal SceneObject? _secretCoin;
    internal SceneObject? _playerPrefab;

    private SceneObject? _player;
    private OrderedDictionary<Vector2Int, Tile>? _map;
    private bool _loaded;
    private bool _isAnimating;
    private bool _stopAnimating;

    /// <summary>A pushed boulder slides.</summary>
    public bool IsAnimatingBoulder;

    private Vector2Int _playerPosition;
    private bool _initialized;
    private Tile? _startTile;
    private Tile? _secretTile;

    /// <summary>The level is complete.</summary>
    public bool Completed;

    private bool _waitForIdle;
    private RoutineHandle? _idleRoutine;

    /// <summary>The level's step count.</summary>
    public int MoveCounter;

    /// <summary>How many times <see cref="OnSingleMove"/> has been raised: tells one step from the next.</summary>
    public int SingleMoves { get; private set; }

    private List<ITrap> _trapTiles = [];
    private Direction _currentDirection = Direction.Up;
    private PlayerState _playerState;
    private bool _playerBlocked;
    private List<List<Action?>> _undoList = [];
    private readonly Stack<(Action<bool>? Item, bool State)> _toggleStack = new();
    private Direction? _trapTriggerMove;

    /// <summary>The forced steps the running move has taken: the cell each left from and its direction.</summary>
    private readonly HashSet<(Vector2Int Cell, Direction Direction)> _forcedSteps = [];

    /// <summary>The cell a step goes to, from the moment it has left its tile until the character's cell is updated.</summary>
    private Vector2Int? _leavingTo;

    /// <summary>A step's animation is moving the character.</summary>
    private bool _characterStepping;

    private RoutineHandle? _animateDeathScreen;
    private RoutineHandle? _animateDeathRoutine;

    private readonly Stack<List<Action?>> _sectionPool = new();
    private Action? _stepCounter;
    private Action? _stepCounterUndo;

    /// <summary>Before the animation of every step that changes the character's cell. Cleared by every load.</summary>
    public static Action? OnSingleMove;

    /// <summary>After every step, once the character's cell is updated. Cleared by every load.</summary>
    public static Action? AfterSingleMove;

    /// <summary>At the end of a counted move. Cleared by every load, which then adds the step counter.</summary>
    public static Action? OnFinishedMoving;

    /// <summary>At the end of every load; lasting listeners of the per-move hooks subscribe again here.</summary>
    public static Action? AfterInit;

    public static event Action? OnUndoActionAdded;
    public static event Action? OnUndoSectionAdded;
    public static event Action? OnUndoCleared;
    public static event Action? OnUndoFinished;
    public static event Action<Direction, PlayerState, bool>? OnAnimateDirection;

    /// <summary>What the character is doing; drives its animation.</summary>
    public enum PlayerState
    {
        Standing = 0,
        Stumbling = 1,
        Pushing = 2,
        Walking = 3,
        Falling = 4,
        Gliding = 5,
    }

    public static Board Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Objects.FindOrCreate<Board>();
            return _instance;
        }
    }

    /// <summary>The character is dead.</summary>
    public bool Dead { get; private set; }

    /// <summary>The death animation runs.</summary>
    public bool IsAnimatingDeath { get; private set; }

    // ------------------------------------------------------------------ loading

    /// <summary>Loads a level: the map from cell to tile, the start cell and the level's world offset.</summary>
    public void LoadAndInit(OrderedDictionary<Vector2Int, Tile> map, Vector2Int playerPos, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (!map.TryGetValue(playerPos, out var startTile) || !startTile.IsAlive())
        {
            Log.Error($"Level not loaded: its start cell {playerPos} holds no tile.");
            return;
        }

        if (_loaded)
        {
            Log.Error("Tried to load board that's already loaded");
            // Nothing of the level loaded before may go on running against this one.
            StopAllRoutines();
            _idleRoutine = null;
            _animateDeathRoutine = null;
            _animateDeathScreen = null;
            IsAnimatingDeath = false;
            LeaveBoard(_map);
        }
        _loaded = true;
        _map = map;

        if (!_player.IsAlive())
            _player = _playerPrefab.IsAlive() ? Objects.Instantiate(_playerPrefab) : TilePrimitives.CreateCharacter();
        else
            _player.SetActive(true);
        _player.Transform.Position = offset + new Vector3(playerPos.X, RestHeight, playerPos.Y);
        if (_player.GetComponent<CharacterVisual3D>() is { } visual)
            visual.board = this;

        _startTile = startTile;
        _secretTile = startTile;
        _player.Transform.SetParent(startTile.Transform.Parent?.Parent);

        _playerPosition = playerPos;
        Completed = false;
        MoveCounter = 0;

        OnSingleMove = null;
        AfterSingleMove = null;
        OnFinishedMoving = null;
        OnFinishedMoving += _stepCounter ??= CountStep;

        _trapTiles = [];
        foreach (var (_, tile) in map)
        {
            switch (tile)
            {
                case ToggleButton button:
                    WireButton(button);
                    break;
                case PathTile track:
                    if (track is PathTileButton trackButton)
                        trackButton.toggleEvent = Chain(trackButton.Name, trackButton.Position, trackButton.connectedTiles);
                    OnSingleMove += track.OnMove;
                    break;
                case DoorTile door:
                    door.UpdateDoorState();
                    break;
                case SpikeTile spikes:
                    spikes.GetComponent<TileSpike>()?.SetSpikeActive(spikes.lethal, instant: true);
                    break;
                case LoopDetectorTile detector:
                    detector.Init(new Vector2(playerPos.X, playerPos.Y));
                    break;
            }
            if (tile is ITrap trap)
                _trapTiles.Add(trap);
            if (tile.PreferredForSecret)
                _secretTile = tile;
            if (tile is IBoardMember member && tile.IsAlive())
                member.JoinBoard();
        }

        UpdateTileFx();

        Dead = false;
        Hide(_gameOverText);
        Hide(_winText);
        _isAnimating = false;
        // A slide or deferred toggle cut off with the previous level must not hold up or touch this one.
        IsAnimatingBoulder = false;
        _toggleStack.Clear();
        _initialized = true;
        _playerState = PlayerState.Standing;
        UpdateAnimation(true);

        AfterInit?.Invoke();

        RecycleHistory();
        OnUndoCleared?.Invoke();
    }

    /// <summary>Chains the button's targets (and the secret's spawn) into its event; a timer counts the steps.</summary>
    private static void WireButton(ToggleButton button)
    {
        if (button is TimerButton timer)
        {
            timer.ResetTimer();
            OnSingleMove += timer.OnMove;
        }
        button.toggleEvent = Chain(button.Name, button.Position, button.connectedTiles);
        if (button.spawnSecret)
            button.toggleEvent += _ => Secrets.SpawnSecret();
    }

    /// <summary>The targets' switches chained in list order; a target that cannot be switched is left out.</summary>
    private static Action<bool>? Chain(string button, Vector2Int cell, List<Tile> targets)
    {
        Action<bool>? chain = null;
        foreach (var target in targets)
        {
            if (target is IToggleable toggleable && target.IsAlive())
                chain += toggleable.Toggle;
            else
                Log.Error($"Button '{button}' at {cell}: its target '{target?.Name}' cannot be switched; it is left out.");
        }
        return chain;
    }

    private void CountStep()
    {
        AddUndoAction(_stepCounterUndo ??= () => MoveCounter -= 1);
        MoveCounter += 1;
    }

    // ------------------------------------------------------------------ undo history

    /// <summary>Registers an undo action in the current move's section.</summary>
    public void AddUndoAction(Action action)
    {
        if (_undoList.Count == 0)
        {
            Log.Error("Undo not initialized");
            return;
        }
        OnUndoActionAdded?.Invoke();
        _undoList[^1].Add(action);
    }

    /// <summary>Takes back the newest move that registered anything.</summary>
    public void Undo()
    {
        if (_isAnimating)
            return;
        // Toggles left queued by a later move belong to what is being taken back.
        _toggleStack.Clear();
        GlideTile.EndGlide();
        while (_undoList.Count > 0)
        {
            var section = _undoList[^1];
            _undoList.RemoveAt(_undoList.Count - 1);
            if (section.Count == 0)
            {
                Recycle(section);
                continue;
            }
            RunSection(section);
            Recycle(section);
            OnUndoFinished?.Invoke();
            return;
        }
    }

    /// <summary>Restarts the level: every move is taken back, newest first.</summary>
    public void UndoAll()
    {
        if (_isAnimating)
            return;
        _toggleStack.Clear();
        GlideTile.EndGlide();
        if (_undoList.Count > 0)
        {
            ReplayHistory();
            OnUndoFinished?.Invoke();
        }
        // A restart starts standing, also after a stumble, which registers nothing to take back.
        if (_playerState != PlayerState.Standing && !Dead)
        {
            _playerState = PlayerState.Standing;
            UpdateAnimation(true);
        }
    }

    /// <summary>Takes the level down, putting its scene objects back in their authored state.</summary>
    public void Unload()
    {
        if (!_loaded)
            return;
        _loaded = false;
        PlayerController.Instance.ClearQueue();
        StopAllRoutines();

        var facing = _currentDirection;
        ReplayHistory();
        _currentDirection = facing;
        LeaveBoard(_map);

        // The replay's restore actions start an idle again; nothing of this level may outlive it.
        StopAllRoutines();
        _idleRoutine = null;
        _waitForIdle = false;
        _animateDeathRoutine = null;
        _animateDeathScreen = null;
        if (_map is not null)
        {
            foreach (var (_, tile) in _map)
            {
                if (tile.IsAlive())
                    tile.SettleCoin();
            }
        }

        _toggleStack.Clear();
        GlideTile.EndGlide();
        if (_player.IsAlive())
        {
            _player.SetActive(false);
            _player.Transform.SetParent(Transform);
        }
        Dead = false;
        IsAnimatingDeath = false;
        Hide(_gameOverText);
        Hide(_winText);
        _stopAnimating = true;
        _isAnimating = false;
        IsAnimatingBoulder = false;
        _trapTriggerMove = null;
        _leavingTo = null;
        _characterStepping = false;
    }

    /// <summary>The level's tiles stop taking part in what reaches beyond their cells (shared loop sounds).</summary>
    private static void LeaveBoard(OrderedDictionary<Vector2Int, Tile>? map)
    {
        if (map is null)
            return;
        foreach (var (_, tile) in map)
        {
            if (tile is IBoardMember member && tile.IsAlive())
                member.LeaveBoard();
        }
    }

    /// <summary>Empties the history without running anything.</summary>
    public void ClearUndo() => RecycleHistory();

    private void ReplayHistory()
    {
        for (var i = _undoList.Count - 1; i >= 0; i--)
            RunSection(_undoList[i]);
        RecycleHistory();
    }

    private static void RunSection(List<Action?> section)
    {
        for (var i = section.Count - 1; i >= 0; i--)
        {
            var action = section[i];
            if (action is null)
                continue;
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One broken revert must not keep the others of the move from running.
                Log.Exception(e, "Undo action failed");
            }
        }
    }

    private void OpenSection()
    {
        if (_undoList.Count > 0 && _undoList[^1].Count == 0)
            return;
        _undoList.Add(_sectionPool.Count > 0 ? _sectionPool.Pop() : []);
        OnUndoSectionAdded?.Invoke();
    }

    private void Recycle(List<Action?> section)
    {
        section.Clear();
        _sectionPool.Push(section);
    }

    private void RecycleHistory()
    {
        foreach (var section in _undoList)
            Recycle(section);
        _undoList.Clear();
    }

    // ------------------------------------------------------------------ death

    /// <summary>Kills the character; t is the killing tile, none for a fall into a hole.</summary>
    public void GameOver(Tile? t)
    {
        if (Dead)
            return;
        Dead = true;
        _stopAnimating = true;
        _animateDeathRoutine = StartRoutine(AnimateDeath(t));
        if (_gameOverText.IsAlive())
            _gameOverText.SetActive(true);
        StopRoutine(_animateDeathScreen);
        if (t is null)
            BoardAudio.Play(_fallingDeathSound);
        _animateDeathScreen = StartRoutine(AnimateDeathScreen());
        AddUndoAction(() =>
        {
            Dead = false;
            Hide(_gameOverText);
        });
    }

    private IEnumerator AnimateDeath(Tile? t)
    {
        IsAnimatingDeath = true;
        _playerState = PlayerState.Falling;
        UpdateAnimation(true);
        var player = _player!;
        var start = player.Transform.Position;
        AddUndoAction(() =>
        {
            StopRoutine(_animateDeathRoutine);
            _playerState = PlayerState.Standing;
            // Show the character on its cell: the move's own restore may already have put it back there.
            if (player.IsAlive())
                player.Transform.Position = GetTile(_playerPosition) is { } tile ? tile.Transform.Position + tile.playerOffset : start;
            IsAnimatingDeath = false;
            UpdateAnimation(true);
        });

        // A fall into a hole, or through a floor that crumbled away under the character.
        if (t is null or FloorTile)
        {
            t?.PlayDeathSound();
            var f = 0f;
            while (f < 1f)
            {
                if (player.IsAlive())
                    player.Transform.Position -= new Vector3(0f, FallSpeed * Time.DeltaTime, 0f);
                yield return null;
                f += Time.DeltaTime;
            }
        }
        else
        {
            t.PlayDeathSound();
            var f = 0f;
            while (f < HopEnd)
            {
                if (player.IsAlive())
                    player.Transform.Position = new Vector3(start.X, start.Y + f * Parable(f), start.Z);
                yield return null;
                f += HopRate * Time.DeltaTime;
            }
        }
        IsAnimatingDeath = false;
    }

    private IEnumerator AnimateDeathScreen()
    {
        var screen = _gameOverText;
        if (!screen.IsAlive() || screen.Transform.ChildCount < 2)
        {
            BoardAudio.Play(_gameOverSound);
            _animateDeathScreen = null;
            yield break;
        }
        var background = screen.Transform.GetChild(0).SceneObject;
        var skull = screen.Transform.GetChild(1).SceneObject;
        skull.Transform.LocalScale = Vector3.One;
        BoardAudio.Play(_gameOverSound);
        SetImageColor(background, new Color(0f, 0f, 0f, 0f));
        SetImageColor(skull, new Color(1f, 1f, 1f, 0f));
        yield return Wait.Seconds(0.5f);

        const float backgroundAlpha = 200f / 255f;
        var f = 0f;
        while (f < 1f)
        {
            skull.Transform.LocalScale = Vector3.One * (0.5f + 0.5f * f);
            SetImageColor(background, new Color(0f, 0f, 0f, backgroundAlpha * f));
            SetImageColor(skull, new Color(1f, 1f, 1f, f));
            yield return null;
            f = Animate.Step(f, 1.2f, Time.DeltaTime);
        }
        SetImageColor(background, new Color(0f, 0f, 0f, backgroundAlpha));
        SetImageColor(skull, new Color(1f, 1f, 1f, 1f));
        _animateDeathScreen = null;
    }

    private static void SetImageColor(SceneObject image, Color color)
    {
        if (!image.IsAlive())
            return;
        if (image.GetComponent<Renderer>() is { } renderer)
            renderer.Material.Color = color;
        if (image.GetComponent<TextLabel3D>() is { } label)
            label.Color = color;
    }

    // ------------------------------------------------------------------ secret coin

    /// <summary>Places the level's secret coin (asked by the secret record).</summary>
    public void SpawnSecret()
    {
        var tile = _secretTile;
        if (!tile.IsAlive() || tile.HasSecret)
            return;
        tile.HasSecret = true;
        var position = tile.Transform.Position + new Vector3(0f, 0.5f, 0f);
        SceneObject coin;
        if (_secretCoin.IsAlive())
        {
            coin = Objects.Instantiate(_secretCoin, position, Quaternion.Identity);
        }
        else
        {
            coin = TilePrimitives.CreateSecretCoin();
            coin.Transform.Position = position;
        }
        foreach (var renderer in coin.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Material.Color = new Color(0f, 0f, 0f, 1f);
            renderer.Material.SetColor(Material.EmissionProperty, new Color(0.5f, 0f, 0f, 0.5f));
        }
        tile.SetSecretObject(coin);
        AddUndoAction(() =>
        {
            tile.HasSecret = false;
            tile.SetSecretObject(null);
        });
    }

    // ------------------------------------------------------------------ idle and facing

    /// <summary>Starts the idle animation of the character's tile, once per rest.</summary>
    public void StartIdle()
    {
        if (_idleRoutine is not null || !_loaded)
            return;
        var tile = GetTile(_playerPosition);
        if (tile is null || !_player.IsAlive())
            return;
        _idleRoutine = StartRoutine(tile.AnimateIdle(_player));
        _waitForIdle = tile.waitForIdleAnim;
    }

    /// <summary>Ends the idle before a move: lets it finish when its tile asks for that, otherwise stops it.</summary>
    private IEnumerator StopIdleRoutine()
    {
        var tile = GetTile(_playerPosition);
        if (_waitForIdle && tile is not null)
        {
            tile.StopIdle();
            // Only a running idle can still clear the flag; a stopped one would keep the move waiting for ever.
            while (tile.IsIdling() && _idleRoutine is { IsDone: false })
                yield return null;
        }
        else if (_idleRoutine is not null)
        {
            StopRoutine(_idleRoutine);
        }
        // The tile's own standing point: a raised door stands higher than a floor.
        if (tile is not null && _player.IsAlive())
            _player.Transform.Position = tile.Transform.Position + tile.playerOffset;
        _idleRoutine = null;
    }

    public void StandStill()
    {
        if (_playerState is PlayerState.Pushing or PlayerState.Walking or PlayerState.Falling or PlayerState.Gliding)
        {
            _playerState = PlayerState.Standing;
            UpdateAnimation(true);
        }
    }

    /// <summary>Turns the character without moving it; not undoable.</summary>
    public void LookDirection(Direction dir)
    {
        if (Dead || _isAnimating || !_initialized)
            return;
        _currentDirection = dir;
        UpdateAnimation(false);
    }

    private void UpdateAnimation(bool animationChanged) => OnAnimateDirection?.Invoke(_currentDirection, _playerState, animationChanged);

    // ------------------------------------------------------------------ accessors

    /// <summary>Runs every tile's visual refresh, in map order.</summary>
    public void UpdateTileFx()
    {
        if (_map is null)
            return;
        foreach (var (_, tile) in _map)
        {
            if (tile.IsAlive())
                tile.UpdateFx();
        }
    }

    /// <summary>The tile at a cell, or none (also when no map is loaded).</summary>
    public Tile? GetTile(Vector2Int cell) => _map is not null && _map.TryGetValue(cell, out var tile) ? tile : null;

    public Vector2Int GetPlayerPosition() => _playerPosition;

    /// <summary>
    /// The character's cell as handlers set off by a step see it: once a step has left its tile (a hold button's
    /// release), the cell that step arrives at; otherwise the character's cell.
    /// </summary>
    public Vector2Int GetArrivalCell() => _leavingTo ?? _playerPosition;

    /// <summary>A step's animation is moving the character (tiles that carry a standing character leave it alone).</summary>
    public bool IsCharacterStepping => _characterStepping;

    /// <summary>A step of the running move has left its tile for a cell (called by the leaving rule).</summary>
    internal void NoteLeaving(Vector2Int target)
    {
        if (_isAnimating)
            _leavingTo = target;
    }

    public SceneObject? GetPlayerObject() => _player;

    public PlayerState GetPlayerState() => _playerState;

    public Direction GetPlayerDirection() => _currentDirection;

    public bool GetPlayerBlocked() => _playerBlocked;

    /// <summary>A move runs.</summary>
    public bool IsHandlingInput() => _isAnimating;

    /// <summary>Starts a move like the direction input does.</summary>
    public void ManuallyMovePlayer(Direction dir) => StartRoutine(MovePlayerCoroutine(dir));

    /// <summary>Reports the level complete after a pause of 1.5 seconds.</summary>
    public IEnumerator DelayedLevelComplete()
    {
        yield return Wait.Seconds(1.5f);
        GameLevelController.Instance.LevelCompleted(MoveCounter);
    }

    public static float Parable(float x) => 7f * x - 10f * x * x;

    private static void Hide(SceneObject? obj)
    {
        if (obj.IsAlive())
            obj.SetActive(false);
    }

    /// <summary>Clears the static hooks and the cached instance (a fresh run, such as a new test world).</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        OnSingleMove = null;
        AfterSingleMove = null;
        OnFinishedMoving = null;
        AfterInit = null;
        OnUndoActionAdded = null;
        OnUndoSectionAdded = null;
        OnUndoCleared = null;
        OnUndoFinished = null;
        OnAnimateDirection = null;
    }
}
