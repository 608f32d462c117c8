/*
 * Checks how controls show that they are focused, hovered or open, in the main menu, the settings,
 * an open dropdown and a running level with its outro. One shared assertion compares the reachable
 * controls with the targets of the focus frames, and both test classes call it for their own
 * scenes. Tests of a single control refresh its frame and read the ring's colour and width.
 * Dropdown entries are read through the border of their image instead.
 */
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using Vellowick.Game.Tests.Flow;

namespace Vellowick.Game.Tests.Menus;

/// <summary>One focus look: the gold ring; the pointer's hover is a thinner, paler ring; the open tab is a green face.</summary>
public class FocusLookTests : MenuTest
{
    // Every control that keys or a pad can reach draws its state with the one ring.
    internal static void AssertEveryReachableControlWearsTheRing()
    {
        // Inactive objects are included, so panels that are closed at the moment are checked too.
        var rings = Objects.FindAll<FocusFrame>(includeInactive: true).Select(f => f.Target).ToHashSet();
        // Controls without navigation cannot take the focus, so they need no ring. Dropdown
        // entries are left out because they show it with their own image border.
        var reachable = Objects.FindAll<Selectable>(includeInactive: true)
            .Where(s => s.Navigation != NavigationMode.None && s is not DropdownItem)
            .ToList();
        // Assert.All passes on an empty list, so a scene that failed to load has to be caught
        // here.
        Assert.NotEmpty(reachable);
        Assert.All(reachable, s => Assert.True(rings.Contains(s), $"'{s.Name}' has no focus ring"));
    }

    /// <summary>
    /// Refreshes the frame first, so the result matches the present focus and hover without
    /// stepping the host.
    /// </summary>
    private static (bool Shown, Color Colour, float Width) Ring(SceneObject control)
    {
        var frame = control.GetComponent<FocusFrame>()!;
        frame.Refresh();
        return (frame.Ring!.Enabled, frame.Ring.BorderColor, frame.Ring.BorderWidth);
    }

    [Fact]
    public void Every_control_of_the_main_menu_wears_the_focus_ring()
    {
        LoadMainMenu();
        AssertEveryReachableControlWearsTheRing();
    }

    [Fact]
    public void Hover_is_a_thinner_paler_ring_and_a_dimmer_face_than_focus_and_focus_wins_over_it()
    {
        var parts = LoadMainMenu();
        var play = parts.PlayButton.SceneObject;
        var worlds = parts.MainPanel.Transform.Find("Worlds")!.SceneObject;
        Assert.Equal(play, Selected);
        Host.Input.Connect(0, "Pad");
        PointAt(worlds); // the pointer clears the focus, so bring it back as a pad would
        Events.SetSelected(play);

        var focused = Ring(play);
        var hovered = Ring(worlds);
        Assert.Equal((true, MenuKit.Gold), (focused.Shown, focused.Colour));
        Assert.Equal((true, MenuKit.HoverRing), (hovered.Shown, hovered.Colour));
        Assert.True(hovered.Width < focused.Width);
        // Red stands in for brightness here: the hovered face has to have less of it than the
        // focused one.
        Assert.True(MenuKit.Looks.Highlighted.R < MenuKit.Looks.Selected.R);

        // The pointer still rests on this button, so it is hovered and focused at once and has to
        // show the focus look.
        Events.SetSelected(worlds);
        Assert.Equal((true, MenuKit.Gold), (Ring(worlds).Shown, Ring(worlds).Colour));
        Assert.False(Ring(play).Shown);
    }

    [Fact]
    public void The_open_tab_is_a_green_face_the_focus_the_gold_ring_around_whichever_tab_has_it()
    {
        var parts = LoadMainMenu();
        Menu.OpenSettings();
        var panel = parts.Settings.Panel.Transform;
        var tabs = new[] { "Sound tab", "Graphics tab", "Game tab" }.Select(n => panel.Find(n)!.SceneObject).ToList();
        // Opens the third tab and then focuses the first, so that open and focused fall on
        // different tabs and cannot be mistaken for each other.
        tabs[2].GetComponent<Button>()!.Press();
        Events.SetSelected(tabs[0]);
        Host.Step();

        Assert.Equal([MenuKit.Face, MenuKit.Face, MenuKit.CurrentFace], tabs.Select(t => t.GetComponent<Image>()!.Color));
        Assert.NotEqual(MenuKit.Gold, MenuKit.CurrentFace);
        Assert.Equal([true, false, false], tabs.Select(t => Ring(t).Shown));
    }

    [Fact]
    public void An_open_list_shows_its_current_entry_green_and_the_focused_one_in_the_gold_ring()
    {
        var parts = LoadMainMenu();
        Menu.OpenSettings();
        var dropdown = parts.Settings.Settings.languageDropdown!;
        // The container two levels up has to be active before the dropdown in it can be focused
        // and opened.
        dropdown.SceneObject.Transform.Parent!.Parent!.SceneObject.SetActive(true);
        Host.Step();
        Events.SetSelected(dropdown.SceneObject);
        Tap(Key.Enter);
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.Items;
        // Must not be the last entry, because the one after it is read once the focus has moved
        // down.
        var current = dropdown.Value;

        Assert.Equal(MenuKit.CurrentFace, items[current].GetComponent<Image>()!.Color);
        // The list opens with the focus on its current entry, which therefore has both the green
        // face and the border until the down key moves the border on.
        Assert.Equal(5f, items[current].GetComponent<Image>()!.BorderWidth);
        Tap(Key.DownArrow);
        Assert.Equal(0f, items[current].GetComponent<Image>()!.BorderWidth);
        Assert.Equal((MenuKit.Gold, 5f), (items[current + 1].GetComponent<Image>()!.BorderColor, items[current + 1].GetComponent<Image>()!.BorderWidth));
    }
}

public class OverlayFocusLookTests
{
    [Fact]
    public void Every_control_of_the_game_and_its_overlays_wears_the_focus_ring_and_the_outros_first_button_shows_it()
    {
        using var run = new FlowFixture();
        run.StartGame(0, 1);
        run.SettleAndClose();
        FocusLookTests.AssertEveryReachableControlWearsTheRing();

        run.WalkRightToTheExit();
        var outro = run.IntroOutro._outroOverlay!;
        // The selection is read only when the outro is ready, since until then its first button
        // need not have the focus.
        run.Host.StepUntil(() => FlowFixture.OverlayReady(outro), 2_000);
        var next = EventSystem.Current!.CurrentSelected!;
        Assert.Equal("NextWorld", next.Name);
        var frame = next.GetComponent<FocusFrame>()!;
        Assert.True(frame.Ring!.Enabled);
        Assert.Equal(MenuKit.Gold, frame.Ring.BorderColor);
    }
}
