using System.Numerics;
using Vellowick.Engine.Input;

namespace Vellowick.Engine.UI;

public enum GuiEventType
{
    MouseDown,
    MouseUp,
    MouseDrag,
    KeyDown,

    /// <summary>Sent before every other event: controls only take their place.</summary>
    Layout,

    /// <summary>The last event of a frame: controls paint.</summary>
    Repaint,

    /// <summary>A control has taken the event; the others let it pass.</summary>
    Used,
}

/// <summary>The event the GUI hooks are called for, with the pointer in the current group's coordinates.</summary>
public sealed class GuiEvent
{
    internal GuiEvent()
    {
    }

    /// <summary>The event being handled, or null outside the GUI hooks.</summary>
    public static GuiEvent? Current => GuiState.Current.Event;

    public GuiEventType Type { get; internal set; }

    /// <summary>The pointer in GUI pixels of the screen (origin top-left, y down).</summary>
    public Vector2 ScreenMousePosition { get; internal set; }

    /// <summary>The pointer relative to the group being drawn.</summary>
    public Vector2 MousePosition => ScreenMousePosition - GuiState.Current.Offset;

    /// <summary>The key of a key event; <see cref="Key.None"/> for a typed character.</summary>
    public Key Key { get; internal set; }

    /// <summary>The character of a typed-character key event, else '\0'.</summary>
    public char Character { get; internal set; }

    /// <summary>Marks the event as taken, so later controls ignore it. Layout and repaint cannot be taken.</summary>
    public void Use()
    {
        if (Type is not (GuiEventType.Layout or GuiEventType.Repaint))
            Type = GuiEventType.Used;
    }

    public override string ToString() => Type is GuiEventType.KeyDown ? $"{Type} {Key} '{Character}'" : $"{Type} at {ScreenMousePosition}";
}

/// <summary>
/// One frame of input for the immediate-mode GUI: the pointer in GUI pixels (origin top-left, y down) and its
/// primary button, the keys that went down this frame and the characters typed.
/// </summary>
public readonly record struct GuiFrameInput
{
    public Vector2 PointerPosition { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerReleased { get; init; }

    public bool PointerMoved { get; init; }

    public IReadOnlyList<Key>? KeysPressed { get; init; }

    public string? TypedText { get; init; }
}

/// <summary>Turns the raw devices' state into each frame's GUI input by comparing it with the frame before; allocates nothing.</summary>
public sealed class GuiInputReader
{
    private readonly List<Key> _pressed = [];
    private readonly HashSet<Key> _down = [];
    private bool _held;
    private Vector2 _pointer = new(float.NaN, float.NaN);

    public GuiFrameInput Read(IInputDevices? devices)
    {
        _pressed.Clear();
        if (devices is null)
            return default;
        var screen = devices.ScreenSize;
        var mouse = devices.MousePosition;
        // The devices count y up from the bottom; the GUI counts down from the top.
        var pointer = new Vector2(mouse.X, screen.Y - mouse.Y);
        var held = devices.IsMouseButtonDown(MouseButton.Left);
        var keys = KeyNames.All;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (devices.IsKeyDown(key))
            {
                if (_down.Add(key))
                    _pressed.Add(key);
            }
            else
            {
                _down.Remove(key);
            }
        }
        var input = new GuiFrameInput
        {
            PointerPosition = pointer,
            PointerHeld = held,
            PointerPressed = held && !_held,
            PointerReleased = !held && _held,
            PointerMoved = pointer != _pointer,
            KeysPressed = _pressed,
            TypedText = devices.TypedText,
        };
        _held = held;
        _pointer = pointer;
        return input;
    }
}
