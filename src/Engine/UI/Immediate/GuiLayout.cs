namespace Vellowick.Engine.UI;

/// <summary>A fixed size for one laid-out control or group.</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOption.Kind Dimension, float Value)
{
    public enum Kind
    {
        Width,
        Height,
    }
}

/// <summary>
/// Automatic placement for the immediate-mode GUI: controls are stacked in vertical or horizontal groups, each
/// at the size its style asks for (<see cref="GuiStyle.CalcSize"/>) unless an option fixes it, with
/// <see cref="Spacing"/> between them. In a vertical group a control is as wide as the group when the group has a
/// width (an area's, or its parent's); nothing else stretches. Outside any area the screen is one vertical group.
/// Every control is placed when it is called, so all passes see the same rectangles.
/// </summary>
public static class GuiLayout
{
    public const float Spacing = 4f;

    internal sealed class Scope
    {
        public bool Horizontal;
        public bool IsArea;
        public float X;
        public float Y;

        /// <summary>The width controls of a vertical group stretch to; 0 when none.</summary>
        public float Width;

        public float FixedHeight;
        public float Cursor;
        public float Extent;
        public int Count;
    }

    public static GuiLayoutOption Width(float width) => new(GuiLayoutOption.Kind.Width, width);

    public static GuiLayoutOption Height(float height) => new(GuiLayoutOption.Kind.Height, height);

    private static GuiState S => GuiState.Current;

    internal static void Reset(GuiState s)
    {
        s.Scopes.Clear();
        s.Scopes.Add(new Scope { Width = s.ScreenArea.Width });
    }

    private static Scope Top => S.Scopes.Count > 0 ? S.Scopes[^1] : throw new InvalidOperationException("GUI layout works only inside a GUI hook (OnGui).");

    /// <summary>Takes the next place in the current group for something of this size.</summary>
    public static Rect GetRect(float width, float height, params GuiLayoutOption[] options)
    {
        Fixed(options, ref width, ref height);
        var scope = Top;
        if (!scope.Horizontal && scope.Width > 0 && !HasWidth(options))
            width = scope.Width;
        return Take(scope, width, height);
    }

    /// <summary>Takes the next place for the content drawn in the style.</summary>
    public static Rect GetRect(GuiContent content, GuiStyle style, params GuiLayoutOption[] options)
    {
        ArgumentNullException.ThrowIfNull(style);
        var size = style.CalcSize(content);
        return GetRect(size.X, size.Y, options);
    }

    private static Rect Take(Scope scope, float width, float height)
    {
        var gap = scope.Count > 0 ? Spacing : 0f;
        scope.Count++;
        if (scope.Horizontal)
        {
            var r = new Rect(scope.X + scope.Cursor + gap, scope.Y, width, height);
            scope.Cursor += gap + width;
            scope.Extent = MathF.Max(scope.Extent, height);
            return r;
        }
        var v = new Rect(scope.X, scope.Y + scope.Cursor + gap, width, height);
        scope.Cursor += gap + height;
        scope.Extent = MathF.Max(scope.Extent, width);
        return v;
    }

    private static bool HasWidth(GuiLayoutOption[] options)
    {
        foreach (var o in options)
        {
            if (o.Dimension == GuiLayoutOption.Kind.Width)
                return true;
        }
        return false;
    }

    private static void Fixed(GuiLayoutOption[] options, ref float width, ref float height)
    {
        foreach (var o in options)
        {
            if (o.Dimension == GuiLayoutOption.Kind.Width)
                width = o.Value;
            else
                height = o.Value;
        }
    }

    /// <summary>Leaves a gap along the group's direction.</summary>
    public static void Space(float pixels)
    {
        var scope = Top;
        scope.Cursor += pixels;
    }

    // ------------------------------------------------------------------ groups

    public static void BeginHorizontal(params GuiLayoutOption[] options) => Begin(horizontal: true, options);

    public static void EndHorizontal() => End(horizontal: true, nameof(EndHorizontal));

    public static void BeginVertical(params GuiLayoutOption[] options) => Begin(horizontal: false, options);

