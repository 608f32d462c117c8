/*
 * Checks which objects lie under the pointer, in what order, and how that decides clicks, hover
 * and button states. Raycast can be asked directly and needs no frame, while hover, press and
 * click come about only when a UiTest helper runs frames with pointer input. The tests share one
 * fixed point and stack boxes over it; a child's position is relative to its parent, so a child at
 * (0, 0) starts at its parent's corner.
 */
using System.Numerics;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class RaycastTests : UiTest
{
    /// <summary>
    /// Lies in the middle of a box placed at (100, 100) with size 100 by 100, which spans 100 to
    /// 200 both ways.
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    private List<string> HitNames() => Events.Raycast(Point).Select(h => h.Object.Name).ToList();

    /// <summary>
    /// "low" and "lowLater" share a sort order, so the canvas made later wins. Inside "low", the
    /// child "front" covers its parent "back", and "sibling" covers that whole branch because it
    /// comes after it.
    /// </summary>
    [Fact]
    public void Hits_come_topmost_first_by_sort_order_then_hierarchy()
    {
        var low = NewCanvas("low", sortOrder: 0);
        var high = NewCanvas("high", sortOrder: 5);
        var lowLater = NewCanvas("lowLater", sortOrder: 0);
        var back = Box(low, "back", 100, 100, 100, 100);
        Box(back, "front", 0, 0, 100, 100);
        Box(low, "sibling", 100, 100, 100, 100);
        Box(high, "top", 100, 100, 100, 100);
        Box(lowLater, "later", 100, 100, 100, 100);
        Box(low, "elsewhere", 400, 400, 10, 10);

        Assert.Equal(["top", "later", "sibling", "front", "back"], HitNames());
    }

    [Fact]
    public void Groups_that_let_the_pointer_through_masks_and_non_targets_are_skipped()
    {
        var canvas = NewCanvas();
        Box(canvas, "under", 100, 100, 100, 100);
        var passGroup = Box(canvas, "pass", 100, 100, 100, 100);
        // The flag reaches the group's own box as well as its child: neither shows up among the
        // hits.
        passGroup.SceneObject.AddComponent<PanelGroup>().BlocksPointer = false;
        Box(passGroup, "passChild", 0, 0, 100, 100);
        var mask = Box(canvas, "mask", 100, 100, 40, 40); // ends at 140: the point lies outside
        mask.SceneObject.AddComponent<RectMask>();
        // Spans 100 to 200 and so contains the point itself; it is the parent's mask that cuts it
        // off there.
        Box(mask, "masked", 0, 0, 100, 100);
        var label = LayoutRect.Create("label", canvas).Place(100, 100, 100, 100).SceneObject.AddComponent<Label>();
        label.RaycastTarget = false;
        var hidden = Box(canvas, "hidden", 100, 100, 100, 100);
        hidden.SceneObject.SetActive(false);

        Assert.Equal(["under"], HitNames());
    }

    [Fact]
    public void Transparent_and_non_interactable_groups_still_catch_the_pointer()
    {
        var canvas = NewCanvas();
        var button = Control<Button>(canvas, "button", 100, 100, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var overlay = Box(canvas, "overlay", 0, 0, 1280, 720);
        var group = overlay.SceneObject.AddComponent<PanelGroup>();
        // The overlay covers the whole screen above the button. Neither alpha 0 nor a
        // non-interactable group opens it to the pointer, so it swallows the first click; clearing
        // BlocksPointer further down lets the second one through.
        group.Alpha = 0;
        group.Interactable = false;

        Assert.Equal(["overlay", "button"], HitNames());
        Assert.False(Events.IsPointerOverUi); // no pointer seen yet
        Click(Point);
        Assert.Equal(0, clicks);
        Assert.True(Events.IsPointerOverUi);

        group.BlocksPointer = false;
        Click(Point);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_inside_a_non_interactable_group_hears_nothing()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", 0, 0, 400, 400);
        var group = panel.SceneObject.AddComponent<PanelGroup>();
        var button = Control<Button>(panel, "button", 100, 100, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        group.Interactable = false;

        Click(Point);
        // Selecting works although the group is switched off, and the selection lasts: once the
        // group is interactable again, Submit clicks the button with no new selection.
        Events.SetSelected(button.SceneObject);
        Submit();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);

        group.Interactable = true;
        Submit();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_enter_and_exit_follow_the_hierarchy_under_the_pointer()
    {
        var canvas = NewCanvas();
        var button = Control<Button>(canvas, "button", 100, 100, 100, 100);
        var caption = LayoutRect.Create("caption", LayoutRect.Of(button.SceneObject)).FillParent();
        caption.SceneObject.AddComponent<Label>().Text = "Play";
        // Both probes write to one list, so the order between them shows: the child comes before
        // its parent on entering and on leaving.
        var log = new List<string>();
        caption.SceneObject.AddComponent<HoverProbe>().Log = log;
        button.SceneObject.AddComponent<HoverProbe>().Log = log;

        MoveTo(Point);
        // The caption fills the button and is what the pointer meets, yet the button counts as
        // entered too, because entering takes in the parents of the object that was hit.
        Assert.True(button.IsPointerInside);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(["enter caption", "enter button"], log);

        MoveTo(Point + new Vector2(5, 5));
        Assert.Equal(2, log.Count); // still over the same objects: nothing new

        MoveTo(new Vector2(600, 600));
        Assert.False(button.IsPointerInside);
        Assert.Equal(["enter caption", "enter button", "exit caption", "exit button"], log);
    }

    [Fact]
    public void Switching_the_input_module_off_lets_go_of_the_pointer_and_ignores_input()
    {
        var canvas = NewCanvas();
        var button = Control<Button>(canvas, "button", 100, 100, 100, 100);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        MoveTo(Point);
        PressAt(Point);
        Assert.Equal(SelectionState.Pressed, button.State);

        // Takes effect at once: hover and press are already gone before another frame runs.
        Events.InputModuleEnabled = false;
        Assert.False(button.IsPointerInside);
        Assert.False(button.IsPointerDown);
        ReleaseAt(Point);
        Click(Point);
        // The earlier press left the button selected, so this submit would click it if input were
        // still heard.
        Submit();
        Assert.Equal(0, clicks);
        Assert.Equal(button.SceneObject, Events.CurrentSelected); // the selection stays

        Events.InputModuleEnabled = true;
        Click(Point);
        Assert.Equal(1, clicks);
    }

    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = [];
        public void OnPointerEnter(PointerEventData e) => Log.Add($"enter {Name}");
        public void OnPointerExit(PointerEventData e) => Log.Add($"exit {Name}");
    }
}
