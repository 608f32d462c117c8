using System.Numerics;

namespace Vellowick.Engine.Input;

/// <summary>
/// A player: its own copy of the element maps, the state of every action, refreshed by the mapper once
/// per frame, and the controller it used last. Every controller the mapper knows is the player's.
/// </summary>
public sealed class Player
{
    private readonly InputMapper _mapper;
    private readonly IReadOnlyList<InputAction> _actions;
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);
    private readonly ActionElementMap[] _maps;
    private readonly bool[] _held;
    private readonly bool[] _previousHeld;
    private readonly float[] _value;
    private readonly float[] _raw;
    private readonly float[] _digital;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Controller?[] _lastActiveByType = new Controller?[Enum.GetValues<ControllerType>().Length];
    private readonly bool[] _kindSeen = new bool[Enum.GetValues<ControllerType>().Length];
    private readonly float[] _digitalTarget;
    private readonly float[] _analog;

    internal Player(InputMapper mapper, int id, string name, InputMap map)
    {
        _mapper = mapper;
        Id = id;
        Name = name;
        _actions = map.Actions.ToArray();
        foreach (var action in _actions)
            _byName.Add(action.Name, action);

        // The fixed order: by action, then as bound.
        _maps = map.ElementMaps.Select(m => m.Copy()).OrderBy(m => m.ActionId).ToArray();
        _held = new bool[_actions.Count];
        _previousHeld = new bool[_actions.Count];
        _value = new float[_actions.Count];
        _raw = new float[_actions.Count];
        _digital = new float[_actions.Count];
        _digitalTarget = new float[_actions.Count];
        _analog = new float[_actions.Count];
    }

    public int Id { get; }
    public string Name { get; }

    /// <summary>The actions in the map's order.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>All of the player's element maps, by action in the fixed order, then as bound.</summary>
    public IReadOnlyList<ActionElementMap> ElementMaps => _maps;

    // ---- controllers

    public Keyboard Keyboard => _mapper.Keyboard;
    public Mouse Mouse => _mapper.Mouse;
    public CustomController Touch => _mapper.Touch;

    /// <summary>The connected gamepads, by slot.</summary>
    public IReadOnlyList<Joystick> Joysticks => _mapper.Joysticks;

    /// <summary>Keyboard, mouse, the gamepads by slot, then the touch screen.</summary>
    public IReadOnlyList<Controller> Controllers => _mapper.Controllers;

    public IEnumerable<Controller> GetControllers(ControllerType type) => _mapper.Controllers.Where(c => c.Type == type);

    public Controller? GetController(ControllerType type, int id) => _mapper.Controllers.FirstOrDefault(c => c.Type == type && c.Id == id);

    public T? GetController<T>(int id) where T : Controller => _mapper.Controllers.OfType<T>().FirstOrDefault(c => c.Id == id);

    /// <summary>
    /// The controller that was used last, of any kind; none until one is used. When a keyboard or
    /// gamepad and a pointer are used in the same frame, the keyboard or gamepad wins. When the gamepad
    /// in use is unplugged, the keyboard takes its place.
    /// </summary>
    public Controller? LastActiveController { get; private set; }

    /// <summary>The controller of that kind used last; none until one is used, and none once that gamepad is unplugged.</summary>
    public Controller? GetLastActiveController(ControllerType type) =>
        Enum.IsDefined(type) ? _lastActiveByType[(int)type] : throw new ArgumentOutOfRangeException(nameof(type), type, "Not a controller type.");

    // ---- element maps

    public IReadOnlyList<ActionElementMap> GetElementMaps(ControllerType type) => _maps.Where(m => m.ControllerType == type).ToArray();

    public IReadOnlyList<ActionElementMap> GetElementMaps(Controller controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return GetElementMaps(controller.Type);
    }

    /// <summary>Every map of the action, of every controller kind, disabled ones included.</summary>
    public IReadOnlyList<ActionElementMap> ElementMapsWithAction(string actionName) =>
        FindAction(actionName) is { } action ? _maps.Where(m => m.Action == action).ToArray() : [];

    /// <summary>The maps of the action for one controller, disabled ones included.</summary>
    public IReadOnlyList<ActionElementMap> ElementMapsWithAction(Controller controller, string actionName)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return FindAction(actionName) is { } action
            ? _maps.Where(m => m.Action == action && m.ControllerType == controller.Type).ToArray()
            : [];
    }

    // ---- action states

    public bool GetButton(string actionName) => Button(actionName) is { } i && _held[i];
    public bool GetButtonDown(string actionName) => Button(actionName) is { } i && _held[i] && !_previousHeld[i];
    public bool GetButtonUp(string actionName) => Button(actionName) is { } i && !_held[i] && _previousHeld[i];

    /// <summary>
    /// The axis value: held buttons ramp towards ±1 (see <see cref="InputSettings"/>), sticks and drags
    /// pass straight through; of several sources the one furthest from 0 wins.
    /// </summary>
    public float GetAxis(string actionName) => Axis(actionName) is { } i ? _value[i] : 0f;

    /// <summary>The axis value without the ramp: held buttons give ±1 at once. Dead zones still apply.</summary>
    public float GetAxisRaw(string actionName) => Axis(actionName) is { } i ? _raw[i] : 0f;

    public Vector2 GetAxis2D(string xActionName, string yActionName) => new(GetAxis(xActionName), GetAxis(yActionName));

    public Vector2 GetAxis2DRaw(string xActionName, string yActionName) => new(GetAxisRaw(xActionName), GetAxisRaw(yActionName));

    /// <summary>A button of any of the player's controllers went down this frame, bound or not.</summary>
    public bool GetAnyButtonDown() => _mapper.Controllers.Any(c => c.AnyButtonDownThisFrame);

    internal void Refresh(float deltaTime, InputSettings settings)
    {
        _held.CopyTo(_previousHeld, 0);
        Array.Clear(_held);
        Array.Clear(_raw);
        Array.Clear(_digitalTarget);
        Array.Clear(_analog);
        var digitalTarget = _digitalTarget;
        var analog = _analog;

        foreach (var map in _maps)
        {
            if (!map.Enabled)
                continue;
            var i = map.ActionId;
            var controllers = _mapper.ControllersOf(map.ControllerType);
            for (var ci = 0; ci < controllers.Count; ci++)
            {
                var controller = controllers[ci];
                if (map.Element.IsButton)
                {
                    if (!controller.GetButton(map.Element))
                        continue;
                    if (_actions[i].Type == InputActionType.Button)
                        _held[i] = true;
                    else
                        digitalTarget[i] += map.AxisContribution == AxisContribution.Negative ? -1f : 1f;
                }
                else
                {
                    var v = controller.GetAxis(map.Element);
                    if (MathF.Abs(v) > MathF.Abs(analog[i]))
                        analog[i] = v;
                }
            }
        }

        for (var i = 0; i < _actions.Count; i++)
        {
            if (_actions[i].Type != InputActionType.Axis)
                continue;
            var target = Math.Clamp(digitalTarget[i], -1f, 1f);
            _digital[i] = Ramp(_digital[i], target, deltaTime, settings);
            _raw[i] = Furthest(target, analog[i]);
            _value[i] = Furthest(_digital[i], analog[i]);
        }

        TrackActivity();
    }

    internal void Forget(Controller controller)
    {
        if (LastActiveController == controller)
            LastActiveController = _mapper.Keyboard;
        if (_lastActiveByType[(int)controller.Type] == controller)
            _lastActiveByType[(int)controller.Type] = null;
    }

    // The first active controller in this order wins: keyboard, gamepads by slot, touch, mouse.
    private void TrackActivity()
    {
        Array.Clear(_kindSeen);
        var found = false;
        var byPriority = _mapper.ControllersByPriority();
        for (var ci = 0; ci < byPriority.Count; ci++)
        {
            var controller = byPriority[ci];
            if (!controller.AnyElementChangedThisFrame)
                continue;
            if (!found)
                LastActiveController = controller;
            found = true;
            var kind = (int)controller.Type;
            if (!_kindSeen[kind])
                _lastActiveByType[kind] = controller;
            _kindSeen[kind] = true;
        }
    }

    private static float Ramp(float current, float target, float deltaTime, InputSettings settings)
    {
        if (target == 0f)
            return MoveTowards(current, 0f, settings.DigitalAxisGravity * deltaTime);
        if (current != 0f && MathF.Sign(current) != MathF.Sign(target))
            current = 0f; // reversing snaps through the middle
        return MoveTowards(current, target, settings.DigitalAxisSensitivity * deltaTime);
    }

    private static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private InputAction? FindAction(string actionName)
    {
        ArgumentNullException.ThrowIfNull(actionName);
        if (_byName.TryGetValue(actionName, out var action))
            return action;
        Report(actionName, $"Input: there is no action '{actionName}'.");
        return null;
    }

    private int? Button(string actionName) => Typed(actionName, InputActionType.Button);

    private int? Axis(string actionName) => Typed(actionName, InputActionType.Axis);

    private int? Typed(string actionName, InputActionType type)
    {
        if (FindAction(actionName) is not { } action)
            return null;
        if (action.Type == type)
            return action.Id;
        Report(actionName, type == InputActionType.Axis
            ? $"Input: '{actionName}' is a button action, read as an axis."
            : $"Input: '{actionName}' is an axis action, read as a button.");
        return null;
    }

    // Read every frame, so each mistake is told once.
    private void Report(string actionName, string message)
    {
        if (_reported.Add(actionName))
            Log.Error(message);
    }
}
