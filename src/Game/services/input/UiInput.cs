/*
 * Gives menus a live view of one player's input. Current hands out the input manager's view once
 * that manager exists and is initialized, and Empty otherwise. The player reference is the only
 * state; each property passes it to a new state struct that queries it when read. A null player is
 * passed on too, so callers can read without checking IsEnabled.
 */
using Kestrove.InputSystem;
using Vellowick.Engine.Input;

namespace Kestrove.Input;

/// <summary>What menus read of player 0: navigation and the menu buttons. Without a player it reads as idle.</summary>
public readonly struct UiInput
{
    private readonly Player? _player;

    public UiInput(Player? player) => _player = player;

    /// <summary>The input manager's view, or <see cref="Empty"/> when there is no bound manager.</summary>
    public static UiInput Current =>
        InputManager.HasInstance() && InputManager.Instance is { IsInitialized: true } manager ? manager.UiInput : Empty;

    public static UiInput Empty => default;

    public bool IsEnabled => _player is not null;

    public InputAxis2DState Navigation => new(_player, ActionNames.Horizontal, ActionNames.Vertical);
    public InputButtonState TogglePauseMenu => new(_player, ActionNames.TogglePauseMenu);
    public InputButtonState Submit => new(_player, ActionNames.Submit);
    public InputButtonState Cancel => new(_player, ActionNames.Cancel);

    /// <summary>
    /// Any includes the release, so this is still true on the frame a button goes up.
    /// </summary>
    public bool AnyButtonAnyState => Submit.Any || Cancel.Any || TogglePauseMenu.Any;

    public bool AnyButtonDown => Submit.Down || Cancel.Down || TogglePauseMenu.Down;

    /// <summary>
    /// Navigation counts only above a length of 0.1: (0.06, 0.06) is about 0.085 and fails, (0.08,
    /// 0.08) is about 0.113 and passes.
    /// </summary>
    public bool Any => Navigation.Value.Length() > 0.1f || AnyButtonAnyState;

    public InputButtonState GetButtonState(string actionName) =>
        _player is null ? InputButtonState.GetEmpty() : new InputButtonState(_player, actionName);

    public InputAxisState GetAxisState(string actionName) =>
        _player is null ? InputAxisState.GetEmpty() : new InputAxisState(_player, actionName);

    public InputAxis2DState Get2DAxisState(string xActionName, string yActionName) =>
        _player is null ? InputAxis2DState.GetEmpty() : new InputAxis2DState(_player, xActionName, yActionName);
}
