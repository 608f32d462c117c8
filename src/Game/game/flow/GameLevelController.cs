using System.Collections;
using Kestrove.Audio;
using Kestrove.Input;
using SaveManager;
using Ui;
using Vellowick.Engine;

namespace Controllers;

/// <summary>
/// Runs the "Game" scene: starts the level named by <see cref="StartLevel"/>, swaps the world scenes, moves from
/// level to level with the camera, plays a world's intro before its first level and its outro after its last,
/// records completions, reads the in-game commands and fits the camera to the screen. <see cref="CannotReload"/>
/// and <see cref="Paused"/> are the game's pause rule.
/// </summary>
public sealed class GameLevelController : Component
{
    public const float ExtraZoomFactor = 0.75f;

    /// <summary>
    /// Frames to wait for a freshly loaded world scene's level camera before the level change gives up. A world
    /// builds its levels over frames, never more than one frame a level, so this is far past the largest world.
    /// </summary>
    public const int LevelCameraWaitFrames = 300;

    private static GameLevelController? _instance;

    /// <summary>The level that the next start of "Game" opens, and the level being started.</summary>
    public static (int World, int Level) StartLevel;

    /// <summary>Raised when a level's board has been built (world, level).</summary>
    public static event Action<int, int>? OnStartLevel;

    /// <summary>Raised during a level change into another world (old world, −1 at the first level; new world).</summary>
    public static event Action<int, int>? OnExitWorld;

    /// <summary>Raised when the camera fit was recomputed (aspect, orthographic size).</summary>
    public static event Action<float, float>? OnAspectChanged;

    static GameLevelController() => StartLevel = (0, 0);

    internal static void ResetStatics()
    {
        _instance = null;
        StartLevel = (0, 0);
        ExtraZoom = false;
        OnStartLevel = null;
        OnExitWorld = null;
        OnAspectChanged = null;
    }

    /// <summary>Closer camera; written by the settings.</summary>
    public static bool ExtraZoom { get; set; }

    private int curWorld = -1;
    private int curLevel = -1;

    /// <summary>The world catalogue; a controller made on demand has none and starts no level of its own.</summary>
    public RuntimeWorldLevels? worldLevels;

    public SceneObject? thanksMessage;

    /// <summary>The pause menu, world selection, level selection and settings panels.</summary>
    public SceneObject? menu;
    public SceneObject? worldSelect;
    public SceneObject? levelSelect;
    public SceneObject? settings;

    internal MenuController? _menuController;

    // Level changes under way, those waiting for their turn included.
    internal int animatingLevel;

    public WorldIntroOutroController? worldIntroOutroController;

    internal AbstractAudioAsset? _transitionSfx;
    internal SceneObject? _loadingCamera;
    internal SceneObject? _loadingScreen;

    private int _loadedWorld = -1;
    private MoveToLevel? _moveToLevel;

    /// <summary>Orthographic size by the camera's aspect (width / height).</summary>
    internal AnimationCurve _aspectCurve = DefaultAspectCurve();

    private float _cachedAspect;
    private bool _cachedZoom;

    // One level change at a time.
    private bool _levelChangeRunning;

