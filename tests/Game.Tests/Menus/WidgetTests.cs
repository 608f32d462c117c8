/*
 * Exercises menu widgets in a headless host: scrolling to the focused entry, hover texts, a pinned
 * focus and the swipe area. The constructor adds the event system and the canvas, under which List
 * and HoverLabel build their widgets. A test then changes focus, pointer or input, and steps the
 * host where a component needs a frame to react. xUnit makes a new instance for each case, so each
 * one starts with its own host.
 */
using System.Numerics;
using Kestrove.Input;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using Vellowick.Game.Tests.Services;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

namespace Vellowick.Game.Tests.Menus;

public class WidgetTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly LayoutRect _canvas;

    public WidgetTests()
    {
        new SceneObject("EventSystem").AddComponent<UiEventSystem>();
        _canvas = MenuKit.CreateCanvas("Canvas");
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Looked up at each use; the null-forgiving mark relies on the constructor having added an
    /// event system.
    /// </summary>
    private static UiEventSystem Events => UiEventSystem.Current!;

    /// <summary>
    /// The expected position is 1 - index / (count - 1), with 1 as the top: entry 1 of 5 gives 1 -
    /// 1/4 = 0.75. An index outside the list is held to the nearest end, so 7 of 5 gives 0 and -1
    /// gives 1. A single entry would divide by zero and has its own answer.
    /// </summary>
    [Theory]
    // one entry: nothing to scroll, the top
    [InlineData(0, 1, 1f)]
    [InlineData(0, 2, 1f)]
    [InlineData(1, 2, 0f)]
    [InlineData(0, 5, 1f)]
    [InlineData(1, 5, 0.75f)]
    [InlineData(2, 5, 0.5f)]
    [InlineData(4, 5, 0f)]
    [InlineData(7, 5, 0f)]
    [InlineData(-1, 5, 1f)]
    public void The_focused_entry_scrolls_by_its_place_in_the_list(int index, int count, float position) =>
        Assert.Equal(position, ScrollScrollRectOnFocusedChild.PositionFor(index, count), 5);

    /// <summary>
    /// The view is 300 high and an entry 90, so five entries overflow it and two fit. The frame at
    /// the end lets the layout and the scroll component run before a test moves the focus.
    /// </summary>
    private (ScrollView View, List<Button> Entries) List(int entries)
    {
        var view = MenuKit.ScrollList(_canvas, "List", 0, 0, 600, 300, out var content);
        var buttons = new List<Button>();
        for (var i = 0; i < entries; i++)
            buttons.Add(MenuKit.TextButton(content, "Entry " + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 500, 90));
        view.SceneObject.AddComponent<ScrollScrollRectOnFocusedChild>();
        _host.Step();
        return (view, buttons);
    }

    [Fact]
    public void A_focused_entry_of_a_long_list_is_scrolled_to_and_that_is_no_scroll_by_the_player()
    {
        var (view, entries) = List(5);
        Assert.True(view.ContentHeight > view.ViewportHeight);

        Events.SetSelected(entries[2].SceneObject);
        _host.Step();

        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 3);
        // The component's own scrolling must leave the focus on the entry, whereas a scroll by the
        // player takes it to the scroll bar.
        Assert.Same(entries[2].SceneObject, Events.CurrentSelected);
    }

    [Fact]
    public void A_list_that_fits_is_never_scrolled()
    {
        var (view, entries) = List(2);
        // Following the focus to entry 1 of 2 would give 0, so a start at 0.3 makes any scrolling
        // visible.
        view.VerticalNormalizedPosition = 0.3f;
        Events.SetSelected(entries[1].SceneObject);
        _host.Step();

        Assert.Equal(0.3f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_scroll_by_the_player_moves_the_focus_to_the_scroll_bar()
    {
        var (view, entries) = List(5);
        Events.SetSelected(entries[0].SceneObject);
        _host.Step();

        // With the component off, the assignment below is the only source of scrolling and stands
        // for the player's. No frame follows it, so the focus must have moved by the time the
        // assignment returns.
        view.GetComponent<ScrollScrollRectOnFocusedChild>()!.Enabled = false;
        view.VerticalNormalizedPosition = 0.2f;

        Assert.Same(view.VerticalScrollbar!.SceneObject, Events.CurrentSelected);
    }

    /// <summary>
    /// The label and its "Play" come before the component, which has to find the label itself: only
    /// _otherText is assigned here.
    /// </summary>
    private ChangeTextOnHover HoverLabel()
    {
        var rect = LayoutRect.Create("Hover", _canvas).Place(0, 0, 200, 60);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = "Play";
        return rect.SceneObject.AddComponent<ChangeTextOnHover>(h => h._otherText = "Start the game");
    }

    // Steps of 1/64 s: "enter", "exit", or a number of frames to wait.
    public static TheoryData<string, string[], string> HoverScripts => new()
    {
        { "entering shows the other text", ["enter"], "Start the game" },
        { "it stays a little after leaving", ["enter", "exit", "6"], "Start the game" },
        { "and goes back 0.2 s after leaving", ["enter", "exit", "14"], "Play" },
        { "coming back within the delay keeps it for good", ["enter", "exit", "6", "enter", "30"], "Start the game" },
        { "coming back after the delay shows it again", ["enter", "exit", "20", "enter"], "Start the game" },
        { "leaving twice goes back once the last delay is over", ["enter", "exit", "6", "enter", "exit", "10"], "Start the game" },
    };

    /// <summary>
    /// The 0.2 s delay is 12.8 frames, so a wait of 6 is within it and one of 14 is past it. In the
    /// last script 16 frames pass after the first exit but only 10 after the second, so the text
    /// still shows only if leaving again restarts the delay.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoverScripts))]
    public void A_hover_text_swaps_while_the_pointer_is_over_it(string what, string[] script, string shown)
    {
        var hover = HoverLabel();
        _host.Step();
        var pointer = new PointerEventData(Events);
        foreach (var step in script)
        {
            switch (step)
            {
                case "enter":
                    hover.OnPointerEnter(pointer);
                    break;
                case "exit":
                    hover.OnPointerExit(pointer);
                    break;
                default:
                    _host.Step(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        // Assert.True carries the script's description into the failure message.
        Assert.True(shown == hover._text!.Text, what);
    }

    [Fact]
    public void A_hover_text_starts_over_when_shown_again()
    {
        var hover = HoverLabel();
        _host.Step();
        hover.OnPointerEnter(new PointerEventData(Events));

        // No exit event and no frame come in between, so hiding and showing alone must bring back
        // the text and stop the timer, which reads -1 when no return is pending.
        hover.SceneObject.SetActive(false);
        hover.SceneObject.SetActive(true);

        Assert.Equal("Play", hover._text!.Text);
        Assert.Equal(-1f, hover._timer);
    }

    [Fact]
    public void A_pinned_focus_returns_every_frame_for_keys_and_is_cleared_for_the_mouse()
    {
        // A static setting, so the test sets it instead of relying on what ran before.
        MenuController.AlwaysShowMouse = false;
        new SceneObject("InputManager").AddComponent<InputManager>();
        var pinned = MenuKit.TextButton(_canvas, "Pinned", "A", 0, 0, 200, 80);
        var other = MenuKit.TextButton(_canvas, "Other", "B", 0, 100, 200, 80);
        pinned.SceneObject.AddComponent<ForceFirstAndCurrentSelected>(f => f._selectable = pinned);
        // The key press makes keys the input in use, the state in which the focus is held on the
        // pinned button.
        _host.Input.Tap(Key.Q);
        _host.Step(2);
        Assert.Same(pinned.SceneObject, Events.CurrentSelected);

        Events.SetSelected(other.SceneObject);
        _host.Step();
        Assert.Same(pinned.SceneObject, Events.CurrentSelected);

        // The second move lies (40, 20) from the first with a frame between them, so the pointer
        // really travels.
        _host.Input.MouseMove(new Vector2(300, 300));
        _host.Step();
        _host.Input.MouseMove(new Vector2(340, 320));
        _host.Step();
        Assert.Null(Events.CurrentSelected);
        Assert.Null(Events.FirstSelected);
    }

    [Fact]
    public void The_swipe_area_takes_the_input_player_and_follows_the_on_screen_controls()
    {
        var swipe = new SceneObject("Swipe").AddComponent<InvisibleScreenSwipe>();
        // No frame is stepped, so both values must be set while the component is being added.
        Assert.Same(InputMapping.GetPlayer(0), swipe._inputPlayer);
        Assert.Equal(new Vector2Int(Screen.Width, Screen.Height), swipe.ScreenResolution);
    }
}
