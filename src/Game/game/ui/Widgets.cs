using Kestrove.Input;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

/// <summary>
/// Pins keyboard and pad focus to one control while enabled: it is selected again every frame, and nothing
/// stays selected while the mouse is in use.
/// </summary>
public class ForceFirstAndCurrentSelected : Component
{
    internal Selectable? _selectable;

    protected override void OnEnabled()
    {
        if (MonoSingleton<InputManager>.HasInstance())
            Ui.MenuController.SetFirstAndCurrentSelected(_selectable.IsAlive() ? _selectable.SceneObject : null);
    }

    protected override void OnUpdate()
    {
        if (!MonoSingleton<InputManager>.HasInstance() || InputManager.Instance?.CurrentActiveController is not { } controller)
            return;
        var target = controller.Type == ControllerType.Mouse || !_selectable.IsAlive() ? null : _selectable.SceneObject;
        Ui.MenuController.SetFirstAndCurrentSelected(target);
    }
}

/// <summary>
/// Scrolls a list so that the focused entry shows: the entry's place in the list picks the position, the first
/// at the top and the last at the bottom. A scroll by the player moves the focus to the scroll bar.
/// </summary>
public class ScrollScrollRectOnFocusedChild : Component
{
    internal ScrollView? _scrollRect;
    internal LayoutRect? _content;
    internal bool _skipNextScroll;

    private Action<float>? _onScrolled;

    /// <summary>What adding the component wires by itself: the scroll view on its object and that view's list.</summary>
    internal void Reset()
    {
        _scrollRect = GetComponent<ScrollView>();
        _content = _scrollRect?.Content;
    }

    protected override void OnCreated()
    {
        if (!_scrollRect.IsAlive())
            Reset();
        _onScrolled ??= OnScrolled;
        _scrollRect?.OnValueChanged.AddListener(_onScrolled);
    }

    protected override void OnDestroyed()
    {
        if (_scrollRect.IsAlive() && _onScrolled is not null)
            _scrollRect.OnValueChanged.RemoveListener(_onScrolled);
    }

    protected override void OnUpdate()
    {
        if (!_scrollRect.IsAlive() || !_content.IsAlive() || !_content.SceneObject.ActiveInHierarchy)
            return;
        if (SelectedEntry() is not { } entry)
            return;
        if (_scrollRect.ViewportHeight >= _scrollRect.ContentHeight)
            return;
        var position = PositionFor(entry.Transform.GetSiblingIndex(), _content.Transform.ChildCount);
        // Only a real move is announced, so only then is there a notice of our own to skip.
        if (_scrollRect.VerticalNormalizedPosition == position)
            return;
        _skipNextScroll = true;
        _scrollRect.VerticalNormalizedPosition = position;
    }

    /// <summary>
    /// The scroll position (1 at the top) for entry <paramref name="index"/> of <paramref name="count"/>: its place
    /// from the first to the last, 1 for a list of one.
    /// </summary>
    public static float PositionFor(int index, int count) =>
        count <= 1 ? 1f : Math.Clamp(1f - index / (float)(count - 1), 0f, 1f);

    private SceneObject? SelectedEntry()
    {
        var selected = UiEventSystem.Current?.CurrentSelected;
        return selected is not null && _content.IsAlive() && selected.Transform.Parent == _content.Transform ? selected : null;
    }

    private void OnScrolled(float _)
    {
        if (_skipNextScroll)
        {
            _skipNextScroll = false;
            return;
        }
        if (SelectedEntry() is not null && _scrollRect.IsAlive() && _scrollRect.VerticalScrollbar is { } bar && bar.IsAlive())
            Ui.MenuController.SetFirstAndCurrentSelected(bar.SceneObject);
    }
}

/// <summary>
/// Swaps a label's text while the pointer is over it, and back 0.2 s after the pointer leaves. Coming back
/// within that time keeps the other text.
/// </summary>
public class ChangeTextOnHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float RevertDelay = 0.2f;

    internal Label? _text;
    internal string _otherText = "";
    internal string _originalText = "";
    internal float _timer = -1f;

    /// <summary>What adding the component wires by itself: the label on its object or the nearest parent's.</summary>
    internal void Reset() => _text = GetComponentInParent<Label>();

    protected override void OnCreated()
    {
        if (!_text.IsAlive())
            Reset();
        _originalText = _text.IsAlive() ? _text.Text : "";
    }

    protected override void OnEnabled()
    {
        _timer = -1f;
        SetText(_originalText);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        // A revert still pending would take the text away under the pointer.
        _timer = -1f;
        SetText(_otherText);
    }

    public void OnPointerExit(PointerEventData e) => _timer = RevertDelay;

    protected override void OnUpdate()
    {
        if (_timer <= 0f)
            return;
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
            SetText(_originalText);
    }

    private void SetText(string text)
    {
        if (_text.IsAlive())
            _text.Text = text;
    }
}

/// <summary>
/// The invisible area that touch swipes cross. Swipes reach the game as the swipe actions, so it only holds the
/// input player; it is shown and hidden with the on-screen controls.
/// </summary>
public class InvisibleScreenSwipe : Component
{
    public const int PlayerIndex = 0;

    internal Player? _inputPlayer;

    public float ScreenDpi => Screen.Dpi;

    public Vector2Int ScreenResolution => new(Screen.Width, Screen.Height);

    protected override void OnCreated() => _inputPlayer = InputMapping.GetPlayer(PlayerIndex);
}

/// <summary>A level's look as a designer once planned it: templates for every tile kind. Nothing reads it.</summary>
public sealed class LevelSetting
{
    public SceneObject? Start;
    public SceneObject? Finish;
    public SceneObject? Floor;
    public SceneObject? Wall;
    public SceneObject? Glide;
    public SceneObject? Jump;
    public SceneObject? Spike;
    public SceneObject? Key;
    public SceneObject? Lock;
    public SceneObject? Solid;
    public SceneObject? Coin;
    public SceneObject? Danger;
    public SceneObject? Push;
    public SceneObject? GlideCrumble;
    public SceneObject? DartTrap;
    public SceneObject? FlameTrap;
    public SceneObject? Boulder;
    public List<SceneObject> Coins = [];
    public Material? Skybox;
    public SceneObject? CameraSetup;
    public CameraEffects? PostProcessing;
    public SceneObject? Environment;
}
