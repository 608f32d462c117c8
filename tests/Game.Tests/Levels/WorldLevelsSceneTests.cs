/*
 * Runs world scenes on the headless host of a LevelFixture and checks the board, the camera and
 * the log. The standalone tests register the world scenes, load one by name and step two frames
 * before looking at it. The last test takes the route through the game scene instead and watches
 * WorldLevelsLoader frame by frame until MoveToLevel takes over. The content folder, the level
 * catalogue and the start level are static, so they must be set before the scene loads.
 */
using System.Numerics;
using Controllers;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Game.Tests.BoardTests;

namespace Vellowick.Game.Tests.Levels;

public class WorldLevelsSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Started_on_its_own_a_world_scene_lays_out_its_levels_and_plays_the_first(int world)
    {
        using var run = new LevelFixture();
        WorldLevelsScene.Register(run.Host.World);

        run.Host.LoadScene(SceneLoadHelper.GetWorldLevelsSceneName(world));
        run.Host.Step(2);

        var info = RuntimeWorldLevels.Default[world];
        var levels = Objects.Find(WorldLevelsScene.LevelsName)!.Transform;
        Assert.Equal(info.LevelCount, levels.ChildCount);
        for (var i = 0; i < levels.ChildCount; i++)
        {
            Assert.NotNull(levels.GetChild(i).SceneObject.GetComponent<LevelBuilder>());
            // Child order is level order: child i sits at LevelPosition(i), and the checks below
            // rely on it.
            Assert.Equal(WorldLevelsScene.LevelPosition(i), levels.GetChild(i).Position);
        }

        var camera = Camera.Main!;
        Assert.Same(Objects.Find("Setup/GameplayCamera/Camera"), camera.SceneObject);
        Assert.True(camera.Orthographic);
        // The camera's parent, not the camera, stands at the level's position.
        Assert.Equal(levels.GetChild(0).Position, camera.Transform.Parent!.Position);
        Assert.Equal(WorldPalette.For(world).SkyTop, camera.BackgroundColor);
        Assert.NotNull(Objects.Find("Setup/Sun")!.GetComponent<Light>());

        // Level 0 is on the board with the character on its start; the next level is out of view.
        var first = levels.GetChild(0).SceneObject.GetComponent<LevelBuilder>()!;
        Assert.Equal(first.playerPos, run.Board.GetPlayerPosition());
        // Same, not Equal: the board must hold the very tile the builder made.
        Assert.Same(first.Map[first.playerPos], run.Board.GetTile(first.playerPos));
        var start = first.Map[first.playerPos];
        // The character stands at the tile's position plus the tile's own playerOffset; the
        // tolerance allows for float rounding.
        Assert.True(Vector3.Distance(start.Transform.Position + start.playerOffset, run.Player.Transform.Position) < 1e-4f);
        var onScreen = camera.WorldToScreenPoint(start.Transform.Position);
        Assert.InRange(onScreen.X, 0f, Screen.Width);
        Assert.InRange(onScreen.Y, 0f, Screen.Height);
        if (levels.ChildCount > 1)
        {
            var next = levels.GetChild(1).SceneObject.GetComponent<LevelBuilder>()!;
            // Fills the builder's Map before its tiles are measured. Each one must fall past the
            // right edge of the screen.
            next.GenerateLevelData();
            Assert.All(next.Map.Values, t => Assert.True(camera.WorldToScreenPoint(t.Transform.Position).X > Screen.Width));
        }
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_character_walks_a_standalone_world_scene_by_keyboard()
    {
        using var run = new LevelFixture();
        WorldLevelsScene.Register(run.Host.World);
        run.Host.LoadScene(SceneLoadHelper.GetWorldLevelsSceneName(0));
        run.Host.Step(2);
        var start = run.Board.GetPlayerPosition();

        run.Host.Input.Press(Key.DownArrow);
        run.Host.Step(3);
        run.Host.Input.Release(Key.DownArrow);
        // The key is held for three frames, yet one press must give exactly one step once the move
        // has settled. The first level of world 0 therefore needs a tile to walk on below its
        // start.
        run.Settle();

        Assert.Equal(start + Vector2Int.Down, run.Board.GetPlayerPosition());
    }

    [Fact]
    public void A_level_that_does_not_load_keeps_its_place_and_the_fault_is_logged()
    {
        var content = Path.Combine(Path.GetTempPath(), $"vellowick-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "levels", "good.level"), "world = 0\nsolution = R\n[grid]\n@F\n");
        File.WriteAllText(Path.Combine(content, "levels", "bad.level"), "world = 0\nsolution = R\n[grid]\n@?\n");
        // The bad level comes first, so the good one can show that it keeps place 1 and does not
        // move up to 0.
        var catalogue = RuntimeWorldLevels.Parse(
            "[[world]]\nindex = 0\ntitle = \"W\"\ntrophy_steps = 9\nlevels = [\"bad.level\", \"good.level\"]\nmin_steps = [1, 1]\n", "worlds.toml");
        // Kept so that the finally block can put the shared root back even when an assertion
        // fails.
        var root = ContentFolder.Root;
        try
        {
            ContentFolder.Root = content;
            using var run = new LevelFixture();
            RuntimeWorldLevels.Default = catalogue;
            WorldLevelsScene.Register(run.Host.World);

            run.Host.LoadScene(SceneLoadHelper.GetWorldLevelsSceneName(0));
            run.Host.Step(2);

            var levels = Objects.Find(WorldLevelsScene.LevelsName)!.Transform;
            Assert.Equal(["bad", "good"], Enumerable.Range(0, 2).Select(i => levels.GetChild(i).SceneObject.Name));
            Assert.Empty(levels.GetChild(0).SceneObject.GetComponentsInChildren<Tile>());
            Assert.Equal(WorldLevelsScene.LevelPosition(1), levels.GetChild(1).Position);
            var bad = Path.Combine(content, "levels", "bad.level");
            Assert.Contains($"{bad}:4: unknown cell character '?' in column 2", run.Logs.Messages(LogLevel.Error));
        }
        finally
        {
            // The fixture is declared inside the try, so it is disposed before the root changes
            // back and the folder goes.
            ContentFolder.Root = root;
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Inside_the_game_a_worlds_levels_come_a_tile_budget_a_frame_out_of_sight_and_the_level_camera_last()
    {
        using var run = new LevelFixture();
        GameScenes.RegisterAll(run.Host.World);
        GameLevelController.StartLevel = (0, 1);
        run.Host.LoadScene(GameScene.Name);
        var info = RuntimeWorldLevels.Default[0];

        var builtPerFrame = new List<int>();
        var built = 0;
        // The loader is missing both before it appears and after it is done, so a MoveToLevel
        // instance is what ends the wait. The wait is limited to 200.
        run.Host.StepUntil(() =>
        {
            var loader = Objects.FindFirst<WorldLevelsLoader>();
            if (loader is null)
                return MoveToLevel.Instance is not null;
            // BuiltCount is a running total, so the difference is this frame's share: going from 3
            // to 5 records 2. Frames that build nothing record 0 and are filtered out below.
            builtPerFrame.Add(loader.BuiltCount - built);
            built = loader.BuiltCount;
            // Built levels are put away until the level camera lays them out.
            var levels = Objects.Find(WorldLevelsScene.LevelsName)!.Transform;
            for (var i = 0; i < levels.ChildCount; i++)
                Assert.False(levels.GetChild(i).SceneObject.ActiveSelf, $"level {i} shows before the level camera");
            Assert.Null(MoveToLevel.Instance);
            return false;
        }, 200);

        // The total was last read while the loader still existed, so the loader must stay findable
        // after building its last level.
        Assert.Equal(info.LevelCount, built);
        Assert.True(builtPerFrame.Count(n => n > 0) > 1, "the world was built in one frame");
        var files = info.LevelFiles.Select(f => LevelFile.Load(ContentFolder.PathOf("levels", f)).Level!.Cells.Count).ToList();
        var at = 0;
        foreach (var n in builtPerFrame.Where(n => n > 0))
        {
            // Levels are built in catalogue order, so the counts cut the file list into runs:
            // counts of 2 and 1 check levels 0 and 1 together, then level 2.
            var tiles = files.Skip(at).Take(n).Sum();
            // A level is not split between frames, so one built alone may exceed the budget; two
            // or more together may not.
            Assert.True(n == 1 || tiles <= WorldLevelsLoader.TilesPerFrame, $"{n} levels of {tiles} tiles in one frame");
            at += n;
        }
        Assert.Equal(info.LevelCount, MoveToLevel.Instance!.LevelBuilders.Count);

        // The start level set before loading, world 0 and level 1, must become the current one.
        run.Host.StepUntil(() => GameLevelController.Instance.CurrentWorldAndLevel == (0, 1), 200);
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
    }
}
