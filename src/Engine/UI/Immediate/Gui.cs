using System.Numerics;
using System.Runtime.CompilerServices;
using Vellowick.Engine.Input;

namespace Vellowick.Engine.UI;

/// <summary>The immediate-mode GUI's bookkeeping for one world.</summary>
internal sealed class GuiState
{
    private static readonly ConditionalWeakTable<World, GuiState> Table = [];

    public static GuiState Current => Table.GetValue(World.Current, static _ => new GuiState());

    public readonly GuiSkin DefaultSkin = GuiSkin.CreateDefault();
    public readonly GuiContent Temp = new();
    public readonly List<(Vector2 Offset, ScreenRect Clip)> Groups = [];
    public readonly List<GuiLayout.Scope> Scopes = [];
    public readonly HashSet<Type> WarnedOpen = [];

    public GuiEvent? Event;
    public List<UiDrawCommand>? Painter;
    public bool Enabled = true;
    public Color Color = Color.White;
    public Color BackgroundColor = Color.White;
    public Color ContentColor = Color.White;
    public GuiSkin? Skin;
    public string Tooltip = "";
    public Vector2 Offset;
    public ScreenRect Clip;
    public ScreenRect ScreenArea;

    public long Owner;
    public int Counter;
    public long Hot;
    public long Keyboard;
    public int Cursor;
    public bool KeyboardSeen;

    public GuiState() => Skin = DefaultSkin;
}

/// <summary>
/// The immediate-mode GUI: controls drawn and handled by code each frame, from the GUI hooks of components
/// (<c>OnGui</c>). A hook is called once per GUI event: a layout pass before every event, then the event (pointer
/// down, drag, up, a key, a typed character), and at last a layout and a repaint pass, where controls paint onto
/// the draw list that the backend draws over the interface.
/// </summary>
/// <remarks>
/// Rectangles are GUI pixels: origin top-left, y down, relative to the innermost group. Each hook call starts
/// with the GUI enabled, white tint, background and content colours and the engine's default skin, and whatever
/// groups it leaves open are closed after it (with one warning per component type). A disabled GUI draws its
/// controls at half alpha and lets them take no input. The tint multiplies every colour, the background colour
/// the styles' fills and borders, the content colour texts and images.
/// </remarks>
public static class Gui
{
    private static GuiState S => GuiState.Current;

    public static bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    /// <summary>The tint of everything drawn.</summary>
    public static Color Color
    {
        get => S.Color;
        set => S.Color = value;
    }

    public static Color BackgroundColor
    {
        get => S.BackgroundColor;
        set => S.BackgroundColor = value;
    }

    public static Color ContentColor
    {
        get => S.ContentColor;
        set => S.ContentColor = value;
    }

    /// <summary>The skin controls without a style of their own use; null leaves them the "none" style.</summary>
    public static GuiSkin? Skin
    {
        get => S.Skin;
        set => S.Skin = value;
    }

    /// <summary>The engine's own skin (one per world).</summary>
    public static GuiSkin DefaultSkin => S.DefaultSkin;

    /// <summary>The tooltip of the control under the pointer in this pass so far; empty when none.</summary>
    public static string Tooltip
    {
        get => S.Tooltip;
        set => S.Tooltip = value ?? "";
    }

    /// <summary>The control that holds the pointer (0: none).</summary>
    public static long HotControl => S.Hot;

    /// <summary>The control that takes the keys, a focused text field (0: none).</summary>
    public static long KeyboardControl
    {
        get => S.Keyboard;
        set => S.Keyboard = value;
    }

    // ------------------------------------------------------------------ internals the styles share

    internal static List<UiDrawCommand>? Painter => S.Painter;

    internal static ScreenRect Clip => S.Clip;

    internal static ScreenRect ToScreen(Rect r) => new(r.X + S.Offset.X, r.Y + S.Offset.Y, r.Width, r.Height);

