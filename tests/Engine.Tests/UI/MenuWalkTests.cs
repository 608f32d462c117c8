/*
 * Walks one menu with three kinds of input and checks that each can reach and use its controls.
 * BuildMenu comes first in a test, as it fills the fields the assertions read. Input helpers
 * inherited from UiTest then move the selection or the pointer. Button clicks land in _pressed in
 * the order they happen, the slider keeps its own value, and the panel above them counts cancels.
 */
using System.Numerics;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

/// <summary>A small menu of three buttons and a volume slider, used by keys alone, a pad alone and a pointer alone.</summary>
public class MenuWalkTests : UiTest
{
    private readonly List<string> _pressed = [];
    private Slider _volume = null!;
    private Dictionary<string, Button> _buttons = [];
    private MenuPanel _panel = null!;

    private void BuildMenu()
    {
        var canvas = NewCanvas();
        canvas.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1920, 1080); // drawn at 2/3 on the 1280 × 720 screen
        var menu = LayoutRect.Create("Menu", canvas);
        menu.SizeDelta = new Vector2(600, 10);
        var layout = menu.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 20;
        layout.PaddingTop = layout.PaddingBottom = 30;
        layout.PaddingLeft = layout.PaddingRight = 40;
        // Replaces the height of 10 set above. Paddings, three buttons, the slider and three gaps
        // give 60 + 270 + 40 + 60 = 430.
        layout.FitHeight = true;
        menu.SceneObject.AddComponent<PanelGroup>();
        _panel = menu.SceneObject.AddComponent<MenuPanel>();

