using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// The interface's input: the selected object, directional navigation, submit and cancel, and the pointer
/// (ray casts, enter and exit, down, up, click, drag, wheel). One per world; <see cref="Current"/> is the first
/// enabled one.
/// <para>
/// It does not read devices. Whoever owns the input calls <see cref="Process"/> once per frame with that frame's
/// <see cref="UiFrameInput"/>, before the each-frame hooks run, so every interface reaction of a frame sees the
/// same input (the backend's or input manager's input step, frame step 2).
/// </para>
/// <para>
/// Routing: move, submit and select/deselect go to the selected object only; cancel goes to the first object from
/// the selected one up its parents that handles it, so a panel can listen for it. Pointer events go to the first
/// object from the topmost hit up its parents that handles them; enter and exit go to every object along that
/// chain that the pointer entered or left.
/// </para>
/// </summary>
public sealed class EventSystem : Component
{
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 0.1f;

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public const float DragThreshold = 8f;

    /// <summary>How far a navigation axis must be pushed to count.</summary>
    public const float NavigateDeadZone = 0.5f;

    private SceneObject? _selected;
    private SceneObject? _firstSelected;
    private bool _selecting;
    private bool _moduleEnabled = true;

    private readonly List<SceneObject> _hovered = [];
    private readonly List<UiRaycastHit> _hits = [];
    private PointerEventData _pointer;
    private bool _pointerHeld;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _eligibleForClick;
    private bool _dragging;
    private Vector2 _lastPointer;
    private bool _hasPointer;

    private MoveDirection _navDirection;
    private float _navTimer;

    public EventSystem() => _pointer = new PointerEventData(this);

