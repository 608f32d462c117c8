using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Tiles;

/// <summary>What a dart hits.</summary>
public enum HitType
{
    none = 0,
    rock = 1,
    ice = 2,
    flesh = 3,
}

/// <summary>
/// A solid trap that shoots a dart along its direction every time a button switches it. Where the dart stops is
/// decided cell by cell when it is fired; the flight only shows it. Walls, blades, boulders and ice stop a dart; a
/// lit torch on the way sets it burning, and a burning dart lights the next torch that is out or melts closed ice.
/// A dart that reaches the character kills it when it arrives; meanwhile the trap reports a deadly hit, so the
/// move waits for the dart and ends in the death.
/// </summary>
public class DartTrapTile : Tile, IToggleable, ITrap
{
    /// <summary>Units a dart flies per second.</summary>
    private const float DartSpeed = 25f;

    public Direction direction;

    /// <summary>Cells examined, the trap's own cell counted.</summary>
    public int shootDistance = 10;

    /// <summary>The flying dart; carries an <see cref="Arrow"/> on itself or below.</summary>
    public SceneObject? dartPrefab;

    /// <summary>Where a new dart is made.</summary>
    public Transform? dartSpawnPos;

    /// <summary>The loaded dart shown in the trap; hidden while a dart flies.</summary>
    public SceneObject? _staticArrow;

    public AbstractAudioAsset? _shootSound;
    public AbstractAudioAsset? _stoneImpact;
    public AbstractAudioAsset? _fleshImpact;
    public AbstractAudioAsset? _iceImpact;

    /// <summary>The burst shown where a dart hits something, if any.</summary>
    public SceneObject? hitFx;

    /// <summary>The model, turned to face <see cref="direction"/>; its first child holds the renderers that show the tint.</summary>
    public SceneObject? graphic;

    /// <summary>One material per tint, indexed by the tint; may be empty.</summary>
    public List<Material> tintMats = [];

    // Lists, which a copy of the template gets afresh: a set would be shared by every trap made from it.
    private readonly List<SceneObject> _darts = [];
    private readonly List<RoutineHandle> _flights = [];
    private bool _isAnimatingDeath;

    public override bool Enterable => false;

    /// <summary>A dart that will hit the character is in flight.</summary>
    public bool IsAnimatingDeath => _isAnimatingDeath;

    /// <summary>The darts in flight.</summary>
    public int DartsInFlight => _darts.Count(d => d.IsAlive());

    protected override void OnCreated() => FaceDirection();

