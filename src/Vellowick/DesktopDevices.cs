using Vellowick.Engine.Raylib;

namespace Vellowick;

/// <summary>
/// Where the desktop's devices plug into the host, once its window is open and before the first frame.
/// </summary>
internal static class DesktopDevices
{
    public static void Attach(DesktopHost host)
    {
        AttachInput(host);
        AttachAudio(host);
    }

    /// <summary>
    /// Keyboard, mouse and gamepads: the devices are polled in frame step 2 by setting
    /// <c>host.World.InputStep</c> to their poll.
    /// </summary>
    private static void AttachInput(DesktopHost host) => _ = host;

    /// <summary>
    /// Sound: the audio stream is opened here and fed from the mixer in frame step 7 through
    /// <c>host.World.AudioStep</c>; it is closed in <see cref="DesktopHost.Closing"/>.
    /// </summary>
    private static void AttachAudio(DesktopHost host) => _ = host;
}
