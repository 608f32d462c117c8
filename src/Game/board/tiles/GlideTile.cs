using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A slippery tile: a character that lands on it slides on in the direction of the step that brought it, one cell
/// per forced step, until something stops it. While a glide runs the shared glide loop plays, and the glide events
/// tell the character visual when to show and end its glide pose.
/// </summary>
public class GlideTile : Tile
{
    /// <summary>Which kind of tile began the glide that runs; the board ends a glide its move left running.</summary>
    private enum GlideRun
    {
        None,
        Glide,
        GlideCrumble,
    }

    private static readonly SharedLoopSound Loop = new();
    private static GlideRun _running;

    /// <summary>This tile's glide loop.</summary>
    internal LoopAudioAsset? _glideSoundLoop;

    /// <summary>The loop every glide plays: the last glide tile made with a loop of its own decides it.</summary>
    public static LoopAudioAsset? GlideSoundLoop;

    public static event Action? OnGlideStart;
    public static event Action? OnGlideStop;

    /// <summary>The shared glide loop's player, or none.</summary>
    public static AbstractAudioPlayer? GlideLoopPlayer => Loop.Player;

    public override bool Enterable => true;

    protected override void OnCreated() => TakeGlideLoop();

    /// <summary>Gives the tile its glide loop (its authored value), which every glide then plays.</summary>
    internal void SetGlideLoop(LoopAudioAsset? loop)
    {
        _glideSoundLoop = loop;
        TakeGlideLoop();
    }

    private void TakeGlideLoop()
    {
        // A tile without a loop of its own must not silence the glides of all the others.
        if (_glideSoundLoop.IsAlive())
            GlideSoundLoop = _glideSoundLoop;
    }

    public override MoveResult AttemptMoveFromTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir, bool forcedMove,
        out Vector2Int newPosition)
    {
        var result = base.AttemptMoveFromTile(map, pos, dir, forcedMove, out newPosition);
        LeftGlideTile(result, crumbling: false);
        return result;
    }

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir) => dir;

    public override IEnumerator AnimateMove(PlayerController p, Vector3 endPosition, SceneObject playerObject, Tile? nextTile)
    {
        yield return base.AnimateMove(p, endPosition, playerObject, nextTile);
        AfterGlideStep(nextTile, crumbling: false);
    }

    /// <summary>Whether a glide goes on over a tile: glide tiles, and crumbling glide floors not yet walked.</summary>
    public static bool CarriesOn(Tile? next) => next is GlideTile || next is GlideCrumbleTile { walked: false };

    /// <summary>Starts the shared glide loop, or plays the held one again.</summary>
    public static void PlayGlideSound() => Loop.Sound(GlideSoundLoop);

    /// <summary>Stops the shared glide loop when it plays.</summary>
    public static void StopGlideSound() => Loop.Silence();

    /// <summary>The glide bookkeeping of leaving a glide tile of either kind.</summary>
    internal static void LeftGlideTile(MoveResult result, bool crumbling)
    {
        switch (result)
        {
            case MoveResult.ForcedMove:
                RaiseStart(crumbling);
                PlayGlideSound();
                break;
            case MoveResult.HitWall or MoveResult.PushedBoulder or MoveResult.Walking or MoveResult.Stumbled:
                RaiseStop(crumbling);
                StopGlideSound();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result), result, null);
        }
    }

    /// <summary>After the step out of a glide tile of either kind: the glide ends unless the next tile carries on.</summary>
    internal static void AfterGlideStep(Tile? nextTile, bool crumbling)
    {
        if (CarriesOn(nextTile))
            return;
        StopGlideSound();
        RaiseStop(crumbling);
    }

    internal static void RaiseStart(bool crumbling)
    {
        _running = crumbling ? GlideRun.GlideCrumble : GlideRun.Glide;
        if (crumbling)
            GlideCrumbleTile.RaiseGlideStart();
        else
            OnGlideStart?.Invoke();
    }

    internal static void RaiseStop(bool crumbling)
    {
        _running = GlideRun.None;
        if (crumbling)
            GlideCrumbleTile.RaiseGlideStop();
        else
            OnGlideStop?.Invoke();
    }

    /// <summary>
    /// Ends a glide that its move left running (a death on the way, an undo, an unload): the loop stops and the
    /// kind that began it raises its stop. Nothing happens when no glide runs.
    /// </summary>
    public static void EndGlide()
    {
        StopGlideSound();
        if (_running != GlideRun.None)
            RaiseStop(_running == GlideRun.GlideCrumble);
    }

    /// <summary>Clears the events and the glide state (a fresh run, such as a new test world).</summary>
    internal static new void ResetStatics()
    {
        OnGlideStart = null;
        OnGlideStop = null;
        _running = GlideRun.None;
        GlideSoundLoop = null;
    }
}
