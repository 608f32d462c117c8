using System.Numerics;
using Vellowick.Engine;

namespace Kestrove.Input;

/// <summary>
/// What the input manager needs of the interface's event system: the selected and first-selected objects,
/// the selectable on an object, ray casts of a screen point into the interface, and the input module that
/// turns keys and pads into navigation. The interface layer adapts its event system to this.
/// </summary>
public interface IUiSelection
{
    /// <summary>The event system is present and active.</summary>
    bool IsActive { get; }

    SceneObject? CurrentSelected { get; }

    SceneObject? FirstSelected { get; }

    void SetSelected(SceneObject? selected);

    void SetFirstSelected(SceneObject? firstSelected);

    /// <summary>The selectable element on the object itself, or null.</summary>
    IUiSelectable? SelectableOn(SceneObject obj);

    /// <summary>The interface objects under a screen point (pixels, origin bottom left), nearest first.</summary>
    IReadOnlyList<SceneObject> RaycastAll(Vector2 screenPosition);

    bool InputModuleEnabled { get; set; }

    /// <summary>Lets the input module take in a change of its state at once.</summary>
    void UpdateInputModule();
}

/// <summary>A selectable interface element as the input manager drives it.</summary>
public interface IUiSelectable
{
    SceneObject SceneObject { get; }

    /// <summary>The element's own select: it becomes the selection and shows it.</summary>
    void Select();

    void OnDeselect();

    void OnPointerEnter(Vector2 screenPosition);

    void OnPointerExit(Vector2 screenPosition);
}

public static class UiSelection
{
    /// <summary>Used where a scene has no event system: nothing is selected, nothing is hit, every change is ignored.</summary>
    public static IUiSelection None { get; } = new NoUiSelection();

    /// <summary>The given event system, or <see cref="None"/> when it is missing or its object was destroyed.</summary>
    public static IUiSelection OrNone(IUiSelection? eventSystem) =>
        eventSystem is null || (eventSystem is EngineObject o && !o.IsAlive()) ? None : eventSystem;

    private sealed class NoUiSelection : IUiSelection
    {
        public bool IsActive => false;
        public SceneObject? CurrentSelected => null;
        public SceneObject? FirstSelected => null;
        public bool InputModuleEnabled { get => false; set { } }

        public void SetSelected(SceneObject? selected)
        {
        }

        public void SetFirstSelected(SceneObject? firstSelected)
        {
        }

        public IUiSelectable? SelectableOn(SceneObject obj) => null;

        public IReadOnlyList<SceneObject> RaycastAll(Vector2 screenPosition) => [];

        public void UpdateInputModule()
        {
        }
    }
}
