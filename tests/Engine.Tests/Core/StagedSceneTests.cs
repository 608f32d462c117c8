/*
 * Follows a staged scene from its registration through LoadAsync or a direct load to its
 * activation. The build callback returns an iterator, and each yield in it ends a stage. Tests
 * step the host frame by frame and use the probe journal to tell when objects come to life, since
 * hooks run only on activation. Further tests cover one stage per frame, building in one go, and a
 * stage that throws.
 */
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Core;

/// <summary>A scene built in stages costs each frame one stage, and comes to life only when it is activated.</summary>
public class StagedSceneTests : EngineTest
{
    private const string Name = "Staged";

    private void RegisterThreeStages() => Host.World.RegisterStagedScene(Name, Build);

    private static IEnumerable<object?> Build(Scene scene)
    {
        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject($"part {i}");
            AddProbe(o, $"p{i}");
            yield return null;
        }
    }

    [Fact]
    public void A_staged_load_builds_a_stage_a_frame_and_nothing_of_it_lives_before_the_activation()
    {
        RegisterThreeStages();
        var op = Scenes.LoadAsync(Name, LoadSceneMode.Additive);
        // Set before the first Step, so the load can build its stages but cannot activate by
        // itself.
        op.AllowSceneActivation = false;
        var built = new List<int>();
        // Five frames are more than the three stages need, so the later ones show the finished
        // scene held back, with its progress at 0.9.
        for (var frame = 0; frame < 5; frame++)
        {
            Host.Step();
            built.Add(Journal.Count);
            Assert.Empty(Objects.FindAll<Probe>());
            Assert.False(Scenes.IsLoaded(Name));
        }
        Assert.Equal([0, 0, 0, 0, 0], built);
        Assert.Equal(0.9f, op.Progress);

        op.AllowSceneActivation = true;
        Host.Step();

        Assert.True(op.IsDone);
        Assert.True(Scenes.IsLoaded(Name));
        Assert.Equal(["p0:created", "p0:enabled", "p1:created", "p1:enabled", "p2:created", "p2:enabled"], Journal);
        Assert.Equal(3, Objects.FindAll<Probe>().Count);
        Host.Step();
        // The first six entries are the created and enabled hooks of the activation frame; the
        // first-run hooks come only in the frame after it.
        Assert.Equal(["p0:first", "p1:first", "p2:first"], Journal.Skip(6).Take(3));
    }

    [Fact]
    public void The_stages_run_one_at_the_end_of_each_frame_while_the_load_is_prepared()
    {
        var stagesRun = new List<long>();
        Host.World.RegisterStagedScene(Name, scene => Stages());
        IEnumerable<object?> Stages()
        {
            for (var i = 0; i < 3; i++)
            {
                // The frame is noted as each stage runs, so three distinct numbers prove that no
                // two stages shared a frame.
                stagesRun.Add(Host.Frame);
                new SceneObject($"part {i}");
                yield return null;
            }
        }

        var op = Scenes.LoadAsync(Name, LoadSceneMode.Additive);
        // Leaves frames over after the three stages for the load to activate by itself, as nothing
        // holds it back here.
        Host.Step(6);

        Assert.Equal(3, stagesRun.Count);
        Assert.Equal(stagesRun.Distinct().Count(), stagesRun.Count);
        Assert.True(op.IsDone);
        Assert.Equal(3, Scenes.GetByName(Name)!.RootCount);
    }

    [Fact]
    public void Loaded_at_once_a_staged_scene_is_built_whole_in_one_go()
    {
        RegisterThreeStages();

        Host.LoadScene(Name);

        Assert.Equal(3, Objects.FindAll<Probe>().Count);
        Assert.Equal(["p0:created", "p0:enabled", "p1:created", "p1:enabled", "p2:created", "p2:enabled"], Journal);
    }

    [Fact]
    public void A_stage_that_throws_is_logged_and_what_was_built_before_it_still_loads()
    {
        Host.World.RegisterStagedScene(Name, scene => Failing());
        // The throw comes after the first yield, so it strikes the second stage, when the first
        // object is already built.
        static IEnumerable<object?> Failing()
        {
            AddProbe(new SceneObject("first"), "first");
            yield return null;
            throw new InvalidOperationException("broken stage");
        }

        var op = Scenes.LoadAsync(Name, LoadSceneMode.Additive);
        Host.Step(4);

        Assert.True(op.IsDone);
        Assert.True(Logs.Contains(LogLevel.Error, "broken stage"));
        // Only the start of the journal is compared, because update hooks follow in the same
        // frames.
        Assert.Equal(["first:created", "first:enabled", "first:first"], Journal.Take(3));
    }
}
