/*
 * Checks how key, stick, d-pad, mouse and touch input becomes axis values. Each test builds an
 * InputRig, scripts its headless devices, steps the mapper and reads the player's smoothed and raw
 * values. Script calls take effect only when the mapper is stepped, so a step has to come between
 * a change and its assertion. Frames last 1/64 s, which keeps ramp values exact enough to compare
 * without a tolerance, while rescaled stick values are mostly compared to a few decimals.
 */
using System.Numerics;
using Vellowick.Engine.Input;

namespace Vellowick.Engine.Tests.Input;

public sealed class AxisTests
{
    [Fact]
    public void Keys_ramp_the_value_while_raw_jumps_at_once()
    {
        // 20 units a second at 1/64 s: 0.3125 a frame, all exact in binary.
        var rig = new InputRig();
        rig.Devices.Press(Key.D);
        // The fourth frame would reach 1.25, so the ramp is clamped at 1 and stays there while the
        // key is held.
        float[] expected = [0.3125f, 0.625f, 0.9375f, 1f, 1f];
        foreach (var value in expected)
        {
            rig.Step();
            Assert.Equal(value, rig.Player.GetAxis("Horizontal"));
            Assert.Equal(1f, rig.Player.GetAxisRaw("Horizontal"));
        }

        rig.Devices.Release(Key.D);
        // The fall uses the same 0.3125 step from 1. The last step would go from 0.0625 to -0.25,
        // but with no key held it stops at 0.
        float[] falling = [0.6875f, 0.375f, 0.0625f, 0f];
        foreach (var value in falling)
        {
            rig.Step();
            Assert.Equal(value, rig.Player.GetAxis("Horizontal"));
            Assert.Equal(0f, rig.Player.GetAxisRaw("Horizontal"));
        }
    }

    [Fact]
    public void Reversing_snaps_through_zero()
    {
        var rig = new InputRig();
        rig.Devices.Press(Key.W);
        // Four frames take the ramp to exactly 1, so the reversal starts from full deflection.
        rig.Step(4);
        rig.Devices.Release(Key.W).Press(Key.DownArrow);
        rig.Step();
        // The old value is dropped to 0 before the new direction ramps: 0 - 0.3125. Without the
        // snap this frame would read 1 - 0.3125 = 0.6875.
        Assert.Equal(-0.3125f, rig.Player.GetAxis("Vertical"));
        Assert.Equal(-1f, rig.Player.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Opposite_keys_cancel_and_same_way_keys_do_not_add_up()
    {
        var rig = new InputRig();
        // A and D sum to 0 on one axis. W and the up arrow both push the other one up, yet give 1
        // rather than 2.
        rig.Devices.Press(Key.A).Press(Key.D).Press(Key.W).Press(Key.UpArrow);
        rig.Step(8);
        Assert.Equal(new Vector2(0, 1), rig.Player.GetAxis2DRaw("Horizontal", "Vertical"));
        Assert.Equal(new Vector2(0, 1), rig.Player.GetAxis2D("Horizontal", "Vertical"));
    }

    [Fact]
    public void The_stick_passes_through_its_dead_zone_rescaled()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Pad").SetStick(0, 0.6f, 0f);
        rig.Step();
        // (0.6 − 0.2) / (1 − 0.2)
        Assert.Equal(0.5f, rig.Player.GetAxis("Horizontal"), 5);
        Assert.Equal(0.5f, rig.Player.GetAxisRaw("Horizontal"), 5);

        // The length is about 0.18, under the 0.2 dead zone, so both axes read exactly zero.
        rig.Devices.SetStick(0, 0.1f, -0.15f);
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Player.GetAxis2D("Horizontal", "Vertical"));

        // Full deflection still gives a full -1 after rescaling: (1 - 0.2) / (1 - 0.2).
        rig.Devices.SetStick(0, 0f, -1f);
        rig.Step();
        Assert.Equal(new Vector2(0, -1), rig.Player.GetAxis2D("Horizontal", "Vertical"));
    }

    [Fact]
    public void The_dead_zone_is_radial()
    {
        var rig = new InputRig();
        // Either axis alone is below 0.2, so a dead zone applied per axis would swallow this
        // input.
        rig.Devices.Connect(0, "Pad").SetStick(0, 0.15f, 0.15f); // length 0.21: just outside
        rig.Step();
        var v = rig.Player.GetAxis2D("Horizontal", "Vertical");
        Assert.True(v.X > 0 && v.Y > 0);
        Assert.Equal(v.X, v.Y);
    }

