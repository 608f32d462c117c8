/*
 * Follows text from markup to the screen: colour tags parsed into runs, formatted and translated
 * label text, then wrapping, alignment and scaling in the draw list. RichText.Parse is checked on
 * plain strings, while the label tests read Text straight after a change, with no frame between.
 * Localized labels depend on UiText.Localize, which is static; the tests replace it freely because
 * Dispose in UiTest puts the identity function back.
 */
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class TextTests : UiTest
{
    /// <summary>
    /// Joins the runs with "|" and puts the colour in front where a run has one; a run without a
    /// colour shows its text alone. Two decimals are kept, so the alpha 80 in hex, 128 / 255, reads
    /// 0.5.
    /// </summary>
    private static string Show(List<TextRun> runs) =>
        string.Join("|", runs.Select(r => r.Color is { } c ? $"[{c.R:0.##},{c.G:0.##},{c.B:0.##},{c.A:0.##}]{r.Text}" : r.Text));

    /// <summary>
    /// Closing a tag returns to the colour around it: after the blue "c", "d" is red again and "e"
    /// has none. Tag and colour names ignore case, and a tag at the very start leaves no empty run
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=yellow>5</color> / 7", "[1,1,0,1]5| / 7")]
    [InlineData("a<color=red>b<color=#0000FF>c</color>d</color>e", "a|[1,0,0,1]b|[0,0,1,1]c|[1,0,0,1]d|e")]
    [InlineData("<COLOR=Lime>x</Color>", "[0,1,0,1]x")]
    [InlineData("<color=#FF000080>half</color>", "[1,0,0,0.5]half")]
    [InlineData("<b>bold</b>", "<b>bold</b>")] // unknown tags stay as text
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")] // a bad colour stays, and so its close
    [InlineData("<color=#12345>x", "<color=#12345>x")] // five hex digits are no colour
    [InlineData("a</color>b", "a</color>b")] // nothing open to close
    [InlineData("<color=red>open to the end", "[1,0,0,1]open to the end")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("x<", "x<")]
    public void Colour_tags_are_parsed_into_runs(string text, string expected) =>
        Assert.Equal(expected, Show(RichText.Parse(text)));

    /// <summary>
    /// The arguments are 1, 5 and an empty string. {1,2} pads the 5 to two places, an empty
    /// argument prints nothing, and arguments the format does not mention do no harm. Colour tags
    /// pass through unchanged, since Text holds the markup and not the runs.
    /// </summary>
    [Theory]
    [InlineData("{0} - {1,2}", "1 -  5")]
    [InlineData("{0}: {1} / {2}", "1: 5 / ")]
    [InlineData("<color=yellow>{0}</color>", "<color=yellow>1</color>")]
    public void Set_format_uses_composite_formatting(string format, string expected)
    {
        var label = LayoutRect.Create("l", NewCanvas()).SceneObject.AddComponent<Label>();
        label.SetFormat(format, 1, 5, "");
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_bad_format_fails_clearly_and_keeps_the_text()
    {
        var label = LayoutRect.Create("steps", NewCanvas()).SceneObject.AddComponent<Label>();
        label.Text = "before";
        // {1} has no argument to fill it. The exception quotes the format, which lets a reader of
        // the log find the faulty string.
        var e = Assert.Throws<FormatException>(() => label.SetFormat("{0} {1}", 3));
        Assert.Contains("{0} {1}", e.Message, StringComparison.Ordinal);
        Assert.Equal("before", label.Text);
    }

    [Fact]
    public void Localized_label_shows_its_term_and_suffix_and_follows_the_language()
    {
        var language = "en";
        // The function reads the variable at each call, but the label asks again only when told,
        // so a change of language needs RaiseLanguageChanged after it.
        UiText.Localize = term => $"{term}@{language}";
        var label = LayoutRect.Create("steps", NewCanvas()).SceneObject.AddComponent<LocalizedLabel>();
        label.Term = "Steps";
        label.Suffix = ": 12";
        Assert.Equal("Steps@en: 12", label.Text);

        language = "fr";
        UiText.RaiseLanguageChanged();
        Assert.Equal("Steps@fr: 12", label.Text);

        label.SceneObject.SetActive(false);
        language = "de";
        UiText.RaiseLanguageChanged();
        Assert.Equal("Steps@fr: 12", label.Text); // a hidden label stops listening...
        label.SceneObject.SetActive(true);
        Assert.Equal("Steps@de: 12", label.Text); // ...and catches up when shown
    }

    [Fact]
    public void Without_a_translation_a_term_stands_for_itself_and_a_failing_one_is_logged()
    {
        var label = LayoutRect.Create("l", NewCanvas()).SceneObject.AddComponent<LocalizedLabel>();
        label.Term = "Level";
        Assert.Equal("Level", label.Text);
        UiText.Localize = _ => throw new InvalidOperationException("no table");
        // Changing the suffix makes the label translate its term again, which runs into the
        // exception; the term itself then stands in and the suffix is still added.
        label.Suffix = " 3";
        Assert.Equal("Level 3", label.Text);
        Assert.True(Logs.Contains(LogLevel.Error, "Translating 'Level' failed"));
    }

    [Fact]
    public void Words_wrap_at_the_width_and_lines_align()
    {
        // Size 20: 11 px per character, lines 24 px apart.
        var rect = LayoutRect.Create("text", NewCanvas()).Place(100, 100, 60, 100);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "ab cd\n<color=red>e</color>f";
        label.Align = TextAlign.Right;
        label.VerticalAlign = VerticalAlign.Bottom;

        var texts = DrawList().Where(c => c.Kind == UiDrawKind.Text).ToList();

        // "ab cd" is 55 px: it fits in 60. "ef" is two runs on the last line.
        Assert.Equal(["ab cd", "e", "f"], texts.Select(t => t.Text));
        // The rectangle ends at x 160 and y 200. Each line is aligned by its full width, so "ef"
        // begins 22 before the right edge although it is drawn as two runs, and the two lines
        // together begin 48 above the bottom.
        Assert.Equal(160 - 55, texts[0].Rect.X, 3);
        Assert.Equal(200 - 48, texts[0].Rect.Y, 3);
        Assert.Equal(160 - 22, texts[1].Rect.X, 3);
        Assert.Equal(160 - 11, texts[2].Rect.X, 3);
        Assert.Equal(200 - 24, texts[2].Rect.Y, 3);
        Assert.Equal(new Color(1, 0, 0), texts[1].Color);
        Assert.Equal(Color.Black, texts[2].Color);

        // 55 px no longer fit in 40. The space at the break is dropped, so neither half carries
        // it.
        rect.SizeDelta = new(40, 100); // now "ab cd" breaks at the space
        texts = DrawList().Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(["ab", "cd", "e", "f"], texts.Select(t => t.Text));
    }

    [Fact]
    public void Font_size_scales_with_the_canvas()
    {
        // Half the 1280 × 720 reference in both directions, so the canvas scale is 0.5 and size 40
        // is drawn at 20.
        Screen.Width = 640;
        Screen.Height = 360;
        var label = LayoutRect.Create("t", NewCanvas()).Place(0, 0, 500, 100).SceneObject.AddComponent<Label>();
        label.FontSize = 40;
        label.Text = "x";
        Assert.Equal(20, DrawList().Single(c => c.Kind == UiDrawKind.Text).FontSize);
    }
}
