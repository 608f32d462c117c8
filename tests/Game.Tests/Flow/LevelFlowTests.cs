/*
 * Follows the game from one level to the next: the first start, completing a level, picking one
 * from a menu, and changes that fail. FlowFixture records what happens in Events as "exit from>to"
 * when the world changes and "start world-level" when play begins, with -1 for no world. Most
 * tests start a game, settle it and close the intro, clear Events and then cause one change,
 * either by walking to the exit or by running GoToBoard as a routine. An animatingLevel of 0 tells
 * them that the change is over.
 */
using Controllers;
using SaveManager;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.Flow;

public class LevelFlowTests
{
    [Fact]
    public void The_first_start_loads_the_world_flies_the_intro_jumps_the_camera_and_starts_the_level()
    {
        using var run = new FlowFixture();
        var mapSeen = false;
        var movedDuringChange = 0;
        void Moved() => movedDuringChange++;
        // Adds its entry when the level starts, so the map's state is caught at that very moment
        // and not some steps later. It lands after "start 0-0" in the list compared below.
        void Started(int w, int l) => run.Events.Add(run.Map.SceneObject.ActiveSelf ? "map still up" : "map gone");
        GameLevelController.OnStartLevel += Started;
        run.StartGame();
        run.Host.Step();
        Assert.True(run.Flow.CannotReload);
        // Subscribed after the first step, so that only moves made during the level change are
        // counted.
        MoveToLevel.OnCameraMoved += Moved;
        try
        {
            run.Host.StepUntil(() =>
            {
                // The map is up for only part of the wait, so its appearance is gathered on every
                // step and checked afterwards.
                mapSeen |= run.Map.SceneObject.ActiveSelf;
                return run.Events.Any(e => e.StartsWith("start", StringComparison.Ordinal));
            });
        }
        finally
        {
            // Both events are static and outlive this run, so the handlers are taken off even if
            // the wait fails.
            MoveToLevel.OnCameraMoved -= Moved;
            GameLevelController.OnStartLevel -= Started;
        }

        Assert.True(mapSeen);
        // World 0 is reached from -1 because nothing was loaded before. The map has to be gone by
        // the time the level starts.
        Assert.Equal(["exit -1>0", "start 0-0", "map gone"], run.Events);
        Assert.True(Scenes.IsLoaded("WorldLevels-0"));
        Assert.Equal((0, 0), run.Flow.CurrentWorldAndLevel);
        Assert.Equal((0, 0), SaveHolder.LastPlayed);
        Assert.Equal(1, movedDuringChange);                 // one jump, no glide
        Assert.Equal(0, FlowFixture.Plays(run.Flow._transitionSfx));
        Assert.Equal(0, run.Flow.animatingLevel);
        Assert.Equal(0, run.Board.GetPlayerPosition().X);
        Assert.True(run.IntroOutro.Running);               // the intro overlay holds play until it is closed
        Assert.True(run.Flow.Paused);
        Assert.False(run.Flow.CannotReload);
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
        Assert.Empty(run.Logs.Messages(LogLevel.Warning));
    }
}

public class LevelChangeTests
{
    [Fact]
    public void A_level_completed_mid_world_is_recorded_and_the_camera_glides_to_the_next_with_the_transition_sound()
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.SettleAndClose();
        run.Events.Clear();
        // The secret's state has to be set before the walk, since completing the level is what
        // writes it to the save.
        Secrets.State.SecretSpawned = true;
        Secrets.State.SecretCollected = true;

        run.WalkRightToTheExit();
        Assert.True(run.Flow.CannotReload);
        run.Host.Step(2);
        Assert.Equal(1, FlowFixture.Plays(run.Flow._transitionSfx));
        // Counts the glide's steps while waiting for it to end. The wide range only rules out a
        // jump and a camera that never arrives.
        var glideFrames = run.Host.StepUntil(() => !run.Camera.CameraIsMoving);
        run.Settle();

