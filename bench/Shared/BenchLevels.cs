using Controllers;
using Vellowick.Engine;

namespace Vellowick.Bench.Shared;

/// <summary>The levels the benchmarks play, and how a run starts straight in one of them.</summary>
internal static class BenchLevels
{
    /// <summary>The content level with the most cells.</summary>
    public static (string Path, int Tiles) Largest()
    {
        var levels = ContentFolder.PathOf("levels");
        return Directory.EnumerateFiles(levels, "*" + LevelFile.Extension)
            .Select(f => (Path: f, Tiles: LevelFile.Load(f).Level?.Cells.Count ?? 0))
            .OrderByDescending(l => l.Tiles)
            .ThenBy(l => l.Path, StringComparer.Ordinal)
            .First();
    }

    /// <summary>
    /// Puts a level second in the world its file names (the first level opens with the world's intro) and makes
    /// it the one "Game" starts with; false, with the faults written out, when the file does not load.
    /// </summary>
    public static bool PlaySecond(string levelPath)
    {
        var load = LevelFile.Load(levelPath);
        if (load.Level is not { } level)
        {
            foreach (var fault in load.Faults)
                Console.Error.WriteLine(fault);
            return false;
        }
        var info = RuntimeWorldLevels.Default[level.World];
        info.LevelFiles = [info.LevelFiles[0], Path.GetFullPath(levelPath), .. info.LevelFiles[1..]];
        info.MinStepsPerLevel = [info.MinStepsPerLevel[0], Math.Max(1, level.Solution.Length), .. info.MinStepsPerLevel[1..]];
        info.LevelCount = info.LevelFiles.Length;
        GameLevelController.StartLevel = (level.World, 1);
        return true;
    }
}