    /// <summary>Turns the model to face the trap's direction.</summary>
    public void FaceDirection()
    {
        if (graphic.IsAlive() && Facing(direction) is { } yaw)
            graphic.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    protected override void OnDestroyed() => DestroyDarts();

    /// <summary>The model's turn for a direction.</summary>
    internal static float? Facing(Direction d) => d switch
    {
        Direction.Up => 180f,
        Direction.Down => 0f,
        Direction.Left => 90f,
        Direction.Right => 270f,
        _ => null,
    };

    /// <summary>Fires one dart, whatever the button sends (a hold button fires on its press and again on its release).</summary>
    public void Toggle(bool state)
    {
        var board = Board.Instance;
        // A release sent while the character leaves a cell aims at the cell it goes to.
        var target = board.GetArrivalCell();
        var d = direction.ToVector();
        var burning = false;
        var torchSteps = 0;

        for (var k = 0; k < shootDistance; k++)
        {
            var c = Position + d * k;
            if (c == target)
            {
                _isAnimatingDeath = true;
                board.AddUndoAction(() =>
                {
                    StopFlights();
                    _isAnimatingDeath = false;
                });
                Fly(k, burning, torchSteps, HitType.flesh, () =>
                {
                    Board.Instance.GameOver(this);
                    _isAnimatingDeath = false;
                });
                return;
            }
            var tile = board.GetTile(c);
            switch (tile)
            {
                case null:
                    continue;
                case WallTile:
                    Fly(k, burning, torchSteps, HitType.rock, null);
                    return;
                case TorchTile torch when torch.Lit:
                    // The last lit torch passed is where the dart catches fire.
                    burning = true;
                    torchSteps = k;
                    break;
                case TorchTile torch when burning:
                    torch.Lit = true;
                    board.AddUndoAction(() =>
                    {
                        StopFlights();
                        torch.Lit = false;
                        torch.UpdateVisual();
                    });
                    Fly(k, true, torchSteps, HitType.none, torch.UpdateVisual);
                    return;
                case IceBlockTile ice when !ice.Enterable:
                    if (!burning)
                    {
                        Fly(k, false, torchSteps, HitType.ice, null);
                        return;
                    }
                    // The ice gives way at the moment of firing, so what the next move finds does not hang on how
                    // long the flight takes; the block melts when the dart arrives.
                    ice.Strike();
                    board.AddUndoAction(() =>
                    {
                        StopFlights();
                        ice.Close();
                    });
                    Fly(k, true, torchSteps, HitType.ice, ice.Open);
                    return;
                case PathTile { HasBlade: true }:
                    Fly(k, burning, torchSteps, HitType.rock, null);
                    return;
            }
            if (tile.hasBoulder)
            {
                Fly(k, burning, torchSteps, HitType.rock, null);
                return;
            }
        }
        // Nothing stopped it: it ends one cell past the last one examined.
        Fly(shootDistance, burning, torchSteps, HitType.none, null);
    }

    /// <summary>Makes a dart at the spawn point and flies it to the cell k cells along.</summary>
    private void Fly(int k, bool lit, int torchSteps, HitType hit, Action? callback)
    {
        if (!dartPrefab.IsAlive())
        {
            // No dart to show: what the flight would end in happens at once.
            callback?.Invoke();
            return;
        }
        var spawn = dartSpawnPos.IsAlive() ? dartSpawnPos.Position : Transform.Position;
        var rotation = graphic.IsAlive() ? graphic.Transform.Rotation : Quaternion.Identity;
        var dart = Objects.Instantiate(dartPrefab, spawn, rotation);
        _darts.Add(dart);
        var d = direction.ToVector();
        var end = Transform.Position + new Vector3(k * d.X, 0f, k * d.Y);
        _flights.RemoveAll(f => f.IsDone);
        _flights.Add(StartRoutine(AnimateArrow(dart, end, lit, torchSteps, hit, callback)));
    }

    /// <summary>One flight at 25 units a second, level at the spawn height; the dart catches fire as it passes the torch.</summary>
    public IEnumerator AnimateArrow(SceneObject dart, Vector3 end, bool lit, int torchSteps, HitType hit, Action? callback)
    {
        var impact = hit switch
        {
            HitType.none => null,
            HitType.rock => _stoneImpact,
            HitType.ice => _iceImpact,
            HitType.flesh => _fleshImpact,
            _ => throw new ArgumentOutOfRangeException(nameof(hit), hit, null),
        };
        var start = dart.Transform.Position;
        var e = new Vector3(end.X, start.Y, end.Z);
        var lightAt = 2f;
        BoardAudio.Play(_shootSound);
        if (_staticArrow.IsAlive())
            _staticArrow.SetActive(false);
        var length = (e - start).Length();
        if (lit)
        {
            var fromTrap = (e - Transform.Position).Length();
            lightAt = fromTrap > 0f ? torchSteps / fromTrap : 0f;
        }
        var burning = false;
        var f = 0f;
        while (true)
        {
            if (!dart.IsAlive())
                yield break;
            dart.Transform.Position = start + (e - start) * Math.Clamp(f, 0f, 1f);
            if (!burning && f > lightAt)
            {
                burning = true;
                dart.GetComponentInChildren<Arrow>(includeInactive: true)?.EnableFlame();
            }
            yield return null;
            f += length > 0f ? Time.DeltaTime * DartSpeed / length : 1f;
            if (f >= 1f)
                break;
        }

        BoardAudio.Play(impact);
        if (hit != HitType.none && hitFx.IsAlive())
            Objects.Instantiate(hitFx, e - new Vector3(direction.ToVector().X, 0f, direction.ToVector().Y) * 0.45f, Quaternion.Identity);
        _darts.Remove(dart);
        Objects.Destroy(dart);
        if (_staticArrow.IsAlive())
            _staticArrow.SetActive(true);
        callback?.Invoke();
    }

    /// <summary>An undo cuts every flight short: the darts go and the trap shows its loaded dart again.</summary>
    private void StopFlights()
    {
        foreach (var flight in _flights)
            StopRoutine(flight);
        _flights.Clear();
        DestroyDarts();
        if (_staticArrow.IsAlive())
            _staticArrow.SetActive(true);
    }

    public void DestroyDarts()
    {
        foreach (var dart in _darts)
        {
            if (dart.IsAlive())
                Objects.Destroy(dart);
        }
        _darts.Clear();
    }

    public void Tint(TileTint tint)
    {
        if (graphic.IsAlive() && graphic.Transform.ChildCount > 0)
            TintRenderers(graphic.Transform.GetChild(0).SceneObject, tintMats, tint);
        ShowTintSymbol(tint);
    }

    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos) => _isAnimatingDeath ? TrapResult.DeadlyHit : TrapResult.NotHit;

    public IEnumerator WaitForTrapAnim()
    {
        while (_isAnimatingDeath)
            yield return null;
    }
}

/// <summary>The dart in flight: shows its fire once it has passed a lit torch.</summary>
public sealed class Arrow : Component
{
    /// <summary>The dart's fire, hidden until <see cref="EnableFlame"/>.</summary>
    public SceneObject? flame;

    public AbstractAudioAsset? _lightSound;

    public bool Burning => flame.IsAlive() && flame.ActiveSelf;

    public void EnableFlame()
    {
        if (flame.IsAlive())
            flame.SetActive(true);
        BoardAudio.Play(_lightSound);
    }

    public void DisableFlame()
    {
        if (flame.IsAlive())
            flame.SetActive(false);
    }
}
