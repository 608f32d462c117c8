using System.Globalization;
using Controllers;
using Validate;
using Vellowick.Engine;

// Runs the solution finder over each level file named and prints, below the level's start, the ways to win, the
// dead ends and the states it reached; a level its states cannot hold is refused with the reason.
//   dotnet run --project tools/SolutionFinder -- FILE...
// FILE names a level under content/levels (jungle-01.level) or a path. Exits with 1 when a level does not load or
// is refused, 2 when no file is named.

if (args.Length == 0 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/SolutionFinder -- FILE...   (a level under content/levels or a path)");
    return 2;
}

var failures = 0;
// The board logs to the engine's log; only the counts go to the console.
using var quiet = new CapturingLogSink();
foreach (var named in args)
{
    var path = File.Exists(named) ? Path.GetFullPath(named) : ContentFolder.PathOf("levels", named);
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
    try
    {
        using var host = new HeadlessGameHost();
        var builder = LevelContent.Build(level);
        var result = SolutionFinder.Search(Validate.LevelInfo.Of(builder.Map), Validate.LevelInfo.StartState(level.Start));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file} (\"{level.Name}\"): {result.Solutions:N0} {Plural(result.Solutions, "way", "ways")} to win, {result.DeadEnds:N0} {Plural(result.DeadEnds, "dead end", "dead ends")}, {result.States:N0} states"));
    }
    catch (Exception e) when (e is NotSupportedException or OverflowException or ArgumentException)
    {
        Console.WriteLine($"FAIL {file}: {e.Message}");
        failures++;
    }
}
return failures > 0 ? 1 : 0;

static string Plural(int n, string one, string many) => n == 1 ? one : many;
