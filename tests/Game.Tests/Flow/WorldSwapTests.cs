using Controllers;
using Kestrove.Localization;
using Vellowick.Engine;
using Vellowick.Engine.Localization;

namespace Vellowick.Game.Tests.Flow;

/// <summary>
/// The world scene swaps of the real scenes and content, frame by frame: something always draws a picture that is
/// not black, and no frame builds more than about one level.
/// </summary>
public sealed class WorldSwapTests : IDisposable
{
    /// <summary>Engine objects one frame of a swap may make: about one large level's tiles and their parts.</summary>
    private const long Budget = 1_500;

    private readonly HeadlessGameHost _host = new();
    private readonly DrawPlan _plan;
    private readonly List<string> _faults = [];
    private long _mostInAFrame;
    private long _made;

    public WorldSwapTests()
    {
        GameScenes.RegisterAll(_host.World);
        LocalizationStartUp.LoadTerms();
        LocalizationManager.CurrentLanguage = "English";
        _plan = new DrawPlan(_host.World);
        _host.World.DrawStep = CheckPicture;
    }

    public void Dispose() => _host.Dispose();

    private GameLevelController Flow => Objects.FindFirst<GameLevelController>()!;

    /// <summary>At each frame's drawing: the first camera drawn clears to colours a player can see, never to black.</summary>
    private void CheckPicture()
    {
        _plan.Gather();
        if (_plan.Passes.Count == 0)
        {
            _faults.Add($"frame {_host.Frame}: no camera draws");
            return;
        }
        var camera = _plan.Passes[0].Camera;
        var cleared = camera.Clear switch
        {
            CameraClear.Gradient => !IsBlack(camera.BackgroundColor) || !IsBlack(camera.BackgroundBottom),
            CameraClear.SolidColor => !IsBlack(camera.BackgroundColor),
            _ => false,
        };
        if (!cleared)
            _faults.Add($"frame {_host.Frame}: the first camera, '{camera.SceneObject.Name}', clears to black or not at all");
    }

    private static bool IsBlack(Color c) => c.R + c.G + c.B < 0.06f;

    private void StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            var before = EngineObject.CreatedCount;
            _host.Step();
            var made = EngineObject.CreatedCount - before;
            _made += made;
            _mostInAFrame = Math.Max(_mostInAFrame, made);
        }
        Assert.True(done(), "the swap did not end");
    }

    [Fact]
    public void From_the_start_of_a_world_to_its_intro_overlay_every_frame_draws_and_none_builds_more_than_a_level()
    {
        GameLevelController.StartLevel = (0, 0);
        _host.LoadScene(GameScene.Name);

        StepUntil(() => FlowFixture.OverlayReady(Objects.FindFirst<WorldIntroOutroController>()!._introOverlay), 2_000);

        Assert.Empty(_faults);
        Assert.InRange(_mostInAFrame, 1, Budget);
        // The world is far more than the budget: built in one frame it would break it.
        Assert.True(_made > 3 * Budget, $"only {_made} objects were made");
    }

    [Fact]
    public void Choosing_a_level_of_another_world_shows_that_worlds_backdrop_while_its_scene_is_built()
    {
        GameLevelController.StartLevel = (0, 1);
        _host.LoadScene(GameScene.Name);
        StepUntil(() => Flow.animatingLevel == 0 && Flow.CurrentWorldAndLevel == (0, 1), 2_000);
        _mostInAFrame = 0;
        var loading = Flow._loadingCamera!.GetComponent<Camera>()!;
        var backdrops = new HashSet<Color>();
        _host.World.DrawStep += () =>
        {
            if (loading.IsActiveAndEnabled)
                backdrops.Add(loading.BackgroundColor);
        };

        Flow.StartRoutine(Flow.GoToBoard(1, 1, instant: false));
        StepUntil(() => Flow.animatingLevel == 0 && Flow.CurrentWorldAndLevel == (1, 1), 2_000);

        Assert.Empty(_faults);
        Assert.InRange(_mostInAFrame, 1, Budget);
        Assert.Equal([WorldColours.For(1).BackdropTop], backdrops);
    }
}
