namespace Vellowick.Engine.Input;

/// <summary>
/// The input-mapping layer: reads the devices once per frame, keeps the controllers and refreshes
/// every player's actions. Player 0 is the game's; every controller belongs to it.
/// </summary>
public sealed class InputMapper
{
    private readonly Joystick?[] _slots = new Joystick?[Gamepads.MaxCount];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<Controller> _controllers = [];
    private readonly List<Controller> _byPriority = [];
    private readonly Controller[] _keyboardOnly;
    private readonly Controller[] _mouseOnly;
    private readonly Controller[] _touchOnly;
    private readonly Player[] _players;

    /// <summary>Reads <paramref name="devices"/> into the actions of <paramref name="map"/>, which the game hands over.</summary>
    public InputMapper(IInputDevices devices, InputMap map)
    {
        ArgumentNullException.ThrowIfNull(devices);
        ArgumentNullException.ThrowIfNull(map);
        Devices = devices;
        Map = map;
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        Touch = new CustomController();
        _keyboardOnly = [Keyboard];
        _mouseOnly = [Mouse];
        _touchOnly = [Touch];
        RebuildLists();
        _players = [new Player(this, 0, "Player0", Map)];
    }

    public IInputDevices Devices { get; }

    /// <summary>The map the players copied theirs from.</summary>
    public InputMap Map { get; }

    public InputSettings Settings { get; } = new();

    /// <summary>True once the first frame has been read.</summary>
    public bool IsReady { get; private set; }

    public IReadOnlyList<Player> Players => _players;

    public Player? GetPlayer(int id) => _players.FirstOrDefault(p => p.Id == id);

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public CustomController Touch { get; }

    /// <summary>The connected gamepads, by slot.</summary>
    public IReadOnlyList<Joystick> Joysticks => _joysticks;

    /// <summary>Keyboard, mouse, the gamepads by slot, then the touch screen.</summary>
    public IReadOnlyList<Controller> Controllers => _controllers;

    /// <summary>Reads the devices and refreshes every controller and player. Call once per frame.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), unscaledDeltaTime, "The frame time is finite and not negative.");

        Devices.Poll();
        UpdateGamepadSlots();
        // Index loops: this runs every frame and must not allocate enumerators.
        for (var i = 0; i < _controllers.Count; i++)
            _controllers[i].Refresh(Devices);
        for (var i = 0; i < _players.Length; i++)
            _players[i].Refresh(unscaledDeltaTime, Settings);
        IsReady = true;
    }

    internal IReadOnlyList<Controller> ControllersOf(ControllerType type) => type switch
    {
        ControllerType.Keyboard => _keyboardOnly,
        ControllerType.Mouse => _mouseOnly,
        ControllerType.Joystick => _joysticks,
        _ => _touchOnly,
    };

    internal IReadOnlyList<Controller> ControllersByPriority() => _byPriority;

    private void UpdateGamepadSlots()
    {
        var changed = false;
        for (var slot = 0; slot < Gamepads.MaxCount; slot++)
        {
            var connected = Devices.IsGamepadConnected(slot);
            var name = connected ? Devices.GetGamepadName(slot) ?? "" : "";
            var pad = _slots[slot];

            // Another pad in the same slot between two frames is an unplug and a plug.
            if (pad is not null && (!connected || pad.Name != name))
            {
                pad.IsConnected = false;
                pad.Refresh(Devices);
                _slots[slot] = null;
                foreach (var player in _players)
                    player.Forget(pad);
                Log.Info($"Input: gamepad {slot} \"{pad.Name}\" disconnected.");
                changed = true;
            }

            if (connected && _slots[slot] is null)
            {
                _slots[slot] = new Joystick(slot, name, Settings);
                Log.Info($"Input: gamepad {slot} \"{name}\" connected.");
                changed = true;
            }
        }

        if (changed)
            RebuildLists();
    }

    private void RebuildLists()
    {
        _joysticks.Clear();
        foreach (var pad in _slots)
        {
            if (pad is not null)
                _joysticks.Add(pad);
        }

        _controllers.Clear();
        _controllers.Add(Keyboard);
        _controllers.Add(Mouse);
        _controllers.AddRange(_joysticks);
        _controllers.Add(Touch);

        // When a keyboard or pad and a pointer move in one frame, the keyboard or pad counts as used.
        _byPriority.Clear();
        _byPriority.Add(Keyboard);
        _byPriority.AddRange(_joysticks);
        _byPriority.Add(Touch);
        _byPriority.Add(Mouse);
    }
}

/// <summary>The mapper the host runs; the game reads its players through here.</summary>
public static class InputMapping
{
    public static InputMapper? Current { get; set; }

    public static bool IsReady => Current is { IsReady: true };

    public static Player? GetPlayer(int id) => Current?.GetPlayer(id);
}
