using System.Text;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// What the desktop's text can draw. The font atlases hold a set of codepoints: plain Latin (ASCII), common
/// punctuation and symbols, and whatever <see cref="EnsureCodepoints(IEnumerable{string?})"/>
/// adds — the current language's texts and every language's name, again on each change of language. New codepoints make the atlases reload before
/// the next frame. <see cref="CanDraw"/> tells whether every character of a text has a glyph in the fonts in
/// use, which decides the languages offered.
/// </summary>
public static class RaylibFonts
{
    private static readonly object Gate = new();
    private static readonly HashSet<int> Loaded = [];
    private static readonly HashSet<int> Undrawable = [];
    private static readonly List<int> Order = [];
    private static readonly HashSet<int> Pending = [];
    private static FontSources? _sources;
    private static int _version;

    // How often characters no font has were logged; a few times is enough.
    private static int _undrawableReported;

    /// <summary>
    /// The measurer to install as <see cref="UiText.Measurer"/>: the same metrics the window draws with. A new one
    /// replaces it whenever the atlases reload, so that text laid out before (cached per measurer) is laid out again.
    /// </summary>
    public static ITextMeasurer Measurer { get; private set; } = new RaylibTextMeasurer();

    /// <summary>The atlases changed: measure anew, and swap the interface's measurer if it is ours.</summary>
    internal static void RenewMeasurer()
    {
        var old = Measurer;
        Measurer = new RaylibTextMeasurer();
        if (ReferenceEquals(UiText.Measurer, old))
            UiText.Measurer = Measurer;
    }

    internal static FontSources Sources
    {
        get
        {
            lock (Gate)
            {
                if (_sources is null)
                {
                    _sources = FontSources.Find();
                    foreach (var c in BaseCodepoints())
                        AddLocked(c);
                }
                return _sources;
            }
        }
    }

    /// <summary>Bumped whenever the codepoint set grows; the atlases compare it with the one they were built for.</summary>
    internal static int Version
    {
        get
        {
            lock (Gate)
                return _version;
        }
    }

    /// <summary>The codepoints the atlases hold, in the order they were added.</summary>
    internal static int[] Codepoints()
    {
        _ = Sources;
        lock (Gate)
            return [.. Order];
    }

    /// <summary>
    /// Adds every character of <paramref name="texts"/> that a font has to the atlases (reloaded before the next
    /// frame when something was new). Characters no font has are left out; <see cref="CanDraw"/> says false for
    /// texts holding them. Returns how many codepoints were new.
    /// </summary>
    public static int EnsureCodepoints(IEnumerable<string?> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var sources = Sources;
        var added = 0;
        List<int>? undrawable = null;
        lock (Gate)
        {
            foreach (var text in texts)
            {
                if (string.IsNullOrEmpty(text))
                    continue;
                foreach (var rune in text.EnumerateRunes())
                {
                    var c = rune.Value;
                    if (IsLayoutOnly(c) || Loaded.Contains(c))
                        continue;
                    // What the main font lacks waits for the fallback faces, which are still being looked for.
                    if (sources.Main?.Has(c) != true && !sources.FallbacksReady)
                    {
                        Pending.Add(c);
                        continue;
                    }
                    if (sources.Has(c))
                    {
                        AddLocked(c);
                        added++;
                    }
                    else if (Undrawable.Add(c))
                    {
                        (undrawable ??= []).Add(c);
                    }
                }
            }
            if (added > 0)
                _version++;
        }
        if (undrawable is not null && _undrawableReported++ < 8)
            Log.Info($"The fonts have no glyph for {Describe(undrawable)}; texts using them are not drawable.");
        return added;
    }

    /// <summary>Once the fallback faces are found, adds the characters that waited for them (the atlases reload).</summary>
    internal static void ResolvePending()
    {
        int[] waiting;
        lock (Gate)
        {
            if (Pending.Count == 0 || _sources is not { FallbacksReady: true })
                return;
            waiting = [.. Pending];
            Pending.Clear();
        }
        EnsureCodepoints([string.Concat(waiting.Select(char.ConvertFromUtf32))]);
    }

