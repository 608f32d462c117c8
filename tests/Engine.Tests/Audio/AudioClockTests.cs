/*
 * Checks that the audio clock advances by exactly the frames mixed, whether they are rendered
 * directly or asked for as elapsed game time. The last test swaps the device in the static
 * AudioHost, so it resets that shared state before it starts and again in a finally block.
 */
using Vellowick.Engine.Audio;

namespace Vellowick.Engine.Tests.Audio;

public class AudioClockTests
{
    [Fact]
    public void The_clock_counts_mixed_frames()
    {
        var device = new HeadlessAudioDevice();
        Assert.Equal(0.0, device.Engine.DspTime);

        device.Render(22050);
        device.Render(22050);

        Assert.Equal(44100, device.Engine.FramesMixed);
        Assert.Equal(1.0, device.Engine.DspTime);
    }

    [Fact]
    public void Ticks_of_a_sixty_fourth_of_a_second_keep_the_clock_exactly_on_game_time()
    {
        var device = new HeadlessAudioDevice();

        // One tick is 44100 / 64 = 689.0625 frames, so the fraction has to carry over: dropping it
        // would leave 192 × 689 = 132288 frames, 12 short of three seconds.
        for (var frame = 0; frame < 64 * 3; frame++)
            device.Tick(1.0 / 64);
        // Negative and not-a-number times must add no frames, or the count below would be off.
        device.Tick(-1);
        device.Tick(double.NaN);

        Assert.Equal(3 * 44100, device.Engine.FramesMixed);
    }

    [Fact]
    public void The_host_offers_a_headless_engine_until_a_device_is_installed()
    {
        AudioHost.Reset();
        try
        {
            Assert.IsType<HeadlessAudioDevice>(AudioHost.Device);
            Assert.False(AudioHost.Device.IsAudible);
            var engine = AudioHost.Engine;
            Assert.Same(engine, AudioHost.Engine);

            var installed = new HeadlessAudioDevice();
            AudioHost.Device = installed;
            AudioHost.Tick(0.5);

            Assert.Same(installed.Engine, AudioHost.Engine);
            Assert.Equal(22050, installed.Engine.FramesMixed);
        }
        finally
        {
            AudioHost.Reset();
        }
    }
}
