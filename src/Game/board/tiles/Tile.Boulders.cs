/*
 * Moves boulders between cells and settles what happens to them on arrival. MoveBoulder, called on
 * the tile that holds the boulder, picks an arrival callback from the target cell and starts
 * AnimateBoulder, which runs that callback once the slide ends. The callback is either the
 * target's HandleBoulder, which keeps, absorbs or passes on the boulder, or this tile's
 * DestroyBoulder, which lets it fall. Each stage registers its own undo action with the board, and
 * these also stop routines still in flight, so a push can be undone halfway.
 */
using System.Collections;
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

public abstract partial class Tile
{
    /// <summary>
    /// Shared by the slide and the sinking into a tile, so a change alters both; the fall has its
    /// own rate.
    /// </summary>
    private const float BoulderSlideRate = 5f;
    private const float BoulderSinkDepth = 0.65f;

    /// <summary>
    /// Both delegates are created on first use and kept. Each is bound to the tile that stores it:
    /// the first is called by a neighbour's slide, the second by this tile's own.
    /// </summary>
    private HandleBoulderCallback? _handleBoulderCallback;
    private HandleBoulderCallback? _destroyBoulderCallback;

    /// <summary>What runs when a pushed boulder arrives.</summary>
    public delegate void HandleBoulderCallback(OrderedDictionary<Vector2Int, Tile> map, SceneObject boulder, Direction dir);

    /// <summary>Pushes this tile's boulder one cell; false when the push is refused.</summary>
    public virtual bool MoveBoulder(OrderedDictionary<Vector2Int, Tile> map, Direction dir)
    {
        // The handle belongs to the source tile, so a second push during the slide is refused
        // here, without the blocked effect.
        if (movingBoulderHandle is { IsDone: false })
            return false;
        var boulder = boulderObject;
        if (!boulder.IsAlive())
            return false;

        var targetCell = Position + dir.ToVector();
        map.TryGetValue(targetCell, out var target);

        HandleBoulderCallback arrival;
        // A crumbled floor drops the boulder like a hole does.
        if (target is null || (IsExactly<FloorTile>(target) || IsExactly<GlideCrumbleTile>(target)) && ((FloorTile)target).walked)
        {
            // The fall runs on the tile being left, because there may be no target tile to run it.
            arrival = _destroyBoulderCallback ??= (_, b, _) => DestroyBoulder(b);
        }
        else if (!target.Enterable || target.hasBoulder || target is PathTile { HasBlade: true } || target is FinishTile
            || target is SpikeTile { lethal: true })
        {
            boulder.GetComponent<BoulderFx>()?.BlockedFx();
            return false;
        }
        else
        {
            // Taken from the target, so HandleBoulder runs with the target as its own tile.
            arrival = target._handleBoulderCallback ??= target.HandleBoulder;
        }

        movingBoulderHandle = StartRoutine(AnimateBoulder(map, dir, boulder, arrival));
        // Buttons, spikes and doors learn of a boulder pushed off or onto them at once, before it arrives.
        switch (this)
        {
            case ToggleButton button:
                button.BoulderPushedOff();
                break;
            // The spikes flip although hasBoulder stays true until the slide ends:
            // BoulderPushedOff goes straight to the flip, where Toggle would queue it again.
            case SpikeTile spikes:
                spikes.BoulderPushedOff();
                break;
            case DoorTile door:
                door.BoulderPushedOff();
                break;
        }
        if (target is ToggleButton pressed)
            pressed.BoulderPushedOn();
        return true;
    }

    /// <summary>
    /// Unlike a plain type test this rejects subclasses, so a tile derived from FloorTile is not
    /// taken for a crumbling floor by accident.
    /// </summary>
    private static bool IsExactly<T>(Tile tile) where T : Tile => tile.GetType() == typeof(T);

    /// <summary>What this tile does when a pushed boulder arrives.</summary>
    public void HandleBoulder(OrderedDictionary<Vector2Int, Tile> map, SceneObject boulder, Direction dir)
    {
        SetBoulderObject(boulder, setup: false);
        if (CanAbsorbBoulder)
        {
            Board.Instance.AddUndoAction(() =>
            {
                CanAbsorbBoulder = true;
                absorbedBoulder = false;
            });
            // The sunken boulder stays as a child visual, but the tile forgets it. It can then be
            // entered again, and a later boulder rests on top without SetBoulderObject destroying
            // the sunken one.
            absorbedBoulder = true;
            hasBoulder = false;
            CanAbsorbBoulder = false;
            StartRoutine(AnimateBoulderAbsorbed(boulder));
            boulderObject = null;
            return;
        }
        if (this is not (GlideTile or GlideCrumbleTile))
            return;

        // Glide tiles send an arriving boulder on; one that meets a boulder resting on the next glide cell stops
        // here and sends that one on instead.
        if (map.TryGetValue(Position + dir.ToVector(), out var ahead) && ahead.hasBoulder
            && (IsExactly<GlideTile>(ahead) || IsExactly<GlideCrumbleTile>(ahead)))
        {
            ahead.MoveBoulder(map, dir);
            if (this is GlideCrumbleTile crumble)
                crumble.Breakable?.TriggerLanding();
            return;
        }
        // A crumbling glide floor is marked walked by the slide, and only when the boulder really slides on.
        MoveBoulder(map, dir);
    }

