using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>Where a style puts its content inside the padded rectangle.</summary>
public enum GuiAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Space kept inside a rectangle, per side.</summary>
public readonly record struct GuiOffset(float Left, float Right, float Top, float Bottom)
{
    public GuiOffset(float all) : this(all, all, all, all)
    {
    }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public Rect Remove(Rect r) => new(r.X + Left, r.Y + Top, r.Width - Horizontal, r.Height - Vertical);
}

/// <summary>How a style looks in one state: its fill (none when null), border and text colour.</summary>
public sealed class GuiStyleState
{
    public Color? Background { get; set; }

    public Color? Border { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Clone() => new() { Background = Background, Border = Border, TextColor = TextColor };
}

/// <summary>
/// A named look for immediate-mode controls: a state per situation (normal, hovered, held, focused, and the "on"
/// states of a toggle), padding, font size, alignment and an optional check mark. <see cref="Draw(Rect, GuiContent, bool, bool, bool, bool)"/>
/// paints a content into a rectangle during the repaint pass, multiplying the GUI's tint, background and
/// content colours in; outside the repaint pass it paints nothing. <see cref="None"/> paints only the content.
/// </summary>
public sealed class GuiStyle
{
    public const string NoneName = "none";

    private static readonly GuiStyle NoneStyle = new(NoneName);

    public GuiStyle(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>A copy with its own states.</summary>
    public GuiStyle(GuiStyle source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Normal = source.Normal.Clone();
        Hover = source.Hover.Clone();
        Active = source.Active.Clone();
        Focused = source.Focused.Clone();
        OnNormal = source.OnNormal.Clone();
        OnHover = source.OnHover.Clone();
        OnActive = source.OnActive.Clone();
        Padding = source.Padding;
        FontSize = source.FontSize;
        Alignment = source.Alignment;
        CornerRadius = source.CornerRadius;
        BorderWidth = source.BorderWidth;
        MarkSize = source.MarkSize;
        FixedWidth = source.FixedWidth;
        FixedHeight = source.FixedHeight;
    }

    /// <summary>The style that draws nothing but the content: no fill, no padding.</summary>
    public static GuiStyle None => NoneStyle;

    public bool IsNone => ReferenceEquals(this, NoneStyle);

    public string Name { get; set; }

    public GuiStyleState Normal { get; init; } = new();
    public GuiStyleState Hover { get; init; } = new();
    public GuiStyleState Active { get; init; } = new();
    public GuiStyleState Focused { get; init; } = new();
    public GuiStyleState OnNormal { get; init; } = new();
    public GuiStyleState OnHover { get; init; } = new();
    public GuiStyleState OnActive { get; init; } = new();

    public GuiOffset Padding { get; set; }

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public GuiAnchor Alignment { get; set; } = GuiAnchor.UpperLeft;

    public float CornerRadius { get; set; }

    public float BorderWidth { get; set; }

    /// <summary>When above 0, a square check mark this big is drawn before the content, filled while on.</summary>
    public float MarkSize { get; set; }

    /// <summary>When above 0, the width layout gives controls of this style.</summary>
    public float FixedWidth { get; set; }

    /// <summary>When above 0, the height layout gives controls of this style.</summary>
    public float FixedHeight { get; set; }

    public float LineHeight => UiText.Measurer.LineHeight(FontSize);

    /// <summary>The state drawn for these flags: held, then focused, then hovered, then normal (the "on" set when on).</summary>
    public GuiStyleState StateFor(bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
    {
        if (on)
            return isActive ? OnActive : isHover ? OnHover : OnNormal;
        return isActive ? Active : hasKeyboardFocus ? Focused : isHover ? Hover : Normal;
    }

    /// <summary>The size the content needs with this style: text lines, image, mark and padding; fixed sizes win.</summary>
    public Vector2 CalcSize(GuiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var line = LineHeight;
        var lines = content.Text.Split('\n');
        var textWidth = 0f;
        foreach (var l in lines)
            textWidth = MathF.Max(textWidth, UiText.Measurer.MeasureWidth(l, FontSize));
        var width = textWidth + ImageWidth(content, line) + MarkWidth + Padding.Horizontal;
        var height = MathF.Max(content.Text.Length > 0 ? lines.Length * line : 0, content.Image is not null || MarkSize > 0 ? MathF.Max(line, MarkSize) : 0) + Padding.Vertical;
        return new Vector2(FixedWidth > 0 ? FixedWidth : width, FixedHeight > 0 ? FixedHeight : height);
    }

    private float MarkWidth => MarkSize > 0 ? MarkSize + MarkGap : 0;

    private const float MarkGap = 4f;

    /// <summary>An image stands one line high, at its own aspect, with a small gap before any text.</summary>
    private static float ImageWidth(GuiContent content, float line) =>
        content.Image is { Height: > 0 } image ? line * image.Width / image.Height + (content.Text.Length > 0 ? MarkGap : 0) : 0;

    public void Draw(Rect position, string? text, bool isHover, bool isActive, bool on, bool hasKeyboardFocus) =>
        Draw(position, Gui.Temp(text ?? ""), isHover, isActive, on, hasKeyboardFocus);

    public void Draw(Rect position, GuiContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus) =>
        Paint(position, content, isHover, isActive, on, hasKeyboardFocus, 0f);

    /// <summary><see cref="Draw(Rect, GuiContent, bool, bool, bool, bool)"/> with the content moved <paramref name="contentShift"/> along x (a scrolled field).</summary>
    internal void Paint(Rect position, GuiContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus, float contentShift)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Gui.Painter is not { } painter)
            return;
        var state = IsNone ? NoneState : StateFor(isHover, isActive, on, hasKeyboardFocus);
        var screen = Gui.ToScreen(position);
        if (!IsNone && (state.Background is not null || (state.Border is not null && BorderWidth > 0)))
        {
            var fill = Gui.Mix(state.Background ?? Color.Clear, Gui.BackgroundColor);
            var border = Gui.Mix(state.Border ?? Color.Clear, Gui.BackgroundColor);
            var borderWidth = state.Border is null ? 0 : BorderWidth;
            if (fill.A > 0 || (border.A > 0 && borderWidth > 0))
                painter.Add(UiDrawCommand.Box(screen, fill, CornerRadius, borderWidth, border, Gui.Clip, null));
        }
        var inner = Padding.Remove(Gui.AsRect(screen));
        var textColour = Gui.Mix(state.TextColor, Gui.ContentColor);
        if (MarkSize > 0)
        {
            var mark = new Rect(inner.X, inner.Y + (inner.Height - MarkSize) / 2f, MarkSize, MarkSize);
            var markFill = on ? textColour : textColour with { A = textColour.A * 0.15f };
            painter.Add(UiDrawCommand.Box(Gui.AsScreen(mark), markFill, 2f, 1f, textColour, Gui.Clip, null));
            inner = new Rect(inner.X + MarkWidth, inner.Y, inner.Width - MarkWidth, inner.Height);
        }
        DrawContent(painter, inner with { X = inner.X + contentShift }, content, textColour);
    }

