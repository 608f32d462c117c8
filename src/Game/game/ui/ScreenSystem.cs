using Kestrove.Utilities;
using Quorrin.Havrel;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

public enum ScreenType
{
    None = 0,
    MainMenu = 1,
    WorldSelect = 2,
    LevelSelect = 3,
    WorldIntro = 4,
    GameHud = 5,
    RelicReward = 6,
    Credits = 7,
    Pause = 8,
    Settings = 9,
}

public enum SettingsTab
{
    General = 0,
    Video = 1,
    Audio = 2,
}

public enum GameState
{
    InMenus = 0,
    IsPlaying = 1,
}

/// <summary>Reads the two arrow keys the screen system steps with, straight from the keyboard.</summary>
internal static class ScreenKeys
{
    public static bool Down(Key key) => InputMapping.GetPlayer(0)?.Keyboard.GetKeyDown(key) ?? false;
}

/// <summary>One screen of the screen system. Its object is shown while its type is the current one.</summary>
public abstract class UiScreen : Component
{
    public abstract ScreenType ScreenType { get; }

    public void OpenScreen(ScreenType screenType) => UiManager.Instance!.OpenScreen(screenType);
}

public class UiMainMenuScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.MainMenu;
}

public class UiWorldSelectScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.WorldSelect;
}

public class UiLevelSelectScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.LevelSelect;
}

public class UiWorldIntroScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.WorldIntro;
}

public class UiRelicRewardScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.RelicReward;
}

public class UiCreditsScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.Credits;
}

public class UiPauseScreen : UiScreen
{
    public override ScreenType ScreenType => ScreenType.Pause;
}

/// <summary>The settings screen: three tabs stepped through with the arrow keys, each marked by a dot.</summary>
public class UiSettingsScreen : UiScreen
{
    internal Label? _tabTitle;
    internal SceneObject? _generalTab;
    internal SceneObject? _videoTab;
    internal SceneObject? _audioTab;
    internal List<Image> _tabDots = [];
    internal SettingsTab _currentSettingsTab = SettingsTab.General;
    internal Color _textColor = new(0.14f, 0.13f, 0.1f, 1f);

    public override ScreenType ScreenType => ScreenType.Settings;

    public SettingsTab CurrentTab => _currentSettingsTab;

    protected override void OnUpdate()
    {
        if (ScreenKeys.Down(Key.RightArrow))
        {
            _currentSettingsTab = _currentSettingsTab.Next();
            Refresh();
        }
        if (ScreenKeys.Down(Key.LeftArrow))
        {
            _currentSettingsTab = _currentSettingsTab.Previous();
            Refresh();
        }
    }

    internal void Refresh()
    {
        if (_tabTitle.IsAlive())
            _tabTitle.Text = _currentSettingsTab.ToString();
        SetActive(_generalTab, _currentSettingsTab == SettingsTab.General);
        SetActive(_videoTab, _currentSettingsTab == SettingsTab.Video);
        SetActive(_audioTab, _currentSettingsTab == SettingsTab.Audio);
        var index = _currentSettingsTab.Index();
        for (var i = 0; i < _tabDots.Count; i++)
        {
            if (_tabDots[i].IsAlive())
                _tabDots[i].Color = _textColor.WithAlpha(i == index ? 1f : 0.25f);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive())
            o.SetActive(active);
    }
}

/// <summary>
/// Shows one screen at a time by its type. It opens the main menu when it starts, and the right-arrow key
/// steps through the types; nothing else in the game drives it.
/// </summary>
public class UiManager : MonoSingleton<UiManager>
{
    internal UiScreen? _mainMenu;
    internal UiScreen? _worldSelect;
    internal UiScreen? _levelSelect;
    internal UiScreen? _worldIntro;
    internal UiScreen? _relicReward;
    internal UiScreen? _settings;
    internal UiScreen? _credits;
    internal UiScreen? _pause;
    internal ScreenType _currentScreenType = ScreenType.None;

    public ScreenType CurrentScreenType => _currentScreenType;

    protected override void OnFirstRun() => OpenScreen(ScreenType.MainMenu);

    protected override void OnUpdate()
    {
        if (!ScreenKeys.Down(Key.RightArrow))
            return;
        // None is no screen: the cycle steps over it and so goes round from the last type to the first.
        var next = _currentScreenType.Next();
        if (next == ScreenType.None)
            next = next.Next();
        OpenScreen(next);
    }

    public void OpenScreen(ScreenType screenType)
    {
        if (screenType == ScreenType.None)
        {
            Log.Warning("Cannot go to ScreenType.None");
            return;
        }
        var shown = ScreenFor(screenType);
        _currentScreenType = screenType;
        foreach (var screen in new[] { _mainMenu, _worldSelect, _levelSelect, _worldIntro, _relicReward, _settings, _credits, _pause })
        {
            if (screen.IsAlive())
                screen.SceneObject.SetActive(false);
        }
        if (shown.IsAlive())
            shown.SceneObject.SetActive(true);
    }

    private UiScreen? ScreenFor(ScreenType screenType) => screenType switch
    {
        ScreenType.None or ScreenType.GameHud => null,
        ScreenType.MainMenu => _mainMenu,
        ScreenType.WorldSelect => _worldSelect,
        ScreenType.LevelSelect => _levelSelect,
        ScreenType.WorldIntro => _worldIntro,
        ScreenType.RelicReward => _relicReward,
        ScreenType.Credits => _credits,
        ScreenType.Pause => _pause,
        ScreenType.Settings => _settings,
        _ => throw new ArgumentOutOfRangeException(nameof(screenType), screenType, "Not a screen type."),
    };
}

/// <summary>Forwards screen changes to its screen manager; starting a game does nothing yet.</summary>
public class GameManager : MonoSingleton<GameManager>
{
    internal UiManager? _uiManager;

    public void OpenScreen(ScreenType screenType) => _uiManager!.OpenScreen(screenType);

    public void StartGame()
    {
    }
}
