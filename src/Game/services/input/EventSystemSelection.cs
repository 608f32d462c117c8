using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

namespace Kestrove.Input;

/// <summary>
/// The interface layer's event system seen through <see cref="IUiSelection"/>. Screen points arrive from the
/// input devices counted from the bottom left; the interface counts from the top left.
/// </summary>
public sealed class EventSystemSelection(UiEventSystem eventSystem) : IUiSelection
{
    private static EventSystemSelection? _cached;

    public UiEventSystem Target { get; } = eventSystem;

    internal static void ResetStatics() => _cached = null;

    /// <summary>An adapter over the current event system, or null when there is none.</summary>
    public static EventSystemSelection? ForCurrent()
    {
        var current = UiEventSystem.Current;
        if (!current.IsAlive())
            return null;
        if (_cached is null || _cached.Target != current)
            _cached = new EventSystemSelection(current);
        return _cached;
    }

    public bool IsActive => Target.IsActiveAndEnabled;

    public SceneObject? CurrentSelected => Target.CurrentSelected;

    public SceneObject? FirstSelected => Target.FirstSelected;

    public void SetSelected(SceneObject? selected) => Target.SetSelected(selected);

    public void SetFirstSelected(SceneObject? firstSelected) => Target.FirstSelected = firstSelected;

    public IUiSelectable? SelectableOn(SceneObject obj) =>
        obj.GetComponent<Selectable>() is { } s ? new SelectableHandle(s) : null;

    public IReadOnlyList<SceneObject> RaycastAll(Vector2 screenPosition) =>
        Target.Raycast(ToInterface(screenPosition)).Select(h => h.Object).ToList();

    public bool InputModuleEnabled
    {
        get => Target.InputModuleEnabled;
        set => Target.InputModuleEnabled = value;
    }

    public void UpdateInputModule()
    {
    }

    public static Vector2 ToInterface(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>One frame of interface input from the menu view and the mouse.</summary>
    public static UiFrameInput FrameInput(UiInput ui, Mouse? mouse) => new()
    {
        // Raw, so a quick key press navigates: the smoothed axis needs a few frames to pass the dead zone.
        Navigate = ui.Navigation.Raw,
        Submit = ui.Submit.Down,
        Cancel = ui.Cancel.Down,
        PointerPosition = mouse is null ? default : ToInterface(mouse.ScreenPosition),
        PointerMoved = mouse is not null && mouse.ScreenPositionDelta.LengthSquared() > 0f,
        PointerPressed = mouse is not null && mouse.GetButtonDown(MouseButton.Left),
        PointerReleased = mouse is not null && mouse.GetButtonUp(MouseButton.Left),
        ScrollDelta = mouse?.WheelDelta ?? 0f,
    };

    private sealed class SelectableHandle(Selectable selectable) : IUiSelectable
    {
        public SceneObject SceneObject => selectable.SceneObject;

        public void Select() => selectable.Select();

        public void OnDeselect() => selectable.OnDeselect(new UiEventData(UiEventSystem.Current));

        public void OnPointerEnter(Vector2 screenPosition) =>
            selectable.OnPointerEnter(new PointerEventData(UiEventSystem.Current) { Position = ToInterface(screenPosition) });

        public void OnPointerExit(Vector2 screenPosition) =>
            selectable.OnPointerExit(new PointerEventData(UiEventSystem.Current) { Position = ToInterface(screenPosition) });

        public override bool Equals(object? obj) => obj is SelectableHandle other && other.SceneObject == SceneObject;

        public override int GetHashCode() => SceneObject.GetHashCode();
    }
}
