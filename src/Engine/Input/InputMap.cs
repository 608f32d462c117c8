namespace Vellowick.Engine.Input;

public enum InputActionType
{
    Button,
    Axis,
}

/// <summary>A named action. <see cref="Id"/> is its place in the map's action order.</summary>
public sealed class InputAction
{
    internal InputAction(int id, string name, InputActionType type)
    {
        Id = id;
        Name = name;
        Type = type;
    }

    public int Id { get; }
    public string Name { get; }
    public InputActionType Type { get; }

    public override string ToString() => $"{Name} ({Type})";
}

/// <summary>What an element gives an axis action: +1 or −1 while a button is held, or an axis's whole value.</summary>
public enum AxisContribution
{
    Positive,
    Negative,
    Full,
}

/// <summary>One element of one kind of controller bound to one action.</summary>
public sealed class ActionElementMap
{
    internal ActionElementMap(InputAction action, ControllerElement element, AxisContribution contribution, bool enabled)
    {
        Action = action;
        Element = element;
        AxisContribution = contribution;
        Enabled = enabled;
    }

    public InputAction Action { get; }
    public ControllerElement Element { get; }
    public AxisContribution AxisContribution { get; }

    /// <summary>A disabled map feeds no action but is still listed, for prompts and help pages.</summary>
    public bool Enabled { get; set; }

    public int ActionId => Action.Id;
    public string ActionName => Action.Name;
    public ControllerType ControllerType => Element.ControllerType;
    public ControllerElementType ElementType => Element.ElementType;
    public int ElementIdentifierId => Element.Id;
    public string ElementIdentifierName => Element.Name;

    /// <summary>The key of a keyboard map; <see cref="Key.None"/> for other controllers.</summary>
    public Key KeyCode => Element.AsKey ?? Key.None;

    /// <summary>The gamepad template button of a joystick map, if it is a button.</summary>
    public GamepadButton? GamepadButton => Element.AsGamepadButton;

    /// <summary>The gamepad template axis of a joystick map, if it is an axis.</summary>
    public GamepadAxis? GamepadAxis => Element.AsGamepadAxis;

    internal ActionElementMap Copy() => new(Action, Element, AxisContribution, Enabled);

    public override string ToString() =>
        $"{ActionName} <- {Element}{(AxisContribution == AxisContribution.Full || Action.Type == InputActionType.Button ? "" : " " + AxisContribution)}{(Enabled ? "" : " (disabled)")}";
}

/// <summary>
/// The actions, in a fixed order, and the elements bound to them. Each player takes its own copy
/// when the mapper is made, so enabling or disabling a player's maps leaves this one alone.
/// </summary>
public sealed class InputMap
{
    private readonly List<InputAction> _actions = [];
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);
    private readonly List<ActionElementMap> _maps = [];

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>In the order they were bound.</summary>
    public IReadOnlyList<ActionElementMap> ElementMaps => _maps;

    public InputAction? FindAction(string name) => _byName.GetValueOrDefault(name);

    public InputAction AddAction(string name, InputActionType type)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not an action type.");
        if (_byName.ContainsKey(name))
            throw new ArgumentException($"The action '{name}' exists already.", nameof(name));
        var action = new InputAction(_actions.Count, name, type);
        _actions.Add(action);
        _byName.Add(name, action);
        return action;
    }

    /// <summary>
    /// Binds an element to an action. A button action takes buttons; an axis action takes a button
    /// with <see cref="AxisContribution.Positive"/> or <see cref="AxisContribution.Negative"/>, or an axis
    /// with <see cref="AxisContribution.Full"/>.
    /// </summary>
    public ActionElementMap Bind(string actionName, ControllerElement element, AxisContribution contribution = AxisContribution.Positive, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(actionName);
        var action = FindAction(actionName) ?? throw new ArgumentException($"There is no action '{actionName}'.", nameof(actionName));
        if (!element.IsDefined)
            throw new ArgumentException($"{element} is no element of any controller.", nameof(element));

        var fits = (action.Type, element.ElementType, contribution) switch
        {
            (InputActionType.Button, ControllerElementType.Button, AxisContribution.Positive) => true,
            (InputActionType.Axis, ControllerElementType.Button, AxisContribution.Positive or AxisContribution.Negative) => true,
            (InputActionType.Axis, ControllerElementType.Axis, AxisContribution.Full) => true,
            _ => false,
        };
        if (!fits)
            throw new ArgumentException($"Cannot bind {element} ({contribution}) to the {action.Type.ToString().ToLowerInvariant()} action '{action.Name}'.", nameof(element));
        if (_maps.Any(m => m.Action == action && m.Element == element && m.AxisContribution == contribution))
            throw new ArgumentException($"{element} is bound to '{action.Name}' already.", nameof(element));

        var map = new ActionElementMap(action, element, contribution, enabled);
        _maps.Add(map);
        return map;
    }

    public ActionElementMap Bind(string actionName, Key key, AxisContribution contribution = AxisContribution.Positive) =>
        Bind(actionName, ControllerElement.Of(key), contribution);

    public ActionElementMap Bind(string actionName, GamepadButton button, AxisContribution contribution = AxisContribution.Positive) =>
        Bind(actionName, ControllerElement.Of(button), contribution);

    public ActionElementMap Bind(string actionName, GamepadAxis axis) =>
        Bind(actionName, ControllerElement.Of(axis), AxisContribution.Full);

    public ActionElementMap Bind(string actionName, MouseButton button) =>
        Bind(actionName, ControllerElement.Of(button));

    public ActionElementMap Bind(string actionName, MouseAxis axis) =>
        Bind(actionName, ControllerElement.Of(axis), AxisContribution.Full);

    public ActionElementMap Bind(string actionName, TouchButton button) =>
        Bind(actionName, ControllerElement.Of(button));

    public ActionElementMap Bind(string actionName, TouchAxis axis) =>
        Bind(actionName, ControllerElement.Of(axis), AxisContribution.Full);
}
