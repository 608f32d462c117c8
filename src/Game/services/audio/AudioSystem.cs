using Kestrove.Utilities;

namespace Kestrove.Audio;

/// <summary>The audio facade. Only its singleton shape for now; the audio work completes it.</summary>
public class AudioSystem : MonoSingleton<AudioSystem>
{
}
