namespace Vellowick.Engine.UI;

/// <summary>Something an interface element draws: a filled rectangle, a picture or text.</summary>
public abstract class UiGraphic : Component
{
    private LayoutRect? _layout;

    internal UiGraphic()
    {
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of the selectable that drives this graphic's look; multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public LayoutRect Layout => _layout.OrNull() ?? (_layout = LayoutRect.Of(SceneObject));

    internal abstract void Draw(UiDrawContext context, ScreenRect rect);

    internal static Color Apply(Color c, Color tint, float alpha) =>
        new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * alpha);
}

/// <summary>A rectangle filled with a colour, optionally rounded and bordered, or a named picture of the backend tinted by the colour.</summary>
public sealed class Image : UiGraphic
{
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Border width in canvas units; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = Color.Black;

    /// <summary>The backend's picture to draw in the rectangle; null fills it with the colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>
    /// When set, the fill fades evenly from <see cref="Color"/> at the top to this colour at the bottom, in one
    /// shape: no stacked layers, so no bands. Pictures ignore it.
    /// </summary>
    public Color? BottomColor { get; set; }

    internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var fill = Apply(Color, StateTint, context.Alpha);
        Color? bottom = BottomColor is { } b ? Apply(b, StateTint, context.Alpha) : null;
        var border = Apply(BorderColor, StateTint, context.Alpha);
        var borderWidth = BorderWidth * context.Scale;
        var hasBorder = borderWidth > 0 && border.A > 0;
        if (fill.A <= 0 && (bottom is null || bottom.Value.A <= 0) && !hasBorder)
            return;
        if (Sprite is not null)
        {
            if (fill.A > 0)
                context.Add(UiDrawCommand.Picture(rect, Sprite, fill, context.Clip, SceneObject));
            if (hasBorder)
                context.Add(UiDrawCommand.Box(rect, Color.Clear, CornerRadius * context.Scale, borderWidth, border, context.Clip, SceneObject));
            return;
        }
        context.Add(UiDrawCommand.Box(rect, fill, CornerRadius * context.Scale, hasBorder ? borderWidth : 0, border, context.Clip, SceneObject, bottom));
    }
}
