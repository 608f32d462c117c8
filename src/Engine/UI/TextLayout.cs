/*
 * Turns coloured runs into lines of positioned segments. Layout cuts the runs at line feeds and
 * gathers the pieces of one text line, even across runs. LayoutLine groups those pieces into words
 * and spaces and fills lines greedily up to the wrap width. Finish then joins neighbouring pieces
 * of equal colour and sets their x offsets.
 */
namespace Vellowick.Engine.UI;

/// <summary>A piece of one laid-out line: its text, colour (null = the label's) and x offset from the line's start.</summary>
public readonly record struct TextSegment(string Text, Color? Color, float X, float Width);

public sealed class TextLine(List<TextSegment> segments, float width)
{
    public ListView<TextSegment> Segments { get; } = new(segments);
    public float Width { get; } = width;
}

/// <summary>Breaks coloured runs into lines: at line feeds, and at spaces when a wrap width is given.</summary>
public static class TextLayout
{
    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, float fontSize, float? wrapWidth, ITextMeasurer measurer)
    {
        var lines = new List<TextLine>();
        var pieces = new List<(string Text, Color? Color)>();
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                // A part after the first follows a line feed, so the pieces gathered so far end a
                // line. "a\n\nb" gives three lines, the middle one without segments and of zero
                // width.
                if (p > 0)
                {
                    LayoutLine(pieces, fontSize, wrapWidth, measurer, lines);
                    pieces.Clear();
                }
                if (parts[p].Length > 0)
                    pieces.Add((parts[p], run.Color));
            }
        }
        // The last line has no line feed to close it; empty input therefore still yields one empty
        // line.
        LayoutLine(pieces, fontSize, wrapWidth, measurer, lines);
        return lines;
    }

    private sealed class Word
    {
        public readonly List<(string Text, Color? Color)> Parts = [];
        public bool IsSpace;
        public float Width;
    }

    private static void LayoutLine(List<(string Text, Color? Color)> pieces, float fontSize, float? wrapWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        // Words and runs of spaces alternate; a word may hold pieces of several colours.
        var words = new List<Word>();
        foreach (var (text, colour) in pieces)
        {
            var start = 0;
            while (start < text.Length)
            {
                var space = text[start] == ' ';
                var end = start;
                while (end < text.Length && (text[end] == ' ') == space)
                    end++;
                var part = text[start..end];
                // Only a change between space and non-space starts a new word, not a change of
                // colour, so "ab" in red followed by "cd" in blue wraps as one unit.
                if (words.Count == 0 || words[^1].IsSpace != space)
                    words.Add(new Word { IsSpace = space });
                words[^1].Parts.Add((part, colour));
                words[^1].Width += measurer.MeasureWidth(part, fontSize);
                start = end;
            }
        }

        var line = new List<(string Text, Color? Color)>();
        var lineWidth = 0f;
        Word? pendingSpace = null;
        foreach (var word in words)
        {
            if (word.IsSpace)
            {
                // Spaces wait here until a word follows, so they can be dropped at a wrap or at
                // the line's end.
                pendingSpace = word;
                continue;
            }
            var spaceWidth = pendingSpace?.Width ?? 0;
            // With max 50, a line of 30, a space of 5 and a word of 20 make 55, so the word moves
            // down and the space is dropped. A word wider than max is never split: it stays whole
            // on its own line, since an empty line does not wrap.
            if (wrapWidth is { } max && line.Count > 0 && lineWidth + spaceWidth + word.Width > max)
            {
                lines.Add(Finish(line, fontSize, measurer));
                line = [];
                lineWidth = 0;
                pendingSpace = null;
                spaceWidth = 0;
            }
            if (pendingSpace is not null)
                line.AddRange(pendingSpace.Parts);
            line.AddRange(word.Parts);
            lineWidth += spaceWidth + word.Width;
            pendingSpace = null;
        }
        // Spaces at the very start of a text line are kept; trailing ones are not drawn.
        if (line.Count == 0 && pendingSpace is not null && words.Count == 1)
            line.AddRange(pendingSpace.Parts);
        lines.Add(Finish(line, fontSize, measurer));
    }

    private static TextLine Finish(List<(string Text, Color? Color)> parts, float fontSize, ITextMeasurer measurer)
    {
        var segments = new List<TextSegment>();
        var x = 0f;
        var i = 0;
        while (i < parts.Count)
        {
            var colour = parts[i].Color;
            var text = parts[i].Text;
            i++;
            while (i < parts.Count && parts[i].Color == colour)
            {
                text += parts[i].Text;
                i++;
            }
            // Widths are measured again on the joined text, so the line's width comes from these
            // segments and not from the sum used for wrapping.
            var w = measurer.MeasureWidth(text, fontSize);
            segments.Add(new TextSegment(text, colour, x, w));
            x += w;
        }
        return new TextLine(segments, x);
    }
}
