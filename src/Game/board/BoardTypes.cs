using System.Collections;
using Vellowick.Engine;

/// <summary>The answer of a trap.</summary>
public enum TrapResult
{
    NotHit = 0,
    MoveHit = 1,
    DeadlyHit = 2,
}

/// <summary>The colour that links a button to its targets.</summary>
public enum TileTint
{
    Red = 0,
    Blue = 1,
    Purple = 2,
    Green = 3,
}

/// <summary>
/// A tile that can hit the character. Every implementer is a <see cref="Tile"/>: the board hands a trap that
/// reported <see cref="TrapResult.DeadlyHit"/> to the death as the killing tile.
/// </summary>
public interface ITrap
{
    /// <summary>
    /// Asked after every step with the new and the previous cell, and once more at rest with the character's
    /// cell twice. A trap that pushes the character orders the push through the board during this call.
    /// </summary>
    TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos);

    /// <summary>Runs until the trap's animation is over.</summary>
    IEnumerator WaitForTrapAnim();
}

/// <summary>A target of buttons.</summary>
public interface IToggleable
{
    void Toggle(bool state);

    void Tint(TileTint tint);
}

/// <summary>A tile that reports false here keeps the level from completing.</summary>
public interface IRequired
{
    bool Completed { get; }
}
