using Controllers;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Ui;

/// <summary>Pages opened by tab buttons; the pages keep their authored visibility until a tab is pressed.</summary>
public class TabUi : Component
{
    public sealed class Tab
    {
        public Button? Button;
        public SceneObject? Page;
    }

    internal List<Tab> tabs = [];

    protected override void OnCreated()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            if (tabs[i].Button.IsAlive())
                tabs[i].Button!.OnClick.AddListener(() => OpenTab(index));
        }
    }

    public void OpenTab(int index)
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].Page.IsAlive())
                tabs[i].Page!.SetActive(i == index);
        }
    }
}

/// <summary>The "Cancel" button presses the button on this object while it is shown.</summary>
public class CancelButton : Component
{
    internal Button? _button;
    private long _enabledFrame = -1;
    private bool _listWasOpen;

    protected override void OnCreated()
    {
        if (!_button.IsAlive())
            _button = GetComponent<Button>();
    }

    // A cancel that just opened this panel (by going back to it) is not a second cancel.
    protected override void OnEnabled() => _enabledFrame = Time.FrameCount;

    protected override void OnUpdate()
    {
        // A cancel that closed an open dropdown list (the interface handles it first) only closes the list.
        if (_enabledFrame == Time.FrameCount || _listWasOpen)
            return;
        if (GameplayInput.Current.Cancel.Down && SceneObject.ActiveInHierarchy && _button.IsAlive())
            _button.OnClick.Invoke();
    }

    protected override void OnLateUpdate() => _listWasOpen = World.Current.Registry<DropdownList>().Count > 0;
}

/// <summary>
/// The on-screen touch controls: the swipe area and the menu button (mouse-only play) and the direction pad.
/// The switches are static, so they outlive scene loads and are applied when the component is enabled again.
/// </summary>
public class ToggleOnscreenControls : Component
{
    private static bool _mouseOnly;
    private static bool _showDpad;

    internal SceneObject? InvisibleOnScreenSwipeGo;
    internal SceneObject? OnScreenMenuGo;
    internal SceneObject? DpadGo;

    public static ToggleOnscreenControls? Instance { get; private set; }

    internal static bool MouseOnly => _mouseOnly;
    internal static bool ShowDpad => _showDpad;

    public static void SetMouseOnly(bool enabled)
    {
        if (enabled == _mouseOnly)
            return;
        _mouseOnly = enabled;
        if (Instance.IsAlive())
        {
            SetActive(Instance.InvisibleOnScreenSwipeGo, enabled);
            SetActive(Instance.OnScreenMenuGo, enabled);
        }
    }

    public static void SetShowDpad(bool enabled)
    {
        if (enabled == _showDpad)
            return;
        _showDpad = enabled;
        if (Instance.IsAlive())
            SetActive(Instance.DpadGo, enabled);
    }

    internal static void ResetForTests()
    {
        _mouseOnly = false;
        _showDpad = false;
        Instance = null;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive())
            o.SetActive(active);
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnEnabled()
    {
        if (!Instance.IsAlive())
            Instance = this;
        SetActive(InvisibleOnScreenSwipeGo, _mouseOnly);
        SetActive(OnScreenMenuGo, _mouseOnly);
        SetActive(DpadGo, _showDpad);
    }
}

/// <summary>
/// Shows the controls that only play needs (the menu button, the direction pad, the frame-rate readout) while play
/// is on screen, and hides them over the menus, the map flight and the outros.
/// </summary>
public class InPlayControls : Component
{
    internal SceneObject? _controls;
    private GameLevelController? _flow;

    protected override void OnLateUpdate()
    {
        if (!_controls.IsAlive())
            return;
        if (!_flow.IsAlive())
            _flow = Objects.FindFirst<GameLevelController>();
        var shown = _flow.IsAlive() && _flow.InPlay;
        if (_controls.ActiveSelf != shown)
            _controls.SetActive(shown);
    }
}

/// <summary>A button that switches the menu state.</summary>
public class ChangeUiStateButton : Component
{
    internal MenuController.UiState _uiState;
    internal bool _addBack = true;

    public void OnClick()
    {
        Log.Info($"ChangeUiStateButton: ChangeState() - _uiState={_uiState}, addBack={(_addBack ? "True" : "False")}");
        MenuController.Instance.ChangeState(_uiState, _addBack);
    }
}
