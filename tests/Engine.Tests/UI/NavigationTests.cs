/*
 * Checks how an EventSystem moves the selection between controls by keys, and which object then
 * hears submit, cancel and select. Buttons are placed by coordinates with y growing downwards, so
 * geometry decides the expected neighbour. Some tests ask FindSelectable directly and need no
 * frame; others go through the input helpers of UiTest, which run one or more frames per call. The
 * two probe components at the end sit on scene objects and either count what reaches them or
 * answer a selection by asking for another.
 */
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class NavigationTests : UiTest
{
    private Button At(string name, float x, float y) => Control<Button>(Root, name, x, y, 100, 40);

    /// <summary>
    /// Some wrong candidates beat the right one in one respect. For Right, the diagonal button is
    /// 140 across and 100 down, about 172 away against 200 for "right", yet the straight one wins.
    /// For Down, "downFarAside" is only 80 below against 100, but 400 to the side.
    /// </summary>
    [Theory]
    [InlineData(MoveDirection.Up, "up")]
    [InlineData(MoveDirection.Down, "down")]
    [InlineData(MoveDirection.Left, "left")]
    [InlineData(MoveDirection.Right, "right")]
    public void Automatic_navigation_takes_the_nearest_ahead_preferring_straight_lines(MoveDirection direction, string expected)
    {
        var centre = At("centre", 500, 300);
        At("up", 500, 200);
        At("farUp", 500, 100);
        At("upSlightlyAside", 560, 150);
        At("down", 520, 400);
        At("downFarAside", 900, 380);
        At("left", 300, 310);
        At("right", 700, 300);
        At("rightDiagonal", 640, 400);

        Assert.Equal(expected, centre.FindSelectable(direction)!.Name);
    }

    /// <summary>
    /// The three passed-over buttons all lie nearer than "reached", so any of them would win if its
    /// exclusion failed. Nothing lies below the centre, and the search then gives null instead of
    /// wrapping round.
    /// </summary>
    [Fact]
    public void Non_interactable_inactive_and_unnavigable_selectables_are_passed_over()
    {
        var centre = At("centre", 500, 300);
        At("off", 500, 200).Interactable = false;
        At("hidden", 500, 150).SceneObject.SetActive(false);
        At("none", 500, 100).Navigation = NavigationMode.None;
        At("reached", 500, 50);
        Assert.Equal("reached", centre.FindSelectable(MoveDirection.Up)!.Name);
        Assert.Null(centre.FindSelectable(MoveDirection.Down));
    }

    [Fact]
    public void Explicit_navigation_uses_only_its_targets()
    {
        var a = At("a", 500, 300);
        var far = At("far", 0, 0);
        At("near", 500, 200);
        a.Navigation = NavigationMode.Explicit;
        a.SelectOnUp = far;
        Assert.Equal(far, a.FindSelectable(MoveDirection.Up));
        // "far" lies to the left as well, but SelectOnLeft is unset and explicit mode does not
        // fall back on a search.
        Assert.Null(a.FindSelectable(MoveDirection.Left));
    }

    [Fact]
    public void Navigation_selects_the_first_selected_then_moves_and_repeats_after_a_delay()
    {
        var buttons = Enumerable.Range(0, 30).Select(i => At($"b{i}", 100, 10 + i * 20f)).ToList();
        // Control made the buttons 40 high. At 20 apart they would overlap, so each shrinks to 18.
        foreach (var b in buttons)
            LayoutRect.Of(b.SceneObject).SizeDelta = new(100, 18);
        Events.FirstSelected = buttons[0].SceneObject;

        Tap(MoveDirection.Down); // nothing selected yet: the first press selects the first-selected object
        Assert.Equal(buttons[0].SceneObject, Events.CurrentSelected);

        // Held: one move at once, the next after 0.5 s (32 frames), then every 0.1 s.
        var frames = 0;
        var movesAt = new List<int>();
        var last = Events.CurrentSelected;
        while (frames < 32 + 7 * 2)
        {
            Navigate(0, -1);
            if (Events.CurrentSelected != last)
                movesAt.Add(frames);
            last = Events.CurrentSelected;
            frames++;
        }
        // With 32 frames to 0.5 s, 0.1 s is 6.4 frames: the repeats fall due at 38.4 and 44.8 and
        // so show on frames 39 and 45.
        Assert.Equal([0, 32, 39, 45], movesAt.Take(4));
        // An idle frame ends the hold, so the tap that follows counts as a fresh press.
        Frame();
        Tap(MoveDirection.Up);
        // The moves led from button 0 to the button numbered Count, and one step up gives Count -
        // 1: after four moves that is button 3.
        Assert.Equal(buttons[movesAt.Count - 1].SceneObject, Events.CurrentSelected);
    }

    [Fact]
    public void Select_and_deselect_events_follow_the_selection()
    {
        var a = At("a", 100, 100);
        var b = At("b", 100, 200);
        Events.SetSelected(a.SceneObject);
        Assert.True(a.HasSelection);
        Assert.Equal(SelectionState.Selected, a.State);
        Events.SetSelected(b.SceneObject);
        Assert.False(a.HasSelection);
        Assert.True(b.HasSelection);
        Events.SetSelected(null);
        Assert.False(b.HasSelection);
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void Submit_goes_to_the_selected_object_and_cancel_bubbles_to_its_parents()
    {
        var panel = LayoutRect.Create("panel", Root).FillParent();
        var panelProbe = panel.SceneObject.AddComponent<KeyProbe>();
        var row = LayoutRect.Create("row", panel).Place(0, 0, 400, 100);
        var button = Control<Button>(row, "button", 0, 0, 100, 40);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Submit();
        Cancel();
        Assert.Equal((0, 0, 0), (clicks, panelProbe.Submits, panelProbe.Cancels)); // nothing selected: nobody hears

        Events.SetSelected(button.SceneObject);
        Submit();
        Cancel();
        // The panel's probe listens for submit too but counts none, while the cancel climbs from
        // the button past the row to reach it.
        Assert.Equal((1, 0, 1), (clicks, panelProbe.Submits, panelProbe.Cancels));

        var rowProbe = row.SceneObject.AddComponent<KeyProbe>();
        Cancel();
        Assert.Equal((1, 1), (rowProbe.Cancels, panelProbe.Cancels)); // the nearest listener takes it
    }

    [Fact]
    public void A_selection_asked_for_inside_a_selection_is_refused()
    {
        var a = At("a", 100, 100);
        var b = At("b", 100, 200);
        // The probe has to be in place before the object is selected, since it makes its request
        // from inside OnSelect.
        a.SceneObject.AddComponent<ReselectProbe>().Other = b.SceneObject;
        Events.SetSelected(a.SceneObject);
        Assert.Equal(a.SceneObject, Events.CurrentSelected);
        Assert.True(Logs.Contains(LogLevel.Warning, "refused"));
    }

    [Fact]
    public void Pointer_use_and_key_use_flip_pointer_active()
    {
        Assert.False(Events.PointerActive);
        MoveTo(new(10, 10));
        Assert.True(Events.PointerActive);
        Submit();
        Assert.False(Events.PointerActive);
        Frame(new UiFrameInput { PointerMoved = true, Navigate = new(1, 0) }); // both in one frame: the keys win
        Assert.False(Events.PointerActive);
    }

    private sealed class KeyProbe : Component, ISubmitHandler, ICancelHandler
    {
        public int Submits;
        public int Cancels;
        public void OnSubmit(UiEventData e) => Submits++;
        public void OnCancel(UiEventData e) => Cancels++;
    }

    private sealed class ReselectProbe : Component, ISelectHandler
    {
        public SceneObject? Other;
        public void OnSelect(UiEventData e) => e.EventSystem!.SetSelected(Other);
    }
}
