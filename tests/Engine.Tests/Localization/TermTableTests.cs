/*
 * Checks parsing of tab-separated term tables and the LocalizationManager that serves them.
 * Parsing tests work on a TermTable alone, while the last test loads one into the manager. The
 * manager is static, so Dispose, which xUnit calls after each test, empties its table and clears
 * the drawing check.
 */
using Vellowick.Engine.Localization;

namespace Vellowick.Engine.Tests.Localization;

public class TermTableTests : IDisposable
{
    /// <summary>
    /// The German cell of OnlyEnglish is left empty on purpose, and the doubled backslash puts a
    /// literal \n escape into the table text.
    /// </summary>
    private const string Text = "# comment\nTerm\tEnglish\tDeutsch\nLevel\tLevel\tLevel\nMenu/Start\tStart\\nnow\tStarten\nOnlyEnglish\tHello\t\n";

    public void Dispose()
    {
        LocalizationManager.Load(TermTable.Empty);
        LocalizationManager.CanDraw = null!;
    }

    [Fact]
    public void Parses_languages_terms_and_escapes()
    {
        var t = TermTable.Parse(Text, "terms.tsv");
        Assert.Equal(["English", "Deutsch"], t.Languages);
        Assert.Equal("Start\nnow", t.Get("Menu/Start", "English"));
        // An empty cell reads as null, just like a term that does not exist.
        Assert.Null(t.Get("OnlyEnglish", "Deutsch"));
        Assert.Null(t.Get("Nope", "English"));
        Assert.True(t.IsComplete("English"));
        Assert.Equal(["OnlyEnglish"], t.MissingTerms("Deutsch"));
    }

    /// <summary>
    /// In turn: a header that does not start with Term, a repeated term, a row with more cells than
    /// the header, and a repeated language. Lines count from 1 and include the header.
    /// </summary>
    [Theory]
    [InlineData("Level\tx\n", "terms.tsv:1")]
    [InlineData("Term\tEnglish\nA\tx\nA\ty\n", "terms.tsv:3")]
    [InlineData("Term\tEnglish\nA\tx\ty\n", "terms.tsv:2")]
    [InlineData("Term\tEnglish\tEnglish\n", "terms.tsv:1")]
    public void Bad_tables_name_the_file_and_line(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => TermTable.Parse(text, "terms.tsv"));
        Assert.StartsWith(where, e.Message);
    }

    [Fact]
    public void Offers_only_complete_and_drawable_languages_and_refuses_unknown_ones()
    {
        LocalizationManager.Load(TermTable.Parse(Text + "Extra\tMore\tMehr\n", "t"));
        // The added row is complete, but Deutsch still lacks OnlyEnglish and is not offered.
        Assert.Equal(["English"], LocalizationManager.OfferedLanguages);
        // The unescaped English text of Menu/Start holds a line break, so this check rules out
        // English too.
        LocalizationManager.CanDraw = s => !s.Contains('\n');
        Assert.Empty(LocalizationManager.OfferedLanguages);

        var changes = 0;
        LocalizationManager.LanguageChanged += () => changes++;
        // Deutsch can be set though it is not offered. The unknown language after it is ignored
        // without an event, which leaves one change.
        LocalizationManager.CurrentLanguage = "Deutsch";
        LocalizationManager.CurrentLanguage = "Klingon";
        Assert.Equal(("Deutsch", "de", 1), (LocalizationManager.CurrentLanguage, LocalizationManager.CurrentLanguageCode, changes));
        Assert.Equal("Starten", LocalizationManager.GetTranslation("Menu/Start"));
    }
}
