namespace Vellowick.Engine.UI;

/// <summary>Measures text as the backend's font will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text at a font size in pixels.</summary>
    float MeasureWidth(string text, float fontSize);

    /// <summary>Distance in pixels from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character 0.55 × the font size wide, lines 1.2 × the font size apart; used headless.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(string text, float fontSize) => text.Length * CharWidth * fontSize;

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}

/// <summary>
/// Where interface text meets the rest of the game: the text measurer the backend installs, and the
/// translation of terms that the game's localization plugs in.
/// </summary>
public static class UiText
{
    private static readonly Func<string, string> Identity = static term => term;
    private static Func<string, string> _localize = Identity;

    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Translates a term for the current language; until the game sets it, a term stands for itself.</summary>
    public static Func<string, string> Localize
    {
        get => _localize;
        set => _localize = value ?? Identity;
    }

    /// <summary>Raised when the language changed; self-localizing labels refresh on it.</summary>
    public static event Action? LanguageChanged;

    public static void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers is null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action)h)();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Language change listener failed");
            }
        }
    }

    /// <summary>The term's translation; a failing translation is logged and shows the term.</summary>
    public static string Translate(string term)
    {
        try
        {
            return _localize(term) ?? term;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Translating '{term}' failed");
            return term;
        }
    }
}
