using Kestrove.Utilities;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Input;

namespace Kestrove.Input;

/// <summary>
/// Binds player 0 of the input-mapping layer, refreshes the gameplay and menu views every frame, tracks the
/// device in use, and moves the interface selection between pointer use and keyboard or pad use.
/// Created at start-up and kept across scene loads.
/// </summary>
public class InputManager : MonoSingleton<InputManager>
{
    public const int InputPlayerId = 0;

    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();

    // Set by the scene: the interface's event system, and switches that keep a view on while locked.
    internal IUiSelection? _eventSystem;
    internal bool _debugForceEnableGameplay;
    internal bool _debugForceEnableUi;

    private readonly List<InputSystemLock> _inputSystemLocks = [];
    private Player? _inputPlayer;
    private float _mouseLastActive;
    private Controller? _lastActiveKeyboardOrJoypad;
    private float _keyboardOrJoypadLastActive;

    /// <summary>
    /// Raised with the new device when the device in use changes. Listeners run in the order they subscribed;
    /// one that throws is logged and the others still run.
    /// </summary>
    public static event Action<Controller?>? ActiveControllerChanged;

    internal static void ResetStatics() => ActiveControllerChanged = null;

    public GameplayInput GameplayInput { get; private set; }

    public UiInput UiInput { get; private set; }

    /// <summary>The device in use: the mouse, or the keyboard, pad or touch screen used last.</summary>
    public Controller? CurrentActiveController { get; private set; }

    /// <summary>The event system selection goes through; a do-nothing one when the scene has none.</summary>
    public IUiSelection EventSystem => UiSelection.OrNone(_eventSystem ?? EventSystemSelection.ForCurrent());

    public bool IsInitialized => _inputPlayer is not null;

    public int InputSystemLockCount => _inputSystemLocks.Count;

    public bool InputSystemLocked => InputSystemLockCount > 0;

    public bool CanAnyInputBeAvailable => InputSystemLockCount <= 0;

    public bool ShouldGameplayInputBeAvailable => _debugForceEnableGameplay || InputSystemLockCount <= 0;

    public bool ShouldUiInputBeAvailable => _debugForceEnableUi || InputSystemLockCount <= 0;

    public Mouse? ActiveMouse => _inputPlayer?.Mouse;

    public Controller? ActiveKeyboardOrJoypad => _inputPlayer?.LastActiveController;

    public bool UiHasCurrentSelected => EventSystem.CurrentSelected.IsAlive();

    public bool UiIsCurrentSelectedActive => EventSystem.CurrentSelected is { } selected && selected.IsAlive() && selected.ActiveInHierarchy;

    public bool UiHasFirstSelected => EventSystem.FirstSelected.IsAlive();

    /// <summary>The player's controller of that kind with id 0.</summary>
    public T? GetController<T>() where T : Controller => _inputPlayer?.GetController<T>(0);

    /// <summary>
    /// How fast a direction key's axis rises: in full within the frame it goes down at any frame rate, so a tap
    /// seen for a single frame still moves the character. It falls back at the mapper's usual rate.
    /// </summary>
    public const float KeyAxisSensitivity = 1000f;

    // ------------------------------------------------------------------ lifecycle

    protected override void OnEnabled() => ActiveControllerChanged += OnActiveControllerChanged;

    protected override void OnDisabled() => ActiveControllerChanged -= OnActiveControllerChanged;

    protected override void OnFirstRun()
    {
        _inputPlayer = null;
        TryInitialize();
        UpdateCursor();
    }

    protected override void OnUpdate()
    {
        if (_inputPlayer is null)
        {
            TryInitialize();
            if (_inputPlayer is null)
                return;
        }
        if (InputSystemLocked)
            return;
        UpdateActiveControllers();
        RefreshViews();
        DriveInterface();
    }

    // The interface reads the menu view and the mouse once a frame, before the menus' own frame hooks.
    private void DriveInterface()
    {
        var eventSystem = Vellowick.Engine.UI.EventSystem.Current;
        if (eventSystem.IsAlive() && eventSystem.IsActiveAndEnabled)
            eventSystem.Process(EventSystemSelection.FrameInput(UiInput, ActiveMouse));
    }