    public static GameLevelController Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Objects.FindOrCreate<GameLevelController>();
            return _instance;
        }
    }

    /// <summary>A panel is shown or a level change runs: restart and undo are refused.</summary>
    public bool CannotReload => MenuPanelShown || animatingLevel > 0;

    /// <summary>
    /// Play is on screen: the playing menu state, no menu panel (the controls page included) and no intro or
    /// outro. The controls that only play needs show only then.
    /// </summary>
    public bool InPlay =>
        !MenuPanelShown && !IntroOutroRunning && MenuController.Instance is var m && m.GetState() == MenuController.UiState.Gameplay && !m.IsControlsScreenOpen;

    private bool MenuPanelShown => IsShown(menu) || IsShown(worldSelect) || IsShown(levelSelect) || IsShown(settings);

    /// <summary>The character's input is read only while this does not hold.</summary>
    public bool Paused =>
        CannotReload
        || Board.Instance.IsAnimatingDeath
        || IntroOutroRunning
        || MenuController.Instance.IsControlsScreenOpen;

    public (int World, int Level) CurrentWorldAndLevel => (curWorld, curLevel);

    /// <summary>The world whose scene is loaded, −1 before the first.</summary>
    internal int LoadedWorld => _loadedWorld;

    private bool IntroOutroRunning => worldIntroOutroController.IsAlive() && worldIntroOutroController.Running;

    private RuntimeWorldLevels Worlds => worldLevels ?? RuntimeWorldLevels.Default;

    /// <summary>Sizes that show a level whole from a tall phone to a wide monitor.</summary>
    internal static AnimationCurve DefaultAspectCurve() => new(
        new Keyframe(0.45f, 11f),
        new Keyframe(0.75f, 7.5f),
        new Keyframe(1.33f, 5.2f),
        new Keyframe(1.78f, 4.4f),
        new Keyframe(2.4f, 4.4f));

    // ------------------------------------------------------------------ lifecycle

    protected override void OnFirstRun()
    {
        if (worldLevels is null)
            return;
        StartRoutine(GoToBoard(StartLevel.World, StartLevel.Level, instant: true));
    }

    protected override void OnUpdate()
    {
        HandleInput();
        FitCamera();
    }

    // ------------------------------------------------------------------ level changes

    /// <summary>
    /// The level change to (world, level): placed at once when <paramref name="instant"/>, else after the camera's
    /// glide. A level past the world's last opens the next world; past the last world, (0, 0). Asked for the
    /// current world's level count, it plays the world's outro instead.
    /// </summary>
    public IEnumerator GoToBoard(int world, int level, bool instant)
    {
        // Counted from the request on, so nothing can start a move while this one waits for its turn.
        animatingLevel += 1;
        var counted = true;
        var mine = false;
        try
        {
            // A level chosen while another change runs (the pause menu during a glide) waits for it, so the
            // board is never built for a level the camera has already left.
            while (_levelChangeRunning)
                yield return null;

            var worlds = Worlds;
            if (world == curWorld && world >= 0 && world < worlds.WorldCount && level >= worlds[world].LevelCount)
            {
                animatingLevel -= 1;
                counted = false;
                if (worldIntroOutroController.IsAlive())
                    yield return StartRoutine(worldIntroOutroController.ShowOutro(world));
                yield break;
            }

            _levelChangeRunning = true;
            mine = true;
            if (worldIntroOutroController.IsAlive())
                worldIntroOutroController.Close();

            if (world < 0 || level < 0)
            {
                Log.Warning($"GoToBoard({world}, {level}): no such level; starting at the first level.");
                (world, level) = (0, 0);
            }
            if (world < worlds.WorldCount && level >= worlds[world].LevelCount)
                (world, level) = (world + 1, 0);
            if (world >= worlds.WorldCount)
                (world, level) = (0, 0);

            yield return StartRoutine(MaybeLoadWorld(world));
            var camera = _moveToLevel;
            if (!camera.IsAlive())
            {
                Log.Error($"The level change to {world}-{level} stopped: scene '{SceneLoadHelper.GetWorldLevelsSceneName(world)}' has no level camera.");
                yield break;
            }

            _cachedAspect = 0f;
            StartLevel = (world, level);
            MenuController.Instance.OpenGameOverlay();
            if (world != curWorld)
                Raise(OnExitWorld, curWorld, world);

            // Level 0 plays the intro every time it is entered, also when it is replayed.
            if (level == 0 && worldIntroOutroController.IsAlive())
                yield return worldIntroOutroController.ShowIntro(world);

            if (thanksMessage.IsAlive())
                thanksMessage.SetActive(false);

            if (instant)
            {
                camera.JumpToLevel(level);
            }
            else
            {
                camera.LevelToShow = level;
                yield return null;
                PlaySound(_transitionSfx);
                while (camera.IsAlive() && camera.CameraIsMoving)
                    yield return null;
            }

            Board.Instance.Unload();
            SaveHolder.LastPlayed = (world, level);
            var builders = camera.LevelBuilders;
            if (level >= builders.Count || !builders[level].IsAlive())
            {
                Log.Error($"Scene '{SceneLoadHelper.GetWorldLevelsSceneName(world)}' holds no level {level}.");
                yield break;
            }
            builders[level].InitializeBoard();
            curWorld = world;
            curLevel = level;
            Raise(OnStartLevel, world, level);
        }
        finally
        {
            // Whatever happened on the way, play must not stay paused for ever.
            if (counted)
                animatingLevel -= 1;
            if (mine)
                _levelChangeRunning = false;
        }
    }

    private IEnumerator MaybeLoadWorld(int world)
    {
        if (_loadedWorld == world)
            yield break;
        if (_loadingScreen.IsAlive())
        {
            _loadingScreen.SetActive(true);
            yield return null;
        }

        SceneOperation? unload = null;
        if (_loadedWorld >= 0)
        {
            // The old world's scene goes away: its history is dropped, not replayed.
            var board = Board.Instance;
            board.ClearUndo();
            board.Unload();
            unload = Scenes.UnloadAsync(SceneLoadHelper.GetWorldLevelsSceneName(_loadedWorld));
        }
        _moveToLevel = null;
        _loadedWorld = world;
        var sceneName = SceneLoadHelper.GetWorldLevelsSceneName(world);
        var load = Scenes.LoadAsync(sceneName, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        if (unload is not null && !unload.IsDone)
            yield return unload;

        if (_loadingCamera.IsAlive())
        {
            PaintLoadingCamera(world);
            _loadingCamera.SetActive(true);
        }
        load.AllowSceneActivation = true;
        yield return load;
        yield return Objects.UnloadUnusedAssets();

        var frames = 0;
        _moveToLevel = MoveToLevel.Instance;
        while (!_moveToLevel.IsAlive())
        {
            if (frames >= LevelCameraWaitFrames)
            {
                Log.Error($"Scene '{sceneName}' holds no MoveToLevel; gave up after {frames} frames.");
                break;
            }
            yield return null;
            frames++;
            _moveToLevel = MoveToLevel.Instance;
        }
        Log.Info($"Spend {frames} frames on looking for MoveToLevel");
        // A world builds its levels over the frames after its scene is activated, and its level camera comes last:
        // the loading camera stays over them until then, so no level shows before it is laid out.
        if (_loadingCamera.IsAlive())
            _loadingCamera.SetActive(false);

        if (_loadingScreen.IsAlive())
            _loadingScreen.SetActive(false);
    }

    // The loading camera shows the sky of the world on its way, the picture its own camera opens on.
    private void PaintLoadingCamera(int world)
    {
        if (_loadingCamera!.GetComponent<Camera>() is not { } camera)
            return;
        var colours = WorldColours.For(world);
        camera.Clear = CameraClear.Gradient;
        camera.BackgroundColor = colours.BackdropTop;
        camera.BackgroundBottom = colours.BackdropBottom;
    }

    /// <summary>Called once by the board when the character stands on an open finish tile.</summary>
    public void LevelCompleted(int moves)
    {
        if (curWorld < 0 || curLevel < 0)
        {
            // Only a level started by this controller can be recorded.
            Log.Warning($"A level was completed in {moves} steps while none was started; nothing is recorded.");
            return;
        }
        if (Secrets.SecretSpawnedAndCollected())
            SaveHolder.RegisterSecret(curWorld, curLevel);
        SaveHolder.SaveBestScore(curWorld, curLevel, moves);
        curLevel += 1;
        SaveHolder.UnlockLevel(curWorld, curLevel);
        var worlds = Worlds;
        if (curWorld >= worlds.WorldCount || curLevel >= worlds[curWorld].LevelCount)
        {
            Achievements.AddProgress(curWorld switch
            {
                0 => AchievementId.WorldCompleteJungle,
                1 => AchievementId.WorldCompleteIce,
                2 => AchievementId.WorldCompleteDesert,
                _ => AchievementId.Error,
            });
            SaveHolder.UnlockLevel(curWorld + 1, 0);
        }
        StartRoutine(GoToBoard(curWorld, curLevel, instant: false));
    }

    // ------------------------------------------------------------------ commands

    /// <summary>Restarts the level and forgets the held and queued direction.</summary>
    public void ReloadBoard()
    {
        Board.Instance.UndoAll();
        PlayerController.Instance.ClearQueue();
    }

    public void ExitToMain() => Scenes.Load(SceneLoadHelper.MainMenuSceneName);

    /// <summary>The in-game buttons of this frame; the first command that applies wins.</summary>
    internal void HandleInput()
    {
        if (IntroOutroRunning)
            return;
        var input = GameplayInput.Current;
        var board = Board.Instance;

        if (input.Cancel.Down)
        {
            if (board.Dead)
            {
                ReloadBoard();
                return;
            }
            // In a sub-menu the cancel is its back button's: one step back, not the pause key that shares it.
            var menuController = _menuController.IsAlive() ? _menuController : MenuController.Instance;
            if (menuController.WentBackThisFrame || IsShown(worldSelect) || IsShown(levelSelect) || IsShown(settings) || menuController.IsControlsScreenOpen)
                return;
            if (IsShown(menu))
            {
                // Play resumes as from the menu's own button, so the overlay is shown again.
                Hide(worldSelect);
                Hide(settings);
                menuController.ChangeState(MenuController.UiState.Gameplay, addBack: false);
                return;
            }
        }

        if (input.OpenSettings.Down)
        {
            Log.Info("OpenSettings");
            Hide(menu);
            Hide(worldSelect);
            if (settings.IsAlive())
                settings.SetActive(!settings.ActiveSelf);
            return;
        }

        if (input.TogglePauseMenu.Down)
        {
            Log.Info("TogglePauseMenu");
            Hide(settings);
            Hide(worldSelect);
            var menuController = _menuController.IsAlive() ? _menuController : MenuController.Instance;
            if (IsShown(menu))
                menuController.ChangeState(MenuController.UiState.Gameplay, addBack: false);
            else
                menuController.ChangeState(MenuController.UiState.Menu, addBack: true);
            return;
        }

        if (input.Reset.Down)
        {
            if (!CannotReload)
                ReloadBoard();
            return;
        }

        if (input.AnyButtonDown)
        {
            if (CannotReload)
                return;
            if (board.Dead)
            {
                ReloadBoard();
                return;
            }
        }

        if (input.Undo.Down && !CannotReload)
        {
            if (board.Dead)
                ReloadBoard();
            board.Undo();
            PlayerController.Instance.ClearQueue();
        }
    }

    // ------------------------------------------------------------------ camera fit

    private void FitCamera()
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        var aspect = camera.Aspect;
        if (_cachedZoom == ExtraZoom && _cachedAspect == aspect)
            return;
        _cachedAspect = aspect;
        _cachedZoom = ExtraZoom;
        var size = _aspectCurve.Evaluate(aspect) * (ExtraZoom ? ExtraZoomFactor : 1f);
        camera.OrthographicSize = size;
        Raise(OnAspectChanged, aspect, size);
    }

    // ------------------------------------------------------------------ helpers

    private static bool IsShown(SceneObject? panel) => panel.IsAlive() && panel.ActiveSelf;

    private static void Hide(SceneObject? panel)
    {
        if (panel.IsAlive())
            panel.SetActive(false);
    }

    private static void PlaySound(AbstractAudioAsset? asset)
    {
        if (!asset.IsAlive() || !AudioSystem.HasInstance())
            return;
        AudioSystem.Instance?.SFX.Play(asset);
    }

    // A listener that throws is logged; the others still hear the news and the level change goes on.
    private static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)d)(a, b);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A listener of the level flow failed ({d.Method.Name})");
            }
        }
    }

    /// <summary>Announces a level start (tests of the listeners).</summary>
    internal static void RaiseStartLevel(int world, int level) => Raise(OnStartLevel, world, level);

    /// <summary>Announces a change of world (tests of the listeners).</summary>
    internal static void RaiseExitWorld(int previousWorld, int newWorld) => Raise(OnExitWorld, previousWorld, newWorld);
}
