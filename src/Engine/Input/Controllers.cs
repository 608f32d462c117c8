using System.Numerics;

namespace Vellowick.Engine.Input;

/// <summary>
/// One device as the mapper sees it, refreshed once per frame. Element values are kept by the id
/// of their element enum.
/// </summary>
public abstract class Controller
{
    private readonly bool[] _buttons;
    private readonly bool[] _previousButtons;
    private readonly float[] _axes;
    private readonly float[] _previousAxes;

    private protected Controller(int id, string name, ControllerType type, int buttonCount, int axisCount)
    {
        Id = id;
        Name = name;
        Type = type;
        _buttons = new bool[buttonCount];
        _previousButtons = new bool[buttonCount];
        _axes = new float[axisCount];
        _previousAxes = new float[axisCount];
    }

    /// <summary>The id among controllers of its kind: 0 for the keyboard, mouse and touch screen, the slot for a gamepad.</summary>
    public int Id { get; }

    public string Name { get; }
    public ControllerType Type { get; }

    /// <summary>False once the device is gone; a gamepad plugged in again is a new controller.</summary>
    public bool IsConnected { get; internal set; } = true;

    /// <summary>
    /// A button went down or up, or an axis moved, this frame. This is the controller's activity:
    /// sticks count only outside their dead zone and the mouse only beyond one pixel.
    /// </summary>
    public bool AnyElementChangedThisFrame { get; private set; }

    /// <summary>A button of the controller went down this frame.</summary>
    public bool AnyButtonDownThisFrame { get; private set; }

    public bool GetButton(ControllerElement element) => Owns(element, ControllerElementType.Button) && _buttons[element.Id];

    public bool GetButtonDown(ControllerElement element) =>
        Owns(element, ControllerElementType.Button) && _buttons[element.Id] && !_previousButtons[element.Id];

    public bool GetButtonUp(ControllerElement element) =>
        Owns(element, ControllerElementType.Button) && !_buttons[element.Id] && _previousButtons[element.Id];

    public float GetAxis(ControllerElement element) => Owns(element, ControllerElementType.Axis) ? _axes[element.Id] : 0f;

    public override string ToString() => $"{Type} {Id} \"{Name}\"";

    internal void Refresh(IInputDevices devices)
    {
        if (!IsConnected)
        {
            // A controller that is gone reads as idle to whoever still holds it.
            Array.Clear(_buttons);
            Array.Clear(_previousButtons);
            Array.Clear(_axes);
            Array.Clear(_previousAxes);
            AnyButtonDownThisFrame = false;
            AnyElementChangedThisFrame = false;
            return;
        }

        _buttons.CopyTo(_previousButtons, 0);
        _axes.CopyTo(_previousAxes, 0);
        Read(devices, _buttons, _axes);

        var down = false;
        var changed = false;
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] != _previousButtons[i])
            {
                changed = true;
                down |= _buttons[i];
            }
        }

        AnyButtonDownThisFrame = down;
        AnyElementChangedThisFrame = changed || AxesChanged(_axes, _previousAxes);
    }

    /// <summary>Fills this frame's button and axis values.</summary>
    private protected abstract void Read(IInputDevices devices, bool[] buttons, float[] axes);

    private protected virtual bool AxesChanged(float[] axes, float[] previous)
    {
        for (var i = 0; i < axes.Length; i++)
        {
            if (axes[i] != previous[i])
                return true;
        }
        return false;
    }

    private bool Owns(ControllerElement element, ControllerElementType type) =>
        element.ControllerType == Type && element.ElementType == type
        && (uint)element.Id < (uint)(type == ControllerElementType.Button ? _buttons.Length : _axes.Length);
}

public sealed class Keyboard : Controller
{
    internal Keyboard() : base(0, "Keyboard", ControllerType.Keyboard, (int)KeyNames.All[^1] + 1, 0)
    {
    }

    public bool GetKey(Key key) => key != Key.None && GetButton(ControllerElement.Of(key));
    public bool GetKeyDown(Key key) => key != Key.None && GetButtonDown(ControllerElement.Of(key));
    public bool GetKeyUp(Key key) => key != Key.None && GetButtonUp(ControllerElement.Of(key));

