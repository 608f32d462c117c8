using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// A choice among texts. Clicking or submitting opens a popup list on top of every canvas, the current option
/// selected; up and down move through it (it scrolls to keep the selection in view), submit or a click chooses,
/// cancel or a click outside closes it. Closing selects the dropdown again.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>How far above the dropdown's canvas the popup's canvas sorts.</summary>
    public const int PopupSortOffset = 30000;

    private UiEvent<int> _onValueChanged = new();
    private List<string> _options = [];
    private int _value;
    private SceneObject? _popup;
    private List<DropdownItem> _items = [];

    public UiEvent<int> OnValueChanged => _onValueChanged;

    /// <summary>The option texts; after editing the list directly, call <see cref="RefreshShownValue"/>.</summary>
    public List<string> Options => _options;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Height of a list entry in canvas units; 0 takes the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Font size of the entries in canvas units; 0 takes the caption's.</summary>
    public float ItemFontSize { get; set; }

    public Color ListColor { get; set; } = Color.White;
    public Color ItemColor { get; set; } = Color.White;
    public Color CurrentItemColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>The border an entry of the open list wears while it has the focus; a width of 0 draws none.</summary>
    public Color ItemFocusColor { get; set; } = Color.Black;

    public float ItemFocusWidth { get; set; }
    public SelectableLooks ItemLooks { get; set; } = SelectableLooks.Default;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _popup.IsAlive() && _popup.ActiveSelf;

    /// <summary>The popup's entries while it is open.</summary>
    public IReadOnlyList<DropdownItem> Items => IsExpanded ? _items : [];

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        value = Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));
        var changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify)
            _onValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionLabel.IsAlive())
            CaptionLabel.Text = _value >= 0 && _value < _options.Count ? _options[_value] : "";
    }

    public void OnPointerClick(PointerEventData e) => OpenByPlayer();

    public void OnSubmit(UiEventData e) => OpenByPlayer();

    private void OpenByPlayer()
    {
        if (IsActiveAndEnabled && IsInteractable())
            Show();
    }

    /// <summary>Opens the popup list; nothing happens without options or while it is open.</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0 || !SceneObject.ActiveInHierarchy)
            return;
        var own = Layout.Rect;
        var canvas = Canvas.Of(SceneObject);
        var scale = canvas?.Scale ?? 1f;

        // A root object in the dropdown's own scene, so it goes when the scene goes.
        var holder = Transform.Root.SceneObject.CreateChild("Dropdown List");
        holder.Transform.SetParent(null, keepWorld: false);
        _popup = holder;
        var popupCanvas = holder.AddComponent<Canvas>();
        if (canvas is not null)
        {
            popupCanvas.ReferenceResolution = canvas.ReferenceResolution;
            popupCanvas.ScaleToFit = canvas.ScaleToFit;
            popupCanvas.ScaleFactor = canvas.ScaleFactor;
            popupCanvas.SortOrder = canvas.SortOrder + PopupSortOffset;
        }
        else
        {
            popupCanvas.ScaleToFit = false;
            popupCanvas.SortOrder = PopupSortOffset;
        }
        LayoutRect.Of(holder);

        var blocker = LayoutRect.Create("Blocker", LayoutRect.Of(holder)).FillParent();
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<DropdownBlocker>().Owner = this;

        var itemHeight = ItemHeight > 0 ? ItemHeight : own.Height / scale;
        var fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionLabel.OrNull()?.FontSize ?? 24f;
        var visible = Math.Min(_options.Count, Math.Max(1, MaxVisibleItems));
        var height = visible * itemHeight;
        var x = own.X / scale;
        var y = own.YMax / scale;
        if ((own.YMax + height * scale) > Screen.Height && own.Y - height * scale >= 0)
            y = own.Y / scale - height;

        var list = LayoutRect.Create("List", LayoutRect.Of(holder)).Place(x, y, own.Width / scale, height);
        list.SceneObject.AddComponent<Image>().Color = ListColor;
        var listComponent = list.SceneObject.AddComponent<DropdownList>();
        listComponent.Owner = this;
        var content = LayoutRect.Create("Content", list);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, _options.Count * itemHeight);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.FitHeight = true;
        var scroll = list.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        listComponent.Scroll = scroll;

        _items = [];
        for (var i = 0; i < _options.Count; i++)
        {
            var itemRect = LayoutRect.Create($"Item {i}", content);
            itemRect.SizeDelta = new Vector2(0, itemHeight);
            itemRect.SceneObject.AddComponent<Image>().Color = i == _value ? CurrentItemColor : ItemColor;
            var item = itemRect.SceneObject.AddComponent<DropdownItem>();
            item.Owner = this;
            item.Index = i;
            item.Looks = ItemLooks;
            item.Navigation = NavigationMode.Explicit;
            var labelRect = LayoutRect.Create("Label", itemRect).FillParent();
            labelRect.SizeDelta = new Vector2(-20, 0);
            var label = labelRect.SceneObject.AddComponent<Label>();
            label.Text = _options[i];
            label.FontSize = fontSize;
            label.Color = ItemTextColor;
            label.VerticalAlign = VerticalAlign.Middle;
            label.Wrap = false;
            label.RaycastTarget = false;
            _items.Add(item);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].SelectOnUp = i > 0 ? _items[i - 1] : null;
            _items[i].SelectOnDown = i + 1 < _items.Count ? _items[i + 1] : null;
        }
        layout.Rebuild();
        var current = _items[Math.Clamp(_value, 0, _items.Count - 1)];
        scroll.ScrollIntoView(current.Layout);
        scroll.ApplyPosition();
        EventSystem.Current?.SetSelected(current.SceneObject);
    }

    /// <summary>Closes the popup list and selects the dropdown again.</summary>
    public void Hide()
    {
        if (!_popup.IsAlive())
            return;
        var popup = _popup;
        _popup = null;
        _items = [];
        var events = EventSystem.Current;
        var selected = events?.CurrentSelected;
        var selectionInPopup = selected is not null && selected.Transform.IsChildOf(popup.Transform);
        popup.SetActive(false);
        Objects.Destroy(popup);
        if (events is not null && (selected is null || selectionInPopup) && IsActiveAndEnabled)
            events.SetSelected(SceneObject);
    }

    internal void Choose(int index)
    {
        Value = index;
        Hide();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_popup.IsAlive())
        {
            _popup.SetActive(false);
            Objects.Destroy(_popup);
        }
        _popup = null;
        _items = [];
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onValueChanged = new UiEvent<int>();
        _popup = null;
        _items = [];
    }
}

