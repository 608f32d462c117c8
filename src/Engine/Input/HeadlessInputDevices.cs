using System.Numerics;

namespace Vellowick.Engine.Input;

/// <summary>
/// Scripted devices for tests and the headless host. Every script call changes what the next
/// <see cref="Poll"/> reports; <see cref="At"/> runs a step inside the poll of a given frame. Buttons go through
/// <see cref="PressLatches"/> as the desktop's do, so a press and its release before one poll still show as a
/// press in that frame.
/// </summary>
public sealed class HeadlessInputDevices : IInputDevices
{
    private sealed class PadState
    {
        public bool Connected;
        public string Name = "";
        public readonly float[] Axes = new float[Gamepads.Axes.Count];

        public void CopyTo(PadState other)
        {
            other.Connected = Connected;
            other.Name = Name;
            Axes.CopyTo(other.Axes, 0);
        }

        public void Clear()
        {
            Connected = false;
            Name = "";
            Array.Clear(Axes);
        }
    }

    private sealed class State
    {
        public Vector2 Mouse;
        public bool PointerKnown = true;
        public float Wheel;
        public string Typed = "";
        public Vector2? Touch;
        public Vector2Int Screen = new(1920, 1080);
        public readonly PadState[] Pads = [new(), new(), new(), new()];

        public void CopyTo(State other)
        {
            other.Mouse = Mouse;
            other.PointerKnown = PointerKnown;
            other.Wheel = Wheel;
            other.Typed = Typed;
            other.Touch = Touch;
            other.Screen = Screen;
            for (var i = 0; i < Pads.Length; i++)
                Pads[i].CopyTo(other.Pads[i]);
        }
    }

    private static readonly int KeyCount = (int)KeyNames.All.Max() + 1;
    private static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly State _pending = new();
    private readonly State _current = new();
    private readonly PressLatches _keys = new(KeyCount);
    private readonly PressLatches _mouseButtons = new(MouseButtonCount);
    private readonly PressLatches _padButtons = new(Gamepads.MaxCount * Gamepads.Buttons.Count);
    private Vector2? _pressPosition;
    private readonly SortedDictionary<int, List<Action<HeadlessInputDevices>>> _script = [];

    /// <summary>The number of polls so far: the first poll makes frame 1.</summary>
    public int Frame { get; private set; }

    public void Poll()
    {
        Frame++;
        if (_script.Remove(Frame, out var steps))
        {
            foreach (var step in steps)
                step(this);
        }

        _pending.CopyTo(_current);
        // A press is seen where it happened, even if the pointer moved on before the poll.
        if (_pressPosition is { } pressedAt)
            _current.Mouse = pressedAt;
        _pressPosition = null;
        _keys.Latch();
        _mouseButtons.Latch();
        _padButtons.Latch();
        _pending.Wheel = 0;
        _pending.Typed = "";
    }

    /// <summary>Runs <paramref name="step"/> at the start of the poll that makes <paramref name="frame"/>, before the snapshot.</summary>
    public HeadlessInputDevices At(int frame, Action<HeadlessInputDevices> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (frame <= Frame)
            throw new ArgumentOutOfRangeException(nameof(frame), frame, $"Frame {frame} has already been polled (now at frame {Frame}).");
        if (!_script.TryGetValue(frame, out var steps))
            _script[frame] = steps = [];
        steps.Add(step);
        return this;
    }

    // ---- keyboard

    public HeadlessInputDevices Press(Key key)
    {
        _keys.Observe(CheckKey(key), true);
        return this;
    }

    public HeadlessInputDevices Release(Key key)
    {
        _keys.Observe(CheckKey(key), false);
        return this;
    }

    /// <summary>A quick press and release before the next poll: down in the next frame, up in the one after.</summary>
    public HeadlessInputDevices Tap(Key key)
    {
        var k = CheckKey(key);
        _keys.Observe(k, false);
        _keys.Observe(k, true);
        _keys.Observe(k, false);
        return this;
    }

    // ---- mouse

    public HeadlessInputDevices MouseMove(float x, float y) => MouseMove(new Vector2(x, y));

    public HeadlessInputDevices MouseMove(Vector2 position)
    {
        CheckFinite(position, nameof(position));
        _pending.Mouse = position;
        _pending.PointerKnown = true;
        return this;
    }

    /// <summary>The window does not know where the pointer is until the next <see cref="MouseMove"/>, as at the start of a desktop run.</summary>
    public HeadlessInputDevices ForgetPointer()
    {
        _pending.PointerKnown = false;
        return this;
    }

    public HeadlessInputDevices MouseDown(MouseButton button = MouseButton.Left)
    {
        CheckDefined(button, nameof(button));
        _pressPosition ??= _pending.Mouse;
        _mouseButtons.Observe((int)button, true);
        return this;
    }

    public HeadlessInputDevices MouseUp(MouseButton button = MouseButton.Left)
    {
        CheckDefined(button, nameof(button));
        _mouseButtons.Observe((int)button, false);
        return this;
    }

    /// <summary>A quick press and release where the pointer is, before the next poll: down in the next frame, up in the one after.</summary>
    public HeadlessInputDevices Click(MouseButton button = MouseButton.Left) => MouseUp(button).MouseDown(button).MouseUp(button);

