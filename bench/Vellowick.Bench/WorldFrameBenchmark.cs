using BenchmarkDotNet.Attributes;
using Vellowick.Bench.Shared;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.UI;

namespace Vellowick.Bench;

/// <summary>
/// One frame of the real game without a window: "Game" with the largest content level in play and idle, or the
/// main menu. Drawing does what does not need a window: the draw plan (cameras, culling, batches, shadow casters)
/// and the interface's draw list. The frame's sound is mixed, as in the game, into the headless device, so world
/// sounds end and their players are played again. The bar: nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmark
{
    [Params("play", "menu")]
    public string State { get; set; } = "play";

    private HeadlessGameHost _host = null!;
    private DrawPlan _plan = null!;
    private readonly List<UiDrawCommand> _interface = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessGameHost();
        GameScenes.RegisterAll(_host.World);
        Kestrove.Localization.LocalizationStartUp.LoadTerms();
        _plan = new DrawPlan(_host.World);
        _host.World.DrawStep = Draw;
        if (State == "play")
        {
            if (!BenchLevels.PlaySecond(BenchLevels.Largest().Path))
                throw new InvalidOperationException("The largest content level does not load.");
            _host.LoadScene(GameScene.Name);
        }
        else
        {
            _host.LoadScene(SceneLoadHelper.MainMenuSceneName);
        }
        // Past the level's start, the lights' fade and the shadow casters' settling.
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Step(HeadlessHost.DefaultFrameTime);

    private void Draw()
    {
        _plan.Gather();
        UiRenderer.BuildDrawList(_interface);
    }
}
