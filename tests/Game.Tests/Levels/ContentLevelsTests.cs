using Controllers;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Levels;

public class ContentLevelsTests
{
    private static RuntimeWorldLevels Catalogue => RuntimeWorldLevels.Load(ContentFolder.PathOf(RuntimeWorldLevels.FileName));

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
        Assert.True(load.Ok, string.Join("\n", load.Faults));

        var result = LevelReplay.Play(load.Level!);

        Assert.True(result.Completed, $"{file}: {result.Outcome}");
        Assert.Equal(Catalogue[world].MinStepsPerLevel[level], result.Steps);
        Assert.Equal(world, load.Level!.World);
    }

    [Fact]
    public void The_catalogue_has_three_worlds_and_lists_every_level_file_once()
    {
        var catalogue = Catalogue;
        Assert.Equal(["Jungle", "Ice", "Desert"], catalogue.Worlds.Select(w => w.WorldLocalizationKey));
        var listed = catalogue.Worlds.SelectMany(w => w.LevelFiles).ToList();
        var files = Directory.GetFiles(ContentFolder.PathOf("levels"), "*" + LevelFile.Extension).Select(Path.GetFileName);
        Assert.Equal(listed.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
        Assert.Equal(listed.Count, listed.Distinct().Count());
    }

    [Fact]
    public void A_solution_that_stops_short_or_runs_on_past_the_end_is_reported()
    {
        static LevelData Level(string solution) =>
            LevelFile.Parse($"world = 0\nsolution = {solution}\n[grid]\n@cF\n.D.", "levels/replay.level").Level!;

        Assert.Equal(new ReplayResult(true, 1, 2, "completes in 1 step"), LevelReplay.Play(Level("RR")));
        Assert.Equal("does not complete: the character ends on (1, 1) with 0 coin(s) left", LevelReplay.Play(Level("R")).Outcome);
        Assert.Equal("completes after 2 of 3 moves; the solution holds moves past the end", LevelReplay.Play(Level("RRL")).Outcome);
        Assert.False(LevelReplay.Play(Level("RRL")).Completed);
    }
}