    /// <summary>Types the text in the next frame only (as text entry; no key goes down).</summary>
    public HeadlessInputDevices Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _pending.Typed += text;
        return this;
    }

    /// <summary>Turns the wheel for the next frame only.</summary>
    public HeadlessInputDevices Scroll(float notches)
    {
        if (!float.IsFinite(notches))
            throw new ArgumentOutOfRangeException(nameof(notches), notches, "Wheel notches must be finite.");
        _pending.Wheel += notches;
        return this;
    }

    /// <summary>
    /// A left-button drag: pressed at <paramref name="from"/> in the next frame, moving evenly to reach
    /// <paramref name="to"/> <paramref name="frames"/> frames later, released in the frame after that.
    /// </summary>
    public HeadlessInputDevices Drag(Vector2 from, Vector2 to, int frames)
    {
        CheckFinite(from, nameof(from));
        CheckFinite(to, nameof(to));
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var start = Frame + 1;
        At(start, d => d.MouseMove(from).MouseDown());
        for (var i = 1; i <= frames; i++)
        {
            var p = i == frames ? to : Vector2.Lerp(from, to, (float)i / frames);
            At(start + i, d => d.MouseMove(p));
        }
        At(start + frames + 1, d => d.MouseUp());
        return this;
    }

    // ---- touch (one finger)

    public HeadlessInputDevices TouchDown(Vector2 position)
    {
        CheckFinite(position, nameof(position));
        _pending.Touch = position;
        return this;
    }

    public HeadlessInputDevices TouchMove(Vector2 position)
    {
        CheckFinite(position, nameof(position));
        if (_pending.Touch is null)
            throw new InvalidOperationException("No finger is down to move.");
        _pending.Touch = position;
        return this;
    }

    public HeadlessInputDevices TouchUp()
    {
        _pending.Touch = null;
        return this;
    }

    // ---- gamepads

    public HeadlessInputDevices Connect(int pad, string name)
    {
        Gamepads.CheckSlot(pad);
        ArgumentNullException.ThrowIfNull(name);
        var state = _pending.Pads[pad];
        state.Clear();
        state.Connected = true;
        state.Name = name;
        ResetPadButtons(pad);
        return this;
    }

    public HeadlessInputDevices Disconnect(int pad)
    {
        Gamepads.CheckSlot(pad);
        _pending.Pads[pad].Clear();
        ResetPadButtons(pad);
        return this;
    }

    public HeadlessInputDevices PressButton(int pad, GamepadButton button)
    {
        _padButtons.Observe(ConnectedPadButton(pad, button), true);
        return this;
    }

    public HeadlessInputDevices ReleaseButton(int pad, GamepadButton button)
    {
        _padButtons.Observe(ConnectedPadButton(pad, button), false);
        return this;
    }

    /// <summary>A quick press and release before the next poll: down in the next frame, up in the one after.</summary>
    public HeadlessInputDevices TapButton(int pad, GamepadButton button)
    {
        var b = ConnectedPadButton(pad, button);
        _padButtons.Observe(b, false);
        _padButtons.Observe(b, true);
        _padButtons.Observe(b, false);
        return this;
    }

    /// <summary>Sets the left stick, up positive.</summary>
    public HeadlessInputDevices SetStick(int pad, float x, float y) =>
        SetAxis(pad, GamepadAxis.LeftStickX, x).SetAxis(pad, GamepadAxis.LeftStickY, y);

    public HeadlessInputDevices SetAxis(int pad, GamepadAxis axis, float value)
    {
        var state = ConnectedPad(pad);
        CheckDefined(axis, nameof(axis));
        var min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        if (!(value >= min && value <= 1f))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{axis} runs from {min} to 1.");
        state.Axes[(int)axis] = value;
        return this;
    }

    // ---- screen

    public HeadlessInputDevices SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _pending.Screen = new Vector2Int(width, height);
        return this;
    }

    // ---- IInputDevices

    public Vector2Int ScreenSize => _current.Screen;

    public bool IsKeyDown(Key key) => _keys.IsDown((int)key);

    public Vector2 MousePosition => _current.Mouse;

    public bool IsMouseButtonDown(MouseButton button) => _mouseButtons.IsDown((int)button);

    public float MouseWheel => _current.Wheel;

    public string TypedText => _current.Typed;

    public bool PointerKnown => _current.PointerKnown;

    public int TouchCount => _current.Touch is null ? 0 : 1;

    public Vector2 GetTouchPosition(int index)
    {
        if (index != 0 || _current.Touch is not { } touch)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {TouchCount} touch point(s) are down.");
        return touch;
    }

    public bool IsGamepadConnected(int pad) => (uint)pad < Gamepads.MaxCount && _current.Pads[pad].Connected;

    public string GetGamepadName(int pad) => (uint)pad < Gamepads.MaxCount ? _current.Pads[pad].Name : "";

    public bool IsGamepadButtonDown(int pad, GamepadButton button) =>
        (uint)pad < Gamepads.MaxCount && (uint)button < (uint)Gamepads.Buttons.Count && _current.Pads[pad].Connected &&
        _padButtons.IsDown(PadIndex(pad, button));

    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        (uint)pad < Gamepads.MaxCount && (uint)axis < (uint)Gamepads.Axes.Count ? _current.Pads[pad].Axes[(int)axis] : 0f;

    private PadState ConnectedPad(int pad)
    {
        Gamepads.CheckSlot(pad);
        var state = _pending.Pads[pad];
        if (!state.Connected)
            throw new InvalidOperationException($"Gamepad {pad} is not connected.");
        return state;
    }

    private int ConnectedPadButton(int pad, GamepadButton button)
    {
        ConnectedPad(pad);
        return PadIndex(pad, CheckDefined(button, nameof(button)));
    }

    private void ResetPadButtons(int pad)
    {
        foreach (var button in Gamepads.Buttons)
            _padButtons.Reset(PadIndex(pad, button));
    }

    private static int PadIndex(int pad, GamepadButton button) => pad * Gamepads.Buttons.Count + (int)button;

    private static int CheckKey(Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key))
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return (int)key;
    }

    private static T CheckDefined<T>(T value, string name) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"Not a {typeof(T).Name}.");

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentOutOfRangeException(name, v, "Positions must be finite.");
    }
}
