/*
 * Tests how InputManager decides which device is in use and what follows from a change: the event,
 * the cursor, the UI selection and the input locks. Each test feeds raw input to a headless host,
 * steps frames and then reads the manager, the fake event system or the recorded changes. The
 * constructor moves the mouse to 640, 360 and steps once, and that start-up does not count as
 * using a device. The event and the always-show setting are static, so Dispose has to undo both.
 */
using System.Numerics;
using Kestrove.Input;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;

namespace Vellowick.Game.Tests.Services;

public class InputManagerTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();
    private readonly FakeUiSelection _ui = new();
    private readonly List<string> _changes = [];
    private readonly InputManager _manager;

    public InputManagerTests()
    {
        MenuController.AlwaysShowMouse = false;
        _manager = new SceneObject("InputManager").AddComponent<InputManager>(m => m._eventSystem = _ui);
        // Subscribed before the first step, so a change reported during start-up would also be
        // recorded and fail the tests that compare the full list.
        InputManager.ActiveControllerChanged += Record;
        _host.Input.MouseMove(640, 360);
        _host.Step(); // binds the player
    }

    public void Dispose()
    {
        // The event is static and would otherwise go on calling this finished test's recorder
        // during later tests.
        InputManager.ActiveControllerChanged -= Record;
        MenuController.AlwaysShowMouse = false;
        _host.Dispose();
        _logs.Dispose();
    }

    private void Record(Controller? c) => _changes.Add(c?.Type.ToString() ?? "none");

    /// <summary>
    /// Moves relative to the mapper's current position and then steps, because the manager judges
    /// movement from frame to frame.
    /// </summary>
    private void MoveMouseBy(float dx, float dy)
    {
        var mouse = _host.Mapper.Mouse.ScreenPosition;
        _host.Input.MouseMove(mouse.X + dx, mouse.Y + dy);
        _host.Step();
    }

    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(1.5f, 0f, true)]
    [InlineData(1f, 1f, true)]
    public void The_mouse_counts_as_used_only_beyond_one_pixel(float dx, float dy, bool used)
    {
        // The threshold is a distance, not a limit per axis. A move of exactly 1 pixel is ignored,
        // while (1, 1) counts, as its length is about 1.41.
        MoveMouseBy(dx, dy);

        // Before any device has been used there is no active controller, so the expected type is
        // null.
        Assert.Equal(used ? ControllerType.Mouse : null, _manager.CurrentActiveController?.Type);
        Assert.Equal(used ? ["Mouse"] : [], _changes);
    }

    [Fact]
    public void Keyboard_and_mouse_in_one_frame_keep_the_keyboard_and_the_mouse_wins_only_later()
    {
        // Z stays pressed through the next steps. When a key and the mouse act in the same frame,
        // the keyboard wins.
        _host.Input.Press(Key.Z).MouseMove(700, 400);
        _host.Step();
        Assert.Equal(ControllerType.Keyboard, _manager.CurrentActiveController?.Type);

        // The held key does not keep the keyboard active: a later mouse move takes over while Z is
        // still down.
        MoveMouseBy(10, 0);
        Assert.Equal(ControllerType.Mouse, _manager.CurrentActiveController?.Type);

        // Letting go of a key counts as using the keyboard, which explains the third entry in the
        // list below.
        _host.Input.Release(Key.Z);
        _host.Step();
        Assert.Equal(["Keyboard", "Mouse", "Keyboard"], _changes);
        Assert.Same(_host.Mapper.Keyboard, _manager.CurrentActiveController);
    }

    [Fact]
    public void Unplugging_the_pad_in_use_hands_over_to_the_keyboard()
    {
        _host.Input.Connect(0, "Xbox 360 Controller");
        _host.Step();
        Assert.Empty(_changes); // plugging in is not use
        _host.Input.TapButton(0, GamepadButton.ActionBottomRow1);
        _host.Step();
        Assert.Equal(ControllerType.Joystick, _manager.CurrentActiveController?.Type);

        // Losing the active pad leads to the keyboard even though no key was touched.
        _host.Input.Disconnect(0);
        _host.Step();

        Assert.Equal(["Joystick", "Keyboard"], _changes);
        Assert.Same(_host.Mapper.Keyboard, _manager.CurrentActiveController);
    }

    public enum Device
    {
        None,
        Mouse,
        Keyboard,
        Pad,
    }

    [Theory]
    [InlineData(Device.None, false, false)]
    [InlineData(Device.None, true, true)]
    [InlineData(Device.Mouse, false, true)]
    [InlineData(Device.Keyboard, false, false)]
    [InlineData(Device.Keyboard, true, true)]
    [InlineData(Device.Pad, false, false)]
    public void The_cursor_shows_while_the_mouse_is_in_use_or_always_show_is_set(Device device, bool alwaysShow, bool visible)
    {
        MenuController.AlwaysShowMouse = alwaysShow;
        // Starts from the opposite of the expected value, so the test passes only if the manager
        // really sets the cursor.
        Cursor.Visible = !visible;
        if (device == Device.None)
        {
            // A manager applies the rule when it starts, before any device is known.
            new SceneObject("Second").AddComponent<InputManager>();
            _host.Step();
        }
        else
        {
            Use(device);
        }

        Assert.Equal(visible, Cursor.Visible);
    }

    /// <summary>
    /// Makes the given device the active one. The mouse move of (5, 5) is well beyond the one-pixel
    /// threshold, and the pad takes two steps: one to connect it and one for the button that counts
    /// as use.
    /// </summary>
    private void Use(Device device)
    {
        switch (device)
        {
            case Device.Mouse:
                MoveMouseBy(5, 5);
                break;
            case Device.Keyboard:
                _host.Input.Tap(Key.Space);
                _host.Step();
                break;
            case Device.Pad:
                _host.Input.Connect(0, "PS4 Controller");
                _host.Step();
                _host.Input.TapButton(0, GamepadButton.DPadUp);
                _host.Step();
                break;
        }
    }

    [Fact]
    public void A_failing_listener_stops_neither_the_others_nor_the_frame()
    {
        // Removing and adding Record again puts it behind Fail. Handlers run in order of
        // subscription, so this proves that listeners after the failing one are still reached.
        InputManager.ActiveControllerChanged -= Record;
        void Fail(Controller? _) => throw new InvalidOperationException("listener broke");
        InputManager.ActiveControllerChanged += Fail;
        InputManager.ActiveControllerChanged += Record;
        try
        {
            Cursor.Visible = false;
            MoveMouseBy(20, 0);

            Assert.Equal(["Mouse"], _changes);
            Assert.True(Cursor.Visible); // the manager's own handler ran too
            var error = Assert.Single(_logs.Messages(LogLevel.Error));
            Assert.StartsWith("InputManager.ActiveControllerChanged: a listener failed: System.InvalidOperationException: listener broke", error);
            // Gameplay input still being enabled shows that the frame carried on past the
            // exception.
            Assert.True(GameplayInput.Current.IsEnabled);
        }
        finally
        {
            // Removed here because Fail is local to this test; Dispose takes care of Record.
            InputManager.ActiveControllerChanged -= Fail;
        }
    }

    [Fact]
    public void Switching_to_the_pad_selects_the_element_under_the_pointer()
    {
        var hovered = FakeSelectable.Create("hovered");
        _ui.FirstSelected = FakeSelectable.Create("first").SceneObject;
        _ui.UnderPointer.Add(hovered.SceneObject);

        _host.Input.Connect(0, "PS5 Controller");
        // A deflected stick is enough to count as use, and it may arrive in the same frame as the
        // connection.
        _host.Input.SetStick(0, 0f, 1f);
        _host.Step();

        // The element under the pointer is preferred to the first selected one. It also gets a
        // pointer exit at the mouse position, so that it does not stay highlighted by the mouse.
        Assert.Same(hovered.SceneObject, _ui.CurrentSelected);
        Assert.Equal(["exit <640, 360>"], hovered.Events);
    }

    [Fact]
    public void Switching_to_the_keyboard_with_nothing_under_the_pointer_selects_the_first_selected()
    {
        var button = FakeSelectable.Create("button");
        var label = button.SceneObject.CreateChild("label");
        var first = FakeSelectable.Create("first");
        _ui.FirstSelected = first.SceneObject;
        _ui.UnderPointer.Add(label); // the label has no selectable; its button gets the exit

        _host.Input.Tap(Key.DownArrow);
        _host.Step();

        // The label cannot be selected itself, so for the choice of selection it counts as nothing
        // under the pointer. The button above it still loses its hover highlight but is not
        // selected.
        Assert.Same(first.SceneObject, _ui.CurrentSelected);
        Assert.Equal(["exit <640, 360>"], button.Events);
        Assert.Empty(first.Events);
    }

    [Fact]
    public void Switching_to_the_keyboard_keeps_an_existing_selection()
    {
        var selected = FakeSelectable.Create("selected");
        _ui.CurrentSelected = selected.SceneObject;
        _ui.FirstSelected = FakeSelectable.Create("first").SceneObject;

        _host.Input.Tap(Key.DownArrow);
        _host.Step();

        // An existing selection takes precedence, so FirstSelected serves just as a fallback.
        Assert.Same(selected.SceneObject, _ui.CurrentSelected);
    }

    [Fact]
    public void Switching_back_to_the_mouse_clears_the_selection_and_highlights_the_element_under_the_pointer()
    {
        var selected = FakeSelectable.Create("selected");
        var hovered = FakeSelectable.Create("hovered");
        // The keyboard has to be active first, or there would be no switch back to the mouse. The
        // selection is set afterwards so that the earlier switch cannot affect it.
        _host.Input.Tap(Key.DownArrow);
        _host.Step(2);
        _ui.CurrentSelected = selected.SceneObject;
        _ui.UnderPointer.Add(hovered.SceneObject);

        MoveMouseBy(30, -20);

        // Clearing the selection goes along with a deselect call on the old element. The hovered
        // one gets a pointer enter at the new position: 640 + 30 and 360 - 20 give <670, 340>.
        Assert.Null(_ui.CurrentSelected);
        Assert.Equal(["deselect"], selected.Events);
        Assert.Equal(["enter <670, 340>"], hovered.Events);
    }

    [Fact]
    public void Without_an_event_system_a_device_switch_changes_only_the_cursor()
    {
        // Created without setting an event system, so the manager falls back to the shared
        // UiSelection.None.
        var bare = new SceneObject("Bare").AddComponent<InputManager>();
        Assert.Same(UiSelection.None, bare.EventSystem);
        _host.Step();
        // The step above lets the bare manager start; removing the other one then leaves it as the
        // one that handles the switches below.
        Objects.DestroyImmediate(_manager.SceneObject);

        MoveMouseBy(10, 10);
        _host.Input.Tap(Key.A);
        _host.Step();

        // The mouse move would show the cursor and the key press hides it again, so false reflects
        // the last switch.
        Assert.False(Cursor.Visible);
        Assert.False(bare.UiHasCurrentSelected);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_held_lock_empties_the_views_and_its_release_restores_input_and_the_selection()
    {
        var selected = FakeSelectable.Create("selected");
        _ui.CurrentSelected = selected.SceneObject;
        var hold = new InputManager.InputSystemLock("cutscene");

        _manager.AddInputSystemLock(hold);
        // Adding the same lock twice is refused with an error and does not raise the count, so one
        // release is enough to unlock.
        _manager.AddInputSystemLock(hold);
        _host.Input.Press(Key.Enter);
        _host.Step();

        Assert.False(GameplayInput.Current.IsEnabled);
        // Enter is physically held, but the locked view reports it as not held.
        Assert.False(GameplayInput.Current.Submit.Hold);
        Assert.False(UiInput.Current.IsEnabled);
        Assert.False(_ui.InputModuleEnabled);
        Assert.Equal(1, _manager.InputSystemLockCount);
        Assert.Same(selected.SceneObject, _ui.FirstSelected); // remembered for the release

        _manager.ReleaseInputSystemLock(hold);
        // A second release finds no lock and logs an error without disturbing the restored state.
        _manager.ReleaseInputSystemLock(hold);

        // No frame is stepped after the release, so the views have to pick up the still held key
        // at once.
        Assert.True(GameplayInput.Current.Submit.Hold);
        Assert.True(_ui.InputModuleEnabled);
        Assert.Same(selected.SceneObject, _ui.CurrentSelected);
        // The selection was never cleared, yet the element receives a select call again.
        Assert.Contains("select", selected.Events);
        // The GUID in the text ties each error to this lock object, and the order follows the
        // calls: the duplicate add, then the extra release.
        Assert.Equal(
        [
            $"InputManager: inputManager already has lock 'cutscene' (GUID:{hold.UniqueId})",
            $"InputManager: inputManager does not have lock 'cutscene' (GUID:{hold.UniqueId})",
        ], _logs.Messages(LogLevel.Error));
    }
}
