/*
 * Measures separate processes, not code running in this one: Measure launches a child through
 * dotnet, reads what it prints and turns that text into a Sample with the regular expressions
 * below. Run drives the work: it finds the Release builds under the repository root, writes the
 * generated levels to a scratch folder, collects the samples, and prints the tables only when the
 * measuring is over, so a failing child leaves no half-finished table on standard output. The
 * wording the children print is a contract with those expressions, and both must change together.
 * Progress lines go to standard error to keep the tables clean.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Controllers;
using Vellowick.Bench.Shared;
using Vellowick.Engine;

namespace Vellowick.WindowBench;

/// <summary>
/// Runs the raylib reference and the game one after the other on the same display, several times each, on the
/// largest content level and on generated open levels, and prints markdown tables: processor and wall time per
/// frame with the ratio game / reference (min, median, max over the interleaved pairs), the cost of every
/// picture switch over the defaults, bytes allocated per frame, and the time from process start to the first
/// presented frame against the raylib program (and an empty raylib window).
/// </summary>
internal static partial class Compare
{
    /// <summary>
    /// Numbers go to child processes as arguments and come back as text to be parsed, so both
    /// directions use one culture; a decimal comma from the machine's locale would break the
    /// parsing and the tables.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 1 when a build is missing and 0 once the tables are printed. A child that hangs or
    /// never presents a frame throws out of Measure and ends the comparison, though the finally
    /// block still removes the scratch folder. The startOnly flag skips the frame-cost and
    /// allocation measurements, leaving just the start table.
    /// </summary>
    public static int Run(int runs, int frames, IReadOnlyList<int> sizes, bool startOnly = false)
    {
        var root = RepositoryRoot();
        var reference = Path.Combine(root, "bench", "Vellowick.Reference", "bin", "Release", "net10.0", "Vellowick.Reference.dll");
        var game = Path.Combine(root, "src", "Vellowick", "bin", "Release", "net10.0", "Vellowick.dll");
        // The in-play runs of the game go through this assembly's own "game" command, which can
        // open a level file directly; the start and scene runs further down launch the game's own
        // assembly.
        var self = typeof(Compare).Assembly.Location;
        foreach (var file in new[] { reference, game })
        {
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"{file} is missing: build it in Release first (bench/window-bench.sh does).");
                return 1;
            }
        }
        var scratch = Directory.CreateTempSubdirectory("vellowick-bench-").FullName;
        try
        {
            var levels = new List<(string Name, string Path, int Tiles)>();
            var (largest, largestTiles) = BenchLevels.Largest();
            levels.Add(($"largest content level ({System.IO.Path.GetFileName(largest)})", largest, largestTiles));
            // Each size n gives an n by n board, so the tile count is n * n: size 40 is reported
            // as 1,600 tiles.
            foreach (var n in sizes)
                levels.Add(($"open {n} × {n}", WriteOpenLevel(scratch, n), n * n));

            // Rows are collected here while the measuring goes on and written to the console at
            // the end.
            var report = new StringBuilder();
            report.AppendLine(CultureInfo.InvariantCulture, $"{runs} interleaved runs of {frames} frames each (the first 30 not counted), 1,280 × 720.");
            report.AppendLine();
            report.AppendLine("| level | tiles | reference processor | game processor | processor ratio min / median / max | reference wall | game wall | wall ratio min / median / max |");
            report.AppendLine("| --- | ---: | ---: | ---: | --- | ---: | ---: | --- |");
            var switches = new StringBuilder();
            switches.AppendLine("| level | game, defaults | game, every switch on | ratio min / median / max | wall, defaults | wall, every switch on | wall ratio min / median / max |");
            switches.AppendLine("| --- | ---: | ---: | --- | ---: | ---: | --- |");
            var allocations = new List<(string What, Sample Sample)>();
            // Numbers the settings folders config-0, config-1 and so on. Each child gets an unused
            // one, so settings saved by one run cannot change the next.
            var config = 0;
            string FreshConfig() => Directory.CreateDirectory(System.IO.Path.Combine(scratch, $"config-{config++}")).FullName;
            // The game's cache (its start-up profile) stays from run to run, as a returning player's does; a first
            // start on the machine gets a fresh one.
            var cache = Directory.CreateDirectory(System.IO.Path.Combine(scratch, "cache")).FullName;
            // Counts separately from the settings folders; only the first-start measurement takes
            // a new cache folder for every run.
            var caches = 0;
            string FreshCache() => Directory.CreateDirectory(System.IO.Path.Combine(scratch, $"cache-{caches++}")).FullName;

            // The later part of the run, given to the child as "first-last". With 600 frames it is
            // "200-600"; with 60 frames a third would be 20, so the lower bound of 31 applies and
            // it becomes "31-60", clear of the 30 uncounted frames.
            var allocationRange = $"{Math.Max(31, frames / 3)}-{frames}";
            foreach (var (name, path, tiles) in startOnly ? [] : levels)
            {
                var pairs = new List<(Sample Reference, Sample Game, Sample All)>();
                for (var r = 0; r < runs; r++)
                {
                    // The three variants run back to back within each round, not in three blocks,
                    // so a slow drift of the machine's speed touches all of them alike and largely
                    // cancels in the ratios. Only the second is asked to count allocations.
                    var a = Measure("dotnet", [reference, "--level", path, "--frames", Str(frames)], FreshConfig(), cache);
                    var b = Measure("dotnet", [self, "game", "--level", path, "--frames", Str(frames)], FreshConfig(), cache, allocationRange);
                    var c = Measure("dotnet", [self, "game", "--level", path, "--frames", Str(frames), "--switches", "all"], FreshConfig(), cache);
                    pairs.Add((a, b, c));
                    allocations.Add(($"play, idle: {name}", b));
                    Console.Error.WriteLine($"{name}, run {r + 1}: reference {a.Processor:0.0} ms, game {b.Processor:0.0} ms, every switch {c.Processor:0.0} ms");
                }
                // Ratios are taken within each round and then summarised, which differs from
                // dividing the medians. Rounds of 2 ms against 1 ms and 9 ms against 3 ms give
                // ratios of 2.00 and 3.00, so the median shown is 2.50.
                var processorRatios = pairs.Select(p => p.Game.Processor / p.Reference.Processor).ToList();
                var wallRatios = pairs.Select(p => p.Game.Wall / p.Reference.Wall).ToList();
                report.AppendLine(CultureInfo.InvariantCulture,
                    $"| {name} | {tiles:N0} | {Ms(Median(pairs.Select(p => p.Reference.Processor)))} | {Ms(Median(pairs.Select(p => p.Game.Processor)))} | " +
                    $"{Spread(processorRatios)} | {Ms(Median(pairs.Select(p => p.Reference.Wall)))} | {Ms(Median(pairs.Select(p => p.Game.Wall)))} | {Spread(wallRatios)} |");
                // Here the game with its default switches is the baseline, not the raylib
                // reference, so a ratio of 1.30 means that the switches add 30 percent.
                switches.AppendLine(CultureInfo.InvariantCulture,
                    $"| {name} | {Ms(Median(pairs.Select(p => p.Game.Processor)))} | {Ms(Median(pairs.Select(p => p.All.Processor)))} | " +
                    $"{Spread(pairs.Select(p => p.All.Processor / p.Game.Processor).ToList())} | " +
                    $"{Ms(Median(pairs.Select(p => p.Game.Wall)))} | {Ms(Median(pairs.Select(p => p.All.Wall)))} | {Spread(pairs.Select(p => p.All.Wall / p.Game.Wall).ToList())} |");
            }

            // Start-up: the raylib program on the largest content level, and an empty raylib window, against a plain
            // start of the game (splash screens first).
            // One start beforehand, not counted, leaves this build's start-up profile in the game's cache.
            Measure("dotnet", [game, "--frames", "40"], FreshConfig(), cache);
            // Keeps the four first-frame times of one round together, so that the ratios below
            // compare starts made close to each other in time. The other figures of these short
            // runs are ignored.
            var starts = new List<(double Bare, double Reference, double Game, double First)>();
            for (var r = 0; r < runs; r++)
            {
                var a = Measure("dotnet", [reference, "--bare", "--frames", "40"], FreshConfig(), cache);
                var b = Measure("dotnet", [reference, "--level", largest, "--frames", "40"], FreshConfig(), cache);
                var c = Measure("dotnet", [game, "--frames", "40"], FreshConfig(), cache);
                // The same start as the one before it except for the empty cache folder, so the
                // gap between the two shows what the kept cache saves.
                var d = Measure("dotnet", [game, "--frames", "40"], FreshConfig(), FreshCache());
                starts.Add((a.FirstFrame, b.FirstFrame, c.FirstFrame, d.FirstFrame));
            }

            // The menus (the first start's language choice, then the main menu) and the map flight of the first
            // world's intro, from a fresh start in each.
            for (var r = 0; r < (startOnly ? 0 : runs); r++)
            {
                allocations.Add(("main menu", Measure("dotnet", [game, "--scene", "MainMenu", "--frames", "600"], FreshConfig(), cache, "200-600")));
                allocations.Add(("intro flight", Measure("dotnet", [game, "--scene", "Game", "--frames", Str(IntroFlightEnd)], FreshConfig(), cache, $"{IntroFlightStart}-{IntroFlightEnd}")));
            }

            if (!startOnly)
            {
                Console.WriteLine("### Frame cost, default switches");
                Console.WriteLine();
                Console.Write(report);
                Console.WriteLine();
                Console.WriteLine("### Every picture switch on (glow, ambient occlusion, smooth edges), processor time a frame and the median frame's wall time");
                Console.WriteLine();
                Console.Write(switches);
                Console.WriteLine();
            }
            Console.WriteLine("### Start to the first presented frame");
            Console.WriteLine();
            Console.WriteLine("| empty raylib window | raylib program, largest content level | game (plain start) | game / raylib program min / median / max | game / empty window min / median / max | game's first start on the machine | first start / empty window min / median / max |");
            Console.WriteLine("| ---: | ---: | ---: | --- | --- | ---: | --- |");
            Console.WriteLine(string.Create(Invariant,
                $"| {Median(starts.Select(s => s.Bare)):0} ms | {Median(starts.Select(s => s.Reference)):0} ms | {Median(starts.Select(s => s.Game)):0} ms | " +
                $"{Spread(starts.Select(s => s.Game / s.Reference).ToList())} | {Spread(starts.Select(s => s.Game / s.Bare).ToList())} | " +
                $"{Median(starts.Select(s => s.First)):0} ms | {Spread(starts.Select(s => s.First / s.Bare).ToList())} |"));
            // No level or scene was sampled in this mode, so the allocation table would have had a
            // heading and no rows.
            if (startOnly)
                return 0;
            Console.WriteLine();
            Console.WriteLine("### Bytes allocated per frame on the main thread");
            Console.WriteLine();
            Console.WriteLine("| state | frames | mean a frame (worst run) | most in one frame |");
            Console.WriteLine("| --- | --- | ---: | ---: |");
            // Samples are grouped by their label, which joins the repeated runs of one state; the
            // groups keep the order in which the states were first measured.
            foreach (var group in allocations.GroupBy(a => a.What))
            {
                // The mean and its frame range come from the run with the highest mean, while the
                // last column is the largest single frame over all runs of the state, so the two
                // can stem from different runs. A run without an allocation line has a NaN mean,
                // which ranks below every number here.
                var worst = group.MaxBy(g => g.Sample.AllocatedPerFrame).Sample;
                Console.WriteLine(string.Create(Invariant,
                    $"| {group.Key} | {worst.AllocationFrames} | {worst.AllocatedPerFrame:0.#} B | {group.Max(g => g.Sample.AllocatedMost)} B |"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Frames of a fresh "Game" start that lie inside the first world's map flight.</summary>
    private const int IntroFlightStart = 40, IntroFlightEnd = 200;

    /// <summary>
    /// Formats without group separators, because Program parses counts as plain digits and would
    /// refuse "1,200".
    /// </summary>
    private static string Str(int n) => n.ToString(Invariant);

    private static string Ms(double ms) => string.Create(Invariant, $"{ms:0.0} ms");

    /// <summary>
    /// Shows the smallest, middle and largest ratio: 1.2, 0.9 and 1.5 become "0.90 / 1.20 / 1.50".
    /// The list must not be empty, since Min and Max throw on one.
    /// </summary>
    private static string Spread(List<double> values) =>
        string.Create(Invariant, $"{values.Min():0.00} / {Median(values):0.00} / {values.Max():0.00}");

    private static double Median(IEnumerable<double> values)
    {
        // An odd count has a middle element; an even count takes the mean of the two around the
        // middle, so 1, 2, 4 and 9 give 3. An empty sequence gives NaN instead of an exception.
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN
            : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2]
            : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5;
    }

    /// <summary>
    /// Climbs from the folder of the running program until one holds the solution file, so the
    /// result does not depend on the directory the command was started in.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellowick.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository (Vellowick.slnx) was not found above the benchmark.");
    }

    /// <summary>An n × n board of plain floor with the start in the middle, coins, boulders and an exit.</summary>
    private static string WriteOpenLevel(string folder, int n)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"name = Open {n}");
        text.AppendLine("world = 0");
        text.AppendLine("solution = R");
        text.AppendLine();
        text.AppendLine("[grid]");
        for (var row = 0; row < n; row++)
        {
            // Rows are written from the top of the board down, so the first line holds the highest
            // y. For n = 10 the first row is y = 9 and the exit ends that first line.
            var y = n - 1 - row;
            for (var x = 0; x < n; x++)
            {
                // The order of these tests decides which tile wins when several match. For n = 10
                // the middle is (5, 5), where the coin rule also holds because 10 % 7 is 3, so the
                // start must be tested first. At (1, 2) both the coin and the boulder rule match,
                // and the coin wins.
                text.Append(
                    x == n / 2 && y == n / 2 ? '@'
                    : x == n - 1 && y == n - 1 ? 'F'
                    : (x + y) % 7 == 3 ? 'c'
                    : (x * 3 + y) % 11 == 5 ? 'B'
                    : '.');
            }
            text.AppendLine();
        }
        var path = Path.Combine(folder, $"open-{n}{LevelFile.Extension}");
        File.WriteAllText(path, text.ToString());
        return path;
    }

    /// <summary>
    /// Times are in milliseconds and belong to one child process. Processor, Wall and
    /// AllocatedPerFrame are NaN when the child did not print the matching line; in that case
    /// AllocatedMost is 0 and AllocationFrames is empty.
    /// </summary>
    private sealed record Sample(double Processor, double Wall, double FirstFrame, double AllocatedPerFrame, long AllocatedMost, string AllocationFrames);

    /// <summary>
    /// Group 1 is the median wall time and group 2 the processor time, the reverse of their order
    /// in Sample.
    /// </summary>
    [GeneratedRegex(@"median ([0-9.]+) ms, slowest [0-9.]+ ms; processor time ([0-9.]+) ms a frame")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"First frame presented ([0-9]+) ms")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// The range printed by the child is joined by an en dash, whereas the range handed to it uses
    /// a plain hyphen; the two characters are not interchangeable here.
    /// </summary>
    [GeneratedRegex(@"Allocated [0-9]+ B over frames ([0-9]+–[0-9]+): ([0-9.]+) B a frame, at most ([0-9]+) B")]
    private static partial Regex AllocationLine();

    // The driver's compiled shaders stay where the driver keeps them, whatever cache folder the game is given, so
    // that every run finds them, as a returning player's would (Mesa adds its own folder name to this one).
    private static readonly string DriverCache =
        Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } driver ? driver
        : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg ? xdg
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");

    /// <summary>
    /// Runs one child to its end and parses its output. The first-frame line is required and its
    /// absence throws, with the whole output in the message; the frame-time and allocation lines
    /// are optional, as not every run is asked for them.
    /// </summary>
    private static Sample Measure(string program, string[] args, string configFolder, string cacheFolder, string? allocationFrames = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // These settings reach the child alone; this process keeps its own environment, from which
        // DriverCache was read.
        start.Environment["XDG_CONFIG_HOME"] = configFolder;
        start.Environment["XDG_CACHE_HOME"] = cacheFolder;
        start.Environment["MESA_SHADER_CACHE_DIR"] = DriverCache;
        // The child inherits this process's variables, so one set in the calling shell would
        // otherwise switch on allocation counting in runs that should go without it.
        start.Environment.Remove("VELLOWICK_ALLOCATIONS");
        if (allocationFrames is not null)
            start.Environment["VELLOWICK_ALLOCATIONS"] = allocationFrames;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        // Both streams are read while the child runs. If they were left until after the wait, a
        // child that filled a pipe's buffer would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Takes down the child's own children too, so that nothing keeps drawing on the
            // display after the comparison stops.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in 3 minutes.");
        }
        // The streams are joined before matching, so it does not matter which of the two a line
        // was printed to.
        var text = output.Result + errors.Result;
        var frame = FrameLine().Match(text);
        var first = FirstFrameLine().Match(text);
        var allocated = AllocationLine().Match(text);
        if (!first.Success)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} printed no first frame:\n{text}");
        return new Sample(
            frame.Success ? Number(frame.Groups[2].Value) : double.NaN,
            frame.Success ? Number(frame.Groups[1].Value) : double.NaN,
            Number(first.Groups[1].Value),
            allocated.Success ? Number(allocated.Groups[2].Value) : double.NaN,
            allocated.Success ? long.Parse(allocated.Groups[3].Value, Invariant) : 0,
            allocated.Success ? allocated.Groups[1].Value : "");
    }

    private static double Number(string text) => double.Parse(text, NumberStyles.Float, Invariant);
}
