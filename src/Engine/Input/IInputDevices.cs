using System.Numerics;

namespace Vellowick.Engine.Input;

/// <summary>
/// The raw devices a backend reads. <see cref="Poll"/> takes a snapshot once per frame; every read
/// answers from that snapshot until the next poll.
/// </summary>
/// <remarks>
/// <para>
/// No press is lost to a long frame: a button pressed and let go again between two polls reads as held for the
/// one poll after it, and one let go and pressed again while it read held reads as released for one poll and
/// held at the next (<see cref="PressLatches"/>).
/// </para>
/// <para>
/// Screen positions are in pixels with the origin at the bottom-left corner and y growing upwards,
/// the same way round as the world. Gamepad sticks have up positive.
/// </para>
/// </remarks>
public interface IInputDevices
{
    void Poll();

    /// <summary>The screen (window) size in pixels.</summary>
    Vector2Int ScreenSize { get; }

    /// <summary>Held, or pressed at any time since the last poll.</summary>
    bool IsKeyDown(Key key);

    /// <summary>Where a mouse button went down since the last poll, or else where the pointer is.</summary>
    Vector2 MousePosition { get; }

    /// <summary>
    /// Whether the pointer's position is known: a window may learn it only from the first pointer event, so a
    /// position reported before that is a placeholder and its correction is no move.
    /// </summary>
    bool PointerKnown => true;

    /// <summary>Held, or pressed at any time since the last poll.</summary>
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>Wheel notches since the last poll, away from the player positive.</summary>
    float MouseWheel { get; }

    /// <summary>The characters typed since the last poll, in order (text entry, with the keyboard layout applied).</summary>
    string TypedText => "";

    int TouchCount { get; }

    Vector2 GetTouchPosition(int index);

    bool IsGamepadConnected(int pad);

    /// <summary>The name the system gives the pad; empty when none is connected.</summary>
    string GetGamepadName(int pad);

    /// <summary>Held, or pressed at any time since the last poll.</summary>
    bool IsGamepadButtonDown(int pad, GamepadButton button);

    /// <summary>Sticks from −1 to 1 (up and right positive), triggers from 0 to 1.</summary>
    float GetGamepadAxis(int pad, GamepadAxis axis);
}
