/*
 * Stands in for the UI event system so that tests can set what is selected or under the pointer
 * and read back what the input code did. FakeUiSelection holds plain state, and FakeSelectable
 * records the calls it receives.
 */
using System.Numerics;
using Kestrove.Input;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Services;

/// <summary>An event system in memory: what is selected, what lies under the pointer, and what was sent.</summary>
internal sealed class FakeUiSelection : IUiSelection
{
    public bool IsActive { get; set; } = true;
    public SceneObject? CurrentSelected { get; set; }
    public SceneObject? FirstSelected { get; set; }
    public bool InputModuleEnabled { get; set; } = true;
    public int ModuleUpdates { get; private set; }

    /// <summary>What a ray cast hits, nearest first.</summary>
    public List<SceneObject> UnderPointer { get; } = [];

    public void SetSelected(SceneObject? selected) => CurrentSelected = selected;

    public void SetFirstSelected(SceneObject? firstSelected) => FirstSelected = firstSelected;

    /// <summary>
    /// Looks on the object itself and not on its parents, so a caller that hits a child label has
    /// to climb to the button on its own.
    /// </summary>
    public IUiSelectable? SelectableOn(SceneObject obj) => obj.GetComponent<FakeSelectable>();

    /// <summary>
    /// Ignores the position and returns a copy, so a caller's result does not change when the test
    /// edits the list.
    /// </summary>
    public IReadOnlyList<SceneObject> RaycastAll(Vector2 screenPosition) => UnderPointer.ToArray();

    public void UpdateInputModule() => ModuleUpdates++;
}

internal sealed class FakeSelectable : Component, IUiSelectable
{
    /// <summary>
    /// Keeps calls in order of arrival. Pointer events include the position as Vector2 prints it,
    /// for example "exit &lt;640, 360&gt;".
    /// </summary>
    public List<string> Events { get; } = [];

    public static FakeSelectable Create(string name) => new SceneObject(name).AddComponent<FakeSelectable>();

    public void Select() => Events.Add("select");

    public void OnDeselect() => Events.Add("deselect");

    public void OnPointerEnter(Vector2 screenPosition) => Events.Add($"enter {screenPosition}");

    public void OnPointerExit(Vector2 screenPosition) => Events.Add($"exit {screenPosition}");
}