    /// <summary>Puts a boulder on this tile; unless setting up, the change is undoable.</summary>
    public void SetBoulderObject(SceneObject boulder, bool setup)
    {
        // Only a different boulder is destroyed; setting the same one again keeps it.
        if (boulderObject.IsAlive() && boulderObject != boulder)
            Objects.Destroy(boulderObject);
        var previousParent = boulder.Transform.Parent;
        hasBoulder = true;
        boulderObject = boulder;
        boulder.Transform.SetParent(Transform);
        if (setup)
            return;
        // This clears the receiving tile only; the undo in AnimateBoulder gives the boulder back
        // to the tile it left.
        Board.Instance.AddUndoAction(() =>
        {
            boulderObject = null;
            hasBoulder = false;
            if (boulder.IsAlive())
                boulder.Transform.SetParent(previousParent);
        });
    }

    /// <summary>Slides the boulder one cell towards dir, then hands it to the arrival callback.</summary>
    public IEnumerator AnimateBoulder(OrderedDictionary<Vector2Int, Tile> map, Direction dir, SceneObject boulder, HandleBoulderCallback callback)
    {
        var board = Board.Instance;
        board.IsAnimatingBoulder = true;
        var start = boulder.Transform.Position;
        var d = dir.ToVector();
        // The cell's Y becomes world Z, and one cell is one unit: a step of (0, 1) adds (0, 0, 1)
        // and leaves the height alone.
        var end = start + new Vector3(d.X, 0f, d.Y);
        board.AddUndoAction(() =>
        {
            // Stopping the slide first keeps it from moving the boulder again or running the
            // arrival callback after the undo.
            StopRoutine(movingBoulderHandle);
            board.IsAnimatingBoulder = false;
            movingBoulderHandle = null;
            if (boulder.IsAlive())
                boulder.Transform.Position = start;
            hasBoulder = true;
            boulderObject = boulder;
            board.UpdateTileFx();
        });
        boulder.GetComponent<BoulderFx>()?.PushFx();

        var f = 0f;
        var halfway = false;
        // The exit test sits after the halfway test, so a long frame that takes f from 0.4 to 1
        // still breaks the crumbling floor.
        while (true)
        {
            if (!boulder.IsAlive())
            {
                board.IsAnimatingBoulder = false;
                yield break;
            }
            boulder.Transform.Position = start + (end - start) * Math.Clamp(f, 0f, 1f);
            if (!halfway && f > 0.5f)
            {
                // A crumbling glide floor breaks as the boulder leaves it.
                halfway = true;
                if (this is GlideCrumbleTile crumble)
                {
                    board.AddUndoAction(() => crumble.walked = false);
                    crumble.Breakable?.TriggerTakeOff();
                    crumble.walked = true;
                }
            }
            if (f >= 1f)
                break;
            yield return null;
            f = Animate.Step(f, BoulderSlideRate, Time.DeltaTime);
        }

        boulder.Transform.Position = end;
        // Cleared before the callback, since a glide tile may start the next slide there, which
        // sets the flag again.
        board.IsAnimatingBoulder = false;
        boulderObject = null;
        callback(map, boulder, dir);
        movingBoulderHandle = null;
        // hasBoulder holds until the arrival is handled, so the character cannot enter this cell
        // during the slide.
        hasBoulder = false;
        board.UpdateTileFx();
    }

    /// <summary>The boulder leaves the board: it counts towards the secret and falls.</summary>
    public void DestroyBoulder(SceneObject boulder)
    {
        Secrets.BoulderPushedOff();
        StartRoutine(AnimateBoulderFall(boulder));
    }

    public IEnumerator AnimateBoulderFall(SceneObject boulder)
    {
        var board = Board.Instance;
        board.IsAnimatingBoulder = false;
        var start = boulder.Transform.Position;
        var startRotation = boulder.Transform.Rotation;
        board.AddUndoAction(() =>
        {
            StopAllRoutines();
            board.IsAnimatingBoulder = false;
            if (!boulder.IsAlive())
                return;
            boulder.Transform.Position = start;
            boulder.Transform.Rotation = startRotation;
            boulder.SetActive(true);
        });

        var spin = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
        var length = spin.Length();
        // A nearly zero vector has no usable direction; dividing by its length would give huge or
        // invalid values, so the boulder then falls without spin.
        spin = length <= 1e-5f ? Vector3.Zero : spin / length;
        var spinRotation = Rotations.Euler(spin);

        var f = 0f;
        // At 5 per second f reaches 2 after about 0.4 seconds, by which time the boulder has
        // dropped close to 3.5 * 2 = 7 units.
        while (f < 2f)
        {
            if (!boulder.IsAlive())
                yield break;
            boulder.Transform.Position = start + new Vector3(0f, -3.5f * f, 0f);
            boulder.Transform.Rotation *= spinRotation;
            yield return null;
            f += 5f * Time.DeltaTime;
        }
        // Hidden rather than destroyed, so that the undo can show the same object again.
        if (boulder.IsAlive())
            boulder.SetActive(false);
    }

    public IEnumerator AnimateBoulderAbsorbed(SceneObject boulder)
    {
        var start = boulder.Transform.Position;
        Board.Instance.AddUndoAction(() =>
        {
            StopAllRoutines();
            if (boulder.IsAlive())
                boulder.Transform.Position = start;
        });
        BoardAudio.Play(_absorbSound);

        var f = 0f;
        while (f < 1f)
        {
            if (!boulder.IsAlive())
                yield break;
            boulder.Transform.Position = start + new Vector3(0f, -BoulderSinkDepth * f, 0f);
            yield return null;
            f = Animate.Step(f, BoulderSlideRate, Time.DeltaTime);
        }
        // The loop ends before drawing f = 1, so the full depth is set here.
        if (boulder.IsAlive())
            boulder.Transform.Position = start + new Vector3(0f, -BoulderSinkDepth, 0f);
    }
}
