using Kestrove.Audio;
using Kestrove.Input;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Raylib;

namespace Vellowick;

/// <summary>
/// Where the desktop's devices plug into the host, once its window is open and before the first frame, and where the
/// game's actions and mixer groups are handed to the engine.
/// </summary>
internal static class DesktopDevices
{
    public static void Attach(DesktopHost host, string? scriptedPad = null)
    {
        AttachInput(host, scriptedPad);
        AttachAudio(host);
    }

    /// <summary>
    /// Keyboard, mouse and gamepads (and a scripted pad when asked for), read through the mapping layer in frame
    /// step 2 and gathered whenever the host reads events.
    /// </summary>
    private static void AttachInput(DesktopHost host, string? scriptedPad)
    {
        var desktop = new RaylibInputDevices();
        host.EventsRead += desktop.Gather;
        IInputDevices devices = desktop;
        if (scriptedPad is not null)
            devices = new ScriptedPad(devices, scriptedPad);
        var mapper = new InputMapper(devices, DefaultInputMap.Create());
        InputMapping.Current = mapper;
        host.World.InputStep = mapper.Update;
    }

    /// <summary>
    /// Sound: one stream fed from the mixer; without a device the mix runs silently so clocks and clip ends
    /// still follow the game. Closed when the host closes.
    /// </summary>
    private static void AttachAudio(DesktopHost host)
    {
        AudioHost.Reset(AudioMixerManager.Layout);
        AudioHost.Device = RaylibAudioDevice.Open(AudioHost.Engine);
        host.World.AudioStep = () => AudioHost.Tick(host.World.Clock.UnscaledDeltaTime);
        host.Closing += AudioHost.Reset;
    }
}