        Assert.InRange(glideFrames, 10, 200);
        // No exit is recorded, because the next level lies in the world that is already loaded.
        Assert.Equal(["start 0-1"], run.Events);
        Assert.Equal(1, SaveHolder.GetBestScore(0, 0));   // the completing step is not counted
        Assert.True(SaveHolder.IsLevelUnlocked(0, 1));
        // The value is a set of bits. 1UL has just the lowest one set, which goes with level 0.
        Assert.Equal(1UL, SaveHolder.CurrentData.WorldDatas[0].UnlockedSecrets);
        Assert.Equal((0, 1), SaveHolder.LastPlayed);
        Assert.False(run.IntroOutro.Running);
        Assert.False(run.Flow.Paused);
    }

    [Fact]
    public void Completing_a_worlds_last_level_counts_the_achievement_unlocks_the_next_world_and_plays_the_outro()
    {
        using var run = new FlowFixture();
        run.StartGame(0, 1);
        run.SettleAndClose();
        run.Events.Clear();

        run.WalkRightToTheExit();
        run.Host.Step();

        Assert.Equal(0, run.Flow.animatingLevel);
        Assert.True(run.IntroOutro.Running);
        Assert.True(run.Chest.SceneObject.ActiveSelf);
        // The current position already points one past the last level, while StartLevel still
        // names the one played. GoToBoard turns such a position into the next world's first level,
        // as the first row of the theory below shows.
        Assert.Equal((0, 2), run.Flow.CurrentWorldAndLevel);
        Assert.Equal((0, 1), GameLevelController.StartLevel);
        Assert.True(SaveHolder.IsLevelUnlocked(1, 0));
        Assert.True(SaveHolder.CurrentData.AchievementDatas()[AchievementId.WorldCompleteJungle].Completed);
        Assert.True(run.Board.Completed);                  // the board stays loaded until the scene is left
        // No world is left and no level started until the player presses the outro's button.
        Assert.Empty(run.Events);
    }

    [Theory]
    [InlineData(1, 0, 0, 2, 1, 0, true)]  // past another world's last level: the next world's first
    [InlineData(0, 0, 1, 2, 0, 0, true)]  // past the last world: back to the first level of all
    [InlineData(0, 0, 7, 0, 0, 0, true)]  // a world past the catalogue
    [InlineData(0, 1, 0, 0, 0, 0, true)]  // level 0 plays its intro again when replayed
    [InlineData(0, 0, 0, 1, 0, 1, false)] // within a world: no intro
    public void GoToBoard_opens_the_level_it_comes_to(int fromWorld, int fromLevel, int world, int level, int openedWorld, int openedLevel, bool intro)
    {
        using var run = new FlowFixture();
        run.StartGame(fromWorld, fromLevel);
        run.SettleAndClose();
        run.Events.Clear();

        var flew = false;
        // GoToBoard is a routine, so the call alone changes nothing: StartRoutine hands it to the
        // controller and the host's steps carry it on.
        run.Flow.StartRoutine(run.Flow.GoToBoard(world, level, instant: true));
        run.Host.StepUntil(() =>
        {
            flew |= run.Map.SceneObject.ActiveSelf;
            return run.Events.Any(e => e.StartsWith("start", StringComparison.Ordinal));
        });

        Assert.Equal($"start {openedWorld}-{openedLevel}", run.Events[^1]);
        // An exit belongs to a change of world alone. In the first row the request for (0, 2)
        // opens world 1, which is already loaded, so none is expected although the intro plays.
        Assert.Equal(openedWorld != fromWorld, run.Events.Contains($"exit {fromWorld}>{openedWorld}"));
        Assert.Equal(intro, flew);
        Assert.Equal((openedWorld, openedLevel), run.Flow.CurrentWorldAndLevel);
        Assert.Equal(openedWorld, run.Flow.LoadedWorld);
        // The world left must be unloaded, and the single WorldLevels scene checked next shows
        // that worlds replace one another and do not pile up.
        Assert.Equal(openedWorld == fromWorld, Scenes.IsLoaded(SceneLoadHelper.GetWorldLevelsSceneName(fromWorld)));
        Assert.Single(Scenes.Loaded, s => s.Name.StartsWith("WorldLevels-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_picked_during_the_glide_waits_for_it_so_the_board_is_the_level_shown()
    {
        // One world with three levels, so that a level can be picked that is neither the one left
        // nor the one the camera is gliding to.
        using var run = new FlowFixture([[["@cF"], ["@.O"], ["@O"]]]);
        run.StartGame();
        run.SettleAndClose();
        run.Events.Clear();

        run.WalkRightToTheExit();          // the camera glides to level 1
        run.Host.Step(3);
        Assert.True(run.Camera.CameraIsMoving);
        run.Flow.StartRoutine(run.Flow.GoToBoard(0, 2, instant: true)); // level 2 picked from the pause menu
        // Waits for both starts and for the change to be over. Stopping at the first start would
        // check the board while the second change was still waiting.
        run.Host.StepUntil(() => run.Events.Count == 2 && run.Flow.animatingLevel == 0);

        Assert.Equal(["start 0-1", "start 0-2"], run.Events);
        Assert.Equal((0, 2), run.Flow.CurrentWorldAndLevel);
        var levels = run.Camera.LevelBuilders;
        Assert.Equal([false, false, true], levels.Select(l => l.SceneObject.ActiveSelf));
        // Compares the tile objects themselves, not their kinds: the board must work on the very
        // level on screen, not on another with the same layout.
        Assert.Same(levels[2].Map[run.Board.GetPlayerPosition()], run.Board.GetTile(run.Board.GetPlayerPosition()));
        Assert.True(run.Board.GetPlayerObject()!.ActiveInHierarchy);
    }

    [Fact]
    public void A_failing_level_change_never_leaves_play_paused()
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.SettleAndClose();
        var catalogue = run.Flow.worldLevels!;
        // World 1 exists in the list but is null, so the change gets past a check on the number of
        // worlds and fails while it is already running.
        run.Flow.worldLevels = new RuntimeWorldLevels { Worlds = [catalogue[0], null!] };

        run.Flow.StartRoutine(run.Flow.GoToBoard(1, 0, instant: true));
        run.Host.Step();

        // The exception does not reach the test. It is logged as an error, and the level change
        // must still undo its pause and its count.
        Assert.Contains(run.Logs.Messages(LogLevel.Error), m => m.Contains("NullReferenceException", StringComparison.Ordinal));
        Assert.Equal(0, run.Flow.animatingLevel);
        Assert.False(run.Flow.Paused);

        // A leftover from the failed change would hold this one up, so running it shows that the
        // failure was fully cleared away.
        run.Flow.worldLevels = catalogue;  // and the next change runs
        run.Events.Clear();
        run.Flow.StartRoutine(run.Flow.GoToBoard(0, 1, instant: true));
        run.Settle();
        Assert.Equal(["start 0-1"], run.Events);
    }

    [Fact]
    public void A_world_scene_without_its_level_camera_is_reported_instead_of_waited_for()
    {
        using var run = new FlowFixture();
        // Replaces the scene before it is first loaded with one that holds a bare Setup object, so
        // the load succeeds but no MoveToLevel ever turns up.
        run.Host.World.RegisterScene("WorldLevels-1", _ => new SceneObject("Setup"));
        run.StartGame();
        run.SettleAndClose();

        run.Flow.StartRoutine(run.Flow.GoToBoard(1, 0, instant: true));
        // The limit of 500 lies above the frames the controller itself waits, so it is the
        // controller that gives up, not the test.
        var frames = run.Host.StepUntil(() => run.Flow.animatingLevel == 0, 500);

        Assert.InRange(frames, GameLevelController.LevelCameraWaitFrames, GameLevelController.LevelCameraWaitFrames + 10);
        Assert.Contains(run.Logs.Messages(LogLevel.Error), m => m.Contains("'WorldLevels-1' holds no MoveToLevel", StringComparison.Ordinal));
        Assert.Contains(run.Logs.Messages(LogLevel.Error), m => m.Contains("has no level camera", StringComparison.Ordinal));
        Assert.False(run.Flow.Paused);
    }

    [Fact]
    public void Leaving_a_level_whose_coin_lay_under_a_stone_pushed_off_puts_it_back_under_the_stone_without_an_error()
    {
        using var run = new FlowFixture([[["@C", ".O"], ["@O"]]]);
        run.StartGame(0, 0);
        run.SettleAndClose();
        // Rows are written from the top down and Y grows upwards, so the C in the first of two
        // rows lies at (1, 1).
        var coinTile = run.Board.GetTile(new Vector2Int(1, 1))!;
        var coin = coinTile.coinObject!;
        // Taken while the stone is still on the tile. Pushing it off lowers the coin, and leaving
        // the level must bring back exactly this height.
        var under = coin.Transform.Position.Y;
        run.Move(Right); // the stone falls off the edge, the coin settles low
        run.Host.Step(60);
        run.Move(Right);
        run.Move(Down);
        run.Settle();

        // Events was not cleared, so the first start is in the list too. The last entry shows that
        // the level was really left.
        Assert.Equal(["exit -1>0", "start 0-0", "start 0-1"], run.Events);
        Assert.DoesNotContain(run.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(under, coin.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_completion_reported_while_no_level_was_started_records_nothing()
    {
        using var run = new FlowFixture();
        // StartGame was not called, so there is no level that the 4 steps could belong to, and the
        // save must stay without any world.
        GameLevelController.Instance.LevelCompleted(4);
        Assert.Contains(run.Logs.Messages(LogLevel.Warning), m => m.Contains("while none was started", StringComparison.Ordinal));
        Assert.Empty(SaveHolder.CurrentData.WorldDatas);
    }
}