    /// <summary>The world's first enabled event system, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            foreach (var e in UiWorld.Current.EventSystems)
            {
                if (e.IsActiveAndEnabled)
                    return e;
            }
            return null;
        }
    }

    public SceneObject? CurrentSelected => _selected.OrNull();

    /// <summary>The object navigation starts from when nothing (active) is selected.</summary>
    public SceneObject? FirstSelected
    {
        get => _firstSelected.OrNull();
        set => _firstSelected = value;
    }

    /// <summary>Off, <see cref="Process"/> ignores all input; switching it off lets go of the pointer (exit, up, end of drag). The selection stays.</summary>
    public bool InputModuleEnabled
    {
        get => _moduleEnabled;
        set
        {
            if (_moduleEnabled == value)
                return;
            _moduleEnabled = value;
            if (!value)
                ReleaseEverything();
        }
    }

    /// <summary>
    /// True after pointer use (moved, pressed, released, wheel), false after navigation, submit or cancel; when both
    /// come in one frame the keys win. The game's cursor rule may read it; <see cref="Cursor.Visible"/> stays the
    /// game's to set.
    /// </summary>
    public bool PointerActive { get; private set; }

    /// <summary>The pointer position of the last processed frame.</summary>
    public Vector2 PointerPosition => _lastPointer;

    /// <summary>The topmost object under the pointer as of the last processed frame.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 ? _hovered[0].OrNull() : null;

    /// <summary>Whether the pointer is over an element that catches it, now.</summary>
    public bool IsPointerOverUi => _hasPointer && Raycast(_lastPointer).Count > 0;

    /// <summary>
    /// Makes <paramref name="obj"/> (or nothing) the selected object: the old one gets a deselect event, the new one a
    /// select event. A selection asked for from inside a select or deselect handler is refused with a warning.
    /// </summary>
    public void SetSelected(SceneObject? obj)
    {
        if (_selecting)
        {
            Log.Warning($"EventSystem: selecting '{obj?.Name}' while another selection is in progress was refused.");
            return;
        }
        if (!obj.IsAlive())
            obj = null;
        if (obj == CurrentSelected)
            return;
        _selecting = true;
        try
        {
            var data = new UiEventData(this);
            var old = _selected;
            _selected = null;
            UiEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            _selected = obj;
            UiEvents.Execute<ISelectHandler>(obj, h => h.OnSelect(data));
        }
        finally
        {
            _selecting = false;
        }
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>Every element under the point that catches the pointer, topmost first.</summary>
    public List<UiRaycastHit> Raycast(Vector2 screenPoint)
    {
        var hits = new List<UiRaycastHit>();
        Raycast(screenPoint, hits);
        return hits;
    }

    /// <summary>
    /// Fills <paramref name="hits"/> with the elements under the point, topmost first: canvases by sort order (top
    /// first), then later in the hierarchy before earlier. An element counts when its graphic is a ray-cast target,
    /// its rectangle holds the point, every mask above it holds the point and no group above it lets the pointer
    /// through. Transparent and non-interactable groups still catch the pointer.
    /// </summary>
    private static readonly List<UiRaycastHit> RaycastScratch = [];

    public static void Raycast(Vector2 screenPoint, List<UiRaycastHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        var canvases = Canvas.RootsInDrawOrder();
        var inCanvas = RaycastScratch;
        inCanvas.Clear();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            inCanvas.Clear();
            Collect(canvases[i].SceneObject, screenPoint, canvases[i], inCanvas);
            for (var k = inCanvas.Count - 1; k >= 0; k--)
                hits.Add(inCanvas[k]);
        }
    }

    private static void Collect(SceneObject o, Vector2 p, Canvas canvas, List<UiRaycastHit> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return;
        foreach (var c in o.Components)
        {
            if (c is PanelGroup { Enabled: true, BlocksPointer: false })
                return;
            if (c is RectMask { Enabled: true } && o.GetComponent<LayoutRect>() is { } maskRect && !maskRect.Rect.Contains(p))
                return;
        }
        foreach (var c in o.Components)
        {
            if (c is UiGraphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.Layout.Rect.Contains(p))
                into.Add(new UiRaycastHit(o, g, canvas));
        }
        foreach (var child in o.Transform.Children)
            Collect(child.SceneObject, p, canvas, into);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Handles one frame of input: navigation, submit, cancel, then the pointer.</summary>
    public void Process(in UiFrameInput input)
    {
        if (!IsActiveAndEnabled || IsDestroyed)
            return;
        if (!_moduleEnabled)
        {
            _lastPointer = input.PointerPosition;
            return;
        }
        var navigating = Direction(input.Navigate) != MoveDirection.None;
        if (input.PointerMoved || input.PointerPressed || input.PointerReleased || input.ScrollDelta != 0)
            PointerActive = true;
        if (navigating || input.Submit || input.Cancel)
            PointerActive = false;

        ProcessNavigation(input.Navigate, Time.UnscaledDeltaTime);
        if (input.Submit)
        {
            var data = new UiEventData(this);
            UiEvents.Execute<ISubmitHandler>(ActiveSelection(), h => h.OnSubmit(data));
        }
        if (input.Cancel)
        {
            var data = new UiEventData(this);
            UiEvents.ExecuteUpwards<ICancelHandler>(ActiveSelection(), h => h.OnCancel(data));
        }
        ProcessPointer(input);
    }

    private SceneObject? ActiveSelection()
    {
        var s = CurrentSelected;
        return s is not null && s.ActiveInHierarchy ? s : null;
    }

    public static MoveDirection Direction(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            return MoveDirection.None;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
        {
            if (MathF.Abs(v.X) < NavigateDeadZone)
                return MoveDirection.None;
            return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        }
        if (MathF.Abs(v.Y) < NavigateDeadZone)
            return MoveDirection.None;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private void ProcessNavigation(Vector2 axis, float deltaTime)
    {
        var direction = Direction(axis);
        if (direction == MoveDirection.None)
        {
            _navDirection = MoveDirection.None;
            return;
        }
        if (direction != _navDirection)
        {
            _navDirection = direction;
            _navTimer = RepeatDelay;
            Move(direction);
            return;
        }
        _navTimer -= deltaTime;
        if (_navTimer <= 0)
        {
            _navTimer += RepeatInterval;
            Move(direction);
        }
    }

    private void Move(MoveDirection direction)
    {
        var selected = ActiveSelection();
        if (selected is null)
        {
            var first = FirstSelected;
            if (first is not null && first.ActiveInHierarchy)
                SetSelected(first);
            return;
        }
        var data = new MoveEventData(this, direction);
        UiEvents.Execute<IMoveHandler>(selected, h => h.OnMove(data));
    }

    private void ProcessPointer(in UiFrameInput input)
    {
        var position = input.PointerPosition;
        var delta = _hasPointer ? position - _lastPointer : Vector2.Zero;
        _lastPointer = position;
        _hasPointer = true;

        Raycast(position, _hits);
        var over = _hits.Count > 0 ? _hits[0].Object : null;
        // Handlers may keep the data they were given, so a pointer that changed gets new data; a still one keeps its own.
        if (_pointer.Position != position || _pointer.Delta != delta || _pointer.Hovered != over || _pointer.Pressed != _pressTarget
            || _pointer.IsDragging != _dragging || _pointer.ScrollDelta != 0 || _pointer.Used
            || input.PointerPressed || input.PointerReleased || input.ScrollDelta != 0)
        {
            _pointer = new PointerEventData(this)
            {
                Position = position,
                Delta = delta,
                PressPosition = _pointer.PressPosition,
                Hovered = over,
                Pressed = _pressTarget,
                IsDragging = _dragging,
            };
        }
        UpdateHover(over);

        if (input.PointerPressed)
            Press(over);
        if (_pointerHeld && delta != Vector2.Zero)
            Drag();
        if (input.PointerReleased && _pointerHeld)
            Release(over);
        if (input.ScrollDelta != 0)
        {
            _pointer.ScrollDelta = input.ScrollDelta;
            var data = _pointer;
            UiEvents.ExecuteUpwards<IScrollHandler>(over, h => h.OnScroll(data));
        }
    }

    private readonly List<SceneObject> _hoverChain = [];

    private void UpdateHover(SceneObject? over)
    {
        // A pointer resting over the same objects tells nobody anything.
        _hoverChain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            _hoverChain.Add(t.SceneObject);
        var same = _hoverChain.Count == _hovered.Count;
        for (var i = 0; same && i < _hoverChain.Count; i++)
            same = _hoverChain[i] == _hovered[i];
        if (!same)
            ChangeHover([.. _hoverChain]);
    }

    private void ChangeHover(List<SceneObject> chain)
    {
        var data = _pointer;
        foreach (var old in _hovered.ToArray())
        {
            if (!chain.Contains(old))
                UiEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        }
        var before = _hovered.ToArray();
        _hovered.Clear();
        _hovered.AddRange(chain);
        foreach (var o in chain)
        {
            if (!before.Contains(o))
                UiEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
        }
    }

    private void Press(SceneObject? over)
    {
        if (_pointerHeld)
            Release(over);
        _pointer.PressPosition = _pointer.Position;
        var data = _pointer;
        // Pressing anything but the selected object (or empty space) drops the selection first.
        if (UiEvents.FindHandler<ISelectHandler>(over) != CurrentSelected)
            SetSelected(null);
        var down = UiEvents.ExecuteUpwards<IPointerDownHandler>(over, h => h.OnPointerDown(data));
        _clickTarget = UiEvents.FindHandler<IPointerClickHandler>(over);
        _pressTarget = down ?? _clickTarget;
        _dragTarget = UiEvents.FindHandler<IDragHandler>(over);
        _eligibleForClick = true;
        _dragging = false;
        _pointerHeld = true;
        _pointer.Pressed = _pressTarget;
    }

    private void Drag()
    {
        var data = _pointer;
        if (!_dragTarget.IsAlive())
            return;
        if (!_dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold)
                return;
            _dragging = true;
            data.IsDragging = true;
            UiEvents.Execute<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(data));
            // A drag that belongs to something else (a list under a button) takes the press away from the button.
            if (_pressTarget is not null && _pressTarget != _dragTarget)
            {
                UiEvents.Execute<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(data));
                _pressTarget = null;
                _eligibleForClick = false;
            }
        }
        UiEvents.Execute<IDragHandler>(_dragTarget, h => h.OnDrag(data));
    }

    private void Release(SceneObject? over)
    {
        var data = _pointer;
        UiEvents.Execute<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(data));
        var click = UiEvents.FindHandler<IPointerClickHandler>(over);
        if (_eligibleForClick && _clickTarget is not null && click == _clickTarget)
            UiEvents.Execute<IPointerClickHandler>(click, h => h.OnPointerClick(data));
        if (_dragging)
            UiEvents.Execute<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(data));
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;
        _eligibleForClick = false;
        _pointerHeld = false;
    }

    private void ReleaseEverything()
    {
        var data = _pointer;
        if (_pointerHeld)
        {
            UiEvents.Execute<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(data));
            if (_dragging)
                UiEvents.Execute<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(data));
        }
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;
        _eligibleForClick = false;
        _pointerHeld = false;
        foreach (var o in _hovered.ToArray())
            UiEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
        _hovered.Clear();
        _navDirection = MoveDirection.None;
    }

    protected override void OnEnabled()
    {
        var world = UiWorld.Current;
        world.EventSystems.Add(this);
        if (world.EventSystems.Count(e => e.IsActiveAndEnabled) > 1)
            Log.Warning($"More than one event system is enabled; '{Current?.Name}' handles the input.");
    }

    protected override void OnDisabled()
    {
        UiWorld.Current.EventSystems.Remove(this);
        ReleaseEverything();
    }

    protected internal override void OnCloned(Component original)
    {
        _pointer = new PointerEventData(this);
        _selected = null;
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _pointerHeld = false;
        _dragging = false;
        _hasPointer = false;
    }
}
