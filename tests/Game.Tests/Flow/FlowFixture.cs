using Controllers;
using Kestrove.Audio;
using Kestrove.Input;
using SaveManager;
using Tiles;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Game.Tests.BoardTests;

namespace Vellowick.Game.Tests.Flow;

/// <summary>
/// A headless run of the real scenes over a small catalogue built in code: each world a scene "WorldLevels-{n}"
/// of levels drawn in text (see <see cref="LevelFixture"/>) set up by <see cref="WorldSetup"/>, "Game",
/// "Bootstrapper" and a stand-in "MainMenu" that starts the last level played on any button.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    /// <summary>Two worlds of two levels: a coin then the exit, and a plain walk to an open exit.</summary>
    public static readonly string[][][] TwoWorlds =
    [
        [["@cF"], ["@.O"]],
        [["@O"], ["@.O"]],
    ];

    public readonly List<string> Events = [];
    private readonly Action<int, int> _onStart;
    private readonly Action<int, int> _onExit;

    public FlowFixture(string[][][]? worlds = null)
    {
        Host = new HeadlessGameHost();
        Logs = new CapturingLogSink();
        Secrets.ResetData(0, 0);
        // Other tests load tables of their own; the scenes' texts need the game's terms.
        Kestrove.Localization.LocalizationStartUp.LoadTerms();
        Vellowick.Engine.Localization.LocalizationManager.CurrentLanguage = "English";
        Worlds = worlds ?? TwoWorlds;
        Catalogue = new RuntimeWorldLevels
        {
            Worlds = Worlds.Select((levels, w) => new RuntimeWorldInfo
            {
                WorldIndex = w,
                WorldLocalizationKey = new[] { "Jungle", "Ice", "Desert" }[w % 3],
                MaxStepsForTrophy = 100,
                LevelCount = levels.Length,
                MinStepsPerLevel = [.. levels.Select(_ => 1)],
            }).ToArray(),
        };
        RuntimeWorldLevels.Default = Catalogue;
        for (var w = 0; w < Worlds.Length; w++)
        {
            var world = w;
            Host.World.RegisterScene(SceneLoadHelper.GetWorldLevelsSceneName(w), _ => BuildWorld(world));
        }
        Host.World.RegisterScene(GameScene.Name, GameScene.Build);
        Host.World.RegisterScene(BootstrapperScene.Name, BootstrapperScene.Build);
        Host.World.RegisterScene(SceneLoadHelper.MainMenuSceneName, _ =>
        {
            Kestrove.Utilities.SingletonTemplates.AddStartUp();
            new SceneObject("StandInMenu").AddComponent<StandInMenu>();
        });

        _onStart = (w, l) => Events.Add($"start {w}-{l}");
        _onExit = (a, b) => Events.Add($"exit {a}>{b}");
        GameLevelController.OnStartLevel += _onStart;
        GameLevelController.OnExitWorld += _onExit;
    }

    public HeadlessGameHost Host { get; }

    public CapturingLogSink Logs { get; }

    public string[][][] Worlds { get; }

    public RuntimeWorldLevels Catalogue { get; }

    public GameLevelController Flow => Objects.FindFirst<GameLevelController>()!;

    public WorldIntroOutroController IntroOutro => Objects.FindFirst<WorldIntroOutroController>()!;

    public WorldMap Map => Objects.FindFirst<WorldMap>(includeInactive: true)!;

    public ChestOpenSequence Chest => Objects.FindFirst<ChestOpenSequence>(includeInactive: true)!;

    public MoveToLevel Camera => MoveToLevel.Instance!;

    public Board Board => Board.Instance;

    public MenuController Menu => Objects.FindFirst<MenuController>()!;

    /// <summary>Builds the world scene: one level root per level, 12 units apart.</summary>
    private void BuildWorld(int world)
    {
        var builders = new List<LevelBuilder>();
        for (var i = 0; i < Worlds[world].Length; i++)
            builders.Add(LevelFixture.Create(Worlds[world][i], new System.Numerics.Vector3(i * 12, 0, 0)));
        WorldSetup.AddTo(Scenes.Active, world, builders, new SceneObject("Setup"));
    }

    /// <summary>Loads "Game" at a level.</summary>
    public void StartGame(int world = 0, int level = 0)
    {
        GameLevelController.StartLevel = (world, level);
        Host.LoadScene(GameScene.Name);
    }

    /// <summary>Runs until no level change runs and, when one showed, the intro overlay can be closed.</summary>
    public void Settle(int maxFrames = 3_000)
    {
        Host.Step();
        Host.StepUntil(() => Flow.animatingLevel == 0 && (!IntroOutro.Running || OverlayReady(IntroOutro._introOverlay)), maxFrames);
    }

    /// <summary>Runs the level change and closes the intro overlay if it came up.</summary>
    public void SettleAndClose(int maxFrames = 3_000)
    {
        Settle(maxFrames);
        if (IntroOutro.Running)
        {
            IntroOutro.Close();
            Host.Step();
        }
    }

    public static bool OverlayReady(Vellowick.Engine.UI.PanelGroup? group) =>
        group.IsAlive() && group.SceneObject.ActiveInHierarchy && group.Alpha >= 1f;

    /// <summary>Moves the character and waits until the board rests.</summary>
    public void Move(Direction direction)
    {
        Board.ManuallyMovePlayer(direction);
        Host.StepUntil(() => !Board.IsHandlingInput(), 2_000);
    }

    /// <summary>Every level of the current world so far played by moving right until the board completes.</summary>
    public void WalkRightToTheExit()
    {
        var guard = 0;
        while (!Board.Completed && guard++ < 20)
            Move(Direction.Right);
    }

    public void Tap(Key key, int frames = 1)
    {
        Host.Input.Tap(key);
        Host.Step(frames);
    }

    /// <summary>How often an asset was started on the sound-effect group and is still held there.</summary>
    public static int Plays(AbstractAudioAsset? asset) =>
        AudioSystem.HasInstance() ? AudioSystem.Instance!.SFX.activeAudioPlayers.Count(p => p.IsAlive() && p.GetAudioAsset() == asset) : 0;

    public void Dispose()
    {
        GameLevelController.OnStartLevel -= _onStart;
        GameLevelController.OnExitWorld -= _onExit;
        Logs.Dispose();
        Host.Dispose();
    }

    /// <summary>The main menu's part in a run: any button starts the last level played.</summary>
    private sealed class StandInMenu : Component
    {
        protected override void OnUpdate()
        {
            if (!GameplayInput.Current.AnyButtonDown)
                return;
            Enabled = false;
            GameLevelController.StartLevel = SaveHolder.LastPlayed;
            Scenes.Load(GameScene.Name);
        }
    }
}
