/*
 * Checks the vertical layout, the scroll view and the scrollbar against exact rectangles and
 * offsets. List builds the shared scene, in which position 1 is the top, 0 is the bottom, and the
 * content height beyond the view's 200 is the travel. An entry's screen y is therefore 100 plus
 * its place in the content minus the scroll offset. Setting a position, ScrollIntoView and Rebuild
 * act at once, while wheel, drag and keys go through the frame helpers of UiTest.
 */
using System.Numerics;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class ScrollAndLayoutTests : UiTest
{
    private const float EntryHeight = 50;

    /// <summary>A 300 × 200 viewport at (100, 100) over a list of entries, 50 high, stacked by a fitting layout.</summary>
    private (ScrollView View, VerticalLayout Layout, List<Button> Entries) List(int count)
    {
        var viewport = Box(Root, "view", 100, 100, 300, 200);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var content = LayoutRect.Create("content", viewport);
        // These anchors and the pivot pin the content to the top edge across the full width of the
        // view. It has no size of its own, so FitHeight supplies the height and growth goes
        // downwards.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.FitHeight = true;
        view.Content = content;
        var entries = new List<Button>();
        for (var i = 0; i < count; i++)
        {
            // The width of 10 does not last: the layout stretches its children to the width of the
            // content.
            var b = Control<Button>(content, $"entry{i}", 0, 0, 10, EntryHeight);
            entries.Add(b);
        }
        // Places the entries now, so that callers can read positions without running a frame
        // first.
        layout.Rebuild();
        return (view, layout, entries);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_with_padding_and_spacing()
    {
        var panel = LayoutRect.Create("panel", Root).Place(100, 50, 300, 10);
        var layout = panel.SceneObject.AddComponent<VerticalLayout>();
        layout.PaddingLeft = 10;
        layout.PaddingRight = 20;
        layout.PaddingTop = 5;
        layout.PaddingBottom = 7;
        layout.Spacing = 4;
        layout.FitHeight = true;
        var a = LayoutRect.Create("a", panel).Place(0, 0, 50, 30);
        var hidden = LayoutRect.Create("hidden", panel).Place(0, 0, 50, 1000);
        // An inactive child adds neither its height of 1000 nor a spacing to the sum below.
        hidden.SceneObject.SetActive(false);
        var b = LayoutRect.Create("b", panel);
        b.Pivot = new Vector2(1, 1); // pivots do not move the stacking
        b.SizeDelta = new Vector2(0, 40);
        layout.Rebuild();

        // x is 100 + 10 and the width 300 - 10 - 20, whatever width the child had. "b" then starts
        // at 55 + 30 + 4 = 89.
        Assert.Equal(new ScreenRect(110, 55, 270, 30), a.Rect);
        Assert.Equal(new ScreenRect(110, 89, 270, 40), b.Rect);
        Assert.Equal(5 + 30 + 4 + 40 + 7, layout.ContentHeight);
        // The fitted height replaces the 10 given to Place.
        Assert.Equal(86, panel.Size.Y);
    }

    [Fact]
    public void Vertical_layout_rebuilds_itself_when_children_come_and_go()
    {
        var (_, layout, entries) = List(3);
        var extra = Control<Button>(layout.GetComponent<LayoutRect>()!, "extra", 0, 0, 10, EntryHeight);
        // The new entry goes to the front, so the frame has to push the older ones down by 50
        // each.
        extra.Transform.SetSiblingIndex(0);
        Frame();
        Assert.Equal(100, LayoutRect.Of(extra.SceneObject).Rect.Y);
        Assert.Equal(150, LayoutRect.Of(entries[0].SceneObject).Rect.Y);
        Assert.Equal(200, layout.ContentHeight);

        // Destroyed objects linger until a frame has run, and none runs before the draw list is
        // built. The two entries that remain take 100 and 150, which leaves 200 for "later".
        Objects.Destroy(extra.SceneObject);
        Objects.Destroy(entries[0].SceneObject);
        var later = Control<Button>(layout.GetComponent<LayoutRect>()!, "later", 0, 0, 10, EntryHeight);
        Assert.Equal(100, DrawList().Single(c => c.Source == entries[1].SceneObject).Rect.Y); // drawing refreshes first, without the doomed ones
        Assert.Equal(200, LayoutRect.Of(later.SceneObject).Rect.Y);
    }

    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.25f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Normalised_position_stays_within_0_and_1(float set, float expected)
    {
        // Five entries make 250 of content in a view of 200, which leaves 50 of travel. With a
        // list that fits, the position would read 1 whatever was set.
        var (view, _, _) = List(5);
        view.VerticalNormalizedPosition = set;
        Assert.Equal(expected, view.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_ignored_with_a_warning()
    {
        var (view, _, _) = List(5);
        // Leaves the starting position of 1 first, so that a fallback to the start would not pass
        // for an ignored value.
        view.VerticalNormalizedPosition = 0.5f;
        view.VerticalNormalizedPosition = float.NaN;
        Assert.Equal(0.5f, view.VerticalNormalizedPosition);
        Assert.True(Logs.Contains(LogLevel.Warning, "not a number"));
    }

    [Fact]
    public void Position_moves_the_content_and_reports_each_change_once()
    {
        var (view, _, entries) = List(10); // 500 of content in 200 of viewport: 300 of travel
        var seen = new List<float>();
        view.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(100, LayoutRect.Of(entries[0].SceneObject).Rect.Y);

        view.VerticalNormalizedPosition = 0;
        Assert.Equal(100 - 300, LayoutRect.Of(entries[0].SceneObject).Rect.Y);
        // Setting the same position again raises no event, so only two values are seen.
        view.VerticalNormalizedPosition = 0;
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(100 - 150, LayoutRect.Of(entries[0].SceneObject).Rect.Y);
        Assert.Equal([0f, 0.5f], seen);
    }

    [Fact]
    public void Scroll_into_view_moves_the_least_distance()
    {
        var (view, _, entries) = List(10);
        view.ScrollIntoView(LayoutRect.Of(entries[5].SceneObject)); // 250…300 into the content: bottom at 300
        // The entry's bottom at 300 less the view height of 200 gives an offset of 100 out of 300
        // of travel.
        Assert.Equal(1 - 100f / 300f, view.VerticalNormalizedPosition, 5);
        Assert.Equal(300, LayoutRect.Of(entries[5].SceneObject).Rect.YMax, 3);

        view.ScrollIntoView(LayoutRect.Of(entries[3].SceneObject)); // already shown: no move
        Assert.Equal(1 - 100f / 300f, view.VerticalNormalizedPosition, 5);

        // Entry 1 spans 50 to 100 in the content, so the offset falls from 100 to 50.
        view.ScrollIntoView(LayoutRect.Of(entries[1].SceneObject)); // above: its top goes to the top
        Assert.Equal(100, LayoutRect.Of(entries[1].SceneObject).Rect.Y, 3);
    }

    [Fact]
    public void A_list_that_fits_never_scrolls()
    {
        // Three entries make 150 in a view of 200, so there is no travel and the position stays at
        // 1.
        var (view, _, entries) = List(3);
        view.ScrollIntoView(LayoutRect.Of(entries[2].SceneObject));
        Wheel(new(200, 150), -3);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(100, LayoutRect.Of(entries[0].SceneObject).Rect.Y); // the content stays at the top
    }

    [Fact]
    public void Wheel_and_drag_scroll_and_a_drag_does_not_click_the_entry_it_began_on()
    {
        var (view, _, entries) = List(10);
        var clicks = 0;
        entries[1].OnClick.AddListener(() => clicks++);
        Wheel(new(200, 150), -2); // two steps down, 40 each
        Assert.Equal(80, view.ScrollOffset, 3);
        // Five steps up would go back by 200, but the offset stops at 0.
        Wheel(new(200, 150), 5);
        Assert.Equal(0, view.ScrollOffset, 3);

        PressAt(new(200, 170)); // over entry 1
        MoveTo(new(200, 150)); // up by 20: a drag, the list follows the pointer
        MoveTo(new(200, 110));
        // The offset is the whole distance from the press, 170 - 110 = 60, including the first
        // move that turned the press into a drag.
        Assert.Equal(60, view.ScrollOffset, 3);
        Assert.False(entries[1].IsPointerDown);
        // Entry 1 has moved along and now spans 90 to 140, so the release still falls on it. It is
        // the drag that prevents the click, not the place of release.
        ReleaseAt(new(200, 110));
        Assert.Equal(0, clicks);
        Assert.DoesNotContain(Events.Raycast(new(200, 90)), h => h.Object.Name.StartsWith("entry", StringComparison.Ordinal)); // masked above the view
    }

    [Fact]
    public void Scrollbar_follows_the_view_and_moves_it_by_keys_and_pointer()
    {
        var (view, _, entries) = List(10);
        var bar = Control<Scrollbar>(Root, "bar", 400, 100, 20, 200);
        var handle = LayoutRect.Create("handle", LayoutRect.Of(bar.SceneObject)).FillParent();
        bar.HandleRect = handle;
        view.VerticalScrollbar = bar;
        // The bar's size is the visible share of the content, 0.4, which makes the handle 0.4 ×
        // 200 = 80 high.
        Assert.Equal(200f / 500f, bar.Size, 5);
        Assert.Equal(new ScreenRect(400, 100, 20, 80), handle.Rect);

        Events.SetSelected(bar.SceneObject);
        Tap(MoveDirection.Down);
        // One key press moves the bar by 0.1, and the view and the bar stay in step.
        Assert.Equal(0.9f, view.VerticalNormalizedPosition, 5);
        Assert.Equal(0.9f, bar.Value, 5);
        Tap(MoveDirection.Left); // off the bar sideways, to the list
        Assert.Contains(entries, e => e.SceneObject == Events.CurrentSelected);

        // The handle travels 200 - 80 = 120, so at the bottom it spans 220 to 300 with its centre
        // at 260. A press on the bar brings that centre under the pointer.
        PressAt(new(410, 260)); // handle centre at the very bottom of its travel
        Assert.Equal(0f, view.VerticalNormalizedPosition, 5);
        ReleaseAt(new(410, 260));
        view.VerticalNormalizedPosition = 1;
        Assert.Equal(1f, bar.Value);
        Assert.Equal(100, handle.Rect.Y, 3);
    }
}
