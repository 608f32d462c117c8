namespace Vellowick.Engine.Audio;

/// <summary>
/// The game's way to the engine's audio. The host installs its device at start-up; until then (and in tests) a headless
/// device renders the mix silently, so game code can always create sources.
/// </summary>
public static class AudioHost
{
    private static IAudioDevice? _device;

    public static IAudioDevice Device
    {
        get => _device ??= new HeadlessAudioDevice();
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static AudioEngine Engine => Device.Engine;

    /// <summary>Called by the frame loop at the audio step with the frame's unscaled time.</summary>
    public static void Tick(double deltaSeconds) => Device.Tick(deltaSeconds);

    /// <summary>Disposes the current device and goes back to a fresh headless one.</summary>
    public static void Reset()
    {
        _device?.Dispose();
        _device = null;
    }
}