    internal static Rect AsRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static ScreenRect AsScreen(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A style's colour with the tint and a group colour multiplied in; half alpha while disabled.</summary>
    internal static Color Mix(Color c, Color group)
    {
        var tint = S.Color;
        var a = c.A * group.A * tint.A * (S.Enabled ? 1f : 0.5f);
        return new Color(c.R * group.R * tint.R, c.G * group.G * tint.G, c.B * group.B * tint.B, a);
    }

    internal static GuiContent Temp(string text)
    {
        var t = S.Temp;
        t.Text = text;
        t.Image = null;
        t.Tooltip = "";
        return t;
    }

    private static GuiStyle StyleOf(Func<GuiSkin, GuiStyle> pick) => S.Skin is { } skin ? pick(skin) : GuiStyle.None;

    private static GuiEvent CurrentEvent => S.Event ?? throw new InvalidOperationException("GUI controls work only inside a GUI hook (OnGui).");

    /// <summary>A fresh control id for this hook call; the same control gets the same id in every pass.</summary>
    public static long NextControlId() => (S.Owner << 20) | (uint)++S.Counter;

    /// <summary>Whether the pointer is over the rectangle and inside the groups' clip.</summary>
    private static bool Hovered(ScreenRect screen, GuiEvent e) =>
        screen.Contains(e.ScreenMousePosition) && S.Clip.Contains(e.ScreenMousePosition);

    private static void TakeTooltip(bool hovered, GuiContent content)
    {
        if (hovered && content.Tooltip.Length > 0)
            S.Tooltip = content.Tooltip;
    }

    // ------------------------------------------------------------------ label and box

    public static void Label(Rect position, string text) => Label(position, Temp(text ?? ""), StyleOf(static s => s.Label));

    public static void Label(Rect position, GuiContent content) => Label(position, content, StyleOf(static s => s.Label));

    public static void Label(Rect position, string text, GuiStyle style) => Label(position, Temp(text ?? ""), style);

    public static void Label(Rect position, GuiContent content, GuiStyle style) => Passive(position, content, style);

    public static void Box(Rect position, string text) => Box(position, Temp(text ?? ""), StyleOf(static s => s.Box));

    public static void Box(Rect position, GuiContent content) => Box(position, content, StyleOf(static s => s.Box));

    public static void Box(Rect position, string text, GuiStyle style) => Box(position, Temp(text ?? ""), style);

    public static void Box(Rect position, GuiContent content, GuiStyle style) => Passive(position, content, style);

    private static void Passive(Rect position, GuiContent content, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(style);
        var e = CurrentEvent;
        var screen = ToScreen(position);
        TakeTooltip(Hovered(screen, e), content);
        if (e.Type == GuiEventType.Repaint)
            style.Draw(position, content, false, false, false, false);
    }

    // ------------------------------------------------------------------ button and toggle

    /// <summary>True in the pass where the pointer is let go over the button it went down on.</summary>
    public static bool Button(Rect position, string text) => Button(position, Temp(text ?? ""), StyleOf(static s => s.Button));

    public static bool Button(Rect position, GuiContent content) => Button(position, content, StyleOf(static s => s.Button));

    public static bool Button(Rect position, string text, GuiStyle style) => Button(position, Temp(text ?? ""), style);

    public static bool Button(Rect position, GuiContent content, GuiStyle style) => Pressable(position, content, style, on: false);

    /// <summary>The value, turned over in the pass where the toggle is clicked.</summary>
    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, Temp(text ?? ""), StyleOf(static s => s.Toggle));

    public static bool Toggle(Rect position, bool value, GuiContent content) => Toggle(position, value, content, StyleOf(static s => s.Toggle));

    public static bool Toggle(Rect position, bool value, string text, GuiStyle style) => Toggle(position, value, Temp(text ?? ""), style);

    public static bool Toggle(Rect position, bool value, GuiContent content, GuiStyle style) =>
        Pressable(position, content, style, value) ? !value : value;

