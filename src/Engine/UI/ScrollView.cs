using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/>, which clips it (a
/// <see cref="RectMask"/> is added to the viewport). <see cref="VerticalNormalizedPosition"/> is 1 at the top and 0
/// at the bottom, always within 0…1; the wheel and a pointer drag move it, as does the optional scroll bar.
/// A change, by the player or by code, raises <see cref="OnValueChanged"/> once.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UiEvent<float> _onValueChanged = new();
    private LayoutRect? _viewport;
    private Scrollbar? _scrollbar;
    private float _position = 1f;
    private float _dragStartOffset;
    private float _dragStartY;
    private bool _syncingScrollbar;

    public UiEvent<float> OnValueChanged => _onValueChanged;

    /// <summary>The clipping window; the scroll view's own rectangle until one is set.</summary>
    public LayoutRect Viewport
    {
        get => _viewport.OrNull() ?? (_viewport = LayoutRect.Of(SceneObject));
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    /// <summary>The moving list, a child of the viewport anchored at its top.</summary>
    public LayoutRect? Content { get; set; }

    public Scrollbar? VerticalScrollbar
    {
        get => _scrollbar;
        set
        {
            if (_scrollbar.IsAlive() && _scrollbar.Owner == this)
                _scrollbar.Owner = null;
            _scrollbar = value;
            if (value.IsAlive())
                value.Owner = this;
            SyncScrollbar();
        }
    }

    /// <summary>Show the scroll bar only while the content is taller than the viewport, so a short list has none.</summary>
    public bool HideScrollbarWhenContentFits { get; set; }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public float VerticalNormalizedPosition
    {
        get => _position;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"ScrollView '{Name}': a position that is not a number was ignored.");
                return;
            }
            SetPosition(Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>Heights in canvas units.</summary>
    public float ViewportHeight => Viewport.Size.Y;

    public float ContentHeight => Content.IsAlive() ? Content.Size.Y : 0f;

    /// <summary>How far the content can move: content minus viewport height, 0 when it fits.</summary>
    public float ScrollRange => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float ScrollOffset => ScrollRange * (1f - _position);

    private void SetPosition(float value)
    {
        if (value == _position)
            return;
        _position = value;
        ApplyPosition();
        SyncScrollbar();
        _onValueChanged.Invoke(value);
    }

    private void SetOffset(float offset)
    {
        var range = ScrollRange;
        if (range <= 0)
            return;
        VerticalNormalizedPosition = 1f - Math.Clamp(offset, 0f, range) / range;
    }

    /// <summary>Scrolls the least amount that shows the whole of <paramref name="child"/> (a descendant of the content).</summary>
    public void ScrollIntoView(LayoutRect child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!Content.IsAlive())
            return;
        Content.GetComponent<VerticalLayout>()?.RebuildIfChanged();
        var range = ScrollRange;
        if (range <= 0)
            return;
        var s = Content.Scale;
        var top = (child.Rect.Y - Content.Rect.Y) / s;
        var bottom = top + child.Rect.Height / s;
        var offset = ScrollOffset;
        var view = ViewportHeight;
        if (top < offset)
            SetOffset(top);
        else if (bottom > offset + view)
            SetOffset(bottom - view);
    }

    /// <summary>Moves the content to the current position; when it fits, to the viewport's top.</summary>
    public void ApplyPosition()
    {
        if (!Content.IsAlive())
            return;
        var s = Content.Scale;
        var desiredTop = Viewport.Rect.Y - ScrollOffset * s;
        var delta = desiredTop - Content.Rect.Y;
        if (delta != 0)
            Content.AnchoredPosition += new Vector2(0, delta / s);
    }

    internal void Refresh()
    {
        ApplyPosition();
        SyncScrollbar();
    }

    private void SyncScrollbar()
    {
        if (!_scrollbar.IsAlive() || _syncingScrollbar)
            return;
        _syncingScrollbar = true;
        try
        {
            var content = ContentHeight;
            _scrollbar.Size = content <= 0 ? 1f : Math.Clamp(ViewportHeight / content, 0f, 1f);
            _scrollbar.SetValueWithoutNotify(_position);
            var shown = !HideScrollbarWhenContentFits || ScrollRange > 0;
            if (_scrollbar.SceneObject.ActiveSelf != shown)
                _scrollbar.SceneObject.SetActive(shown);
        }
        finally
        {
            _syncingScrollbar = false;
        }
    }

    internal void OnScrollbarMoved(float value)
    {
        if (_syncingScrollbar)
            return;
        _syncingScrollbar = true;
        try
        {
            VerticalNormalizedPosition = value;
        }
        finally
        {
            _syncingScrollbar = false;
        }
    }

    private void EnsureMask()
    {
        var viewport = Viewport;
        if (viewport.GetComponent<RectMask>() is null)
            viewport.SceneObject.AddComponent<RectMask>();
    }

    protected override void OnCreated()
    {
        EnsureMask();
        if (_scrollbar.IsAlive())
            _scrollbar.Owner = this;
    }

    protected override void OnLateUpdate()
    {
        Content.OrNull()?.GetComponent<VerticalLayout>()?.RebuildIfChanged();
        Refresh();
    }

    public void OnScroll(PointerEventData e)
    {
        if (ScrollRange <= 0 || e.ScrollDelta == 0)
            return;
        SetOffset(ScrollOffset - e.ScrollDelta * ScrollSensitivity);
        e.Used = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // From the press, not from where the drag threshold was crossed, so the list stays under the pointer.
        _dragStartOffset = ScrollOffset;
        _dragStartY = e.PressPosition.Y;
    }

    public void OnDrag(PointerEventData e)
    {
        var s = Viewport.Scale;
        SetOffset(_dragStartOffset - (e.Position.Y - _dragStartY) / s);
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    protected internal override void OnCloned(Component original) => _onValueChanged = new UiEvent<float>();
}