    private void TryInitialize()
    {
        if (!InputMapping.IsReady)
        {
            Log.Warning("InputManager: the input system is not ready.");
            return;
        }
        InputMapping.Current!.Settings.DigitalAxisSensitivity = KeyAxisSensitivity;
        _inputPlayer = InputMapping.GetPlayer(InputPlayerId);
        if (_inputPlayer is not null)
            UpdateActiveControllers();
        else
            Log.Warning($"InputManager: input player {InputPlayerId} is missing.");
    }

    private void RefreshViews()
    {
        GameplayInput = new GameplayInput(ShouldGameplayInputBeAvailable ? _inputPlayer : null);
        UiInput = new UiInput(ShouldUiInputBeAvailable ? _inputPlayer : null);
    }

    // ------------------------------------------------------------------ device in use

    private void UpdateActiveControllers()
    {
        var player = _inputPlayer;
        if (player is null)
            return;
        // Real time, so that a paused clock cannot freeze the choice of device.
        var now = Time.Unscaled;

        var mouse = player.Mouse;
        if (mouse.ScreenPositionDelta.LengthSquared() > 1f || AnyButtonChanged(mouse))
            _mouseLastActive = now;

        var last = player.LastActiveController;
        if (!ReferenceEquals(last, _lastActiveKeyboardOrJoypad) || (last is not null && last.AnyElementChangedThisFrame))
        {
            _lastActiveKeyboardOrJoypad = last;
            _keyboardOrJoypadLastActive = now;
        }

        // Used in the same frame, the keyboard or pad wins.
        Controller? active = _mouseLastActive > _keyboardOrJoypadLastActive ? mouse : _lastActiveKeyboardOrJoypad;
        if (ReferenceEquals(active, CurrentActiveController))
            return;
        CurrentActiveController = active;
        RaiseActiveControllerChanged(active);
    }

    private static bool AnyButtonChanged(Mouse mouse)
    {
        foreach (var button in MouseButtons)
        {
            if (mouse.GetButtonDown(button) || mouse.GetButtonUp(button))
                return true;
        }
        return false;
    }

