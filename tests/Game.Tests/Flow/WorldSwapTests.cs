using Controllers;
using SaveManager;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Flow;

/// <summary>
/// The journeys that swap a world scene, over the game's own scenes and levels: every frame paints a picture and
/// none is held up building the world.
/// </summary>
public class WorldSwapTests
{
    /// <summary>
    /// Scene objects one frame of a world swap may make. Built in one frame, the Jungle makes about 3,600 and the Ice
    /// about 6,100; the world's levels come a few at a time instead.
    /// </summary>
    private const int ObjectsPerFrame = 1_200;

    /// <summary>
    /// What one frame looked like: a camera painting under the interface, an opaque black cover over it, a level in
    /// view (the world's own camera on top with a level standing), the map in view, the sky the loading camera paints
    /// when it is on top; and the work done.
    /// </summary>
    private sealed record FrameSeen(long Frame, bool Painted, bool BlackedOut, bool LevelShown, bool MapShown, Color? LoadingSky, long ObjectsMade, bool GameBuilt);

    private sealed class Journey : IDisposable
    {
        private readonly List<UiDrawCommand> _drawList = [];
        private Scene? _game;

        public Journey()
        {
            Host = new HeadlessGameHost();
            Logs = new CapturingLogSink();
            Secrets.ResetData(0, 0);
            GameScenes.RegisterAll(Host.World);
            var draw = Host.World.DrawStep;
            Host.World.DrawStep = () =>
            {
                draw?.Invoke();
                Look();
            };
        }

        public HeadlessGameHost Host { get; }

        public CapturingLogSink Logs { get; }

        public List<FrameSeen> Frames { get; } = [];

        public bool Watching { get; set; }

        public GameLevelController Flow => Objects.FindFirst<GameLevelController>()!;

        public WorldIntroOutroController IntroOutro => Objects.FindFirst<WorldIntroOutroController>()!;

        public bool IntroReady => FlowFixture.OverlayReady(Objects.FindFirst<WorldIntroOutroController>()?._introOverlay);

        public bool Playing => Objects.FindFirst<GameLevelController>() is { animatingLevel: 0 } flow && flow.CurrentWorldAndLevel.World >= 0 && !flow.Paused;

        /// <summary>Runs frames, each one looked at, until <paramref name="done"/> holds.</summary>
        public void Watch(Func<bool> done, int maxFrames = 2_000)
        {
            Watching = true;
            _game = Scenes.GetByName(GameScene.Name);
            for (var i = 0; i < maxFrames && !done(); i++)
            {
                Host.Step();
                Frames[^1] = Frames[^1] with { ObjectsMade = Host.ObjectsMadeLastFrame, GameBuilt = GameWasBuilt() };
            }
            Watching = false;
            Assert.True(done(), $"the journey did not end within {maxFrames} frames; in {Scenes.ActiveName}: {string.Join(" | ", Logs.Messages(LogLevel.Info).TakeLast(8))}");
        }

        private bool GameWasBuilt()
        {
            var game = Scenes.GetByName(GameScene.Name);
            var built = game is not null && game != _game;
            _game = game;
            return built;
        }

        // Called in the draw step, where the window draws the cameras and then the interface over them.
        private void Look()
        {
            if (!Watching)
                return;
            var cameras = Camera.AllByDepth();
            var painted = cameras.Count > 0 && Paints(cameras[0]);
            UiRenderer.BuildDrawList(_drawList);
            var screen = Canvas.ScreenPixelRect;
            var blackedOut = _drawList.Any(c => c.Kind == UiDrawKind.Rect && Covers(c.Rect, screen)
                && c.Color.A >= 0.99f && MathF.Max(c.Color.R, MathF.Max(c.Color.G, c.Color.B)) < 0.05f);
            var top = cameras.Count > 0 ? cameras[^1] : null;
            var levelShown = top is not null && top.CompareTag(Camera.MainCameraTag)
                && Objects.FindAll<LevelBuilder>().Count > 0;
            var mapShown = Objects.FindFirst<WorldMap>() is not null;
            Color? loadingSky = top?.SceneObject.Name == "LoadingCamera" ? top.BackgroundColor : null;
            Frames.Add(new FrameSeen(Host.Frame, painted, blackedOut, levelShown, mapShown, loadingSky, 0, false));
        }

