using System.Collections;
using Controllers;
using Kestrove.Input;
using Kestrove.Utilities;
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

namespace Ui;

/// <summary>
/// The menus' state machine: one panel per state, a back stack of earlier states, and a focused control for
/// keyboard and gamepad players. In "MainMenu" it announces the opened menu and opens the language selection
/// on the very first start. The same component runs the pause menu of "Game".
/// </summary>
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

    public const float MenuOpenedDelay = 1f;

    private static MenuController? _instance;

    /// <summary>Shows the cursor whatever device is in use. Nothing in the game sets it.</summary>
    public static bool AlwaysShowMouse;

    /// <summary>Raised once per start of "MainMenu", a second after the menu first runs there.</summary>
    public static event Action? OnMenuOpened;

    private UiState _uiState = UiState.Menu;
    private List<UiState> _prevState;
    private long _backFrame = -1;

    internal SceneObject? _main;
    internal SceneObject? _worldSelect;
    internal SceneObject? _levelSelect;
    internal SceneObject? _settings;
    internal SceneObject? _gameOverlay;
    internal SceneObject? _credits;
    internal SceneObject? _languageSelect;
    internal SceneObject? _controls;

    /// <summary>Candidates for keyboard and gamepad focus, in priority order.</summary>
    internal List<SceneObject> _focusCandidates = [];

    internal SceneObject? _controlsMenuButton;

    public MenuController() => _prevState = [];

    /// <summary>The live menu controller, found or made on first use.</summary>
    public static MenuController Instance
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;
            _instance = Objects.FindFirst<MenuController>() ?? new SceneObject(nameof(MenuController)).AddComponent<MenuController>();
            return _instance;
        }
    }

    /// <summary>The back stack, bottom first.</summary>
    internal IReadOnlyList<UiState> BackStack => _prevState;

    public UiState GetState() => _uiState;

    /// <summary>Whether the controls page is shown (it pauses play).</summary>
    public bool IsControlsScreenOpen => _controls.IsAlive() && _controls.ActiveSelf;

    // ------------------------------------------------------------------ states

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
        FocusFirstCandidate();
    }

    /// <summary>Whether <see cref="Back"/> ran in this frame: a cancel that a panel took as its back step is used up.</summary>
    public bool WentBackThisFrame => _backFrame == Time.FrameCount;

    public void Back()
    {
        Log.Info("Back");
        _backFrame = Time.FrameCount;
        if (_prevState.Count > 0)
        {
            ChangeState(_prevState[^1], addBack: false);
            // The bottom entry stays: with one left, Back keeps returning to it.
            if (_prevState.Count > 1)
                _prevState.RemoveAt(_prevState.Count - 1);
            return;
        }
        Log.Warning("No prev state: guessing we are in settings");
        if (_settings.IsAlive() && _settings.ActiveSelf)
            _settings.SetActive(false);
        if (_controls.IsAlive() && _controls.ActiveSelf)
            _controls.SetActive(false);
    }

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

    public void OpenMainMenu() => ChangeState(UiState.Menu, addBack: true);
    public void OpenWorldSelect() => ChangeState(UiState.WorldSelect, addBack: true);
    public void OpenLevelSelect() => ChangeState(UiState.LevelSelect, addBack: true);
    public void OpenSettings() => ChangeState(UiState.Settings, addBack: true);
    public void OpenGameOverlay() => ChangeState(UiState.Gameplay, addBack: true);
    public void OpenCredits() => ChangeState(UiState.Credits, addBack: true);
    public void OpenControls() => ChangeState(UiState.Controls, addBack: true);

    // ------------------------------------------------------------------ commands

    /// <summary>Starts "Game" at the given level.</summary>
    public void LoadLevel(int world, int level)
    {
        GameLevelController.StartLevel = (world, level);
        Scenes.Load(SceneLoadHelper.GameSceneName);
    }

    /// <summary>Starts "Game" at the level played last.</summary>
    public void StartGame()
    {
        var (world, level) = SaveHolder.LastPlayed;
        LoadLevel(world, level);
    }

    public void ExitGame()
    {
        Log.Info("Quitting");
        // At the frame's end, so the button's own sound and the rest of the frame still find everything alive.
        World.Current.RequestQuit();
    }

    public void ReloadLevel() => GameLevelController.Instance.ReloadBoard();

    public void OpenSteamPage() => LinkOpener.Open(GameLinks.StorePage);

    public void OpenDiscord() => LinkOpener.Open(GameLinks.ChatInvite);

    // ------------------------------------------------------------------ focus

    private SceneObject? FirstActiveCandidate()
    {
        foreach (var candidate in _focusCandidates)
        {
            if (candidate.IsAlive() && candidate.ActiveInHierarchy)
                return candidate;
        }
        return null;
    }

    private void FocusFirstCandidate()
    {
        var candidate = FirstActiveCandidate();
        if (candidate is not null)
            SetFirstAndCurrentSelected(candidate);
    }

    /// <summary>Makes the object (or nothing) the first-selected and the selected object, through the input manager when there is one.</summary>
    internal static void SetFirstAndCurrentSelected(SceneObject? target)
    {
        if (MonoSingleton<InputManager>.HasInstance() && InputManager.Instance is { } input)
        {
            input.SetFirstAndCurrentSelected(target is null ? null : input.EventSystem.SelectableOn(target));
            return;
        }
        if (UiEventSystem.Current is { } events)
        {
            events.FirstSelected = target;
            events.SetSelected(target);
        }
    }

    protected override void OnUpdate()
    {
        if (!MonoSingleton<InputManager>.HasInstance() || InputManager.Instance is not { } input)
            return;
        // Before any device is used the focus is shown as for keys, so the first key press already moves it.
        var controller = input.CurrentActiveController;
        if (controller is not null && controller.Type == Vellowick.Engine.Input.ControllerType.Mouse)
        {
            if (input.EventSystem.CurrentSelected is not null || input.EventSystem.FirstSelected is not null)
                input.SetFirstAndCurrentSelected(null);
            return;
        }
        if (input.UiIsCurrentSelectedActive)
            return;
        FocusFirstCandidate();
    }

    // ------------------------------------------------------------------ lifecycle

    protected override void OnCreated()
    {
        Cursor.Visible = true;
        if (_controlsMenuButton.IsAlive())
            _controlsMenuButton.SetActive(false);
    }

    protected override void OnFirstRun()
    {
        if (Scenes.ActiveName != SceneLoadHelper.MainMenuSceneName)
            return;
        StartRoutine(AnnounceMenuOpened());
        if (_languageSelect.IsAlive() && SaveHolder.CheckAndSetGameStarted())
            ChangeState(UiState.LanguageSelect, addBack: true);
        Objects.UnloadUnusedAssets();
    }

    private static IEnumerator AnnounceMenuOpened()
    {
        yield return Wait.Seconds(MenuOpenedDelay);
        RaiseMenuOpened();
    }

    internal static void RaiseMenuOpened() => OnMenuOpened?.Invoke();

    internal static void ResetForTests()
    {
        AlwaysShowMouse = false;
        _instance = null;
        OnMenuOpened = null;
    }
}