    private static void RaiseActiveControllerChanged(Controller? controller)
    {
        if (ActiveControllerChanged is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Controller?>)handler)(controller);
            }
            catch (Exception e)
            {
                Log.Exception(e, "InputManager.ActiveControllerChanged: a listener failed");
            }
        }
    }

    private void UpdateCursor() =>
        Cursor.Visible = CurrentActiveController is { Type: ControllerType.Mouse } || MenuController.AlwaysShowMouse;

    private void OnActiveControllerChanged(Controller? controller)
    {
        UpdateCursor();
        if (controller is null)
            return;
        var eventSystem = EventSystem;
        var mouse = ActiveMouse;
        switch (controller.Type)
        {
            case ControllerType.Keyboard or ControllerType.Joystick:
                ForceExitPointer(mouse, eventSystem);
                if (!UiHasCurrentSelected)
                {
                    var target = GetCurrentHoverOverSelectable(mouse, eventSystem)
                        ?? (eventSystem.FirstSelected is { } first && first.IsAlive() ? eventSystem.SelectableOn(first) : null);
                    if (target is not null)
                        SetCurrentSelected(target);
                }
                break;
            case ControllerType.Mouse or ControllerType.Custom:
                SetCurrentSelected(null);
                if (mouse is not null && GetCurrentHoverOverSelectable(mouse, eventSystem) is { } hover)
                    hover.OnPointerEnter(mouse.ScreenPosition);
                break;
        }
    }

    // ------------------------------------------------------------------ selection

    /// <summary>The selectable on the selected object, or null.</summary>
    public IUiSelectable? GetCurrentSelectable()
    {
        var eventSystem = EventSystem;
        if (eventSystem.CurrentSelected is not { } selected || !selected.IsAlive())
            return null;
        var selectable = eventSystem.SelectableOn(selected);
        if (selectable is null)
            Log.Error("Could not find Selectable on eventSystems currently selected object");
        return selectable;
    }

    /// <summary>The selectable on the first interface object under the mouse, or null.</summary>
    public static IUiSelectable? GetCurrentHoverOverSelectable(Mouse? mouse, IUiSelection? eventSystem)
    {
        if (mouse is null)
            return null;
        var events = UiSelection.OrNone(eventSystem);
        var hits = events.RaycastAll(mouse.ScreenPosition);
        return hits.Count > 0 && hits[0].IsAlive() ? events.SelectableOn(hits[0]) : null;
    }

    /// <summary>Sends a pointer exit to every selectable under the mouse (or, failing one, its parent's).</summary>
    public static void ForceExitPointer(Mouse? mouse, IUiSelection? eventSystem)
    {
        if (mouse is null)
            return;
        var events = UiSelection.OrNone(eventSystem);
        foreach (var hit in events.RaycastAll(mouse.ScreenPosition))
        {
            if (!hit.IsAlive())
                continue;
            var selectable = events.SelectableOn(hit);
            if (selectable is null && hit.Transform.Parent is { } parent)
                selectable = events.SelectableOn(parent.SceneObject);
            selectable?.OnPointerExit(mouse.ScreenPosition);
        }
    }

    public void SetCurrentSelected(IUiSelectable? selectable)
    {
        var eventSystem = EventSystem;
        if (eventSystem.CurrentSelected is { } selected && selected.IsAlive())
            eventSystem.SelectableOn(selected)?.OnDeselect();
        eventSystem.SetSelected(selectable?.SceneObject);
    }

    public void SetFirstSelected(IUiSelectable? selectable) => EventSystem.SetFirstSelected(selectable?.SceneObject);

    public void SetFirstAndCurrentSelected(IUiSelectable? selectable)
    {
        SetFirstSelected(selectable);
        SetCurrentSelected(selectable);
    }

    public void ForceCurrentSelectionToFirstSelected()
    {
        var eventSystem = EventSystem;
        if (eventSystem.FirstSelected is not { } first || !first.IsAlive())
        {
            Log.Error("Cannot forceSelectFirst because eventSystem doesn't have a firstSelected gameObject.");
            return;
        }
        if (eventSystem.SelectableOn(first) is not { } selectable)
        {
            Log.Error("Cannot forceSelectFirst because the firstSelected doesn't have a selectable.");
            return;
        }
        selectable.Select();
        SetCurrentSelected(selectable);
    }

    // ------------------------------------------------------------------ locks

    public void AddInputSystemLock(InputSystemLock inputLock)
    {
        if (_inputSystemLocks.Contains(inputLock))
        {
            Log.Error($"InputManager: inputManager already has lock '{inputLock.LockDescription}' (GUID:{inputLock.UniqueId})");
            return;
        }
        _inputSystemLocks.Add(inputLock);
        UpdateLockState();
    }

    public void ReleaseInputSystemLock(InputSystemLock inputLock)
    {
        if (!_inputSystemLocks.Remove(inputLock))
        {
            Log.Error($"InputManager: inputManager does not have lock '{inputLock.LockDescription}' (GUID:{inputLock.UniqueId})");
            return;
        }
        UpdateLockState();
    }

    private void UpdateLockState()
    {
        var eventSystem = EventSystem;
        var wasActive = eventSystem.IsActive;
        var locked = InputSystemLocked;
        if (locked)
        {
            SetFirstAndCurrentSelected(GetCurrentSelectable());
            eventSystem.InputModuleEnabled = false;
        }
        else
        {
            eventSystem.InputModuleEnabled = true;
        }
        eventSystem.UpdateInputModule();
        if (wasActive != locked)
        {
            if (!locked && UiHasFirstSelected)
                ForceCurrentSelectionToFirstSelected();
            else
                SetCurrentSelected(null);
        }
        // The frame refresh stands still while locked, so the views follow the lock here.
        RefreshViews();
    }

    /// <summary>A named hold on all input; equal when both the id and the description are.</summary>
    public readonly struct InputSystemLock : IEquatable<InputSystemLock>
    {
        public InputSystemLock(string lockDescription)
        {
            UniqueId = Guid.NewGuid();
            LockDescription = lockDescription;
        }

        public Guid UniqueId { get; }

        public string LockDescription { get; }

        public bool Equals(InputSystemLock other) => UniqueId == other.UniqueId && string.Equals(LockDescription, other.LockDescription, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is InputSystemLock other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(UniqueId, LockDescription);

        public static bool operator ==(InputSystemLock left, InputSystemLock right) => left.Equals(right);

        public static bool operator !=(InputSystemLock left, InputSystemLock right) => !left.Equals(right);
    }
}
