using System.Collections;
using System.Numerics;
using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A floor that can be crossed once: it cracks when the character lands on it and falls apart halfway through the
/// step that leaves it. Once left it is <see cref="walked"/>: a plain step onto it is a stumble, and a character
/// carried onto it (a glide, a spring) falls to its death, which the floor reports as a trap.
/// </summary>
public class FloorTile : Tile, ITrap
{
    /// <summary>The floor has been left and is gone.</summary>
    public bool walked;

    private Action? _walkedUndo;

    public override bool Enterable => true;

    public override bool Walkable => !walked;

    /// <summary>The floor's block visual.</summary>
    public TileBreakable? Breakable => GetComponentInChildren<TileBreakable>(includeInactive: true);

    public override void ExitedTile()
    {
        if (walked)
            return;
        Board.Instance.AddUndoAction(_walkedUndo ??= () => walked = false);
        walked = true;
    }

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        LandOnFloor();
        return null;
    }

    /// <summary>Kills on a floor that is gone, cracks a whole one.</summary>
    protected void LandOnFloor()
    {
        if (walked)
            Board.Instance.GameOver(this);
        else
            Breakable?.TriggerLanding();
    }

    public override IEnumerator AnimateMove(PlayerController p, Vector3 endPosition, SceneObject playerObject, Tile? nextTile)
    {
        if (!playerObject.IsAlive())
            yield break;
        var start = playerObject.Transform.Position;
        var f = 0f;
        var crumbled = false;
        while (true)
        {
            if (!playerObject.IsAlive())
                yield break;
            // The block falls away once, in the frame the step passes its middle, however long that frame is.
            if (!crumbled && f > 0.5f)
            {
                crumbled = true;
                Breakable?.TriggerTakeOff();
            }
            if (f >= 1f)
                yield break;
            playerObject.Transform.Position = start + (endPosition - start) * Math.Clamp(f, 0f, 1f);
            yield return null;
            f = Animate.Step(f, PlayerController.AnimationSpeed, Time.DeltaTime);
        }
    }

    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos) =>
        playerPos == Position && walked ? TrapResult.DeadlyHit : TrapResult.NotHit;

    public IEnumerator WaitForTrapAnim()
    {
        yield break;
    }
}

/// <summary>
/// A crumbling floor that is also slippery: it crumbles like a <see cref="FloorTile"/> and carries the character on
/// like a <see cref="GlideTile"/>, sharing the glide loop but raising glide events of its own.
/// </summary>
public class GlideCrumbleTile : FloorTile
{
    public static event Action? OnGlideStart;
    public static event Action? OnGlideStop;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        LandOnFloor();
        GlideTile.RaiseStart(crumbling: true);
        return dir;
    }

    public override MoveResult AttemptMoveFromTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir, bool forcedMove,
        out Vector2Int newPosition)
    {
        var result = base.AttemptMoveFromTile(map, pos, dir, forcedMove, out newPosition);
        GlideTile.LeftGlideTile(result, crumbling: true);
        return result;
    }

    public override IEnumerator AnimateMove(PlayerController p, Vector3 endPosition, SceneObject playerObject, Tile? nextTile)
    {
        yield return base.AnimateMove(p, endPosition, playerObject, nextTile);
        GlideTile.AfterGlideStep(nextTile, crumbling: true);
    }

    internal static void RaiseGlideStart() => OnGlideStart?.Invoke();

    internal static void RaiseGlideStop() => OnGlideStop?.Invoke();

    /// <summary>Clears the events (a fresh run, such as a new test world).</summary>
    internal static new void ResetStatics()
    {
        OnGlideStart = null;
        OnGlideStop = null;
    }
}
