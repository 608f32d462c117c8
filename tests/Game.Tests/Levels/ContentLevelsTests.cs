/*
 * Checks the shipped levels against the catalogue that lists them, and the replay that judges
 * their solutions. Most tests load the catalogue from the content folder, go through its worlds
 * and load the level files it names; two theories get one case per level from CatalogueLevels.
 * Solutions are played with LevelReplay, and the steps it counts must match the catalogue's
 * minimum. Editing a level can therefore call for a new solution, a new minimum and a new trophy
 * limit together.
 */
using Controllers;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Levels;

public class ContentLevelsTests
{
    /// <summary>
    /// Loads the file anew on each access, so a test that needs several answers from one reading
    /// keeps the result in a local.
    /// </summary>
    private static RuntimeWorldLevels Catalogue => RuntimeWorldLevels.Load(ContentFolder.PathOf(RuntimeWorldLevels.FileName));

    /// <summary>
    /// Passes on the level's position within its world, which also indexes MinStepsPerLevel and the
    /// achievements. The file name travels along so that a failing case names its level.
    /// </summary>
    public static TheoryData<int, int, string> CatalogueLevels()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var world in Catalogue.Worlds)
        {
            for (var i = 0; i < world.LevelCount; i++)
                data.Add(world.WorldIndex, i, world.LevelFiles[i]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Every_level_completes_with_its_stored_solution_in_the_catalogue_s_minimum_steps(int world, int level, string file)
    {
        var load = LevelFile.Load(ContentFolder.PathOf("levels", file));
        // Comes before the replay so that a level that does not load fails with its faults listed.
        Assert.True(load.Ok, string.Join("\n", load.Faults));

        var result = LevelReplay.Play(load.Level!);

        Assert.True(result.Completed, $"{file}: {result.Outcome}");
        // Equality works both ways: a solution that takes more steps than the minimum fails, and
        // so does one that beats it.
        Assert.Equal(Catalogue[world].MinStepsPerLevel[level], result.Steps);
        Assert.Equal(world, load.Level!.World);
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void A_level_with_a_secret_proves_with_its_second_solution_that_the_secret_can_be_found(int world, int level, string file)
    {
        var data = LevelFile.Load(ContentFolder.PathOf("levels", file)).Level!;
        var achievement = SaveManager.Achievements.SecretAchievement(world, level);
        // A level may go without a second solution only if no achievement belongs to its secret,
        // which the lookup answers with Error.
        if (data.SecretSolution.Length == 0)
        {
            Assert.True(achievement == SaveManager.AchievementId.Error, $"{file} holds the secret of {achievement} but no secret_solution");
            return;
        }

        var result = LevelReplay.Play(data, data.SecretSolutionMoves);

        Assert.True(result.Completed, $"{file}: {result.Outcome}");
        Assert.True(result.SecretFound, $"{file}: the secret solution {result.Outcome} without the secret");
    }

    [Fact]
    public void The_catalogue_has_three_worlds_and_lists_every_level_file_once()
    {
        var catalogue = Catalogue;
        Assert.Equal(["Jungle", "Ice", "Desert"], catalogue.Worlds.Select(w => w.WorldLocalizationKey));
        var listed = catalogue.Worlds.SelectMany(w => w.LevelFiles).ToList();
        // The folder's files come in no guaranteed order, so both lists are sorted ordinally
        // before they are compared. A file missing from the catalogue fails the test just as a
        // listed file missing from the folder does.
        var files = Directory.GetFiles(ContentFolder.PathOf("levels"), "*" + LevelFile.Extension).Select(Path.GetFileName);
        Assert.Equal(listed.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
        Assert.Equal(listed.Count, listed.Distinct().Count());
    }

    [Fact]
    public void The_last_level_of_every_world_ends_at_the_chest_and_no_other_level_holds_one()
    {
        foreach (var world in Catalogue.Worlds)
        {
            for (var i = 0; i < world.LevelCount; i++)
            {
                var kinds = LevelFile.Load(ContentFolder.PathOf("levels", world.LevelFiles[i])).Level!.Cells.Select(c => c.Kind).ToHashSet();
                var last = i == world.LevelCount - 1;
                // One comparison covers both directions: a last level without the chest fails, and
                // so does an earlier level with one.
                Assert.True(kinds.Contains(TileKind.Treasure) == last, $"{world.LevelFiles[i]}: {(last ? "the world's last level ends at the chest" : "only the world's last level holds the chest")}");
                Assert.True(!last || !kinds.Contains(TileKind.Finish), $"{world.LevelFiles[i]}: the world's last level has no other exit");
            }
        }
    }

    [Fact]
    public void Every_level_fits_the_gameplay_camera_of_a_1280_by_720_window_and_stays_within_12_by_12_cells()
    {
        const float aspect = 1280f / 720f;
        // The level flow's camera shows this much at that shape of window, whatever the level; a little is kept
        // free round the board.
        var shown = GameLevelController.DefaultAspectCurve().Evaluate(aspect) - 0.15f;
        foreach (var file in Catalogue.Worlds.SelectMany(w => w.LevelFiles))
        {
            var data = LevelFile.Load(ContentFolder.PathOf("levels", file)).Level!;
            Assert.True(data.Width <= 12 && data.Height <= 12, $"{file} is {data.Width} × {data.Height} cells");
            var needed = WorldLevelsScene.ViewHalfSize(data, aspect);
            Assert.True(needed <= shown, $"{file} needs a view of {needed:F2} and the camera shows {shown:F2}");
        }
    }

    /// <summary>
    /// The spare step per level makes the limit: levels of 10 and 12 steps would give 22 + 2 = 24.
    /// </summary>
    [Fact]
    public void Every_world_s_trophy_limit_is_its_minimum_steps_plus_one_step_per_level()
    {
        foreach (var world in Catalogue.Worlds)
            Assert.Equal(world.MinStepsPerLevel.Sum() + world.LevelCount, world.MaxStepsForTrophy);
    }

    [Fact]
    public void A_solution_that_stops_short_or_runs_on_past_the_end_is_reported()
    {
        static LevelData Level(string solution) =>
            LevelFile.Parse($"world = 0\nsolution = {solution}\n[grid]\n@cF\n.D.", "levels/replay.level").Level!;

        // On this grid the character starts at (0, 1), with the coin at (1, 1) and the exit at (2,
        // 1). Two moves right finish the level and count as one step.
        Assert.Equal(new ReplayResult(true, 1, 2, "completes in 1 step"), LevelReplay.Play(Level("RR")));
        Assert.Equal("does not complete: the character ends on (1, 1) with 0 coin(s) left", LevelReplay.Play(Level("R")).Outcome);
        // The board is finished after RR, yet the unused L makes the whole solution count as not
        // completed.
        Assert.Equal("completes after 2 of 3 moves; the solution holds moves past the end", LevelReplay.Play(Level("RRL")).Outcome);
        Assert.False(LevelReplay.Play(Level("RRL")).Completed);
    }
}
