/*
 * Drives the immediate-mode GUI through real host frames. A test hands a drawing action to the
 * GuiProbe, queues input on the host's devices, steps a frame and then reads the painted commands,
 * the log or variables its action captured. The action runs several times in a frame: a layout
 * pass before each input event and before the final repaint. Actions must therefore give the same
 * controls on repeated calls and keep results that later passes would overwrite. Gui.HotControl
 * and Gui.KeyboardControl carry a press or the focus from one frame to the next.
 */
using System.Numerics;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

/// <summary>The immediate-mode GUI run by the headless host's draw step, on scripted devices.</summary>
public class ImmediateGuiTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the host exists by
    /// the time the probe's scene object is made. Dispose goes the other way and ends with the
    /// host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _logs = new();
    private readonly GuiProbe _probe;

    public ImmediateGuiTests()
    {
        // One frame passes with no action set, so the first frame of a test is not also the first
        // frame of the probe.
        _probe = new SceneObject("gui").AddComponent<GuiProbe>();
        _host.Step();
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Asks the host again on each access, so read it after the frame whose painting is wanted.
    /// </summary>
    private List<UiDrawCommand> Painted => _host.GuiCommands;

    /// <summary>Moves the pointer to a GUI point (origin top-left) for the next frame.</summary>
    private HeadlessInputDevices Pointer(float x, float y) => _host.Input.MouseMove(x, Screen.Height - y);

    /// <summary>
    /// Without an argument the previous action stays in place, which lets a test send further input
    /// to the same controls.
    /// </summary>
    private void Frame(Action? draw = null)
    {
        if (draw is not null)
            _probe.Draw = draw;
        _host.Step();
    }

    /// <summary>
    /// Press and release go into separate frames, so a control has to remember the press between
    /// them. The pointer stays where it is afterwards.
    /// </summary>
    private void Click(float x, float y)
    {
        Pointer(x, y).MouseDown();
        Frame();
        _host.Input.MouseUp();
        Frame();
    }

    [Fact]
    public void A_quiet_frame_is_a_layout_and_a_repaint_pass()
    {
        var seen = new List<GuiEventType>();
        Frame(() => seen.Add(GuiEvent.Current!.Type));
        Assert.Equal([GuiEventType.Layout, GuiEventType.Repaint], seen);

        seen.Clear();
        Pointer(5, 5).MouseDown();
        _host.Input.Tap(Key.A).Type("a");
        Frame();
        // Three events arrive: the press, the key A and the typed character, the last two both as
        // KeyDown. With a layout before each, and a layout and repaint at the end, that makes
        // eight passes.
        Assert.Equal([GuiEventType.Layout, GuiEventType.MouseDown, GuiEventType.Layout, GuiEventType.KeyDown,
            GuiEventType.Layout, GuiEventType.KeyDown, GuiEventType.Layout, GuiEventType.Repaint], seen);
    }

    /// <summary>
    /// The first item only names the case in the test report. The last says whether the button
    /// should answer.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> Clicks => new()
    {
        { "pressed and let go over the button", new(50, 20), new(60, 25), true },
        { "pressed over it and let go outside", new(50, 20), new(500, 500), false },
        { "pressed outside and let go over it", new(500, 500), new(50, 20), false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_button_answers_only_a_click_that_starts_and_ends_on_it(string _, Vector2 down, Vector2 up, bool clicked)
    {
        var passes = new List<GuiEventType>();
        Frame(() =>
        {
            // Read before the button runs, so the list holds the kind of pass whatever the control
            // does to the event.
            var type = GuiEvent.Current!.Type;
            if (Gui.Button(new Rect(10, 10, 100, 30), "Go"))
                passes.Add(type);
        });
        Pointer(down.X, down.Y).MouseDown();
        Frame();
        Pointer(up.X, up.Y).MouseUp();
        Frame();
        // A further frame with no input shows that the click is not reported twice.
        Frame();
        Assert.Equal(clicked ? [GuiEventType.MouseUp] : [], passes);
        // The press must be let go in all three cases, also when the pointer was released outside
        // the button.
        Assert.Equal(0, Gui.HotControl);
    }

    [Fact]
    public void A_disabled_gui_takes_no_clicks_and_paints_at_half_alpha()
    {
        var clicks = 0;
        Frame(() =>
        {
            // Set inside the action because a hook call starts enabled again, so setting it once
            // from outside would not last.
            Gui.Enabled = false;
            if (Gui.Button(new Rect(10, 10, 100, 30), "Go"))
                clicks++;
        });
        Click(20, 20);
        Assert.Equal(0, clicks);
        var box = Painted.First(c => c.Kind == UiDrawKind.Rect);
        Assert.Equal(Gui.DefaultSkin.Button.Normal.Background!.Value.A * 0.5f, box.Color.A, 5);
    }

    [Fact]
    public void Each_hook_call_starts_enabled_with_white_colours_and_the_default_skin()
    {
        var seen = new List<(bool, Color, GuiSkin?)>();
        Frame(() =>
        {
            // Recorded before the values are spoilt below. Two frames of two passes give four
            // entries, and the later ones show that nothing leaks between passes or between
            // frames.
            seen.Add((Gui.Enabled, Gui.Color, Gui.Skin));
            Gui.Enabled = false;
            Gui.Color = Color.Red;
            Gui.Skin = null;
        });
        Frame();
        Assert.All(seen, s => Assert.Equal((true, Color.White, Gui.DefaultSkin), s));
    }

    [Fact]
    public void A_toggle_turns_over_on_a_click_and_paints_its_on_state()
    {
        var on = false;
        // The toggle gets its own result back on the next pass. It must return the value unchanged
        // on passes without a click, or the state would flip several times in a frame.
        Frame(() => on = Gui.Toggle(new Rect(10, 10, 120, 20), on, "Grid"));
        Click(15, 15);
        Assert.True(on);
        var mark = Painted.First(c => c.Kind == UiDrawKind.Rect);
        Assert.Equal(1f, mark.Color.A, 5);
        Click(15, 15);
        Assert.False(on);
    }

    [Fact]
    public void Tint_background_and_content_colours_multiply_into_what_a_style_paints()
    {
        var style = new GuiStyle("swatch")
        {
            Normal = { Background = new Color(1, 1, 1, 0.8f), Border = new Color(0.5f, 0.5f, 0.5f), TextColor = new Color(0.5f, 1, 1) },
            BorderWidth = 1,
        };
        Frame(() =>
        {
            Gui.Color = new Color(1, 1, 1, 0.5f);
            Gui.BackgroundColor = new Color(1, 0, 0);
            Gui.ContentColor = new Color(0, 1, 0);
            Gui.Box(new Rect(0, 0, 100, 40), "x", style);
        });
        var box = Painted.Single(c => c.Kind == UiDrawKind.Rect);
        // Background: 0.8 alpha × 0.5 from Gui.Color = 0.4, with green and blue removed by
        // BackgroundColor. The border takes the same background tint, 0.5 grey to 0.5 red. The
        // text takes ContentColor instead, so its red and blue drop to 0.
        Assert.Equal(new Color(1, 0, 0, 0.4f), box.Color);
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), box.BorderColor);
        Assert.Equal(new Color(0, 1, 0, 0.5f), Painted.Single(c => c.Kind == UiDrawKind.Text).Color);
    }

    [Fact]
    public void The_none_style_and_a_missing_skin_paint_only_the_content()
    {
        var picture = new Texture("grid-icon", 32, 16);
        Frame(() =>
        {
            Gui.Box(new Rect(0, 0, 100, 40), new GuiContent("x", picture), GuiStyle.None);
            Gui.Skin = null;
            Gui.Box(new Rect(0, 50, 100, 40), "y");
        });
        // The first box gives a picture and a text, the second a text alone, and neither adds a
        // background rectangle.
        Assert.Equal([UiDrawKind.Image, UiDrawKind.Text, UiDrawKind.Text], Painted.Select(c => c.Kind));
        Assert.Equal("grid-icon", Painted[0].Sprite);
        // The 32 × 16 texture keeps its two-to-one shape when it is fitted into the box.
        Assert.Equal(2 * Painted[0].Rect.Height, Painted[0].Rect.Width, 3);
    }

    [Fact]
    public void A_skin_finds_styles_by_name_and_warns_once_for_an_unknown_one()
    {
        var skin = GuiSkin.CreateDefault();
        var custom = new GuiStyle("Palette");
        skin.CustomStyles.Add(custom);
        // Lookup ignores case, for built-in and for custom styles.
        Assert.Same(skin.Label, skin.GetStyle("LABEL"));
        Assert.Same(custom, skin.FindStyle("palette"));
        Assert.Same(GuiStyle.None, skin.GetStyle("none"));
        Assert.Null(skin.FindStyle("missing"));
        // FindStyle answers null for an unknown name, while GetStyle falls back to the none style
        // so that drawing can go on. The three lookups of this name together leave one warning.
        Assert.Same(GuiStyle.None, skin.GetStyle("missing"));
        Assert.Same(GuiStyle.None, skin.GetStyle("missing"));
        Assert.Single(_logs.Messages(LogLevel.Warning), m => m.Contains("'missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_field_takes_typed_text_and_editing_keys_while_focused()
    {
        var text = "";
        Frame(() => text = Gui.TextField(new Rect(10, 10, 200, 24), text, 5));
        // Typed before the field has the focus, so it must be lost.
        _host.Input.Type("abc");
        Frame();
        Assert.Equal("", text);

        Click(15, 20);
        Assert.NotEqual(0, Gui.KeyboardControl);
        _host.Input.Type("abc");
        Frame();
        // The caret stands after c. Left puts it between b and c, and Backspace then removes b,
        // leaving "ac". The quiet frames in between show that a tapped key acts only once.
        _host.Input.Tap(Key.LeftArrow);
        Frame();
        Frame();
        _host.Input.Tap(Key.Backspace);
        Frame();
        Frame();
        Assert.Equal("ac", text);
        _host.Input.Tap(Key.Home);
        Frame();
        _host.Input.Type("xyzw");
        Frame();
        // The limit is 5 and "ac" takes 2, so of "xyzw" typed at the front only x, y and z fit.
        Assert.Equal("xyzac", text);

        // Enter gives up the focus, so the Backspace after it changes nothing.
        _host.Input.Tap(Key.Enter);
        Frame();
        _host.Input.Tap(Key.Backspace);
        Frame();
        Assert.Equal("xyzac", text);
        Assert.Equal(0, Gui.KeyboardControl);
    }

    [Fact]
    public void A_click_elsewhere_or_a_field_that_is_no_longer_drawn_lets_go_of_the_keys()
    {
        var text = "";
        var shown = true;
        Frame(() =>
        {
            if (shown)
                text = Gui.TextField(new Rect(10, 10, 200, 24), text);
        });
        Click(15, 20);
        Assert.NotEqual(0, Gui.KeyboardControl);
        Click(600, 600);
        Assert.Equal(0, Gui.KeyboardControl);

        Click(15, 20);
        // The captured flag takes the field out of the next frame's drawing. One frame without it
        // is enough to free the keyboard.
        shown = false;
        Frame();
        Assert.Equal(0, Gui.KeyboardControl);
    }

    [Fact]
    public void A_group_offsets_and_clips_what_is_inside_it()
    {
        var clicked = false;
        Frame(() =>
        {
            Gui.BeginGroup(new Rect(100, 50, 60, 60));
            Gui.Box(new Rect(10, 10, 100, 20), "");
            // The |= always calls the button and keeps a true result through the later passes of
            // the frame, which return false.
            clicked |= Gui.Button(new Rect(10, 40, 100, 20), "");
            Gui.EndGroup();
        });
        Assert.Equal(UiDrawKind.PushClip, Painted[0].Kind);
        Assert.Equal(new ScreenRect(100, 50, 60, 60), Painted[0].Clip);
        // Offset by the group's corner but still 100 wide: the clip cuts the box when it is drawn,
        // not its rectangle.
        Assert.Equal(new ScreenRect(110, 60, 100, 20), Painted[1].Rect);
        Assert.Equal(UiDrawKind.PopClip, Painted[^1].Kind);

        // The button covers x 110 to 210 on screen, but the group ends at 160. A click at 200 is
        // on the button and outside the clip, so it must miss, while 115 lies inside both.
        Click(200, 95);
        Assert.False(clicked);
        Click(115, 95);
        Assert.True(clicked);
    }

    [Fact]
    public void Unbalanced_groups_are_an_error_or_are_closed_after_the_hook()
    {
        Frame(() => Gui.EndGroup());
        // The error does not escape the step. It ends up in the log under the name of the
        // component's hook.
        Assert.Contains(_logs.Entries, e => e.Message.Contains("GuiProbe.GUI", StringComparison.Ordinal));

        _logs.Clear();
        Frame(() => GuiLayout.BeginArea(new Rect(0, 0, 50, 50)));
        Frame();
        // The area left open is closed for the action, so pushes and pops still pair up. Two
        // frames with several passes give only one warning.
        Assert.Equal(Painted.Count(c => c.Kind == UiDrawKind.PushClip), Painted.Count(c => c.Kind == UiDrawKind.PopClip));
        Assert.Single(_logs.Messages(LogLevel.Warning), m => m.Contains("left GUI groups open", StringComparison.Ordinal));

        Frame(() =>
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.EndVertical();
        });
        Assert.Contains(_logs.Entries, e => e.Message.Contains("EndVertical without a matching BeginVertical", StringComparison.Ordinal));
    }

    [Fact]
    public void Controls_outside_a_gui_hook_fail()
    {
        // Called straight from the test, with no hook around it, so the exception reaches the
        // caller instead of the log.
        Assert.Throws<InvalidOperationException>(() => Gui.Button(new Rect(0, 0, 10, 10), "x"));
        Assert.Throws<InvalidOperationException>(() => Gui.BeginGroup(new Rect(0, 0, 10, 10)));
    }

    [Fact]
    public void The_tooltip_is_that_of_the_control_under_the_pointer()
    {
        var seen = "";
        Frame(() =>
        {
            Gui.Button(new Rect(0, 0, 50, 20), new GuiContent("a", "first"));
            Gui.Label(new Rect(0, 30, 50, 20), new GuiContent("b", "second"));
            // Asked for after both controls have run, and only in the repaint pass, so that the
            // other passes cannot overwrite the answer.
            if (GuiEvent.Current!.Type == GuiEventType.Repaint)
                seen = Gui.Tooltip;
        });
        Pointer(10, 40);
        Frame();
        Assert.Equal("second", seen);
        Pointer(300, 300);
        Frame();
        Assert.Equal("", seen);
    }

    [Fact]
    public void Layout_stacks_controls_in_an_area_with_spacing_and_full_width()
    {
        var rects = new List<Rect>();
        Frame(() =>
        {
            GuiLayout.BeginArea(new Rect(20, 30, 200, 300));
            rects.Add(GuiLayout.GetRect(50, 10));
            GuiLayout.Space(6);
            rects.Add(GuiLayout.GetRect(50, 20, GuiLayout.Width(40)));
            GuiLayout.BeginHorizontal();
            rects.Add(GuiLayout.GetRect(30, 10));
            rects.Add(GuiLayout.GetRect(25, 16));
            GuiLayout.EndHorizontal();
            rects.Add(GuiLayout.GetRect(10, 10));
            GuiLayout.EndArea();
        });
        // Two passes: a layout and a repaint, with the same rectangles.
        Assert.Equal(rects.Take(5), rects.Skip(5));
        // Rectangles count from the area's corner, with a spacing of 4 between items. The second
        // starts at 10 + 6 + 4 = 20. The row keeps its items' own widths and is as high as its
        // taller item, so the last one starts at 44 + 16 + 4 = 64.
        Assert.Equal(
            [new Rect(0, 0, 200, 10), new Rect(0, 20, 40, 20), new Rect(0, 44, 30, 10), new Rect(34, 44, 25, 16), new Rect(0, 64, 200, 10)],
            rects.Take(5));
    }

    [Fact]
    public void Laid_out_controls_are_sized_by_their_style()
    {
        Frame(() =>
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("Name");
            GuiLayout.TextField("ab", GuiLayout.Width(120));
            GuiLayout.EndHorizontal();
        });
        var commands = Painted.Where(c => c.Kind == UiDrawKind.Text).ToList();
        var label = commands[0].Rect;
        // The label paints no background, so the first rectangle belongs to the text field.
        var field = Painted.First(c => c.Kind == UiDrawKind.Rect).Rect;
        var labelSize = Gui.DefaultSkin.Label.CalcSize(new GuiContent("Name"));
        Assert.Equal(labelSize.X + GuiLayout.Spacing, field.X, 3);
        Assert.Equal(120, field.Width, 3);
        Assert.Equal(Gui.DefaultSkin.Label.Padding.Left, label.X, 3);
    }
}
