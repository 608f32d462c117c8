/*
 * Checks how SaveBounds.Apply brings a record within a level catalogue. Apply changes the record
 * in place and returns warnings: exactly one for each damaged record here, none for a record
 * within bounds. Record builds the inputs, and OutOfBounds pairs each with a test of the result.
 */
using SaveManager;

namespace Vellowick.Game.Tests.Save;

public class SaveBoundsTests
{
    // Two worlds: four levels, then two.
    private static readonly RuntimeWorldLevels Catalogue = new()
    {
        Worlds =
        [
            new RuntimeWorldInfo { WorldIndex = 0, LevelCount = 4, MinStepsPerLevel = [1, 1, 1, 1] },
            new RuntimeWorldInfo { WorldIndex = 1, LevelCount = 2, MinStepsPerLevel = [1, 1] },
        ],
    };

    /// <summary>
    /// Only world 0 receives the scores; the other worlds get an empty list.
    /// </summary>
    private static SaveData Record(int worlds = 2, int world = 0, int level = 0, params int[] scores) => new()
    {
        WorldDatas = [.. Enumerable.Range(0, worlds).Select(w => new WorldData { UnlockedLevels = 1, BestScores = w == 0 ? [.. scores] : [] })],
        LastPlayedWorld = world,
        LastPlayedLevel = level,
    };

    /// <summary>
    /// A bad last level keeps its world, so (1, 99) becomes (1, 0), while a bad last world resets
    /// both, so (-5, 1) becomes (0, 0).
    /// </summary>
    public static TheoryData<string, SaveData, Func<SaveData, bool>> OutOfBounds() => new()
    {
        { "a million worlds keep the catalogue's and the one past them", Record(worlds: 1_000_000), d => d.WorldDatas.Count == 3 },
        { "best counts past the world's levels are left out", Record(2, 0, 0, 5, 6, 7, 8, 9, 10), d => d.WorldDatas[0].BestScores.SequenceEqual([5, 6, 7, 8]) },
        { "a negative best count counts as not completed", Record(2, 0, 0, 5, -3, 7), d => d.WorldDatas[0].BestScores.SequenceEqual([5, 9999, 7]) },
        { "a best count above the no-score value counts as not completed", Record(2, 0, 0, 12000), d => d.WorldDatas[0].BestScores.SequenceEqual([9999]) },
        { "a last level past its world's end goes to the world's first level", Record(2, 1, 99), d => (d.LastPlayedWorld, d.LastPlayedLevel) == (1, 0) },
        { "a negative last level goes to the world's first level", Record(2, 1, -1), d => (d.LastPlayedWorld, d.LastPlayedLevel) == (1, 0) },
        { "a last world past the catalogue goes to the first level", Record(2, 2, 0), d => (d.LastPlayedWorld, d.LastPlayedLevel) == (0, 0) },
        { "a negative last world goes to the first level", Record(2, -5, 1), d => (d.LastPlayedWorld, d.LastPlayedLevel) == (0, 0) },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_value_out_of_bounds_is_normalised_with_a_warning(string what, SaveData data, Func<SaveData, bool> normalised)
    {
        var warnings = SaveBounds.Apply(data, Catalogue);

        Assert.True(normalised(data), what);
        // One warning covers the whole kind of damage: the 999,997 worlds dropped in the first row
        // still give one.
        Assert.Single(warnings);
    }

    [Fact]
    public void A_record_within_bounds_is_left_as_it_is()
    {
        // Sits on the limits: one world past the catalogue, the last level of world 1, and four
        // scores including 0 and 9999.
        var data = Record(3, 1, 1, 0, 9999, 40, 3);
        var before = SaveToml.Write(data);

        Assert.Empty(SaveBounds.Apply(data, Catalogue));
        Assert.Equal(before, SaveToml.Write(data));
    }
}
