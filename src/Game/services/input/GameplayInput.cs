using Kestrove.InputSystem;
using Vellowick.Engine.Input;

namespace Kestrove.Input;

/// <summary>
/// What gameplay reads of player 0: the movement and swipe axes and the in-game buttons. A view without a
/// player reads as idle, so <see cref="Current"/> is safe before input exists.
/// </summary>
public readonly struct GameplayInput
{
    private readonly Player? _player;

    public GameplayInput(Player? player) => _player = player;

    /// <summary>The input manager's view, or <see cref="Empty"/> when there is no bound manager.</summary>
    public static GameplayInput Current =>
        InputManager.HasInstance() && InputManager.Instance is { IsInitialized: true } manager ? manager.GameplayInput : Empty;

    public static GameplayInput Empty => default;

    public bool IsEnabled => _player is not null;

    public InputAxis2DState Movement => new(_player, ActionNames.Horizontal, ActionNames.Vertical);
    public InputAxis2DState SwipeMovement => new(_player, ActionNames.SwipeHorizontal, ActionNames.SwipeVertical);
    public InputButtonState TogglePauseMenu => new(_player, ActionNames.TogglePauseMenu);
    public InputButtonState OpenSettings => new(_player, ActionNames.OpenSettings);
    public InputButtonState Reset => new(_player, ActionNames.Reset);
    public InputButtonState Undo => new(_player, ActionNames.Undo);
    public InputButtonState Submit => new(_player, ActionNames.Submit);
    public InputButtonState Cancel => new(_player, ActionNames.Cancel);

    /// <summary>Any button of the player went down this frame, bound to an action or not.</summary>
    public bool AnyButtonDown => _player is not null && _player.GetAnyButtonDown();

    public InputButtonState GetButtonState(string actionName) =>
        _player is null ? InputButtonState.GetEmpty() : new InputButtonState(_player, actionName);

    public InputAxisState GetAxisState(string actionName) =>
        _player is null ? InputAxisState.GetEmpty() : new InputAxisState(_player, actionName);

    public InputAxis2DState Get2DAxisState(string xActionName, string yActionName) =>
        _player is null ? InputAxis2DState.GetEmpty() : new InputAxis2DState(_player, xActionName, yActionName);
}
