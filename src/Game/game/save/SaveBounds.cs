namespace SaveManager;

/// <summary>
/// Keeps a record read from the store within what the game can hold: no more worlds than the catalogue has (and the
/// one entry the level flow adds past the last world), no more best counts than a world has levels, best counts
/// between 0 and the no-score value, and a last level played that exists. Each change is named in the warnings.
/// </summary>
public static class SaveBounds
{
    /// <summary>The longest stored text that is read at all; a real record is a few kilobytes.</summary>
    public const int MaxTextLength = 1 << 20;

    public static List<string> Apply(SaveData data, RuntimeWorldLevels? catalogue)
    {
        ArgumentNullException.ThrowIfNull(data);
        var warnings = new List<string>();
        data.WorldDatas ??= [];
        data.SerializedAchievementDatas ??= [];

        // Without a catalogue only the record's own limit holds.
        var worldCount = catalogue?.WorldCount ?? RuntimeWorldLevels.MaxLevelsPerWorld;
        var maxWorlds = worldCount + 1;
        if (data.WorldDatas.Count > maxWorlds)
        {
            warnings.Add($"{data.WorldDatas.Count} worlds in the save text, but the game has {worldCount}; those past world {maxWorlds - 1} are left out");
            data.WorldDatas.RemoveRange(maxWorlds, data.WorldDatas.Count - maxWorlds);
        }

        for (var w = 0; w < data.WorldDatas.Count; w++)
        {
            var world = data.WorldDatas[w] ??= new WorldData();
            world.BestScores ??= [];
            var levels = LevelCount(catalogue, w);
            if (world.BestScores.Count > levels)
            {
                warnings.Add($"world {w} has {world.BestScores.Count} best counts, but {levels} levels; the rest are left out");
                world.BestScores.RemoveRange(levels, world.BestScores.Count - levels);
            }
            for (var n = 0; n < world.BestScores.Count; n++)
            {
                var score = world.BestScores[n];
                if (score is >= 0 and <= SaveHolder.MaxSteps)
                    continue;
                warnings.Add($"the best count {score} of level {w}-{n} is not a step count; it counts as not completed");
                world.BestScores[n] = SaveHolder.MaxSteps;
            }
        }

        var (lastWorld, lastLevel) = (data.LastPlayedWorld, data.LastPlayedLevel);
        if (lastWorld < 0 || lastWorld >= worldCount)
        {
            warnings.Add($"the last level played, {lastWorld}-{lastLevel}, is in no world; it is now 0-0");
            (data.LastPlayedWorld, data.LastPlayedLevel) = (0, 0);
        }
        else if (lastLevel < 0 || lastLevel >= LevelCount(catalogue, lastWorld))
        {
            warnings.Add($"the last level played, {lastWorld}-{lastLevel}, is not a level of world {lastWorld}; it is now {lastWorld}-0");
            data.LastPlayedLevel = 0;
        }
        return warnings;
    }

    // Past the catalogue's last world only level 0 is ever written (the level flow unlocks it there).
    private static int LevelCount(RuntimeWorldLevels? catalogue, int world) => catalogue is null
        ? RuntimeWorldLevels.MaxLevelsPerWorld
        : world < catalogue.WorldCount ? Math.Clamp(catalogue[world].LevelCount, 0, RuntimeWorldLevels.MaxLevelsPerWorld) : 1;
}