/// <summary>An entry of an open dropdown list.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler, ISubmitHandler
{
    internal Dropdown? Owner;

    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData e) => Choose();

    public void OnSubmit(UiEventData e) => Choose();

    public override void OnSelect(UiEventData e)
    {
        base.OnSelect(e);
        ShowFocus(true);
    }

    public override void OnDeselect(UiEventData e)
    {
        base.OnDeselect(e);
        ShowFocus(false);
    }

    private void ShowFocus(bool focused)
    {
        if (!Owner.IsAlive() || GetComponent<Image>() is not { } face)
            return;
        face.BorderColor = Owner.ItemFocusColor;
        face.BorderWidth = focused ? Owner.ItemFocusWidth : 0f;
    }

    private void Choose()
    {
        if (Owner.IsAlive() && IsInteractable())
            Owner.Choose(Index);
    }
}

/// <summary>The open list: cancel from any entry closes it, and it scrolls to keep the selected entry in view.</summary>
public sealed class DropdownList : Component, ICancelHandler
{
    internal Dropdown? Owner;
    internal ScrollView? Scroll;

    public void OnCancel(UiEventData e)
    {
        Owner.OrNull()?.Hide();
        e.Used = true;
    }

    protected override void OnLateUpdate()
    {
        var selected = EventSystem.Current?.CurrentSelected;
        if (selected is null || !Scroll.IsAlive() || selected.GetComponent<DropdownItem>() is not { } item || !item.Transform.IsChildOf(Transform))
            return;
        Scroll.ScrollIntoView(item.Layout);
    }
}

/// <summary>The invisible cover behind an open list: a click on it closes the list.</summary>
public sealed class DropdownBlocker : Component, IPointerClickHandler
{
    internal Dropdown? Owner;

    public void OnPointerClick(PointerEventData e) => Owner.OrNull()?.Hide();
}