    /// <summary>Whether every character of <paramref name="text"/> has a glyph in the fonts in use.</summary>
    public static bool CanDraw(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return true;
        var sources = Sources;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsLayoutOnly(rune.Value) && !sources.Has(rune.Value))
                return false;
        }
        return true;
    }

    private static bool _attached;
    private static TermTable? _ensuredTable;
    private static string? _ensuredLanguage;

    /// <summary>
    /// Plugs the window's text into the engine: interface text is measured with these fonts, languages are offered
    /// only when <see cref="CanDraw"/> draws them, and every term table the localization loads (now and later) has
    /// its texts added to the atlases. The desktop host calls it when its window opens.
    /// </summary>
    public static void Attach()
    {
        UiText.Measurer = Measurer;
        LocalizationManager.CanDraw = CanDraw;
        if (!_attached)
        {
            LocalizationManager.LanguageChanged += OnTermsChanged;
            _attached = true;
        }
        OnTermsChanged();
    }

    /// <summary>Stops following the localization's term tables (the window closed).</summary>
    public static void Detach()
    {
        if (_attached)
            LocalizationManager.LanguageChanged -= OnTermsChanged;
        _attached = false;
        _ensuredTable = null;
        _ensuredLanguage = null;
    }

    /// <summary>
    /// Adds a language's texts of a term table, and every language's name (the language choice shows them all), to
    /// the atlases; returns how many codepoints were new. The other languages' characters wait until one is chosen.
    /// </summary>
    public static int EnsureCodepoints(TermTable table, string language)
    {
        ArgumentNullException.ThrowIfNull(table);
        return EnsureCodepoints(table.Languages.Concat(table.AllTexts(language)));
    }

    private static void OnTermsChanged()
    {
        // Raised on every language change; a table already scanned for this language need not be scanned again.
        var table = LocalizationManager.Table;
        var language = LocalizationManager.CurrentLanguage;
        if (ReferenceEquals(table, _ensuredTable) && language == _ensuredLanguage)
            return;
        _ensuredTable = table;
        _ensuredLanguage = language;
        EnsureCodepoints(table, language);
    }

    /// <summary>Called by the drawing when a character the fonts have is not in the atlases yet: it is added for the next frame.</summary>
    internal static void NoteMissing(int codepoint)
    {
        lock (Gate)
        {
            if (Loaded.Contains(codepoint) || Undrawable.Contains(codepoint) || _sources is null)
                return;
            if (_sources.Has(codepoint))
            {
                AddLocked(codepoint);
                _version++;
            }
            else
            {
                Undrawable.Add(codepoint);
            }
        }
    }

    /// <summary>Characters that steer layout and draw nothing themselves.</summary>
    private static bool IsLayoutOnly(int c) => c is '\n' or '\r' or '\t' or 0x200B or 0x200C or 0x200D or 0xFEFF;

    private static void AddLocked(int c)
    {
        if (Loaded.Add(c))
            Order.Add(c);
    }

    private static string Describe(List<int> codepoints)
    {
        var sb = new StringBuilder();
        foreach (var c in codepoints.Take(6))
        {
            if (sb.Length > 0)
                sb.Append(", ");
            sb.Append($"'{char.ConvertFromUtf32(c)}' (U+{c:X4})");
        }
        if (codepoints.Count > 6)
            sb.Append($" and {codepoints.Count - 6} more");
        return sb.ToString();
    }

    /// <summary>
    /// Plain Latin letters, common punctuation and a few symbols the interface uses. Letters with accents come with
    /// the texts that use them, so an atlas holds what is drawn rather than every letter a language might need.
    /// </summary>
    private static IEnumerable<int> BaseCodepoints()
    {
        for (var c = 32; c <= 126; c++)
            yield return c;
        for (var c = 0x2010; c <= 0x2027; c++)
            yield return c;
        for (var c = 0x2030; c <= 0x203A; c++)
            yield return c;
        for (var c = 0x2190; c <= 0x2195; c++)
            yield return c;
        foreach (var c in new[] { 0x20AC, 0x2122, 0x2212, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB })
            yield return c;
    }
}

/// <summary>Measures interface text with the window's fonts; headless (no window yet) it falls back to the estimate.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private static readonly ApproximateTextMeasurer Estimate = new();

    public float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0))
            return 0;
        var fonts = Fonts.Live;
        if (fonts is null)
            return Estimate.MeasureWidth(text, fontSize);
        var face = fonts.ForScreen(fontSize, out var drawSize);
        return TextDrawer.MeasureLine(face, text, drawSize);
    }

    public float LineHeight(float fontSize) => fontSize * TextDrawer.LineSpacing;
}
