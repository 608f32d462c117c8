using System.Numerics;
using Kestrove.InputSystem;

namespace Kestrove.Input;

// Only the two axes the direction input reads; the buttons and the input manager behind Current come with the input work.

/// <summary>A read-only view of player 0's gameplay input.</summary>
public readonly struct GameplayInput
{
    private static GameplayInput? _current;

    public GameplayInput(Vector2 movement, Vector2 swipeMovement)
    {
        Movement = new InputAxis2DState(movement);
        SwipeMovement = new InputAxis2DState(swipeMovement);
        IsEnabled = true;
    }

    /// <summary>"Horizontal" and "Vertical".</summary>
    public InputAxis2DState Movement { get; }

    /// <summary>"SwipeHorizontal" and "SwipeVertical".</summary>
    public InputAxis2DState SwipeMovement { get; }

    public bool IsEnabled { get; }

    /// <summary>A view with no player: everything reads as released.</summary>
    public static GameplayInput Empty => default;

    /// <summary>The current view, or <see cref="Empty"/> when input is not ready.</summary>
    public static GameplayInput Current => _current ?? Empty;

    /// <summary>Sets the view that <see cref="Current"/> gives (scripted input); none gives the empty view.</summary>
    internal static void SetCurrent(GameplayInput? view) => _current = view;
}