    private protected override void Read(IInputDevices devices, bool[] buttons, float[] axes)
    {
        var keys = KeyNames.All;
        for (var i = 0; i < keys.Count; i++)
            buttons[(int)keys[i]] = devices.IsKeyDown(keys[i]);
    }
}

/// <summary>The mouse, in screen pixels with y up. Its drag axes are the left-button drag as a swipe.</summary>
public sealed class Mouse : Controller
{
    private static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private bool _seen;
    private Vector2 _dragStart;

    internal Mouse() : base(0, "Mouse", ControllerType.Mouse, Enum.GetValues<MouseButton>().Length, Enum.GetValues<MouseAxis>().Length)
    {
    }

    public Vector2 ScreenPosition { get; private set; }

    /// <summary>The move since the last frame; zero in the first frame.</summary>
    public Vector2 ScreenPositionDelta { get; private set; }

    public float WheelDelta { get; private set; }

    public bool GetButton(MouseButton button) => GetButton(ControllerElement.Of(button));
    public bool GetButtonDown(MouseButton button) => GetButtonDown(ControllerElement.Of(button));
    public bool GetButtonUp(MouseButton button) => GetButtonUp(ControllerElement.Of(button));
    public float GetAxis(MouseAxis axis) => GetAxis(ControllerElement.Of(axis));

    private protected override void Read(IInputDevices devices, bool[] buttons, float[] axes)
    {
        var position = Finite(devices.MousePosition);
        ScreenPositionDelta = _seen ? position - ScreenPosition : Vector2.Zero;
        ScreenPosition = position;
        // The first known position is where the pointer is, not a move to it.
        _seen = devices.PointerKnown;
        var wheel = devices.MouseWheel;
        WheelDelta = float.IsFinite(wheel) ? wheel : 0f;

        var wasDragging = buttons[(int)MouseButton.Left];
        for (var b = 0; b < MouseButtonCount; b++)
            buttons[b] = devices.IsMouseButtonDown((MouseButton)b);

        var drag = Vector2.Zero;
        if (buttons[(int)MouseButton.Left])
        {
            if (!wasDragging)
                _dragStart = position;
            drag = Swipe.FromPixels(position - _dragStart, devices.ScreenSize);
        }

        axes[(int)MouseAxis.Horizontal] = ScreenPositionDelta.X;
        axes[(int)MouseAxis.Vertical] = ScreenPositionDelta.Y;
        axes[(int)MouseAxis.Wheel] = WheelDelta;
        axes[(int)MouseAxis.DragHorizontal] = drag.X;
        axes[(int)MouseAxis.DragVertical] = drag.Y;
    }

    // A hand resting on the mouse jitters it by a pixel; that is not use.
    private protected override bool AxesChanged(float[] axes, float[] previous) =>
        ScreenPositionDelta.LengthSquared() > 1f || WheelDelta != 0f;

    internal static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}

/// <summary>A gamepad in template terms, in one of the four slots.</summary>
public sealed class Joystick : Controller
{
    private readonly InputSettings _settings;

    internal Joystick(int slot, string name, InputSettings settings)
        : base(slot, name, ControllerType.Joystick, Gamepads.Buttons.Count, Gamepads.Axes.Count)
    {
        _settings = settings;
    }

    public bool GetButton(GamepadButton button) => GetButton(ControllerElement.Of(button));
    public bool GetButtonDown(GamepadButton button) => GetButtonDown(ControllerElement.Of(button));
    public bool GetButtonUp(GamepadButton button) => GetButtonUp(ControllerElement.Of(button));

    /// <summary>The axis after its dead zone.</summary>
    public float GetAxis(GamepadAxis axis) => GetAxis(ControllerElement.Of(axis));

    private protected override void Read(IInputDevices devices, bool[] buttons, float[] axes)
    {
        var all = Gamepads.Buttons;
        for (var i = 0; i < all.Count; i++)
            buttons[(int)all[i]] = devices.IsGamepadButtonDown(Id, all[i]);

        ReadStick(devices, axes, GamepadAxis.LeftStickX, GamepadAxis.LeftStickY);
        ReadStick(devices, axes, GamepadAxis.RightStickX, GamepadAxis.RightStickY);
        ReadTrigger(devices, axes, GamepadAxis.LeftTrigger);
        ReadTrigger(devices, axes, GamepadAxis.RightTrigger);
    }

