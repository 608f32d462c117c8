using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Quorrin.DrusselEdit;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// Base of every board cell. The board asks its tile whether the character may enter, what leaving does, and how
/// landing, idling and dying there look. Every tile can carry a coin, the level's secret coin and a boulder.
/// </summary>
public abstract partial class Tile : Component
{
    public const float MinScale = 0.97f;
    public const float MaxScale = 0.99f;
    public const float MaxRotation = 1.5f;

    /// <summary>The local height of the visual block.</summary>
    public const float BaseYOffset = -0.5f;

    private const float CoinLowHeight = 0.55f;
    private const float CoinHighHeight = 1.1f;

    /// <summary>Switches the editor marker drawing on.</summary>
    [ShowInInspector]
    public static bool DrawGizmos;

    internal static void ResetStatics() => DrawGizmos = false;

    /// <summary>The tile's cell, given by the level builder.</summary>
    public Vector2Int Position;

    public bool HasCoin;

    /// <summary>The coin's visual, a child of the tile.</summary>
    public SceneObject? coinObject;

    public bool CoinCollected;

    /// <summary>The level's secret coin lies here.</summary>
    public bool HasSecret;

    public SceneObject? secretObject;

    /// <summary>The board places the secret coin on this tile.</summary>
    public bool PreferredForSecret;

    public bool hasBoulder;

    /// <summary>The boulder's visual, a child of the tile.</summary>
    public SceneObject? boulderObject;

    /// <summary>A boulder pushed onto the tile sinks into it.</summary>
    public bool CanAbsorbBoulder;

    /// <summary>A boulder has sunk into the tile.</summary>
    public bool absorbedBoulder;

    /// <summary>The slide of this tile's boulder while it runs.</summary>
    public RoutineHandle? movingBoulderHandle;

    public AbstractAudioAsset? coinPickupSfx;
    public AbstractAudioAsset? stepOnSound;
    public AbstractAudioAsset? stepOffSound;
    internal AbstractAudioAsset? _absorbSound;
    internal AbstractAudioAsset? _deathSound;

    /// <summary>The tile's visual block.</summary>
    public Transform? blockTransform;

    /// <summary>Where the character stands, relative to the tile's world position.</summary>
    public Vector3 playerOffset = new(0f, 0.6f, 0f);

    /// <summary>Before a move the board lets this tile's idle animation end by itself.</summary>
    public bool waitForIdleAnim;

    public bool stopIdle;
    public bool idling;

    private RoutineHandle? _coinAnimHandle;
    private bool _coinAnimRising;
    private bool _coinMoving;
    private Action? _coinUndo;
    private Action? _secretUndo;

    /// <summary>Raised at the end of every landing on the tile.</summary>
    public event Action? OnLanded;

    public Vector3 MaxOffset { get; } = new(0.01f, 0.02f, 0.01f);

    /// <summary>Whether the character (and a boulder) may enter the cell at all.</summary>
    public abstract bool Enterable { get; }

    /// <summary>Whether a plain (not forced) step goes onto the tile.</summary>
    public virtual bool Walkable => Enterable;

    private bool CanBeMovedTo => Enterable && !hasBoulder;

