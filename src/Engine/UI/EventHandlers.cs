using System.Numerics;

namespace Vellowick.Engine.UI;

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>What every interface event carries: the event system that sent it.</summary>
public class UiEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}

/// <summary>A pointer event: positions in screen pixels (origin top-left, y down).</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : UiEventData(eventSystem)
{
    public Vector2 Position { get; set; }

    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement this frame; positive scrolls towards the top.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The object the pointer is over (the topmost ray-cast hit).</summary>
    public SceneObject? Hovered { get; set; }

    /// <summary>The object that received the pointer-down event.</summary>
    public SceneObject? Pressed { get; set; }

    public bool IsDragging { get; set; }
}

public sealed class MoveEventData(EventSystem? eventSystem, MoveDirection direction) : UiEventData(eventSystem)
{
    public MoveDirection Direction { get; } = direction;
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

public interface ISelectHandler
{
    void OnSelect(UiEventData e);
}

public interface IDeselectHandler
{
    void OnDeselect(UiEventData e);
}

public interface IMoveHandler
{
    void OnMove(MoveEventData e);
}

public interface ISubmitHandler
{
    void OnSubmit(UiEventData e);
}

public interface ICancelHandler
{
    void OnCancel(UiEventData e);
}

/// <summary>Sends events to the enabled components of an object that handle them.</summary>
public static class UiEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled handler of the object; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!target.IsAlive())
            return false;
        var any = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on '{target.Name}' failed");
            }
            if (!target.IsAlive())
                break;
        }
        return any;
    }

    /// <summary>The object itself or its nearest parent that has an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start.IsAlive() ? start.Transform : null; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Sends the event to the first object up the parent chain that handles it; returns that object.</summary>
    public static SceneObject? ExecuteUpwards<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
            Execute(target, call);
        return target;
    }
}