    public static void EndVertical() => End(horizontal: false, nameof(EndVertical));

    private static void Begin(bool horizontal, GuiLayoutOption[] options)
    {
        var parent = Top;
        var width = 0f;
        var height = 0f;
        Fixed(options, ref width, ref height);
        if (!horizontal && width <= 0 && !parent.Horizontal)
            width = parent.Width;
        var gap = parent.Count > 0 ? Spacing : 0f;
        S.Scopes.Add(new Scope
        {
            Horizontal = horizontal,
            X = parent.Horizontal ? parent.X + parent.Cursor + gap : parent.X,
            Y = parent.Horizontal ? parent.Y : parent.Y + parent.Cursor + gap,
            Width = width,
            FixedHeight = height,
        });
    }

    private static void End(bool horizontal, string name)
    {
        var s = S;
        if (s.Scopes.Count < 2 || s.Scopes[^1].Horizontal != horizontal || s.Scopes[^1].IsArea)
            throw new InvalidOperationException($"{name} without a matching Begin{name[3..]}.");
        var scope = s.Scopes[^1];
        s.Scopes.RemoveAt(s.Scopes.Count - 1);
        var (width, height) = horizontal ? (scope.Cursor, scope.Extent) : (scope.Width > 0 ? scope.Width : scope.Extent, scope.Cursor);
        if (scope.FixedHeight > 0)
            height = scope.FixedHeight;
        Take(s.Scopes[^1], width, height);
    }

    /// <summary>A fixed region laid out as a vertical group as wide as the region; relative to it, and clipped to it.</summary>
    public static void BeginArea(Rect screenRect)
    {
        Gui.BeginGroup(screenRect);
        S.Scopes.Add(new Scope { IsArea = true, Width = screenRect.Width });
    }

    public static void EndArea()
    {
        var s = S;
        if (s.Scopes.Count < 2 || !s.Scopes[^1].IsArea)
            throw new InvalidOperationException("EndArea without a matching BeginArea.");
        s.Scopes.RemoveAt(s.Scopes.Count - 1);
        Gui.EndGroup();
    }

    // ------------------------------------------------------------------ controls

    private static GuiStyle Pick(GuiStyle? style, Func<GuiSkin, GuiStyle> fromSkin) => style ?? (Gui.Skin is { } skin ? fromSkin(skin) : GuiStyle.None);

    public static void Label(string text, params GuiLayoutOption[] options) => Label(Gui.Temp(text ?? ""), null, options);

    public static void Label(GuiContent content, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        var st = Pick(style, static s => s.Label);
        Gui.Label(GetRect(content, st, options), content, st);
    }

    public static void Box(string text, params GuiLayoutOption[] options) => Box(Gui.Temp(text ?? ""), null, options);

    public static void Box(GuiContent content, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        var st = Pick(style, static s => s.Box);
        Gui.Box(GetRect(content, st, options), content, st);
    }

    public static bool Button(string text, params GuiLayoutOption[] options) => Button(Gui.Temp(text ?? ""), null, options);

    public static bool Button(GuiContent content, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        var st = Pick(style, static s => s.Button);
        return Gui.Button(GetRect(content, st, options), content, st);
    }

    public static bool Toggle(bool value, string text, params GuiLayoutOption[] options) => Toggle(value, Gui.Temp(text ?? ""), null, options);

    public static bool Toggle(bool value, GuiContent content, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        var st = Pick(style, static s => s.Toggle);
        return Gui.Toggle(GetRect(content, st, options), value, content, st);
    }

    /// <summary>A text field one line high; as wide as its text unless the group or an option gives it a width.</summary>
    public static string TextField(string text, params GuiLayoutOption[] options) => TextField(text, -1, null, options);

    public static string TextField(string text, int maxLength, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        var st = Pick(style, static s => s.TextField);
        text ??= "";
        var size = st.CalcSize(Gui.Temp(text.Length > 0 ? text : " "));
        return Gui.TextField(GetRect(size.X, size.Y, options), text, maxLength, st);
    }
}