    /// <summary>Puts the visual block back to its rest pose; with lockYFacing it keeps a quarter turn of its yaw.</summary>
    public virtual void ResetVisualTransform(bool lockYFacing)
    {
        if (!blockTransform.IsAlive())
            return;
        blockTransform.LocalScale = Vector3.One;
        blockTransform.LocalPosition = new Vector3(0f, BaseYOffset, 0f);
        if (!lockYFacing)
        {
            blockTransform.LocalRotation = Quaternion.Identity;
            return;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, blockTransform.LocalRotation);
        var yaw = Math.Atan2(forward.X, forward.Z) * (180.0 / Math.PI);
        if (yaw < 0.0)
            yaw += 360.0;
        // Float noise must not break the tie at an exact half turn of 45 degrees.
        yaw = Math.Round(yaw, 3);
        var snapped = Math.Round(yaw / 90.0, MidpointRounding.ToEven) * 90.0;
        blockTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(snapped * (Math.PI / 180.0)));
    }

    /// <summary>
    /// Decides what leaving this tile towards dir does and where the character ends up. May push a boulder; calls
    /// <see cref="ExitedTile"/> when the character really leaves.
    /// </summary>
    public virtual MoveResult AttemptMoveFromTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir, bool forcedMove,
        out Vector2Int newPosition)
    {
        var d = dir.ToVector();
        var target = pos + d;
        newPosition = target;

        bool walkable;
        if (map.TryGetValue(target, out var targetTile))
        {
            walkable = targetTile.Walkable;
            if (!targetTile.CanBeMovedTo)
            {
                newPosition = pos;
                var result = MoveResult.HitWall;
                if (targetTile.hasBoulder && targetTile.MoveBoulder(map, dir))
                    result = MoveResult.PushedBoulder;
                UpdateCoinOffset();
                return result;
            }
        }
        else
        {
            walkable = false;
        }

        if (this is JumpTile)
        {
            // A spring jumps over the cell ahead, and lands short when the second cell is taken.
            var beyond = target + d;
            if (!map.TryGetValue(beyond, out var far) || far.CanBeMovedTo)
                newPosition = beyond;
            Leave(newPosition);
            return MoveResult.ForcedMove;
        }

        if (forcedMove)
        {
            Leave(newPosition);
            return MoveResult.ForcedMove;
        }

        if (walkable)
        {
            Leave(newPosition);
            return MoveResult.Walking;
        }

        newPosition = pos;
        return MoveResult.Stumbled;
    }

    /// <summary>The character really leaves: handlers set off by the leaving see the cell it goes to.</summary>
    private void Leave(Vector2Int to)
    {
        Board.Instance.NoteLeaving(to);
        ExitedTile();
        BoardAudio.Play(stepOffSound);
    }

    /// <summary>The character has left the tile.</summary>
    public virtual void ExitedTile()
    {
    }

    /// <summary>The kind's own landing reaction; a direction is a further forced step.</summary>
    public virtual Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir) => null;

    /// <summary>The step animation, asked of the tile being left: a straight slide to endPosition.</summary>
    public virtual IEnumerator AnimateMove(PlayerController p, Vector3 endPosition, SceneObject playerObject, Tile? nextTile)
    {
        if (!playerObject.IsAlive())
            yield break;
        var start = playerObject.Transform.Position;
        var f = 0f;
        while (f < 1f)
        {
            playerObject.Transform.Position = start + (endPosition - start) * Math.Clamp(f, 0f, 1f);
            yield return null;
            if (!playerObject.IsAlive())
                yield break;
            f = Animate.Step(f, PlayerController.AnimationSpeed, Time.DeltaTime);
        }
    }

    /// <summary>The character's idle animation on this tile; the base one lasts a frame.</summary>
    public virtual IEnumerator AnimateIdle(SceneObject playerObject)
    {
        yield return null;
        idling = false;
    }

    public void StopIdle() => stopIdle = true;

    public bool IsIdling() => idling;

    /// <summary>Refreshes the tile's visuals after boulders moved and after every move.</summary>
    public virtual void UpdateFx() => UpdateCoinOffset();

    public virtual void PlayDeathSound() => BoardAudio.Play(_deathSound);

    /// <summary>Editor markers: the coin and the boulder a tile carries, drawn only while <see cref="DrawGizmos"/> is on.</summary>
    public virtual void DrawEditorMarkers()
    {
        if (!DrawGizmos)
            return;
        // Marker shapes are drawn by the editor tools; the game itself draws none.
    }

    /// <summary>The landing shared by all tiles, run before the kind's <see cref="LandOnTile"/>.</summary>
    public void LandOnTileStatic()
    {
        BoardAudio.Play(stepOnSound);

        if (HasCoin && coinObject.IsAlive() && !CoinCollected)
        {
            BoardAudio.Play(coinPickupSfx);
            CoinCollected = true;
            coinObject.SetActive(false);
            Board.Instance.AddUndoAction(_coinUndo ??= UndoCoinPickup);
        }

        if (HasSecret && secretObject.IsAlive() && !Secrets.State.SecretCollected)
        {
            Secrets.CollectSecret();
            BoardAudio.Play(coinPickupSfx);
            secretObject.SetActive(false);
            Board.Instance.AddUndoAction(_secretUndo ??= UndoSecretPickup);
        }

        OnLanded?.Invoke();
    }

    private void UndoCoinPickup()
    {
        CoinCollected = false;
        if (coinObject.IsAlive())
            coinObject.SetActive(true);
    }

    private void UndoSecretPickup()
    {
        if (secretObject.IsAlive())
            secretObject.SetActive(true);
    }

    /// <summary>Puts a coin on the tile, replacing the one there.</summary>
    public void SetCoinObject(SceneObject coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        if (coinObject.IsAlive() && coinObject != coin)
            Objects.Destroy(coinObject);
        coinObject = coin;
        coin.Transform.SetParent(Transform);
    }

    /// <summary>Places the secret coin's visual; none removes (destroys) the placed one.</summary>
    public void SetSecretObject(SceneObject? secret)
    {
        if (secretObject.IsAlive() && secretObject != secret)
            Objects.Destroy(secretObject);
        secretObject = secret;
        if (secret.IsAlive())
            secret.Transform.SetParent(Transform);
    }

    /// <summary>Moves the coin to its height: lifted while a boulder stands on the tile, low otherwise.</summary>
    public void UpdateCoinOffset()
    {
        if (!coinObject.IsAlive())
            return;
        var lifted = boulderObject.IsAlive();
        if (_coinAnimHandle is { IsDone: false } && _coinAnimRising == lifted)
        {
            // Already on its way to where it belongs: stopping it mid-bounce would leave it hovering there.
            return;
        }
        if (_coinAnimHandle is not null)
        {
            StopRoutine(_coinAnimHandle);
            _coinAnimHandle = null;
        }
        var c = coinObject.Transform.Position.Y;
        var b = Transform.Position.Y + playerOffset.Y;
        // A coin left between its rest heights by a stopped animation counts as not yet there.
        if (lifted)
        {
            if (c < b + 1f || _coinMoving)
                StartCoinAnimation(rising: true);
        }
        else if (c > b + CoinLowHeight || _coinMoving)
        {
            StartCoinAnimation(rising: false);
        }
    }

    private void StartCoinAnimation(bool rising)
    {
        _coinAnimRising = rising;
        // A level put back while it is no longer shown (the history replayed after the camera left) has nothing
        // to animate: its coin goes straight to where it belongs.
        if (!SceneObject.ActiveInHierarchy)
        {
            _coinMoving = false;
            coinObject!.Transform.Position = CoinRestPoint(rising ? CoinHighHeight : CoinLowHeight);
            return;
        }
        _coinMoving = true;
        _coinAnimHandle = StartRoutine(rising ? AnimateCoinUp() : AnimateCoinDown());
    }

    /// <summary>Stops a running coin rise or fall and puts the coin where it would have ended.</summary>
    internal void SettleCoin()
    {
        if (!_coinMoving || !coinObject.IsAlive())
            return;
        StopRoutine(_coinAnimHandle);
        _coinAnimHandle = null;
        _coinMoving = false;
        coinObject.Transform.Position = CoinRestPoint(boulderObject.IsAlive() ? CoinHighHeight : CoinLowHeight);
    }

    private Vector3 CoinRestPoint(float height) => Transform.Position + playerOffset + new Vector3(0f, height, 0f);

    private IEnumerator AnimateCoinUp()
    {
        var coin = coinObject!;
        var start = coin.Transform.Position;
        var f = 0f;
        while (f < 1f)
        {
            coin.Transform.Position = start + new Vector3(0f, CoinLowHeight * EaseOutElastic(f), 0f);
            yield return null;
            if (!coin.IsAlive())
                yield break;
            f = Animate.Step(f, 1f, Time.DeltaTime);
        }
        coin.Transform.Position = CoinRestPoint(CoinHighHeight);
        _coinAnimHandle = null;
        _coinMoving = false;
    }

    private IEnumerator AnimateCoinDown()
    {
        var coin = coinObject!;
        var start = coin.Transform.Position;
        var f = 0f;
        while (f < 1f)
        {
            coin.Transform.Position = start + new Vector3(0f, -CoinLowHeight * f, 0f);
            yield return null;
            if (!coin.IsAlive())
                yield break;
            f = Animate.Step(f, 10f, Time.DeltaTime);
        }
        coin.Transform.Position = CoinRestPoint(CoinLowHeight);
        _coinAnimHandle = null;
        _coinMoving = false;
    }

    internal static float EaseOutElastic(float x)
    {
        if (x == 0f)
            return 0f;
        if (x == 1f)
            return 1f;
        const float c4 = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * x) * MathF.Sin((10f * x - 0.75f) * c4) + 1f;
    }

    /// <summary>
    /// Colours one tinted part: the tile's own material for the tint when it has a list of them, else the tint's
    /// colour on the part's own material instance.
    /// </summary>
    internal static void TintRenderer(Renderer renderer, List<Material> materials, TileTint tint, string colourProperty = Material.ColorProperty)
    {
        if (materials.Count == 0)
            renderer.Material.SetColor(colourProperty, Tint2Color(tint));
        else
            renderer.SharedMaterial = materials[Math.Clamp((int)tint, 0, materials.Count - 1)];
    }

    /// <summary>Tints every renderer on part or below it, except the tint's symbol and parts that keep their own colour.</summary>
    internal static void TintRenderers(SceneObject part, List<Material> materials, TileTint tint)
    {
        foreach (var renderer in part.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer.SceneObject.GetComponentInParent<TintSymbol>() is not null || renderer.SceneObject.GetComponent<KeepsColour>() is not null)
                continue;
            TintRenderer(renderer, materials, tint);
        }
    }

    /// <summary>Shows the tint's symbol, so the tint is told by shape as well as colour.</summary>
    protected void ShowTintSymbol(TileTint tint) => GetComponentInChildren<TintSymbol>(includeInactive: true)?.Show(tint);

    /// <summary>Gives every switchable tile of targets a button's tint.</summary>
    internal static void TintTargets(List<Tile> targets, TileTint tint)
    {
        foreach (var tile in targets)
        {
            if (tile is IToggleable target)
                target.Tint(tint);
        }
    }

    public static Color Tint2Color(TileTint tint) => tint switch
    {
        TileTint.Red => new Color(0.8f, 0.5f, 0.5f, 1f),
        TileTint.Blue => new Color(0.5f, 0.5f, 0.8f, 1f),
        TileTint.Purple => new Color(0.8f, 0.5f, 0.8f, 1f),
        TileTint.Green => new Color(0.5f, 0.8f, 0.5f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    /// <summary>The remainder of x divided by 1, keeping the sign of x.</summary>
    public static float SawWave(float x) => x % 1f;
}
