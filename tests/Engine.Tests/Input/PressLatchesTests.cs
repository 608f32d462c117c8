/*
 * Checks that a press shorter than a frame is not lost. The first test drives PressLatches alone
 * with small scripts of events, samples and polls. The others send quick presses through the
 * headless devices, where presses, releases and pointer moves all happen between two steps and
 * must still show in order.
 */
using System.Numerics;
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class PressLatchesTests
{
    // Between polls: "p" a press event, "d" sampled down, "u" sampled up; "|" is a poll. The result is what each
    // poll shows, "1" down and "0" up.
    [Theory]
    [InlineData("a press and release between two polls shows down for one poll", "du|", "10")]
    [InlineData("a press event reported after its release still counts", "pu|", "10")]
    [InlineData("a held button shows down until it is let go", "d|d|u|", "110")]
    [InlineData("a button let go and pressed again while shown down shows up, then down", "d|udu|", "1010")]
    [InlineData("a second press while shown down is not lost even when still held", "d|ud|", "1011")]
    [InlineData("samples that stay down are one press", "dddd|", "11")]
    [InlineData("nothing stays up", "|u|", "000")]
    public void Each_poll_shows_what_happened_since_the_last(string because, string script, string shown)
    {
        // A single latch, so every call below uses index 0.
        var latches = new PressLatches(1);
        var seen = "";
        foreach (var c in script)
        {
            switch (c)
            {
                case 'p':
                    latches.Press(0);
                    break;
                case 'd':
                    latches.Observe(0, true);
                    break;
                case 'u':
                    latches.Observe(0, false);
                    break;
                default:
                    latches.Latch();
                    seen += latches.IsDown(0) ? "1" : "0";
                    break;
            }
        }
        // Polls on without new input until there are as many results as expected. For "du|" the
        // script polls once and this loop adds the second, which must show the button up again.
        while (seen.Length < shown.Length)
        {
            latches.Latch();
            seen += latches.IsDown(0) ? "1" : "0";
        }
        // Assert.True is used so that a failure message can carry the reason for the case.
        Assert.True(shown == seen, $"{because}: expected {shown}, saw {seen}");
    }

    /// <summary>
    /// Each row presses and releases with no step in between, and pairs that with a way to read the
    /// matching press from the player.
    /// </summary>
    public static TheoryData<string, Action<HeadlessInputDevices>, Func<Player, bool>> QuickPresses => new()
    {
        { "a key", d => d.Press(Key.Z).Release(Key.Z), p => p.GetButtonDown("Undo") },
        { "a pad button", d => d.PressButton(0, GamepadButton.ActionTopRow2).ReleaseButton(0, GamepadButton.ActionTopRow2), p => p.GetButtonDown("Reset") },
        { "a mouse button", d => d.MouseDown().MouseUp(), p => p.Controllers.OfType<Mouse>().Single().GetButtonDown(MouseButton.Left) },
    };

    [Theory]
    [MemberData(nameof(QuickPresses))]
    public void A_press_let_go_before_the_frame_is_read_counts_once_in_that_frame(string device, Action<HeadlessInputDevices> press, Func<Player, bool> wentDown)
    {
        var rig = new InputRig();
        // The pad has to be connected before the press, since pressing a button on an empty slot
        // throws.
        rig.Devices.Connect(0, "Pad");
        rig.Step();
        press(rig.Devices);
        var downs = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            downs.Add(wentDown(rig.Player));
        }
        // Down in the first frame only: the press is neither missed nor counted twice.
        Assert.True(downs.SequenceEqual([true, false, false]), $"{device}: {string.Join(",", downs)}");
    }

    [Fact]
    public void A_click_shows_where_the_button_went_down_though_the_pointer_moved_on()
    {
        var rig = new InputRig();
        rig.Devices.MouseMove(100, 200).MouseDown().MouseMove(400, 50).MouseUp();
        rig.Step();
        // The first poll stops at the press, with the pointer where the button went down. The
        // later move and the release show in the second poll.
        Assert.Equal(new Vector2(100, 200), rig.Devices.MousePosition);
        Assert.True(rig.Devices.IsMouseButtonDown(MouseButton.Left));
        rig.Step();
        Assert.Equal(new Vector2(400, 50), rig.Devices.MousePosition);
        Assert.False(rig.Devices.IsMouseButtonDown(MouseButton.Left));
    }
}
