using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Input;

namespace Vellowick;

/// <summary>
/// A development stand-in for a gamepad: the window's devices with a pad of the given name in slot 0 that nudges
/// its right stick (bound to nothing) for one frame every two seconds, so it becomes the device in use without
/// pressing anything. The keyboard and mouse still work and take over whenever they are used.
/// </summary>
internal sealed class ScriptedPad(IInputDevices inner, string name) : IInputDevices
{
    private const int NudgeEvery = 120;
    private int _polls;

    public void Poll()
    {
        inner.Poll();
        _polls++;
    }

    public Vector2Int ScreenSize => inner.ScreenSize;
    public bool IsKeyDown(Key key) => inner.IsKeyDown(key);
    public Vector2 MousePosition => inner.MousePosition;
    public bool PointerKnown => inner.PointerKnown;
    public bool IsMouseButtonDown(MouseButton button) => inner.IsMouseButtonDown(button);
    public float MouseWheel => inner.MouseWheel;
    public string TypedText => inner.TypedText;
    public int TouchCount => inner.TouchCount;
    public Vector2 GetTouchPosition(int index) => inner.GetTouchPosition(index);

    public bool IsGamepadConnected(int pad) => pad == 0 || inner.IsGamepadConnected(pad);

    public string GetGamepadName(int pad) => pad == 0 ? name : inner.GetGamepadName(pad);

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => pad != 0 && inner.IsGamepadButtonDown(pad, button);

    public float GetGamepadAxis(int pad, GamepadAxis axis)
    {
        if (pad != 0)
            return inner.GetGamepadAxis(pad, axis);
        return axis == GamepadAxis.RightStickX && _polls % NudgeEvery == NudgeEvery / 2 ? 0.8f : 0f;
    }
}
