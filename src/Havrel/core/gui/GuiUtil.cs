using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Quorrin.Havrel;

/// <summary>
/// Helpers for the immediate-mode GUI: stacks that push and pop its global state (pairs must match; popping an empty
/// stack fails), one shared content for passing text, screen corners, and outlined or shadowed labels.
/// </summary>
public static class GuiUtil
{
    public static readonly Stack<bool> GuiEnabledStack;
    public static readonly Stack<Color> GuiColorStack;
    public static readonly Stack<Color> GuiBackgroundColorStack;
    public static readonly Stack<Color> GuiContentColorStack;
    public static readonly Stack<GuiSkin?> GuiSkinStack;

    /// <summary>A content of one blank.</summary>
    public static readonly GuiContent BlankContent;

    private static readonly GuiContent _tempContent;

#pragma warning disable CA1810 // the stacks and contents are made together, in this order
    static GuiUtil()
    {
        GuiEnabledStack = new Stack<bool>();
        GuiColorStack = new Stack<Color>();
        GuiBackgroundColorStack = new Stack<Color>();
        GuiContentColorStack = new Stack<Color>();
        GuiSkinStack = new Stack<GuiSkin?>();
        BlankContent = new GuiContent(" ");
        _tempContent = new GuiContent("");
    }
#pragma warning restore CA1810

    public static bool InLayout => GuiEvent.Current?.Type == GuiEventType.Layout;

    public static bool InRepaint => GuiEvent.Current?.Type == GuiEventType.Repaint;

    public static Vector2 TopLeft => Vector2.Zero;

    public static Vector2 TopRight => new(Screen.Width, 0);

    public static Vector2 BottomLeft => new(0, Screen.Height);

    public static Vector2 BottomRight => new(Screen.Width, Screen.Height);

    /// <summary>The one shared content with its text set; its image and tooltip stay as an earlier call left them.</summary>
    public static GuiContent TempContent(string text)
    {
        _tempContent.Text = text;
        return _tempContent;
    }

    public static GuiContent TempContent(string text, Texture? texture)
    {
        _tempContent.Image = texture;
        return TempContent(text);
    }

    public static GuiContent TempContent(string text, Texture? texture, string toolTip)
    {
        _tempContent.Tooltip = toolTip;
        return TempContent(text, texture);
    }

    public static GuiContent TempContent(string text, string toolTip)
    {
        _tempContent.Tooltip = toolTip;
        return TempContent(text);
    }

    public static void PushGuiEnabled(bool enabled)
    {
        GuiEnabledStack.Push(Gui.Enabled);
        Gui.Enabled = enabled;
    }

    public static void PopGuiEnabled() => Gui.Enabled = GuiEnabledStack.Pop();

    public static void PushGuiColor(Color color)
    {
        GuiColorStack.Push(Gui.Color);
        Gui.Color = color;
    }

    public static void PopGuiColor() => Gui.Color = GuiColorStack.Pop();

    public static void PushGuiBackgroundColor(Color color)
    {
        GuiBackgroundColorStack.Push(Gui.BackgroundColor);
        Gui.BackgroundColor = color;
    }

    public static void PopGuiBackgroundColor() => Gui.BackgroundColor = GuiBackgroundColorStack.Pop();

    public static void PushGuiContentColor(Color color)
    {
        GuiContentColorStack.Push(Gui.ContentColor);
        Gui.ContentColor = color;
    }

    public static void PopGuiContentColor() => Gui.ContentColor = GuiContentColorStack.Pop();

    public static void PushGuiSkin(GuiSkin? skin)
    {
        GuiSkinStack.Push(Gui.Skin);
        Gui.Skin = skin;
    }

    public static void PopGuiSkin() => Gui.Skin = GuiSkinStack.Pop();

    /// <summary>A new content: the text before the first separator, the tooltip after it, both trimmed; later parts are ignored.</summary>
    public static GuiContent SplitNameAndTooltip(string nameAndTooltip, char separator)
    {
        ArgumentNullException.ThrowIfNull(nameAndTooltip);
        var parts = nameAndTooltip.Split(separator);
        return parts.Length >= 2 ? new GuiContent(parts[0].Trim(), parts[1].Trim()) : new GuiContent(parts[0].Trim(), "");
    }

    /// <summary>In the repaint pass, a style that exists and is not "none" draws the text in its plain state.</summary>
    public static void DrawStyle(Rect rect, GuiStyle? style, string? text)
    {
        if (!InRepaint || style is null || style.IsNone)
            return;
        style.Draw(rect, text ?? "", false, false, false, false);
    }

    /// <summary>In the repaint pass, the content four times in black of that alpha, moved by ±offset on x, then on y.</summary>
    public static void Draw4(Rect position, GuiContent content, float offset, float alpha, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!InRepaint)
            return;
        var tint = Gui.Color;
        Gui.Color = new Color(0f, 0f, 0f, alpha);
        try
        {
            Plain(style, position.OffsetX(offset), content);
            Plain(style, position.OffsetX(-offset), content);
            Plain(style, position.OffsetY(offset), content);
            Plain(style, position.OffsetY(-offset), content);
        }
        finally
        {
            Gui.Color = tint;
        }
    }

    /// <summary>The content eight times in black of that alpha, moved to the corners and sides of a square of ±offset.</summary>
    public static void Draw8(Rect position, GuiContent content, float offset, float alpha, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        PushGuiColor(new Color(0f, 0f, 0f, alpha));
        try
        {
            var o = offset;
            Plain(style, position.Offset(o, o), content);
            Plain(style, position.Offset(o, -o), content);
            Plain(style, position.Offset(-o, o), content);
            Plain(style, position.Offset(-o, -o), content);
            Plain(style, position.Offset(o, 0), content);
            Plain(style, position.Offset(-o, 0), content);
            Plain(style, position.Offset(0, o), content);
            Plain(style, position.Offset(0, -o), content);
        }
        finally
        {
            PopGuiColor();
        }
    }

    /// <summary>
    /// The style's background without its text, then a one-unit black outline of a copy shifted one unit right and
    /// down, drawn without backgrounds.
    /// </summary>
    public static void DrawLabelShadow(Rect position, GuiContent content, GuiStyle style, float shadowAlpha)
    {
        ArgumentNullException.ThrowIfNull(style);
        var contentColor = Gui.ContentColor;
        Gui.ContentColor = ColorUtil.ClearBlack;
        try
        {
            Plain(style, position, content);
        }
        finally
        {
            Gui.ContentColor = contentColor;
        }
        var background = Gui.BackgroundColor;
        Gui.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        try
        {
            Draw4(position.Offset(1f, 1f), content, 1f, shadowAlpha, style);
        }
        finally
        {
            Gui.BackgroundColor = background;
        }
    }

    /// <summary>A shadowed label in the current skin's label style ("none" without a skin).</summary>
    public static void ShadowLabel(Rect position, GuiContent content, float shadowAlpha) =>
        ShadowLabel(position, content, Gui.Skin?.Label ?? GuiStyle.None, shadowAlpha);

    /// <summary>In the repaint pass, the shadow and then the label itself.</summary>
    public static void ShadowLabel(Rect position, GuiContent content, GuiStyle style, float shadowAlpha)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!InRepaint)
            return;
        DrawLabelShadow(position, content, style, shadowAlpha);
        Plain(style, position, content);
    }

    private static void Plain(GuiStyle style, Rect position, GuiContent content) => style.Draw(position, content, false, false, false, false);
}