        private static bool Paints(Camera camera) =>
            camera.Clear is CameraClear.Gradient or CameraClear.SolidColor && (Bright(camera.BackgroundColor) || Bright(camera.BackgroundBottom));

        private static bool Bright(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.05f;

        private static bool Covers(ScreenRect rect, ScreenRect screen) =>
            rect.X <= screen.X && rect.Y <= screen.Y && rect.X + rect.Width >= screen.X + screen.Width && rect.Y + rect.Height >= screen.Y + screen.Height;

        public void Dispose()
        {
            Logs.Dispose();
            Host.Dispose();
        }
    }

    public static TheoryData<string, int> Journeys() => new()
    {
        { "Play on the main menu", 0 },
        { "Next world on the Jungle's outro", 1 },
        { "a level of the Ice picked while playing", 1 },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void Every_frame_of_a_world_swap_paints_a_picture_and_none_builds_the_whole_world(string journey, int world)
    {
        using var run = new Journey();
        var levels = RuntimeWorldLevels.Default;
        SaveHolder.CheckAndSetGameStarted();
        switch (journey)
        {
            case "Play on the main menu":
                run.Host.LoadScene(SceneLoadHelper.MainMenuSceneName);
                run.Host.Step(10);
                run.Host.Input.Tap(Key.RightArrow);    // the keys bring the focus to Play
                run.Host.Step(2);
                run.Host.Input.Tap(Key.Enter);
                run.Watch(() => run.IntroReady);
                break;
            case "Next world on the Jungle's outro":
                GameLevelController.StartLevel = (0, levels[0].LevelCount - 1);
                run.Host.LoadScene(GameScene.Name);
                run.Host.StepUntil(() => run.Playing, 2_000);
                run.Flow.StartRoutine(run.Flow.GoToBoard(0, levels[0].LevelCount, instant: false));
                run.Host.StepUntil(() => FlowFixture.OverlayReady(run.IntroOutro._outroOverlay), 2_000);
                run.Host.Input.Tap(Key.Enter);
                run.Watch(() => run.IntroReady);
                Assert.Equal((1, 0), GameLevelController.StartLevel);
                break;
            default:
                GameLevelController.StartLevel = (0, 1);
                run.Host.LoadScene(GameScene.Name);
                run.Host.StepUntil(() => run.Playing, 2_000);
                run.Flow.StartRoutine(run.Flow.GoToBoard(1, 1, instant: false));
                run.Watch(() => run.Playing);
                Assert.Equal((1, 1), run.Flow.CurrentWorldAndLevel);
                break;
        }

        Assert.NotEmpty(run.Frames);
        Assert.All(run.Frames, f => Assert.True(f.Painted, $"frame {f.Frame} has no camera painting a picture"));
        Assert.All(run.Frames, f => Assert.False(f.BlackedOut, $"frame {f.Frame} is covered in black"));
        // The loading camera paints the sky of the world on its way.
        Assert.Contains(run.Frames, f => f.LoadingSky is not null);
        Assert.All(run.Frames.Where(f => f.LoadingSky is not null), f => Assert.Equal(WorldColours.For(world).BackdropTop, f.LoadingSky));
        // Where the flight follows, the new world's levels stay out of sight until it is over.
        var newScenes = run.Frames.Any(f => f.GameBuilt) ? run.Frames.SkipWhile(f => !f.GameBuilt).Skip(1) : run.Frames;
        if (run.Frames.Any(f => f.MapShown))
            Assert.All(newScenes.TakeWhile(f => !f.MapShown), f => Assert.False(f.LevelShown, $"frame {f.Frame} shows a level before the flight"));
        var swap = run.Frames.Where(f => !f.GameBuilt).ToList();
        Assert.All(swap, f => Assert.True(f.ObjectsMade <= ObjectsPerFrame, $"frame {f.Frame} made {f.ObjectsMade} scene objects"));
        Assert.True(swap.Sum(f => f.ObjectsMade) > ObjectsPerFrame, "the world was built within one frame's budget; the test shows nothing");
        Assert.True(run.Logs.Messages(LogLevel.Error).Count() == 0, string.Join("\n", run.Logs.Messages(LogLevel.Error)));
    }
}
