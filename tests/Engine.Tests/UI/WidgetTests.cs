/*
 * Checks the ready-made controls: button, toggle, slider, dropdown and tab pages. Each test builds
 * a control on the shared Root canvas, drives it with the key and pointer helpers of UiTest, and
 * reads back its value, its events and the selection. Key input reaches a control only while it is
 * selected, so tests call SetSelected, or click the control, before they submit or tap. Values
 * change within the call or the frame that causes them, but destroyed objects need one more frame
 * to disappear.
 */
using System.Numerics;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class WidgetTests : UiTest
{
    [Fact]
    public void Button_clicks_on_submit_and_on_a_click_that_ends_where_it_began()
    {
        var button = Control<Button>(Root, "b", 100, 100, 200, 50);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Events.SetSelected(button.SceneObject);
        Submit();
        Assert.Equal(1, clicks);

        Click(new(150, 120));
        Assert.Equal(2, clicks);
        Assert.Equal(button.SceneObject, Events.CurrentSelected); // pressing selects

        // Press and release are sent apart here, because Click would end where it began.
        PressAt(new(150, 120));
        Assert.Equal(SelectionState.Pressed, button.State);
        ReleaseAt(new(600, 600)); // let go elsewhere: no click
        Assert.Equal(2, clicks);

        button.Interactable = false;
        // The click and the submit are both ignored while the button is not interactable, so the
        // count stays at 2.
        Click(new(150, 120));
        Submit();
        Assert.Equal(2, clicks);
        button.Invoke(); // a scripted press runs the listeners whatever the state
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var button = Control<Button>(Root, "b", 100, 100, 200, 50);
        var after = 0;
        // The throwing listener comes first, so the second one runs only if the exception is
        // caught for each listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        Click(new(150, 120));
        Assert.Equal(1, after);
        Assert.True(Logs.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Pressing_empty_space_drops_the_selection()
    {
        var button = Control<Button>(Root, "b", 100, 100, 200, 50);
        Events.SetSelected(button.SceneObject);
        // The point lies outside the button, which ends at (300, 150), and Root itself has no
        // image to hit. The press therefore meets nothing and clears the selection.
        Click(new(900, 600));
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void Looks_tint_the_target_image_by_state()
    {
        var button = Control<Button>(Root, "b", 100, 100, 200, 50);
        // Five different colours, so that a mix-up of two states cannot go unnoticed.
        var looks = new SelectableLooks(Color.White, new Color(1, 1, 0), new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 0, 0.5f));
        button.Looks = looks;
        var image = button.GetComponent<Image>()!;
        Frame();
        Assert.Equal(Color.White, image.StateTint);
        MoveTo(new(150, 120));
        Assert.Equal(looks.Highlighted, image.StateTint);
        PressAt(new(150, 120));
        Assert.Equal(looks.Pressed, image.StateTint);
        ReleaseAt(new(150, 120));
        // The pointer is still over the button, so being selected takes precedence over being
        // highlighted.
        Assert.Equal(looks.Selected, image.StateTint);
        button.Interactable = false;
        // The tint follows Interactable at once, with no frame in between.
        Assert.Equal(looks.Disabled, image.StateTint);
        var fill = DrawList().Single(c => c.Source == button.SceneObject);
        // The image is white, so the tint reaches the draw list unchanged.
        Assert.Equal(new Color(0, 0, 0, 0.5f), fill.Color);
    }

    [Fact]
    public void Toggle_flips_by_submit_and_click_and_can_be_set_quietly()
    {
        var toggle = Control<Toggle>(Root, "t", 100, 100, 40, 40);
        var check = Box(LayoutRect.Of(toggle.SceneObject), "check", 5, 5, 30, 30).GetComponent<Image>()!;
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Frame();
        Assert.False(check.Enabled);

        Events.SetSelected(toggle.SceneObject);
        Submit();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The point lies on the checkmark, which is a child of the toggle and visible by now. The
        // click still flips the toggle around it.
        Click(new(120, 120));
        Assert.False(toggle.IsOn);
        // Sets the value and the checkmark but raises no event. The assignment after it finds the
        // value already true, so just the submit and the click are reported.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true; // no change, no event
        Assert.Equal([true, false], seen);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Slider_steps_by_keys_and_follows_the_pointer()
    {
        var slider = Control<Slider>(Root, "s", 100, 100, 200, 20);
        var fill = LayoutRect.Create("fill", LayoutRect.Of(slider.SceneObject)).FillParent();
        slider.FillRect = fill;
        // Set before the listener is added, so it does not count among the events seen.
        slider.Value = 0.8f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        Events.SetSelected(slider.SceneObject);
        // A key moves the slider by 0.1 in its default range, which ends at 1: 0.8 becomes 0.9,
        // then 1, and the third tap changes nothing.
        Tap(MoveDirection.Right);
        Assert.Equal(0.9f, slider.Value, 5);
        Tap(MoveDirection.Right);
        Tap(MoveDirection.Right); // clamped at the maximum: no further event
        Assert.Equal(1f, slider.Value);
        Assert.Equal(2, seen.Count);
        // At the maximum the fill is as wide as the slider itself.
        Assert.Equal(new ScreenRect(100, 100, 200, 20), fill.Rect);

        PressAt(new(150, 110)); // a quarter of the way along
        // (150 - 100) / 200 = 0.25, and the fill takes the same share of the width, 50 of 200.
        Assert.Equal(0.25f, slider.Value, 5);
        Assert.Equal(50, fill.Rect.Width, 3);
        MoveTo(new(250, 140)); // dragging, off the slider vertically, still moves it
        Assert.Equal(0.75f, slider.Value, 5);
        ReleaseAt(new(250, 140));
        // After the release the slider no longer follows the pointer, so it keeps 0.75.
        MoveTo(new(120, 140));
        Assert.Equal(0.75f, slider.Value, 5);

        slider.SetValueWithoutNotify(0.5f);
        // The four events are 0.9, 1, 0.25 and 0.75; the quiet set adds none.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Slider_whole_numbers_step_by_one_and_explicit_targets_take_the_key()
    {
        var slider = Control<Slider>(Root, "s", 100, 100, 200, 20);
        var other = Control<Button>(Root, "other", 0, 100, 50, 20);
        slider.MinValue = 0;
        // The range has to be widened before the value is set, since the default maximum of 1
        // would cut 2.6 down. Whole numbers then round it to 3.
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        slider.Value = 2.6f;
        Assert.Equal(3, slider.Value);
        Events.SetSelected(slider.SceneObject);
        // "other" lies directly to the left, yet the key changes the value instead of moving the
        // selection.
        Tap(MoveDirection.Left);
        Assert.Equal(2, slider.Value);
        Tap(MoveDirection.Up); // nothing above: stays
        Assert.Equal(slider.SceneObject, Events.CurrentSelected);

        // An explicit target for a direction takes the key away from the value: the selection
        // moves on and the slider stays at 2.
        slider.Navigation = NavigationMode.Explicit;
        slider.SelectOnLeft = other;
        Tap(MoveDirection.Left);
        Assert.Equal(2, slider.Value);
        Assert.Equal(other.SceneObject, Events.CurrentSelected);
    }

    /// <summary>
    /// Builds a closed dropdown at (100, 100), 200 by 40, on the Root canvas. The caption shows the
    /// first option as soon as options are added, with no frame needed.
    /// </summary>
    private Dropdown NewDropdown(params string[] options)
    {
        var dropdown = Control<Dropdown>(Root, "dd", 100, 100, 200, 40);
        var caption = LayoutRect.Create("caption", LayoutRect.Of(dropdown.SceneObject)).FillParent();
        dropdown.CaptionLabel = caption.SceneObject.AddComponent<Label>();
        dropdown.AddOptions(options);
        return dropdown;
    }

    [Fact]
    public void Dropdown_by_keys_opens_moves_chooses_and_cancels()
    {
        var dropdown = NewDropdown("English", "Deutsch", "Français", "Español");
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        Assert.Equal("English", dropdown.CaptionLabel!.Text);

        Events.SetSelected(dropdown.SceneObject);
        Submit();
        Assert.True(dropdown.IsExpanded);
        // Opening moves the selection into the list, onto the entry for the current value, which
        // is 0 here.
        Assert.Equal(dropdown.Items[0].SceneObject, Events.CurrentSelected);
        Tap(MoveDirection.Down);
        Tap(MoveDirection.Down);
        Tap(MoveDirection.Right); // the list goes up and down only
        Assert.Equal(dropdown.Items[2].SceneObject, Events.CurrentSelected);
        Submit();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Français", dropdown.CaptionLabel.Text);
        Assert.Equal([2], seen);
        // Closing hands the selection back to the dropdown, so the next submit opens it again.
        Assert.Equal(dropdown.SceneObject, Events.CurrentSelected);

        Submit();
        Assert.Equal(dropdown.Items[2].SceneObject, Events.CurrentSelected); // opens on the current option
        // Moving through the list only shifts the selection. Cancel closes it and the value stays
        // at 2, although entry 1 was selected.
        Tap(MoveDirection.Up);
        Cancel();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(dropdown.SceneObject, Events.CurrentSelected);
        // The frame lets the destruction of the list finish. Inactive objects are searched as
        // well, so a list that was merely hidden would be found.
        Frame();
        Assert.Empty(Objects.FindAll<DropdownItem>(includeInactive: true));
    }

    [Fact]
    public void Dropdown_by_pointer_opens_below_chooses_and_closes_on_a_click_outside()
    {
        var dropdown = NewDropdown("Small", "Medium", "Large");
        Click(new(150, 120));
        Assert.True(dropdown.IsExpanded);
        var second = LayoutRect.Of(dropdown.Items[1].SceneObject).Rect;
        // The list starts at the dropdown's lower edge, 140, so the second entry is one height of
        // 40 further down.
        Assert.Equal(new ScreenRect(100, 180, 200, 40), second); // entries as tall as the dropdown, below it

        Click(second.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);

        var behind = Control<Button>(Root, "behind", 600, 400, 100, 100);
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        Click(new(150, 120));
        Assert.True(dropdown.IsExpanded);
        // The point is on the button "behind", which would count a click if the open list let it
        // through.
        Click(new(650, 450)); // the cover behind the list takes the click
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void Dropdown_list_scrolls_with_the_keys_and_opens_above_near_the_bottom()
    {
        var dropdown = NewDropdown(Enumerable.Range(1, 10).Select(i => $"Option {i}").ToArray());
        dropdown.MaxVisibleItems = 4;
        // Placed so that four entries of 40 do not fit below: 640 + 160 = 800 is past the screen's
        // 720. The list opens upwards instead, from 600 - 160 = 440.
        LayoutRect.Of(dropdown.SceneObject).Place(100, 600, 200, 40);
        Events.SetSelected(dropdown.SceneObject);
        Submit();
        var list = Objects.FindFirst<DropdownList>()!;
        Assert.Equal(new ScreenRect(100, 440, 200, 160), LayoutRect.Of(list.SceneObject).Rect);

        for (var i = 0; i < 5; i++)
            Tap(MoveDirection.Down);
        Assert.Equal(dropdown.Items[5].SceneObject, Events.CurrentSelected);
        var item = LayoutRect.Of(dropdown.Items[5].SceneObject).Rect;
        // Entry 5 ends at 240 in a list that shows 160, so the offset is 80 and its lower edge
        // lands at 440 + 240 - 80 = 600.
        Assert.Equal(600, item.YMax, 3); // scrolled so that the selected entry sits at the bottom
        Submit();
        Assert.Equal(5, dropdown.Value);
    }

    [Fact]
    public void Dropdown_value_is_kept_within_the_options()
    {
        var dropdown = NewDropdown("a", "b");
        // Values outside the options go to the nearest valid index: 7 becomes 1, the last of two,
        // and -3 becomes 0.
        dropdown.Value = 7;
        Assert.Equal(1, dropdown.Value);
        dropdown.Value = -3;
        Assert.Equal(0, dropdown.Value);
        dropdown.ClearOptions();
        // Nothing is selected yet, so this submit reaches nobody. The one after SetSelected does
        // reach the dropdown, which stays closed for want of options.
        Submit();
        Events.SetSelected(dropdown.SceneObject);
        Submit();
        Assert.False(dropdown.IsExpanded); // nothing to choose from
        Assert.Equal("", dropdown.CaptionLabel!.Text);
    }

    [Fact]
    public void Hiding_a_dropdown_closes_its_list()
    {
        var dropdown = NewDropdown("a", "b");
        Events.SetSelected(dropdown.SceneObject);
        Submit();
        dropdown.SceneObject.SetActive(false);
        // Gives the destroyed list a frame to disappear before the search, which includes inactive
        // objects.
        Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(Objects.FindAll<DropdownList>(includeInactive: true));
    }

    [Fact]
    public void Tab_pages_switch_by_click_and_by_submit()
    {
        var tabs = Root.SceneObject.AddComponent<TabPages>();
        var pages = new List<SceneObject>();
        var buttons = new List<Button>();
        for (var i = 0; i < 3; i++)
        {
            // Button and page share an index. The tabs stand 120 apart in one row, so the Right
            // key leads from one to the next.
            buttons.Add(Control<Button>(Root, $"tab{i}", 100 + i * 120, 20, 100, 40));
            pages.Add(LayoutRect.Create($"page{i}", Root).SceneObject);
            tabs.AddTab(buttons[i], pages[i]);
        }
        Assert.Equal(-1, tabs.CurrentTab);
        Assert.All(pages, p => Assert.True(p.ActiveSelf)); // authored visibility until a tab is chosen

        Click(CentreOf(buttons[1]));
        Assert.Equal([false, true, false], pages.Select(p => p.ActiveSelf));
        // The click left tab 1 selected, so Right moves to tab 2. Moving alone does not open a
        // page; the submit does.
        Tap(MoveDirection.Right);
        Submit();
        Assert.Equal([false, false, true], pages.Select(p => p.ActiveSelf));
        Assert.Equal(2, tabs.CurrentTab);
        // With three tabs the valid indices are 0 to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => tabs.OpenTab(3));
    }

    [Fact]
    public void Copies_start_without_listeners_and_tab_pages_wire_their_own_copies()
    {
        var template = SceneObject.CreateTemplate("entry");
        template.AddComponent<LayoutRect>().Place(0, 0, 100, 40);
        template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        // If the copy kept this listener, the click would log an error, as a throwing listener is
        // caught and logged; the empty error log shows that it did not.
        templateButton.OnClick.AddListener(() => throw new InvalidOperationException("template listener ran"));
        // Passing a component copies its whole object and returns the matching component of the
        // copy, here placed at the corner of Root.
        var copy = Objects.Instantiate(templateButton, Root.Transform);
        var clicks = 0;
        copy.OnClick.AddListener(() => clicks++);
        Click(new(50, 20));
        Assert.Equal(1, clicks);
        Assert.Empty(Logs.Messages(LogLevel.Error));

        var holder = LayoutRect.Create("holder", Root).FillParent();
        var tabs = holder.SceneObject.AddComponent<TabPages>();
        for (var i = 0; i < 2; i++)
            tabs.AddTab(Control<Button>(holder, $"tab{i}", 300 + i * 120, 20, 100, 40), LayoutRect.Create($"page{i}", holder).SceneObject);
        var tabsCopy = Objects.Instantiate(tabs, Root.Transform); // drawn later, so on top of the original
        // This is the centre of "tab1", which spans 420 to 520 across and 20 to 60 down, in the
        // original and in the copy alike.
        Click(new(470, 40));
        Assert.Equal([false, true], new[] { tabsCopy.GetPage(0).ActiveSelf, tabsCopy.GetPage(1).ActiveSelf });
        // The original keeps both pages visible and no current tab, so the copied buttons switch
        // the copied pages and leave the originals alone.
        Assert.Equal([true, true], new[] { tabs.GetPage(0).ActiveSelf, tabs.GetPage(1).ActiveSelf });
        Assert.Equal(-1, tabs.CurrentTab);
    }
}
