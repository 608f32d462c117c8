using System.Collections;
using Controllers;
using Vellowick.Engine;

namespace Tiles;

/// <summary>
/// The quarter turns of the flame and wind traps. A toggle turns the trap's direction at once, also while an
/// earlier turn is still being shown, so what a move finds never hangs on how fast the player moves; the model
/// then turns from wherever it stands to the new direction's facing, in the trap's turning sense, in 0.4 s.
/// </summary>
internal static class TrapTurning
{
    /// <summary>Rate of the turn animation (0.4 s).</summary>
    public const float Rate = 2.5f;

    /// <summary>The direction a quarter turn leads to.</summary>
    public static Direction Next(Direction from, bool clockwise) => (from, clockwise) switch
    {
        (Direction.Up, true) => Direction.Right,
        (Direction.Right, true) => Direction.Down,
        (Direction.Down, true) => Direction.Left,
        (Direction.Left, true) => Direction.Up,
        (Direction.Up, false) => Direction.Left,
        (Direction.Left, false) => Direction.Down,
        (Direction.Down, false) => Direction.Right,
        (Direction.Right, false) => Direction.Up,
        _ => from,
    };

    /// <summary>The model's turn about the vertical axis, in degrees.</summary>
    public static float Yaw(Transform graphic) => Rotations.ToEuler(graphic.Rotation).Y;

    /// <summary>
    /// Turns the model from its present yaw to <paramref name="toYaw"/> the way the trap turns (clockwise is a
    /// growing yaw), each frame the first with f = 0, ending on the facing exactly; then <paramref name="done"/>.
    /// </summary>
    public static IEnumerator Turn(Transform graphic, float toYaw, bool clockwise, Action done)
    {
        var from = graphic.IsAlive() ? Yaw(graphic) : toYaw;
        var delta = ((toYaw - from) % 360f + 360f) % 360f;
        // Rounding must not make a model that already faces its direction spin a whole turn.
        if (delta > 359.9f)
            delta = 0f;
        if (!clockwise && delta > 0.1f)
            delta -= 360f;
        var f = 0f;
        while (f < 1f)
        {
            if (graphic.IsAlive())
                graphic.Rotation = Rotations.Euler(0f, from + delta * f, 0f);
            yield return null;
            f = Animate.Step(f, Rate, Time.DeltaTime);
        }
        if (graphic.IsAlive())
            graphic.Rotation = Rotations.Euler(0f, toYaw, 0f);
        done();
    }
}
