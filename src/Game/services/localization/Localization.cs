/*
 * Looks up translated text in the localization package and maps Language values to and from the
 * names that package uses. Localize swaps a bad term or an absent translation for a visible
 * placeholder and logs a warning. GetLanguageKey holds the mapping, and GetLanguage searches it
 * backwards. SyncLanguage reads the package's language name through that search, from the static
 * constructor on first use and again from ResetStatics.
 */
using Vellowick.Engine;
using Vellowick.Engine.Localization;

namespace Kestrove.Localization;

/// <summary>
/// A new value also needs a key constant and an arm in GetLanguageKey, because GetLanguage calls
/// that for the values in turn and would throw on reaching one without an arm.
/// </summary>
public enum Language
{
    English = 0,
    Norwegian = 1,
    Spanish = 2,
    French = 3,
    Deutsch = 4,
    Portuguese = 5,
    Polish = 6,
    Russian = 7,
    Turkish = 8,
    Japanese = 9,
    Chinese = 10,
    Korean = 11,
    Vietnamese = 12,
}

/// <summary>Term look-up with visible placeholders, and the names of the supported languages.</summary>
public static class Localization
{
    /// <summary>
    /// These keys are compared with and assigned to the package's language name, so their spelling
    /// must match it exactly.
    /// </summary>
    public const string EnglishLanguageKey = "English";
    public const string NorwegianLanguageKey = "Norsk";
    public const string SpanishLanguageKey = "Español";
    public const string FrenchLanguageKey = "Français";
    public const string DeutschLanguageKey = "Deutsch";
    public const string PortugueseLanguageKey = "Português";
    public const string PolishLanguageKey = "Polskie";
    public const string RussianLanguageKey = "русский";
    public const string TurkishLanguageKey = "Türk";
    public const string JapaneseLanguageKey = "日本語";
    public const string ChineseLanguageKey = "简体中文";
    public const string KoreanLanguageKey = "한국어";
    public const string VietnameseLanguageKey = "Tiếng Việt";

    public const Language FallbackLanguage = Language.English;

    public const string MissingKeyText = "< missing loc key >";
    public const string MissingText = "< missing loc >";

    static Localization() => SyncLanguage();

    internal static void ResetStatics()
    {
        // Drops the subscribers, so handlers from before the reset are not called afterwards.
        OnLanguageChanged = null;
        SyncLanguage();
    }

    private static void SyncLanguage()
    {
        try
        {
            CurrentLanguage = GetLanguage(CurrentLanguageName);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // An unknown name must not leave the class unusable for the rest of the run.
            Log.Warning($"{e.Message}; using {FallbackLanguage}.");
            CurrentLanguage = FallbackLanguage;
        }
    }

    public static Language CurrentLanguage { get; private set; }

    public static event Action? OnLanguageChanged;

    public static string CurrentLanguageName => LocalizationManager.CurrentLanguage;

    public static string CurrentLanguageCode => LocalizationManager.CurrentLanguageCode;

    public static string Localize(string? term)
    {
        if (string.IsNullOrEmpty(term))
        {
            Log.Warning("Localization key is null or empty!");
            return MissingKeyText;
        }
        var text = LocalizationManager.GetTranslation(term);
        // An empty translation counts as missing, so the result is never null or empty.
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"Missing '{CurrentLanguage}' localization for '{term}'");
            return MissingText;
        }
        return text;
    }

    public static string WriteAndLocalize(string term, string text) => Localize(term);

    public static void SetCurrentLanguage(Language language)
    {
        // An undefined value throws in GetLanguageKey before anything changes. The package gets
        // its new language before the event, so handlers already run against it.
        LocalizationManager.CurrentLanguage = GetLanguageKey(language);
        OnLanguageChanged?.Invoke();
    }

    public static void AddLocTerm(string key, string value) => LocalizationManager.AddTerm(key, value);

    public static string GetLanguageKey(Language language) => language switch
    {
        Language.English => EnglishLanguageKey,
        Language.Norwegian => NorwegianLanguageKey,
        Language.Spanish => SpanishLanguageKey,
        Language.French => FrenchLanguageKey,
        Language.Deutsch => DeutschLanguageKey,
        Language.Portuguese => PortugueseLanguageKey,
        Language.Polish => PolishLanguageKey,
        Language.Russian => RussianLanguageKey,
        Language.Turkish => TurkishLanguageKey,
        Language.Japanese => JapaneseLanguageKey,
        Language.Chinese => ChineseLanguageKey,
        Language.Korean => KoreanLanguageKey,
        Language.Vietnamese => VietnameseLanguageKey,
        _ => throw new ArgumentOutOfRangeException(nameof(language), language, null),
    };

    internal static Language GetLanguage(string name)
    {
        // A null or empty name gives English directly, without the warning that an unknown name
        // causes in SyncLanguage.
        if (string.IsNullOrEmpty(name))
            return Language.English;
        foreach (var language in Enum.GetValues<Language>())
        {
            // The comparison is case-sensitive: "Norsk" gives Norwegian, while "norsk" matches
            // nothing and reaches the throw.
            if (GetLanguageKey(language) == name)
                return language;
        }
        // SyncLanguage catches this exception type to fall back, so the two must change together.
        throw new ArgumentOutOfRangeException("languageName", "Language enum-entries doesn't support language with name " + name);
    }
}
