using System.Globalization;

namespace Vellowick.Engine.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in an element's rectangle: colour tags (see <see cref="RichText"/>), line feeds, word wrapping at the
/// rectangle's width, horizontal and vertical alignment. Text that does not fit overflows; only masks clip it.
/// </summary>
public class Label : UiGraphic
{
    private string _text = "";
    private (string Text, float FontSize, float? Wrap, bool Rich, ITextMeasurer Measurer)? _cacheKey;
    private List<TextLine>? _cacheLines;

    public Label() => Color = Color.Black;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.Left;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;

    public bool Wrap { get; set; } = true;

    /// <summary>Reads colour tags; off shows them as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The text as it reads on screen, without colour tags (worked out again only when the text changes).</summary>
    public string PlainText
    {
        get
        {
            if (!RichText)
                return _text;
            if (!ReferenceEquals(_plainOf, _text))
            {
                _plain = UI.RichText.Strip(_text);
                _plainOf = _text;
            }
            return _plain;
        }
    }

    private string? _plainOf;
    private string _plain = "";

    /// <summary>
    /// Sets the text by composite formatting ("{0} - {1,2}"), numbers in the invariant culture. A bad format fails
    /// with a format error naming it and leaves the text as it was.
    /// </summary>
    public void SetFormat(string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(format);
        try
        {
            Text = string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            throw new FormatException($"Label '{Name}': bad format \"{format}\" for {args.Length} argument(s).", e);
        }
    }

    /// <summary>The lines as they are drawn at a font size in pixels and an optional wrap width in pixels.</summary>
    public List<TextLine> LayoutLines(float fontSizePixels, float? wrapWidthPixels)
    {
        var measurer = UiText.Measurer;
        var key = (_text, fontSizePixels, wrapWidthPixels, RichText, measurer);
        if (_cacheLines is not null && _cacheKey == key)
            return _cacheLines;
        var runs = RichText ? UI.RichText.Parse(_text) : [new TextRun(_text, null)];
        _cacheLines = TextLayout.Layout(runs, fontSizePixels, wrapWidthPixels, measurer);
        _cacheKey = key;
        return _cacheLines;
    }

    protected internal override void OnCloned(Component original)
    {
        _cacheKey = null;
        _cacheLines = null;
        _plainOf = null;
    }

    internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        if (_text.Length == 0)
            return;
        var fontPx = FontSize * context.Scale;
        if (fontPx <= 0)
            return;
        var lines = LayoutLines(fontPx, Wrap ? rect.Width : null);
        var lineHeight = UiText.Measurer.LineHeight(fontPx);
        var total = lines.Count * lineHeight;
        var y = VerticalAlign switch
        {
            VerticalAlign.Middle => rect.Y + (rect.Height - total) / 2f,
            VerticalAlign.Bottom => rect.YMax - total,
            _ => rect.Y,
        };
        foreach (var line in lines)
        {
            var x = Align switch
            {
                TextAlign.Center => rect.X + (rect.Width - line.Width) / 2f,
                TextAlign.Right => rect.XMax - line.Width,
                _ => rect.X,
            };
            foreach (var seg in line.Segments)
            {
                var colour = Apply(seg.Color ?? Color, StateTint, context.Alpha);
                if (colour.A > 0 && seg.Text.Length > 0)
                    context.Add(UiDrawCommand.TextRun(new ScreenRect(x + seg.X, y, seg.Width, lineHeight), seg.Text, fontPx, colour, context.Clip, SceneObject));
            }
            y += lineHeight;
        }
    }
}

/// <summary>
/// A label that shows the translation of its <see cref="Term"/> followed by <see cref="Suffix"/>, and refreshes
/// when either changes, when it is enabled and when the language changes.
/// </summary>
public sealed class LocalizedLabel : Label
{
    private string? _term;
    private string _suffix = "";
    private bool _listening;

    public string? Term
    {
        get => _term;
        set
        {
            _term = value;
            Refresh();
        }
    }

    public string Suffix
    {
        get => _suffix;
        set
        {
            _suffix = value ?? "";
            Refresh();
        }
    }

    public void Refresh() => Text = (string.IsNullOrEmpty(_term) ? "" : UiText.Translate(_term)) + _suffix;

    protected override void OnEnabled()
    {
        if (!_listening)
        {
            UiText.LanguageChanged += Refresh;
            _listening = true;
        }
        Refresh();
    }

    protected override void OnDisabled()
    {
        UiText.LanguageChanged -= Refresh;
        _listening = false;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _listening = false;
    }
}