    private static readonly GuiStyleState NoneState = new();

    private void DrawContent(List<UiDrawCommand> painter, Rect inner, GuiContent content, Color textColour)
    {
        var line = LineHeight;
        var lines = content.Text.Length > 0 ? content.Text.Split('\n') : [];
        var imageWidth = ImageWidth(content, line);
        var textWidth = 0f;
        foreach (var l in lines)
            textWidth = MathF.Max(textWidth, UiText.Measurer.MeasureWidth(l, FontSize));
        var blockWidth = imageWidth + textWidth;
        var blockHeight = MathF.Max(lines.Length * line, content.Image is not null ? line : 0);
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = inner.X + (inner.Width - blockWidth) * column / 2f;
        var y = inner.Y + (inner.Height - blockHeight) * row / 2f;
        if (content.Image is { } image)
        {
            var imageTint = Gui.Mix(Color.White, Gui.ContentColor);
            var w = imageWidth - (lines.Length > 0 ? MarkGap : 0);
            painter.Add(UiDrawCommand.Picture(new ScreenRect(x, y + (blockHeight - line) / 2f, w, line), image.Name, imageTint, Gui.Clip, null));
        }
        if (textColour.A <= 0)
            return;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            var lx = x + imageWidth + (textWidth - UiText.Measurer.MeasureWidth(lines[i], FontSize)) * column / 2f;
            painter.Add(UiDrawCommand.TextRun(new ScreenRect(lx, y + i * line, UiText.Measurer.MeasureWidth(lines[i], FontSize), line), lines[i], FontSize, textColour, Gui.Clip, null));
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// A set of named styles: the controls' own (box, button, toggle, label, text field) and any custom ones.
/// <see cref="GetStyle"/> finds one by name, ignoring case; "none" is <see cref="GuiStyle.None"/>.
/// </summary>
public sealed class GuiSkin
{
    private readonly List<GuiStyle> _custom = [];
    private readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);

    public string Name { get; set; } = "Skin";

    public GuiStyle Box { get; set; } = new("box");
    public GuiStyle Button { get; set; } = new("button");
    public GuiStyle Toggle { get; set; } = new("toggle");
    public GuiStyle Label { get; set; } = new("label");
    public GuiStyle TextField { get; set; } = new("textfield");

    public IList<GuiStyle> CustomStyles => _custom;

    /// <summary>The style of that name, or null when the skin has none.</summary>
    public GuiStyle? FindStyle(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (string.Equals(name, GuiStyle.NoneName, StringComparison.OrdinalIgnoreCase))
            return GuiStyle.None;
        foreach (var s in (ReadOnlySpan<GuiStyle>)[Box, Button, Toggle, Label, TextField])
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
                return s;
        }
        foreach (var s in _custom)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
                return s;
        }
        return null;
    }

