using Kestrove.Utilities;
using Vellowick.Engine;

namespace Kestrove.Audio;

// Only the sound-effect entry the board uses; the mixer, the other subsystems and the players come with the audio work.

/// <summary>The audio facade: every game sound goes through <see cref="SFX"/>.</summary>
public sealed class AudioSystem : MonoSingleton<AudioSystem>
{
    public SfxSubSystem? sfxSubSystem;

    public SfxSubSystem SFX
    {
        get
        {
            if (!sfxSubSystem.IsAlive())
                sfxSubSystem = GetComponent<SfxSubSystem>() ?? SceneObject.AddComponent<SfxSubSystem>();
            return sfxSubSystem;
        }
    }
}
