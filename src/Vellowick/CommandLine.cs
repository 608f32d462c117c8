/*
 * Turns the argument list into a LaunchOptions record, or throws a CommandLineException whose
 * message tells the user what is wrong. CommandLine.Parse walks the arguments once from left to
 * right, splits off a value written as --name=value or takes the next argument, and checks it at
 * once. The --effects list goes on to EffectChoice.Parse, which throws the same exception type.
 * Results gather in locals and the record is built at the end, so bad input never yields a
 * half-filled record.
 */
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

    /// <summary>The demonstration camera's picture switches; null leaves them at their defaults.</summary>
    public EffectChoice? Effects { get; init; }

    /// <summary>A scripted gamepad of this name in slot 0 (for development); null plugs in none.</summary>
    public string? Pad { get; init; }

    /// <summary>
    /// Parse goes on checking after --help, so this can be true beside other options, and "--help
    /// --frames 0" still throws.
    /// </summary>
    public bool ShowHelp { get; init; }
}

/// <summary>Which of the render pipeline's switches are on.</summary>
public sealed record EffectChoice(bool PostProcessing, bool Bloom, bool AntiAliasing, bool AmbientOcclusion)
{
    public static readonly EffectChoice None = new(false, false, false, false);

    /// <summary>The names <c>--effects</c> takes, comma separated: post, bloom, aa, ssao; "none" or "all" alone.</summary>
    public static EffectChoice Parse(string list)
    {
        // Entries are trimmed but empty ones are kept, so "post, aa" works while "post,,aa" or a
        // trailing comma reaches the switch as '' and throws.
        var parts = list.Split(',', StringSplitOptions.TrimEntries);
        // The pattern matches a list of exactly one entry; "none,post" falls through to the
        // switch, where "none" is refused.
        if (parts is ["none"])
            return None;
        if (parts is ["all"])
            return new EffectChoice(true, true, true, true);
        var choice = None;
        foreach (var part in parts)
        {
            // Each with-expression copies the record, so None itself stays unchanged and a
            // repeated name does no harm. "post,ssao" goes from all false to (true, false, false,
            // false), then to (true, false, false, true).
            choice = part switch
            {
                "post" => choice with { PostProcessing = true },
                "bloom" => choice with { Bloom = true },
                "aa" => choice with { AntiAliasing = true },
                "ssao" => choice with { AmbientOcclusion = true },
                _ => throw new CommandLineException(
                    $"--effects takes post, bloom, aa and ssao separated by commas, or none or all; '{part}' is none of them"),
            };
        }
        return choice;
    }

    /// <summary>
    /// Replaces the record's generated text with a list that Parse reads back to an equal value, so
    /// the names here must match those in its switch. All four on gives "post,bloom,aa,ssao", not
    /// "all".
    /// </summary>
    public override string ToString()
    {
        var on = new List<string>();
        if (PostProcessing)
            on.Add("post");
        if (Bloom)
            on.Add("bloom");
        if (AntiAliasing)
            on.Add("aa");
        if (AmbientOcclusion)
            on.Add("ssao");
        return on.Count == 0 ? "none" : string.Join(",", on);
    }
}

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the executable's options. Pure: no window, no files, so it can be checked anywhere.</summary>
public static class CommandLine
{
    /// <summary>Frames drawn before a screenshot when only <c>--screenshot</c> is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// At 1/60 s a frame this is about 46 hours of play.
    /// </summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>
    /// The 60 in this text is typed by hand, so a change to DefaultScreenshotFrames has to be
    /// repeated here.
    /// </summary>
    public const string Usage = """
        Usage: Vellowick [options]

        Plays Vellowick in a window. Close the window to quit.

        Options:
          --scene NAME        start in the scene NAME instead of the first one (for development)
          --frames N          run N frames of 1/60 s each, then quit
          --screenshot FILE   save the last frame as a PNG file and quit
                              (after --frames N frames, or 60 without --frames)
          --effects LIST      the demonstration camera's picture switches, comma separated:
                              post, bloom, aa, ssao; or none, or all (for development)
          --pad NAME          plug in a scripted gamepad called NAME that becomes the device in use
                              every two seconds (for development)
          --help              show this help and quit
        """;

    /// <summary>
    /// An empty list gives a record of nulls with ShowHelp false; a null list throws
    /// ArgumentNullException.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? scene = null;
        string? screenshot = null;
        int? frames = null;
        EffectChoice? effects = null;
        string? pad = null;
        var help = false;
        // Holds names after "-h" has become "--help", so "-h --help" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            // The > 2 demands at least one character between the dashes and the first '='.
            // "--frames=60" has eq 8 and splits into "--frames" and "60"; "--=x" has eq 2, stays
            // whole and is refused below. Later '=' signs belong to the value.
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
            // A new option must be added both here and to the switch below, which has no default
            // case and would silently ignore it.
            if (name is not ("--help" or "--scene" or "--frames" or "--screenshot" or "--effects" or "--pad"))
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

            // Taking the next argument moves i on, so the loop does not read the value again as an
            // option. Null means the list ended first.
            var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
            switch (name)
            {
                case "--scene":
                    // A separate value starting with "--" is treated as the next option, so
                    // "--scene --frames 5" reports a missing name. Written as --scene=--x, it is
                    // accepted.
                    if (string.IsNullOrWhiteSpace(value) || (inlineValue is null && value.StartsWith("--", StringComparison.Ordinal)))
                        throw new CommandLineException("--scene needs a scene name");
                    scene = value;
                    break;
                case "--frames":
                    if (value is null)
                        throw new CommandLineException("--frames needs a number of frames");
                    // NumberStyles.None takes digits alone, so signs, spaces and separators fail,
                    // as does a number too large for an int.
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
                case "--effects":
                    if (string.IsNullOrWhiteSpace(value) || (inlineValue is null && value.StartsWith("--", StringComparison.Ordinal)))
                        throw new CommandLineException("--effects needs a list such as post,bloom,aa,ssao (or none, or all)");
                    effects = EffectChoice.Parse(value);
                    break;
                case "--pad":
                    if (string.IsNullOrWhiteSpace(value) || (inlineValue is null && value.StartsWith("--", StringComparison.Ordinal)))
                        throw new CommandLineException("--pad needs a gamepad name, such as \"Sony DualSense\"");
                    pad = value;
                    break;
            }
        }

        // Done after the loop so the order of options does not matter: "--screenshot a.png
        // --frames 5" keeps 5.
        if (screenshot is not null && frames is null)
            frames = DefaultScreenshotFrames;
        return new LaunchOptions { Scene = scene, Frames = frames, ScreenshotPath = screenshot, Effects = effects, Pad = pad, ShowHelp = help };
    }
}