    // Radial, and rescaled so that the value still grows from 0 at the dead zone's edge to 1.
    private void ReadStick(IInputDevices devices, float[] axes, GamepadAxis xAxis, GamepadAxis yAxis)
    {
        var v = new Vector2(Clamp(devices.GetGamepadAxis(Id, xAxis), -1f), Clamp(devices.GetGamepadAxis(Id, yAxis), -1f));
        var length = v.Length();
        var deadZone = _settings.StickDeadZone;
        v = length <= deadZone ? Vector2.Zero : v * (MathF.Min(1f, (length - deadZone) / (1f - deadZone)) / length);
        axes[(int)xAxis] = v.X;
        axes[(int)yAxis] = v.Y;
    }

    private void ReadTrigger(IInputDevices devices, float[] axes, GamepadAxis axis)
    {
        var v = Clamp(devices.GetGamepadAxis(Id, axis), 0f);
        var deadZone = _settings.TriggerDeadZone;
        axes[(int)axis] = v <= deadZone ? 0f : (v - deadZone) / (1f - deadZone);
    }

    private static float Clamp(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;
}

/// <summary>The touch screen, our own controller: the first finger's touch and its drag as a swipe.</summary>
public sealed class CustomController : Controller
{
    private Vector2 _touchStart;
    private Vector2 _lastTouch;
    private bool _moved;

    internal CustomController() : base(0, "Touch", ControllerType.Custom, Enum.GetValues<TouchButton>().Length, Enum.GetValues<TouchAxis>().Length)
    {
    }

    public bool GetButton(TouchButton button) => GetButton(ControllerElement.Of(button));
    public bool GetButtonDown(TouchButton button) => GetButtonDown(ControllerElement.Of(button));
    public bool GetButtonUp(TouchButton button) => GetButtonUp(ControllerElement.Of(button));
    public float GetAxis(TouchAxis axis) => GetAxis(ControllerElement.Of(axis));

    private protected override void Read(IInputDevices devices, bool[] buttons, float[] axes)
    {
        var wasTouching = buttons[(int)TouchButton.Touch];
        var touching = devices.TouchCount > 0;
        buttons[(int)TouchButton.Touch] = touching;
        _moved = false;

        var drag = Vector2.Zero;
        if (touching)
        {
            var position = Mouse.Finite(devices.GetTouchPosition(0));
            if (!wasTouching)
                _touchStart = _lastTouch = position;
            _moved = (position - _lastTouch).LengthSquared() > 1f;
            _lastTouch = position;
            drag = Swipe.FromPixels(position - _touchStart, devices.ScreenSize);
        }

        axes[(int)TouchAxis.DragHorizontal] = drag.X;
        axes[(int)TouchAxis.DragVertical] = drag.Y;
    }

    private protected override bool AxesChanged(float[] axes, float[] previous) => _moved;
}

/// <summary>Dead zones and the keyboard axis ramp, shared by the mapper's controllers and players.</summary>
public sealed class InputSettings
{
    private float _stickDeadZone = 0.2f;
    private float _triggerDeadZone = 0.1f;
    private float _digitalAxisSensitivity = 20f;
    private float _digitalAxisGravity = 20f;

    /// <summary>The stick length below which a stick reads as resting.</summary>
    public float StickDeadZone
    {
        get => _stickDeadZone;
        set => _stickDeadZone = CheckDeadZone(value);
    }

    public float TriggerDeadZone
    {
        get => _triggerDeadZone;
        set => _triggerDeadZone = CheckDeadZone(value);
    }

    /// <summary>Units per second a button-driven axis moves towards ±1 while held.</summary>
    public float DigitalAxisSensitivity
    {
        get => _digitalAxisSensitivity;
        set => _digitalAxisSensitivity = CheckRate(value);
    }

    /// <summary>Units per second a button-driven axis falls back to 0 once released.</summary>
    public float DigitalAxisGravity
    {
        get => _digitalAxisGravity;
        set => _digitalAxisGravity = CheckRate(value);
    }

    private static float CheckDeadZone(float value) =>
        value is >= 0f and < 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A dead zone lies in [0, 1).");

    private static float CheckRate(float value) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rate is positive and finite.");
}
