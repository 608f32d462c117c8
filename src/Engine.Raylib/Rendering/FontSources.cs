using System.Diagnostics;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The font files text is drawn from, found once: a main font (DejaVu Sans or a close relative) and, for each
/// script of the offered languages that the main font lacks (Japanese, Chinese and Korean, and Russian or
/// Vietnamese with a main font that has no Cyrillic or Vietnamese letters), a fallback face that fontconfig (or
/// the usual places) offers. A codepoint is drawn from the first of them that has a glyph for it.
/// </summary>
internal sealed class FontSources
{
    private static readonly string[] MainCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] FallbackCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKjp-Regular.otf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/AppleSDGothicNeo.ttc",
    ];

    private static readonly string[] WindowsFallbackFiles = ["YuGothR.ttc", "msgothic.ttc", "msyh.ttc", "malgun.ttf", "segoeui.ttf", "arial.ttf"];

    /// <summary>The fontconfig language, a character only that language's fonts have, and its name for the log.</summary>
    private static readonly (string Lang, int Sample, string Name)[] ScriptLanguages =
    [
        ("ru", 0x0416, "Russian"), // Ж
        ("vi", 0x1EC7, "Vietnamese"), // ệ
        ("ja", 0x3042, "Japanese"), // あ
        ("zh-cn", 0x7B80, "Chinese"), // 简
        ("ko", 0xD55C, "Korean"), // 한
    ];

    private readonly Task<(List<FontFile> Fallbacks, List<string> Missing)> _fallbacks;

    private FontSources(FontFile? main, Task<(List<FontFile> Fallbacks, List<string> Missing)> fallbacks)
    {
        Main = main;
        _fallbacks = fallbacks;
    }

    /// <summary>The main font; null when none was usable and raylib's built-in font stands in.</summary>
    public FontFile? Main { get; }

    /// <summary>The fallback faces; asking before they are found waits for them.</summary>
    public IReadOnlyList<FontFile> Fallbacks => _fallbacks.GetAwaiter().GetResult().Fallbacks;

    /// <summary>Whether the fallback faces have been found (they are looked for on a worker thread).</summary>
    public bool FallbacksReady => _fallbacks.IsCompleted;

    /// <summary>Languages no font was found for.</summary>
    public IReadOnlyList<string> MissingLanguages => _fallbacks.GetAwaiter().GetResult().Missing;

    /// <summary>The font that draws <paramref name="codepoint"/>, or null when none has it.</summary>
    public FontFile? For(int codepoint)
    {
        if (Main is null)
            return null;
        if (Main.Has(codepoint))
            return Main;
        foreach (var f in Fallbacks)
        {
            if (f.Has(codepoint))
                return f;
        }
        return null;
    }

    /// <summary>Whether some font has a glyph for the codepoint (the built-in font has printable ASCII).</summary>
    public bool Has(int codepoint) => Main is null ? codepoint is >= 32 and < 127 : For(codepoint) is not null;

    /// <summary>
    /// Finds the main font now and the fallbacks on a worker thread: the first frames draw Latin text only, and
    /// asking fontconfig and reading a large face file need not hold them up.
    /// </summary>
    public static FontSources Find()
    {
        var main = LoadMain();
        return new FontSources(main, Task.Run(() => FindFallbacks(main)));
    }

    private static (List<FontFile> Fallbacks, List<string> Missing) FindFallbacks(FontFile? main)
    {
        var fallbacks = new List<FontFile>();
        var missing = new List<string>();
        var served = new Dictionary<FontFile, List<string>>();
        if (main is not null)
        {
            foreach (var (lang, sample, name) in ScriptLanguages)
            {
                if (main.Has(sample) || fallbacks.Any(f => f.Has(sample)))
                {
                    var by = main.Has(sample) ? main : fallbacks.First(f => f.Has(sample));
                    Note(served, by, name);
                    continue;
                }
                var face = FindFallback(lang, sample, fallbacks);
                if (face is null)
                {
                    missing.Add(name);
                    continue;
                }
                fallbacks.Add(face);
                Note(served, face, name);
            }
        }
        Report(main, fallbacks, missing, served);
        return (fallbacks, missing);
    }

    private static void Note(Dictionary<FontFile, List<string>> served, FontFile face, string language)
    {
        if (!served.TryGetValue(face, out var list))
            served[face] = list = [];
        list.Add(language);
    }

    private static void Report(FontFile? main, List<FontFile> fallbacks, List<string> missing, Dictionary<FontFile, List<string>> served)
    {
        if (main is null)
        {
            Log.Warning("No TrueType font found (looked for DejaVu Sans and asked fontconfig); text uses the built-in pixel font and only English is offered.");
            return;
        }
        var text = $"Fonts: {main.DisplayName} for text";
        foreach (var f in fallbacks)
            text += $"; {f.DisplayName} for {Join(served.GetValueOrDefault(f) ?? [])}";
        if (served.TryGetValue(main, out var own))
            text += $"; the main font also covers {Join(own)}";
        text += ".";
        if (missing.Count > 0)
            text += $" No font for {Join(missing, "or")} text was found, so those languages are not offered.";
        Log.Info(text);
    }

    private static string Join(IReadOnlyList<string> names, string last = "and") => names.Count switch
    {
        0 => "",
        1 => names[0],
        _ => string.Join(", ", names.Take(names.Count - 1)) + $" {last} " + names[^1],
    };

    private static FontFile? LoadMain()
    {
        foreach (var (path, index) in MainPaths())
        {
            var face = FontFile.TryLoad(path, index, out var problem);
            if (face is not null)
                return face;
            Log.Warning($"Font '{path}' cannot be used: {problem}.");
        }
        return null;
    }

    private static IEnumerable<(string Path, int Index)> MainPaths()
    {
        foreach (var path in MainCandidates)
        {
            if (File.Exists(path))
                yield return (path, 0);
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            foreach (var name in new[] { "DejaVuSans.ttf", "segoeui.ttf", "arial.ttf" })
            {
                var path = Path.Combine(windows, name);
                if (File.Exists(path))
                    yield return (path, 0);
            }
        }
        if (AskFontconfig("DejaVu Sans") is { } dejavu)
            yield return dejavu;
        if (AskFontconfig("sans-serif") is { } sans)
            yield return sans;
    }

    private static FontFile? FindFallback(string lang, int sample, List<FontFile> already)
    {
        var tried = new HashSet<(string, int)>();
        foreach (var (path, index) in FallbackPaths(lang))
        {
            if (!tried.Add((path, index)) || already.Any(f => f.Path == path && f.Index == index))
                continue;
            var face = FontFile.TryLoad(path, index, out _);
            if (face is not null && face.Has(sample))
                return face;
        }
        return null;
    }

    private static IEnumerable<(string Path, int Index)> FallbackPaths(string lang)
    {
        if (AskFontconfig(":lang=" + lang) is { } matched)
            yield return matched;
        foreach (var path in FallbackCandidates)
        {
            if (File.Exists(path))
                yield return (path, 0);
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            foreach (var name in WindowsFallbackFiles)
            {
                var path = Path.Combine(windows, name);
                if (File.Exists(path))
                    yield return (path, 0);
            }
        }
    }

    /// <summary>The file and face index fontconfig picks for a pattern; null without fontconfig.</summary>
    private static (string Path, int Index)? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{index}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var lines = output.Result.Split('\n');
            var path = lines[0].Trim();
            var index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out var i) ? i : 0;
            return File.Exists(path) ? (path, index) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }
}
