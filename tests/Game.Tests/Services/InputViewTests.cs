/*
 * Reads the GameplayInput and UiInput views while a headless host plays scripted keys and drags.
 * One test covers the situations without a working player, one the text forms of the empty states,
 * and one follows player zero through press, hold, release and a drag. Input queued on _host.Input
 * takes effect when the host steps, so a test scripts, steps and then reads Current. xUnit builds
 * a new instance for each test case, which gives each its own host and log sink.
 */
using System.Numerics;
using Kestrove.Input;
using Kestrove.InputSystem;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;

namespace Vellowick.Game.Tests.Services;

public class InputViewTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    public enum Setup
    {
        NoManager,
        InputNotReady,
        EmptyView,
    }

    [Theory]
    [InlineData(Setup.NoManager)]
    [InlineData(Setup.InputNotReady)]
    [InlineData(Setup.EmptyView)]
    public void Without_a_player_every_read_is_released(Setup setup)
    {
        // The other two setups skip this block, so no input manager exists in them.
        if (setup == Setup.InputNotReady)
        {
            // A mapping layer that has never read a frame.
            InputMapping.Current = new InputMapper(new HeadlessInputDevices(), DefaultInputMap.Create());
            SingletonTemplates.AddStartUp();
        }
        // Real input is needed here: with idle devices the zeros below would prove nothing about
        // the missing player.
        _host.Input.Press(Key.D).Press(Key.Enter).Press(Key.Escape);
        _host.Input.Drag(new Vector2(100, 100), new Vector2(600, 100), 2);
        // Three frames are the least that can satisfy the count of three warnings checked at the
        // end.
        _host.Step(3);

        var view = setup == Setup.EmptyView ? GameplayInput.Empty : GameplayInput.Current;
        var ui = setup == Setup.EmptyView ? UiInput.Empty : UiInput.Current;

        Assert.False(view.IsEnabled);
        Assert.Equal(Vector2.Zero, view.Movement.Value);
        Assert.Equal(Vector2.Zero, view.Movement.Raw);
        Assert.Equal(Vector2.Zero, view.SwipeMovement.Value);
        // Submit is read twice, as a property and by name, so that both ways of asking must answer
        // released.
        InputButtonState[] buttons = [view.TogglePauseMenu, view.OpenSettings, view.Reset, view.Undo, view.Submit, view.Cancel, view.GetButtonState("Submit")];
        Assert.All(buttons, b => Assert.False(b.Down || b.Up || b.Hold || b.Any || b.IsInputEnabled));
        Assert.False(view.AnyButtonDown);
        Assert.Equal(0f, view.GetAxisState("Horizontal").Value);
        Assert.False(ui.IsEnabled || ui.Any || ui.AnyButtonDown || ui.AnyButtonAnyState);
        Assert.Equal(Vector2.Zero, ui.Navigation.Value);

        if (setup == Setup.InputNotReady)
        {
            // The manager does exist in this setup, it just has not finished initializing; that is
            // why it warns instead of staying silent.
            Assert.False(InputManager.Instance!.IsInitialized);
            // Told again every frame until the layer is ready.
            Assert.True(_logs.Messages(LogLevel.Warning).Count(m => m == "InputManager: the input system is not ready.") >= 3);
        }
        else
        {
            Assert.Empty(_logs.Entries);
        }
    }

    [Fact]
    public void Empty_states_read_idle_in_their_text_forms()
    {
        Assert.Equal("InputButtonState: Down=False, Up=False, Hold=False", InputButtonState.GetEmpty().ToString());
        Assert.Equal("InputAxisState: Value=0, Raw=0", InputAxisState.GetEmpty().ToString());
        Assert.Equal("InputAxis2DState: Value=<0, 0>, Raw=<0, 0>", InputAxis2DState.GetEmpty().ToString());
    }

    [Fact]
    public void The_views_read_the_actions_of_player_zero_frame_by_frame()
    {
        SingletonTemplates.AddStartUp();
        // One frame passes before the keys go down, so the press falls in a frame of its own.
        _host.Step();

        _host.Input.Press(Key.Enter).Press(Key.D);
        _host.Step();
        var view = GameplayInput.Current;
        Assert.True(view.IsEnabled);
        Assert.Equal("InputButtonState: Down=True, Up=False, Hold=True", view.Submit.ToString());
        Assert.True(view.AnyButtonDown);
        Assert.Equal(new Vector2(1, 0), view.Movement.Raw);
        Assert.Equal(new Vector2(1, 0), view.Movement.Value); // a direction key counts in full in its first frame
        Assert.True(UiInput.Current.AnyButtonDown);

        // With the keys still held, Down lasts only for the first frame while Hold stays, and
        // AnyButtonDown follows Down.
        _host.Step(4);
        Assert.Equal("InputButtonState: Down=False, Up=False, Hold=True", GameplayInput.Current.Submit.ToString());
        Assert.Equal("InputAxis2DState: Value=<1, 0>, Raw=<1, 0>", GameplayInput.Current.Movement.ToString());
        Assert.False(GameplayInput.Current.AnyButtonDown);
        Assert.True(UiInput.Current.Any);

        _host.Input.Release(Key.Enter).Release(Key.D);
        _host.Step();
        Assert.True(GameplayInput.Current.Submit.Up);
        Assert.True(GameplayInput.Current.Movement.Value.X is > 0f and < 1f); // and falls back over a few
        Assert.True(UiInput.Current.AnyButtonAnyState);
        Assert.False(GameplayInput.Current.Submit.Hold);

        // The drag climbs 300 units with x fixed at 100, so the swipe must show a large Y and an X
        // of exactly 0.
        _host.Input.Drag(new Vector2(100, 100), new Vector2(100, 400), 3);
        _host.Step(4);
        Assert.True(GameplayInput.Current.SwipeMovement.Value.Y > 100f);
        Assert.Equal(0f, GameplayInput.Current.SwipeMovement.Value.X);
    }
}
