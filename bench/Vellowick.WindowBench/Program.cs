using System.Globalization;

namespace Vellowick.WindowBench;

/// <summary>
/// <c>compare [--runs N] [--frames N] [--sizes 10,20,40] [--start-only]</c> runs the whole comparison, or only its start
/// table (bench/window-bench.sh builds and starts it under a virtual display); <c>game (--level FILE | --scene NAME) [--switches LIST] [--frames N]
/// [--screenshot FILE] [--sample-allocations]</c> is one run of the game on a level (or in a scene), with the
/// picture switches <c>--switches</c> names (defaults, none, all, or post,bloom,ssao,aa), its last frame saved and the types it allocates listed when asked;
/// <c>swap [--runs N]</c> measures the world swaps (bench/swap-bench.sh), each run a <c>swap-once</c>.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Usage: Vellowick.WindowBench compare [--runs N] [--frames N] [--sizes 10,20,40] [--start-only]
               Vellowick.WindowBench game (--level FILE | --scene NAME) [--switches LIST] [--frames N] [--screenshot FILE.png] [--sample-allocations]
               Vellowick.WindowBench swap [--runs N]
               Vellowick.WindowBench swap-once [--no-warm-up]
        """;

    private static int Main(string[] args)
    {
        if (args.Length == 0)
            return Fail("no command");
        var runs = 5;
        var frames = 600;
        int[] sizes = [10, 20, 40];
        string? level = null;
        string? screenshot = null;
        string? scene = null;
        var sample = false;
        var switches = Switches.Defaults;
        var warmUp = true;
        var startOnly = false;
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--runs" when Count(value, 1) is { } n:
                    runs = n;
                    i++;
                    break;
                case "--frames" when Count(value, 60) is { } n:
                    frames = n;
                    i++;
                    break;
                case "--sizes" when value is not null && value.Split(',').Select(s => Count(s, 1)).ToList() is var list && list.All(n => n is not null):
                    sizes = [.. list.Select(n => n!.Value)];
                    i++;
                    break;
                case "--level" when value is not null:
                    level = value;
                    i++;
                    break;
                case "--screenshot" when value is not null:
                    screenshot = value;
                    i++;
                    break;
                case "--scene" when value is not null:
                    scene = value;
                    i++;
                    break;
                case "--sample-allocations":
                    sample = true;
                    break;
                case "--switches" when value is not null && Switches.Parse(value) is { } chosen:
                    switches = chosen;
                    i++;
                    break;
                case "--no-warm-up":
                    warmUp = false;
                    break;
                case "--start-only":
                    startOnly = true;
                    break;
                default:
                    return Fail($"'{args[i]}' is not understood here");
            }
        }
        return args[0] switch
        {
            "compare" => Compare.Run(runs, frames, sizes, startOnly),
            "game" when (level is null) != (scene is null) => GameRun.Run(new GameRunOptions(level, scene, switches, frames, screenshot, sample)),
            "game" => Fail("game needs --level FILE or --scene NAME"),
            "swap" => SwapRun.Compare(runs),
            "swap-once" => SwapRun.Once(warmUp),
            _ => Fail($"unknown command '{args[0]}'"),
        };
    }

    private static int? Count(string? text, int least) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least ? n : null;

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"Vellowick.WindowBench: {why}.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
