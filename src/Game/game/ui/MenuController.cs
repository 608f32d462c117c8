using Vellowick.Engine;

namespace Ui;

// Only what the level flow and the cursor rule call; the menus work completes it.
public class MenuController : Component
{
    public enum UiState
    {
        Menu = 0,
        WorldSelect = 1,
        LevelSelect = 2,
        Settings = 3,
        Gameplay = 4,
        Credits = 5,
        LanguageSelect = 6,
        Controls = 7,
    }

    private static MenuController? _instance;
    private static Action? _onMenuOpened;

    /// <summary>Shows the cursor whatever device is in use.</summary>
    public static bool AlwaysShowMouse;

    /// <summary>Raised a second after the main menu opens.</summary>
    public static event Action? OnMenuOpened
    {
        add => _onMenuOpened += value;
        remove => _onMenuOpened -= value;
    }

    private UiState _uiState = UiState.Menu;
    private readonly List<UiState> _prevState = [];

    internal SceneObject? _main;
    internal SceneObject? _worldSelect;
    internal SceneObject? _levelSelect;
    internal SceneObject? _settings;
    internal SceneObject? _gameOverlay;
    internal SceneObject? _credits;
    internal SceneObject? _languageSelect;
    internal SceneObject? _controls;

    public static MenuController Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Objects.FindOrCreate<MenuController>();
            return _instance;
        }
    }

    public UiState GetState() => _uiState;

    /// <summary>Announces the opened main menu.</summary>
    internal static void RaiseMenuOpened() => _onMenuOpened?.Invoke();

    /// <summary>The controls page is shown (it pauses play).</summary>
    public bool IsControlsScreenOpen => _controls.IsAlive() && _controls.ActiveSelf;

    /// <summary>Shows the new state's panel and hides the others; entering play empties the back stack.</summary>
    public void ChangeState(UiState newState, bool addBack)
    {
        Log.Info($"Changing state to {newState} (addBack={(addBack ? "True" : "False")})");
        foreach (var state in Enum.GetValues<UiState>())
        {
            var panel = PanelOf(state);
            if (panel.IsAlive())
                panel.SetActive(state == newState);
        }
        if (newState == UiState.Gameplay)
            _prevState.Clear();
        else if (addBack)
            _prevState.Add(_uiState);
        _uiState = newState;
    }

    public void OpenGameOverlay() => ChangeState(UiState.Gameplay, addBack: true);

    private SceneObject? PanelOf(UiState state) => state switch
    {
        UiState.Menu => _main,
        UiState.WorldSelect => _worldSelect,
        UiState.LevelSelect => _levelSelect,
        UiState.Settings => _settings,
        UiState.Gameplay => _gameOverlay,
        UiState.Credits => _credits,
        UiState.LanguageSelect => _languageSelect,
        UiState.Controls => _controls,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };
}