    [Fact]
    public void Of_several_sources_the_one_furthest_from_zero_wins()
    {
        var rig = new InputRig();
        rig.Devices.Connect(0, "Pad").SetStick(0, -0.6f, 0f).Press(Key.D);
        rig.Step();
        // Keys ramp to 0.3125, the stick already reads −0.5.
        Assert.Equal(-0.5f, rig.Player.GetAxis("Horizontal"), 5);
        // Raw key input is already 1, which beats the stick's -0.5, so raw and smoothed values can
        // come from different sources in one frame.
        Assert.Equal(1f, rig.Player.GetAxisRaw("Horizontal"));
        rig.Step();
        // After two frames the key has ramped to 0.625 and overtakes the stick's 0.5.
        Assert.Equal(0.625f, rig.Player.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_d_pad_moves_like_the_keys()
    {
        var rig = new InputRig();
        rig.Devices.Connect(1, "Pad").PressButton(1, GamepadButton.DPadLeft).PressButton(1, GamepadButton.DPadUp);
        // D-pad buttons ramp as keys do, so full deflection takes four frames.
        rig.Step(4);
        Assert.Equal(new Vector2(-1, 1), rig.Player.GetAxis2D("Horizontal", "Vertical"));
    }

    [Theory]
    [InlineData(1920, 1080, 150f)]
    [InlineData(1280, 720, 225f)]
    [InlineData(1080, 2160, 150f)] // portrait: the shorter side counts
    public void A_drag_is_the_swipe_in_pixels_of_a_1080_screen(int width, int height, float expected)
    {
        var rig = new InputRig();
        // The pointer is placed before the press, because the swipe is measured from where the
        // button went down.
        rig.Devices.SetScreenSize(width, height).MouseMove(500, 400);
        rig.Step();
        rig.Devices.MouseDown();
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Player.GetAxis2D("SwipeHorizontal", "SwipeVertical"));

        // Pixels are scaled by 1080 over the shorter side: at 1280 by 720, 150 × 1080 / 720 = 225.
        // The sign of Y is kept, and raw equals smoothed because swipes do not ramp.
        rig.Devices.MouseMove(500 + 150, 400 - 150);
        rig.Step();
        var swipe = rig.Player.GetAxis2D("SwipeHorizontal", "SwipeVertical");
        Assert.Equal(expected, swipe.X, 3);
        Assert.Equal(-expected, swipe.Y, 3);
        Assert.Equal(swipe, rig.Player.GetAxis2DRaw("SwipeHorizontal", "SwipeVertical"));

        rig.Devices.MouseUp();
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Player.GetAxis2D("SwipeHorizontal", "SwipeVertical"));
    }

    [Fact]
    public void Only_the_left_button_drags_and_moving_without_it_is_no_swipe()
    {
        var rig = new InputRig();
        rig.Devices.MouseMove(0, 0).MouseDown(MouseButton.Right);
        rig.Step();
        rig.Devices.MouseMove(300, 0);
        rig.Step();
        Assert.Equal(0f, rig.Player.GetAxis("SwipeHorizontal"));
    }

    [Fact]
    public void A_deliberate_drag_passes_the_move_length_and_a_short_one_does_not()
    {
        // The direction input moves once |swipe / 100| passes 1 and only turns below it.
        static float Peak(float pixels)
        {
            var rig = new InputRig();
            rig.Devices.Drag(new Vector2(900, 500), new Vector2(900, 500 + pixels), 6);
            var peak = 0f;
            // The drag presses in frame 1, arrives in frame 7 and releases in frame 8, so nine
            // frames see it end and the swipe return to 0.
            for (var i = 0; i < 9; i++)
            {
                rig.Step();
                peak = MathF.Max(peak, (rig.Player.GetAxis2D("SwipeHorizontal", "SwipeVertical") / 100f).LengthSquared());
            }
            Assert.Equal(0f, rig.Player.GetAxis("SwipeVertical"));
            return peak;
        }

        // 160 pixels peak at 1.6² = 2.56 and 40 pixels at 0.4² = 0.16. The lower bound shows that
        // the short drag still registers.
        Assert.True(Peak(160) > 1f);
        Assert.InRange(Peak(40), 1e-4f, 1f);
    }

    [Fact]
    public void A_finger_drag_is_the_swipe_too()
    {
        var rig = new InputRig();
        rig.Devices.TouchDown(new Vector2(100, 100));
        rig.Step();
        Assert.True(rig.Mapper.Touch.GetButtonDown(TouchButton.Touch));
        rig.Devices.TouchMove(new Vector2(100 - 120, 100));
        rig.Step();
        Assert.Equal(new Vector2(-120, 0), rig.Player.GetAxis2D("SwipeHorizontal", "SwipeVertical"));
        rig.Devices.TouchUp();
        rig.Step();
        Assert.Equal(Vector2.Zero, rig.Player.GetAxis2D("SwipeHorizontal", "SwipeVertical"));
    }

    [Fact]
    public void A_zero_frame_time_holds_the_ramp()
    {
        var rig = new InputRig();
        rig.Devices.Press(Key.D);
        // Calls the mapper directly, because Step passes the fixed frame time. The ramp moves by
        // 20 × 0 while raw does not depend on time.
        rig.Mapper.Update(0f);
        Assert.Equal(0f, rig.Player.GetAxis("Horizontal"));
        Assert.Equal(1f, rig.Player.GetAxisRaw("Horizontal"));
    }
}
