/*
 * Tests how a controller is sorted into a template type by its name, and how the helper finds the
 * first or last used controller. Pads are connected by name on a headless host and are visible to
 * the helper after a step. The helper reads the current input mapping from static state, which one
 * test sets to null to see the answer without input. Warnings and errors are checked through the
 * captured log.
 */
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using static Kestrove.Input.ControllerHelper;

namespace Vellowick.Game.Tests.Services;

public class ControllerHelperTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    /// <summary>
    /// Connects in slot 0 and steps once so that the mapper lists the pad. The name is what matters
    /// to most callers, since classification depends on it.
    /// </summary>
    private Joystick Pad(string name)
    {
        _host.Input.Connect(0, name);
        _host.Step();
        return _host.Mapper.Joysticks[0];
    }

    [Theory]
    // the model names the tests look for, also inside longer text and in any letter case
    [InlineData("Xbox 360 Controller", JoystickTemplateType.Xbox360Controller)]
    [InlineData("Generic Xbox 360 Controller (XInput)", JoystickTemplateType.Xbox360Controller)]
    [InlineData("Xbox One Controller", JoystickTemplateType.XboxOneController)]
    [InlineData("Sony DualShock 4", JoystickTemplateType.SonyDualShock4)]
    [InlineData("sony dualsense wireless controller", JoystickTemplateType.SonyDualSense)]
    // gamepad-database names of common pads
    [InlineData("PS4 Controller", JoystickTemplateType.SonyDualShock4)]
    [InlineData("PS5 Controller", JoystickTemplateType.SonyDualSense)]
    [InlineData("Xbox Series Controller", JoystickTemplateType.XboxOneController)]
    [InlineData("Xbox Controller", JoystickTemplateType.XboxOneController)]
    // the Switch types are never given, and the rest are generic
    [InlineData("Nintendo Switch Pro Controller", JoystickTemplateType.GenericGamepad)]
    [InlineData("Joy-Con™ (Left)", JoystickTemplateType.GenericGamepad)]
    [InlineData("Steam Deck", JoystickTemplateType.GenericGamepad)]
    [InlineData("Logitech Gamepad F310", JoystickTemplateType.GenericGamepad)]
    [InlineData("XInput Gamepad (GLFW)", JoystickTemplateType.GenericGamepad)]
    [InlineData("", JoystickTemplateType.GenericGamepad)]
    public void A_pad_is_classified_by_its_name(string name, JoystickTemplateType expected)
    {
        Assert.Equal(expected, GetJoystickTemplateType(Pad(name)));
        // Info entries are tolerated, but a warning or error is not. An unknown or empty name
        // therefore counts as a normal case that quietly gives the generic type.
        Assert.DoesNotContain(_logs.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_missing_controller_is_generic_with_a_warning_and_a_keyboard_is_generic()
    {
        // A null controller gives the same answer as an unknown pad; the warning is what sets the
        // two apart.
        Assert.Equal(JoystickTemplateType.GenericGamepad, GetJoystickTemplateType(null));
        Assert.Equal(["Controller is null"], _logs.Messages(LogLevel.Warning));
        Assert.Equal(JoystickTemplateType.GenericGamepad, GetJoystickTemplateType(_host.Mapper.Keyboard));
    }

    [Fact]
    public void The_switch_pad_tests_see_their_own_names()
    {
        // The same name that is classified as a generic gamepad above is recognised here, so code
        // that has to know a Switch pad must ask these tests and not the template type.
        var pro = Pad("Nintendo Switch Pro Controller");
        Assert.True(IsSwitchProController(pro));
        Assert.False(IsJoyconLeft(pro));
        // The family tests take a name, while the tests for one model take the controller itself.
        Assert.True(IsAnyNintendoController(pro.Name));
        Assert.True(IsAnyPlaystationController("PS5 Controller"));
        // Belonging to the Xbox family does not imply an Xbox template: the XInput name in the
        // classification rows counts as generic.
        Assert.True(IsAnyXboxController("XInput Gamepad 2"));
    }

    [Fact]
    public void Controllers_are_found_first_by_use_then_by_id()
    {
        // With no input from any device, the keyboard is the answer to both questions.
        _host.Step();
        Assert.Same(_host.Mapper.Keyboard, FirstController);
        Assert.Same(_host.Mapper.Keyboard, FirstOrLastActiveController);
        // Asking for a device kind that is not connected gives null and a warning, not an
        // exception.
        Assert.Null(GetFirstOrLastController(ControllerType.Joystick));
        Assert.Equal(["Could not find controller of type 'Joystick'"], _logs.Messages(LogLevel.Warning));

        var pad = Pad("PS4 Controller");
        // The press makes the pad the last active controller, and from then on it is also first,
        // ahead of the keyboard.
        _host.Input.TapButton(0, GamepadButton.Center2);
        _host.Step();
        Assert.Same(pad, FirstController);
        Assert.Same(pad, LastActiveController);
        Assert.Same(pad, GetFirstOrLastController(ControllerType.Joystick));
        // The kind asked for outweighs recent use: the mouse is found although the pad was used
        // last.
        Assert.Same(_host.Mapper.Mouse, GetFirstOrLastController(ControllerType.Mouse));

        // A kind that the enum does not define is treated as a caller's mistake and throws, unlike
        // a valid kind with no device.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GetFirstOrLastController((ControllerType)9));
        Assert.Equal("controllerType", e.ParamName);
    }

    [Fact]
    public void Without_input_there_is_no_first_controller()
    {
        // Takes away the mapping that the helper reads its controllers from. The look-up then
        // returns null and logs a single error in place of throwing.
        InputMapping.Current = null;

        Assert.Null(FirstOrLastActiveController);
        Assert.Equal(["Could not find controller of type Joystick or Keyboard.We don't have a case for this"], _logs.Messages(LogLevel.Error));
    }
}
