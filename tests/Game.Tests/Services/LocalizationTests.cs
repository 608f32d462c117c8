/*
 * Checks the lookup of terms and the mapping between Language values and language names. The
 * constructor loads a small table into the static LocalizationManager, and Dispose puts the empty
 * table back so that these terms do not reach later tests.
 */
using Kestrove.Localization;
using Vellowick.Engine;
using Vellowick.Engine.Localization;
using Loc = Kestrove.Localization.Localization;

namespace Vellowick.Game.Tests.Services;

public class LocalizationTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs;

    public LocalizationTests()
    {
        // Tabs part the columns and line breaks the rows. Level has both translations, while the
        // Polskie cell of OnlyEnglish is left blank.
        LocalizationManager.Load(TermTable.Parse("Term\tEnglish\tPolskie\nLevel\tLevel\tPoziom\nOnlyEnglish\tHi\t\n", "t"));
        // The sink is created after the load, so the log checks see only what the lookups write.
        _logs = new CapturingLogSink();
    }

    public void Dispose()
    {
        LocalizationManager.Load(TermTable.Empty);
        _logs.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("", "< missing loc key >", "Localization key is null or empty!")]
    [InlineData(null, "< missing loc key >", "Localization key is null or empty!")]
    [InlineData("NoSuchTerm", "< missing loc >", "Missing 'English' localization for 'NoSuchTerm'")]
    [InlineData("Level", "Level", null)]
    public void Localize_gives_text_or_a_visible_placeholder(string? term, string expected, string? warning)
    {
        Assert.Equal(expected, Loc.Localize(term));
        // A null warning marks a successful lookup, which must log nothing at all.
        if (warning is null)
            Assert.Empty(_logs.Entries);
        else
            Assert.Equal(warning, Assert.Single(_logs.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Missing_translation_in_the_current_language_is_a_placeholder()
    {
        LocalizationManager.CurrentLanguage = "Polskie";
        Assert.Equal("Poziom", Loc.Localize("Level"));
        // The row exists and has the English text Hi, but a blank cell does not fall back to
        // another language.
        Assert.Equal("< missing loc >", Loc.Localize("OnlyEnglish"));
        Assert.Equal(Language.English, Loc.CurrentLanguage); // fixed when the class was first used
    }

    [Fact]
    public void Language_keys_follow_the_table()
    {
        Assert.Equal("Polskie", Loc.GetLanguageKey(Language.Polish));
        Assert.Equal("简体中文", Loc.GetLanguageKey(Language.Chinese));
        // The cast makes a value with no language key, which must throw rather than yield a
        // made-up name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Loc.GetLanguageKey((Language)13));
        Assert.Equal("language", e.ParamName);
        Assert.Equal(Language.English, Loc.GetLanguage(""));
        Assert.Equal(Language.Vietnamese, Loc.GetLanguage("Tiếng Việt"));
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => Loc.GetLanguage("Elvish"));
        Assert.Equal("languageName", unknown.ParamName);
        // Only the start is compared because ArgumentOutOfRangeException appends the parameter
        // name to its message.
        Assert.StartsWith("Language enum-entries doesn't support language with name Elvish", unknown.Message);
    }
}
