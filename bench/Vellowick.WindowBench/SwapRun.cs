/*
 * Compare starts this program again as swap-once, with and without the warm-up in turn, and
 * tabulates the journey lines it reads back. In such a child, Once plays a queue of scripted
 * journeys in a real window and uses the world's input step as a state machine: each call books
 * the frame that just ended, reports a finished journey and starts the next. Report writes the
 * line that JourneyLine parses, so the two must be changed together. The draw step and input step
 * share Once's local variables, and their times come from a per-thread clock, so both have to run
 * on the same thread.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Controllers;
using Kestrove.Audio;
using Kestrove.Input;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Raylib;

namespace Vellowick.WindowBench;

/// <summary>
/// The world swaps in the window, as a player meets them: Play on the main menu into the Jungle, Next world into the
/// Ice and into the Desert, and a Jungle level picked while in the Desert. Each frame's main-thread processor time is
/// measured (the thread's own clock, so waits for the rasterizer and other processes do not count), with its draw
/// step's share. <c>swap</c> runs fresh processes with and without the code warm-up, interleaved, and prints a
/// table; <c>swap-once</c> is one of those runs.
/// </summary>
internal static partial class SwapRun
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Frames the menu is left to run before the first journey starts; they are not part of any
    /// journey's costs.
    /// </summary>
    private const int MenuFrames = 120;

    /// <summary>
    /// An allowance used to size the total frame limit, not a limit checked for each journey.
    /// </summary>
    private const int JourneyFrames = 1_200;

    /// <summary>
    /// Start is called once, inside an input step; Done is then polled every frame, after that
    /// frame's cost is recorded.
    /// </summary>
    private sealed record Journey(string Name, Action Start, Func<bool> Done);

    /// <summary>Where a frame of a journey falls: before the map flight (the swap itself), during it, or after it.</summary>
    private enum Phase
    {
        Swap,
        Flight,
        Intro,
    }

    /// <summary>
    /// Cpu spans one input step to the next and includes Draw. Collections counts the garbage
    /// collections of generation 1 or higher in that span, as the runtime's generation 1 counter
    /// also rises with generation 2 collections.
    /// </summary>
    private sealed record FrameCost(double Cpu, double Draw, bool GameBuilt, Phase Phase, int Collections);

    /// <summary>
    /// Returns 0 only when all the journeys finished. Compare depends on this, because RunChild
    /// turns any other exit code into an exception.
    /// </summary>
    public static int Once(bool warmUp)
    {
        var world = new World();
        World.Current = world;
        GameScenes.RegisterAll(world);
        Prefs.Store = new MemoryPreferenceStore();
        // The limit covers the whole run: 120 + 4 * 1,200 = 4,920 frames, the 4 being the number
        // of journeys queued below. A slow journey may use frames that a quick one left over.
        using var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = MenuFrames + 4 * JourneyFrames });
        if (!host.Open())
            return 1;
        var mapper = new InputMapper(new RaylibInputDevices(), DefaultInputMap.Create());
        InputMapping.Current = mapper;
        AudioHost.Reset(AudioMixerManager.Layout);
        world.AudioStep = () => AudioHost.Tick(world.Clock.UnscaledDeltaTime);

        WorldIntroOutroController IntroOutro() => Objects.FindFirst<WorldIntroOutroController>()!;
        GameLevelController Flow() => Objects.FindFirst<GameLevelController>()!;
        bool IntroReady() => Objects.FindFirst<WorldIntroOutroController>()?._introOverlay is { } o && o.SceneObject.ActiveInHierarchy && o.Alpha >= 1f;
        // The order matters, since each journey begins in the state the one before left behind:
        // StartNewWorld is called on the intro that the previous journey waited to see.
        var journeys = new Queue<Journey>(
        [
            new("Play, into the Jungle", () => MenuController.Instance.StartGame(), IntroReady),
            new("Next world, into the Ice", () => IntroOutro().StartNewWorld(), IntroReady),
            new("Next world, into the Desert", () => IntroOutro().StartNewWorld(), IntroReady),
            new("a Jungle level picked in the Desert", () =>
            {
                IntroOutro().Close();
                Flow().StartRoutine(Flow().GoToBoard(0, 1, instant: false));
            }, () => Flow() is { animatingLevel: 0 } f && f.CurrentWorldAndLevel == (0, 1)),
        ]);

        // Wraps the existing draw step to time it. The old delegate is fetched first and called
        // inside the new one; without that call nothing would be drawn.
        var draw = world.DrawStep!;
        var drawCpu = 0.0;
        world.DrawStep = () =>
        {
            var before = ThreadCpu();
            draw();
            drawCpu = ThreadCpu() - before;
        };

        Journey? current = null;
        var costs = new List<FrameCost>();
        // The state below lives across frames through the input step's closure.
        var frameStart = ThreadCpu();
        long frame = 0;
        Scene? game = null;
        var phase = Phase.Swap;
        var collections = 0;
        world.InputStep = dt =>
        {
            // The frame that just ended, measured from its input step to this one.
            var now = ThreadCpu();
            // True for the one frame in which a "Game" scene appears that is not the instance seen
            // a frame earlier, so a rebuilt scene of the same name counts again.
            var built = Scenes.GetByName(GameScene.Name) is { } g && g != game;
            game = Scenes.GetByName(GameScene.Name);
            var flying = Objects.FindFirst<WorldMap>(includeInactive: true) is { } map && map.SceneObject.ActiveInHierarchy;
            // Moves from Swap to Flight while the map is active, and to Intro once it no longer
            // is; otherwise the phase stays. A journey whose map never shows remains in Swap
            // throughout, and its flight and intro are reported as "none".
            phase = flying ? Phase.Flight : phase == Phase.Flight ? Phase.Intro : phase;
            // The very first call has no earlier input step to measure from, and frames outside a
            // journey are dropped.
            if (current is not null && frame > 0)
                costs.Add(new FrameCost(now - frameStart, drawCpu, built, phase, GC.CollectionCount(1) - collections));
            // The new frame begins here, before a journey is started below, so the work done
            // inside Start is charged to that journey's first frame.
            frameStart = now;
            collections = GC.CollectionCount(1);
            frame++;
            // Checked after the frame was added, so the frame that completes the journey is
            // counted and Report gets at least one cost.
            if (current is not null && current.Done())
            {
                Report(current.Name, costs);
                costs.Clear();
                current = null;
                phase = Phase.Swap;
                if (journeys.Count == 0)
                    world.RequestQuit();
            }
            // Also runs right after a journey has finished, so the next one begins in the same
            // input step with no idle frames between them.
            if (current is null && frame >= MenuFrames && journeys.Count > 0)
            {
                current = journeys.Dequeue();
                current.Start();
            }
            mapper.Update(dt);
        };
        // Started before the menu is loaded, and its result is not waited for, so the run goes on
        // directly.
        if (warmUp)
            _ = CodeWarmUp.Start(GameScenes.Code, CodeWarmUp.SuggestedWorkers);
        world.LoadSceneNow(SceneLoadHelper.MainMenuSceneName);
        host.Run();
        // Reached with work left when the window closed or the frame limit ran out before the last
        // journey was done.
        if (current is not null || journeys.Count > 0)
        {
            Console.Error.WriteLine($"The run stopped during '{current?.Name ?? journeys.Peek().Name}'.");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Prints two lines: the slowest frames to standard error for a person to read, and the summary
    /// to standard output for Compare to parse.
    /// </summary>
    private static void Report(string name, List<FrameCost> costs)
    {
        string Longest(Phase phase)
        {
            // The frame that builds "Game" has a column of its own and is left out here, as it
            // could otherwise hide the longest ordinary frame of its phase.
            var longest = costs.Where(c => c.Phase == phase && !c.GameBuilt).MaxBy(c => c.Cpu);
            return longest is null ? "none" : string.Create(Invariant, $"{longest.Cpu:0.0} ms (drawing {longest.Draw:0.0} ms)");
        }
        var load = costs.FirstOrDefault(c => c.GameBuilt);
        // The slowest frames by number within the journey, for whoever looks for their cause.
        var slowest = costs.Select((c, i) => (c, i)).OrderByDescending(x => x.c.Cpu).Take(4)
            .Select(x => string.Create(Invariant, $"#{x.i} {x.c.Phase}{(x.c.GameBuilt ? " (builds Game)" : "")} {x.c.Cpu:0.0}/{x.c.Draw:0.0} ms{(x.c.Collections > 0 ? " (collects garbage)" : "")}"));
        Console.Error.WriteLine($"  '{name}', slowest frames: {string.Join(", ", slowest)}");
        // Takes one real frame, the upper middle for an even count: of four sorted costs it picks
        // the third.
        var median = costs.Select(c => c.Cpu).Order().ElementAt(costs.Count / 2);
        Console.WriteLine(string.Create(Invariant,
            $"journey '{name}': {costs.Count} frames, game load {load?.Cpu ?? 0:0.0} ms, swap {Longest(Phase.Swap)}, flight {Longest(Phase.Flight)}, intro {Longest(Phase.Intro)}, median {median:0.0} ms"));
    }

    /// <summary>
    /// Adds three groups at each use: the whole text, the time and the drawing share. Hence the
    /// time and drawing groups are 4 and 5 for the swap, 7 and 8 for the flight, 10 and 11 for the
    /// intro, with the median in 12. For "none" the inner two stay empty and Number makes them NaN.
    /// </summary>
    private const string Longest = @"(none|([0-9.]+) ms \(drawing ([0-9.]+) ms\))";

    [GeneratedRegex(@"journey '(.+)': [0-9]+ frames, game load ([0-9.]+) ms, swap " + Longest + ", flight " + Longest + ", intro " + Longest + @", median ([0-9.]+) ms")]
    private static partial Regex JourneyLine();

    /// <summary>One journey of one run; a phase the journey does not have is NaN.</summary>
    private sealed record Result(double GameLoad, double Swap, double SwapDrawing, double Flight, double FlightDrawing, double Intro, double IntroDrawing, double Median);

    /// <summary>
    /// Alternates the two modes within each run, so that changes in the machine's load fall on
    /// both.
    /// </summary>
    public static int Compare(int runs)
    {
        var self = typeof(SwapRun).Assembly.Location;
        var results = new Dictionary<(bool WarmUp, string Journey), List<Result>>();
        // Keeps the journeys in the order they were first printed, which becomes the order of the
        // table's rows.
        var names = new List<string>();
        for (var r = 0; r < runs; r++)
        {
            foreach (var warmUp in new[] { true, false })
            {
                var matches = JourneyLine().Matches(RunChild(self, warmUp));
                foreach (Match m in matches)
                {
                    var name = m.Groups[1].Value;
                    if (!names.Contains(name))
                        names.Add(name);
                    var key = (warmUp, name);
                    if (!results.TryGetValue(key, out var list))
                        results[key] = list = [];
                    list.Add(new Result(Number(m.Groups[2].Value), Number(m.Groups[4].Value), Number(m.Groups[5].Value),
                        Number(m.Groups[7].Value), Number(m.Groups[8].Value), Number(m.Groups[10].Value), Number(m.Groups[11].Value), Number(m.Groups[12].Value)));
                }
                Console.Error.WriteLine($"run {r + 1}, warm-up {(warmUp ? "on" : "off")}: {matches.Count} journeys");
            }
        }

        var report = new StringBuilder();
        report.AppendLine(CultureInfo.InvariantCulture,
            $"{runs} interleaved runs each with and without the code warm-up, 1,280 × 720. Main-thread processor time of the longest frame, median over the runs (the largest in brackets), its drawing after the slash.");
        report.AppendLine();
        report.AppendLine("| journey | warm-up | frame that builds \"Game\" | longest frame of the world swap | longest frame of the flight | longest as the intro shows | median frame |");
        report.AppendLine("| --- | --- | ---: | ---: | ---: | ---: | ---: |");
        foreach (var name in names)
        {
            foreach (var warmUp in new[] { true, false })
            {
                if (!results.TryGetValue((warmUp, name), out var list))
                    continue;
                report.AppendLine(CultureInfo.InvariantCulture,
                    $"| {name} | {(warmUp ? "on" : "off")} | {Cell(list, x => x.GameLoad, null)} | {Cell(list, x => x.Swap, x => x.SwapDrawing)} | " +
                    $"{Cell(list, x => x.Flight, x => x.FlightDrawing)} | {Cell(list, x => x.Intro, x => x.IntroDrawing)} | {Ms(Median(list.Select(x => x.Median)))} |");
            }
        }
        // Leaves out phases that a journey lacks: Largest(12.5, NaN) is 12.5, and with nothing but
        // NaN it is 0.
        static double Largest(params double[] values) => values.Where(v => !double.IsNaN(v)).DefaultIfEmpty(0).Max();
        var warm = results.Where(r => r.Key.WarmUp).SelectMany(r => r.Value).ToList();
        var swaps = warm.Select(x => Largest(x.Swap, x.Flight)).DefaultIfEmpty(double.NaN).Max();
        var journeys = warm.Select(x => Largest(x.GameLoad, x.Swap, x.Flight, x.Intro)).DefaultIfEmpty(double.NaN).Max();
        report.AppendLine();
        report.AppendLine(CultureInfo.InvariantCulture,
            $"With the warm-up (the game's way), the longest frame of any world swap or flight: {Ms(swaps)}; of any frame of the journeys, the one that builds \"Game\" included: {Ms(journeys)}.");
        Console.Write(report.ToString());
        return 0;
    }

    /// <summary>
    /// Three runs of 10, 20 and 60 ms with drawing times of 4, 5 and 9 ms give "20.0 ms (60.0 ms) /
    /// 5.0 ms". The drawing median is taken on its own, so it need not belong to the run that
    /// supplied the first figure. Zero counts as absent because Report prints 0.0 for a journey
    /// that built no "Game".
    /// </summary>
    private static string Cell(List<Result> list, Func<Result, double> value, Func<Result, double>? drawing)
    {
        var values = list.Select(value).Where(v => !double.IsNaN(v) && v > 0).ToList();
        if (values.Count == 0)
            return "—";
        var text = $"{Ms(Median(values))} ({Ms(values.Max())})";
        return drawing is null ? text : $"{text} / {Ms(Median(list.Select(drawing).Where(v => !double.IsNaN(v))))}";
    }

    private static string RunChild(string self, bool warmUp)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { self, "swap-once" }.Concat(warmUp ? [] : ["--no-warm-up"]))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the benchmark did not start itself");
        // Reading has to begin before the wait, or a full pipe would stall the child until the
        // timeout. The error text is shown only if the run fails.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("a swap run did not finish in 3 minutes.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"a swap run failed:\n{output.Result}{errors.Result}");
        return output.Result;
    }

    private static string Ms(double ms) => string.Create(Invariant, $"{ms:0.0} ms");

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static double Number(string text) => text.Length == 0 ? double.NaN : double.Parse(text, NumberStyles.Float, Invariant);

    // ------------------------------------------------------------------ the main thread's own clock

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        /// <summary>
        /// Field order and width must match the native structure that clock_gettime fills: seconds
        /// first, then nanoseconds, each 64 bits here.
        /// </summary>
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Backs ThreadCpu where the thread clock cannot be read. Its starting point is arbitrary,
    /// which does no harm because callers only subtract two readings.
    /// </summary>
    private static readonly Stopwatch Wall = Stopwatch.StartNew();

    /// <summary>Processor time of the calling thread in milliseconds; on systems without that clock, wall time.</summary>
    private static double ThreadCpu()
    {
        // Both parts are brought to milliseconds: 2 s and 500,000 ns make 2,000.5. A nonzero
        // return value means the call failed, and the stopwatch is used instead.
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0)
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        return Wall.Elapsed.TotalMilliseconds;
    }
}
