/*
 * Checks the scripted devices that stand in for real hardware in the input tests. Script calls are
 * queued, either for the next poll or through At for a numbered frame, and only Poll makes them
 * visible to the reading members. Most tests poll the devices directly; the first one runs a whole
 * script through the mapper and compares text traces.
 */
using System.Numerics;
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class HeadlessInputDevicesTests
{
    /// <summary>
    /// Builds a new rig on each call, so two runs share no state. The whole script is queued before
    /// the first poll, and frames count from 1.
    /// </summary>
    private static InputRig Scripted()
    {
        var rig = new InputRig();
        rig.Devices
            .At(1, d => d.Connect(0, "Pad").MouseMove(300, 300))
            .At(2, d => d.Tap(Key.Z))
            .At(3, d => d.Press(Key.RightArrow).SetStick(0, 0.3f, 0.9f))
            .At(5, d => d.Release(Key.RightArrow).TapButton(0, GamepadButton.ActionTopRow2))
            .At(6, d => d.Drag(new Vector2(300, 300), new Vector2(100, 320), 4))
            .At(13, d => d.Disconnect(0));
        return rig;
    }

    private static List<string> Trace(InputRig rig, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
            var p = rig.Player;
            // One line per frame, formatted with the invariant culture so that the decimal
            // separator does not depend on the machine.
            trace.Add(FormattableString.Invariant(
                $"{rig.Devices.Frame} {p.GetAxis2D("Horizontal", "Vertical")} {p.GetAxis2D("SwipeHorizontal", "SwipeVertical")} {p.GetButtonDown("Undo")}{p.GetButtonUp("Undo")}{p.GetButton("Reset")} {p.LastActiveController?.Name}"));
        }
        return trace;
    }

    [Fact]
    public void The_same_script_gives_the_same_frames()
    {
        var first = Trace(Scripted(), 16);
        var second = Trace(Scripted(), 16);
        Assert.Equal(first, second);
        // Index n holds frame n + 1. The tap scripted for frame 2 shows as a press in that very
        // frame.
        Assert.Equal("2 <0, 0> <0, 0> TrueFalseFalse Keyboard", first[1]);
        // The stick length is √0.9 ≈ 0.949, rescaled to (0.949 - 0.2) / 0.8 ≈ 0.936 along the same
        // direction. The released arrow key has ramped back to 0 by now, so the stick wins.
        Assert.Equal("6 <0.29594305, 0.8878291> <0, 0> FalseFalseFalse Pad", first[5]);
        // The drag is queued during poll 6, so it presses in frame 7 and its four moves end in
        // frame 11.
        Assert.Equal("11 <0.29594305, 0.8878291> <-200, 20> FalseFalseFalse Mouse", first[10]);
        // The drag is over and the pad is gone, so both vectors are zero. Disconnecting is not
        // activity, so the mouse stays the last active controller.
        Assert.Equal("13 <0, 0> <0, 0> FalseFalseFalse Mouse", first[12]);
    }

    [Fact]
    public void Steps_run_in_the_poll_of_their_frame_in_the_order_given()
    {
        var devices = new HeadlessInputDevices();
        var order = new List<string>();
        devices.At(2, _ => order.Add("a")).At(2, d => d.Press(Key.Q)).At(2, _ => order.Add("b"));
        // The first poll is frame 1, so nothing scripted for frame 2 may run yet.
        devices.Poll();
        Assert.Equal(1, devices.Frame);
        Assert.Empty(order);
        Assert.False(devices.IsKeyDown(Key.Q));
        devices.Poll();
        Assert.Equal(["a", "b"], order);
        Assert.True(devices.IsKeyDown(Key.Q));
    }

    [Fact]
    public void Script_calls_show_at_the_next_poll_only()
    {
        var devices = new HeadlessInputDevices();
        devices.Press(Key.Q).MouseMove(5, 6).Connect(1, "Pad").SetScreenSize(800, 600);
        Assert.False(devices.IsKeyDown(Key.Q));
        Assert.False(devices.IsGamepadConnected(1));
        devices.Poll();
        Assert.True(devices.IsKeyDown(Key.Q));
        Assert.Equal(new Vector2(5, 6), devices.MousePosition);
        Assert.Equal("Pad", devices.GetGamepadName(1));
        Assert.Equal(new Vector2Int(800, 600), devices.ScreenSize);
    }

    [Fact]
    public void A_drag_presses_moves_evenly_and_releases()
    {
        var devices = new HeadlessInputDevices();
        devices.Drag(new Vector2(0, 0), new Vector2(30, 0), 3);
        var seen = new List<(float X, bool Down)>();
        for (var i = 0; i < 6; i++)
        {
            devices.Poll();
            seen.Add((devices.MousePosition.X, devices.IsMouseButtonDown(MouseButton.Left)));
        }
        // The press shows at the start point, then three moves of 10 follow. The release comes one
        // poll after arrival, and the pointer stays where it ended.
        Assert.Equal([(0f, true), (10f, true), (20f, true), (30f, true), (30f, false), (30f, false)], seen);
    }

    [Fact]
    public void The_wheel_turns_for_one_frame()
    {
        var devices = new HeadlessInputDevices();
        devices.Scroll(2);
        devices.Poll();
        Assert.Equal(2f, devices.MouseWheel);
        devices.Poll();
        Assert.Equal(0f, devices.MouseWheel);
    }

    [Fact]
    public void A_disconnected_pad_reads_idle()
    {
        var devices = new HeadlessInputDevices();
        devices.Connect(0, "Pad").PressButton(0, GamepadButton.Center1).SetStick(0, 1, 1);
        devices.Poll();
        // The button and stick are never released by the script; losing the pad alone must bring
        // them to idle.
        devices.Disconnect(0);
        devices.Poll();
        Assert.False(devices.IsGamepadConnected(0));
        Assert.Equal("", devices.GetGamepadName(0));
        Assert.False(devices.IsGamepadButtonDown(0, GamepadButton.Center1));
        Assert.Equal(0f, devices.GetGamepadAxis(0, GamepadAxis.LeftStickX));
    }

    [Fact]
    public void Bad_script_input_is_refused()
    {
        var devices = new HeadlessInputDevices();
        // Moves to frame 1, so a step for frame 1 comes too late.
        devices.Poll();
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.At(1, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.Connect(4, "Pad"));
        // Slot 0 is valid but empty, which is an error of state and not of range.
        Assert.Throws<InvalidOperationException>(() => devices.PressButton(0, GamepadButton.Center1));
        // The pad must be connected for the next calls to fail on their values. Scripting sees it
        // at once, without a poll.
        devices.Connect(0, "Pad");
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.SetStick(0, 1.5f, 0));
        // Triggers do not go below 0, unlike stick axes. NaN is refused as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.SetAxis(0, GamepadAxis.LeftTrigger, -0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.SetAxis(0, GamepadAxis.LeftStickX, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.Press(Key.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => devices.Drag(Vector2.Zero, Vector2.One, 0));
        // No finger is down, so there is nothing to move.
        Assert.Throws<InvalidOperationException>(() => devices.TouchMove(Vector2.One));
    }
}
