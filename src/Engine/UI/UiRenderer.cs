namespace Vellowick.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle: fill colour, corner radius, border width and colour.</summary>
    Rect,

    /// <summary>One run of text in one colour: its rectangle's top-left is where the line starts, its height the line height.</summary>
    Text,

    /// <summary>A named picture of the backend stretched over the rectangle, tinted by the colour.</summary>
    Image,

    /// <summary>From here on, draw only inside <see cref="UiDrawCommand.Clip"/> (already intersected with outer clips).</summary>
    PushClip,

    /// <summary>Back to the clip before the matching push.</summary>
    PopClip,

    /// <summary>A polyline through <see cref="UiDrawCommand.Points"/> (screen pixels), <see cref="UiDrawCommand.BorderWidth"/> thick.</summary>
    Line,
}

/// <summary>
/// One thing to draw, in screen pixels (origin top-left, y down), with the final alpha already in its colours.
/// <see cref="Clip"/> is the clip rectangle in force; <see cref="Source"/> the object that asked for it. A
/// <see cref="UiDrawKind.Rect"/> with a <see cref="FillBottom"/> fades its fill evenly from <see cref="Color"/> at
/// its top to that colour at its bottom.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    ScreenRect Rect,
    Color Color,
    ScreenRect Clip,
    float CornerRadius = 0,
    float BorderWidth = 0,
    Color BorderColor = default,
    string? Text = null,
    float FontSize = 0,
    string? Sprite = null,
    SceneObject? Source = null,
    IReadOnlyList<System.Numerics.Vector2>? Points = null,
    Color? FillBottom = null)
{
    public static UiDrawCommand Box(ScreenRect rect, Color fill, float radius, float borderWidth, Color border, ScreenRect clip, SceneObject? source, Color? fillBottom = null) =>
        new(UiDrawKind.Rect, rect, fill, clip, radius, borderWidth, border, Source: source, FillBottom: fillBottom);

    public static UiDrawCommand TextRun(ScreenRect rect, string text, float fontSize, Color colour, ScreenRect clip, SceneObject? source) =>
        new(UiDrawKind.Text, rect, colour, clip, Text: text, FontSize: fontSize, Source: source);

    public static UiDrawCommand Picture(ScreenRect rect, string sprite, Color tint, ScreenRect clip, SceneObject? source) =>
        new(UiDrawKind.Image, rect, tint, clip, Sprite: sprite, Source: source);

    /// <summary>A line through <paramref name="points"/>; its rectangle is their bounds.</summary>
    public static UiDrawCommand Polyline(IReadOnlyList<System.Numerics.Vector2> points, float width, Color colour, ScreenRect clip, SceneObject? source)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < points.Count; i++)
        {
            x0 = MathF.Min(x0, points[i].X);
            y0 = MathF.Min(y0, points[i].Y);
            x1 = MathF.Max(x1, points[i].X);
            y1 = MathF.Max(y1, points[i].Y);
        }
        return new(UiDrawKind.Line, ScreenRect.FromMinMax(x0, y0, x1, y1), colour, clip, BorderWidth: width, Source: source, Points: points);
    }
}

/// <summary>What a graphic needs to draw itself: the alpha and clip in force and the canvas scale.</summary>
internal sealed class UiDrawContext(List<UiDrawCommand> into)
{
    public float Alpha;
    public ScreenRect Clip;
    public float Scale = 1;

    public List<UiDrawCommand> Into { get; } = into;

    public void Add(UiDrawCommand command) => Into.Add(command);
}

/// <summary>
/// Turns the interface into a draw list: root canvases bottom first, each tree depth-first in hierarchy order
/// (parents under their children, earlier siblings under later ones). Inactive objects and subtrees whose group
/// alpha is 0 draw nothing; a <see cref="RectMask"/> pushes a clip for its subtree.
/// </summary>
public static class UiRenderer
{
    private static UiDrawContext? _context;

    /// <summary>Clears <paramref name="into"/> and fills it with this frame's interface. Layouts that changed are rebuilt first.</summary>
    public static void BuildDrawList(List<UiDrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (_context?.Into != into)
            _context = new UiDrawContext(into);
        var context = _context;
        foreach (var canvas in Canvas.RootsInDrawOrder())
        {
            UiLayout.Refresh(canvas.SceneObject);
            context.Scale = canvas.Scale;
            context.Clip = Canvas.ScreenPixelRect;
            Walk(canvas.SceneObject, 1f, context);
        }
    }

    private static void Walk(SceneObject o, float parentAlpha, UiDrawContext context)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return;
        var alpha = parentAlpha;
        RectMask? mask = null;
        foreach (var c in o.Components)
        {
            if (c is PanelGroup g && g.Enabled)
                alpha *= g.Alpha;
            else if (c is RectMask m && m.Enabled)
                mask = m;
        }
        if (alpha <= 0)
            return;
        var outerClip = context.Clip;
        LayoutRect? layout = null;
        if (mask is not null)
        {
            layout = o.GetComponent<LayoutRect>();
            if (layout is not null)
            {
                context.Clip = outerClip.Intersect(layout.Rect);
                context.Add(new UiDrawCommand(UiDrawKind.PushClip, context.Clip, Color.Clear, context.Clip, Source: o));
            }
        }
        context.Alpha = alpha;
        foreach (var c in o.Components)
        {
            if (c is UiGraphic graphic && graphic.IsActiveAndEnabled)
            {
                context.Alpha = alpha;
                graphic.Draw(context, graphic.Layout.Rect);
            }
        }
        foreach (var child in o.Transform.Children)
            Walk(child.SceneObject, alpha, context);
        if (mask is not null && layout is not null)
        {
            context.Clip = outerClip;
            context.Add(new UiDrawCommand(UiDrawKind.PopClip, outerClip, Color.Clear, outerClip, Source: o));
        }
    }
}