        foreach (var name in new[] { "Play", "Settings", "Quit" })
        {
            var rect = Box(menu, name, 0, 0, 0, 90);
            var button = rect.SceneObject.AddComponent<Button>();
            var caption = LayoutRect.Create("Caption", rect).FillParent().SceneObject.AddComponent<Label>();
            caption.Text = name;
            caption.Align = TextAlign.Center;
            caption.VerticalAlign = VerticalAlign.Middle;
            // The loop variable is new in each round, so each listener adds its own button's name.
            button.OnClick.AddListener(() => _pressed.Add(name));
            _buttons[name] = button;
        }
        var track = Box(menu, "Volume", 0, 0, 0, 40);
        _volume = track.SceneObject.AddComponent<Slider>();
        var fill = Box(track, "Fill", 0, 0, 0, 0, new Color(0.2f, 0.6f, 0.2f));
        fill.FillParent();
        _volume.FillRect = fill;
        _volume.Value = 0.5f;
        // Lays the menu out at once, because the pointer test reads rectangles before any frame
        // has run.
        layout.Rebuild();
        // Only a starting point for navigation: nothing is selected until the first move.
        Events.FirstSelected = _buttons["Play"].SceneObject;
    }

    private SceneObject? Selected => Events.CurrentSelected;

    [Fact]
    public void Keys_alone_reach_and_use_every_control()
    {
        BuildMenu();
        Frame();
        Assert.Null(Selected);

        Tap(MoveDirection.Down); // the first key press lands on the first-selected button
        Assert.Equal(_buttons["Play"].SceneObject, Selected);
        Submit();
        Tap(MoveDirection.Down);
        Tap(MoveDirection.Down);
        Assert.Equal(_buttons["Quit"].SceneObject, Selected);
        Tap(MoveDirection.Down);
        Assert.Equal(_volume.SceneObject, Selected);
        // The slider uses sideways moves itself, in steps of 0.1: 0.5, 0.6, 0.7 and back to 0.6.
        // Up and down still leave it.
        Tap(MoveDirection.Right);
        Tap(MoveDirection.Right);
        Tap(MoveDirection.Left);
        Assert.Equal(0.6f, _volume.Value, 5);
        Tap(MoveDirection.Down); // nothing below: stays
        Assert.Equal(_volume.SceneObject, Selected);
        Tap(MoveDirection.Up);
        Tap(MoveDirection.Up);
        Submit();
        Cancel(); // the panel hears cancel from any of its controls
        Assert.Equal(["Play", "Settings"], _pressed);
        Assert.Equal(1, _panel.Cancels);
        Assert.False(Events.PointerActive);

        var looks = DrawList().Single(c => c.Source == _buttons["Settings"].SceneObject).Color;
        Assert.Equal(SelectableLooks.Default.Selected, looks); // the focus is drawn
    }

    [Fact]
    public void A_pad_alone_does_the_same_with_a_stick_and_holds_repeat()
    {
        BuildMenu();
        Navigate(0, -0.3f); // inside the dead zone: nothing
        Assert.Null(Selected);
        // Mostly down with a slight sideways lean, which must count as down alone.
        Navigate(0.1f, -0.9f);
        Assert.Equal(_buttons["Play"].SceneObject, Selected);
        // A frame with the stick at rest ends the first push, so the hold below begins with a
        // fresh step.
        Frame();
        // Three steps lead from Play to the slider. Further repeats do no harm, since nothing lies
        // below it.
        for (var i = 0; i < 40; i++) // held down: one step, then repeats after half a second
            Navigate(0, -0.9f);
        Assert.Equal(_volume.SceneObject, Selected);
        // The count matters here: the first frame steps, and the repeat is due half a second
        // later. Holding on for longer would in time add another step and spoil the 0.7.
        for (var i = 0; i < 33; i++) // held right: 0.5 → 0.6, then 0.7 after half a second
            Navigate(0.9f, 0.2f);
        Assert.Equal(0.7f, _volume.Value, 5);
        Frame();
        // The quiet frame before this lets go of the stick. One step up then goes from the slider
        // to Quit.
        Navigate(0, 1);
        Submit();
        Assert.Equal(["Quit"], _pressed);
    }

    [Fact]
    public void A_pointer_alone_reaches_and_uses_every_control()
    {
        BuildMenu();
        var settings = LayoutRect.Of(_buttons["Settings"].SceneObject).Rect;
        MoveTo(settings.Center);
        Assert.Equal(SelectionState.Highlighted, _buttons["Settings"].State);
        Assert.Equal(SelectableLooks.Default.Highlighted, DrawList().Single(c => c.Source == _buttons["Settings"].SceneObject).Color);
        Click(settings.Center);
        Click(LayoutRect.Of(_buttons["Quit"].SceneObject).Rect.Center);

        var track = LayoutRect.Of(_volume.SceneObject).Rect;
        // The press is at 90 per cent of the track. The drag then ends at 20 per cent and 60
        // pixels below the centre line, off the track, and the slider must still follow it.
        PressAt(new Vector2(track.X + track.Width * 0.9f, track.Center.Y));
        MoveTo(new Vector2(track.X + track.Width * 0.2f, track.Center.Y + 60));
        ReleaseAt(new Vector2(track.X + track.Width * 0.2f, track.Center.Y + 60));
        Assert.Equal(0.2f, _volume.Value, 4);
        Wheel(settings.Center, 1); // nothing scrolls here; harmless

        Click(LayoutRect.Of(_buttons["Play"].SceneObject).Rect.Center);
        Assert.Equal(["Settings", "Quit", "Play"], _pressed);
        Assert.True(Events.PointerActive);
        Assert.True(Events.IsPointerOverUi);
        // Near the window's corner, well outside the centred menu, which is 600 × 2/3 = 400 pixels
        // wide.
        MoveTo(new Vector2(5, 5));
        Assert.False(Events.IsPointerOverUi);
    }

    /// <summary>
    /// Sits on the menu object, the parent of the controls, so its count rises only if a cancel
    /// travels up from the selected one.
    /// </summary>
    private sealed class MenuPanel : Component, ICancelHandler
    {
        public int Cancels;
        public void OnCancel(UiEventData e) => Cancels++;
    }
}
