using System.Numerics;
using Vellowick.Engine.Input;
using RL = Raylib_cs;

namespace Vellowick.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse and up to four gamepads from Raylib. Raylib reads the system's events when a
/// frame is drawn; <see cref="Poll"/> takes our snapshot of them once per frame, after that.
/// </summary>
public sealed class RaylibInputDevices : IInputDevices
{
    private static readonly Key[] Keys = [.. KeyNames.All];
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();

    private readonly bool[] _keys = new bool[Keys.Length + 1];
    private readonly bool[] _mouseButtons = new bool[MouseButtons.Length];
    private readonly bool[] _padConnected = new bool[Gamepads.MaxCount];
    private readonly string[] _padNames = ["", "", "", ""];
    private readonly bool[,] _padButtons = new bool[Gamepads.MaxCount, Gamepads.Buttons.Count];
    private readonly float[,] _padAxes = new float[Gamepads.MaxCount, Gamepads.Axes.Count];

    public Vector2Int ScreenSize { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    public string TypedText { get; private set; } = "";

    // On the desktop a finger arrives as the mouse; reading it as touch as well would count one drag twice.
    public int TouchCount => 0;

    public void Poll()
    {
        ScreenSize = new Vector2Int(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

        // "Pressed" catches a key that went down and up again between two frames.
        foreach (var key in Keys)
        {
            var k = ToRaylib(key);
            _keys[(int)key] = RL.Raylib.IsKeyDown(k) || RL.Raylib.IsKeyPressed(k);
        }

        // Raylib's y runs down from the top; ours runs up from the bottom.
        var mouse = RL.Raylib.GetMousePosition();
        MousePosition = new Vector2(mouse.X, ScreenSize.Y - mouse.Y);
        MouseWheel = RL.Raylib.GetMouseWheelMove();
        TypedText = ReadTypedText();
        foreach (var button in MouseButtons)
        {
            var b = ToRaylib(button);
            _mouseButtons[(int)button] = RL.Raylib.IsMouseButtonDown(b) || RL.Raylib.IsMouseButtonPressed(b);
        }

        for (var pad = 0; pad < Gamepads.MaxCount; pad++)
            PollPad(pad);
    }

    /// <summary>The characters raylib queued since the last frame; no allocation when nothing was typed.</summary>
    private static string ReadTypedText()
    {
        var c = RL.Raylib.GetCharPressed();
        if (c == 0)
            return "";
        var text = new System.Text.StringBuilder();
        for (; c != 0; c = RL.Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                text.Append(char.ConvertFromUtf32(c));
        }
        return text.ToString();
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < (uint)_mouseButtons.Length && _mouseButtons[(int)button];

    public Vector2 GetTouchPosition(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "No touch points are read on the desktop.");

    public bool IsGamepadConnected(int pad) => (uint)pad < Gamepads.MaxCount && _padConnected[pad];

    public string GetGamepadName(int pad) => (uint)pad < Gamepads.MaxCount ? _padNames[pad] : "";

    public bool IsGamepadButtonDown(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && (uint)button < (uint)Gamepads.Buttons.Count && _padButtons[pad, (int)button];

    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadConnected(pad) && (uint)axis < (uint)Gamepads.Axes.Count ? _padAxes[pad, (int)axis] : 0f;

    private void PollPad(int pad)
    {
        _padConnected[pad] = RL.Raylib.IsGamepadAvailable(pad);
        if (!_padConnected[pad])
        {
            _padNames[pad] = "";
            return;
        }

        _padNames[pad] = RL.Raylib.GetGamepadName_(pad) ?? "";
        foreach (var button in Gamepads.Buttons)
        {
            var b = ToRaylib(button);
            _padButtons[pad, (int)button] = RL.Raylib.IsGamepadButtonDown(pad, b) || RL.Raylib.IsGamepadButtonPressed(pad, b);
        }

        _padAxes[pad, (int)GamepadAxis.LeftStickX] = RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX);
        _padAxes[pad, (int)GamepadAxis.LeftStickY] = -RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY);
        _padAxes[pad, (int)GamepadAxis.RightStickX] = RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightX);
        _padAxes[pad, (int)GamepadAxis.RightStickY] = -RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightY);

        // Raylib's triggers rest at −1; ours rest at 0.
        _padAxes[pad, (int)GamepadAxis.LeftTrigger] = (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftTrigger) + 1f) / 2f;
        _padAxes[pad, (int)GamepadAxis.RightTrigger] = (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightTrigger) + 1f) / 2f;
    }

    private static RL.MouseButton ToRaylib(MouseButton button) => button switch
    {
        MouseButton.Left => RL.MouseButton.Left,
        MouseButton.Right => RL.MouseButton.Right,
        _ => RL.MouseButton.Middle,
    };

    // Raylib's "face" buttons sit where our template's rows do: the right face's bottom is bottom row 1.
    private static RL.GamepadButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.ActionBottomRow1 => RL.GamepadButton.RightFaceDown,
        GamepadButton.ActionBottomRow2 => RL.GamepadButton.RightFaceRight,
        GamepadButton.ActionTopRow1 => RL.GamepadButton.RightFaceLeft,
        GamepadButton.ActionTopRow2 => RL.GamepadButton.RightFaceUp,
        GamepadButton.DPadUp => RL.GamepadButton.LeftFaceUp,
        GamepadButton.DPadDown => RL.GamepadButton.LeftFaceDown,
        GamepadButton.DPadLeft => RL.GamepadButton.LeftFaceLeft,
        GamepadButton.DPadRight => RL.GamepadButton.LeftFaceRight,
        GamepadButton.LeftShoulder1 => RL.GamepadButton.LeftTrigger1,
        GamepadButton.RightShoulder1 => RL.GamepadButton.RightTrigger1,
        GamepadButton.LeftShoulder2 => RL.GamepadButton.LeftTrigger2,
        GamepadButton.RightShoulder2 => RL.GamepadButton.RightTrigger2,
        GamepadButton.Center1 => RL.GamepadButton.MiddleLeft,
        GamepadButton.Center2 => RL.GamepadButton.MiddleRight,
        GamepadButton.Center3 => RL.GamepadButton.Middle,
        GamepadButton.LeftStickButton => RL.GamepadButton.LeftThumb,
        GamepadButton.RightStickButton => RL.GamepadButton.RightThumb,
        _ => RL.GamepadButton.Unknown,
    };

    private static RL.KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => RL.KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => RL.KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.Keypad0 and <= Key.Keypad9 => RL.KeyboardKey.Kp0 + (key - Key.Keypad0),
        >= Key.F1 and <= Key.F12 => RL.KeyboardKey.F1 + (key - Key.F1),
        Key.KeypadPeriod => RL.KeyboardKey.KpDecimal,
        Key.KeypadDivide => RL.KeyboardKey.KpDivide,
        Key.KeypadMultiply => RL.KeyboardKey.KpMultiply,
        Key.KeypadMinus => RL.KeyboardKey.KpSubtract,
        Key.KeypadPlus => RL.KeyboardKey.KpAdd,
        Key.KeypadEnter => RL.KeyboardKey.KpEnter,
        Key.KeypadEquals => RL.KeyboardKey.KpEqual,
        Key.UpArrow => RL.KeyboardKey.Up,
        Key.DownArrow => RL.KeyboardKey.Down,
        Key.LeftArrow => RL.KeyboardKey.Left,
        Key.RightArrow => RL.KeyboardKey.Right,
        Key.Space => RL.KeyboardKey.Space,
        Key.Enter => RL.KeyboardKey.Enter,
        Key.Escape => RL.KeyboardKey.Escape,
        Key.Tab => RL.KeyboardKey.Tab,
        Key.Backspace => RL.KeyboardKey.Backspace,
        Key.Insert => RL.KeyboardKey.Insert,
        Key.Delete => RL.KeyboardKey.Delete,
        Key.Home => RL.KeyboardKey.Home,
        Key.End => RL.KeyboardKey.End,
        Key.PageUp => RL.KeyboardKey.PageUp,
        Key.PageDown => RL.KeyboardKey.PageDown,
        Key.LeftShift => RL.KeyboardKey.LeftShift,
        Key.RightShift => RL.KeyboardKey.RightShift,
        Key.LeftControl => RL.KeyboardKey.LeftControl,
        Key.RightControl => RL.KeyboardKey.RightControl,
        Key.LeftAlt => RL.KeyboardKey.LeftAlt,
        Key.RightAlt => RL.KeyboardKey.RightAlt,
        Key.LeftSuper => RL.KeyboardKey.LeftSuper,
        Key.RightSuper => RL.KeyboardKey.RightSuper,
        Key.CapsLock => RL.KeyboardKey.CapsLock,
        Key.NumLock => RL.KeyboardKey.NumLock,
        Key.Comma => RL.KeyboardKey.Comma,
        Key.Period => RL.KeyboardKey.Period,
        Key.Minus => RL.KeyboardKey.Minus,
        Key.Equals => RL.KeyboardKey.Equal,
        Key.Slash => RL.KeyboardKey.Slash,
        Key.Backslash => RL.KeyboardKey.Backslash,
        Key.Semicolon => RL.KeyboardKey.Semicolon,
        Key.Apostrophe => RL.KeyboardKey.Apostrophe,
        Key.LeftBracket => RL.KeyboardKey.LeftBracket,
        Key.RightBracket => RL.KeyboardKey.RightBracket,
        Key.BackQuote => RL.KeyboardKey.Grave,
        _ => RL.KeyboardKey.Null,
    };
}
