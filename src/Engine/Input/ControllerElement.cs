/*
 * Names a single input on a kind of device as a small value: controller type, element type and the
 * numeric value of a member of the matching enum. The Of factories check an enum member and pack
 * it, the As properties unpack it to its own enum, and Name passes the unpacked member to
 * ElementNames, or to KeyNames for a key. Controller takes these values in its button and axis
 * queries and answers false or 0 when the element belongs to another type. The default value skips
 * the factories, so IsDefined exists to tell it from a real element.
 */
namespace Vellowick.Engine.Input;

/// <summary>
/// An element carries this kind but no device number, so one gamepad element fits a pad in any
/// slot; the slot is the Id of the Controller being asked.
/// </summary>
public enum ControllerType
{
    /// <summary>
    /// Being first, this is the zero member, so a default ControllerElement reads as a keyboard
    /// button with id 0.
    /// </summary>
    Keyboard,
    Mouse,
    Joystick,

    /// <summary>A controller of our own making: the touch screen.</summary>
    Custom,
}

/// <summary>
/// Picks which of a controller's two arrays an id refers to: button 0 and axis 0 of the mouse are
/// different elements.
/// </summary>
public enum ControllerElementType
{
    Button,
    Axis,
}

/// <summary>
/// One button or axis of a kind of controller: a key, a gamepad template element, a mouse button or axis,
/// or a touch element. <see cref="Id"/> is the value of the matching element enum.
/// </summary>
public readonly record struct ControllerElement
{
    /// <summary>
    /// Private, so a value other than the default comes from an Of factory, which has checked the
    /// id against its enum.
    /// </summary>
    private ControllerElement(ControllerType controllerType, ControllerElementType elementType, int id)
    {
        ControllerType = controllerType;
        ElementType = elementType;
        Id = id;
    }

    /// <summary>
    /// The three properties have no setters, so a with expression cannot produce an unchecked mix;
    /// together they decide the record's equality.
    /// </summary>
    public ControllerType ControllerType { get; }
    public ControllerElementType ElementType { get; }
    /// <summary>
    /// Controller uses this directly as an array index after checking type and length, so the
    /// element enums need small, non-negative values.
    /// </summary>
    public int Id { get; }

    /// <summary>
    /// Keys need their own check because Key.None is refused even where the enum declares it.
    /// Keyboard's key queries test for None first and return false, so they do not reach this
    /// exception.
    /// </summary>
    public static ControllerElement Of(Key key) =>
        key != Key.None && Enum.IsDefined(key)
            ? new(ControllerType.Keyboard, ControllerElementType.Button, (int)key)
            : throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");

    /// <summary>
    /// The overload chosen by the argument's enum fixes both type fields, which keeps equal numbers
    /// from different enums apart. An undeclared value, such as a bad cast, throws in Defined.
    /// </summary>
    public static ControllerElement Of(GamepadButton button) => new(ControllerType.Joystick, ControllerElementType.Button, (int)Defined(button));
    public static ControllerElement Of(GamepadAxis axis) => new(ControllerType.Joystick, ControllerElementType.Axis, (int)Defined(axis));
    public static ControllerElement Of(MouseButton button) => new(ControllerType.Mouse, ControllerElementType.Button, (int)Defined(button));
    public static ControllerElement Of(MouseAxis axis) => new(ControllerType.Mouse, ControllerElementType.Axis, (int)Defined(axis));
    public static ControllerElement Of(TouchButton button) => new(ControllerType.Custom, ControllerElementType.Button, (int)Defined(button));
    public static ControllerElement Of(TouchAxis axis) => new(ControllerType.Custom, ControllerElementType.Axis, (int)Defined(axis));

    /// <summary>
    /// Also true for the default value, so it does not show that the element exists; IsDefined
    /// does.
    /// </summary>
    public bool IsButton => ElementType == ControllerElementType.Button;
    public bool IsAxis => ElementType == ControllerElementType.Axis;

    /// <summary>
    /// No button test is needed, since the keyboard factory makes only buttons. The default value
    /// gives (Key)0 here, not null.
    /// </summary>
    public Key? AsKey => ControllerType == ControllerType.Keyboard ? (Key)Id : null;
    /// <summary>
    /// For any element made by a factory, exactly one As property is non-null. Of(MouseAxis.Wheel)
    /// gives Wheel from AsMouseAxis and null from the others, AsMouseButton included.
    /// </summary>
    public GamepadButton? AsGamepadButton => ControllerType == ControllerType.Joystick && IsButton ? (GamepadButton)Id : null;
    public GamepadAxis? AsGamepadAxis => ControllerType == ControllerType.Joystick && IsAxis ? (GamepadAxis)Id : null;
    public MouseButton? AsMouseButton => ControllerType == ControllerType.Mouse && IsButton ? (MouseButton)Id : null;
    public MouseAxis? AsMouseAxis => ControllerType == ControllerType.Mouse && IsAxis ? (MouseAxis)Id : null;
    public TouchButton? AsTouchButton => ControllerType == ControllerType.Custom && IsButton ? (TouchButton)Id : null;
    public TouchAxis? AsTouchAxis => ControllerType == ControllerType.Custom && IsAxis ? (TouchAxis)Id : null;

    /// <summary>The element's descriptive name: "W", "Up Arrow", "Action Bottom Row 1", "D-Pad Left", "Left Stick X".</summary>
    public string Name => (ControllerType, ElementType) switch
    {
        (ControllerType.Keyboard, ControllerElementType.Button) => KeyNames.Name((Key)Id),
        (ControllerType.Joystick, ControllerElementType.Button) => ElementNames.Of((GamepadButton)Id),
        (ControllerType.Joystick, ControllerElementType.Axis) => ElementNames.Of((GamepadAxis)Id),
        (ControllerType.Mouse, ControllerElementType.Button) => ElementNames.Of((MouseButton)Id),
        (ControllerType.Mouse, ControllerElementType.Axis) => ElementNames.Of((MouseAxis)Id),
        (ControllerType.Custom, ControllerElementType.Button) => ElementNames.Of((TouchButton)Id),
        (ControllerType.Custom, ControllerElementType.Axis) => ElementNames.Of((TouchAxis)Id),
        _ => throw new InvalidOperationException($"No {ElementType} elements on a {ControllerType}."),
    };

    /// <summary>False for an element no controller has, such as the default value (no key).</summary>
    public bool IsDefined => (ControllerType, ElementType) switch
    {
        (ControllerType.Keyboard, ControllerElementType.Button) => Id != (int)Key.None && Enum.IsDefined((Key)Id),
        (ControllerType.Joystick, ControllerElementType.Button) => Enum.IsDefined((GamepadButton)Id),
        (ControllerType.Joystick, ControllerElementType.Axis) => Enum.IsDefined((GamepadAxis)Id),
        (ControllerType.Mouse, ControllerElementType.Button) => Enum.IsDefined((MouseButton)Id),
        (ControllerType.Mouse, ControllerElementType.Axis) => Enum.IsDefined((MouseAxis)Id),
        (ControllerType.Custom, ControllerElementType.Button) => Enum.IsDefined((TouchButton)Id),
        (ControllerType.Custom, ControllerElementType.Axis) => Enum.IsDefined((TouchAxis)Id),
        _ => false,
    };

    /// <summary>
    /// Tests IsDefined first so that an id without a name prints as a number instead of reaching
    /// Name: the default value gives "Keyboard Button 0", while the wheel axis gives "Mouse Mouse
    /// Wheel".
    /// </summary>
    public override string ToString() => IsDefined ? $"{ControllerType} {Name}" : $"{ControllerType} {ElementType} {Id}";

    /// <summary>
    /// Returns the value unchanged so it can sit inside the cast to int. The exception names the
    /// parameter "value", not the caller's "button" or "axis", but its message holds the enum's
    /// name.
    /// </summary>
    private static T Defined<T>(T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Not a {typeof(T).Name}.");
}

/// <summary>The descriptive names of the non-keyboard elements.</summary>
public static class ElementNames
{
    /// <summary>
    /// A member added to an element enum needs a line in its switch here as well. Without it the
    /// factory and IsDefined accept the member, and then Name and ToString throw.
    /// </summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.ActionBottomRow1 => "Action Bottom Row 1",
        GamepadButton.ActionBottomRow2 => "Action Bottom Row 2",
        GamepadButton.ActionTopRow1 => "Action Top Row 1",
        GamepadButton.ActionTopRow2 => "Action Top Row 2",
        GamepadButton.DPadUp => "D-Pad Up",
        GamepadButton.DPadDown => "D-Pad Down",
        GamepadButton.DPadLeft => "D-Pad Left",
        GamepadButton.DPadRight => "D-Pad Right",
        GamepadButton.LeftShoulder1 => "Left Shoulder 1",
        GamepadButton.RightShoulder1 => "Right Shoulder 1",
        GamepadButton.LeftShoulder2 => "Left Shoulder 2",
        GamepadButton.RightShoulder2 => "Right Shoulder 2",
        GamepadButton.Center1 => "Center 1",
        GamepadButton.Center2 => "Center 2",
        GamepadButton.Center3 => "Center 3",
        GamepadButton.LeftStickButton => "Left Stick Button",
        GamepadButton.RightStickButton => "Right Stick Button",
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button."),
    };

    // The triggers are the second shoulder elements, read as axes; they share those names.
    public static string Of(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickX => "Left Stick X",
        GamepadAxis.LeftStickY => "Left Stick Y",
        GamepadAxis.RightStickX => "Right Stick X",
        GamepadAxis.RightStickY => "Right Stick Y",
        GamepadAxis.LeftTrigger => "Left Shoulder 2",
        GamepadAxis.RightTrigger => "Right Shoulder 2",
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a gamepad axis."),
    };

    /// <summary>
    /// These names include the word "Mouse" because Name returns them without the controller type.
    /// </summary>
    public static string Of(MouseButton button) => button switch
    {
        MouseButton.Left => "Left Mouse Button",
        MouseButton.Right => "Right Mouse Button",
        MouseButton.Middle => "Middle Mouse Button",
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Not a mouse button."),
    };

    /// <summary>
    /// Horizontal and Vertical are the pointer's move per frame; the two drag axes measure from
    /// where the left button went down and read 0 while it is up.
    /// </summary>
    public static string Of(MouseAxis axis) => axis switch
    {
        MouseAxis.Horizontal => "Mouse Horizontal",
        MouseAxis.Vertical => "Mouse Vertical",
        MouseAxis.Wheel => "Mouse Wheel",
        MouseAxis.DragHorizontal => "Mouse Drag Horizontal",
        MouseAxis.DragVertical => "Mouse Drag Vertical",
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a mouse axis."),
    };

    public static string Of(TouchButton button) => button switch
    {
        TouchButton.Touch => "Touch",
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Not a touch button."),
    };

    /// <summary>
    /// The members share their names with the mouse's drag axes, but the text says "Swipe", so the
    /// two sources stay distinct wherever only Name is shown.
    /// </summary>
    public static string Of(TouchAxis axis) => axis switch
    {
        TouchAxis.DragHorizontal => "Swipe Horizontal",
        TouchAxis.DragVertical => "Swipe Vertical",
        _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a touch axis."),
    };
}
