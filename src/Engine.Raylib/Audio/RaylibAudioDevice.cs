using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellowick.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib;

/// <summary>
/// Plays the mix through one Raylib audio stream (44.1 kHz, stereo, 32-bit float). Raylib calls <see cref="Fill"/> on
/// its audio thread for exactly the frames the sound card needs next, so nothing depends on the game's frame rate and
/// the latency is the device's own period (about 10–30 ms).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Native code calls back without a context pointer, so the engine being played lives here. One device at a time.
    private static AudioEngine? s_engine;
    private static Exception? s_fault;
    private static bool s_faultReported;
    private static bool s_warnedNoDevice;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioEngine engine, AudioStream stream)
    {
        Engine = engine;
        _stream = stream;
    }

    public AudioEngine Engine { get; }

    public bool IsAudible => true;

    /// <summary>
    /// Opens the sound device and starts the stream. Without a device the game stays silent: this says so once in the
    /// log and returns a headless device that keeps the audio clock running.
    /// </summary>
    public static IAudioDevice Open(AudioEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (s_engine is not null)
            throw new InvalidOperationException("A Raylib audio device is already open.");

        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
            return Silent(engine, "no sound device could be opened");

        var stream = RL.LoadAudioStream(AudioEngine.SampleRate, 32, AudioEngine.Channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            return Silent(engine, "the audio stream could not be created");
        }

        s_engine = engine;
        s_fault = null;
        s_faultReported = false;
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        return new RaylibAudioDevice(engine, stream);
    }

    public void Tick(double deltaSeconds)
    {
        // A fault on the audio thread cannot be logged there; the first one is reported from here.
        if (!s_faultReported && Volatile.Read(ref s_fault) is { } fault)
        {
            s_faultReported = true;
            Log.Exception(fault, "Audio mixing failed; the failing blocks were silenced");
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RL.StopAudioStream(_stream);
        // Unloading waits for Raylib's mixing lock, so no callback runs after it.
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        _stream = default;
        s_engine = null;
    }

    private static HeadlessAudioDevice Silent(AudioEngine engine, string reason)
    {
        if (!s_warnedNoDevice)
        {
            s_warnedNoDevice = true;
            Log.Warning($"Audio: {reason}; the game runs without sound.");
        }

        return new HeadlessAudioDevice(engine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * AudioEngine.Channels);
        var engine = s_engine;
        if (engine is null)
        {
            span.Clear();
            return;
        }

        try
        {
            engine.Render(span);
        }
        catch (Exception e)
        {
            // An exception must not cross into native code.
            span.Clear();
            Interlocked.CompareExchange(ref s_fault, e, null);
        }
    }
}
