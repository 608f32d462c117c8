namespace Vellowick.Engine.Localization;

/// <summary>
/// Terms and their translations, one column per language, and the current language. Only languages whose
/// terms are all translated and whose text the backend can draw are offered.
/// </summary>
public static class LocalizationManager
{
    private static readonly Dictionary<string, string> Codes = new(StringComparer.Ordinal)
    {
        ["English"] = "en", ["Norsk"] = "nb", ["Español"] = "es", ["Français"] = "fr", ["Deutsch"] = "de",
        ["Português"] = "pt", ["Polskie"] = "pl", ["русский"] = "ru", ["Türk"] = "tr", ["日本語"] = "ja",
        ["简体中文"] = "zh-CN", ["한국어"] = "ko", ["Tiếng Việt"] = "vi",
    };

    private static TermTable _table = TermTable.Empty;
    private static string _current = "English";
    private static Func<string, bool> _canDraw = static _ => true;

    /// <summary>Raised after the current language changed.</summary>
    public static event Action? LanguageChanged;

    public static TermTable Table => _table;

    /// <summary>Decides whether the backend's font draws a text; languages it can't draw are not offered.</summary>
    public static Func<string, bool> CanDraw
    {
        get => _canDraw;
        set => _canDraw = value ?? (static _ => true);
    }

    public static void Load(TermTable table)
    {
        _table = table;
        if (!_table.Languages.Contains(_current))
            _current = _table.Languages.FirstOrDefault() ?? "English";
        LanguageChanged?.Invoke();
    }

    /// <summary>Loads the game's term table from its file; a bad file is logged and leaves the table empty.</summary>
    public static void LoadFile(string path)
    {
        try
        {
            Load(TermTable.Parse(File.ReadAllText(path), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"Localization terms could not be loaded from {path}: {e.Message}");
        }
    }

    /// <summary>The current language's name, as the table's column header spells it.</summary>
    public static string CurrentLanguage
    {
        get => _current;
        set
        {
            if (value == _current)
                return;
            if (!_table.Languages.Contains(value))
            {
                Log.Warning($"Language '{value}' is not available; keeping '{_current}'.");
                return;
            }
            _current = value;
            LanguageChanged?.Invoke();
        }
    }

    public static string CurrentLanguageCode => Codes.GetValueOrDefault(_current, "en");

    public static string CodeOf(string language) => Codes.GetValueOrDefault(language, "");

    /// <summary>The languages a player may choose, in table order.</summary>
    public static IReadOnlyList<string> OfferedLanguages =>
        _table.Languages.Where(l => _table.IsComplete(l) && _table.AllTexts(l).All(t => _canDraw(t))).ToList();

    public static bool HasTerm(string term) => _table.HasTerm(term);

    /// <summary>The term's text in the current language, or null when the term or its translation is missing.</summary>
    public static string? GetTranslation(string term) => _table.Get(term, _current);

    /// <summary>Adds a term at run time; fills the first language's text when it is empty.</summary>
    public static void AddTerm(string term, string firstLanguageText) => _table.AddTerm(term, firstLanguageText);
}

/// <summary>
/// A table of terms: a header row "Term, language…" and one row per term, tab separated. "\n" in a cell is a
/// line break and "\t" a tab; lines starting with '#' are comments.
/// </summary>
public sealed class TermTable
{
    private readonly List<string> _languages;
    private readonly Dictionary<string, string?[]> _rows = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    private TermTable(List<string> languages) => _languages = languages;

    public static TermTable Empty => new(["English"]);

    public IReadOnlyList<string> Languages => _languages;

    public IReadOnlyList<string> Terms => _order;

    public static TermTable Parse(string text, string source)
    {
        TermTable? table = null;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var cells = line.Split('\t');
            if (table is null)
            {
                if (cells[0] != "Term" || cells.Length < 2)
                    throw new FormatException($"{source}:{lineNo}: the header must be \"Term\" followed by the language names.");
                var langs = cells.Skip(1).Select(c => c.Trim()).ToList();
                if (langs.Distinct().Count() != langs.Count || langs.Any(string.IsNullOrEmpty))
                    throw new FormatException($"{source}:{lineNo}: language names must be unique and not empty.");
                table = new TermTable(langs);
                continue;
            }
            var term = cells[0].Trim();
            if (term.Length == 0)
                throw new FormatException($"{source}:{lineNo}: a row without a term.");
            if (cells.Length - 1 > table._languages.Count)
                throw new FormatException($"{source}:{lineNo}: term '{term}' has more cells than there are languages.");
            if (table._rows.ContainsKey(term))
                throw new FormatException($"{source}:{lineNo}: term '{term}' appears twice.");
            var texts = new string?[table._languages.Count];
            for (var i = 1; i < cells.Length; i++)
                texts[i - 1] = cells[i].Length == 0 ? null : Unescape(cells[i]);
            table._rows[term] = texts;
            table._order.Add(term);
        }
        return table ?? throw new FormatException($"{source}: no header row.");
    }

    private static string Unescape(string cell) => cell.Replace("\\n", "\n").Replace("\\t", "\t");

    public bool HasTerm(string term) => _rows.ContainsKey(term);

    public string? Get(string term, string language)
    {
        var index = _languages.IndexOf(language);
        if (index < 0 || !_rows.TryGetValue(term, out var texts))
            return null;
        return texts[index];
    }

    public bool IsComplete(string language)
    {
        var index = _languages.IndexOf(language);
        return index >= 0 && _rows.Values.All(t => !string.IsNullOrEmpty(t[index]));
    }

    public IEnumerable<string> AllTexts(string language)
    {
        var index = _languages.IndexOf(language);
        return index < 0 ? [] : _rows.Values.Select(t => t[index] ?? "");
    }

    public IEnumerable<string> MissingTerms(string language)
    {
        var index = _languages.IndexOf(language);
        return _order.Where(t => index < 0 || string.IsNullOrEmpty(_rows[t][index]));
    }

    internal void AddTerm(string term, string firstLanguageText)
    {
        if (!_rows.TryGetValue(term, out var texts))
        {
            texts = new string?[_languages.Count];
            _rows[term] = texts;
            _order.Add(term);
        }
        if (string.IsNullOrEmpty(texts[0]))
            texts[0] = firstLanguageText;
    }
}
