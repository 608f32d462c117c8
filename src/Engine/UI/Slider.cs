using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// A horizontal value control between <see cref="MinValue"/> and <see cref="MaxValue"/>. Left and right move it by
/// one step (1 for whole numbers, else a tenth of the range) unless explicit navigation names a target that way;
/// the pointer sets it by pressing and dragging along the track.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private UiEvent<float> _onValueChanged = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged => _onValueChanged;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0…1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public float StepSize => _wholeNumbers ? 1f : (_max - _min) * 0.1f;

    /// <summary>Stretched from the track's left edge to the value.</summary>
    public LayoutRect? FillRect { get; set; }

    /// <summary>Placed at the value along its parent, which is the track the pointer moves on.</summary>
    public LayoutRect? HandleRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
            return;
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
            value = MathF.Round(value);
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
            _onValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect.IsAlive())
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    /// <summary>The rectangle the pointer moves along: the handle's parent, else the fill's, else the slider's own.</summary>
    public ScreenRect TrackRect =>
        (HandleRect.OrNull()?.ParentLayout ?? FillRect.OrNull()?.ParentLayout ?? Layout).Rect;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    public override Selectable? FindSelectable(MoveDirection direction)
    {
        if (Navigation == NavigationMode.Automatic && direction is MoveDirection.Left or MoveDirection.Right)
            return null;
        return base.FindSelectable(direction);
    }

    public override void OnMove(MoveEventData e)
    {
        if (e.Direction is MoveDirection.Left or MoveDirection.Right && IsInteractable() && FindSelectable(e.Direction) is null)
        {
            var sign = e.Direction == MoveDirection.Right ? 1f : -1f;
            if (_max < _min)
                sign = -sign;
            Value = _value + sign * MathF.Abs(StepSize);
            e.Used = true;
            return;
        }
        base.OnMove(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 position)
    {
        if (!IsInteractable())
            return;
        var track = TrackRect;
        if (track.Width <= 0)
            return;
        NormalizedValue = (position.X - track.X) / track.Width;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onValueChanged = new UiEvent<float>();
    }
}

/// <summary>
/// A vertical scroll bar: <see cref="Value"/> 1 puts the handle at the top, 0 at the bottom; <see cref="Size"/> is the
/// handle's share of the track. Up and down move it by a tenth unless explicit navigation names a target that way;
/// the pointer drags it along the track.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    public const float KeyStep = 0.1f;

    private UiEvent<float> _onValueChanged = new();
    private float _value = 1f;
    private float _size = 0.2f;

    internal ScrollView? Owner;

    public UiEvent<float> OnValueChanged => _onValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            if (!float.IsNaN(value))
                _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>The handle; its parent is the track.</summary>
    public LayoutRect? HandleRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
            return;
        value = Math.Clamp(value, 0f, 1f);
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
        {
            _onValueChanged.Invoke(value);
            if (Owner.IsAlive())
                Owner.OnScrollbarMoved(value);
        }
    }

    private void UpdateVisuals()
    {
        if (!HandleRect.IsAlive())
            return;
        var top = (1f - _value) * (1f - _size);
        HandleRect.AnchorMin = new Vector2(HandleRect.AnchorMin.X, top);
        HandleRect.AnchorMax = new Vector2(HandleRect.AnchorMax.X, top + _size);
    }

    public ScreenRect TrackRect => (HandleRect.OrNull()?.ParentLayout ?? Layout).Rect;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    public override Selectable? FindSelectable(MoveDirection direction)
    {
        if (Navigation == NavigationMode.Automatic && direction is MoveDirection.Up or MoveDirection.Down)
            return null;
        return base.FindSelectable(direction);
    }

    public override void OnMove(MoveEventData e)
    {
        if (e.Direction is MoveDirection.Up or MoveDirection.Down && IsInteractable() && FindSelectable(e.Direction) is null)
        {
            Value = _value + (e.Direction == MoveDirection.Up ? KeyStep : -KeyStep);
            e.Used = true;
            return;
        }
        base.OnMove(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 position)
    {
        if (!IsInteractable())
            return;
        var track = TrackRect;
        var handle = track.Height * _size;
        var free = track.Height - handle;
        if (free <= 0)
            return;
        Value = 1f - (position.Y - track.Y - handle / 2f) / free;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onValueChanged = new UiEvent<float>();
    }
}
