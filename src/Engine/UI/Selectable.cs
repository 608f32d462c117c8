using System.Numerics;

namespace Vellowick.Engine.UI;

public enum NavigationMode
{
    /// <summary>Never reached by directional navigation and not selected by the pointer.</summary>
    None,

    /// <summary>The nearest selectable in the direction, by rectangle geometry.</summary>
    Automatic,

    /// <summary>Only the targets set for each direction.</summary>
    Explicit,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Tints of a selectable's target graphic per state; they multiply the graphic's own colour.</summary>
public readonly record struct SelectableLooks(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static SelectableLooks Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of every control the event system can select: interactable flag, directional navigation and a look per
/// state (disabled, then pressed, then selected, then highlighted by the pointer, else normal) tinting a target
/// graphic. Pressing the pointer on it selects it.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    private bool _interactable = true;
    private LayoutRect? _layout;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateLook();
        }
    }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    private UiGraphic? _targetGraphic;
    private bool _targetAssigned;

    /// <summary>The graphic whose tint shows the state; the image on the same object until one is set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _targetAssigned ? _targetGraphic : GetComponent<Image>();
        set
        {
            _targetGraphic = value;
            _targetAssigned = true;
        }
    }

    public SelectableLooks Looks { get; set; } = SelectableLooks.Default;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    public LayoutRect Layout => _layout.OrNull() ?? (_layout = LayoutRect.Of(SceneObject));

    /// <summary>Interactable itself and not inside a group that is not.</summary>
    public bool IsInteractable() => _interactable && PanelGroup.AllowsInteraction(SceneObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside)
                return SelectionState.Pressed;
            if (HasSelection)
                return SelectionState.Selected;
            if (IsPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The enabled selectables of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> All => UiWorld.Current.Selectables;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelected(SceneObject);

    protected override void OnEnabled()
    {
        UiWorld.Current.Selectables.Add(this);
        var current = EventSystem.Current;
        HasSelection = current is not null && current.CurrentSelected == SceneObject;
        UpdateLook();
    }

    protected override void OnDisabled()
    {
        UiWorld.Current.Selectables.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        if (TargetGraphic.IsAlive())
            TargetGraphic.StateTint = Looks.Normal;
    }

    protected override void OnLateUpdate() => UpdateLook();

    protected internal override void OnCloned(Component original)
    {
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
    }

    /// <summary>Puts the current state's tint on the target graphic.</summary>
    public void UpdateLook()
    {
        if (TargetGraphic.IsAlive())
            TargetGraphic.StateTint = Looks.For(State);
    }

    // ---- navigation ----

    public static Vector2 DirectionVector(MoveDirection d) => d switch
    {
        MoveDirection.Left => new Vector2(-1, 0),
        MoveDirection.Right => new Vector2(1, 0),
        MoveDirection.Up => new Vector2(0, -1),
        MoveDirection.Down => new Vector2(0, 1),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Where a move in the direction goes: the explicit target, or in automatic mode the interactable selectable
    /// whose centre lies ahead of this one's edge and scores best on cos(angle) / distance, so near and straight
    /// ahead beats far or off to the side.
    /// </summary>
    public virtual Selectable? FindSelectable(MoveDirection direction)
    {
        switch (Navigation)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                return direction switch
                {
                    MoveDirection.Up => SelectOnUp,
                    MoveDirection.Down => SelectOnDown,
                    MoveDirection.Left => SelectOnLeft,
                    MoveDirection.Right => SelectOnRight,
                    _ => null,
                };
        }
        var dir = DirectionVector(direction);
        if (dir == Vector2.Zero)
            return null;
        var r = Layout.Rect;
        var from = r.Center + new Vector2(dir.X * r.Width / 2f, dir.Y * r.Height / 2f);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var s in UiWorld.Current.Selectables)
        {
            if (s == this || !s.IsActiveAndEnabled || s.Navigation == NavigationMode.None || !s.IsInteractable())
                continue;
            var v = s.Layout.Rect.Center - from;
            var ahead = Vector2.Dot(dir, v);
            if (ahead <= 0)
                continue;
            var score = ahead / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    public virtual void OnMove(MoveEventData e) => Navigate(e, FindSelectable(e.Direction));

    protected static void Navigate(UiEventData e, Selectable? target)
    {
        if (target.IsAlive() && target.IsActiveAndEnabled && target.IsInteractable())
        {
            (e.EventSystem ?? EventSystem.Current)?.SetSelected(target.SceneObject);
            e.Used = true;
        }
    }

    // ---- pointer and selection ----

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        UpdateLook();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        UpdateLook();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable() && Navigation != NavigationMode.None)
            (e.EventSystem ?? EventSystem.Current)?.SetSelected(SceneObject);
        IsPointerDown = true;
        UpdateLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        UpdateLook();
    }

    public virtual void OnSelect(UiEventData e)
    {
        HasSelection = true;
        UpdateLook();
    }

    public virtual void OnDeselect(UiEventData e)
    {
        HasSelection = false;
        UpdateLook();
    }
}
