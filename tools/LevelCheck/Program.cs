using Controllers;
using SaveManager;
using Vellowick.Engine;

// Loads every level under content/levels, replays its stored solution headless and prints per level whether it
// completes and in how many steps, against the world catalogue's minimum. Exits with 1 when any level fails.
//   dotnet run --project tools/LevelCheck [-- CONTENT_FOLDER]

if (args.Length > 0)
    ContentFolder.Root = Path.GetFullPath(args[0]);

var failures = 0;
RuntimeWorldLevels? catalogue = null;
try
{
    catalogue = RuntimeWorldLevels.Load(ContentFolder.PathOf(RuntimeWorldLevels.FileName));
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.WriteLine($"FAIL {RuntimeWorldLevels.FileName}: {e.Message}");
    failures++;
}

// Where the catalogue places each level file, and the minimum it gives.
var placed = new Dictionary<string, (int World, int Level, int MinSteps)>(StringComparer.Ordinal);
foreach (var world in catalogue?.Worlds ?? [])
{
    for (var i = 0; i < world.LevelCount; i++)
    {
        if (!placed.TryAdd(world.LevelFiles[i], (world.WorldIndex, i, world.MinStepsPerLevel[i])))
        {
            Console.WriteLine($"FAIL {world.LevelFiles[i]}: listed twice in the catalogue");
            failures++;
        }
    }
}

var folder = ContentFolder.PathOf("levels");
var files = Directory.Exists(folder)
    ? Directory.GetFiles(folder, "*" + LevelFile.Extension).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
    : [];
foreach (var missing in placed.Keys.Except(files))
{
    Console.WriteLine($"FAIL {missing}: in the catalogue but not in {folder}");
    failures++;
}

// The board logs to the engine's log; only the verdicts go to the console.
using var quiet = new CapturingLogSink();
foreach (var file in files)
{
    var load = LevelFile.Load(Path.Combine(folder, file));
    if (load.Level is not { } level)
    {
        Console.WriteLine($"FAIL {file}: does not load");
        foreach (var fault in load.Faults)
            Console.WriteLine($"     {fault}");
        failures++;
        continue;
    }

    var result = LevelReplay.Play(level);
    var where = placed.TryGetValue(file, out var p) ? $"world {p.World} level {p.Level}" : "not in the catalogue";
    var verdict = result.Completed;
    var note = "";
    if (!placed.ContainsKey(file))
        verdict = false;
    else if (p.World != level.World)
    {
        verdict = false;
        note = $"; the file says world {level.World}";
    }
    else if (result.Completed && result.Steps != p.MinSteps)
    {
        verdict = false;
        note = $"; the catalogue's minimum is {p.MinSteps}";
    }
    else if (result.Completed)
        note = " (the catalogue's minimum)";
    Console.WriteLine($"{(verdict ? "ok  " : "FAIL")} {file} ({where}, \"{level.Name}\"): {result.Outcome}{note}");
    if (!verdict)
        failures++;

    // The levels behind a secret achievement prove with a second solution that the secret can be found.
    var needsSecret = placed.ContainsKey(file) && Achievements.SecretAchievement(p.World, p.Level) != AchievementId.Error;
    if (level.SecretSolution.Length == 0)
    {
        if (needsSecret)
        {
            Console.WriteLine($"FAIL {file}: holds the secret of {Achievements.SecretAchievement(p.World, p.Level)} but no secret_solution");
            failures++;
        }
        continue;
    }
    var secret = LevelReplay.Play(level, level.SecretSolutionMoves);
    var found = secret.Completed && secret.SecretFound;
    Console.WriteLine($"{(found ? "ok  " : "FAIL")} {file} secret solution: {secret.Outcome}{(found || !secret.Completed ? "" : " without the secret")}");
    if (!found)
        failures++;
}

Console.WriteLine(failures == 0 ? $"{files.Count} levels, all complete." : $"{failures} fault(s).");
return failures == 0 ? 0 : 1;
