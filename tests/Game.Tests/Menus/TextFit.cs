using System.Globalization;
using System.Text;
using Vellowick.Engine;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Menus;

/// <summary>
/// Lays out every label of the loaded scenes in every offered language and lists the ones whose text leaves
/// its box. Widths come from <see cref="GenerousMeasurer"/>, a little wider than the window's fonts, so a text
/// that fits here fits on screen.
/// </summary>
internal static class TextFit
{
    public static void AssertAllFit(Action? refresh = null)
    {
        var overflows = Overflows(refresh);
        Assert.True(overflows.Count == 0, string.Join('\n', overflows));
    }

    /// <summary>"language: object path: text" for every label that overflows; <paramref name="refresh"/> runs after each language change.</summary>
    public static List<string> Overflows(Action? refresh = null)
    {
        var previousMeasurer = UiText.Measurer;
        var previousLanguage = LocalizationManager.CurrentLanguage;
        UiText.Measurer = new GenerousMeasurer();
        var found = new List<string>();
        try
        {
            foreach (var language in LocalizationManager.OfferedLanguages)
            {
                LocalizationManager.CurrentLanguage = language;
                refresh?.Invoke();
                foreach (var label in Objects.FindAll<Label>(includeInactive: true))
                {
                    if (label is LocalizedLabel localized)
                        localized.Refresh();
                    if (Overflow(label) is { } why)
                        found.Add($"{language}: {PathOf(label.SceneObject)}: \"{label.PlainText}\" {why}");
                }
            }
        }
        finally
        {
            LocalizationManager.CurrentLanguage = previousLanguage;
            UiText.Measurer = previousMeasurer;
        }
        return found;
    }

    private static string? Overflow(Label label)
    {
        if (label.PlainText.Trim().Length == 0)
            return null;
        var layout = label.Layout;
        var rect = layout.Rect;
        var fontPx = label.FontSize * layout.Scale;
        var lines = label.LayoutLines(fontPx, label.Wrap ? rect.Width : null);
        var widest = lines.Max(l => l.Width);
        // The last line needs its letters' height only, not the gap to a next line.
        var height = (lines.Count - 1) * UiText.Measurer.LineHeight(fontPx) + fontPx;
        if (widest > rect.Width + 0.5f)
            return string.Create(CultureInfo.InvariantCulture, $"is {widest:0} px wide in {rect.Width:0}");
        if (height > rect.Height + 0.5f)
            return string.Create(CultureInfo.InvariantCulture, $"takes {lines.Count} lines, {height:0} px in {rect.Height:0}");
        return null;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>
/// Character widths a little above the window's fonts, in parts of the font size: capitals 0.7, narrow letters
/// and punctuation 0.32, m and w 0.85, other letters 0.56, spaces 0.3, and Chinese, Japanese and Korean
/// characters (drawn from their own face) 0.72.
/// </summary>
internal sealed class GenerousMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += Em(rune) * fontSize;
        return width;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Em(Rune r) => r.Value switch
    {
        ' ' => 0.3f,
        >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 => 0.72f,
        'i' or 'j' or 'l' or 't' or 'f' or 'r' or 'ı' or '\'' or '.' or ',' or ':' or ';' or '!' or '|' => 0.32f,
        'm' or 'w' or 'M' or 'W' or 'ш' or 'щ' or 'ж' or 'ю' or 'ы' or 'м' => 0.85f,
        _ when Rune.IsUpper(r) => 0.7f,
        _ => 0.56f,
    };
}
