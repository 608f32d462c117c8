using System.Numerics;
using Vellowick.Engine.Input;
using RL = Raylib_cs;

namespace Vellowick.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse and up to four gamepads from Raylib. Raylib reads the system's events when a frame is
/// shown and only keeps the state they leave, so a press and its release within one frame would leave nothing.
/// Every read of the events is therefore gathered here (<see cref="Gather"/>, which the desktop host calls after
/// each): the key presses raylib queues, and the button states as each read left them. The host reads more often
/// than once a frame (before the drawing, between its passes, while it waits). <see cref="Poll"/> fixes one frame's
/// snapshot from what was gathered, through <see cref="PressLatches"/>.
/// </summary>
public sealed class RaylibInputDevices : IInputDevices
{
    private static readonly Key[] Keys = [.. KeyNames.All];
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    private static readonly Key[] KeyOfRaylib = BuildKeyOfRaylib();

    private readonly PressLatches _keys = new(Keys.Length + 1);
    private readonly PressLatches _mouseButtons = new(MouseButtons.Length);
    private readonly PressLatches _padButtons = new(Gamepads.MaxCount * Gamepads.Buttons.Count);
    private readonly bool[] _padConnected = new bool[Gamepads.MaxCount];
    private readonly string[] _padNames = ["", "", "", ""];
    private readonly float[,] _padAxes = new float[Gamepads.MaxCount, Gamepads.Axes.Count];
    private float _wheel;
    private Vector2? _pressPosition;
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2Int ScreenSize { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }

    /// <summary>Raylib knows the pointer only from its first pointer event; until then it says the top-left corner.</summary>
    public bool PointerKnown { get; private set; }
    public string TypedText { get; private set; } = "";

    // On the desktop a finger arrives as the mouse; reading it as touch as well would count one drag twice.
    public int TouchCount => 0;

    public void Poll()
    {
        ScreenSize = new Vector2Int(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        MousePosition = _pressPosition ?? PointerNow();
        PointerKnown = PointerKnown || RL.Raylib.IsCursorOnScreen() || RL.Raylib.GetMousePosition() != Vector2.Zero;
        _pressPosition = null;
        MouseWheel = _wheel;
        _wheel = 0;
        // No allocation when nothing was typed.
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        _keys.Latch();
        _mouseButtons.Latch();
        _padButtons.Latch();
        for (var pad = 0; pad < Gamepads.MaxCount; pad++)
            PollPadAxes(pad);
    }

    /// <summary>Takes in what raylib's last read of the system's events brought; call it once after every read.</summary>
    public void Gather()
    {
        // Raylib queues every key that went down, so a press let go again before this read still counts.
        for (var code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)KeyOfRaylib.Length && KeyOfRaylib[code] != Key.None)
                _keys.Press((int)KeyOfRaylib[code]);
        }
        foreach (var key in Keys)
            _keys.Observe((int)key, RL.Raylib.IsKeyDown(ToRaylib(key)));
        for (var c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                _typed.Append(char.ConvertFromUtf32(c));
        }

        // Mouse and pad buttons are only known as states: the more reads, the shorter a press that is still seen.
        var anyBefore = _mouseButtons.AnyPressedSinceLatch();
        foreach (var button in MouseButtons)
            _mouseButtons.Observe((int)button, RL.Raylib.IsMouseButtonDown(ToRaylib(button)));
        if (!anyBefore && _mouseButtons.AnyPressedSinceLatch())
            _pressPosition = PointerNow();
        _wheel += RL.Raylib.GetMouseWheelMove();

        for (var pad = 0; pad < Gamepads.MaxCount; pad++)
            GatherPad(pad);
    }

    public bool IsKeyDown(Key key) => _keys.IsDown((int)key);

    public bool IsMouseButtonDown(MouseButton button) => _mouseButtons.IsDown((int)button);

    public Vector2 GetTouchPosition(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "No touch points are read on the desktop.");

    public bool IsGamepadConnected(int pad) => (uint)pad < Gamepads.MaxCount && _padConnected[pad];

    public string GetGamepadName(int pad) => (uint)pad < Gamepads.MaxCount ? _padNames[pad] : "";

    public bool IsGamepadButtonDown(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && (uint)button < (uint)Gamepads.Buttons.Count && _padButtons.IsDown(PadIndex(pad, button));

    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadConnected(pad) && (uint)axis < (uint)Gamepads.Axes.Count ? _padAxes[pad, (int)axis] : 0f;

    // Raylib's y runs down from the top; ours runs up from the bottom.
    private static Vector2 PointerNow()
    {
        var mouse = RL.Raylib.GetMousePosition();
        return new Vector2(mouse.X, RL.Raylib.GetScreenHeight() - mouse.Y);
    }

    private static int PadIndex(int pad, GamepadButton button) => pad * Gamepads.Buttons.Count + (int)button;

    private static Key[] BuildKeyOfRaylib()
    {
        var table = new Key[512];
        foreach (var key in Keys)
        {
            var code = (int)ToRaylib(key);
            if (code > 0 && code < table.Length)
                table[code] = key;
        }
        return table;
    }

    private void GatherPad(int pad)
    {
        var connected = RL.Raylib.IsGamepadAvailable(pad);
        if (connected != _padConnected[pad])
        {
            foreach (var button in Gamepads.Buttons)
                _padButtons.Reset(PadIndex(pad, button));
            _padConnected[pad] = connected;
            _padNames[pad] = connected ? RL.Raylib.GetGamepadName_(pad) ?? "" : "";
        }
        if (!connected)
            return;
        foreach (var button in Gamepads.Buttons)
            _padButtons.Observe(PadIndex(pad, button), RL.Raylib.IsGamepadButtonDown(pad, ToRaylib(button)));
    }

    private void PollPadAxes(int pad)
    {
        if (!_padConnected[pad])
            return;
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
