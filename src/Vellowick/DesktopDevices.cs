using Kestrove.Audio;
using Kestrove.Input;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Raylib;

namespace Vellowick;

/// <summary>
/// Where the desktop's devices plug into the host, once its window is open and before the first frame, and where the
/// game's actions and mixer groups are handed to the engine. What needs no window is made beforehand, while the
/// window opens (<see cref="Prepare"/>).
/// </summary>
internal sealed class DesktopDevices
{
    private RaylibInputDevices? _desktop;
    private InputMap? _map;
    private IAudioDevice? _audio;

    /// <summary>The input devices and map, and the sound device with the game's mixer; on any thread.</summary>
    public void Prepare()
    {
        _desktop = new RaylibInputDevices();
        _map = DefaultInputMap.Create();
        _audio = RaylibAudioDevice.Open(new AudioEngine(AudioMixerManager.Layout));
    }

    /// <summary>Closes what <see cref="Prepare"/> opened when no window came of it.</summary>
    public void Discard()
    {
        _audio?.Dispose();
        _audio = null;
    }

    public void Attach(DesktopHost host, string? scriptedPad = null)
    {
        if (_desktop is null || _map is null || _audio is null)
            Prepare();
        AttachInput(host, scriptedPad);
        AttachAudio(host);
    }

    /// <summary>
    /// Keyboard, mouse and gamepads (and a scripted pad when asked for), read through the mapping layer in frame
    /// step 2 and gathered whenever the host reads events.
    /// </summary>
    private void AttachInput(DesktopHost host, string? scriptedPad)
    {
        var desktop = _desktop!;
        host.EventsRead += desktop.Gather;
        IInputDevices devices = desktop;
        if (scriptedPad is not null)
            devices = new ScriptedPad(devices, scriptedPad);
        var mapper = new InputMapper(devices, _map!);
        InputMapping.Current = mapper;
        host.World.InputStep = mapper.Update;
    }

    /// <summary>
    /// Sound: one stream fed from the mixer; without a device the mix runs silently so clocks and clip ends
    /// still follow the game. Closed when the host closes.
    /// </summary>
    private void AttachAudio(DesktopHost host)
    {
        AudioHost.Reset(AudioMixerManager.Layout);
        AudioHost.Device = _audio!;
        host.World.AudioStep = () => AudioHost.Tick(host.World.Clock.UnscaledDeltaTime);
        host.Closing += AudioHost.Reset;
    }
}
