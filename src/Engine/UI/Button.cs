namespace Vellowick.Engine.UI;

/// <summary>A control that runs its click listeners when clicked by the pointer or submitted by keyboard or gamepad.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private UiEvent _onClick = new();

    public UiEvent OnClick => _onClick;

    /// <summary>Runs the click listeners, whatever the button's state (a scripted press).</summary>
    public void Invoke() => _onClick.Invoke();

    /// <summary>A press by the player: only while the button is enabled and interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            _onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit(UiEventData e) => Press();

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onClick = new UiEvent();
    }
}

/// <summary>An on/off control; clicking or submitting flips it. <see cref="Checkmark"/> is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private UiEvent<bool> _onValueChanged = new();
    private bool _isOn;

    public UiEvent<bool> OnValueChanged => _onValueChanged;

    private UiGraphic? _checkmark;

    /// <summary>The graphic shown while on.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }
        _isOn = value;
        ShowCheckmark();
        if (notify)
            _onValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (_checkmark.IsAlive())
            _checkmark.Enabled = _isOn;
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !_isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit(UiEventData e) => Flip();

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onValueChanged = new UiEvent<bool>();
    }
}
