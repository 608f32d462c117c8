namespace Vellowick.Engine.Audio;

/// <summary>
/// The game's way to the engine's audio. The host installs its device at start-up; until then (and in tests) a headless
/// device renders the mix silently, so game code can always create sources. The mixer takes the layout the host
/// handed over last.
/// </summary>
public static class AudioHost
{
    private static IAudioDevice? _device;
    private static MixerLayout _layout = MixerLayout.MasterOnly;

    public static IAudioDevice Device
    {
        get => _device ??= new HeadlessAudioDevice(new AudioEngine(_layout));
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static AudioEngine Engine => Device.Engine;

    /// <summary>Called by the frame loop at the audio step with the frame's unscaled time.</summary>
    public static void Tick(double deltaSeconds) => Device.Tick(deltaSeconds);

    /// <summary>Disposes the current device and goes back to a fresh headless one with the same layout.</summary>
    public static void Reset()
    {
        _device?.Dispose();
        _device = null;
    }

    /// <summary>Disposes the current device and goes back to a fresh headless one whose mixer has <paramref name="layout"/>.</summary>
    public static void Reset(MixerLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Reset();
        _layout = layout;
    }
}
