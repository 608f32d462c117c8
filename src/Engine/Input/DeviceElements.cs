namespace Vellowick.Engine.Input;

/// <summary>
/// A gamepad button by its place on the pad, not by its label: the bottom row of the four face
/// buttons is the one nearest the player (A and B on one family, cross and circle on another).
/// </summary>
public enum GamepadButton
{
    ActionBottomRow1,
    ActionBottomRow2,
    ActionTopRow1,
    ActionTopRow2,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder1,
    RightShoulder1,
    LeftShoulder2,
    RightShoulder2,

    /// <summary>The left one of the middle buttons (back, select, share).</summary>
    Center1,

    /// <summary>The right one of the middle buttons (start, options).</summary>
    Center2,

    /// <summary>The system button between them.</summary>
    Center3,
    LeftStickButton,
    RightStickButton,
}

/// <summary>
/// A gamepad axis. Sticks run from −1 to 1 with up and right positive; triggers run from 0 (released) to 1.
/// </summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum MouseAxis
{
    /// <summary>Pixels moved this frame, right positive.</summary>
    Horizontal,

    /// <summary>Pixels moved this frame, up positive.</summary>
    Vertical,

    /// <summary>Wheel notches this frame, away from the player positive.</summary>
    Wheel,

    /// <summary>The left-button drag since its press, as a swipe (see <see cref="Swipe"/>).</summary>
    DragHorizontal,

    /// <summary>The left-button drag since its press, as a swipe, up positive.</summary>
    DragVertical,
}

public enum TouchButton
{
    /// <summary>A finger is on the screen.</summary>
    Touch,
}

public enum TouchAxis
{
    /// <summary>The first finger's drag since it touched down, as a swipe (see <see cref="Swipe"/>).</summary>
    DragHorizontal,

    /// <summary>The first finger's drag since it touched down, as a swipe, up positive.</summary>
    DragVertical,
}

/// <summary>How many gamepads the devices report at most, as slots 0 to 3.</summary>
public static class Gamepads
{
    public const int MaxCount = 4;

    public static IReadOnlyList<GamepadButton> Buttons { get; } = Enum.GetValues<GamepadButton>();
    public static IReadOnlyList<GamepadAxis> Axes { get; } = Enum.GetValues<GamepadAxis>();

    internal static void CheckSlot(int pad)
    {
        if ((uint)pad >= MaxCount)
            throw new ArgumentOutOfRangeException(nameof(pad), pad, $"Gamepad slots run from 0 to {MaxCount - 1}.");
    }
}