    /// <summary>The style of that name; an unknown name warns once and gives <see cref="GuiStyle.None"/>.</summary>
    public GuiStyle GetStyle(string name)
    {
        if (FindStyle(name) is { } style)
            return style;
        if (_warned.Add(name ?? ""))
            Log.Warning($"The GUI skin '{Name}' has no style '{name}'.");
        return GuiStyle.None;
    }

    /// <summary>The engine's own look: dark panels, light text, 14 px.</summary>
    public static GuiSkin CreateDefault()
    {
        var text = new Color(0.92f, 0.92f, 0.94f);
        var dim = new Color(0.75f, 0.76f, 0.8f);
        var accent = new Color(0.36f, 0.6f, 0.95f);
        var skin = new GuiSkin { Name = "Default" };
        skin.Box = new GuiStyle("box")
        {
            Normal = { Background = new Color(0.12f, 0.13f, 0.15f, 0.92f), Border = new Color(0.3f, 0.31f, 0.35f), TextColor = dim },
            Padding = new GuiOffset(6, 6, 4, 4),
            Alignment = GuiAnchor.UpperCenter,
            CornerRadius = 4,
            BorderWidth = 1,
        };
        skin.Button = new GuiStyle("button")
        {
            Normal = { Background = new Color(0.27f, 0.28f, 0.32f), Border = new Color(0.4f, 0.41f, 0.46f), TextColor = text },
            Hover = { Background = new Color(0.34f, 0.35f, 0.4f), Border = new Color(0.55f, 0.56f, 0.62f), TextColor = Color.White },
            Active = { Background = new Color(0.2f, 0.21f, 0.24f), Border = accent, TextColor = Color.White },
            OnNormal = { Background = new Color(0.22f, 0.38f, 0.62f), Border = accent, TextColor = Color.White },
            OnHover = { Background = new Color(0.27f, 0.45f, 0.72f), Border = accent, TextColor = Color.White },
            OnActive = { Background = new Color(0.18f, 0.3f, 0.5f), Border = accent, TextColor = Color.White },
            Padding = new GuiOffset(8, 8, 4, 4),
            Alignment = GuiAnchor.MiddleCenter,
            CornerRadius = 4,
            BorderWidth = 1,
        };
        skin.Toggle = new GuiStyle("toggle")
        {
            Normal = { TextColor = text },
            Hover = { TextColor = Color.White },
            Active = { TextColor = accent },
            OnNormal = { TextColor = text },
            OnHover = { TextColor = Color.White },
            OnActive = { TextColor = accent },
            Padding = new GuiOffset(2, 2, 2, 2),
            Alignment = GuiAnchor.MiddleLeft,
            MarkSize = 14,
        };
        skin.Label = new GuiStyle("label")
        {
            Normal = { TextColor = text },
            Padding = new GuiOffset(2, 2, 2, 2),
        };
        skin.TextField = new GuiStyle("textfield")
        {
            Normal = { Background = new Color(0.08f, 0.08f, 0.1f), Border = new Color(0.35f, 0.36f, 0.4f), TextColor = text },
            Hover = { Background = new Color(0.1f, 0.1f, 0.12f), Border = new Color(0.5f, 0.51f, 0.56f), TextColor = text },
            Focused = { Background = new Color(0.06f, 0.06f, 0.08f), Border = accent, TextColor = Color.White },
            Padding = new GuiOffset(5, 5, 4, 4),
            Alignment = GuiAnchor.MiddleLeft,
            CornerRadius = 3,
            BorderWidth = 1,
        };
        return skin;
    }
}