    private static bool Pressable(Rect position, GuiContent content, GuiStyle style, bool on)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(style);
        var e = CurrentEvent;
        var id = NextControlId();
        var screen = ToScreen(position);
        var hovered = Hovered(screen, e);
        TakeTooltip(hovered, content);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when hovered && S.Enabled:
                S.Hot = id;
                e.Use();
                break;
            case GuiEventType.MouseDrag when S.Hot == id:
                e.Use();
                break;
            case GuiEventType.MouseUp when S.Hot == id:
                S.Hot = 0;
                e.Use();
                return hovered;
            case GuiEventType.Repaint:
                var held = S.Hot == id;
                style.Draw(position, content, hovered && S.Enabled && (S.Hot == 0 || held), held, on, false);
                break;
        }
        return false;
    }

    // ------------------------------------------------------------------ text field

    public static string TextField(Rect position, string text) => TextField(position, text, -1, StyleOf(static s => s.TextField));

    public static string TextField(Rect position, string text, int maxLength) => TextField(position, text, maxLength, StyleOf(static s => s.TextField));

    public static string TextField(Rect position, string text, GuiStyle style) => TextField(position, text, -1, style);

    /// <summary>
    /// A one-line text field: a click focuses it (a click elsewhere, Enter, Escape or Tab lets go), typed characters
    /// go in at the caret up to <paramref name="maxLength"/> (negative: no limit), Backspace and Delete remove,
    /// the arrows, Home and End move the caret. Returns the text as edited in this pass.
    /// </summary>
    public static string TextField(Rect position, string text, int maxLength, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        text ??= "";
        var e = CurrentEvent;
        var id = NextControlId();
        var screen = ToScreen(position);
        var hovered = Hovered(screen, e);
        var focused = S.Keyboard == id;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when hovered && S.Enabled:
                S.Hot = id;
                S.Keyboard = id;
                S.Cursor = CaretFromPointer(style, text, e.ScreenMousePosition.X - (screen.X + style.Padding.Left));
                e.Use();
                break;
            case GuiEventType.MouseDown when focused:
                S.Keyboard = 0;
                break;
            case GuiEventType.MouseUp or GuiEventType.MouseDrag when S.Hot == id:
                if (e.Type == GuiEventType.MouseUp)
                    S.Hot = 0;
                e.Use();
                break;
            case GuiEventType.KeyDown when focused && S.Enabled:
                text = Edit(text, maxLength, e);
                break;
            case GuiEventType.Repaint:
                if (focused)
                    S.KeyboardSeen = true;
                PaintField(position, screen, text, style, hovered && S.Enabled, focused);
                break;
        }
        return text;
    }

    private static string Edit(string text, int maxLength, GuiEvent e)
    {
        var cursor = Math.Clamp(S.Cursor, 0, text.Length);
        var used = true;
        switch (e.Key)
        {
            case Key.Backspace when cursor > 0:
                text = text.Remove(--cursor, 1);
                break;
            case Key.Delete when cursor < text.Length:
                text = text.Remove(cursor, 1);
                break;
            case Key.LeftArrow:
                cursor = Math.Max(0, cursor - 1);
                break;
            case Key.RightArrow:
                cursor = Math.Min(text.Length, cursor + 1);
                break;
            case Key.Home:
                cursor = 0;
                break;
            case Key.End:
                cursor = text.Length;
                break;
            case Key.Enter or Key.KeypadEnter or Key.Escape or Key.Tab:
                S.Keyboard = 0;
                break;
            case Key.None when e.Character != '\0' && !char.IsControl(e.Character):
                if (maxLength < 0 || text.Length < maxLength)
                    text = text.Insert(cursor++, e.Character.ToString());
                break;
            default:
                used = false;
                break;
        }
        S.Cursor = cursor;
        if (used)
            e.Use();
        return text;
    }

    private static int CaretFromPointer(GuiStyle style, string text, float x)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var mid = (UiText.Measurer.MeasureWidth(text[..i], style.FontSize) + UiText.Measurer.MeasureWidth(text[..(i + 1)], style.FontSize)) / 2f;
            if (x < mid)
                return i;
        }
        return text.Length;
    }

    /// <summary>The field, its text scrolled so that the caret stays inside, and the caret while focused; clipped to the field.</summary>
    private static void PaintField(Rect position, ScreenRect screen, string text, GuiStyle style, bool hovered, bool focused)
    {
        var painter = S.Painter!;
        var inner = style.Padding.Remove(position);
        var caretX = focused ? UiText.Measurer.MeasureWidth(text[..Math.Clamp(S.Cursor, 0, text.Length)], style.FontSize) : 0f;
        var scroll = MathF.Max(0f, caretX - inner.Width + 1f);
        var outer = S.Clip;
        S.Clip = outer.Intersect(screen);
        painter.Add(new UiDrawCommand(UiDrawKind.PushClip, S.Clip, Color.Clear, S.Clip));
        try
        {
            style.Paint(position, Temp(text), hovered, false, false, focused, -scroll);
            if (focused)
            {
                var state = style.StateFor(hovered, false, false, true);
                var caret = ToScreen(new Rect(inner.X + caretX - scroll, inner.Y + (inner.Height - style.LineHeight) / 2f, 1f, style.LineHeight));
                painter.Add(UiDrawCommand.Box(caret, Mix(state.TextColor, S.ContentColor), 0, 0, default, S.Clip, null));
            }
        }
        finally
        {
            S.Clip = outer;
            painter.Add(new UiDrawCommand(UiDrawKind.PopClip, outer, Color.Clear, outer));
        }
    }

    // ------------------------------------------------------------------ groups

    /// <summary>Starts a group: later rectangles are relative to its corner and drawing is clipped to it.</summary>
    public static void BeginGroup(Rect position)
    {
        _ = CurrentEvent;
        var s = S;
        s.Groups.Add((s.Offset, s.Clip));
        var screen = ToScreen(position);
        s.Offset = screen.Position;
        s.Clip = s.Clip.Intersect(screen);
        s.Painter?.Add(new UiDrawCommand(UiDrawKind.PushClip, s.Clip, Color.Clear, s.Clip));
    }

    /// <exception cref="InvalidOperationException">No group is open.</exception>
    public static void EndGroup()
    {
        var s = S;
        if (s.Groups.Count == 0)
            throw new InvalidOperationException("EndGroup without a matching BeginGroup.");
        (s.Offset, s.Clip) = s.Groups[^1];
        s.Groups.RemoveAt(s.Groups.Count - 1);
        s.Painter?.Add(new UiDrawCommand(UiDrawKind.PopClip, s.Clip, Color.Clear, s.Clip));
    }
}

