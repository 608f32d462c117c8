using Controllers;
using LevelSolver;
using Vellowick.Engine;

// Proves each level's minimum step count by searching every board state (see LevelSearch), and prints per level
// the minimum, one shortest solution, the states reached and the time, against the world catalogue.
//   dotnet run -c Release --project tools/LevelSolver [-- [--budget N] [--secret] [--content DIR] [FILE...]]
// FILE names levels under content/levels (jungle-03.level) or paths; without any, every catalogue level is solved.
// --secret also finds the shortest solution that picks up the level's secret coin, for levels that have one.
// --table ends with the per-level table of docs/levels.md (world and level as the game numbers them).
// Exits with 1 when a level is refused, cannot be solved or disagrees with the catalogue.

var budget = LevelSearch.DefaultBudget;
var secret = false;
var table = false;
var named = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--budget" when i + 1 < args.Length && int.TryParse(args[i + 1], out var b) && b > 0:
            budget = b;
            i++;
            break;
        case "--secret":
            secret = true;
            break;
        case "--table":
            table = true;
            break;
        case "--content" when i + 1 < args.Length:
            ContentFolder.Root = Path.GetFullPath(args[++i]);
            break;
        case var a when a.StartsWith("--", StringComparison.Ordinal):
            Console.Error.WriteLine($"unknown option '{a}'; the solver takes --budget N, --secret, --table, --content DIR and level files");
            return 2;
        default:
            named.Add(args[i]);
            break;
    }
}

RuntimeWorldLevels catalogue;
try
{
    catalogue = RuntimeWorldLevels.Load(ContentFolder.PathOf(RuntimeWorldLevels.FileName));
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.WriteLine($"FAIL {RuntimeWorldLevels.FileName}: {e.Message}");
    return 1;
}

var placed = new Dictionary<string, (int World, int Level, int MinSteps)>(StringComparer.Ordinal);
foreach (var world in catalogue.Worlds)
{
    for (var i = 0; i < world.LevelCount; i++)
        placed.TryAdd(world.LevelFiles[i], (world.WorldIndex, i, world.MinStepsPerLevel[i]));
}

var files = named.Count > 0
    ? named.Select(n => File.Exists(n) ? Path.GetFullPath(n) : ContentFolder.PathOf("levels", n)).ToList()
    : catalogue.Worlds.SelectMany(w => w.LevelFiles).Select(f => ContentFolder.PathOf("levels", f)).ToList();

var failures = 0;
var minima = new Dictionary<int, List<int>>();
var rows = new List<string>();
foreach (var path in files)
{
    var file = Path.GetFileName(path);
    var load = LevelFile.Load(path);
    if (load.Level is not { } level)
    {
        Console.WriteLine($"FAIL {file}: does not load");
        foreach (var fault in load.Faults)
            Console.WriteLine($"     {fault}");
        failures++;
        continue;
    }

    var result = Solve(level, SearchGoal.Complete);
    var verdict = result.Outcome == SearchOutcome.Solved;
    var note = "";
    if (verdict && placed.TryGetValue(file, out var p))
    {
        if (p.MinSteps != result.MinSteps)
        {
            verdict = false;
            note = $"; the catalogue says {p.MinSteps}";
        }
        var stored = LevelReplay.Play(level);
        if (!stored.Completed || stored.Steps != result.MinSteps)
        {
            verdict = false;
            note += $"; the stored solution {stored.Outcome}";
        }
    }
    if (verdict)
    {
        if (!minima.TryGetValue(level.World, out var list))
            minima[level.World] = list = [];
        list.Add(result.MinSteps);
        if (placed.TryGetValue(file, out var at))
            rows.Add($"| {catalogue[at.World].WorldLocalizationKey} {at.Level + 1} | `{file}` | {level.Name} | {result.MinSteps} | {result.States:N0} |");
    }
    Console.WriteLine($"{(verdict ? "ok  " : "FAIL")} {file} \"{level.Name}\": {Describe(result)}{note}");
    if (!verdict)
        failures++;

    if (secret && (level.SecretSolution.Length > 0 || level.Cells.Any(c => c.PreferredForSecret || c.SpawnsSecret)))
    {
        var withSecret = Solve(level, SearchGoal.CompleteWithSecret);
        Console.WriteLine($"     with the secret: {Describe(withSecret)}");
    }
}

if (named.Count == 0 && failures == 0)
{
    foreach (var (world, steps) in minima.OrderBy(m => m.Key))
        Console.WriteLine($"world {world}: min_steps = [{string.Join(", ", steps)}] (sum {steps.Sum()})");
}
if (table)
{
    Console.WriteLine();
    Console.WriteLine("| level | file | name | fewest steps | states |");
    Console.WriteLine("|---|---|---|---:|---:|");
    foreach (var row in rows)
        Console.WriteLine(row);
    Console.WriteLine();
}
Console.WriteLine(failures == 0 ? $"{files.Count} levels solved." : $"{failures} fault(s).");
return failures == 0 ? 0 : 1;

SearchResult Solve(LevelData level, SearchGoal goal)
{
    var result = new LevelSearch(level) { Budget = budget, Goal = goal }.Run();
    if (result.Outcome != SearchOutcome.Solved)
        return result;
    // The search runs long frames; the level check's own frames must agree with what it found.
    var check = LevelReplay.Play(level, result.Solution);
    if (check.Completed && check.Steps == result.MinSteps && (goal == SearchGoal.Complete || check.SecretFound))
        return result;
    return result with { Outcome = SearchOutcome.Unsolvable, Message = $"its solution {result.SolutionText} played at the level check's frames {check.Outcome}" };
}

static string Describe(SearchResult r) => r.Outcome switch
{
    SearchOutcome.Solved => $"{r.MinSteps} steps, {r.SolutionText} ({r.States:N0} states, {r.MovesPlayed:N0} moves{(r.Reloads > 0 ? $", {r.Reloads:N0} fresh builds" : "")}, {r.Elapsed.TotalMilliseconds:N0} ms)",
    _ => $"{r.Message} ({r.States:N0} states, {r.Elapsed.TotalMilliseconds:N0} ms)",
};
