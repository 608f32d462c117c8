using System.Globalization;

namespace Vellowick;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>The scene to start in; null for the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Stop after this many frames (each 1/60 s long); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public bool ShowHelp { get; init; }
}

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the executable's options. Pure: no window, no files, so it can be checked anywhere.</summary>
public static class CommandLine
{
    /// <summary>Frames drawn before a screenshot when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public const int MaxFrames = 10_000_000;

    public const string Usage = """
        Usage: Vellowick [options]

        Plays Vellowick in a window. Close the window to quit.

        Options:
          --scene NAME        start in the scene NAME instead of the first one (for development)
          --frames N          run N frames of 1/60 s each, then quit
          --screenshot FILE   save the last frame as a PNG file and quit
                              (after --frames N frames, or 60 without --frames)
          --help              show this help and quit
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? scene = null;
        string? screenshot = null;
        int? frames = null;
        var help = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is var eq and > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (name is "-h")
                name = "--help";
            if (name is not ("--help" or "--scene" or "--frames" or "--screenshot"))
            {
                throw new CommandLineException(arg.StartsWith('-')
                    ? $"unknown option '{arg}'"
                    : $"unexpected argument '{arg}'");
            }
            if (!seen.Add(name))
                throw new CommandLineException($"{name} is given more than once");

            if (name == "--help")
            {
                if (inlineValue is not null)
                    throw new CommandLineException("--help takes no value");
                help = true;
                continue;
            }

            var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
            switch (name)
            {
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value) || (inlineValue is null && value.StartsWith("--", StringComparison.Ordinal)))
                        throw new CommandLineException("--scene needs a scene name");
                    scene = value;
                    break;
                case "--frames":
                    if (value is null)
                        throw new CommandLineException("--frames needs a number of frames");
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxFrames)
                        throw new CommandLineException($"--frames needs a whole number from 1 to {MaxFrames}, not '{value}'");
                    frames = n;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value) || (inlineValue is null && value.StartsWith("--", StringComparison.Ordinal)))
                        throw new CommandLineException("--screenshot needs a file name");
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new CommandLineException($"--screenshot saves PNG files; '{value}' does not end in .png");
                    screenshot = value;
                    break;
            }
        }

        if (screenshot is not null && frames is null)
            frames = DefaultScreenshotFrames;
        return new LaunchOptions { Scene = scene, Frames = frames, ScreenshotPath = screenshot, ShowHelp = help };
    }
}