/// <summary>
/// Runs the immediate-mode GUI once per frame: the GUI hooks for each event of the frame's input, then the repaint
/// pass into a draw list (the same commands the interface's draw list has, drawn after it).
/// </summary>
public static class ImmediateGui
{
    /// <summary>Clears <paramref name="into"/> and fills it with this frame's GUI; handles the input on the way.</summary>
    public static void RunFrame(in GuiFrameInput input, List<UiDrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var world = World.Current;
        if (!world.HasGuiComponents)
            return;
        var s = GuiState.Current;
        s.ScreenArea = new ScreenRect(0, 0, Screen.Width, Screen.Height);
        var pointer = input.PointerPosition;
        if (input.PointerPressed)
            Dispatch(world, s, GuiEventType.MouseDown, pointer);
        else if (input.PointerMoved && input.PointerHeld)
            Dispatch(world, s, GuiEventType.MouseDrag, pointer);
        if (input.PointerReleased)
        {
            Dispatch(world, s, GuiEventType.MouseUp, pointer);
            // Nobody claimed the pointer: its control went away while it was held.
            s.Hot = 0;
        }
        if (input.KeysPressed is { } keys)
        {
            foreach (var key in keys)
                Dispatch(world, s, GuiEventType.KeyDown, pointer, key);
        }
        if (!string.IsNullOrEmpty(input.TypedText))
        {
            foreach (var c in input.TypedText)
                Dispatch(world, s, GuiEventType.KeyDown, pointer, Key.None, c);
        }
        s.KeyboardSeen = false;
        Dispatch(world, s, GuiEventType.Repaint, pointer, painter: into);
        // The focused field was not drawn this frame: it is gone.
        if (!s.KeyboardSeen)
            s.Keyboard = 0;
    }

    private static void Dispatch(World world, GuiState s, GuiEventType type, Vector2 pointer, Key key = Key.None, char c = '\0', List<UiDrawCommand>? painter = null)
    {
        Pass(world, s, new GuiEvent { Type = GuiEventType.Layout, ScreenMousePosition = pointer }, null);
        Pass(world, s, new GuiEvent { Type = type, ScreenMousePosition = pointer, Key = key, Character = c }, painter);
    }

    private static void Pass(World world, GuiState s, GuiEvent e, List<UiDrawCommand>? painter)
    {
        s.Event = e;
        s.Painter = painter;
        s.Tooltip = "";
        try
        {
            world.RunGuiHooks(BeginCall, EndCall);
        }
        finally
        {
            s.Event = null;
            s.Painter = null;
        }
    }

    private static void BeginCall(Component c)
    {
        var s = GuiState.Current;
        s.Owner = c.InstanceId;
        s.Counter = 0;
        s.Enabled = true;
        s.Color = s.BackgroundColor = s.ContentColor = Color.White;
        s.Skin = s.DefaultSkin;
        s.Offset = Vector2.Zero;
        s.Clip = s.ScreenArea;
        s.Groups.Clear();
        GuiLayout.Reset(s);
    }

    private static void EndCall(Component c)
    {
        var s = GuiState.Current;
        if ((s.Groups.Count > 0 || s.Scopes.Count > 1) && s.WarnedOpen.Add(c.GetType()))
            Log.Warning($"{c.GetType().Name}.OnGui left GUI groups open; they were closed after it.");
        while (s.Groups.Count > 0)
            Gui.EndGroup();
        s.Scopes.Clear();
    }
}
