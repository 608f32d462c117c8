using System.Collections;
using System.Numerics;
using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// A spring. Leaving it is a jump of two cells (the leaving rule of <see cref="Tile"/>), drawn as an arc; while
/// the character stands on it, it bounces, and each bounce springs the coil and raises <see cref="OnSpringJump"/>.
/// </summary>
public class JumpTile : Tile
{
    private const float JumpRate = 5f;
    private const float ArcHeight = 1.8f;
    private const float BounceRate = 5f;
    private const float BounceHeight = 0.55f;
    private const float BounceFrequency = 1.6f;

    /// <summary>When the current idle bounce began (game time, seconds).</summary>
    public float idleTimer;

    /// <summary>Raised when a jump starts, as a walking step with a change.</summary>
    public static event Action<Direction, Board.PlayerState, bool>? OnAnimateDirection;

    /// <summary>Raised at the start of every idle bounce.</summary>
    public static event Action? OnSpringJump;

    public override bool Enterable => true;

    private Vector3 StandPoint => Transform.Position + playerOffset;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir)
    {
        GetComponentInChildren<TileSpring>(includeInactive: true)?.TriggerLanding();
        return null;
    }

    /// <summary>The jump: an arc from the spring's standing point, 0.45 above the straight line at its middle.</summary>
    public override IEnumerator AnimateMove(PlayerController p, Vector3 endPosition, SceneObject playerObject, Tile? nextTile)
    {
        var start = StandPoint;
        var along = endPosition - start;
        var heading = along.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(along);
        OnAnimateDirection?.Invoke(CharacterVisual3D.GetMoveDirection(heading), Board.PlayerState.Walking, true);
        var f = 0f;
        while (f < 1f)
        {
            if (!playerObject.IsAlive())
                yield break;
            playerObject.Transform.Position = start + along * Math.Clamp(f, 0f, 1f) + new Vector3(0f, ArcHeight * (f - f * f), 0f);
            yield return null;
            f = Animate.Step(f, JumpRate, Time.DeltaTime);
        }
    }

    /// <summary>
    /// The bounce while the character stands here: up to 0.55 above the standing point and back, π/8 seconds a
    /// bounce. An asked-for end comes only at the start of a bounce, with the character at the bottom.
    /// </summary>
    public override IEnumerator AnimateIdle(SceneObject playerObject)
    {
        idling = true;
        // A request left over from an idle that was cut off must not end this one.
        stopIdle = false;
        var start = StandPoint;
        var n = 0f;
        idleTimer = Time.Now;
        var rising = false;
        const float delay = 0f;
        while (true)
        {
            if (!playerObject.IsAlive())
            {
                idling = false;
                yield break;
            }
            var bounce = false;
            if (Time.Now > idleTimer + delay)
            {
                n += BounceRate * Time.DeltaTime;
                var target = start.Y + BounceHeight * MathF.Abs(MathF.Sin(BounceFrequency * n));
                var risingNow = playerObject.Transform.Position.Y < target;
                bounce = risingNow && !rising;
                rising = risingNow;
                playerObject.Transform.Position = new Vector3(start.X, target, start.Z);
            }
            if (bounce)
            {
                if (stopIdle)
                {
                    stopIdle = false;
                    playerObject.Transform.Position = start;
                    idling = false;
                    yield break;
                }
                GetComponentInChildren<TileSpring>(includeInactive: true)?.TriggerLanding();
                BoardAudio.Play(stepOnSound);
                OnSpringJump?.Invoke();
            }
            yield return null;
        }
    }

    /// <summary>Clears the events (a fresh run, such as a new test world).</summary>
    internal static new void ResetStatics()
    {
        OnAnimateDirection = null;
        OnSpringJump = null;
    }
}
