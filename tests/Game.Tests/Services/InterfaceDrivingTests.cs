/*
 * Drives a canvas of two buttons with simulated keys and mouse, to check that device input ends in
 * button clicks. The constructor builds the scene and runs two frames; each test then queues
 * input, steps the host and compares _clicks, which holds button names in the order they were
 * clicked.
 */
using System.Numerics;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Services;

public class InterfaceDrivingTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();
    private readonly Button _first;
    private readonly Button _second;
    private readonly List<string> _clicks = [];

    public InterfaceDrivingTests()
    {
        new SceneObject("EventSystem").AddComponent<Vellowick.Engine.UI.EventSystem>();
        SingletonTemplates.AddStartUp();
        var root = LayoutRect.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        _first = MakeButton(root, "First", 100);
        _second = MakeButton(root, "Second", 300);
        _host.Step(2);
    }

    private Button MakeButton(LayoutRect root, string name, float y)
    {
        var rect = LayoutRect.Create(name, root);
        // For the second button, x 100 plus half of 200 and y 300 plus half of 80 give the centre
        // (200, 340) that the mouse test aims at.
        rect.Place(100, y, 200, 80);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    [Fact]
    public void Keys_navigate_and_submit_through_the_menu_view()
    {
        var events = Vellowick.Engine.UI.EventSystem.Current!;
        // Enter acts on the selected object, so the first button is selected by hand before the
        // key is tapped.
        events.SetSelected(_first.SceneObject);
        _host.Input.Tap(Key.Enter);
        _host.Step(2);
        Assert.Equal(["First"], _clicks);
        // y grows downwards in this layout, so the button at 300 lies below the one at 100.
        _host.Input.Tap(Key.DownArrow);
        _host.Step(2);
        Assert.Same(_second.SceneObject, events.CurrentSelected);
        _host.Input.Tap(Key.Space);
        _host.Step(2);
        Assert.Equal(["First", "Second"], _clicks);
    }

    [Fact]
    public void A_mouse_click_counts_from_the_bottom_left_of_the_screen()
    {
        // The second button's centre is at (200, 340) from the top left.
        _host.Input.MouseMove(200, Screen.Height - 340);
        _host.Step();
        // Move, press and release each get a frame, so the pointer is already over the button when
        // the press arrives.
        _host.Input.MouseDown();
        _host.Step();
        _host.Input.MouseUp();
        _host.Step();
        Assert.Equal(["Second"], _clicks);
    }
}
